namespace Quorrel.Server.Accounts;

/// <summary>The player a session ticket or entity token belongs to.</summary>
public sealed record Caller(string PlayerId, string EntityId);
