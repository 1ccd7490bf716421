/*
 * Drives two games to the pre-match screen, lets B act and reads what A's screen makes of it. Both
 * tests open alike: both seats go to the menu, make the same choice and wait until they are
 * paired. One then pauses and resumes B and expects the match to start; the other has B back out
 * and expects A to return to the menu.
 */
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Online;

/// <summary>The pre-match screen between two games: the opponent pausing and coming back, and the opponent going away.</summary>
[Collection(TwoGamesCollection.Name)]
public sealed class PreMatchTests
{
    [Fact]
    public async Task The_opponents_pause_shows_the_waiting_count_down_and_its_return_hides_it()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        await games.BothChooseAsync(1, 1);
        var (a, b) = (games.A, games.B);
        // B must know its opponent and A's room must count two before B acts, or the pause would
        // fall into the search instead of the pre-match screen.
        games.Until(() => b.Read(() => b.Gm.nameOpponent) is not null && a.Rooms.CurrentRoom?.PlayerCount == 2, "the pair");

        b.Do(() => b.World.SetPaused(true));
        games.Until(() => a.Shows("MessageBubble"), "the waiting bubble");
        Assert.Equal(StaticStrings.WaitingForOpponentWithTimeout, a.TextOf("MessageBubbleText"));
        // The extra 0.05 s carries the clock past the second tick, so the text is not read right
        // on the edge of a change.
        a.Do(() => a.Host.Run(2.05));
        Assert.Equal(StaticStrings.waitingForOpponent + " 44", a.TextOf("MessageBubbleText"));

        b.Do(() => b.World.SetPaused(false));
        games.Until(() => !a.Shows("MessageBubble"), "the bubble hidden on the resume");
        games.Until(() => a.TextOf("MatchPlayerTitle") == Menu.ControlAvatars.FoundTitle, "the title naming what the screen shows");
        games.Until(() => a.InScene("GameScene") && b.InScene("GameScene"), "the match after all");
    }

    [Fact]
    public async Task An_opponent_who_leaves_before_the_start_ends_the_pre_match_screen_without_a_game()
    {
        await using var games = await TwoGames.StartAsync();
        games.BothToMenu();
        await games.BothChooseAsync(1, 1);
        var (a, b) = (games.A, games.B);
        games.Until(() => b.Read(() => b.Gm.nameOpponent) is not null && a.Rooms.CurrentRoom?.PlayerCount == 2, "the pair");

        b.Click("BackButtonMatchPlayers");
        games.Until(() => a.Shows("CantPlayNowOppo"), "the notice that the opponent cannot play");
        Assert.Equal(Menu.ControlAvatars.CancelledTitle, a.TextOf("MatchPlayerTitle"));
        games.Until(() => !a.Rooms.InRoom, "A leaving the room");
        // The cancelled screen stays up for a while after A has left the room, so the clock has to
        // run on before it is expected to be gone.
        a.Do(() => a.Host.Run(5.1));
        Assert.False(a.Shows("MatchPlayerCanvas"));
        Assert.Equal("Menu", a.World.Scenes.ActiveScene);
        // No stake was taken for a match that never began.
        Assert.Equal(1000, a.Read(() => a.Gm.coinsCount));
    }
}
