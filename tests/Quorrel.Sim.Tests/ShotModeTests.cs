/*
 * Runs the simulator command in-process, with a JSON shot as its input, and checks the exit code,
 * the output and the error text. PotShot builds one playable shot; the tests run it as it is,
 * splice in an extra field or replace part of its text, so a refusal can be traced to that single
 * change.
 */
using System.Text.Json;

namespace Quorrel.Sim.Tests;

/// <summary><c>--shot</c>: a game shot played through the game's shot runner.</summary>
public class ShotModeTests
{
    private static (int Code, string Output, string Error) Run(string json)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SimulatorCommand.Run(["--shot"], new StringReader(json), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Ball 3 before the top-right pocket, the cue ball behind it, every other ball along the bottom rail.</summary>
    private static string PotShot(string extra = "") => $$"""
        {
          "balls": [[3.0, -0.4], [-4.05, -3], [-3.6, -3], [4.6, 1.2], [-2.7, -3], [-2.25, -3], [-1.8, -3], [-1.35, -3],
                    [-0.9, -3], [-0.45, -3], [0, -3], [0.45, -3], [0.9, -3], [1.35, -3], [1.8, -3], [2.25, -3]],
          "breakPlayed": true,
          {{extra}}
          "stroke": { "aim": [1.3317, 1.3309], "power": 22 }
        }
        """;

    [Fact]
    public void APotReportsTheJudgementTheRecordAndTheBallsAtRest()
    {
        var (code, output, error) = Run(PotShot());

        // Checked before the exit code, so that a refused shot shows its message in the test's
        // failure.
        Assert.Equal("", error);
        Assert.Equal(0, code);
        using var document = JsonDocument.Parse(output);
        var root = document.RootElement;
        Assert.False(root.GetProperty("outcome").GetProperty("turnPasses").GetBoolean());
        Assert.Equal("Solids", root.GetProperty("outcome").GetProperty("shooterTakes").GetString());
        Assert.Equal(3, root.GetProperty("record").GetProperty("firstBallTouched").GetInt32());
        // Entries are indexed by ball number: the potted ball 3 is null, while the cue ball at 0
        // keeps its x and y.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("balls")[3].ValueKind);
        Assert.Equal(2, root.GetProperty("balls")[0].GetArrayLength());
    }

    [Theory]
    [InlineData("{ \"balls\": [[0, 0]], \"stroke\": { \"degrees\": 0, \"power\": 10 } }", "balls: expected an array of 16 entries")]
    [InlineData("\"cueBallAt\": [0, 0],", "cueBallAt: the cue ball is not in hand")]
    [InlineData("\"tableNumber\": -1,", "tableNumber: expected a whole number")]
    [InlineData("\"colour\": 1,", "colour: unknown field")]
    public void AMalformedShotExitsWithTwoNamingTheField(string jsonOrExtra, string expected)
    {
        // A case opening with a brace is a whole shot; the others are fragments placed before
        // "stroke", hence their trailing comma.
        var json = jsonOrExtra.StartsWith('{') ? jsonOrExtra : PotShot(jsonOrExtra);
        var (code, output, error) = Run(json);

        Assert.Equal(SimulatorCommand.BadInput, code);
        Assert.Equal("", output);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void AStrokeNeedsAPowerFromOneToFiftyAndOneAim()
    {
        // 51 is the first whole number over the limit. The replacements must match PotShot's text
        // exactly, or the shot stays valid.
        Assert.Contains("stroke.power", Run(PotShot().Replace("\"power\": 22", "\"power\": 51", StringComparison.Ordinal)).Error);
        Assert.Contains("stroke: give either degrees or aim", Run(PotShot().Replace("\"aim\": [1.3317, 1.3309],", "", StringComparison.Ordinal)).Error);
    }
}
