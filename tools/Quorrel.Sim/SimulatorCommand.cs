/*
 * Picks the mode from the first argument, reads the input if the mode needs any, and returns the
 * exit code. Help, the benchmark and the example return before any input is read. The other two
 * modes share the reading of a file or standard input, then pass the JSON either to the shot
 * runner or to Simulation.Run. Results go to the output writer and messages about bad input to the
 * error writer.
 */
using System.Globalization;
using Quorrel.Table;

namespace Quorrel.Sim;

/// <summary>The command line of the simulator: reads a table state as JSON, runs it, writes the outcome as JSON.</summary>
public static class SimulatorCommand
{
    public const int Ok = 0;
    /// <summary>
    /// Returned for a wrong command line, a file that can't be read and JSON refused with an
    /// InputError.
    /// </summary>
    public const int BadInput = 2;

    private const string Usage =
        "usage: Quorrel.Sim [FILE | -]      run the JSON table state in FILE (or standard input)\n" +
        "       Quorrel.Sim --shot [FILE | -] play a game shot through the game's shot runner\n" +
        "       Quorrel.Sim --example       print the strongest break as an input example\n" +
        "       Quorrel.Sim --bench [RUNS]  measure the break simulated to rest";

    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return Ok;
        }
        if (args.Length > 0 && args[0] == "--bench")
        {
            int runs = 20;
            // NumberStyles.None accepts digits only, so "+5" and "1,000" fail to parse, while "0"
            // parses and is stopped by the second test.
            if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) || runs < 1))
            {
                error.WriteLine("--bench: RUNS must be a positive whole number");
                return BadInput;
            }
            BreakBenchmark.Run(runs, output);
            return Ok;
        }
        if (args.Length > 0 && args[0] == "--example")
        {
            output.WriteLine(ExampleInput.Write(BreakScenario.Create()));
            return Ok;
        }
        var shot = args.Length > 0 && args[0] == "--shot";
        // Dropping the option lets both modes follow the same rules: "--shot a.json" leaves one
        // file, and "--shot" alone leaves none, which means standard input.
        var files = shot ? args[1..] : args;
        // A lone "-" passes this test and selects standard input below.
        if (files.Length > 1 || (files.Length == 1 && files[0].StartsWith("--", StringComparison.Ordinal)))
        {
            error.WriteLine(Usage);
            return BadInput;
        }

        string json;
        if (files.Length == 0 || files[0] == "-")
        {
            json = input.ReadToEnd();
        }
        else
        {
            try
            {
                json = File.ReadAllText(files[0]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{files[0]}: {e.Message}");
                return BadInput;
            }
        }

        // The result is built as a whole string before it is written, so an InputError leaves
        // nothing on the output.
        try
        {
            if (shot)
            {
                var shotInput = ShotInputReader.Read(json);
                output.WriteLine(ShotOutputWriter.Write(new ShotRunner().Run(shotInput.Table, shotInput.Stroke, shotInput.CueBallAt)));
                return Ok;
            }
            var simInput = InputReader.Read(json);
            output.WriteLine(OutputWriter.Write(Simulation.Run(simInput)));
            return Ok;
        }
        catch (InputError e)
        {
            error.WriteLine(e.Message);
            return BadInput;
        }
    }
}
