using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Drawing;

public class DrawListTests
{
    private static (HeadlessHost Host, DrawList List) Scene(Action<World> build)
    {
        var host = new HeadlessHost();
        host.World.CreateObject("Camera").AddComponent<Camera>();
        build(host.World);
        host.Frames();
        var list = new DrawList();
        host.World.BuildDrawList(list);
        return (host, list);
    }

    [Fact]
    public void Renderers_draw_by_sorting_layer_then_order_then_depth()
    {
        var (_, list) = Scene(w =>
        {
            void Circle(string name, string layer, int order, float z)
            {
                var o = w.CreateObject(name);
                o.Transform.Position = new Vector3(0, 0, z);
                var c = o.AddComponent<CircleRenderer>();
                c.SortingLayerName = layer;
                c.SortingOrder = order;
                c.Radius = name.Length;
            }
            Circle("cue", SortingLayers.Cue, 0, 0);
            Circle("far", SortingLayers.Balls, 0, 1);
            Circle("nearer", SortingLayers.Balls, 0, -1);
            Circle("table", SortingLayers.Table, 5, -9);
            Circle("top", SortingLayers.Balls, 1, 5);
        });
        var radii = list.World.OfType<WorldCircleCommand>().Select(c => (int)c.Radius).ToArray();
        Assert.Equal(["table".Length, "far".Length, "nearer".Length, "top".Length, "cue".Length], radii);
    }

    [Theory]
    [InlineData(FillMethod.None, 0.3f, true, 1f)]
    [InlineData(FillMethod.Radial360, 0.3f, true, 0.3f)]
    [InlineData(FillMethod.Horizontal, float.NaN, false, 0f)]
    [InlineData(FillMethod.Radial360, 0f, false, 0f)]
    public void A_filled_sprite_carries_its_fill_and_an_empty_one_draws_nothing(FillMethod method, float amount, bool drawn, float fill)
    {
        var (_, list) = Scene(w =>
        {
            var clock = w.CreateObject("Clock").AddComponent<SpriteRenderer>();
            clock.Sprite = new Sprite(new Texture(8, 8));
            clock.FillMethod = method;
            clock.FillAmount = amount;
        });
        var sprites = list.World.OfType<WorldSpriteCommand>().ToList();
        Assert.Equal(drawn, sprites.Count == 1);
        if (drawn)
        {
            Assert.Equal(method, sprites[0].FillMethod);
            Assert.Equal(fill, sprites[0].Fill, 4);
        }
    }
}
