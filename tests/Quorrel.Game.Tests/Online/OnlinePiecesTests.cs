/*
 * Checks the fixed rules that online play rests on, each as a direct call with plain inputs and no
 * game running. The content table pairs room event codes with values that must pass or be refused.
 * The cue text, the coin texts and the prize are compared with worked figures, so changing a
 * format or a rounding rule breaks a row here. The message list is built from the real string
 * tables, so rewording a message breaks nothing.
 */
using System.Numerics;
using Quorrel.Game.Accounts;
using Quorrel.Contracts.Realtime;
using Quorrel.Game.Online;
using Quorrel.Game.Result;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Online;

/// <summary>The small rules of the online match: content kinds, the ready text, the counting formats, the prize and the message list.</summary>
public sealed class OnlinePiecesTests
{
    /// <summary>
    /// Near misses pin each rule: 48 vectors pass and 47 do not, and the number 1 does not stand in
    /// for true. Null suits ReplaySettled but not RematchRequest, and a code without a rule, such
    /// as 23, passes with whatever it carries.
    /// </summary>
    public static TheoryData<byte, object?, bool> Contents => new()
    {
        { RoomEventCode.BallSnapshot, new Vector3[48], true },
        { RoomEventCode.BallSnapshot, new Vector3[47], false },
        { RoomEventCode.BallSnapshot, "48 vectors", false },
        { RoomEventCode.RackPositions, new Vector3[15], true },
        { RoomEventCode.RackPositions, new Vector3[16], false },
        { RoomEventCode.CueRotation, Quaternion.Identity, true },
        { RoomEventCode.CueRotation, Vector3.One, false },
        { RoomEventCode.GroupsAssigned, true, true },
        { RoomEventCode.GroupsAssigned, 1, false },
        { RoomEventCode.FaultMessage, StaticStrings.potedCueBall, true },
        { RoomEventCode.ReadyWithCue, 3, false },
        { RoomEventCode.ReplaySettled, null, true },
        { RoomEventCode.RematchRequest, null, false },
        { RoomEventCode.ShotImpulse, new Vector3[2], true },
        { RoomEventCode.ShotImpulse, new Vector3[3], false },
        { 23, "a code nobody handles", true },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void An_event_is_passed_on_only_with_the_kind_of_content_its_code_carries(byte code, object? content, bool fits) =>
        Assert.Equal(fits, RoomEvents.Fits(code, content));

    [Theory]
    [InlineData("3-10", 3, 10)]
    [InlineData("0-0", 0, 0)]
    public void The_ready_text_carries_the_cue_and_its_time(string text, int index, int time) =>
        Assert.Equal((index, time), PlayFabManager.ParseCue(text));

    /// <summary>
    /// Null, not an exception or a partly read pair, is the answer to a missing separator, a
    /// missing time, a leading minus or letters.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("3-")]
    [InlineData("-3-4")]
    [InlineData("a-b")]
    public void A_malformed_ready_text_is_no_cue(string text) => Assert.Null(PlayFabManager.ParseCue(text));

    /// <summary>
    /// The unit comes from the full stake, not from what is left of it: 0 of 1000 reads "0.0k", and
    /// 500000 of 1000000 reads "0.5M" rather than 500k. The 1250 row gives 1.25, which must round
    /// up to "1.3k".
    /// </summary>
    [Theory]
    [InlineData(75, 25, "25", 100, "100")]
    [InlineData(1000, 0, "0.0k", 2000, "2.0k")]
    [InlineData(1000000, 500000, "0.5M", 1000000, "1.0M")]
    [InlineData(2500, 1250, "1.3k", 2500, "2.5k")]
    public void The_counting_stakes_keep_their_starting_unit_and_the_pot_grows_in_its_own(int stake, int current, string stakeText, int pot, string potText)
    {
        Assert.Equal(stakeText, ShortCoinFormat.CountingStake(current, stake));
        Assert.Equal(potText, ShortCoinFormat.CountingPot(pot));
    }

    /// <summary>
    /// 1500000 is a whole number of thousands yet still false, because in millions it needs its
    /// decimal: 1.5.
    /// </summary>
    [Theory]
    [InlineData(2000, true)]
    [InlineData(2500, false)]
    [InlineData(3000000, true)]
    [InlineData(1500000, false)]
    [InlineData(100, false)]
    public void The_final_pot_drops_its_decimal_on_whole_thousands_or_millions(int pot, bool whole) =>
        Assert.Equal(whole, ShortCoinFormat.IsWholeThousandsOrMillions(pot));

    /// <summary>
    /// 333 × 1.6 is 532.8 and pays 532, so the fraction is dropped, not rounded.
    /// </summary>
    [Theory]
    [InlineData(1000, 1600)]
    [InlineData(333, 532)]
    [InlineData(15, 24)]
    [InlineData(50, 80)]
    public void The_prize_is_one_point_six_times_the_stake_truncated(int stake, int prize) =>
        Assert.Equal(prize, WinnerControllerScript.PrizeFor(stake));

    [Fact]
    public void The_message_list_holds_the_free_messages_then_each_owned_pack_in_order()
    {
        // Pack numbers are stored in quotes; 0 and 2 are owned here, so pack 1 must be skipped.
        var list = WinnerControllerScript.QuickMessages("'0';'2'").ToList();
        var expected = StaticStrings.chatMessages.Concat(StaticStrings.chatMessagesExtended[0]).Concat(StaticStrings.chatMessagesExtended[2]).ToList();
        Assert.Equal(expected, list);
        // "'10'" contains the digits 1 and 0 but must unlock neither pack, so the quotes have to
        // count in the match.
        Assert.Equal(StaticStrings.chatMessages, WinnerControllerScript.QuickMessages("'10'"));
    }
}
