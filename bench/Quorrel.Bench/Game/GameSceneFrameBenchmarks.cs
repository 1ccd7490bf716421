using BenchmarkDotNet.Attributes;
using Quorrel.Engine.Headless;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Scenes;

namespace Quorrel.Bench.Game;

/// <summary>
/// CPU time of one headless frame of "GameScene" while a full-power break rolls: the frame's scripts and
/// physics steps plus building the draw list the window would draw.
/// </summary>
[MemoryDiagnoser]
public class GameSceneFrameBenchmarks
{
    private const int FramesPerBreak = 240;
    private HeadlessHost _host = null!;
    private readonly DrawList _drawList = new();

    [IterationSetup]
    public void StartBreak()
    {
        _host = new HeadlessHost();
        OfflineMatch.Start(_host.World, 0);
        _host.Frames(3);
        var driver = new MatchDriver(_host.World);
        driver.PlaceBall(0, -3.2f, -0.6465f);
        driver.AimAt(0);
        driver.Stroke(50);
        _host.Frames();
    }

    [Benchmark(OperationsPerInvoke = FramesPerBreak)]
    public void FrameDuringBreak()
    {
        for (var i = 0; i < FramesPerBreak; i++)
        {
            _host.Frames();
            _host.World.BuildDrawList(_drawList);
        }
    }
}
