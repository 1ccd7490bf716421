using System.Numerics;
using Quorrel.Contracts.Realtime;
using Quorrel.Game.Friends;
using Quorrel.Game.Match;
using Quorrel.Game.Online;
using Quorrel.Game.Scenes;
using Quorrel.Game.Spectating;
using Quorrel.Game.State;

namespace Quorrel.Game.Gallery;

/// <summary>Watching a friend: the friends screen offering it, and the spectator's table of a match under way.</summary>
public static class SpectatorScreens
{
    /// <summary>The friends screen where the first friend plays a match one may watch.</summary>
    public static void FriendsWithWatch(GalleryStage stage)
    {
        SocialScreens.Friends(stage);
        ((FacebookFriendsMenu)GameManager.Instance.facebookFriendsMenu!).showWatchable(["F1"]);
        stage.Frames(10);
    }

    /// <summary>
    /// A friend's match watched: the server's table after the second player's miss (the 3 and the 11 potted), the first
    /// player aiming, two more friends watching.
    /// </summary>
    public static void Watching(GalleryStage stage)
    {
        var gm = GameManager.Of(stage.World);
        gm.resetAllData();
        gm.offlineMode = false;
        gm.roomOwner = false;
        gm.tableNumber = 0;
        var balls = new Vector2?[ShotVerdict.BallCount];
        for (var n = 0; n < balls.Length; n++) balls[n] = Layout[n];
        balls[3] = null;
        balls[11] = null;
        var table = new ShotVerdict
        {
            Kind = VerdictKind.Shot,
            ShotNumber = 6,
            Shooter = 2,
            NextPlayer = 1,
            Foul = true,
            BreakPlayed = true,
            CueBallInHand = true,
            FoulText = "Cue ball didn't strike another ball",
            Balls = balls,
        };
        var match = new SpectatedMatch("F1", 0, table, new Dictionary<int, string> { [1] = "F1", [2] = "F2" });
        match.SetName(1, "Nadia Okafor");
        match.SetName(2, "Tomás Reyes");
        gm.spectating = match;
        GameScenes.Load(stage.World, SceneNames.SpectatingScene);
        stage.Frames(5);
        stage.World.FindObjectOfType<WatchersLabel>()!.count = 3;
        // The mover's aim, as the delayed stream brings it.
        var aim = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        stage.World.FindObjectOfType<MatchSpectator>()!.OnEvent(new RoomEvent(RoomEventCode.CueRotation, aim, 1));
        stage.Frames(40);
    }

    /// <summary>A player's own table while two friends watch: the small count under the top band.</summary>
    public static void Watched(GalleryStage stage)
    {
        OfflineMatch.Start(stage.World);
        stage.Frames(5);
        stage.World.FindObjectOfType<WatchersLabel>()!.count = 2;
        stage.Frames(10);
    }

    private static readonly Vector2[] Layout =
    [
        new(-2.0f, -1.1f),
        new(2.9f, 0.9f), new(-3.9f, 1.3f), new(0.6f, -0.1f), new(4.3f, -2.5f), new(-1.2f, -2.6f),
        new(3.6f, -1.2f), new(-4.6f, -2.2f), new(1.9f, -1.6f), new(-0.6f, 1.1f), new(4.3f, -0.3f),
        new(-2.8f, 0.2f), new(2.3f, -2.85f), new(0.0f, -1.9f), new(-4.1f, -0.7f), new(2.0f, 0.5f),
    ];
}
