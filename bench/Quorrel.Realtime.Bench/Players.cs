using System.Security.Cryptography;
using Quorrel.Server;
using Quorrel.Server.Accounts;
using Quorrel.Services.Realtime;

namespace Quorrel.Realtime.Bench;

/// <summary>Makes room clients with tokens signed by the key the server process was given.</summary>
public sealed class Players
{
    private readonly RealtimeTokenIssuer _issuer;

    public Players()
    {
        TokenKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var keys = new SigningKeys(Directory.CreateTempSubdirectory("quorrel-bench-keys").FullName, TokenKey);
        _issuer = new RealtimeTokenIssuer(keys, new ServerOptions(), TimeProvider.System);
    }

    public string TokenKey { get; }

    /// <summary>A realtime token for <paramref name="id"/>, as the backend issues it.</summary>
    public string Token(string id) => _issuer.Issue(id, Logins(id));

    /// <summary>The server process, once it runs.</summary>
    public Uri Server { get; set; } = null!;

    /// <summary>A login of the player in the server's database (the rooms admit a token only while its login lasts): answers its id.</summary>
    public Func<string, string> Logins { get; set; } = null!;

    /// <summary>A connected client in the lobby, or null when the connection failed.</summary>
    public async Task<RealtimeClient?> ConnectAsync(string id)
    {
        var client = new RealtimeClient(new RealtimeClientSettings { BaseAddress = Server });
        var connected = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var callbacks = new ConnectCallbacks(connected);
        client.AddCallbackTarget(callbacks);
        client.AuthValues = new AuthenticationValues(id);
        client.AuthValues.AddAuthParameter("Token", _issuer.Issue(id, Logins(id)));
        client.NickName = id;
        client.ConnectUsingSettings();
        var ok = await connected.Task.WaitAsync(TimeSpan.FromSeconds(30)).ContinueWith(t => t.IsCompletedSuccessfully && t.Result);
        client.RemoveCallbackTarget(callbacks);
        if (ok) return client;
        client.Dispose();
        return null;
    }

    private sealed class ConnectCallbacks(TaskCompletionSource<bool> connected) : IRealtimeCallbacks
    {
        /// <summary>
        /// The first outcome wins: the Try form ignores a later callback instead of throwing.
        /// </summary>
        public void OnConnectedToMaster() => connected.TrySetResult(true);
        public void OnDisconnected(DisconnectCause cause) => connected.TrySetResult(false);
    }
}
