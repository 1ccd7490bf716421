namespace Quorrel.Server.Storage;

/// <summary>
/// The server's data is for its own user only: the data directory is 0700 and the files in it that hold
/// secrets or players' data (the database, the key, the social network's former file) are 0600, also when an
/// older version or the umask left them readable by others. On Windows the user's profile already keeps them
/// private, and nothing changes there.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode UserOnlyDirectory = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder for this user only, or takes the others' rights away from an existing one.</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, UserOnlyDirectory);
        else Tighten(path, UserOnlyDirectory);
    }

    /// <summary>Takes the others' rights away from a file, if it exists.</summary>
    public static void File(string path)
    {
        if (!OperatingSystem.IsWindows() && System.IO.File.Exists(path)) Tighten(path, UserOnlyFile);
    }

    /// <summary>Creates an empty file readable by this user only when there is none, so that whatever fills it later inherits nothing looser.</summary>
    public static void CreateEmpty(string path)
    {
        if (OperatingSystem.IsWindows() || System.IO.File.Exists(path)) return;
        try
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UserOnlyFile });
        }
        catch (IOException) when (System.IO.File.Exists(path))
        {
            // Another server on the same folder made it first.
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path, UnixFileMode mode)
    {
        try
        {
            var current = System.IO.File.GetUnixFileMode(path);
            if ((current & ~mode) != 0) System.IO.File.SetUnixFileMode(path, current & mode);
        }
        catch (UnauthorizedAccessException)
        {
            // Another user's folder or file: the server uses it as it is.
        }
    }
}
