/*
 * Exercises the player record calls end to end: who may read a record, how writes replace and
 * remove, which keys belong to the server, which limits apply, and how the realtime token is tied
 * to its player. Servers come from the injected SharedServers, so each test logs in new guests and
 * touches only their records, which keeps tests independent of one another. Refusals are checked
 * through BackendAssert.FailsWith, often followed by a read showing that nothing was stored.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Records;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class UserDataTests(SharedServers servers)
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Other_players_read_only_public_records_and_phone_and_Facebook_id_stay_private(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var owner = await server.NewGuestAsync();
        var reader = await server.NewGuestAsync();

        // Public is asked for all three keys in one call, yet the phone number and Facebook id
        // must come back private below: the server overrides the requested permission for those
        // two keys.
        var first = await owner.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            Data = new() { [RecordKeys.PlayerName] = "Guest123456", [RecordKeys.PhoneNumber] = "254700000001", [RecordKeys.FacebookID] = "10001" },
            Permission = UserDataPermission.Public,
        });
        // No permission is given here, and the record ends up private. The call leaves the three
        // earlier records as they were and raises the player's data version.
        var second = await owner.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["Secret"] = "mine" } });
        Assert.True(second.DataVersion > first.DataVersion);

        var own = await owner.RecordsAsync();
        Assert.Equal("Guest123456", own[RecordKeys.PlayerName].Value);
        Assert.Equal(UserDataPermission.Public, own[RecordKeys.PlayerName].Permission);
        Assert.Equal(UserDataPermission.Private, own[RecordKeys.PhoneNumber].Permission);
        Assert.Equal(UserDataPermission.Private, own[RecordKeys.FacebookID].Permission);
        Assert.Equal(UserDataPermission.Private, own["Secret"].Permission);

        var seen = await reader.GetUserDataAsync(new GetUserDataRequest { PlayFabId = owner.PlayFabId });
        Assert.Equal("Guest123456", seen.Data[RecordKeys.PlayerName].Value);
        Assert.DoesNotContain(RecordKeys.PhoneNumber, seen.Data.Keys);
        Assert.DoesNotContain(RecordKeys.FacebookID, seen.Data.Keys);
        Assert.DoesNotContain("Secret", seen.Data.Keys);
        // The test never wrote Cues, so this value is one the server supplies for a new player and
        // shows to others.
        Assert.Equal("'0'", seen.Data[RecordKeys.Cues].Value);
        // The version belongs to the player's data as a whole: the reader sees the number from the
        // second write although the record written by it is hidden.
        Assert.Equal(second.DataVersion, seen.DataVersion);

        // Asking for a private record by name is not an error; the key is just left out of the
        // answer.
        var some = await reader.GetUserDataAsync(new GetUserDataRequest { PlayFabId = owner.PlayFabId, Keys = [RecordKeys.PlayerName, "Secret"] });
        Assert.Equal([RecordKeys.PlayerName], some.Data.Keys);

        await BackendAssert.FailsWith(BackendErrorCode.AccountNotFound, () => reader.GetUserDataAsync(new GetUserDataRequest { PlayFabId = "0000000000000000" }));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Records_are_replaced_and_removed_with_keys_trimmed(DatabaseKind kind)
    {
        var server = await servers.GetAsync(kind);
        var player = await server.NewGuestAsync();

        // The padded key is stored as PlayerName, so the next call replaces this value instead of
        // adding a second record beside it.
        await player.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { [" PlayerName "] = "Old", ["PlayerAvatarUrl"] = "http://a/b.png", ["LoggedType"] = "Guest" } });
        // One call shows both ways to remove a record, a null value and an entry in KeysToRemove,
        // next to a plain replacement.
        await player.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["PlayerName"] = "New", ["PlayerAvatarUrl"] = null }, KeysToRemove = ["LoggedType"] });

        var records = await player.RecordsAsync();
        Assert.Equal("New", records["PlayerName"].Value);
        Assert.DoesNotContain("PlayerAvatarUrl", records.Keys);
        Assert.DoesNotContain("LoggedType", records.Keys);
    }

    /// <summary>
    /// The padded " Coins " case proves that keys are trimmed before the ownership check; otherwise
    /// spaces would be a way around it.
    /// </summary>
    [Theory]
    [InlineData(RecordKeys.Coins)]
    [InlineData(RecordKeys.Cues)]
    [InlineData(RecordKeys.Chats)]
    [InlineData(RecordKeys.UsedCue)]
    [InlineData(" Coins ")]
    public async Task Clients_cannot_write_or_remove_the_server_owned_records(string key)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();

        // The owned key travels with PlayerName, which a client may write, so that the read at the
        // end can tell a refusal of the whole call from a refusal of one key.
        var write = await BackendAssert.FailsWith(BackendErrorCode.NotAuthorized, () => player.UpdateUserDataAsync(
            new UpdateUserDataRequest { Data = new() { ["PlayerName"] = "Rich", [key] = "'9';'5';'5';'5'" } }));
        Assert.Equal(403, write.Code);
        Assert.Contains(key.Trim(), write.ErrorMessage);
        await BackendAssert.FailsWith(BackendErrorCode.NotAuthorized, () => player.UpdateUserDataAsync(
            new UpdateUserDataRequest { KeysToRemove = [key] }));

        // Coins and UsedCue still hold their starting values, and PlayerName is absent, so one
        // refused key stops the entire write.
        var records = await player.RecordsAsync();
        Assert.Equal("0", records[RecordKeys.Coins].Value);
        Assert.Equal(UsedCueRecord.Initial, records[RecordKeys.UsedCue].Value);
        Assert.DoesNotContain("PlayerName", records.Keys);
    }

    /// <summary>
    /// Each row holds a key, the length of the value written under it and the expected error. The
    /// blank key is refused like the empty one. The last value is one character longer than the
    /// 10,000 that the total-size test stores successfully.
    /// </summary>
    public static TheoryData<string, int, BackendErrorCode> RefusedWrites => new()
    {
        { "", 1, BackendErrorCode.InvalidParams },
        { "   ", 1, BackendErrorCode.InvalidParams },
        { "!Hidden", 1, BackendErrorCode.InvalidParams },
        { new string('k', 65), 1, BackendErrorCode.KeyLengthExceeded },
        { "Big", 10_001, BackendErrorCode.DataLengthExceeded },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public async Task Keys_and_values_outside_the_limits_are_refused(string key, int valueLength, BackendErrorCode expected)
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();
        await BackendAssert.FailsWith(expected, () => player.UpdateUserDataAsync(
            new UpdateUserDataRequest { Data = new() { [key] = new string('v', valueLength) } }));
    }

    [Fact]
    public async Task Too_many_keys_at_once_and_too_much_data_in_all_are_refused()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();

        // The values are one character long, so only the number of keys, eleven, can cause the
        // refusal.
        var eleven = Enumerable.Range(0, 11).ToDictionary(i => $"Key{i}", _ => (string?)"v");
        await BackendAssert.FailsWith(BackendErrorCode.TooManyKeys, () => player.UpdateUserDataAsync(new UpdateUserDataRequest { Data = eleven }));

        // Ten values of the largest size fit one call but not the per-player total.
        var large = Enumerable.Range(0, 9).ToDictionary(i => $"Big{i}", _ => (string?)new string('v', 10_000));
        // Nine values of 10,000 characters store 90,000 in all, which is accepted and sets up the
        // next call.
        await player.UpdateUserDataAsync(new UpdateUserDataRequest { Data = large });
        // Two keys of an allowed size break neither the key count nor the value limit. Only the
        // sum with what is already stored, 90,000 + 20,000 = 110,000, is too much.
        await BackendAssert.FailsWith(BackendErrorCode.DataLengthExceeded, () => player.UpdateUserDataAsync(
            new UpdateUserDataRequest { Data = new() { ["Big9"] = new string('v', 10_000), ["Big10"] = new string('v', 10_000) } }));
        // Big9 comes first in the refused call, so its absence shows that the server does not
        // store values up to the limit and then stop.
        Assert.DoesNotContain("Big9", (await player.RecordsAsync()).Keys);
    }

    [Fact]
    public async Task The_realtime_token_is_issued_for_the_logged_in_player()
    {
        var server = await servers.GetAsync(DatabaseKind.Sqlite);
        var player = await server.NewGuestAsync();

        var answer = await player.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" });
        // The token is opaque to the client, so the server's own verifier is used to turn it back
        // into a player id.
        var verifier = server.Service<Accounts.RealtimeTokenVerifier>();
        Assert.Equal(player.PlayFabId, verifier.Verify(answer.PhotonCustomAuthenticationToken));
        // A request without an application id is refused even for a logged-in player.
        await BackendAssert.FailsWith(BackendErrorCode.InvalidParams, () => player.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest()));
    }
}
