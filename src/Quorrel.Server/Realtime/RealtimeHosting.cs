using Quorrel.Server.Chat;
using Quorrel.Server.Clustering;
using Quorrel.Server.Matches;
using Quorrel.Server.Referee;

namespace Quorrel.Server.Realtime;

/// <summary>Adds the rooms and the chat (their silo, connections and endpoints) to the server.</summary>
public static class RealtimeHosting
{
    public static void AddRealtime(this WebApplicationBuilder builder, ServerOptions options)
    {
        ClusterHosting.AddSilo(builder, options.Realtime.Cluster);
        // The silo's own start-up and membership chatter; warnings and errors still show.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Orleans", LogLevel.Warning);
        // The silo's own category only gives start-up advice (server GC, which a game process must not
        // use); membership and messaging trouble is logged under their own categories.
        builder.Logging.AddFilter("Orleans.Runtime.Silo", LogLevel.Error);
        var services = builder.Services;
        services.AddSingleton(options.Realtime);
        services.AddSingleton<LiveConnections>();
        services.AddSingleton<InvitationRoomSeals>();
        services.AddHostedService<KeepAliveSweeper>();
        services.AddSingleton<RealtimeEndpoint>();
        services.AddSingleton<Friends.SpectatorFriendships>();
        services.AddSingleton<SpectatorFeeds>();
        services.AddHostedService<SpectatorSweeper>();
        services.AddSingleton<ChatEndpoint>();
        services.AddSingleton<ChatFriendships>();
        services.AddSingleton<FollowBudgets>();
        services.AddSingleton(options.Realtime.Referee);
        services.AddSingleton<PlayerCues>();
        services.AddSingleton<ShotLog>();
        services.AddSingleton<RefereeDeadlines>();
        services.AddSingleton<OpenMatchRooms>();
        services.AddSingleton<CrashedMatches>();
        services.AddSingleton<CrashedMatchRecovery>();
        services.AddHostedService(provider => provider.GetRequiredService<CrashedMatchRecovery>());
        // A lone server's rooms live and die with it: a stop settles their matches, a start finds what a crash left.
        // A cluster's room outlives its silo: it comes back on another, and its players are seated in it again.
        if (string.IsNullOrWhiteSpace(options.Realtime.Cluster.Redis)) services.AddHostedService<LoneServerStop>();
        else services.AddHostedService<RoomsAfterSiloLoss>();
        services.AddHostedService<RefereeSweeper>();
        services.AddSingleton<RoomMatch.Factory>(provider => room =>
            new RoomMatch(room, provider.GetRequiredService<MatchService>(), provider.GetRequiredService<PlayerCues>(),
                provider.GetRequiredService<ShotLog>(), provider.GetRequiredService<OpenMatchRooms>(), provider.GetRequiredService<CrashedMatches>(), options.Realtime.Referee, provider.GetRequiredService<TimeProvider>(),
                provider.GetRequiredService<ILogger<RoomMatch>>()));
    }

    public static void MapRealtime(this WebApplication app)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.Map(Contracts.Realtime.RealtimeOps.Path, (HttpContext context, RealtimeEndpoint endpoint) => endpoint.HandleAsync(context));
        app.Map(Contracts.Realtime.ChatOps.Path, (HttpContext context, ChatEndpoint endpoint) => endpoint.HandleAsync(context));
    }
}
