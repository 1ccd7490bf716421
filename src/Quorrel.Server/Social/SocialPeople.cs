using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Accounts;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Social;

/// <summary>How a sign-up or a claim ended.</summary>
public enum PersonOutcome
{
    Done,
    InvalidName,
    InvalidUserName,
    InvalidPassword,
    UserNameTaken,

    /// <summary>The address has created as many people as one address may.</summary>
    AddressFull,

    /// <summary>The person already has a password: only signing in with it leads on.</summary>
    AlreadyClaimed,
}

/// <summary>The people of the stand-in social network, in the database like the accounts.</summary>
public sealed class SocialPeople(QuorrelDbContext db, WriteGate gate, PasswordHasher passwords, ServerOptions options, TimeProvider clock)
{
    public async Task<SocialPerson?> FindAsync(string id, CancellationToken cancellation) =>
        id.Length is 0 or > SocialPerson.MaxIdLength ? null : await db.SocialPeople.FirstOrDefaultAsync(p => p.Id == id, cancellation);

    /// <summary>Everyone but <paramref name="id"/>, oldest first: the people a person can invite.</summary>
    public Task<List<SocialPerson>> OthersAsync(string id, int limit, CancellationToken cancellation) =>
        db.SocialPeople.Where(p => p.Id != id).OrderBy(p => p.CreatedAt).ThenBy(p => p.Id).Take(limit).ToListAsync(cancellation);

    /// <summary>
    /// A new person with a name, a user name and a password, created from the address whose keyed hash is
    /// <paramref name="createdFrom"/>; refused when that address already created as many as one may.
    /// </summary>
    public async Task<(PersonOutcome Outcome, SocialPerson? Person)> CreateAsync(string name, string userName, string password, string createdFrom,
        CancellationToken cancellation)
    {
        var normal = PersonRules.Name(name);
        if (normal is null) return (PersonOutcome.InvalidName, null);
        var key = PersonRules.UserNameKey(userName);
        if (key is null) return (PersonOutcome.InvalidUserName, null);
        if (!PersonRules.IsPassword(password)) return (PersonOutcome.InvalidPassword, null);
        var hash = passwords.Hash(password);
        try
        {
            return await db.InWriteTransactionAsync(gate, async () =>
            {
                if (await db.SocialPeople.CountAsync(p => p.CreatedFrom == createdFrom, cancellation) >= options.Limits.MaxSocialPeoplePerAddress)
                    return (PersonOutcome.AddressFull, null);
                if (await db.SocialPeople.AnyAsync(p => p.UserNameKey == key, cancellation)) return (PersonOutcome.UserNameTaken, null);
                var person = new SocialPerson
                {
                    Id = NewId(),
                    Name = normal,
                    UserName = userName,
                    UserNameKey = key,
                    PasswordHash = hash,
                    CreatedAt = clock.GetUtcNow().UtcDateTime,
                    CreatedFrom = createdFrom,
                };
                db.SocialPeople.Add(person);
                await db.SaveChangesAsync(cancellation);
                return (PersonOutcome.Done, (SocialPerson?)person);
            }, cancellation);
        }
        catch (DbUpdateException)
        {
            // Another sign-up took the user name between the check and the insert.
            return (PersonOutcome.UserNameTaken, null);
        }
    }

    /// <summary>The person these are the user name and password of, or null. An unknown user name costs the time of a wrong password.</summary>
    public async Task<SocialPerson?> VerifyAsync(string userName, string password, CancellationToken cancellation)
    {
        var key = PersonRules.UserNameKey(userName);
        var person = key is null ? null : await db.SocialPeople.FirstOrDefaultAsync(p => p.UserNameKey == key, cancellation);
        return passwords.Verify(password, person?.PasswordHash) && person is not null ? person : null;
    }

    /// <summary>Gives a person who has no password yet a user name and a password; once one is set, nobody can set another here.</summary>
    public async Task<PersonOutcome> ClaimAsync(string id, string userName, string password, CancellationToken cancellation)
    {
        var key = PersonRules.UserNameKey(userName);
        if (key is null) return PersonOutcome.InvalidUserName;
        if (!PersonRules.IsPassword(password)) return PersonOutcome.InvalidPassword;
        var hash = passwords.Hash(password);
        try
        {
            return await db.InWriteTransactionAsync(gate, async () =>
            {
                if (await db.SocialPeople.AnyAsync(p => p.UserNameKey == key && p.Id != id, cancellation)) return PersonOutcome.UserNameTaken;
                // Conditional on the password still missing: two racing claims cannot both set one.
                var claimed = await db.SocialPeople.Where(p => p.Id == id && p.PasswordHash == null).ExecuteUpdateAsync(s => s
                    .SetProperty(p => p.UserName, userName)
                    .SetProperty(p => p.UserNameKey, key)
                    .SetProperty(p => p.PasswordHash, hash), cancellation);
                return claimed == 1 ? PersonOutcome.Done : PersonOutcome.AlreadyClaimed;
            }, cancellation);
        }
        catch (System.Data.Common.DbException)
        {
            // Another claim or sign-up took the user name between the check and the update (the unique index).
            return PersonOutcome.UserNameTaken;
        }
    }

    private static string NewId() => "S" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
