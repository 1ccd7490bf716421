/*
 * Pins down the text form of invitation messages: pieces joined by semicolons, the tag first, then
 * room and name, with stake and table added for an invitation. Parse answers a message, or null
 * together with a description of the problem, and both outcomes are checked without a server.
 */
using Quorrel.Game.Friends;

namespace Quorrel.Game.Tests.Social;

public sealed class InvitationMessageTests
{
    [Fact]
    public void The_invitation_carries_the_room_the_inviters_name_the_stake_and_the_table()
    {
        Assert.Equal("INVITE_SEND;BA;Ann;500;4", InvitationMessage.Invitation("BA", "Ann", InvitationMessage.StakeAndTable(500, 4)));
    }

    /// <summary>
    /// A null room marks a text that must fail. "INVITE_REJECT;BA;INVITE_SEND" is taken for an
    /// INVITE_SEND, which needs five pieces and has three, so the problem names that tag.
    /// </summary>
    [Theory]
    [InlineData("INVITE_SEND;BA;Ann;500;4", "INVITE_SEND", "BA", "Ann", 500, 4)]
    [InlineData("INVITE_ACCEPT;BA;Bo", "INVITE_ACCEPT", "BA", "Bo", 0, 0)]
    [InlineData("INVITE_STOP;BA;Bo;extra", "INVITE_STOP", "BA", "Bo", 0, 0)]
    // The first tag found in the order of the grammar decides, wherever it stands.
    [InlineData("INVITE_REJECT;BA;INVITE_SEND", "INVITE_SEND", null, null, 0, 0)]
    [InlineData("INVITE_START;BA;INVITE_ACCEPT", "INVITE_ACCEPT", "BA", "INVITE_ACCEPT", 0, 0)]
    public void Well_formed_texts_are_read_by_position(string text, string tag, string? room, string? name, int stake, int table)
    {
        var message = InvitationMessage.Parse(text, out var problem);
        if (room is null)
        {
            Assert.Null(message);
            Assert.Contains(tag, problem);
            return;
        }
        Assert.Equal(new InvitationMessage(tag, room, name!, stake, table), message);
    }

    /// <summary>
    /// Tags are case-sensitive, and numbers must be plain digits that fit an int: -5, 4.0 and
    /// 99999999999 all fail.
    /// </summary>
    [Theory]
    [InlineData("", "no invitation tag")]
    [InlineData("invite_send;BA;Ann;500;4", "no invitation tag")]
    [InlineData("INVITE_SEND;BA;Ann;500", "pieces")]
    [InlineData("INVITE_SEND;BA;Ann;-5;4", "not a number")]
    [InlineData("INVITE_SEND;BA;Ann;500;4.0", "not a number")]
    [InlineData("INVITE_SEND;BA;Ann;99999999999;4", "not a number")]
    [InlineData("INVITE_ACCEPT;BA", "pieces")]
    public void Malformed_texts_say_what_is_wrong(string text, string problemPart)
    {
        Assert.Null(InvitationMessage.Parse(text, out var problem));
        Assert.Contains(problemPart, problem);
        // The padding alone has the maximum length, so with the tag and room in front the text is
        // over the limit.
        Assert.Null(InvitationMessage.Parse("INVITE_ACCEPT;BA;" + new string('n', InvitationMessage.MaxLength), out var tooLong));
        Assert.Contains("longer", tooLong);
    }
}
