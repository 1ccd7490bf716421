namespace Quorrel.Server.Mail;

public static class MailServices
{
    /// <summary>Mail through SMTP when a host is configured, otherwise into the outbox folder of the data directory.</summary>
    public static IServiceCollection AddMail(this IServiceCollection services, ServerOptions options) =>
        services.AddSingleton<IMailSender>(_ => options.Smtp.IsConfigured
            ? new SmtpMailSender(options.Smtp)
            : new OutboxMailSender(Path.Combine(options.DataDirectory, "outbox"), options.TimeProvider));
}
