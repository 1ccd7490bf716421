/*
 * Drives WriteGate with many concurrent callers to show that sharing a transaction changes
 * nobody's result. HoldEveryLaneAsync occupies the lanes, RunAsync calls pile up behind them until
 * WaitUntilQueuedAsync has counted them all, and only then is the release set. The outcomes are
 * compared with the wallets and ledgers. A second test closes the gate while a work is still
 * inside its transaction. Each test starts its own server, since foreign writes would disturb the
 * queue count and the commit size.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Quorrel.Server.Economy;
using Quorrel.Server.Storage;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

/// <summary>
/// Callers' writes sharing one transaction, on both databases: every lane is held busy while the
/// works queue up, so that they are let go into shared transactions together.
/// </summary>
public sealed class GroupCommitTests
{
    /// <summary>
    /// Works with Debit: 100 holds three debits of 30 and leaves 10, too little for a fourth, so
    /// the counts below hold in whatever order the works run.
    /// </summary>
    private const long Funding = 100;
    private const long Debit = 30;

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Works_sharing_a_transaction_keep_their_own_answers_and_a_failure_undoes_only_its_own_change(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var gate = server.Service<WriteGate>();
        var players = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // Created and funded one after another before the lanes are held; once they are, a
            // write would wait for the release.
            var player = (await server.NewGuestAsync()).PlayFabId!;
            await server.Service<WalletService>().ApplyAsync(player, Funding, LedgerReasons.Payment, "funding");
            players.Add(player);
        }

        // Per player: five debits of which three fit the balance, one that debits and then refuses, and
        // one that credits and then breaks a unique constraint (which aborts a PostgreSQL transaction).
        var works = players.SelectMany(player => Enumerable.Range(0, 5).Select(n => (player, kind: "debit", n)).Append((player, kind: "refuse", n: 0)).Append((player, kind: "break", n: 0)))
            .OrderBy(_ => Random.Shared.Next()).ToList();

        // One signal for all blockers: completing it frees every lane at once.
        var release = new TaskCompletionSource();
        var blockers = await HoldEveryLaneAsync(server, gate, release.Task);
        var calls = works.Select(work => Task.Run(() => RunAsync(server, work.player, work.kind, work.n))).ToList();
        // Six players with seven works each make 42. Releasing earlier could let works commit
        // alone, and sharing would go untested.
        await WaitUntilQueuedAsync(gate, works.Count);
        release.SetResult();
        await Task.WhenAll(blockers);
        var outcomes = await Task.WhenAll(calls);

        // Without this the test could pass with one work per transaction and prove nothing about
        // sharing.
        Assert.True(gate.LargestCommit > 1, "no transaction held more than one work");
        foreach (var player in players)
        {
            // Task.WhenAll answers in the order of its input, so outcomes[i] belongs to works[i]
            // whichever finished first.
            var mine = works.Select((work, i) => (work, outcome: outcomes[i])).Where(w => w.work.player == player).ToList();
            Assert.Equal(3, mine.Count(w => w.outcome == "applied"));
            Assert.Equal(2, mine.Count(w => w.outcome == "insufficient"));
            Assert.Equal("refused", mine.Single(w => w.work.kind == "refuse").outcome);
            Assert.Equal("constraint", mine.Single(w => w.work.kind == "break").outcome);

            await using var scope = server.Server.Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            var ledger = await db.Ledger.Where(e => e.PlayerId == player).ToListAsync(TestContext.Current.CancellationToken);
            var wallet = await WalletLedger.PartsAsync(db, player, TestContext.Current.CancellationToken);
            // 100 - 3 * 30 = 10. A refused work's 5 left in place would make this 5, and a broken
            // work's 1,000 would let all five debits through.
            Assert.Equal(Funding - 3 * Debit, wallet.Balance);
            Assert.Equal(wallet.Balance, ledger.Sum(e => e.Delta));
            Assert.All(ledger, e => Assert.True(e.BalanceAfter >= 0 && e.WithdrawableAfter >= 0));
            // Looks for the entries themselves, as an undone change must leave no trace in the
            // ledger either.
            Assert.DoesNotContain(ledger, e => e.Reference is "refused" or "broken");
        }
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_storage_that_closes_while_a_shared_transaction_runs_lets_it_commit_first(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var gate = server.Service<WriteGate>();
        var player = (await server.NewGuestAsync()).PlayFabId!;
        // Continuations run asynchronously so that SetResult, called inside the transaction, does
        // not run the waiting test on the work's own thread.
        var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource();
        var work = Task.Run(async () =>
        {
            await using var scope = server.Server.Services.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            return await db.InWriteTransactionAsync(gate, async () =>
            {
                running.SetResult();
                await release.Task;
                return await WalletLedger.ChangeAsync(db, player,
                    () => Task.FromResult(new BalanceChange(10, LedgerReasons.Reward, "last")), DateTime.UtcNow, CancellationToken.None);
            }, CancellationToken.None);
        });
        // Waits until the work is really inside its transaction; closing earlier would test a gate
        // with nothing running. The time limit turns a hang into a failure.
        await running.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        // The stop begins while the work holds its lane's transaction open; the lane's connection must outlive it.
        var closing = gate.DisposeAsync().AsTask();
        // Must come before closing is awaited: the close waits for the work, and the work waits
        // for this signal.
        release.SetResult();
        Assert.Equal(WalletOutcome.Applied, (await work).Outcome);
        await closing;
    }

    /// <summary>
    /// Runs one caller's work through the write gate and answers what it came to. An applied debit must
    /// already be visible from another connection when its caller hears of it: the answer follows the commit.
    /// </summary>
    private static async Task<string> RunAsync(TestServer server, string player, string kind, int n)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
        var gate = scope.ServiceProvider.GetRequiredService<WriteGate>();
        // Taken before queueing, so an entry's time is when the caller asked and not when its
        // transaction ran.
        var now = DateTime.UtcNow;
        try
        {
            var change = await db.InWriteTransactionAsync(gate, async () => kind switch
            {
                "debit" => await WalletLedger.ChangeAsync(db, player,
                    () => Task.FromResult(new BalanceChange(-Debit, LedgerReasons.Purchase, $"debit:{n}")), now, CancellationToken.None),
                "refuse" => await RefuseAfterWritingAsync(db, player, now),
                _ => await BreakAfterWritingAsync(db, player, now),
            }, CancellationToken.None);
            // Insufficient funds is an ordinary answer, not an exception. Only debits get this
            // far, since the other two kinds always throw.
            if (change.Outcome == WalletOutcome.InsufficientFunds) return "insufficient";

            await using var other = server.Server.Services.CreateAsyncScope();
            // Asks for this debit's own reference in a second scope, so the first context's
            // uncommitted work cannot answer for it.
            var seen = await other.ServiceProvider.GetRequiredService<QuorrelDbContext>().Ledger
                .AnyAsync(e => e.PlayerId == player && e.Reference == $"debit:{n}", CancellationToken.None);
            return seen ? "applied" : "answered before its commit";
        }
        catch (EconomyRefusal)
        {
            return "refused";
        }
        catch (DbUpdateException)
        {
            // Each caller must get its own exception: a neighbour in the same transaction that
            // landed here would upset the counts in the test.
            return "constraint";
        }
    }

    /// <summary>
    /// Writes first and throws afterwards, so there is a real change to undo. Refusing before the
    /// write would pass even without a rollback.
    /// </summary>
    private static async Task<WalletChange> RefuseAfterWritingAsync(QuorrelDbContext db, string player, DateTime now)
    {
        await WalletLedger.ChangeAsync(db, player, () => Task.FromResult(new BalanceChange(-5, LedgerReasons.Purchase, "refused")), now, CancellationToken.None);
        throw new EconomyRefusal("Refused", "refused after writing");
    }

    /// <summary>
    /// Provokes a database error after a successful credit. The credit is large so that a debit
    /// running on a balance not rolled back would wrongly succeed.
    /// </summary>
    private static async Task<WalletChange> BreakAfterWritingAsync(QuorrelDbContext db, string player, DateTime now)
    {
        await WalletLedger.ChangeAsync(db, player, () => Task.FromResult(new BalanceChange(1000, LedgerReasons.Reward, "broken")), now, CancellationToken.None);
        // Same player, reason and reference as the entry just written, which the unique constraint
        // rejects on saving.
        db.Ledger.Add(new LedgerEntry { PlayerId = player, Delta = 0, Reason = LedgerReasons.Reward, Reference = "broken", CreatedAt = now });
        await db.SaveChangesAsync(CancellationToken.None);
        // Reached only if the duplicate was saved. RunAsync does not catch this type, so the test
        // fails instead of counting a constraint error.
        throw new InvalidOperationException("The duplicate reference was accepted.");
    }

    /// <summary>Starts one waiting work per lane, each only once the last is running, so that every lane is busy.</summary>
    private static async Task<List<Task>> HoldEveryLaneAsync(TestServer server, WriteGate gate, Task release)
    {
        // The tasks are returned unfinished: the caller has to complete release and then await
        // them, or the lanes stay blocked.
        var blockers = new List<Task>();
        for (var lane = 0; lane < gate.LaneCount; lane++)
        {
            var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            blockers.Add(Task.Run(async () =>
            {
                await using var scope = server.Server.Services.CreateAsyncScope();
                var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
                await db.InWriteTransactionAsync(gate, async () =>
                {
                    running.SetResult();
                    // Keeps the transaction open, and with it the lane, until the caller lets go.
                    await release;
                    return 0;
                }, CancellationToken.None);
            }));
            // Starting the next blocker sooner could put two into one transaction and leave a lane
            // free to take works early.
            await running.Task.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        }
        return blockers;
    }

    /// <summary>
    /// Polls, and gives up after 30 seconds with the count reached, so a work that never queues
    /// shows as a clear failure and not as a hang.
    /// </summary>
    private static async Task WaitUntilQueuedAsync(WriteGate gate, int count)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (gate.QueuedCount < count)
        {
            Assert.True(DateTime.UtcNow < until, $"only {gate.QueuedCount} of {count} works were queued");
            await Task.Delay(5, TestContext.Current.CancellationToken);
        }
    }
}
