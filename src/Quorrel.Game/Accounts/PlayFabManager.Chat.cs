using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Contracts.Realtime;
using Quorrel.Engine;
using Quorrel.Game.Friends;
using Quorrel.Game.State;
using Quorrel.Services.Backend;
using Quorrel.Services.Chat;
using Quorrel.Services.Realtime;

namespace Quorrel.Game.Accounts;

/// <summary>
/// The chat connection: presence of the player and of the friends, and the private messages of invitations.
/// Made after the realtime token, serviced every frame, and made again after every disconnection.
/// </summary>
public sealed partial class PlayFabManager : IChatCallbacks
{
    public const string InvitationsChannel = "invitationsChannel";

    /// <summary>The first wait before a lost chat connection is made again; each failed try doubles it.</summary>
    public const float FirstReconnectSeconds = 1f;

    /// <summary>The longest wait between two tries, so that a server that is down is asked twice a minute at most.</summary>
    public const float LongestReconnectSeconds = 30f;

    public ChatClient? chatClient;

    private float _reconnectWait = FirstReconnectSeconds;
    private bool _chatClosed;

    /// <summary>Opens the chat connection with the player's id and the realtime token.</summary>
    public void connectToChat()
    {
        if (_chatClosed || authToken is null || World.Services.Get<BackendClientSettings>() is not { } settings) return;
        chatClient?.Dispose();
        var client = new ChatClient(this, new ChatClientSettings { BaseAddress = settings.BaseAddress });
        chatClient = client;
        GameManager.Instance.chatClient = client;
        client.Connect(AuthenticationValues.ForPlayer(PlayFabId, authToken));
    }

    protected override void Update() => chatClient?.Service();

    /// <summary>Ends the chat connection for good (log-out, the manager's end): no reconnection follows.</summary>
    private void CloseChat()
    {
        _chatClosed = true;
        if (chatClient is not { } client) return;
        client.Disconnect();
        client.Dispose();
        chatClient = null;
        if (ReferenceEquals(GameManager.Instance.chatClient, client)) GameManager.Instance.chatClient = null;
    }

    public void OnConnected()
    {
        if (chatClient is null)
        {
            Log.Warn("chatClient is not initialized!");
            return;
        }
        if (!chatClient.CanChat)
        {
            Log.Warn("chatClient is not connected!");
            return;
        }
        _reconnectWait = FirstReconnectSeconds;
        chatClient.Subscribe([InvitationsChannel]);
        // A new connection follows nobody yet: the friends the screen asked for are followed again.
        var friends = GameManager.Instance.friendsIDForStatus;
        if (friends.Count > 0) chatClient.AddFriends(friends.ToArray());
    }

    public void OnSubscribed(string[] channels, bool[] results) => chatClient?.SetOnlineStatus(ChatStatus.Online);

    public void OnDisconnected()
    {
        Log.Info("Disconnected from the chat service");
        if (_chatClosed || !this.Exists()) return;
        var wait = _reconnectWait;
        _reconnectWait = Math.Min(_reconnectWait * 2, LongestReconnectSeconds);
        StartRoutine(ReconnectAfter(wait));
    }

    private IEnumerator ReconnectAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        connectToChat();
    }

    public void OnRefused(string reason) => Log.Warn("The chat service refused: " + reason);

    /// <summary>A friend's presence: the last status per user, kept even for users the friends screen does not show.</summary>
    public void OnStatusUpdate(string user, int status, bool gotMessage, object? message)
    {
        var gm = GameManager.Instance;
        var text = status.ToString(CultureInfo.InvariantCulture);
        var index = gm.friendsStatuses.FindIndex(s => s.UserId == user);
        if (index >= 0) gm.friendsStatuses[index] = (user, text);
        else gm.friendsStatuses.Add((user, text));
        if (gm.facebookFriendsMenu.Exists() && gm.facebookFriendsMenu is FacebookFriendsMenu friends) friends.updateFriendStatus(status, user);
    }

    /// <summary>
    /// Sends an invitation to <paramref name="id"/>; <paramref name="message"/> is the stake and the table number joined by
    /// a semicolon. The server first names the private room, for the two players alone; the invitation carries that name.
    /// </summary>
    public void challengeFriend(string id, string message)
    {
        var gm = GameManager.Instance;
        var asked = new SentInvitation(id, gm.challengedFriendID == id && gm.challengedFriendName is { Length: > 0 } name ? name : "your friend", RoomName: "");
        sentInvitation = asked;
        RunFunction(CloudFunctionNames.InvitationRoom, new { friend = id }, result =>
        {
            // Withdrawn while the server was asked: nothing goes out.
            if (!ReferenceEquals(sentInvitation, asked)) return;
            if (result is not { ValueKind: JsonValueKind.Object } answer || !answer.TryGetProperty("Room", out var named) || named.GetString() is not { Length: > 0 } room)
            {
                InvitationFailed(asked, "the server's answer could not be read");
                return;
            }
            sentInvitation = asked with { RoomName = room };
            SendPrivate(id, InvitationMessage.Invitation(room, gm.nameMy ?? "", message));
        }, refused =>
        {
            if (ReferenceEquals(sentInvitation, asked)) InvitationFailed(asked, refused);
        }, "Invitation error");
    }

    private void InvitationFailed(SentInvitation asked, string why)
    {
        sentInvitation = null;
        Log.Warn("The invitation to " + asked.FriendId + " was not sent: " + why);
        Notice("The invitation could not be sent: " + why);
        GameManager.Instance.matchPlayerObject?.GetComponent<Menu.SetMyData>()?.controlAvatars?.CloseWaiting();
    }

    /// <summary>An answer of an invitation to <paramref name="to"/>, with the room and the player's name.</summary>
    internal void SendInvitationAnswer(string tag, string to, string roomName) =>
        SendPrivate(to, InvitationMessage.Answer(tag, roomName, GameManager.Instance.nameMy ?? ""));

    private void SendPrivate(string to, string text)
    {
        if (chatClient?.SendPrivateMessage(to, text) != true) Log.Warn("The chat service is not connected; the message was not sent");
    }

    public void OnPrivateMessage(string sender, object message, string channelName)
    {
        if (sender == PlayFabId) return;
        if (message is not string text)
        {
            Log.Info("Ignored a chat message from " + sender + ": not a text");
            return;
        }
        if (InvitationMessage.Parse(text, out var problem) is not { } invitation)
        {
            Log.Info("Ignored a chat message from " + sender + ": " + problem);
            return;
        }
        InvitationFlow.Receive(World, sender, invitation);
    }
}
