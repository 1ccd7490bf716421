using BenchmarkDotNet.Attributes;
using Quorrel.Engine;
using Quorrel.Engine.Input;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Gallery.Toolkit;

namespace Quorrel.Bench.Frame;

/// <summary>
/// One frame of the busy scene without a window: 300 objects (the demonstration table with its balls on
/// the physics, turning sprites, balls, lines, rings and labels) and a toolkit HUD of at least 50 widgets.
/// A frame is the world's step plus building its draw list, which is what the window adds its drawing to.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly InputFrame _input = new() { PointerPosition = new(640, 360) };
    private readonly DrawList _drawList = new();
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.Resize(1280, 720);
        BusyScene.Build(_world);
        for (var i = 0; i < 120; i++) Frame();
        var widgets = BusyScene.CountWidgets(_world);
        if (_world.Objects.Count != BusyScene.ObjectCount || widgets < BusyScene.WidgetCount)
            throw new InvalidOperationException($"Busy scene has {_world.Objects.Count} objects and {widgets} widgets.");
    }

    [Benchmark]
    public int Frame()
    {
        _world.Step(1.0 / 60.0, _input);
        _world.BuildDrawList(_drawList);
        return _drawList.World.Count + _drawList.Ui.Count;
    }

    [Benchmark]
    public void StepOnly() => _world.Step(1.0 / 60.0, _input);

    [Benchmark]
    public int DrawListOnly()
    {
        _world.BuildDrawList(_drawList);
        return _drawList.World.Count;
    }
}
