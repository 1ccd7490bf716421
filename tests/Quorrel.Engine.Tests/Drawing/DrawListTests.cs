/*
 * Checks the order and content of what a world hands over for drawing. Most tests build a small
 * world through Scene, which runs the host and returns the filled DrawList, then read the commands
 * back by circle radius, which stands in for the object's identity. The rest exercise
 * SortingLayerOrder directly, or call the world's DrawOrder repeatedly to measure allocation.
 */
using System.Numerics;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;

namespace Quorrel.Engine.Tests.Drawing;

public class DrawListTests
{
    // A game's sorting layers, back to front.
    private const string Back = "Back";
    private const string Middle = "Middle";
    private const string Front = "Front";
    /// <summary>
    /// Position in this array is the drawing rank: Back 0, the default layer 1, Middle 2, Front 3.
    /// </summary>
    private static readonly string[] Layers = [Back, SortingLayerOrder.Default, Middle, Front];

    /// <summary>
    /// Registers the layers before build adds renderers, and runs the host before collecting, so
    /// the list reflects a started scene. The host is returned for tests that go on using the
    /// world.
    /// </summary>
    private static (HeadlessHost Host, DrawList List) Scene(Action<World> build)
    {
        var host = new HeadlessHost();
        host.World.SortingLayers.Register(Layers);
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
                // The command is recognised by its radius, here the length of the name.
                c.Radius = name.Length;
            }
            Circle("cue", Front, 0, 0);
            Circle("far", Middle, 0, 1);
            Circle("nearer", Middle, 0, -1);
            Circle("table", Back, 5, -9);
            Circle("top", Middle, 1, 5);
        });
        // Layer outranks order and order outranks depth: table comes first despite order 5 and z
        // -9 because Back ranks lowest. Within Middle at order 0, z 1 precedes z -1, and top
        // follows with order 1. The radii read 5, 3, 6, 3, 3.
        var radii = list.World.OfType<WorldCircleCommand>().Select(c => (int)c.Radius).ToArray();
        Assert.Equal(["table".Length, "far".Length, "nearer".Length, "top".Length, "cue".Length], radii);
    }

    [Fact]
    public void A_layer_the_world_does_not_list_draws_with_the_default_layer()
    {
        var (_, list) = Scene(w =>
        {
            void Circle(string layer, int order, float radius)
            {
                var c = w.CreateObject(layer).AddComponent<CircleRenderer>();
                c.SortingLayerName = layer;
                c.SortingOrder = order;
                c.Radius = radius;
            }
            Circle(Middle, 0, 1);
            Circle("Unlisted", 2, 2);
            Circle(SortingLayerOrder.Default, 1, 3);
            Circle(Back, 9, 4);
        });
        // Unlisted shares the default layer's rank, so order decides between them: radius 3 at
        // order 1 precedes radius 2 at order 2. Back still comes first with order 9, and Middle
        // last with order 0.
        Assert.Equal([4, 3, 2, 1], list.World.OfType<WorldCircleCommand>().Select(c => (int)c.Radius));
    }

    /// <summary>
    /// In turn: the default layer missing, Back listed twice, and a blank name.
    /// </summary>
    public static TheoryData<string[]> BadLayerLists => new()
    {
        new[] { Back, Middle },
        new[] { Back, SortingLayerOrder.Default, Back },
        new[] { SortingLayerOrder.Default, " " },
    };

    [Theory]
    [MemberData(nameof(BadLayerLists))]
    public void A_layer_list_without_the_default_layer_or_with_a_name_twice_or_blank_is_refused_and_the_old_one_stays(string[] layers)
    {
        var order = new SortingLayerOrder();
        order.Register(Layers);
        Assert.Throws<ArgumentException>(() => order.Register(layers));
        // The failed call must leave both the names and the index lookup as the first Register set
        // them.
        Assert.Equal(Layers, order.Names);
        Assert.Equal(2, order.IndexOf(Middle));
    }

    /// <summary>
    /// With FillMethod.None the amount is ignored and the fill is 1. With a fill method, 0.3 passes
    /// through, while 0 and NaN both count as empty and yield no sprite command.
    /// </summary>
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

    /// <summary>
    /// Adds its name to the shared list instead of emitting commands, so that list shows the
    /// sequence in which layers were asked to draw.
    /// </summary>
    private sealed class NamedLayer(string name, int sortOrder, List<string> drawn) : IUiLayer
    {
        public int SortOrder => sortOrder;
        public bool IsVisible => true;
        public void EmitUi(DrawList list) => drawn.Add(name);
    }

    [Fact]
    public void Ties_keep_the_order_of_registration_for_renderers_and_ui_layers()
    {
        // More renderers than an insertion sort handles, so an unstable sort would shuffle the ties.
        var drawn = new List<string>();
        var (_, list) = Scene(w =>
        {
            for (var i = 0; i < 40; i++)
            {
                var c = w.CreateObject($"tie {i}").AddComponent<CircleRenderer>();
                // Odd numbers go to Back and even ones to Middle, making two groups of 20 ties
                // with registration interleaved between them.
                c.SortingLayerName = i % 2 == 0 ? Middle : Back;
                c.Radius = i + 1;
            }
            w.AddUiLayer(new NamedLayer("late", 5, drawn));
            w.AddUiLayer(new NamedLayer("first", 0, drawn));
            w.AddUiLayer(new NamedLayer("second", 0, drawn));
        });
        var radii = list.World.OfType<WorldCircleCommand>().Select(c => (int)c.Radius - 1).ToArray();
        // Back's group comes first, so the sequence is 1, 3 … 39, then 0, 2 … 38.
        var expected = Enumerable.Range(0, 40).Where(i => i % 2 == 1).Concat(Enumerable.Range(0, 40).Where(i => i % 2 == 0));
        Assert.Equal(expected, radii);
        Assert.Equal(["first", "second", "late"], drawn);
    }

    [Fact]
    public void Ordering_a_steady_scene_for_drawing_allocates_nothing_after_warm_up()
    {
        var (host, _) = Scene(w =>
        {
            for (var i = 0; i < 200; i++)
            {
                var o = w.CreateObject($"r {i}");
                o.Transform.Position = new Vector3(i % 7, 0, i % 3);
                // Five orders and three depths give 15 combinations for 200 renderers, so the sort
                // meets many ties.
                o.AddComponent<CircleRenderer>().SortingOrder = i % 5;
            }
            for (var i = 0; i < 4; i++) w.AddUiLayer(new NamedLayer($"layer {i}", i % 2, new List<string>()));
        });
        var world = host.World;
        // Warm-up call: whatever storage collecting needs is allocated here, outside the measured
        // span.
        world.DrawOrder.Collect(world.Renderers, world.UiLayers, withRenderers: true);

        // The counter covers this thread alone, so tests running in parallel don't disturb it. The
        // difference is taken before the asserts, which may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) world.DrawOrder.Collect(world.Renderers, world.UiLayers, withRenderers: true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Eleven collections still leave 200 entries, so each one replaces the previous result.
        Assert.Equal(200, world.DrawOrder.Renderers.Count);
    }
}
