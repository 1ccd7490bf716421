namespace Quorrel.Contracts.Realtime;

/// <summary>
/// The private room of an invitation, whose name the server makes for exactly its two players:
/// "invite.INVITER.FRIEND.NONCE.SEAL", where the nonce is random and the seal is the server's keyed hash of
/// the rest. Nobody can guess the name, and the rooms admit only the two players it names. A game reads who
/// the name is for (<see cref="TryRead"/>) without checking the seal, which only the server can.
/// </summary>
public static class InvitationRooms
{
    public const string Prefix = "invite.";

    /// <summary>Whether <paramref name="name"/> is written as an invitation's room; the players it names, when it is.</summary>
    public static bool TryRead(string? name, out string inviter, out string friend)
    {
        inviter = friend = "";
        if (name is null || !name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var pieces = name[Prefix.Length..].Split('.');
        if (pieces.Length != 4 || pieces.Any(p => p.Length == 0)) return false;
        (inviter, friend) = (pieces[0], pieces[1]);
        return true;
    }

    /// <summary>Whether the name is written as an invitation's room: such a name is the server's alone to make.</summary>
    public static bool IsInvitationRoom(string? name) => name?.StartsWith(Prefix, StringComparison.Ordinal) == true;
}
