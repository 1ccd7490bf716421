using MimeKit;

namespace Quorrel.Server.Mail;

/// <summary>
/// Writes each mail as an .eml file into the outbox folder, for a server without SMTP. The
/// files carry live recovery links, so folder and files are readable by this user only.
/// </summary>
public sealed class OutboxMailSender(string folder, TimeProvider clock) : IMailSender
{
    public string Folder { get; } = folder;

    public async Task SendAsync(MimeMessage message, CancellationToken cancellation)
    {
        if (!Directory.Exists(Folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
            else Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var name = $"{clock.GetUtcNow():yyyyMMdd'T'HHmmssfff}-{Guid.NewGuid():N}.eml";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using var file = new FileStream(Path.Combine(Folder, name), options);
        await message.WriteToAsync(file, cancellation);
    }
}
