/*
 * Plays one long script through the built game in a child process and judges it afterwards from
 * what the game left behind. Each dump step prints a line of JSON with a label and the texts on
 * screen, and each screenshot step writes a picture into the test's folder. Once the process has
 * ended, the dumps are indexed by label and then by text key, and the assertions read them in
 * script order. The steps depend on each other: the login made by registering opens the finance
 * screen, and logging out leads to the reset button.
 */
using System.Text.Json;

namespace Quorrel.Desktop.Tests;

/// <summary>
/// One player at the real window, with the keyboard and the pointer, on the game's own embedded server: a
/// registration whose phone number payments would refuse, the finance screen's buy field and the question
/// before a payment, and the reset of the game's data.
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so one run can't read another's saved data or pictures.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorrel-menu-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_player_registers_with_a_number_payments_take_buys_with_a_fresh_amount_each_time_and_resets_only_when_sure()
    {
        // Skipping comes before the folder is made, so a machine without a display is left with
        // nothing to clean up.
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: the window tests need an X display (run them under xvfb-run).");
        Directory.CreateDirectory(_folder);
        // Gives the path as a quoted JSON string, ready to stand in the script without quotes
        // around it.
        string Shot(string name) => Json(Path.Combine(_folder, name + ".png"));
        var script = Path.Combine(_folder, "menu.json");
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as they are.
        await File.WriteAllTextAsync(script, $$"""
            { "scene": "LoginSplash", "steps": [
              { "wait": { "for": "EmailLoginButton" } },
              { "click": "EmailLoginButton" },
              { "click": "ShowRegisterButton" },
              { "click": "RegisterEmail" },
              { "type": "window.player@example.com" },
              { "key": "Tab" }, { "type": "secret1" },
              { "key": "Tab" }, { "type": "Wanda Window" },
              { "key": "Tab" }, { "type": "12" },
              { "key": "Enter" },
              { "wait": { "frames": 3 } },
              { "dump": "short phone" },
              { "click": "RegisterPhoneNumber" },
              { "key": "Ctrl+A" }, { "type": "0712345678" },
              { "key": "Enter" },
              { "wait": { "for": "PlayOnlineButton" } },
              { "wait": { "seconds": 1 } },
              { "click": "CoinsTabButton" },
              { "wait": { "for": "Buy coins button" } },
              { "wait": { "frames": 3 } },
              { "dump": "finance" },
              { "click": "Buy coins button" },
              { "type": "100" },
              { "key": "Enter" },
              { "wait": { "frames": 3 } },
              { "dump": "first purchase" },
              { "screenshot": {{Shot("confirm")}} },
              { "click": "Buy coins pay" },
              { "wait": { "seconds": 7 } },
              { "click": "Buy coins button" },
              { "type": "100" },
              { "key": "Enter" },
              { "wait": { "frames": 3 } },
              { "dump": "second purchase" },
              { "click": "Buy coins back" },
              { "click": "Buy coins form cancel" },
              { "click": "Finance back button" },
              { "click": "LogoutButton" },
              { "wait": { "for": "ResetDataButton" } },
              { "click": "ResetDataButton" },
              { "wait": { "frames": 3 } },
              { "dump": "reset asked" },
              { "screenshot": {{Shot("reset")}} },
              { "click": "ResetDataConfirm" },
              { "wait": { "frames": 3 } },
              { "dump": "reset done" },
              { "click": "ResetDoneQuit" },
              { "wait": { "frames": 3 } }
            ] }
            """, TestContext.Current.CancellationToken);

        var (exitCode, output, errors) = await GameProcess.RunAsync(Path.Combine(_folder, "home"), ["--script", script], TimeSpan.FromSeconds(120));

        Assert.True(exitCode == 0, $"exit {exitCode}: {errors}\n{output}");
        // Log lines are passed over by keeping only those that start with a brace. Labels must be
        // unique within the script, because ToDictionary throws on a repeated key.
        var dumps = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{'))
            .Select(l => JsonDocument.Parse(l).RootElement).ToDictionary(d => d.GetProperty("label").GetString()!, Texts);
        // The first attempt typed only "12", so the form must still be open and show this message.
        Assert.Equal("Type the nine digits of your phone number after +254", dumps["short phone"]["RegisterInvalidInput"]);
        // The number was typed with a leading 0 and ten digits; the 0 is dropped and the other
        // nine follow +254.
        Assert.Equal("M-Pesa number: +254 712 345 678", dumps["finance"]["Finance phone number"]);
        Assert.Equal("0", dumps["finance"]["Finance coins"]);
        Assert.Equal("KSh 100 for 100 coins", dumps["first purchase"]["Buy coins confirmation text"]);
        Assert.Equal("M-Pesa then asks +254 712 345 678 to approve the payment.", dumps["first purchase"]["Buy coins confirmation hint"]);
        // The script types 100 again without clearing the field, so an amount kept from the first
        // purchase would show up here as a different sum.
        Assert.Equal("KSh 100 for 100 coins", dumps["second purchase"]["Buy coins confirmation text"]);
        Assert.Contains("stay on the game server", dumps["reset asked"]["ResetDataText"]);
        Assert.Contains("no longer keeps your login", dumps["reset done"]["ResetDoneText"]);
        // Counting colours catches a blank or barely drawn window, which the dumped texts alone
        // would not reveal.
        Assert.True(Screenshot.Load(Path.Combine(_folder, "confirm.png")).DistinctColours() > 300, "the payment question is nearly flat");
        Assert.True(Screenshot.Load(Path.Combine(_folder, "reset.png")).DistinctColours() > 300, "the reset question is nearly flat");
    }

    /// <summary>
    /// A key can occur more than once in a dump; grouping avoids the exception for duplicates, and
    /// the last value listed wins.
    /// </summary>
    private static Dictionary<string, string> Texts(JsonElement dump) => dump.GetProperty("texts").EnumerateArray()
        .GroupBy(t => t.GetProperty("key").GetString()!).ToDictionary(g => g.Key, g => g.Last().GetProperty("value").GetString()!);

    private static string Json(string value) => JsonSerializer.Serialize(value);

    public void Dispose()
    {
        // Any value of QUORREL_KEEP_SHOTS keeps the folder for looking at the pictures. The folder
        // is missing after a skipped run, and an IOException while deleting is swallowed so that
        // cleanup can't fail the test.
        if (Environment.GetEnvironmentVariable("QUORREL_KEEP_SHOTS") is null && Directory.Exists(_folder))
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
