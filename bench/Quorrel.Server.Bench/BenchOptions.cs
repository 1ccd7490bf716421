/*
 * Turns the command line into the settings of one backend benchmark. Parse starts from defaults,
 * lets each option replace one, and checks the database choice once all are read, so the order of
 * options doesn't matter. It returns null when help is asked for and throws on bad input; the
 * caller turns these into exit codes.
 */
using System.Globalization;

namespace Quorrel.Server.Bench;

/// <summary>What to measure: the database, how many concurrent clients, how long, which calls.</summary>
internal sealed record BenchOptions(string Database, string? PostgresConnectionString, int Clients, TimeSpan Duration, TimeSpan Warmup, IReadOnlyList<string> Operations)
{
    public const string Usage = """
        Measures backend requests per second over loopback against an in-process server.

        Usage: Quorrel.Server.Bench [--db sqlite|postgres] [--pg CONNECTION] [--clients N] [--seconds S] [--ops get,update,login,create]

          --db        storage to measure (default sqlite)
          --pg        PostgreSQL connection string of a user that may create databases
                      (default: the QUORREL_TEST_POSTGRES environment variable)
          --clients   concurrent clients (default 64)
          --seconds   measuring time per operation (default 5), after 1 second of warm-up
          --ops       operations: health (HTTP baseline), get (GetUserData), update (UpdateUserData), login (custom id of an
                      existing account), create (custom id of a new account); default all
        """;

    public static BenchOptions? Parse(string[] args)
    {
        var database = "sqlite";
        // The environment supplies the default, which --pg overrides.
        var postgres = Environment.GetEnvironmentVariable("QUORREL_TEST_POSTGRES");
        var clients = 64;
        var seconds = 5.0;
        IReadOnlyList<string> operations = ["health", "get", "update", "login", "create"];
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value isn't read as an option next. When a
            // value is missing the index has already moved, so args[i - 1] names the option: for a
            // lone "--clients", i is 1 and args[0] is reported.
            string Next() => ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value.");
            switch (args[i])
            {
                case "--db": database = Next().ToLowerInvariant(); break;
                case "--pg": postgres = Next(); break;
                case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                // Names aren't checked here; an unknown one throws only when its turn to run
                // comes.
                case "--ops": operations = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--help" or "-h": return null;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        if (database is not ("sqlite" or "postgres")) throw new ArgumentException("--db is sqlite or postgres.");
        if (database == "postgres" && string.IsNullOrEmpty(postgres)) throw new ArgumentException("PostgreSQL needs --pg or QUORREL_TEST_POSTGRES.");
        // Warm-up is fixed at one second and has no option.
        return new BenchOptions(database, postgres, clients, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(1), operations);
    }
}
