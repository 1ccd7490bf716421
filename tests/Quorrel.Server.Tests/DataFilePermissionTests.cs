/*
 * Runs a SQLite server twice on one data directory and reads the Unix modes while it is up. The
 * modes are loosened before each start, so the second round shows that existing files are
 * tightened too.
 */
using Quorrel.Server.Accounts;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>The data directory and its files are the server's user's alone, also when they were left readable by others.</summary>
public sealed class DataFilePermissionTests
{
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;
    /// <summary>
    /// 0044: read bits for group and others only, so it is or-ed onto a user-only mode to loosen
    /// it.
    /// </summary>
    private const UnixFileMode Everyone = UnixFileMode.OtherRead | UnixFileMode.GroupRead;

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_is_0700_and_the_database_and_key_0600_after_every_start()
    {
        // Skip throws, so the Unix mode calls below, unsupported on Windows, are not reached
        // there.
        if (OperatingSystem.IsWindows()) Assert.Skip("Windows relies on the profile's ACL.");
        var dataDirectory = Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        // 0755, set explicitly so that the first start meets a readable folder whatever the umask.
        File.SetUnixFileMode(dataDirectory, UserOnlyFolder | Everyone | UnixFileMode.OtherExecute | UnixFileMode.GroupExecute);
        var database = Path.Combine(dataDirectory, DatabaseSettings.DefaultSqliteFileName);
        var key = Path.Combine(dataDirectory, SigningKeys.MasterKeyFileName);
        try
        {
            for (var start = 0; start < 2; start++)
            {
                await using (var server = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: dataDirectory))
                {
                    await server.NewGuestAsync();
                    Assert.Equal(UserOnlyFolder, File.GetUnixFileMode(dataDirectory));
                    // Checked while the server runs, since SQLite normally removes -wal and -shm
                    // when its last connection closes. The tuple puts the file's name into a
                    // failure message.
                    foreach (var file in new[] { database, database + "-wal", database + "-shm", key })
                        Assert.Equal((file, UserOnlyFile), (file, File.GetUnixFileMode(file)));
                }
                // As an older server or a loose umask left them.
                foreach (var file in new[] { database, key }) File.SetUnixFileMode(file, UserOnlyFile | Everyone);
                File.SetUnixFileMode(dataDirectory, UserOnlyFolder | Everyone);
            }
        }
        finally
        {
            try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
