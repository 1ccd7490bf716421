/*
 * Checks what the validity of a realtime token depends on: its player, its expiry, its exact
 * spelling and the signing key. The tests split a token at its two dots, alter one part while
 * keeping the others, and expect the verifier to return null. Servers run one after the other on
 * the same data directory, or side by side with and without a shared key, to show where the key
 * comes from.
 */
using Quorrel.Contracts.Backend;
using Quorrel.Server.Accounts;
using Quorrel.Server.Tests.Infrastructure;

namespace Quorrel.Server.Tests;

public sealed class RealtimeTokenTests
{
    [Fact]
    public async Task Tokens_are_bound_to_the_player_expire_and_survive_a_restart()
    {
        // The test chooses the directory itself, so that it outlives the first server and can be
        // handed to the second.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "quorrel-tests", Guid.NewGuid().ToString("N"));
        string token;
        string playerId;
        await using (var server = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: dataDirectory))
        {
            var player = await server.NewGuestAsync();
            playerId = player.PlayFabId!;
            token = (await player.GetPhotonAuthenticationTokenAsync(new GetPhotonAuthenticationTokenRequest { PhotonApplicationId = "app" }))
                .PhotonCustomAuthenticationToken;
            var verifier = server.Service<RealtimeTokenVerifier>();

            Assert.True(verifier.IsValidFor(token, playerId));
            Assert.False(verifier.IsValidFor(token, "0000000000000000"));
            var parts = token.Split('.');
            // The first part is the player id in Base64Url; replacing it while keeping the third
            // part must break the signature. The next check does the same to the second part by
            // adding 3600.
            var otherSubject = System.Buffers.Text.Base64Url.EncodeToString("0000000000000000"u8);
            Assert.Null(verifier.Verify(string.Join('.', otherSubject, parts[1], parts[2])));
            Assert.Null(verifier.Verify(string.Join('.', parts[0], (long.Parse(parts[1]) + 3600).ToString(), parts[2])));
            Assert.Null(verifier.Verify("garbage"));

            var keyFile = Path.Combine(dataDirectory, SigningKeys.MasterKeyFileName);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

            server.Clock.Advance(TimeSpan.FromHours(25));
            Assert.Null(verifier.Verify(token));
        }

        try
        {
            await using var restarted = await TestServer.StartAsync(DatabaseKind.Sqlite, dataDirectory: dataDirectory);
            // The 25 hours were added to the first server's clock only, so the restarted one
            // accepts the token again, provided it signs with the same stored key.
            Assert.True(restarted.Service<RealtimeTokenVerifier>().IsValidFor(token, playerId));
        }
        finally
        {
            // The restarted server is disposed when the try block ends, so its files are closed
            // before the directory is deleted, even after a failed assertion.
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Fact]
    public async Task Only_the_canonical_spelling_of_a_token_is_accepted()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var token = server.Service<RealtimeTokenIssuer>().Issue("00000000000000AB", "0123456789abcdef0123456789abcdef");
        var verifier = server.Service<RealtimeTokenVerifier>();
        var parts = token.Split('.');
        // The unaltered token must pass first, so that each null below can be blamed on the
        // changed spelling.
        Assert.Equal("00000000000000AB", verifier.Verify(token));

        // A lenient decoder would read these as the same token: padding and white space add no
        // bytes in Base64, and a leading zero leaves the number unchanged. Each must be refused
        // all the same.
        string[] variants =
        [
            string.Join('.', parts[0], parts[1], parts[2] + "="),
            string.Join('.', parts[0], parts[1], parts[2] + "=="),
            string.Join('.', parts[0] + "=", parts[1], parts[2]),
            string.Join('.', parts[0], parts[1], " " + parts[2]),
            string.Join('.', parts[0], parts[1], parts[2][..10] + " " + parts[2][10..]),
            string.Join('.', parts[0], parts[1], parts[2][..10] + "\n" + parts[2][10..]),
            string.Join('.', parts[0], "0" + parts[1], parts[2]),
            token + " ",
        ];
        Assert.All(variants, variant => Assert.Null(verifier.Verify(variant)));
    }

    [Fact]
    public async Task A_configured_key_signs_the_tokens_that_another_process_with_the_key_accepts()
    {
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        await using var first = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RealtimeTokenKey = key);
        await using var second = await TestServer.StartAsync(DatabaseKind.Sqlite, options => options.RealtimeTokenKey = key);
        // This server gets no configured key, so its refusal shows that acceptance by the second
        // one rests on the shared key.
        await using var stranger = await TestServer.StartAsync(DatabaseKind.Sqlite);

        var token = first.Service<RealtimeTokenIssuer>().Issue("00000000000000AB", "0123456789abcdef0123456789abcdef");
        Assert.True(second.Service<RealtimeTokenVerifier>().IsValidFor(token, "00000000000000AB"));
        Assert.False(stranger.Service<RealtimeTokenVerifier>().IsValidFor(token, "00000000000000AB"));
    }
}
