using System.Globalization;

namespace Quorrel.Game.Friends;

/// <summary>
/// The private chat texts of an invitation: a tag and its pieces, separated by semicolons. The invitation
/// itself carries the room, the inviter's name, the stake and the table; the four answers carry the room and
/// the sender's name.
/// </summary>
public sealed record InvitationMessage(string Tag, string RoomName, string SenderName, int Stake = 0, int Table = 0)
{
    public const string Send = "INVITE_SEND";
    public const string Accept = "INVITE_ACCEPT";
    public const string Reject = "INVITE_REJECT";
    public const string Start = "INVITE_START";
    public const string Stop = "INVITE_STOP";

    /// <summary>The longest text the chat service carries; anything longer never came from a game.</summary>
    public const int MaxLength = 500;

    /// <summary>Tags in the order a received text is tested for them: the first one it contains decides.</summary>
    private static readonly string[] TagsInOrder = [Send, Accept, Reject, Start, Stop];

    /// <summary>The invitation text; <paramref name="stakeAndTable"/> is the stake and the table number joined by a semicolon.</summary>
    public static string Invitation(string roomName, string inviterName, string stakeAndTable) =>
        Send + ";" + roomName + ";" + inviterName + ";" + stakeAndTable;

    public static string Answer(string tag, string roomName, string senderName) => tag + ";" + roomName + ";" + senderName;

    public static string StakeAndTable(int stake, int table) =>
        stake.ToString(CultureInfo.InvariantCulture) + ";" + table.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a received text, or says why it is not an invitation message: too long, no known tag, a missing
    /// piece, or a stake or table that is not a whole number. A name with semicolons shifts the later pieces,
    /// which then fail the number test rather than produce a wrong table.
    /// </summary>
    public static InvitationMessage? Parse(string text, out string? problem)
    {
        problem = null;
        if (text.Length > MaxLength)
        {
            problem = $"longer than {MaxLength} characters";
            return null;
        }
        var tag = TagsInOrder.FirstOrDefault(t => text.Contains(t, StringComparison.Ordinal));
        if (tag is null)
        {
            problem = "no invitation tag";
            return null;
        }
        var pieces = text.Split(';');
        var needed = tag == Send ? 5 : 3;
        if (pieces.Length < needed || pieces[1].Length == 0)
        {
            problem = $"{tag} needs {needed} pieces";
            return null;
        }
        if (tag != Send) return new InvitationMessage(tag, pieces[1], pieces[2]);
        if (!int.TryParse(pieces[3], NumberStyles.None, CultureInfo.InvariantCulture, out var stake)
            || !int.TryParse(pieces[4], NumberStyles.None, CultureInfo.InvariantCulture, out var table))
        {
            problem = $"{tag} has a stake or table that is not a number";
            return null;
        }
        return new InvitationMessage(tag, pieces[1], pieces[2], stake, table);
    }
}
