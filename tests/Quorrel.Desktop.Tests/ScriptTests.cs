/*
 * Checks the script language at both ends: ScriptParser must refuse a malformed script with a
 * message that says where the mistake is, and ScriptRunner must play a valid one without a window.
 * The second test parses its script, runs it through a HeadlessScriptHost and then reads two
 * writers: the dump arrives in the output as a line of JSON, the remark about a skipped step in
 * the diagnostics.
 */
using Quorrel.Desktop.Scripting;
using Quorrel.Engine.Headless;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("[{\"jump\": 1}]", "step 1: unknown action 'jump'")]
    [InlineData("[{\"aim\": 10}, {\"stroke\": {\"power\": 80}}]", "step 2: \"power\" must be from 1 to 50")]
    [InlineData("[{\"place\": {\"ball\": 3, \"x\": 1}}]", "step 1: missing \"y\"")]
    [InlineData("[{\"press\": {\"screen\": [1, 2]}}]", "step 1: unknown coordinate space 'screen'")]
    [InlineData("[{\"wait\": {\"seconds\": \"a\"}}]", "step 1: \"seconds\" must be a number")]
    [InlineData("[{\"aim\": 1, \"dump\": true}]", "step 1: a step has exactly one action, this one has 2")]
    [InlineData("{\"table\": 9, \"steps\": []}", "\"table\" must be a table number from 0 to 7")]
    [InlineData("[{\"aim\": }]", "the script is not valid JSON (line 1)")]
    [InlineData("[{\"wait\": {\"scene\": \"Menu\", \"within\": 0}}]", "step 1: \"within\" must be above 0")]
    [InlineData("[{\"sign_in_as\": 3}]", "step 1: \"sign_in_as\" takes the name to sign in with")]
    public void Malformed_scripts_name_the_step(string json, string expected)
    {
        var ex = Assert.Throws<ScriptException>(() => ScriptParser.Parse(json));
        // Only the start is compared, so a message may go on with more detail. Steps count from 1:
        // in the second case the aim is step 1, and the power of 80 is refused at step 2.
        Assert.StartsWith(expected, ex.Message);
    }

    [Fact]
    public void A_scripted_break_runs_headless_and_dumps_the_state()
    {
        var host = new HeadlessHost();
        OfflineMatch.Start(host.World, 0);
        host.Frames(3);
        var script = ScriptParser.Parse("""
            { "table": 0, "steps": [
              { "place": { "ball": 0, "x": -3.2, "y": -0.6465 } },
              { "aim": 0 },
              { "stroke": { "power": 50, "spin": [0, 0] } },
              { "wait": "settled" },
              { "dump": "after break" },
              { "screenshot": "never.png" }
            ] }
            """);
        var output = new StringWriter();
        var diagnostics = new StringWriter();
        new ScriptRunner(new HeadlessScriptHost(host), output, diagnostics).Run(script);

        // Single fails on none or several, so the one dump must give exactly one line and the
        // skipped screenshot must print nothing here.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var state = doc.RootElement.GetProperty("state");
        Assert.Equal("after break", doc.RootElement.GetProperty("label").GetString());
        Assert.True(state.GetProperty("ballsStriked").GetBoolean());
        Assert.Equal(16, state.GetProperty("balls").GetArrayLength());
        Assert.Contains("screenshot 'never.png' skipped", diagnostics.ToString());
    }
}
