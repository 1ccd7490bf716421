using System.Numerics;
using System.Text.Json;
using Quorrel.Engine.UI;
using Quorrel.Game.Scenes;

namespace Quorrel.Desktop.Scripting;

/// <summary>
/// Plays a script: every "dump" writes the current scene, every active text on screen by object name and,
/// in the game scene, the match state and the balls as one JSON line to <paramref name="output"/>. Steps that cannot run (for example a stroke while the balls roll)
/// stop the script with an error that names the step.
/// </summary>
public sealed class ScriptRunner(IScriptHost host, TextWriter output, TextWriter diagnostics)
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public void Run(ScriptParser.Script script)
    {
        var driver = new MatchDriver(host.World);
        try
        {
            // The scene's scripts start on the first frame; steps act on a started scene.
            host.Frame();
            foreach (var step in script.Steps)
            {
                try
                {
                    Execute(step, driver);
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                {
                    throw new ScriptException($"step {step.Index}: {ex.Message}");
                }
            }
        }
        catch (GameClosedException)
        {
            // The game quit (its Quit button, or the window closed): the steps after it have nothing to act on.
        }
    }

    private void Click(string name)
    {
        var target = host.World.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");
        if (target.GetComponent<RectTransform>() is { } rect) host.PointerMoveCanvas(rect.Rect.Center);
        else host.PointerMoveWorld(target.Transform.Position with { Z = 0 });
        host.Frame();
        host.PointerDown();
        host.Frame();
        host.PointerUp();
        host.Frame();
    }

    /// <summary>Seconds of real time a "wait for" gives the server to answer unless it says "within".</summary>
    public const double WaitForSeconds = 30;

    private void WaitFor(WaitForStep w)
    {
        bool Reached() => w.IsScene ? host.World.Scenes.ActiveScene == w.Name : host.World.Find(w.Name) is not null;
        FramesUntil(Reached, w.WithinSeconds, $"{(w.IsScene ? "the scene" : "no active object")} '{w.Name}' did not show within {w.WithinSeconds} s");
    }

    /// <summary>Runs frames until <paramref name="reached"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    private void FramesUntil(Func<bool> reached, double seconds, string failure)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!reached())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new InvalidOperationException(failure);
            host.Frame();
            // The server answers in real time; a headless frame takes next to none.
            Thread.Sleep(1);
        }
    }

    private void Execute(ScriptStep step, MatchDriver driver)
    {
        switch (step)
        {
            case PlaceStep p:
                driver.PlaceBall(p.Ball, p.X, p.Y);
                host.Frame();
                break;
            case PointerStep p:
                if (p.Space == PointSpace.World) host.PointerMoveWorld(new Vector3(p.Point, 0));
                else if (p.Space == PointSpace.Canvas) host.PointerMoveCanvas(p.Point);
                if (p.Action == PointerAction.Press) host.PointerDown();
                else if (p.Action == PointerAction.Release) host.PointerUp();
                host.Frame();
                break;
            case ClickStep c:
                Click(c.ObjectName);
                break;
            case AimStep a:
                driver.AimAt(a.Degrees);
                host.Frame();
                break;
            case StrokeStep s:
                if (!driver.ShotSettled) throw new InvalidOperationException("the balls are still rolling; wait for \"settled\" first");
                driver.Stroke(s.Power, s.SpinX, s.SpinY);
                host.Frame();
                break;
            case WaitSecondsStep w:
                for (var t = 0.0; t < w.Seconds - 1e-9; t += host.FrameSeconds) host.Frame();
                break;
            case WaitFramesStep w:
                for (var i = 0; i < w.Frames; i++) host.Frame();
                break;
            case WaitSettledStep w:
                // A shot goes at the next physics step, so give it a frame to start before waiting for rest.
                host.Frame();
                var waited = 0.0;
                while (!driver.ShotSettled)
                {
                    if (waited > w.MaxSeconds) throw new InvalidOperationException($"the balls did not come to rest within {w.MaxSeconds} s");
                    host.Frame();
                    waited += host.FrameSeconds;
                }
                break;
            case TypeStep t:
                host.Type(t.Text);
                break;
            case KeyStep k:
                host.Key(k.Key, k.Shift, k.Ctrl);
                break;
            case WaitForStep w:
                WaitFor(w);
                break;
            case WaitBreakStep w:
                if (host.World.Scenes.ActiveScene != Game.Match.SceneNames.GameScene) throw new InvalidOperationException("no match is running to wait for its break");
                FramesUntil(() => driver.RackBroken && driver.ShotSettled, w.WithinSeconds, $"the rack was not broken and at rest within {w.WithinSeconds} s");
                break;
            case SignInAsStep a:
                host.World.Services.Set<Quorrel.Engine.Platform.IUrlOpener>(new ScriptedSignIn(a.Name));
                break;
            case DumpStep d:
                var inMatch = host.World.Scenes.ActiveScene == Game.Match.SceneNames.GameScene;
                output.WriteLine(JsonSerializer.Serialize(new
                {
                    step = d.Index,
                    label = d.Label,
                    scene = host.World.Scenes.ActiveScene,
                    state = inMatch ? driver.Dump() : null,
                    texts = ScreenTexts.Read(host.World),
                }, Json));
                output.Flush();
                break;
            case ScreenshotStep s:
                if (host.CanScreenshot) host.Screenshot(s.Path);
                else diagnostics.WriteLine($"step {s.Index}: no window, screenshot '{s.Path}' skipped");
                break;
        }
    }
}
