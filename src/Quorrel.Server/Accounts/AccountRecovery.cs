using Microsoft.EntityFrameworkCore;
using MimeKit;
using Quorrel.Contracts.Backend;
using Quorrel.Server.Backend;
using Quorrel.Server.Mail;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Accounts;

/// <summary>
/// Password recovery: a mail with a one-time link, valid for a limited time, to the password
/// page this server serves. Only the hash of the link's token is stored.
/// </summary>
public sealed class AccountRecovery(
    QuorrelDbContext db,
    WriteGate gate,
    IMailSender mail,
    PublicAddress publicAddress,
    PasswordHasher passwords,
    SessionService sessions,
    RealtimeLogins realtimeLogins,
    CallThrottle throttle,
    ServerOptions options,
    TimeProvider clock,
    ILogger<AccountRecovery> log)
{
    public const string PagePath = "/Account/ResetPassword";

    public enum ResetOutcome { Changed, InvalidLink, InvalidPassword }

    public async Task SendAsync(SendAccountRecoveryEmailRequest request, CancellationToken cancellation)
    {
        if (string.IsNullOrWhiteSpace(request.Email)) throw BackendException.Required("Email");
        var email = AccountRules.NormaliseEmail(InputText.RequirePlain(request.Email, "Email"));
        throttle.RecoveryMail(email);
        var player = await db.Players.Where(p => p.Email == email).Select(p => new { p.Id, p.Email }).FirstOrDefaultAsync(cancellation)
            ?? throw new BackendException(BackendErrorCode.AccountNotFound, "Account with specified email doesn't exist",
                new() { ["Email"] = ["No account has this address."] });

        var token = SecretTokens.NewToken();
        var expires = clock.GetUtcNow().UtcDateTime + options.RecoveryLinkLifetime;
        await db.InWriteTransactionAsync(gate, async () =>
        {
            db.RecoveryTokens.Add(new RecoveryToken { Hash = SecretTokens.Hash(token), PlayerId = player.Id, ExpiresAt = expires });
            return await db.SaveChangesAsync(cancellation);
        }, cancellation);

        var link = publicAddress.Resolve().TrimEnd('/') + PagePath + "?token=" + Uri.EscapeDataString(token);
        await mail.SendAsync(Compose(player.Email!, link), cancellation);
        log.LogInformation("Recovery mail sent for player {PlayerId}", player.Id);
    }

    /// <summary>Whether the link's token can still set a password (for showing the form).</summary>
    public async Task<bool> IsUsableAsync(string? token, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return false;
        var hash = SecretTokens.Hash(token);
        var now = clock.GetUtcNow().UtcDateTime;
        return await db.RecoveryTokens.AnyAsync(t => t.Hash == hash && t.UsedAt == null && t.ExpiresAt > now, cancellation);
    }

    /// <summary>Sets the new password and spends the link; a spent or expired link changes nothing.</summary>
    public async Task<ResetOutcome> ResetAsync(string? token, string? password, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return ResetOutcome.InvalidLink;
        if (password is null || password.Length is < AccountRules.MinPassword or > AccountRules.MaxPassword) return ResetOutcome.InvalidPassword;

        var hash = SecretTokens.Hash(token);
        var passwordHash = passwords.Hash(password);
        string? resetPlayer = null;
        var outcome = await db.InWriteTransactionAsync(gate, async () =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            var playerId = await db.RecoveryTokens.Where(t => t.Hash == hash && t.UsedAt == null && t.ExpiresAt > now)
                .Select(t => t.PlayerId).FirstOrDefaultAsync(cancellation);
            if (playerId is null) return ResetOutcome.InvalidLink;
            // Spending the link is conditional, so that of two submissions racing only one wins.
            var spent = await db.RecoveryTokens.Where(t => t.Hash == hash && t.UsedAt == null)
                .ExecuteUpdateAsync(s => s.SetProperty(t => t.UsedAt, now), cancellation);
            if (spent == 0) return ResetOutcome.InvalidLink;
            await db.Players.Where(p => p.Id == playerId).ExecuteUpdateAsync(s => s.SetProperty(p => p.PasswordHash, passwordHash), cancellation);
            // Whoever knew the old password, or holds another link, is shut out: every login of the
            // account ends and every other recovery link is spent.
            await db.RecoveryTokens.Where(t => t.PlayerId == playerId && t.UsedAt == null).ExecuteUpdateAsync(s => s.SetProperty(t => t.UsedAt, now), cancellation);
            await sessions.RevokeAllAsync(db, playerId, cancellation);
            resetPlayer = playerId;
            log.LogInformation("Password changed through a recovery link for player {PlayerId}", playerId);
            return ResetOutcome.Changed;
        }, cancellation);
        // Evicted once the delete is committed: a check before the commit could still cache a token it reads.
        if (resetPlayer is not null)
        {
            sessions.Evict(resetPlayer);
            await realtimeLogins.EndAsync(resetPlayer, sessionId: null);
        }
        return outcome;
    }

    private MimeMessage Compose(string to, string link)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(options.Smtp.From));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = "Reset your Quorrel password";
        var minutes = (int)options.RecoveryLinkLifetime.TotalMinutes;
        message.Body = new TextPart("plain")
        {
            Text = $"""
                Someone asked to reset the password of the Quorrel account of this address.

                To choose a new password, open this link within {minutes} minutes:
                {link}

                The link works once. If you did not ask for it, ignore this mail: your password stays as it is.
                """,
        };
        return message;
    }
}
