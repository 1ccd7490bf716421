using System.Numerics;
using Quorrel.Game.Match;
using Quorrel.Game.Replays;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Gallery;

/// <summary>The replay screen on the sample match: a shot rolling, and a shot whose record was tampered with.</summary>
public static class ReplayScreens
{
    /// <summary>The break, paused while the balls spread.</summary>
    public static void Playing(GalleryStage stage)
    {
        var player = Open(stage, SampleReplay.Match);
        stage.Click("ReplayNextButton");
        stage.Click("ReplayPlayButton");
        // The cue's lead, then a third of a second of the break.
        stage.Frames(70);
        player.PlayOrPause();
        stage.Frames(2);
    }

    /// <summary>The second shot's verdict moved ball 9 aside: the replay ends elsewhere and says so.</summary>
    public static void Mismatch(GalleryStage stage)
    {
        var match = SampleReplay.Match;
        var rows = match.Rows.ToList();
        var tampered = rows[2].Verdict;
        var balls = (Vector2?[])tampered.Balls.Clone();
        var moved = Enumerable.Range(1, 15).First(n => balls[n] is not null);
        balls[moved] = balls[moved]!.Value + new Vector2(0.6f, 0.3f);
        rows[2] = rows[2] with { Verdict = tampered with { Balls = balls } };
        Open(stage, match with { Rows = rows });
        stage.Click("ReplayNextButton");
        stage.Click("ReplayNextButton");
        stage.Click("ReplayPlayButton");
        stage.RunUntil(() => stage.World.Find("ReplayMismatch") is not null && stage.World.Find("ReplayPlayer")!.GetComponent<ReplayPlayer>()!.cursor!.Rested, 30, "the shot to rest");
        stage.World.Find("ReplayPlayer")!.GetComponent<ReplayPlayer>()!.PlayOrPause();
        stage.Frames(2);
    }

    private static ReplayPlayer Open(GalleryStage stage, ReplayMatch match)
    {
        var world = stage.World;
        world.Services.Set(new ReplayStage(ReplayReel.Of(match), () => GameScenes.Load(world, SceneNames.Menu)));
        GameScenes.Load(world, ReplaySceneBuilder.SceneName);
        stage.Frames(3);
        return world.Find("ReplayPlayer")!.GetComponent<ReplayPlayer>()!;
    }
}
