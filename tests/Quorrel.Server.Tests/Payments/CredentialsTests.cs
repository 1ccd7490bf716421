/*
 * Checks how payment credentials are loaded from an XML file plus a dictionary of environment
 * variables, and how loading fails. WriteFile builds a file in which each element holds its own
 * name followed by "-value", so an assertion can tell which element a property came from and spot
 * a leaked value in any text.
 */
using Quorrel.Server.Payments;

namespace Quorrel.Server.Tests.Payments;

/// <summary>The server's account file and its environment variables.</summary>
public sealed class CredentialsTests
{
    private static readonly string[] Elements =
        ["Shortcode", "Passkey", "ClientId", "ClientSecret", "Shortcode_b2c", "Passkey_b2c", "ClientId_b2c", "ClientSecret_b2c", "initiatorName_b2c", "securitykey"];

    private static string WriteFile(IEnumerable<string> elements)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quorrel-payments-{Guid.NewGuid():N}.xml");
        File.WriteAllText(path, "<Credentials>" + string.Concat(elements.Select(e => $"<{e}>{e}-value</{e}>")) + "</Credentials>");
        return path;
    }

    [Fact]
    public void The_file_gives_every_value_and_an_environment_variable_replaces_one()
    {
        var path = WriteFile(Elements);
        // The variables are passed in as a dictionary, so the test leaves the environment of the
        // process alone.
        var credentials = MobileMoneyCredentials.Load(path, new Dictionary<string, string> { ["QUORREL_MPESA_PASSKEY"] = "from-env" });
        Assert.Equal("Shortcode-value", credentials.Shortcode);
        Assert.Equal("from-env", credentials.Passkey);
        Assert.Equal("securitykey-value", credentials.SecurityKey);
        Assert.DoesNotContain("ClientSecret-value", credentials.ToString(), StringComparison.Ordinal);
        File.Delete(path);
    }

    [Fact]
    public void Missing_values_and_broken_files_stop_the_start_naming_what_is_wrong_but_no_value()
    {
        // Two elements are left out to show that one error lists all the missing names together,
        // in the order of Elements.
        var partial = WriteFile(Elements.Where(e => e != "Passkey_b2c" && e != "securitykey"));
        var error = Assert.Throws<FormatException>(() => MobileMoneyCredentials.Load(partial, new Dictionary<string, string>()));
        Assert.Contains("Passkey_b2c, securitykey", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("-value", error.Message, StringComparison.Ordinal);

        var broken = Path.GetTempFileName();
        // Shortcode is never closed, so this is not well-formed XML; it must surface as the same
        // FormatException as a missing value.
        File.WriteAllText(broken, "<Credentials><Shortcode>1</Credentials>");
        Assert.Throws<FormatException>(() => MobileMoneyCredentials.Load(broken, new Dictionary<string, string>()));
        Assert.Throws<FormatException>(() => new PaymentOptions { Provider = "production" }.ResolveCredentials());
        File.Delete(partial);
        File.Delete(broken);
    }
}
