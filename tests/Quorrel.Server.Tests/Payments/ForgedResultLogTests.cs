/*
 * Floods the result addresses with posts under made-up tokens, on a test clock that stands still,
 * and counts the warnings per window.
 */
using Quorrel.Server.Payments;

namespace Quorrel.Server.Tests.Payments;

/// <summary>Forged results cannot flood the log: a few warnings a minute, then one line that counts the rest.</summary>
public sealed class ForgedResultLogTests
{
    [Fact]
    public async Task A_flood_of_forged_results_writes_a_few_warnings_a_minute_and_then_counts_the_ones_left_out()
    {
        await using var world = await PaymentWorld.StartAsync();
        static bool Forged(string line) => line.Contains("of ours; ignored", StringComparison.Ordinal);
        // Cycles through four kinds of address and pads the number to 64 hex digits, so each post
        // carries a different token that was never issued.
        string Guessed(int i) => world.Server.BaseAddress + CallbackAddresses.Paths[(CallbackKind)(i % 4)].TrimStart('/') + "/" + i.ToString("x64");

        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => world.PostCallbackAsync(Guessed(i), PaymentWorld.PromptSuccess("ws_CO_x", 10))));
        Assert.Equal(WarningThrottle.PerWindow, world.Server.Logs.Lines.Count(Forged));

        // One post in the next window writes its own warning, and with it the count of those held
        // back: 200 less the window's allowance.
        world.Server.Clock.Advance(WarningThrottle.Window);
        await world.PostCallbackAsync(Guessed(7), new { });
        Assert.Equal(WarningThrottle.PerWindow + 1, world.Server.Logs.Lines.Count(Forged));
        Assert.Contains(world.Server.Logs.Lines, line => line.Contains($"{200 - WarningThrottle.PerWindow} more warnings about payment results", StringComparison.Ordinal));
    }
}
