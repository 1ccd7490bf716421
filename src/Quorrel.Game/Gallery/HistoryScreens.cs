/*
 * Shows the menu's history screen by opening the sample menu and handing the screen fixed rows
 * directly, in place of an answer from the server.
 */
using Quorrel.Game.Menu;
using Quorrel.Game.Online;

namespace Quorrel.Game.Gallery;

/// <summary>The menu's history screen with a sample player's last matches.</summary>
public static class HistoryScreens
{
    /// <summary>
    /// The rows' times are offsets from this fixed moment, newest first: M5 falls a day and five
    /// hours earlier, on 2 January at 13:42 UTC.
    /// </summary>
    private static readonly DateTime LastMatch = new(2027, 1, 3, 18, 42, 0, DateTimeKind.Utc);

    private static readonly HistoryEntry[] SampleMatches =
    [
        new("M1", 3, "P1", "Nadia Okafor", true, MatchOutcome.Decided, 150, 14, LastMatch, "R1"),
        new("M2", 3, "P2", "Tomás Reyes", false, MatchOutcome.Decided, -250, -11, LastMatch.AddMinutes(-26), "R2"),
        new("M3", 5, "P3", "Lena Hartmann", true, MatchOutcome.Left, 600, 9, LastMatch.AddHours(-3), "R3"),
        new("M4", 1, "P4", "Kofi Mensah", true, MatchOutcome.Decided, 30, 21, LastMatch.AddDays(-1), "R4"),
        new("M5", 7, "P5", null, false, MatchOutcome.TimedOut, -2500, -18, LastMatch.AddDays(-1).AddHours(-5), "R5"),
        new("M6", 2, "P6", "Ava Marlowe", false, MatchOutcome.Decided, -100, -6, LastMatch.AddDays(-4), "R6"),
        new("M7", 4, "P7", "Samir Haddad", true, MatchOutcome.Decided, 300, 12, LastMatch.AddDays(-6), "R7"),
    ];

    public static void History(GalleryStage stage)
    {
        FrontDoorScreens.OpenMenu(stage);
        // The search includes inactive objects because the screen may still be hidden while the
        // main menu shows; the two SetActive calls below then swap them.
        var screen = stage.World.FindObjectOfType<MatchHistoryScreen>(includeInactive: true)!;
        screen.screen!.SetActive(true);
        screen.mainMenu!.SetActive(false);
        screen.Show(SampleMatches);
        stage.Frames(10);
    }
}
