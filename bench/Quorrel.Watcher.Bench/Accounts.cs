using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Economy;
using Quorrel.Services.Backend;

namespace Quorrel.Watcher.Bench;

/// <summary>E-mail accounts on the bench's server, with the records a game's own registration writes and coins to stake.</summary>
public static class Accounts
{
    public const string Password = "secret1";

    public static async Task RegisterFundedAsync(Uri server, WalletService wallet, string email, string name, long coins)
    {
        using var client = new BackendClient(new BackendClientSettings { BaseAddress = server });
        var account = await client.RegisterPlayFabUserAsync(new RegisterPlayFabUserRequest
        {
            Email = email,
            Password = Password,
            DisplayName = name,
            RequireBothUsernameAndEmail = false,
        });
        await client.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            // The login kind the game's e-mail registration records ("EmailAccount"), and the name its opponent reads.
            Data = new Dictionary<string, string?> { [RecordKeys.LoggedType] = "EmailAccount", [RecordKeys.PlayerName] = name },
            Permission = UserDataPermission.Public,
        });
        await wallet.ApplyAsync(account.PlayFabId, coins, LedgerReasons.Payment, "bench-" + Guid.NewGuid().ToString("N"));
    }
}
