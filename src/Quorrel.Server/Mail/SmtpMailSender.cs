/*
 * Delivers a message over a fresh SMTP connection: connect, authenticate if a user is set, send,
 * then disconnect. A failure at any step reaches the caller as an exception, and the client is
 * disposed either way.
 */
using MailKit.Net.Smtp;
using MimeKit;

namespace Quorrel.Server.Mail;

/// <summary>Sends mail through the configured SMTP server, one connection per mail.</summary>
public sealed class SmtpMailSender(SmtpSettings settings) : IMailSender
{
    public async Task SendAsync(MimeMessage message, CancellationToken cancellation)
    {
        using var client = new SmtpClient();
        await client.ConnectAsync(settings.Host ?? throw new InvalidOperationException("No SMTP host is set."), settings.Port, settings.Security, cancellation);
        // Without a user the login is skipped, for servers that accept mail unauthenticated.
        if (!string.IsNullOrEmpty(settings.User))
            await client.AuthenticateAsync(settings.User, settings.Password ?? "", cancellation);
        await client.SendAsync(message, cancellation);
        await client.DisconnectAsync(quit: true, cancellation);
    }
}
