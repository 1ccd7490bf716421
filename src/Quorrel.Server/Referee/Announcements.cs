using System.Numerics;
using Quorrel.Contracts.Realtime;

namespace Quorrel.Server.Referee;

/// <summary>One event the shooter's game announces after a shot, with the content the verdict gives it (null: any content of its kind).</summary>
internal sealed record Announcement(byte Code, object? Content)
{
    public bool Delivered { get; set; }

    public bool Matches(object? content) => Content is null || Equals(Content, content);
}

/// <summary>
/// What the shooter's game tells the watcher once the watcher's replay rests, as the verdict has it and in the
/// game's order: the break played (unless the match is over), the group the watcher gets, the win or loss, the
/// foul's text, and the turn (kept or passed). An announcement that says otherwise is refused; one that comes
/// early brings the ones before it along (the server sends them), and whatever the shooter leaves out the server
/// sends when the shooter is silent too long. So the watcher always hears the verdict's story, in order.
/// </summary>
internal sealed class Announcements
{
    private readonly List<Announcement> _expected = new();

    public Announcements(ShotVerdict verdict)
    {
        if (!verdict.MatchOver) _expected.Add(new Announcement(RoomEvents.BreakDone, null));
        // 21 tells the receiver its own group: the watcher gets the other one.
        if (verdict.GroupTaken != VerdictGroupTaken.None) _expected.Add(new Announcement(RoomEvents.GroupsAssigned, verdict.GroupTaken == VerdictGroupTaken.Stripes));
        if (verdict.MatchOver) _expected.Add(new Announcement(verdict.Result == VerdictResult.ShooterWon ? RoomEvents.ShooterWon : RoomEvents.ShooterLost, null));
        else if (verdict.Foul)
        {
            if (verdict.FoulText.Length > 0) _expected.Add(new Announcement(RoomEvents.FaultMessage, verdict.FoulText));
            _expected.Add(new Announcement(RoomEvents.TurnToWatcher, null));
        }
        else _expected.Add(new Announcement(RoomEvents.TurnStays, null));
    }

    /// <summary>Every announcement has reached the watcher.</summary>
    public bool Complete => _expected.TrueForAll(a => a.Delivered);

    public static bool IsAnnouncement(byte code) => code is RoomEvents.BreakDone or RoomEvents.GroupsAssigned or RoomEvents.ShooterWon
        or RoomEvents.ShooterLost or RoomEvents.FaultMessage or RoomEvents.TurnToWatcher or RoomEvents.TurnStays;

    /// <summary>
    /// The shooter announces <paramref name="code"/> with <paramref name="content"/>: null when it agrees with the
    /// verdict and was not said yet (it is then marked delivered, with the ones before it), otherwise the refusal.
    /// </summary>
    public string? Take(byte code, object? content, out IReadOnlyList<Announcement> before)
    {
        before = [];
        var index = _expected.FindIndex(a => a.Code == code);
        if (index < 0 || !_expected[index].Matches(content)) return RoomEventRefusals.DisagreesWithVerdict;
        if (_expected[index].Delivered) return RoomEventRefusals.AlreadyAnnounced;
        before = Undelivered(index);
        foreach (var earlier in before) earlier.Delivered = true;
        _expected[index].Delivered = true;
        return null;
    }

    /// <summary>What has not reached the watcher yet, in order; all of it counts as delivered from now on.</summary>
    public IReadOnlyList<Announcement> TakeRest()
    {
        var rest = Undelivered(_expected.Count);
        foreach (var a in rest) a.Delivered = true;
        return rest;
    }

    private List<Announcement> Undelivered(int upTo) => _expected.Take(upTo).Where(a => !a.Delivered).ToList();

    /// <summary>The content the server sends for an announcement it makes itself; <paramref name="cueBall"/> is where the next turn's cue is.</summary>
    public static object? ContentFor(Announcement a, Vector2 cueBall) => a.Code switch
    {
        RoomEvents.BreakDone => 1,
        RoomEvents.TurnToWatcher or RoomEvents.TurnStays => new Vector3(cueBall, 0),
        _ => a.Content,
    };
}
