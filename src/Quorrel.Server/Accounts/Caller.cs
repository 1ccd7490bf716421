namespace Quorrel.Server.Accounts;

/// <summary>The player a session ticket or entity token belongs to, and the login that issued it.</summary>
public sealed record Caller(string PlayerId, string EntityId, string? SessionId = null);
