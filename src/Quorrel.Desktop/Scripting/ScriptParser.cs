/*
 * Turns script text into a list of typed steps, so a mistake anywhere in it is reported before the
 * first step runs. Parse reads the root and its start settings, then gives each array element to
 * ParseStep, which picks a step record by the name of the element's one property. Small helpers
 * check the shapes and ranges of the values and throw ScriptException with plain wording, to which
 * Parse adds the step number. ScriptRunner later executes the resulting records in order, and no
 * state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorrel.Desktop.Scripting;

/// <summary>
/// Reads a play script: a JSON array of steps, or an object with "table" and "steps". Each step is an
/// object with one action: "place", "press", "move", "release", "click", "aim", "stroke", "wait", "dump", "sign_in_as",
/// "screenshot". Anything else is an error that names the step.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Table is 0 to 7, and 0 when the script gives none. A null Scene makes ScriptScenes.Start
    /// open an offline match on that table; the table plays no part when the login or menu scene is
    /// named.
    /// </summary>
    public sealed record Script(int Table, IReadOnlyList<ScriptStep> Steps, string? Scene = null);

    /// <summary>The scenes a script may start in.</summary>
    public static readonly IReadOnlyList<string> Scenes = [Game.Match.SceneNames.LoginSplash, Game.Match.SceneNames.Menu, Game.Match.SceneNames.GameScene];

    /// <summary>
    /// Throws ScriptException for a malformed script, which GameProgram prints before it exits with
    /// code 2.
    /// </summary>
    public static Script Parse(string json)
    {
        JsonDocument doc;
        try
        {
            // Trailing commas and comments are not standard JSON and would be refused without
            // these options.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new ScriptException($"the script is not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message}");
        }
        // Elements can't be read once the document is disposed, so the steps must take strings and
        // numbers out of them and never keep a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            var table = 0;
            string? scene = null;
            JsonElement steps;
            // A bare array leaves table at 0 and scene at null, the same as an object that has
            // only "steps".
            if (root.ValueKind == JsonValueKind.Array) steps = root;
            else if (root.ValueKind == JsonValueKind.Object)
            {
                // Unknown names are refused first; otherwise a misspelt "tabel" would go unnoticed
                // and the script would play on table 0.
                foreach (var p in root.EnumerateObject())
                    if (p.Name is not ("table" or "steps" or "scene")) throw new ScriptException($"unknown field '{p.Name}' (expected \"table\", \"scene\" and \"steps\")");
                if (root.TryGetProperty("scene", out var sc))
                {
                    // A value that isn't a string becomes null here and so gets the same error as
                    // an unknown name. The comparison is case-sensitive.
                    scene = sc.ValueKind == JsonValueKind.String ? sc.GetString() : null;
                    if (scene is null || !Scenes.Contains(scene)) throw new ScriptException($"\"scene\" must be one of {string.Join(", ", Scenes)}");
                }
                if (root.TryGetProperty("table", out var t))
                {
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. For a number such as 2.5 it returns false, which ends in the same
                    // error as 8 or -1.
                    if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out table) || table is < 0 or > 7)
                        throw new ScriptException("\"table\" must be a table number from 0 to 7");
                }
                if (!root.TryGetProperty("steps", out steps) || steps.ValueKind != JsonValueKind.Array)
                    throw new ScriptException("\"steps\" must be an array of steps");
            }
            else throw new ScriptException("a script is an array of steps or an object with \"steps\"");

            var list = new List<ScriptStep>();
            var i = 0;
            foreach (var step in steps.EnumerateArray())
            {
                // Raised before parsing, so the first step is 1. The same number goes into the
                // step record, which lets ScriptRunner name the step in its own errors.
                i++;
                // Helpers throw without knowing the step; rethrowing here turns their text into,
                // say, step 3: missing "x".
                try { list.Add(ParseStep(i, step)); }
                catch (ScriptException ex) { throw new ScriptException($"step {i}: {ex.Message}"); }
            }
            return new Script(table, list, scene);
        }
    }

    private static ScriptStep ParseStep(int index, JsonElement step)
    {
        if (step.ValueKind != JsonValueKind.Object) throw new ScriptException("a step is an object with one action");
        var props = step.EnumerateObject().ToList();
        // Properties are counted as written, so {} has 0 and a repeated "wait" counts as 2; both
        // are refused. This makes props[0] below certain to exist.
        if (props.Count != 1) throw new ScriptException($"a step has exactly one action, this one has {props.Count}");
        var (name, value) = (props[0].Name, props[0].Value);
        // Names are case-sensitive, so "Click" ends in the unknown action error. As an example,
        // {"place": {"ball": 8, "x": 1, "y": 0}} in third position gives PlaceStep(3, 8, 1, 0). An
        // empty string is accepted by "type" but not by "click", "sign_in_as" or "screenshot". A
        // "dump" of null, true or {} has a null label.
        return name switch
        {
            "place" => new PlaceStep(index, Int(value, "ball", 0, 15), Float(value, "x"), Float(value, "y")),
            "press" => Pointer(index, PointerAction.Press, value),
            "move" => Pointer(index, PointerAction.Move, value),
            "release" => Pointer(index, PointerAction.Release, value),
            "aim" => new AimStep(index, Number(value, "aim")),
            "click" => new ClickStep(index, value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } target
                ? target : throw new ScriptException("\"click\" takes the name of an object")),
            "stroke" => Stroke(index, value),
            "type" => new TypeStep(index, value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new ScriptException("\"type\" takes the text to type into the focused field")),
            "key" => KeyPress(index, value),
            "sign_in_as" => new SignInAsStep(index, value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } who
                ? who : throw new ScriptException("\"sign_in_as\" takes the name to sign in with")),
            "wait" => Wait(index, value),
            "dump" => new DumpStep(index, value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null or JsonValueKind.True => null,
                JsonValueKind.Object when !value.EnumerateObject().Any() => null,
                _ => throw new ScriptException("\"dump\" takes a label (a string), true or {}"),
            }),
            "screenshot" => new ScreenshotStep(index, value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } path
                ? path : throw new ScriptException("\"screenshot\" takes a file name")),
            _ => throw new ScriptException($"unknown action '{name}'"),
        };
    }

    private static PointerStep Pointer(int index, PointerAction action, JsonElement value)
    {
        // Current tells ScriptRunner to leave the pointer where it is, so the default point is
        // never read. An empty object below means the same.
        if (value.ValueKind is JsonValueKind.Null or JsonValueKind.True) return new PointerStep(index, action, PointSpace.Current, default);
        if (value.ValueKind != JsonValueKind.Object) throw new ScriptException($"\"{Name(action)}\" takes {{}} or {{\"world\": [x, y]}} or {{\"canvas\": [x, y]}}");
        var props = value.EnumerateObject().ToList();
        if (props.Count == 0) return new PointerStep(index, action, PointSpace.Current, default);
        if (props.Count > 1) throw new ScriptException($"\"{Name(action)}\" takes one of \"world\" or \"canvas\"");
        var space = props[0].Name switch
        {
            "world" => PointSpace.World,
            "canvas" => PointSpace.Canvas,
            var other => throw new ScriptException($"unknown coordinate space '{other}' (expected \"world\" or \"canvas\")"),
        };
        // The space's name is passed on so that a bad point is reported as "world" or "canvas".
        return new PointerStep(index, action, space, Point(props[0].Value, props[0].Name));
    }

    /// <summary>
    /// Gives the action as scripts spell it, Press as "press", for error messages.
    /// </summary>
    private static string Name(PointerAction a) => a.ToString().ToLowerInvariant();

    private static StrokeStep Stroke(int index, JsonElement value)
    {
        // Must come first: Int refuses a value that isn't an object, on which TryGetProperty and
        // EnumerateObject below would throw an exception that Parse doesn't catch. Power is
        // required, from 1 to 50, while spin stays at zero when left out.
        var power = Int(value, "power", 1, 50);
        var spin = Vector2.Zero;
        if (value.TryGetProperty("spin", out var s)) spin = Point(s, "spin");
        foreach (var p in value.EnumerateObject())
            if (p.Name is not ("power" or "spin")) throw new ScriptException($"\"stroke\" has no field '{p.Name}'");
        return new StrokeStep(index, power, spin.X, spin.Y);
    }

    /// <summary>
    /// Shared by the two places in Wait that find no form they know.
    /// </summary>
    private const string WaitForms = "\"wait\" takes {\"seconds\": s}, {\"frames\": n}, {\"for\": name}, {\"scene\": name}, \"settled\", \"break\" or {\"break\": true}";

    /// <summary>
    /// Forms are tried from top to bottom and the first match decides, so {"seconds": 1, "frames":
    /// 5} waits one second.
    /// </summary>
    private static ScriptStep Wait(int index, JsonElement value)
    {
        // These 120 seconds are counted in frame time by ScriptRunner, whereas the limit for
        // "break" is real time.
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "settled") return new WaitSettledStep(index, 120);
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "break") return new WaitBreakStep(index, ScriptRunner.WaitForSeconds);
        if (value.ValueKind != JsonValueKind.Object) throw new ScriptException(WaitForms);
        if (value.TryGetProperty("seconds", out var s))
        {
            var seconds = Number(s, "seconds");
            // Both ends are allowed; 0 runs no frame at all.
            if (seconds < 0 || seconds > 3600) throw new ScriptException("\"seconds\" must be between 0 and 3600");
            return new WaitSecondsStep(index, seconds);
        }
        // Only presence matters here, since Int looks the field up again and checks its range.
        if (value.TryGetProperty("frames", out _)) return new WaitFramesStep(index, Int(value, "frames", 0, 1_000_000));
        // A target that is empty or not a string doesn't fail here but falls through to the later
        // forms, and {"for": 5} ends in the WaitForms error. The false says the name is an
        // object's; the scene form below passes true, which compares it with the active scene
        // instead.
        if (value.TryGetProperty("for", out var target) && target.ValueKind == JsonValueKind.String && target.GetString() is { Length: > 0 } name)
            return new WaitForStep(index, name, false, Within(value));
        if (value.TryGetProperty("scene", out var scene) && scene.ValueKind == JsonValueKind.String && scene.GetString() is { Length: > 0 } sceneName)
            return new WaitForStep(index, sceneName, true, Within(value));
        // Only true counts, so {"break": false} is no wait for the break.
        if (value.TryGetProperty("break", out var broken) && broken.ValueKind == JsonValueKind.True) return new WaitBreakStep(index, Within(value));
        // The number replaces the default limit of 120, so {"settled": 20} gives up after more
        // than 20 seconds of frames.
        if (value.TryGetProperty("settled", out var max)) return new WaitSettledStep(index, Number(max, "settled"));
        throw new ScriptException(WaitForms);
    }

    /// <summary>The real-time limit of a wait for the server or the other player: "within" seconds, 30 by default.</summary>
    private static double Within(JsonElement value)
    {
        // The value must be an object, which Wait has checked before each call.
        if (!value.TryGetProperty("within", out var within)) return ScriptRunner.WaitForSeconds;
        var seconds = Number(within, "within");
        // Zero is refused, unlike in "seconds", and 3600 is still accepted.
        return seconds is > 0 and <= 3600 ? seconds : throw new ScriptException("\"within\" must be above 0 and at most 3600 seconds");
    }

    /// <summary>"Enter", "Tab", "Shift+Tab", "Escape", "Ctrl+V", …: a key with optional Shift and Ctrl held.</summary>
    private static KeyStep KeyPress(int index, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 } text) throw new ScriptException("\"key\" takes a key name such as \"Enter\" or \"Shift+Tab\"");
        // The last part is the key and those before it are modifiers: "Ctrl+Shift+V" gives two
        // modifiers and V, "Enter" gives none. Their order and repetition make no difference.
        var parts = text.Split('+');
        var (shift, ctrl) = (false, false);
        foreach (var modifier in parts[..^1])
        {
            if (modifier.Equals("Shift", StringComparison.OrdinalIgnoreCase)) shift = true;
            else if (modifier.Equals("Ctrl", StringComparison.OrdinalIgnoreCase)) ctrl = true;
            else throw new ScriptException($"unknown modifier '{modifier}' (Shift or Ctrl)");
        }
        // None is a valid enum name and would parse, so it is refused separately. A trailing plus,
        // as in "Shift+", leaves an empty key name, which fails to parse.
        if (!Enum.TryParse<Engine.Input.Key>(parts[^1], ignoreCase: true, out var key) || key == Engine.Input.Key.None)
            throw new ScriptException($"unknown key '{parts[^1]}'");
        return new KeyStep(index, key, shift, ctrl);
    }

    private static Vector2 Point(JsonElement value, string field)
    {
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
            throw new ScriptException($"\"{field}\" must be [x, y]");
        return new Vector2(Number(value[0], field), Number(value[1], field));
    }

    /// <summary>
    /// Reads a required whole number with both bounds included: for 0 to 15, 15 passes and 16
    /// fails. A value that isn't an object is reported as a missing field.
    /// </summary>
    private static int Int(JsonElement obj, string field, int min, int max)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(field, out var v)) throw new ScriptException($"missing \"{field}\"");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n)) throw new ScriptException($"\"{field}\" must be a whole number");
        if (n < min || n > max) throw new ScriptException($"\"{field}\" must be from {min} to {max}");
        return n;
    }

    /// <summary>
    /// Reads a required field with no range of its own; Number does the checking.
    /// </summary>
    private static float Float(JsonElement obj, string field)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(field, out var v)) throw new ScriptException($"missing \"{field}\"");
        return Number(v, field);
    }

    private static float Number(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new ScriptException($"\"{field}\" must be a number");
        var d = v.GetDouble();
        // A literal too large for a double, such as 1e999, can be read as infinity, which would
        // otherwise reach positions and waits.
        if (!double.IsFinite(d)) throw new ScriptException($"\"{field}\" must be a finite number");
        // Narrowing keeps about seven significant digits, also for waits, whose records hold
        // doubles.
        return (float)d;
    }
}
