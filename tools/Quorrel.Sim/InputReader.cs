/*
 * Turns JSON text into a SimInput, stopping at the first problem with an InputError that carries
 * the path of the field, such as balls[2].mass. Read drives the work: it parses, refuses unknown
 * fields, reads the balls, then the stroke that refers to them, then the parameters and limits.
 * The small helpers each check one kind of value and take the path only to name it in the message.
 */
using System.Text.Json;
using Quorrel.Physics;

namespace Quorrel.Sim;

/// <summary>Reads the simulator's JSON input, naming the offending field (or line) of anything malformed.</summary>
public static class InputReader
{
    /// <summary>
    /// Names are matched exactly, case included. A new field must be added to its list as well as
    /// read, or CheckFields refuses it.
    /// </summary>
    private static readonly string[] TopFields = ["balls", "stroke", "parameters", "maxAngularVelocity", "timeLimit", "step"];
    private static readonly string[] BallFields = ["id", "position", "velocity", "angularVelocity", "active", "mass", "layer"];
    private static readonly string[] StrokeFields = ["ball", "impulse", "point", "firstFlightLayer"];

    /// <summary>Parses JSON with comments and trailing commas; invalid JSON names its line and position.</summary>
    internal static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InputError($"line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: invalid JSON ({FirstSentence(e.Message)})");
        }
    }

    public static SimInput Read(string json)
    {
        var document = Parse(json);
        // JsonElement values are usable only while their document is open, so all reading happens
        // inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InputError("(root): expected an object");
            CheckFields(root, "", TopFields);

            if (!root.TryGetProperty("balls", out var ballsElement)) throw new InputError("balls: required");
            if (ballsElement.ValueKind != JsonValueKind.Array) throw new InputError("balls: expected an array");
            var balls = new List<BallInput>();
            int index = 0;
            foreach (var item in ballsElement.EnumerateArray())
            {
                var ball = ReadBall(item, $"balls[{index}]");
                // Ids are compared as text, so the number 3 and the string "3" are duplicates. The
                // stroke finds its ball by id, which therefore has to be unique.
                if (balls.Any(b => b.Id == ball.Id)) throw new InputError($"balls[{index}].id: duplicate id \"{ball.Id}\"");
                balls.Add(ball);
                index++;
            }

            StrokeInput? stroke = null;
            // A null stroke counts as no stroke. Optional numbers and vectors are stricter: null
            // there is an error, and only leaving the field out gives the default.
            if (root.TryGetProperty("stroke", out var strokeElement) && strokeElement.ValueKind != JsonValueKind.Null)
            {
                stroke = ReadStroke(strokeElement, balls);
            }

            var parameters = new PhysicsParameters();
            if (root.TryGetProperty("parameters", out var parametersElement))
            {
                parameters = ParameterOverrides.Apply(parameters, parametersElement);
            }

            double maxSpin = OptionalNumber(root, "maxAngularVelocity", "", SimInput.DefaultMaxAngularVelocity, min: 0);
            double timeLimit = OptionalNumber(root, "timeLimit", "", SimInput.DefaultTimeLimit, min: 0);
            // The lower bound keeps out zero and negative steps, whereas the two limits above may
            // be zero.
            double step = OptionalNumber(root, "step", "", SimInput.DefaultStep, min: 1e-6);
            return new SimInput(balls, stroke, parameters, maxSpin, timeLimit, step);
        }
    }

    /// <summary>
    /// Without this check a misspelt optional field, say "velocty", would pass unnoticed and its
    /// default would be used.
    /// </summary>
    internal static void CheckFields(JsonElement element, string path, string[] known)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0) throw new InputError($"{Join(path, property.Name)}: unknown field");
        }
    }

    internal static double Number(JsonElement element, string path)
    {
        // The kind is tested first because TryGetDouble throws on anything but a JSON number. The
        // finite test catches numbers too large for a double, such as 1e999, which can parse as
        // infinity.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double value) || !double.IsFinite(value))
            throw new InputError($"{path}: expected a number");
        return value;
    }

    private static BallInput ReadBall(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InputError($"{path}: expected an object");
        CheckFields(element, path, BallFields);
        if (!element.TryGetProperty("id", out var idElement)) throw new InputError($"{path}.id: required");
        // A numeric id keeps its spelling in the file, so 3 and 3.0 are different ids.
        string id = idElement.ValueKind switch
        {
            JsonValueKind.String when idElement.GetString() is { Length: > 0 } s => s,
            JsonValueKind.Number => idElement.GetRawText(),
            _ => throw new InputError($"{path}.id: expected a non-empty string or a number"),
        };
        if (!element.TryGetProperty("position", out var positionElement)) throw new InputError($"{path}.position: required");
        var position = Vector(positionElement, $"{path}.position");
        var velocity = OptionalVector(element, "velocity", path);
        var angularVelocity = OptionalVector(element, "angularVelocity", path);
        bool active = true;
        if (element.TryGetProperty("active", out var activeElement))
        {
            if (activeElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InputError($"{path}.active: expected true or false");
            active = activeElement.GetBoolean();
        }
        // Null records that no mass was given, rather than putting a number in its place here.
        double? mass = element.TryGetProperty("mass", out var massElement) ? Positive(massElement, $"{path}.mass") : null;
        int layer = element.TryGetProperty("layer", out var layerElement) ? Layer(layerElement, $"{path}.layer") : SimInput.BallLayer;
        return new BallInput(id, position, velocity, angularVelocity, active, mass, layer);
    }

    private static StrokeInput ReadStroke(JsonElement element, List<BallInput> balls)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InputError("stroke: expected an object");
        CheckFields(element, "stroke", StrokeFields);
        string ball;
        if (element.TryGetProperty("ball", out var ballElement))
        {
            // Converted the same way as a ball's own id, so a ball declared as "3" can be struck
            // as 3.
            ball = ballElement.ValueKind switch
            {
                JsonValueKind.String => ballElement.GetString()!,
                JsonValueKind.Number => ballElement.GetRawText(),
                _ => throw new InputError("stroke.ball: expected a ball id"),
            };
            if (!balls.Any(b => b.Id == ball)) throw new InputError($"stroke.ball: no ball with id \"{ball}\"");
        }
        else
        {
            if (balls.Count == 0) throw new InputError("stroke.ball: there are no balls to strike");
            // Without a named ball the stroke goes to the first one in the list, so the order of
            // balls matters here.
            ball = balls[0].Id;
        }
        if (!element.TryGetProperty("impulse", out var impulseElement)) throw new InputError("stroke.impulse: required");
        var impulse = Vector(impulseElement, "stroke.impulse");
        // First cannot fail: the id was either found in the list or taken from it above.
        var position = balls.First(b => b.Id == ball).Position;
        // Without a point the impulse acts at the ball's own position.
        var point = element.TryGetProperty("point", out var pointElement) ? Vector(pointElement, "stroke.point") : position;
        int? layer = element.TryGetProperty("firstFlightLayer", out var layerElement) && layerElement.ValueKind != JsonValueKind.Null
            ? Layer(layerElement, "stroke.firstFlightLayer")
            : null;
        return new StrokeInput(ball, impulse, point, layer);
    }

    private static Vec3d Vector(JsonElement element, string path)
    {
        // The kind must be tested before the length, as GetArrayLength throws on anything but an
        // array. Two numbers give a point with z = 0: [1, 2] becomes (1, 2, 0).
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() is not (2 or 3))
            throw new InputError($"{path}: expected an array of 2 or 3 numbers");
        double x = Number(element[0], $"{path}[0]");
        double y = Number(element[1], $"{path}[1]");
        double z = element.GetArrayLength() == 3 ? Number(element[2], $"{path}[2]") : 0;
        return new Vec3d(x, y, z);
    }

    private static Vec3d OptionalVector(JsonElement parent, string name, string path) =>
        parent.TryGetProperty(name, out var element) ? Vector(element, $"{path}.{name}") : Vec3d.Zero;

    /// <summary>
    /// The fallback is returned unchecked; min applies only to a value that was given, and min
    /// itself is allowed.
    /// </summary>
    private static double OptionalNumber(JsonElement parent, string name, string path, double fallback, double min)
    {
        if (!parent.TryGetProperty(name, out var element)) return fallback;
        double value = Number(element, Join(path, name));
        if (value < min) throw new InputError($"{Join(path, name)}: must be at least {min}");
        return value;
    }

    private static double Positive(JsonElement element, string path)
    {
        double value = Number(element, path);
        // Zero is refused too, unlike in OptionalNumber with a min of 0.
        if (!(value > 0)) throw new InputError($"{path}: must be positive");
        return value;
    }

    private static int Layer(JsonElement element, string path)
    {
        // TryGetInt32 returns false for fractions such as 1.5 and for numbers beyond an int, so
        // these get the same message as 32 or -1.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int layer) || layer is < 0 or > 31)
            throw new InputError($"{path}: expected a layer number from 0 to 31");
        return layer;
    }

    /// <summary>
    /// Fields of the root have an empty path and stand alone: "step", but "balls[0].mass" further
    /// down.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// Cuts the position that JsonException appends to its text, since Parse states it in its own
    /// form: "Bad token. LineNumber: 0" becomes "Bad token". A message of one sentence loses only
    /// its full stop.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }
}
