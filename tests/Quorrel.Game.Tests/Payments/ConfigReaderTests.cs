/*
 * Checks how ConfigReader turns an XML credentials file on disk into ten string fields. ReaderFor
 * writes the given text under a fresh temporary directory, attaches a reader to an object in a
 * headless world and points it there. File10 builds a document from one piece of XML per element
 * name, and Fields reads the results back in the same order. Each test calls LoadCredentials
 * itself, then compares fields, exceptions or log lines.
 */
using System.Xml;
using Quorrel.Engine.Headless;
using Quorrel.Game.Payments;

namespace Quorrel.Game.Tests.Payments;

/// <summary>The payment file's reading: paths, untrimmed inner text, and where a failure stops it.</summary>
public sealed class ConfigReaderTests
{
    /// <summary>
    /// The order must match the one in Fields, since tests judge by position: Passkey_b2c is sixth,
    /// so dropping it leaves five filled fields and five empty ones.
    /// </summary>
    private static readonly string[] Elements =
        ["Shortcode", "Passkey", "ClientId", "ClientSecret", "Shortcode_b2c", "Passkey_b2c", "ClientId_b2c", "ClientSecret_b2c", "initiatorName_b2c", "securitykey"];

    private static (ConfigReader Reader, HeadlessHost Host) ReaderFor(string? xml)
    {
        // The folder is created just when there is XML to write, so null input fails on a missing
        // directory and not merely on a missing file.
        var data = Path.Combine(Path.GetTempPath(), "quorrel-config-" + Guid.NewGuid().ToString("N"));
        if (xml is not null)
        {
            Directory.CreateDirectory(data + "/Mpesa_Intergrations");
            File.WriteAllText(data + ConfigReader.RelativePath, xml);
        }
        var host = new HeadlessHost();
        var reader = host.World.CreateObject("Config").AddComponent<ConfigReader>();
        reader.DataDirectory = data;
        return (reader, host);
    }

    private static string[] Fields(ConfigReader r) =>
        [r.shortcode, r.passkey, r.clientId, r.clientSecret, r.shortcode_b2c, r.passkey_b2c, r.clientId_b2c, r.clientSecret_b2c, r.initiatorName_b2c, r.securityKey];

    private static string File10(Func<string, string> element) => "<Credentials>" + string.Concat(Elements.Select(element)) + "</Credentials>";

    [Fact]
    public void Every_value_is_the_elements_inner_text_untrimmed_the_first_occurrence_counting()
    {
        // Passkey comes twice, with spaces and a line break inside. The others carry an attribute
        // and a nested element, so Shortcode should read as "Shortcode!".
        var xml = File10(e => e == "Passkey" ? "<Passkey>  pass\n key </Passkey><Passkey>second</Passkey>" : $"<{e} note='x'>{e}<b>!</b></{e}>");
        var (reader, host) = ReaderFor(xml);
        reader.LoadCredentials();
        Assert.Equal("  pass\n key ", reader.passkey);
        Assert.Equal("Shortcode!", reader.shortcode);
        Assert.Equal("securitykey!", reader.securityKey);
        Assert.Contains("Credentials loaded successfully.", host.Log.Messages);
    }

    [Fact]
    public void A_missing_element_stops_the_load_there_and_logs_no_success()
    {
        var (reader, host) = ReaderFor(File10(e => e == "Passkey_b2c" ? "" : $"<{e}>v</{e}>"));
        Assert.Throws<NullReferenceException>(reader.LoadCredentials);
        Assert.Equal(["v", "v", "v", "v", "v", "", "", "", "", ""], Fields(reader));
        Assert.DoesNotContain("Credentials loaded successfully.", host.Log.Messages);
    }

    [Fact]
    public void An_element_in_another_letter_case_is_not_found()
    {
        // XML names are case-sensitive, and this element is read last, so the nine before it are
        // already filled.
        var (reader, _) = ReaderFor(File10(e => e == "securitykey" ? "<SecurityKey>v</SecurityKey>" : $"<{e}>v</{e}>"));
        Assert.Throws<NullReferenceException>(reader.LoadCredentials);
        Assert.Equal([.. Enumerable.Repeat("v", 9), ""], Fields(reader));
    }

    [Fact]
    public void A_missing_or_broken_file_leaves_every_field_empty_and_the_component_in_place()
    {
        var (missing, host) = ReaderFor(null);
        Assert.Throws<DirectoryNotFoundException>(missing.LoadCredentials);
        Assert.All(Fields(missing), f => Assert.Equal("", f));
        Assert.NotNull(host.World.FindObjectOfType<ConfigReader>());

        // The Shortcode element is never closed, so parsing fails before a field is set.
        var (broken, _) = ReaderFor("<Credentials><Shortcode>1</Credentials>");
        Assert.Throws<XmlException>(broken.LoadCredentials);
        Assert.All(Fields(broken), f => Assert.Equal("", f));
    }
}
