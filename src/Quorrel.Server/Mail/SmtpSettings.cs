using MailKit.Security;

namespace Quorrel.Server.Mail;

/// <summary>The mail server for outgoing mail. Without a <see cref="Host"/> mail goes to the outbox folder.</summary>
public sealed class SmtpSettings
{
    public string? Host { get; set; }
    public int Port { get; set; } = 587;
    public string? User { get; set; }
    public string? Password { get; set; }
    public string From { get; set; } = "Quorrel <no-reply@quorrel.invalid>";
    public SecureSocketOptions Security { get; set; } = SecureSocketOptions.StartTlsWhenAvailable;

    public bool IsConfigured => !string.IsNullOrWhiteSpace(Host);
}
