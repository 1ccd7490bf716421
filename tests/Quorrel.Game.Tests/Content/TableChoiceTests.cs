/*
 * Checks that each picture on the table screen shows the cloth its match is played on. One
 * headless host loads the menu for the pictures, and a new game fixture per table supplies the
 * played sprite. Both are sampled at the same relative point, and the cloth colours gathered on
 * the way are then compared pair by pair.
 */
using Quorrel.Engine;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Match;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using static Quorrel.Game.Tests.Content.PixelProbe;

namespace Quorrel.Game.Tests.Content;

/// <summary>The table screen's pictures against the tables the matches are played on.</summary>
[Collection(SharedArtCollection.Name)]
public sealed class TableChoiceTests
{
    [Fact]
    public void Every_table_on_the_table_screen_shows_the_cloth_its_match_is_played_on_and_no_two_look_alike()
    {
        var menu = new HeadlessHost(1280, 720);
        GameScenes.Load(menu.World, SceneNames.Menu);
        menu.Frames(2);

        var cloths = new Dictionary<int, Color>();
        foreach (var table in GameCatalogue.Shared.Tables)
        {
            var thumbnail = menu.World.FindIncludingInactive($"Table{table.Number}Picture")!.GetComponent<Image>()!.Sprite!.Texture;
            var match = new GameSceneFixture(table.Number);
            var played = match.Host.Require("Table").GetComponent<SpriteRenderer>()!.Sprite!;
            // The middle of the cloth, a little below the centre line (clear of the head string and the spots).
            var (u, v) = (played.PivotX, 1 - (-0.6f / played.WorldHeight + played.PivotY));
            // The point is held as fractions, with the vertical one flipped by 1 - y, so it can be
            // read from two textures of different sizes.
            var shown = thumbnail.GetPixel((int)(u * thumbnail.Width), (int)(v * thumbnail.Height));
            var cloth = played.Texture.GetPixel((int)(u * played.Texture.Width), (int)(v * played.Texture.Height));
            Assert.True(Distance(shown, cloth) < 0.06f, $"table {table.Number}: the table screen shows {shown}, the match is played on {cloth}");
            cloths[table.Number] = cloth;
        }
        // Taking just the larger keys compares each pair once and no table with itself.
        foreach (var (a, first) in cloths)
            foreach (var (b, second) in cloths.Where(c => c.Key > a))
                Assert.True(Distance(first, second) > 0.08f, $"tables {a} and {b} have the same cloth");
    }
}
