namespace Quorrel.Server.Referee;

/// <summary>
/// The referee's clock: how long a turn lasts and how long the server waits for a game's part of a shot before
/// it acts for it. The server's README lists them.
/// </summary>
public sealed class RefereeOptions
{
    /// <summary>A turn's time before the mover's cue adds its own seconds (the games' clock).</summary>
    public TimeSpan TurnTime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Added to every turn on the server: the games' clocks start when the turn reaches them, a network trip later.</summary>
    public TimeSpan TurnGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How far the watcher's replay runs behind the shot: 20 snapshots of 16 steps of 1/200 s.</summary>
    public TimeSpan ReplayLead { get; set; } = TimeSpan.FromSeconds(1.6);

    /// <summary>Waited beyond the shot and the replay's lead for the watcher's report that its replay rests; then the server reports for it.</summary>
    public TimeSpan ReplayGrace { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Waited after the report reached the shooter for its announcements; then the server sends the watcher what the verdict implies.</summary>
    public TimeSpan AnnouncementGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long, in all, one player's pauses may hold the other player's turn clock in a match.</summary>
    public TimeSpan PauseAllowance { get; set; } = TimeSpan.FromSeconds(90);

    /// <summary>How often the server looks for turns and shots whose time is up.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMilliseconds(250);
}
