namespace Quorrel.Server.Replays;

/// <summary>How long the server keeps a finished match's shot log, which its replay is played from.</summary>
public sealed class ReplayOptions
{
    /// <summary>From the end of the match; then the sweep deletes the log (the match record stays, and its replay says it is gone).</summary>
    public TimeSpan Retention { get; set; } = TimeSpan.FromDays(90);

    /// <summary>
    /// The uncompressed bytes of rows one page of a replay holds at most (a row past it starts the next page): the
    /// page's base64 stays far below the answer's limit.
    /// </summary>
    public int PageBytes { get; set; } = 24 * 1024;

    /// <summary>How often the sweep looks for logs past their time.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromHours(1);
}
