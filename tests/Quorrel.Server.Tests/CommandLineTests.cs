/*
 * Checks how the server's command line becomes options, and what is then worked out from them: the
 * database provider, the payment provider's address and whether the local sandbox is exposed.
 * Parse takes the arguments and a function that looks up environment variables, so the tests pass
 * a dictionary or a function returning null and never touch the real environment. It returns null
 * when help is asked for and throws on arguments it refuses.
 */
using MailKit.Security;
using Quorrel.Server.Payments;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_from_arguments_and_secrets_from_the_environment()
    {
        var environment = new Dictionary<string, string> { ["MAIL_SECRET"] = "pw", ["QUORREL_REALTIME_TOKEN_KEY"] = "a2V5" };
        // A value may follow its option as the next argument or after an equals sign, and one
        // --urls value holds several addresses split at semicolons. The mail password is not given
        // here: --smtp-password-env names the variable to read it from.
        var options = CommandLine.Parse(
            ["--urls", "http://127.0.0.1:0;http://[::1]:0", "--data-dir=/tmp/q", "--db", "Host=db;Database=q", "--smtp-host", "mail",
             "--smtp-port", "25", "--smtp-security", "none", "--smtp-password-env", "MAIL_SECRET", "--public-url", "https://pool.example",
             "--redis", "10.0.0.5:6379", "--cluster-id", "pool", "--silo-port", "11111", "--silo-address", "10.0.0.7", "--keep-alive-timeout", "30",
             "--max-connections", "5000", "--max-unauthenticated-per-address", "20", "--shutdown-timeout", "5", "--spectator-delay", "2.5"],
            name => environment.GetValueOrDefault(name))!;

        Assert.Equal(["http://127.0.0.1:0", "http://[::1]:0"], options.Urls);
        Assert.Equal("/tmp/q", options.DataDirectory);
        // No provider was named, so the choice rests on the connection string, whose Host= form
        // selects Postgres.
        Assert.Equal(DatabaseProvider.Postgres, DatabaseSettings.Resolve(options.Database, options.DatabaseProvider, options.DataDirectory).Provider);
        Assert.Equal(("mail", 25, SecureSocketOptions.None, "pw"), (options.Smtp.Host, options.Smtp.Port, options.Smtp.Security, options.Smtp.Password));
        Assert.Equal("https://pool.example", options.PublicBaseUrl);
        // No option asks for this key; Parse looks its variable up by a fixed name.
        Assert.Equal("a2V5", options.RealtimeTokenKey);
        var cluster = options.Realtime.Cluster;
        Assert.Equal(("10.0.0.5:6379", "pool", 11111, "10.0.0.7"), (cluster.Redis, cluster.ClusterId, cluster.SiloPort, cluster.AdvertisedAddress));
        Assert.Equal(TimeSpan.FromSeconds(30), options.Realtime.KeepAliveTimeout);
        Assert.Equal((5000, 20, TimeSpan.FromSeconds(5)), (options.Connections.MaxOpen, options.Connections.MaxUnauthenticatedPerAddress, options.ShutdownTimeout));
        // A cap of zero is refused while parsing, not taken to mean "no limit".
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--max-connections", "0"], _ => null));
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.Realtime.SpectatorDelay);
    }

    [Fact]
    public void Payment_options_name_the_provider_the_account_file_and_take_secrets_from_the_environment()
    {
        var environment = new Dictionary<string, string> { ["QUORREL_MPESA_CLIENT_SECRET"] = "from-env", ["UNRELATED"] = "x" };
        var options = CommandLine.Parse(
            ["--payments-provider", "production", "--payments-config", "/tmp/mpesa.xml", "--payments-callback-url", "https://pool.example"],
            name => environment.GetValueOrDefault(name))!;

        Assert.Equal(new Uri("https://api.safaricom.co.ke/"), options.Payments.ProviderBaseAddress);
        Assert.Equal("/tmp/mpesa.xml", options.Payments.ConfigPath);
        Assert.Equal("https://pool.example", options.Payments.CallbackBaseUrl);
        // The result holds the payment variable that is set and nothing else: UNRELATED stays out,
        // and names whose lookup gives null leave no entry.
        Assert.Equal(new Dictionary<string, string> { ["QUORREL_MPESA_CLIENT_SECRET"] = "from-env" }, options.Payments.Environment);
        Assert.True(CommandLine.Parse([], _ => null)!.Payments.UsesLocalSandbox);
        // The lambda covers both parsing and reading the address, so the test holds whichever of
        // the two rejects the unknown name.
        Assert.Throws<FormatException>(() => CommandLine.Parse(["--payments-provider", "nowhere"], _ => null)!.Payments.ProviderBaseAddress);
    }

    [Fact]
    public void The_operators_payment_tasks_and_local_payouts_are_options()
    {
        Assert.False(CommandLine.Parse([], _ => null)!.Payments.AllowLocalPayoutsBeyondLoopback);
        Assert.True(CommandLine.Parse(["--payments-allow-local-payouts"], _ => null)!.Payments.AllowLocalPayoutsBeyondLoopback);
        Assert.Null(CommandLine.Parse([], _ => null)!.Payments.OperatorTask);
        // The tasks compare by value. Listing unresolved payments is the task with its default
        // values, while no task at all is null.
        Assert.Equal(new PaymentsOperatorTask(), CommandLine.Parse(["--unresolved-payments"], _ => null)!.Payments.OperatorTask);
        Assert.Equal(new PaymentsOperatorTask("ab12", Paid: true), CommandLine.Parse(["--resolve-payment", "ab12", "paid"], _ => null)!.Payments.OperatorTask);
        // The option takes two values, an id and an outcome. With the equals form the id is joined
        // to the option and the outcome is still the next argument.
        Assert.Equal(new PaymentsOperatorTask("ab12", Paid: false), CommandLine.Parse(["--resolve-payment=ab12", "failed"], _ => null)!.Payments.OperatorTask);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--resolve-payment", "ab12", "maybe"], _ => null));
        // An outcome other than paid or failed is refused, and so is a missing one; neither falls
        // back to a default.
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--resolve-payment", "ab12"], _ => null));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("http://localhost:0", false)]
    [InlineData("http://[::1]:5080", false)]
    [InlineData("http://0.0.0.0:5080", true)]
    [InlineData("http://*:5080", true)]
    [InlineData("http://[::]:5080", true)]
    [InlineData("http://192.168.1.20:5080", true)]
    public void A_local_sandbox_counts_as_exposed_when_any_address_listens_beyond_loopback(string url, bool exposed)
    {
        // The first address is loopback in every case, so the second decides the result, which
        // shows that one exposed address is enough. Wildcard addresses count as exposed because
        // they listen on every interface.
        Assert.Equal(exposed, SandboxExposure.Of(new PaymentOptions(), ["http://127.0.0.1:1", url]).Exposed);
        // With the production provider there is no sandbox to expose, so the same address gives
        // false.
        Assert.False(SandboxExposure.Of(new PaymentOptions { Provider = "production" }, [url]).Exposed);
    }

    [Fact]
    public void Help_is_asked_for_and_unknown_options_are_refused()
    {
        Assert.Null(CommandLine.Parse(["--help"], _ => null));
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--port", "80"], _ => null));
        // --db is a known option, refused here because its value is missing.
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--db"], _ => null));
    }

    [Theory]
    [InlineData(null, DatabaseProvider.Sqlite)]
    [InlineData("game.db", DatabaseProvider.Sqlite)]
    [InlineData("Data Source=/tmp/x.db", DatabaseProvider.Sqlite)]
    [InlineData("postgres://user:pw@db:5433/quorrel", DatabaseProvider.Postgres)]
    public void The_database_setting_picks_the_provider(string? database, DatabaseProvider expected)
    {
        // Auto leaves the choice to the setting: a postgres URL selects Postgres, while a file
        // name, a Data Source string or no setting at all gives Sqlite.
        var settings = DatabaseSettings.Resolve(database, DatabaseProvider.Auto, "/tmp/data");
        Assert.Equal(expected, settings.Provider);
        // With no setting, the file gets a default name inside the data directory.
        if (database is null) Assert.Equal(Path.Combine("/tmp/data", "quorrel.db"), settings.SqliteFile);
    }
}
