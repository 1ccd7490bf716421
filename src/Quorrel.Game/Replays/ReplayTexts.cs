using System.Globalization;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Game.Replays;

/// <summary>What the replay screen says about the match and the shot it shows.</summary>
public static class ReplayTexts
{
    public const string CopyId = "Copy id";
    public const string Copied = "Id copied";

    public const string MismatchTitle = "This shot's replay does not match the server's record";

    public static string Heading(ReplayReel reel) =>
        $"{reel.NameOf(reel.Breaker)} vs {reel.NameOf(OtherOf(reel))} · Table {reel.Match.Table.ToString(CultureInfo.InvariantCulture)} · " +
        reel.Match.EndedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) +
        " · kept until " + reel.Match.KeptUntil.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>"Shot 3 of 12 · Ava Marlowe", the rack as "The rack", and how many shots did not replay to their verdict.</summary>
    public static string Position(ReplayCursor cursor)
    {
        var shot = cursor.Current;
        var strokes = cursor.Reel.Shots.Count - 1;
        var where = shot.Verdict.Kind == VerdictKind.Rack
            ? "The rack"
            : $"Shot {cursor.Shot.ToString(CultureInfo.InvariantCulture)} of {strokes.ToString(CultureInfo.InvariantCulture)} · {cursor.Reel.NameOf(shot.Verdict.Shooter)}" + Group(shot);
        var mismatches = cursor.Reel.Mismatches;
        return mismatches == 0 ? where : where + $" · {mismatches.ToString(CultureInfo.InvariantCulture)} {(mismatches == 1 ? "shot differs" : "shots differ")} from the server's record";
    }

    /// <summary>What the shot did once its balls rest (before that, only that it rolls).</summary>
    public static string Outcome(ReplayCursor cursor)
    {
        var reel = cursor.Reel;
        var verdict = cursor.Current.Verdict;
        var shooter = reel.NameOf(verdict.Shooter);
        if (verdict.Kind == VerdictKind.Rack) return $"{shooter} breaks.";
        if (verdict.Kind == VerdictKind.TimeOut) return $"{shooter} ran out of time: {reel.NameOf(verdict.NextPlayer)} plays.";
        if (!cursor.Rested) return "";
        return verdict.Result switch
        {
            VerdictResult.ShooterWon => $"{shooter} wins the match.",
            VerdictResult.ShooterLost => $"{shooter} loses the match" + (verdict.FoulText.Length > 0 ? ": " + Named(verdict.FoulText, shooter) + "." : "."),
            _ when verdict.Foul => (verdict.FoulText.Length > 0 ? "Foul: " + Named(verdict.FoulText, shooter) + ". " : "") +
                $"{reel.NameOf(verdict.NextPlayer)} plays{(verdict.CueBallInHand ? " with the cue ball in hand" : "")}.",
            _ => $"{shooter} plays on.",
        };
    }

    /// <summary>The shooter's group as the shot starts: " on solids", " on stripes", or nothing on an open table.</summary>
    private static string Group(ReplayShot shot) =>
        shot.Table is { GroupsAssigned: true } table ? table.ShooterHasSolids ? " on solids" : " on stripes" : "";

    public static string Speed(float speed) => speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";

    /// <summary>A foul text names the shooter "You": the replay puts the name there.</summary>
    private static string Named(string foul, string shooter) =>
        foul.StartsWith("You ", StringComparison.Ordinal) ? shooter + foul[3..] : foul;

    private static int OtherOf(ReplayReel reel) =>
        reel.Shots.Select(s => s.Verdict.Shooter).Concat(reel.Shots.Select(s => s.Verdict.NextPlayer))
            .FirstOrDefault(a => a != 0 && a != reel.Breaker, reel.Breaker + 1);
}
