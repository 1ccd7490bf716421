using MimeKit;

namespace Quorrel.Server.Mail;

/// <summary>Sends a mail to a player.</summary>
public interface IMailSender
{
    Task SendAsync(MimeMessage message, CancellationToken cancellation);
}
