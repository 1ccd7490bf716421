/*
 * Checks the simulator command from its JSON input to its exit code, report and error text. Most
 * tests go through Run, which calls the command inside the test process with string readers and
 * writers. The break test goes through RunProcess instead, because it must compare output from
 * separate processes. Both helpers return the same triple of code, output and error.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Quorrel.Sim.Tests;

public class SimulatorTests
{
    /// <summary>
    /// Feeds the JSON as standard input; with no arguments the command reads its input from there.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string json, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = SimulatorCommand.Run(args, new StringReader(json), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void ABallSentIntoACornerIsReportedPottedAndOffTheTable()
    {
        // The impulse is four times the vector from the cue ball to Ball8: (3.501 - 2.0, 0.322 +
        // 1.0) = (1.501, 1.322), and times 4 that is (6.004, 5.288). The hit is therefore full,
        // along the line of centres. Moving either ball means working out the impulse again.
        const string json = """
            {
              "balls": [
                { "id": "WhiteBall", "position": [2.0, -1.0] },
                { "id": "Ball8", "position": [3.501, 0.322] }
              ],
              "stroke": { "ball": "WhiteBall", "impulse": [6.004, 5.288, 0] },
              "timeLimit": 30
            }
            """;
        var (code, output, error) = Run(json);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        using var document = JsonDocument.Parse(output);
        var root = document.RootElement;
        var kinds = root.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("kind").GetString()).ToList();
        Assert.Equal("ball", kinds[0]);
        // Single throws unless there is exactly one pocket event, so the test also fails if the
        // cue ball follows Ball8 into a pocket.
        var pot = root.GetProperty("events").EnumerateArray().Single(e => e.GetProperty("kind").GetString() == "pocket");
        Assert.Equal("Ball8", pot.GetProperty("ids")[0].GetString());
        Assert.Equal("Pot3", pot.GetProperty("pocket").GetString());

        var final = root.GetProperty("final");
        // A number here means that the table came to rest within the run.
        Assert.Equal(JsonValueKind.Number, final.GetProperty("timeToRest").ValueKind);
        // The final balls are listed in input order, so index 1 is Ball8 and index 0 the cue ball.
        var eight = final.GetProperty("balls")[1];
        Assert.False(eight.GetProperty("onTable").GetBoolean());
        Assert.Equal("Pot3", eight.GetProperty("pocket").GetString());
        var cue = final.GetProperty("balls")[0];
        Assert.Equal("resting", cue.GetProperty("phase").GetString());
        // Compared without a tolerance: a resting ball must have a velocity of exactly zero, not
        // merely a small one.
        Assert.All(cue.GetProperty("velocity").EnumerateArray(), v => Assert.Equal(0, v.GetDouble()));
    }

    [Fact]
    public void AFirstFlightOnItsOwnLayerStillMeetsTheAimedBall()
    {
        // The stroke gives layer 11 for the first flight and names no ball, and its impulse has
        // two components. The time limit is left out too, so the defaults are covered as well.
        const string json = """
            {
              "balls": [
                { "id": "WhiteBall", "position": [-2, 0] },
                { "id": "Ball1", "position": [1, 0] }
              ],
              "stroke": { "impulse": [6, 0], "firstFlightLayer": 11 }
            }
            """;
        var (code, output, _) = Run(json);
        Assert.Equal(0, code);
        using var document = JsonDocument.Parse(output);
        var first = document.RootElement.GetProperty("events")[0];
        Assert.Equal("ball", first.GetProperty("kind").GetString());
        Assert.Equal(["WhiteBall", "Ball1"], first.GetProperty("ids").EnumerateArray().Select(i => i.GetString()));
    }

    [Theory]
    [InlineData("{", "line 1")]
    [InlineData("{\n  \"balls\": [\n    { \"id\": \"a\", \"position\": [0, 0] }\n    { \"id\": \"b\" }\n  ]\n}", "line 4")]
    [InlineData("[]", "(root): expected an object")]
    [InlineData("{ }", "balls: required")]
    [InlineData("{ \"balls\": 3 }", "balls: expected an array")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\" } ] }", "balls[0].position: required")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\", \"position\": [1, \"x\"] } ] }", "balls[0].position[1]: expected a number")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\", \"position\": [1] } ] }", "balls[0].position: expected an array of 2 or 3 numbers")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\", \"position\": [0, 0] }, { \"id\": \"a\", \"position\": [1, 0] } ] }", "balls[1].id: duplicate")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\", \"position\": [0, 0], \"layer\": 40 } ] }", "balls[0].layer")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\", \"position\": [0, 0] } ], \"stroke\": { \"ball\": \"b\", \"impulse\": [1, 0] } }", "stroke.ball: no ball")]
    [InlineData("{ \"balls\": [ { \"id\": \"a\", \"position\": [0, 0] } ], \"stroke\": { } }", "stroke.impulse: required")]
    [InlineData("{ \"balls\": [], \"parameters\": { \"slidingFrction\": 0.2 } }", "parameters.slidingFrction: unknown field")]
    [InlineData("{ \"balls\": [], \"parameters\": { \"ballRestitution\": 1.5 } }", "parameters.ballRestitution: must be at most 1")]
    [InlineData("{ \"balls\": [], \"timeLimit\": -1 }", "timeLimit: must be at least 0")]
    public void MalformedInputExitsWithTwoNamingTheFieldOrLine(string json, string expected)
    {
        var (code, output, error) = Run(json);
        Assert.Equal(SimulatorCommand.BadInput, code);
        // Nothing may reach the output on bad input, so a caller never receives half a report.
        Assert.Equal("", output);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void TheBreakGivesTheSameBytesInSeparateProcessesFromAFileAndFromStandardInput()
    {
        // The process id in the name keeps test runs going on at the same time from sharing a
        // file.
        string file = Path.Combine(Path.GetTempPath(), $"quorrel-break-{Environment.ProcessId}.json");
        File.WriteAllText(file, ExampleInput.Write(BreakScenario.Create()));
        try
        {
            var fromFile = RunProcess(file, null);
            // The argument "-" stands for standard input. Fresh processes matter here because .NET
            // seeds string hashes per process, so a result that depended on hash order could pass
            // inside one process and differ between two.
            var fromStdin = RunProcess("-", File.ReadAllText(file));
            Assert.Equal(0, fromFile.Code);
            Assert.Equal(0, fromStdin.Code);
            Assert.Equal(fromFile.Output, fromStdin.Output);
            using var document = JsonDocument.Parse(fromFile.Output);
            // Equal reports would prove little if nothing happened in them, so the break must have
            // produced more than 20 contacts.
            Assert.True(document.RootElement.GetProperty("final").GetProperty("contacts").GetInt64() > 20);

            // The same path now holds a ball without a position, to check that exit code and
            // message also come through a real process.
            File.WriteAllText(file, "{ \"balls\": [ { \"id\": 1 } ] }");
            var bad = RunProcess(file, null);
            Assert.Equal(2, bad.Code);
            Assert.Contains("balls[0].position: required", bad.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Starts the command's own assembly through dotnet, which must be on the path. A null stdin
    /// sends nothing.
    /// </summary>
    private static (int Code, string Output, string Error) RunProcess(string argument, string? stdin)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SimulatorCommand).Assembly.Location);
        start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        if (stdin != null) process.StandardInput.Write(stdin);
        // Closing the stream marks the end of the input; without it a command reading standard
        // input would wait forever.
        process.StandardInput.Close();
        // Both streams are read at once and before the wait. A child that fills one pipe while
        // nobody reads it would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }
}
