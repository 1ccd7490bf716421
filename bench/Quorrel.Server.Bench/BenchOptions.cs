/*
 * Turns the command line into the settings of a bench run, and holds the known operation names and
 * the help text. Parse starts from defaults, lets each option overwrite its value, and checks the
 * settings once the loop is done. It returns null for a help request and throws ArgumentException
 * for an unknown option, a missing value or a rejected setting. CallsPerClientPerRun is derived
 * from the parsed times and client count.
 */
using System.Globalization;

namespace Quorrel.Server.Bench;

/// <summary>What to measure: the database, how many concurrent clients, how long, which calls, how many runs.</summary>
internal sealed record BenchOptions(string Database, string? PostgresConnectionString, int Clients, TimeSpan Duration, TimeSpan Warmup,
    IReadOnlyList<string> Operations, int Runs)
{
    /// <summary>
    /// Parse accepts only these names and BenchOperations.Find throws for a name it has no case
    /// for, so a new operation has to be added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> AllOperations = ["health", "get", "update", "stake", "prize", "buy", "writes", "login", "create"];

    public const string Usage = """
        Measures backend requests per second over loopback against an in-process server, each figure also as
        a ratio to a plain Kestrel JSON echo served by the same process (measured right before it).

        Usage: Quorrel.Server.Bench [--db sqlite|postgres] [--pg CONNECTION] [--clients N] [--seconds S] [--runs R] [--ops LIST]

          --db        storage to measure (default sqlite)
          --pg        PostgreSQL connection string of a user that may create databases
                      (default: the QUORREL_TEST_POSTGRES environment variable)
          --clients   concurrent clients (default 64)
          --seconds   measuring time per operation (default 5), after 1 second of warm-up
          --runs      runs of the whole list; with more than one, min/median/max of each figure follow (default 1)
          --ops       operations, comma-separated (default all):
                        health  GET /health, the server's own pipeline without storage
                        get     GetUserData of the caller
                        update  UpdateUserData of one public record
                        stake   TakeStake (the confirmation of the stake held) of an open match
                        prize   ClaimPrize of a fresh match the caller won
                        buy     BuyCue of a cue the caller does not own yet
                        writes  the four writes above in turn, per client
                        login   LoginWithCustomID of an existing account
                        create  LoginWithCustomID of a new account
        """;

    public static BenchOptions? Parse(string[] args)
    {
        var database = "sqlite";
        var postgres = Environment.GetEnvironmentVariable("QUORREL_TEST_POSTGRES");
        var clients = 64;
        var seconds = 5.0;
        var runs = 1;
        var operations = AllOperations;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read as an option afterwards. If
            // "--runs" is the only argument, i becomes 1, the length, and args[0] names the option
            // in the message.
            string Next() => ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value.");
            switch (args[i])
            {
                case "--db": database = Next().ToLowerInvariant(); break;
                case "--pg": postgres = Next(); break;
                case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                // Blank entries are dropped: "get, ,buy" gives get and buy. Case is kept, unlike
                // for --db, so "Get" is rejected below.
                case "--ops": operations = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--help" or "-h": return null;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        if (database is not ("sqlite" or "postgres")) throw new ArgumentException("--db is sqlite or postgres.");
        // Checked after the loop because --pg may follow --db.
        if (database == "postgres" && string.IsNullOrEmpty(postgres)) throw new ArgumentException("PostgreSQL needs --pg or QUORREL_TEST_POSTGRES.");
        // BenchPlayers pairs client c with (c + 1) % clients, so a single client would play
        // against itself.
        if (clients < 2) throw new ArgumentException("--clients is at least 2 (a match needs two players).");
        if (runs < 1) throw new ArgumentException("--runs is at least 1.");
        if (operations.FirstOrDefault(o => !AllOperations.Contains(o)) is { } unknown) throw new ArgumentException($"Unknown operation {unknown}.");
        // The fixed second of warm-up counts towards CallsPerClientPerRun: the defaults give (5 +
        // 1) * 20,000 / 64 = 1,875 calls per client.
        return new BenchOptions(database, postgres, clients, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(1), operations, runs);
    }

    /// <summary>How many calls of one kind a client may make in one run, with room for a fast server.</summary>
    public int CallsPerClientPerRun => (int)Math.Ceiling((Duration + Warmup).TotalSeconds * 20_000 / Clients);
}
