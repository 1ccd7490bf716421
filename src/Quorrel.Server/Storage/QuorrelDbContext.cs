/*
 * Maps the server's entities to tables, keys, lengths, indexes and foreign keys, once for both
 * database providers. EF Core runs OnModelCreating when it first needs the model and caches the
 * result per context type, so nothing in it may depend on a single request. A change to the
 * mapping needs a migration for each provider, or the model and the tables drift apart. Queries
 * and writes go through the set properties, while WriteBatch links a context to the shared
 * transaction its work runs in, through which PlayerRecords claims a player.
 */
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Matches;
using Quorrel.Server.Payments;
using Quorrel.Server.Ratings;
using Quorrel.Server.Referee;
using Quorrel.Server.Social;

namespace Quorrel.Server.Storage;

/// <summary>
/// The server's database. Each provider has its own subclass so that it keeps its own
/// migrations: <see cref="SqliteQuorrelDbContext"/> and <see cref="PostgresQuorrelDbContext"/>.
/// </summary>
public abstract class QuorrelDbContext(DbContextOptions options) : DbContext(options)
{
    /// <summary>
    /// The length of player ids, used for the account's key and for the columns that refer to it.
    /// They have to agree, and the migrations have the number 16 written into them.
    /// </summary>
    public const int IdLength = 16;
    public const int MaxReferenceLength = 100;
    public const int SessionIdLength = 32;

    /// <summary>
    /// Where the mapping below has no ToTable, the table takes the name of its property here.
    /// Renaming this one would rename the table and break the plain SQL in PlayerRecords, which
    /// names "Players" directly.
    /// </summary>
    public DbSet<PlayerAccount> Players => Set<PlayerAccount>();
    public DbSet<UserRecord> Records => Set<UserRecord>();
    public DbSet<Wallet> Wallets => Set<Wallet>();
    public DbSet<LedgerEntry> Ledger => Set<LedgerEntry>();
    public DbSet<AuthToken> AuthTokens => Set<AuthToken>();
    public DbSet<Friendship> Friendships => Set<Friendship>();
    public DbSet<RecoveryToken> RecoveryTokens => Set<RecoveryToken>();
    public DbSet<MatchRecord> Matches => Set<MatchRecord>();
    public DbSet<MatchShot> MatchShots => Set<MatchShot>();
    public DbSet<PaymentRequest> PaymentRequests => Set<PaymentRequest>();
    public DbSet<SocialPerson> SocialPeople => Set<SocialPerson>();
    /// <summary>
    /// This property and the next differ from their table names, which ToTable sets below.
    /// </summary>
    public DbSet<PlayerRating> Ratings => Set<PlayerRating>();
    public DbSet<MatchRatingChange> RatingChanges => Set<MatchRatingChange>();

    /// <summary>The shared write transaction this context's work runs in, while it runs in one.</summary>
    internal WriteBatch? WriteBatch { get; set; }

    /// <summary>
    /// EF Core doesn't check the maximum lengths when it saves. PostgreSQL refuses text that is too
    /// long and SQLite stores it, so callers must check lengths first.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<PlayerAccount>(player =>
        {
            player.HasKey(p => p.Id);
            player.Property(p => p.Id).HasMaxLength(IdLength);
            player.Property(p => p.EntityId).HasMaxLength(IdLength);
            player.HasIndex(p => p.EntityId).IsUnique();
            player.Property(p => p.CustomId).HasMaxLength(100);
            // Each way to log in is optional but unique. Both databases allow repeated nulls in a
            // unique index, so many accounts can lack a CustomId, while two can't share one.
            player.HasIndex(p => p.CustomId).IsUnique();
            player.Property(p => p.FacebookId).HasMaxLength(100);
            player.HasIndex(p => p.FacebookId).IsUnique();
            player.Property(p => p.Email).HasMaxLength(254);
            player.HasIndex(p => p.Email).IsUnique();
            player.Property(p => p.Username).HasMaxLength(20);
            player.Property(p => p.UsernameKey).HasMaxLength(20);
            // The index is on the lower-case key: "Ann" and "ann" both give "ann", so the second
            // account is refused, while Username keeps the spelling.
            player.HasIndex(p => p.UsernameKey).IsUnique();
            player.Property(p => p.PasswordHash).HasMaxLength(200);
            player.Property(p => p.DisplayName).HasMaxLength(25);
            player.Property(p => p.DisplayNameKey).HasMaxLength(25);
            player.HasIndex(p => p.DisplayNameKey).IsUnique();
            // The wallet's primary key is also its foreign key, so an account has at most one
            // wallet, and it is deleted with the account.
            player.HasOne(p => p.Wallet).WithOne().HasForeignKey<Wallet>(w => w.PlayerId);
        });

        model.Entity<UserRecord>(record =>
        {
            // One record per player and key. If two writers both find none and add it, the second
            // insert fails, which is why writers take the player's lock before they look.
            record.HasKey(r => new { r.PlayerId, r.Key });
            record.Property(r => r.PlayerId).HasMaxLength(IdLength);
            record.HasOne<PlayerAccount>().WithMany().HasForeignKey(r => r.PlayerId);
        });

        model.Entity<Wallet>(wallet =>
        {
            wallet.HasKey(w => w.PlayerId);
            wallet.Property(w => w.PlayerId).HasMaxLength(IdLength);
        });

        model.Entity<LedgerEntry>(entry =>
        {
            entry.HasKey(e => e.Id);
            entry.Property(e => e.PlayerId).HasMaxLength(IdLength);
            entry.Property(e => e.Reason).HasMaxLength(20);
            entry.Property(e => e.Reference).HasMaxLength(MaxReferenceLength);
            // Guards against booking the same change twice: a second entry with the same player,
            // reason and reference fails to save. Entries with a null Reference are not held back,
            // since nulls count as different.
            entry.HasIndex(e => new { e.PlayerId, e.Reason, e.Reference }).IsUnique();
            entry.HasOne<PlayerAccount>().WithMany().HasForeignKey(e => e.PlayerId);
        });

        model.Entity<AuthToken>(token =>
        {
            // Only the hash is stored, so a token is found by hashing the presented text and
            // reading by primary key.
            token.HasKey(t => t.Hash);
            token.Property(t => t.Hash).HasMaxLength(64);
            token.Property(t => t.PlayerId).HasMaxLength(IdLength);
            token.HasIndex(t => t.ExpiresAt);
            token.Property(t => t.SessionId).HasMaxLength(SessionIdLength);
            // Not unique, because a ticket and its entity token share one SessionId. A logout
            // finds both through this index.
            token.HasIndex(t => t.SessionId);
            token.HasIndex(t => t.PlayerId);
            token.HasOne<PlayerAccount>().WithMany().HasForeignKey(t => t.PlayerId);
        });

        model.Entity<Friendship>(friendship =>
        {
            // A friendship listed both ways takes two rows, (A, B) and (B, A), and the key stops
            // either from being stored twice.
            friendship.HasKey(f => new { f.PlayerId, f.FriendId });
            friendship.Property(f => f.PlayerId).HasMaxLength(IdLength);
            friendship.Property(f => f.FriendId).HasMaxLength(IdLength);
            friendship.HasOne<PlayerAccount>().WithMany().HasForeignKey(f => f.PlayerId);
            // Deleting an account removes the rows it lists, but not those where others list it.
            // Those must be deleted first, or the database refuses.
            friendship.HasOne<PlayerAccount>().WithMany().HasForeignKey(f => f.FriendId).OnDelete(DeleteBehavior.NoAction);
        });

        model.Entity<RecoveryToken>(token =>
        {
            token.HasKey(t => t.Hash);
            token.Property(t => t.Hash).HasMaxLength(64);
            token.Property(t => t.PlayerId).HasMaxLength(IdLength);
            token.HasIndex(t => t.ExpiresAt);
            // Not unique, so a player may have several recovery links at once.
            token.HasIndex(t => t.PlayerId);
            token.HasOne<PlayerAccount>().WithMany().HasForeignKey(t => t.PlayerId);
        });

        model.Entity<MatchRecord>(match =>
        {
            match.ToTable("Matches");
            match.HasKey(m => m.Id);
            match.Property(m => m.Id).HasMaxLength(MatchRecord.IdLength);
            match.Property(m => m.ReplayId).HasMaxLength(MatchRecord.IdLength);
            match.HasIndex(m => m.ReplayId).IsUnique();
            match.Property(m => m.Room).HasMaxLength(MatchRecord.MaxRoomLength);
            match.Property(m => m.PlayerOneId).HasMaxLength(IdLength);
            match.Property(m => m.PlayerTwoId).HasMaxLength(IdLength);
            match.Property(m => m.WinnerId).HasMaxLength(IdLength);
            match.Property(m => m.EndReason).HasMaxLength(MatchRecord.MaxEndReasonLength);
            // Ignored properties have no column, so a database query can't filter on them and has
            // to use the stored columns instead.
            match.Ignore(m => m.HasEnded);
            match.Ignore(m => m.BothStakesTaken);
            // Not unique: one room can appear in many matches.
            match.HasIndex(m => m.Room);
            // Matches outlive neither player silently: while a match names an account, the
            // database refuses to delete that account.
            match.HasOne<PlayerAccount>().WithMany().HasForeignKey(m => m.PlayerOneId).OnDelete(DeleteBehavior.NoAction);
            match.HasOne<PlayerAccount>().WithMany().HasForeignKey(m => m.PlayerTwoId).OnDelete(DeleteBehavior.NoAction);
        });

        model.Entity<MatchShot>(shot =>
        {
            shot.ToTable("MatchShots");
            shot.HasKey(s => new { s.MatchId, s.Number });
            shot.Property(s => s.MatchId).HasMaxLength(MatchRecord.IdLength);
            shot.Property(s => s.Stroke).HasMaxLength(24);
            shot.Property(s => s.Placement).HasMaxLength(8);
            shot.Property(s => s.Verdict).HasMaxLength(512);
            // The retention sweep finds old rows by their time.
            shot.HasIndex(s => s.At);
            // Shots are deleted with their match, as the cascade in the migration has it.
            shot.HasOne<MatchRecord>().WithMany().HasForeignKey(s => s.MatchId);
        });

        model.Entity<PlayerRating>(rating =>
        {
            rating.ToTable("PlayerRatings");
            rating.HasKey(r => r.PlayerId);
            rating.Property(r => r.PlayerId).HasMaxLength(IdLength);
            rating.Ignore(r => r.Skill);
            // At most one rating per account, with the account's id as its key.
            rating.HasOne<PlayerAccount>().WithOne().HasForeignKey<PlayerRating>(r => r.PlayerId);
        });

        model.Entity<MatchRatingChange>(change =>
        {
            change.ToTable("MatchRatingChanges");
            change.HasKey(c => new { c.MatchId, c.PlayerId });
            change.Property(c => c.MatchId).HasMaxLength(MatchRecord.IdLength);
            change.Property(c => c.PlayerId).HasMaxLength(IdLength);
            change.Ignore(c => c.Shown);
            change.HasIndex(c => c.PlayerId);
            change.HasOne<MatchRecord>().WithMany().HasForeignKey(c => c.MatchId);
            // Only the match takes its rating changes with it. A player's deletion is refused
            // while such rows remain.
            change.HasOne<PlayerAccount>().WithMany().HasForeignKey(c => c.PlayerId).OnDelete(DeleteBehavior.NoAction);
        });

        model.Entity<PaymentRequest>(request =>
        {
            request.ToTable("PaymentRequests");
            request.HasKey(r => r.Id);
            request.Property(r => r.Id).HasMaxLength(PaymentRequest.IdLength);
            request.Property(r => r.PlayerId).HasMaxLength(IdLength);
            request.Property(r => r.Kind).HasMaxLength(10);
            request.Property(r => r.Phone).HasMaxLength(20);
            request.Property(r => r.CallbackTokenHash).HasMaxLength(64);
            // A callback token's hash leads to at most one payment request.
            request.HasIndex(r => r.CallbackTokenHash).IsUnique();
            request.Property(r => r.ProviderRequestId).HasMaxLength(100);
            request.Property(r => r.Status).HasMaxLength(10);
            request.Property(r => r.ResultDescription).HasMaxLength(200);
            request.Property(r => r.Receipt).HasMaxLength(100);
            request.HasIndex(r => new { r.PlayerId, r.Status });
            // Serves finding the requests in one status whose next check is due, without reading
            // the whole table.
            request.HasIndex(r => new { r.Status, r.NextCheckAt });
            request.Property(r => r.StatusTokenHash).HasMaxLength(64);
            // Requests without a status token keep null here, and many may do so despite the
            // unique index.
            request.HasIndex(r => r.StatusTokenHash).IsUnique();
            request.HasOne<PlayerAccount>().WithMany().HasForeignKey(r => r.PlayerId);
        });

        model.Entity<SocialPerson>(person =>
        {
            person.ToTable("SocialPeople");
            person.HasKey(p => p.Id);
            person.Property(p => p.Id).HasMaxLength(SocialPerson.MaxIdLength);
            person.Property(p => p.Name).HasMaxLength(SocialPerson.MaxNameLength);
            person.Property(p => p.UserName).HasMaxLength(SocialPerson.MaxUserNameLength);
            person.Property(p => p.UserNameKey).HasMaxLength(SocialPerson.MaxUserNameLength);
            // The key has the same length limit as the user name, so whatever makes the key must
            // not lengthen the name.
            person.HasIndex(p => p.UserNameKey).IsUnique();
            person.Property(p => p.PasswordHash).HasMaxLength(200);
            person.Property(p => p.CreatedFrom).HasMaxLength(32);
            person.HasIndex(p => p.CreatedFrom);
            person.HasIndex(p => p.CreatedAt);
            person.Ignore(p => p.HasPassword);
            person.Ignore(p => p.FirstName);
        });
    }
}
