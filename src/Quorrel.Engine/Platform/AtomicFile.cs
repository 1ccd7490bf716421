namespace Quorrel.Engine.Platform;

/// <summary>
/// Writes a file so that readers see either the old or the new contents, never a torn mix:
/// the bytes go to a sibling temp file, are flushed to disk, and the temp file then replaces the target.
/// </summary>
internal static class AtomicFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string TempPathFor(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> contents, bool userOnly = false)
    {
        var tempPath = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // Restrict before the first byte is written; a left-over temp file may have any mode.
                if (userOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UserOnly);
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>Removes a temp file left behind by a write that was interrupted.</summary>
    public static void DiscardLeftover(string path) => TryDelete(TempPathFor(path));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing to do: the next write replaces it.
        }
    }
}
