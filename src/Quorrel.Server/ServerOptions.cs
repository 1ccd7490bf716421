using Quorrel.Server.Mail;
using Quorrel.Server.Storage;

namespace Quorrel.Server;

/// <summary>Everything a host decides when it starts the server (the program, the game, tests).</summary>
public sealed class ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Addresses to listen on; port 0 picks a free port (see <see cref="RunningServer.BaseAddress"/>).</summary>
    public IList<string> Urls { get; set; } = [DefaultUrl];

    /// <summary>Where the server keeps its SQLite file, signing key and outbox.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory;

    /// <summary>A SQLite file path or connection string, or a PostgreSQL connection string; empty: a SQLite file in <see cref="DataDirectory"/>.</summary>
    public string? Database { get; set; }

    public DatabaseProvider DatabaseProvider { get; set; } = DatabaseProvider.Auto;

    /// <summary>The catalogue of tables, cues and chat packs; empty: <c>content/catalogue.json</c> beside the program.</summary>
    public string? CataloguePath { get; set; }

    /// <summary>Outgoing mail; without a host, mails are written to <c>outbox/</c> in the data directory.</summary>
    public SmtpSettings Smtp { get; set; } = new();

    /// <summary>The address players reach the server at, for links in mails; empty: the first listening address.</summary>
    public string? PublicBaseUrl { get; set; }

    /// <summary>More host names the server is reached at (besides loopback, the public address and the listening addresses).</summary>
    public IList<string> AllowedHosts { get; set; } = [];

    /// <summary>Reverse proxies whose X-Forwarded-For names the client's address; none by default, so the header is ignored.</summary>
    public IList<string> TrustedProxies { get; set; } = [];

    /// <summary>Key for the realtime tokens, base64 (at least 32 bytes); empty: a key kept in the data directory.</summary>
    public string? RealtimeTokenKey { get; set; }

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeSpan RealtimeTokenLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeSpan RecoveryLinkLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>PBKDF2-SHA256 rounds for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 210_000;

    /// <summary>The mobile-money provider and account; by default the sandbox inside the server.</summary>
    public Payments.PaymentOptions Payments { get; set; } = new();

    /// <summary>
    /// A real social network's app id and secret; when both are set, social logins are checked with that
    /// network's token check instead of the server's own stand-in network.
    /// </summary>
    public string? FacebookAppId { get; set; }
    public string? FacebookAppSecret { get; set; }

    /// <summary>The real network's Graph address, for its token check.</summary>
    public string FacebookGraphUrl { get; set; } = "https://graph.facebook.com/";

    /// <summary>
    /// The game's client id at the server's own social network: the one application it signs people in to,
    /// and the audience every access token it issues names.
    /// </summary>
    public string SocialClientId { get; set; } = "quorrel-desktop";

    public BackendLimits Limits { get; set; } = new();
    public RateLimits RateLimits { get; set; } = new();

    /// <summary>How many connections the server takes in: per address, per account, in all.</summary>
    public Connections.ConnectionLimits Connections { get; set; } = new();

    /// <summary>The realtime rooms and chat: keep-alive, limits, clustering.</summary>
    public Realtime.RealtimeOptions Realtime { get; set; } = new();

    /// <summary>How long finished matches' shot logs (their replays) are kept.</summary>
    public Replays.ReplayOptions Replays { get; set; } = new();

    /// <summary>The clock of every expiry and daily limit; tests replace it.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Replaces the default console logging (for example to silence it in a game or a test).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>How long the program's stop (on Ctrl+C or SIGTERM) may take before the process ends anyway.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quorrel", "Server");
}

/// <summary>Sizes the backend accepts; the README lists them.</summary>
public sealed class BackendLimits
{
    /// <summary>Largest request body.</summary>
    public int MaxRequestBodyBytes { get; set; } = 128 * 1024;

    public int MaxKeyLength { get; set; } = 64;

    /// <summary>Largest record value, in UTF-8 bytes.</summary>
    public int MaxValueBytes { get; set; } = 10_000;

    /// <summary>Most keys one UpdateUserData may write and remove together.</summary>
    public int MaxKeysPerUpdate { get; set; } = 10;

    /// <summary>Most keys one GetUserData may ask for.</summary>
    public int MaxKeysPerRead { get; set; } = 100;

    /// <summary>Most records one player may hold.</summary>
    public int MaxRecordsPerPlayer { get; set; } = 100;

    /// <summary>Most UTF-8 bytes of keys and values one player may hold.</summary>
    public int MaxBytesPerPlayer { get; set; } = 100_000;

    /// <summary>Largest cloud-function result sent back; a larger one is flagged too large.</summary>
    public int MaxFunctionResultBytes { get; set; } = 64 * 1024;

    public int MaxFriends { get; set; } = 1000;

    /// <summary>
    /// Most people of the stand-in social network created from one address (IPv4, or IPv6 /64): a cap one
    /// address cannot fill for everyone.
    /// </summary>
    public int MaxSocialPeoplePerAddress { get; set; } = 100;
}

/// <summary>
/// Requests allowed in each window: per client address (an IPv4 address or an IPv6 /64) for the calls
/// without a session, failed logins per address and per account (<see cref="Backend.FailedLogins"/>),
/// recovery mails per inbox whatever the address, and per player for the calls of a logged-in player.
/// </summary>
public sealed class RateLimits
{
    public int LoginsPerMinute { get; set; } = 60;
    public int RegistrationsPerHour { get; set; } = 20;
    public int RecoveryMailsPerHour { get; set; } = 10;

    /// <summary>Failed logins from one address, on any accounts, within 15 minutes; beyond, the address is refused.</summary>
    public int FailedLoginsPerAddress { get; set; } = 30;

    /// <summary>Failed logins from one address on one account within 15 minutes.</summary>
    public int FailedLoginsPerAccountAndAddress { get; set; } = 5;

    /// <summary>
    /// Failed logins on one account from all addresses within an hour; beyond, only addresses that have
    /// not failed on it in that hour may still try it.
    /// </summary>
    public int FailedLoginsPerAccount { get; set; } = 20;

    /// <summary>People created on the stand-in social network's page from one address.</summary>
    public int SocialSignUpsPerHour { get; set; } = 10;

    /// <summary>Recovery mails to one address, asked from any address.</summary>
    public int RecoveryMailsPerAddressPerHour { get; set; } = 3;

    /// <summary>Calls of one logged-in player, from all their logins.</summary>
    public int CallsPerPlayerPerMinute { get; set; } = 600;

    /// <summary>Phone number changes one player may try, right password or wrong: each tries a password.</summary>
    public int PhoneChangesPerPlayerPerHour { get; set; } = 5;
}
