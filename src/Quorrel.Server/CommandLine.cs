/*
 * Turns the argument list and a lookup of environment variables into one ServerOptions, and holds
 * the text that describes the options. Parse walks the arguments once; its index is shared with
 * the local function Value, so that an option can consume the arguments after it. The environment
 * is read only after that walk, because an option can rename the variable that holds the SMTP
 * password. A repeated option overwrites its earlier value, except the host and proxy lists, which
 * are added to. Bad input ends in an exception, not in partly filled options.
 */
using System.Globalization;
using MailKit.Security;
using Quorrel.Server.Storage;

namespace Quorrel.Server;

/// <summary>Reads the program's options into <see cref="ServerOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse takes nothing from this text: an option added to its switch must be described here by
    /// hand, and a default quoted here must be kept equal to the one in force. The raw string drops
    /// the indentation of its closing quotes from each line.
    /// </summary>
    public const string Help = """
        Quorrel server: the game's backend (accounts, player data, friends, economy), realtime rooms and chat.

        Usage: Quorrel.Server [options]

          --urls URL[;URL...]      addresses to listen on (default http://127.0.0.1:5080; port 0 picks a free port)
          --data-dir DIR           data directory: SQLite file, signing key, mail outbox
                                   (default: the user's local application data folder, Quorrel/Server)
          --db VALUE               SQLite file path or connection string, or a PostgreSQL connection
                                   string ("Host=...;Database=...") or postgres:// address
                                   (default: quorrel.db in the data directory)
          --db-provider NAME       auto, sqlite or postgres (default auto: chosen from --db)
          --catalogue FILE         content catalogue (default content/catalogue.json beside the program)
          --public-url URL         address players reach the server at, for links in mails
          --allowed-host NAME[,NAME]  more host names the server is reached at (besides loopback, the
                                   public address and the listening addresses); other hosts are refused
          --trusted-proxy IP[,IP]  reverse proxies whose X-Forwarded-For gives the client's address
                                   (default: none; the header is ignored)
          --smtp-host HOST         send mail through this SMTP server (default: write to <data-dir>/outbox/)
          --smtp-port PORT         SMTP port (default 587)
          --smtp-user USER         SMTP user name
          --smtp-password-env VAR  name of the environment variable holding the SMTP password
                                   (default QUORREL_SMTP_PASSWORD)
          --smtp-from ADDRESS      sender address of mails
          --smtp-security MODE     None, Auto, SslOnConnect, StartTls or StartTlsWhenAvailable
          --payments-config FILE   mobile-money account (XML: Credentials with Shortcode, Passkey, ClientId,
                                   ClientSecret, Shortcode_b2c, Passkey_b2c, ClientId_b2c, ClientSecret_b2c,
                                   initiatorName_b2c, securitykey); each value may instead come from its
                                   environment variable QUORREL_MPESA_* (see the README)
          --payments-provider P    local (default: a sandbox inside this server, for this computer
                                   only), sandbox, production, or a sandbox tool's address
          --payments-callback-url URL  public https address the provider posts results to
                                   (default: the public or listening address)
          --payments-allow-local-payouts  make payouts with the local provider although the server
                                   listens beyond this computer (refused by default)
          --unresolved-payments    list the payment requests the provider left unresolved, and exit
          --resolve-payment ID paid|failed  settle one of them by hand once the provider's records
                                   are checked (a failed payout is refunded), and exit
          --log-level LEVEL        Trace, Debug, Information, Warning or Error (default Information)
          --redis HOST:PORT        cluster the rooms and chat with the other servers of the same
                                   cluster id through this Redis server (default: one silo in-process)
          --cluster-id ID          the cluster this server's silo joins (default quorrel)
          --silo-port PORT         port of the silo-to-silo traffic (default: a free port)
          --silo-address IP        address the other silos reach this one at (default 127.0.0.1)
          --keep-alive-timeout S   seconds of silence after which a room or chat player is removed (default 45)
          --spectator-delay S      seconds spectators see a match behind its players (default 5)
          --replay-days N          days a finished match's shot log (its replay) is kept (default 90)
          --max-connections N      open connections of every kind (default: from the descriptor limit)
          --max-unauthenticated-per-address N  connections from one address that have not authenticated
                                   a room or chat player (default 50)
          --shutdown-timeout S     seconds a stop may take before the process ends anyway (default 10)
          --help                   show this text

        The realtime token key can be set with the environment variable QUORREL_REALTIME_TOKEN_KEY
        (base64, at least 32 bytes); without it a key is generated in the data directory.
        With QUORREL_FACEBOOK_APP_ID and QUORREL_FACEBOOK_APP_SECRET, social logins are checked with
        that network's token check instead of the server's own social network.
        """;

    /// <summary>The options of the arguments, or null when help was asked for.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // Whatever no argument sets keeps the value a new ServerOptions starts with. Callers must
        // expect ArgumentException from the checks below, and FormatException or OverflowException
        // from the number parsers.
        var options = new ServerOptions();
        // Only the variable's name is held during the loop, so --smtp-password-env works wherever
        // it stands among the arguments.
        var passwordVariable = "QUORREL_SMTP_PASSWORD";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? inlineValue = null;
            // Splits at the first equals sign only: --db=Host=a;Database=b gives the name --db and
            // the value Host=a;Database=b. Without an equals sign IndexOf gives -1 and the
            // argument stays whole.
            if (name.StartsWith("--", StringComparison.Ordinal) && name.IndexOf('=') is var equals and > 0)
            {
                inlineValue = name[(equals + 1)..];
                name = name[..equals];
            }
            // An inline value wins, even an empty one; otherwise i moves on, so the loop does not
            // read the consumed argument as an option. Each such call takes one more argument, so
            // a case must call this once per value. The next argument is taken whatever it looks
            // like: --spectator-delay -1 reaches the range check as -1.
            string Value() => inlineValue ?? (++i < args.Count ? args[i] : throw new ArgumentException($"{name} needs a value."));

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    // Ends the reading at once: later arguments are not looked at, but a bad one
                    // before this has already thrown.
                    return null;
                case "--urls":
                    // Blank entries are dropped and spaces trimmed, so "a; ;b" gives a and b.
                    // Giving the option again replaces the whole list.
                    options.Urls = Value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                case "--data-dir":
                    // Resolved against the current directory now, so a later change of directory
                    // does not move it. An empty value throws.
                    options.DataDirectory = Path.GetFullPath(Value());
                    break;
                case "--db":
                    options.Database = Value();
                    break;
                case "--db-provider":
                    // Case does not matter, so SQLITE works like sqlite; a name the enum lacks
                    // throws ArgumentException.
                    options.DatabaseProvider = Enum.Parse<DatabaseProvider>(Value(), ignoreCase: true);
                    break;
                case "--catalogue":
                    options.CataloguePath = Path.GetFullPath(Value());
                    break;
                case "--public-url":
                    options.PublicBaseUrl = Value();
                    break;
                case "--allowed-host":
                    // Adds to the set options, so "a,b" and then "c" in a second --allowed-host
                    // leave all three.
                    foreach (var host in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        options.AllowedHosts.Add(host);
                    break;
                case "--trusted-proxy":
                    foreach (var proxy in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // Each entry is checked before it is stored; a host name is refused here,
                        // not looked up.
                        if (!System.Net.IPAddress.TryParse(proxy, out _)) throw new ArgumentException($"--trusted-proxy takes IP addresses; {proxy} is not one.");
                        options.TrustedProxies.Add(proxy);
                    }
                    break;
                case "--smtp-host":
                    options.Smtp.Host = Value();
                    break;
                case "--smtp-port":
                    // The invariant culture makes numbers read the same whatever the machine's
                    // regional settings.
                    options.Smtp.Port = int.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--smtp-user":
                    options.Smtp.User = Value();
                    break;
                case "--smtp-password-env":
                    // Takes the name of a variable, not the password itself; the lookup follows
                    // after the loop.
                    passwordVariable = Value();
                    break;
                case "--smtp-from":
                    options.Smtp.From = Value();
                    break;
                case "--smtp-security":
                    options.Smtp.Security = Enum.Parse<SecureSocketOptions>(Value(), ignoreCase: true);
                    break;
                case "--payments-config":
                    options.Payments.ConfigPath = Path.GetFullPath(Value());
                    break;
                case "--payments-provider":
                    options.Payments.Provider = Value();
                    break;
                case "--payments-callback-url":
                    options.Payments.CallbackBaseUrl = Value();
                    break;
                case "--payments-allow-local-payouts":
                    // A bare switch: Value is not called, so the next argument is read as an
                    // option of its own.
                    options.Payments.AllowLocalPayoutsBeyondLoopback = true;
                    break;
                case "--unresolved-payments":
                    // A task without an id asks for the list. It shares its property with
                    // --resolve-payment, so the later of the two options wins.
                    options.Payments.OperatorTask = new Payments.PaymentsOperatorTask();
                    break;
                case "--resolve-payment":
                    var id = Value();
                    // This option takes two values. With --resolve-payment=42 paid, the first call
                    // returns 42 from the inline part; unless that is cleared, the second call
                    // would return 42 again instead of moving on to paid.
                    inlineValue = null;
                    // The outcome must match exactly, in lower case; anything else throws before a
                    // task is set.
                    options.Payments.OperatorTask = Value() switch
                    {
                        "paid" => new Payments.PaymentsOperatorTask(id, Paid: true),
                        "failed" => new Payments.PaymentsOperatorTask(id, Paid: false),
                        var other => throw new ArgumentException($"--resolve-payment takes a request id and paid or failed, not {other}."),
                    };
                    break;
                case "--log-level":
                    options.MinimumLogLevel = Enum.Parse<Microsoft.Extensions.Logging.LogLevel>(Value(), ignoreCase: true);
                    break;
                case "--redis":
                    options.Realtime.Cluster.Redis = Value();
                    break;
                case "--cluster-id":
                    options.Realtime.Cluster.ClusterId = Value();
                    break;
                case "--silo-port":
                    // With 0 or less, ClusterHosting picks a free port instead.
                    options.Realtime.Cluster.SiloPort = int.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--silo-address":
                    // Parsing here makes a malformed address fail at startup with FormatException.
                    // It is stored as text, which ClusterHosting parses again when it sets the
                    // silo's endpoints.
                    options.Realtime.Cluster.AdvertisedAddress = System.Net.IPAddress.Parse(Value()).ToString();
                    break;
                case "--keep-alive-timeout":
                    // Fractions are accepted with a point as the decimal sign: 2.5 gives two and a
                    // half seconds.
                    options.Realtime.KeepAliveTimeout = TimeSpan.FromSeconds(double.Parse(Value(), CultureInfo.InvariantCulture));
                    break;
                case "--spectator-delay":
                    var delay = double.Parse(Value(), CultureInfo.InvariantCulture);
                    // NaN needs its own test: it compares false with both bounds, so the range
                    // pattern alone would let it through.
                    if (delay is < 0 or > 600 || double.IsNaN(delay)) throw new ArgumentException("--spectator-delay takes 0 to 600 seconds.");
                    options.Realtime.SpectatorDelay = TimeSpan.FromSeconds(delay);
                    break;
                case "--replay-days":
                    var days = int.Parse(Value(), CultureInfo.InvariantCulture);
                    // Whole days only: 0 is refused here, while 1.5 already fails in int.Parse.
                    if (days < 1) throw new ArgumentException("--replay-days needs at least 1 day.");
                    options.Replays.Retention = TimeSpan.FromDays(days);
                    break;
                case "--max-connections":
                    // The option's name goes along so that the refusal can quote it.
                    options.Connections.MaxOpen = Positive(name, Value());
                    break;
                case "--max-unauthenticated-per-address":
                    options.Connections.MaxUnauthenticatedPerAddress = Positive(name, Value());
                    break;
                case "--shutdown-timeout":
                    options.ShutdownTimeout = TimeSpan.FromSeconds(double.Parse(Value(), CultureInfo.InvariantCulture));
                    break;
                default:
                    // Names are matched exactly, so --DB ends here, and so does a stray word that
                    // no option consumed.
                    throw new ArgumentException($"Unknown option {name}; see --help.");
            }
        }
        // The lookup gives null for a variable that is not set, and that null is stored as it is.
        options.Smtp.Password = environment(passwordVariable);
        options.RealtimeTokenKey = environment("QUORREL_REALTIME_TOKEN_KEY");
        options.FacebookAppId = environment("QUORREL_FACEBOOK_APP_ID");
        options.FacebookAppSecret = environment("QUORREL_FACEBOOK_APP_SECRET");
        // Hands over the lookup itself, so the credentials' own variable names stay out of this
        // class.
        options.Payments.Environment = Payments.MobileMoneyCredentials.FromEnvironment(environment);
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" are refused. A number
    /// too large for an int, such as 2147483648, fails in TryParse and gets the same message
    /// instead of an OverflowException.
    /// </summary>
    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0
            ? number
            : throw new ArgumentException($"{name} takes a whole number above 0, not {value}.");
}
