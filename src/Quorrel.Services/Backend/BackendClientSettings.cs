namespace Quorrel.Services.Backend;

/// <summary>Where the backend is and how long a call may take.</summary>
public sealed class BackendClientSettings
{
    /// <summary>The server's base address, from the game's server setting (for example the embedded server's).</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>The title id sent with logins, registration and recovery; the server accepts any.</summary>
    public string? TitleId { get; init; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
}
