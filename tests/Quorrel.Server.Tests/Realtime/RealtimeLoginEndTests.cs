using Quorrel.Server.Tests.Infrastructure;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>A realtime token lasts as long as the login it was issued to: its end closes the sockets it opened and refuses it afterwards.</summary>
public sealed class RealtimeLoginEndTests
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Logout_closes_the_room_and_chat_sockets_of_that_login_and_refuses_its_token_while_the_other_login_plays_on(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var account = Guid.NewGuid().ToString();
        var (laptop, laptopPlayer) = await server.LoginAsync(account);
        var (_, desktopPlayer) = await server.LoginAsync(account);
        await using var laptopRooms = await server.RoomClientAsync(laptopPlayer);
        await using var laptopChat = new ChatProbe(server.BaseAddress, laptopPlayer);
        await laptopChat.Next("Connected");
        await using var desktopChat = new ChatProbe(server.BaseAddress, desktopPlayer);
        await desktopChat.Next("Connected");

        await laptop.LogoutAsync();

        Assert.Equal($"Disconnected {DisconnectCause.DisconnectByServerLogic}", await laptopRooms.Next("Disconnected"));
        await laptopChat.Next("Disconnected");
        await server.AssertTokenRefusedAsync(laptopPlayer);
        Assert.Contains(server.Logs.Lines, line => line.Contains("Room connection refused: the login of player"));
        // The same account's other login keeps its socket and its token.
        desktopChat.Do(c => c.AddFriends([laptopPlayer.Id]));
        Assert.Equal($"Status {laptopPlayer.Id} 0", await desktopChat.Next("Status"));
        await using var desktopRooms = await server.RoomClientAsync(desktopPlayer);
        Assert.DoesNotContain("Disconnected", desktopChat.Log.All);
    }
}
