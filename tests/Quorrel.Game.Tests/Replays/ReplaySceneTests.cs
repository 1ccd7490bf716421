/*
 * Drives the replay screen in a headless host: Open loads the scene with a reel, Click presses its
 * buttons, and BallAt and Table read the balls back in the form a verdict uses. The tests follow
 * the player's cursor through aiming, rolling and resting, and compare the table with the logged
 * verdicts at the stops. They also count the sounds of one potting shot and watch the banner that
 * marks a mismatch.
 */
using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Engine.UI;
using Quorrel.Game.Gallery;
using Quorrel.Game.Replays;
using Quorrel.Game.Scenes;

namespace Quorrel.Game.Tests.Replays;

/// <summary>The replay screen: its controls move through the match as a player expects, and a mismatch stays on screen.</summary>
public class ReplaySceneTests
{
    private static (HeadlessHost Host, ReplayPlayer Player) Open(ReplayMatch match)
    {
        var host = new HeadlessHost(1280, 720);
        using (host.World.Enter())
        {
            // The stage has to be among the world's services before the scene loads, as the scene
            // takes its reel from there.
            host.World.Services.Set(new ReplayStage(ReplayReel.Of(match), () => { }));
            GameScenes.Load(host.World, ReplaySceneBuilder.SceneName);
        }
        host.Frames(2);
        return (host, host.Require("ReplayPlayer").GetComponent<ReplayPlayer>()!);
    }

    private static void Click(HeadlessHost host, string button) =>
        host.ClickCanvas(host.Require(button).GetComponent<RectTransform>()!.Rect.Center);

    /// <summary>
    /// A potted ball's object is inactive and reads as null, just as a verdict records it, so the
    /// two tables can be compared directly.
    /// </summary>
    private static Vector2? BallAt(HeadlessHost host, int n)
    {
        var ball = host.Require(n == 0 ? "ReplayWhiteBall" : "ReplayBall" + n);
        return ball.ActiveSelf ? new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y) : null;
    }

    private static Vector2?[] Table(HeadlessHost host) => Enumerable.Range(0, 16).Select(n => BallAt(host, n)).ToArray();

    [Fact]
    public void Play_pause_next_previous_and_speed_move_through_the_match_and_each_shot_rests_on_its_verdict()
    {
        var match = SampleReplay.Match;
        var (host, player) = Open(match);
        var cursor = player.cursor!;
        Assert.Equal(match.Rows[0].Verdict.Balls, Table(host));
        Assert.Equal("The rack", host.Require("ReplayPosition").GetComponent<Text>()!.Value);

        Click(host, "ReplayNextButton");
        // Next moves to the break without starting it: the cursor stands on shot 1 and does not
        // play.
        Assert.Equal((1, false), (cursor.Shot, cursor.Playing));
        Click(host, "ReplayPlayButton");
        Assert.Equal("Pause", player.playButton!.Label!.Value);
        // The cue lines up first, then the stroke goes and the balls roll.
        host.Run(0.3);
        Assert.True(host.Require("ReplayCue").ActiveSelf);
        Assert.Equal(cursor.Current.Start, Table(host));
        host.Run(0.8);
        Assert.False(host.Require("ReplayCue").ActiveSelf);
        Assert.NotEqual(cursor.Current.Start, Table(host));
        Assert.True(host.RunUntil(() => cursor.Rested, 30), "the break rests");
        Assert.Equal(match.Rows[1].Verdict.Balls, Table(host));
        Assert.True(host.RunUntil(() => cursor.Shot == 2, 5), "the next shot follows on its own");
        // Playback has just run on into shot 2 by itself; pausing here keeps the cursor still for
        // the exact checks below.
        Click(host, "ReplayPlayButton");
        Assert.False(cursor.Playing);

        // Previous starts the shot before again from the table the verdict before it left.
        Click(host, "ReplayPreviousButton");
        // A shot's clock starts below zero, at minus the aiming time, and the stroke falls at
        // zero.
        Assert.Equal((1, -ReplayCursor.AimLead), (cursor.Shot, cursor.Time));
        Assert.Equal(cursor.Current.Start, Table(host));
        Click(host, "ReplayNextButton");
        // The second shot's table is worked out from the break's verdict together with the row
        // that follows, not taken from the verdict alone.
        var second = ReplayReel.TableBefore(match.Rows[1].Verdict, match.Rows[2], match.Table).Balls;
        Assert.Equal(second, Table(host));

        // The speed doubles or halves between 0.5 and 4. The repeated 4 and 0.5 show that pressing
        // on at either end changes nothing.
        foreach (var (button, speed) in new[] { ("ReplayFasterButton", 2f), ("ReplayFasterButton", 4f), ("ReplayFasterButton", 4f), ("ReplaySlowerButton", 2f), ("ReplaySlowerButton", 1f), ("ReplaySlowerButton", 0.5f), ("ReplaySlowerButton", 0.5f) })
        {
            Click(host, button);
            Assert.Equal(speed, cursor.Speed);
        }
        Assert.Equal("0.5×", host.Require("ReplaySpeed").GetComponent<Text>()!.Value);
        Assert.Empty(host.World.Errors);
    }

    /// <summary>Counts the clips played, by name.</summary>
    private sealed class HeardClips : Engine.Audio.IAudioOutput
    {
        public readonly List<string> Heard = [];
        public int Play(Engine.Audio.AudioClip clip, float volume, bool loop)
        {
            Heard.Add(clip.Name);
            return Heard.Count;
        }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void Update(double unscaledTime) { }
    }

    [Fact]
    public void A_stroke_sounds_once_as_it_is_struck_and_each_potted_ball_drops_once()
    {
        var match = SampleReplay.Match;
        var (host, player) = Open(match);
        var heard = new HeardClips();
        host.World.Audio = heard;
        // Finds the first shot that leaves fewer object balls than the row before. The cue ball is
        // skipped, because its absence is no potted object ball.
        var shot = Enumerable.Range(1, match.Rows.Count - 1).First(i => match.Rows[i - 1].Verdict.Balls.Skip(1).Count(b => b is not null) > match.Rows[i].Verdict.Balls.Skip(1).Count(b => b is not null));
        // The cursor opens on the rack, row 0, so as many Next presses as the row's index lead to
        // that shot.
        for (var i = 0; i < shot; i++) player.Next();
        player.PlayOrPause();
        Assert.True(host.RunUntil(() => player.cursor!.Rested, 40), "the shot rests");

        // Counts the balls there in the first frame and gone in the last. This count takes in the
        // cue ball, since it would drop with a sound too.
        var potted = Enumerable.Range(0, 16).Count(n => player.cursor!.Frames.At(0)[n] is not null && player.cursor.Frames.At(player.cursor.Frames.Duration)[n] is null);
        Assert.Equal(1, heard.Heard.Count(c => c == GameSceneSounds.Instance.CueStroke.Name));
        Assert.Equal(potted, heard.Heard.Count(c => c == GameSceneSounds.Instance.PocketDrop.Name));
    }

    [Fact]
    public void A_shot_whose_replay_ends_elsewhere_than_its_verdict_keeps_the_banner_up_while_it_is_shown()
    {
        var match = SampleReplay.Match;
        var rows = match.Rows.ToList();
        var balls = (Vector2?[])rows[1].Verdict.Balls.Clone();
        var moved = Enumerable.Range(1, 15).First(n => balls[n] is not null);
        // Half a unit is moved in the log only; the stroke stays the same, so the replay still
        // ends at the old place.
        balls[moved] = balls[moved]!.Value + new Vector2(0.5f, 0);
        rows[1] = rows[1] with { Verdict = rows[1].Verdict with { Balls = balls } };
        var (host, player) = Open(match with { Rows = rows });
        var banner = host.Require("ReplayMismatch");
        Assert.False(banner.ActiveSelf);

        Click(host, "ReplayNextButton");
        // The banner is up before the shot is played, because the reel has compared the strokes
        // with their verdicts beforehand.
        Assert.True(banner.ActiveSelf);
        Assert.Contains($"ball {moved} lies at", host.Require("ReplayMismatchText").GetComponent<Text>()!.Value);
        Click(host, "ReplayPlayButton");
        Assert.True(host.RunUntil(() => player.cursor!.Rested, 30), "the break rests");
        Assert.True(banner.ActiveSelf);
        // At rest the table shows the server's record as it stands: the difference is there to see.
        Assert.Equal(balls[moved], BallAt(host, moved));
        Assert.Contains("differ", host.Require("ReplayPosition").GetComponent<Text>()!.Value);

        // Previous leads back to the rack, which has no mismatch, so the banner must go.
        Click(host, "ReplayPreviousButton");
        Assert.False(banner.ActiveSelf);
    }
}
