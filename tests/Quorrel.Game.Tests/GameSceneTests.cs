/*
 * Loads the offline scene, runs it thirty frames beyond the fixture's two, and checks that no
 * script reported an error, that the local player holds the break and that key objects exist by
 * name.
 */
namespace Quorrel.Game.Tests;

public class GameSceneTests
{
    [Fact]
    public void OfflineSceneStartsWithoutScriptErrors()
    {
        var f = new GameSceneFixture();
        f.Host.Frames(30);
        Assert.Empty(f.World.Errors);
        Assert.Equal(16, f.Gm.balls.Count);
        Assert.True(f.Cue.isServer);
        Assert.True(f.Gm.hasCueInHand);
        foreach (var name in new[] { "WhiteBall", "PotedBallsGUI", "Table", "TargetLine", "Line", "Line2", "Line3", "Circle",
                     "Pot1", "Pot6", "Name1", "Name2", "Avatar1", "Avatar2", "AvatarClock1", "AvatarClock2", "MessageBubble", "BubbleText" })
            Assert.NotNull(f.Host.Find(name));
    }
}
