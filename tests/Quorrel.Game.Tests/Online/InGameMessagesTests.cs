/*
 * Plays one online match as far as both chat buttons, sends two quick messages from A and follows
 * the bubbles on both screens. The first message goes through the chat list by clicks, the second
 * straight through sendMessage, with timed runs after each to measure how long a bubble stays.
 */
using Quorrel.Game.Result;

namespace Quorrel.Game.Tests.Online;

/// <summary>Quick messages during an online match: the chat button's list, both bubbles and their 6 s on screen.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class InGameMessagesTests
{
    [Fact]
    public async Task A_message_chosen_from_the_chat_list_shows_in_both_bubbles_and_each_hides_six_seconds_after_its_last_message()
    {
        await using var games = await TwoGames.StartAsync();
        await games.BothToGameAsync(table: 1, coins: 1000);
        var (a, b) = (games.A, games.B);
        games.Until(() => a.Shows("ChatButton") && b.Shows("ChatButton"), "the chat button in both online games");

        a.ClickInWorld("ChatButton");
        a.Frames();
        Assert.True(a.Shows("ChatMessagesObject"));
        Assert.True(a.Shows("Message Good Luck"));
        a.ClickInWorld("Message Good Luck");
        a.Frames();
        Assert.False(a.Shows("ChatMessagesObject"));
        Assert.True(a.Shows("MyMessageBubble"));
        Assert.Equal("Good Luck", a.WorldTextOf("MyMessageBubble"));
        games.Until(() => b.Shows("OpponentMessageBubble") && b.WorldTextOf("OpponentMessageBubble") == "Good Luck", "the message in B's bubble");
        // A received message must not land in the bubble for the player's own.
        Assert.False(b.Shows("MyMessageBubble"));

        // A second message 4 s later restarts the wait on both sides.
        games.Run(4);
        a.Do(() => a.World.FindObjectOfType<WinnerControllerScript>()!.sendMessage("Nice shot"));
        games.Until(() => b.WorldTextOf("OpponentMessageBubble") == "Nice shot", "the second message");
        games.Run(4);
        // At least 8 s after the first message but about 4 s after the second: without the restart
        // both bubbles would be gone.
        Assert.True(a.Shows("MyMessageBubble") && b.Shows("OpponentMessageBubble"));
        games.Run(2.5);
        // Now 6.5 s or more after the second message, past its 6 s.
        Assert.False(a.Shows("MyMessageBubble"));
        Assert.False(b.Shows("OpponentMessageBubble"));
    }
}
