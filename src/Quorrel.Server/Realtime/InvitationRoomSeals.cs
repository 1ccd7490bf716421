using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Accounts;

namespace Quorrel.Server.Realtime;

/// <summary>
/// Makes the private room of an invitation for its two players (<see cref="InvitationRooms"/>) and tells the
/// rooms who may enter one. The seal is keyed with the realtime key, which every server of a cluster shares,
/// so a room made by one server's backend is kept by any server's rooms, with nothing stored.
/// </summary>
public sealed class InvitationRoomSeals(SigningKeys keys)
{
    private const int NonceBytes = 16;
    private const int SealBytes = 16;

    /// <summary>A new room name for an invitation from <paramref name="inviter"/> to <paramref name="friend"/>.</summary>
    public string Issue(string inviter, string friend)
    {
        var nonce = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(NonceBytes));
        var body = InvitationRooms.Prefix + inviter + "." + friend + "." + nonce;
        return body + "." + Seal(body);
    }

    /// <summary>
    /// Null for a name that is not an invitation's room (anyone may make or enter such rooms); otherwise whether
    /// <paramref name="userId"/> is one of the two players a well-sealed name was made for.
    /// </summary>
    public bool? Admits(string room, string userId)
    {
        if (!InvitationRooms.IsInvitationRoom(room)) return null;
        if (!InvitationRooms.TryRead(room, out var inviter, out var friend)) return false;
        var cut = room.LastIndexOf('.');
        var body = room[..cut];
        var seal = Encoding.ASCII.GetBytes(room[(cut + 1)..]);
        if (!CryptographicOperations.FixedTimeEquals(seal, Encoding.ASCII.GetBytes(Seal(body)))) return false;
        return userId == inviter || userId == friend;
    }

    private string Seal(string body) =>
        Base64Url.EncodeToString(HMACSHA256.HashData(keys.InvitationRooms, Encoding.UTF8.GetBytes(body)).AsSpan(0, SealBytes));
}
