using System.Globalization;

namespace Quorrel.Engine.Platform;

/// <summary>Moves an unreadable file out of the way (to "NAME.corrupt-TIMESTAMP") so that it can be inspected later.</summary>
internal static class CorruptFile
{
    /// <summary>Returns the new path, or null when the file could not be moved (it is then deleted if possible).</summary>
    public static string? MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var attempt = 2; File.Exists(target); attempt++) target = $"{path}.corrupt-{stamp}-{attempt}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception deleteFailure) when (deleteFailure is IOException or UnauthorizedAccessException)
            {
                // Left in place; the next successful write replaces it.
            }
            return null;
        }
    }
}
