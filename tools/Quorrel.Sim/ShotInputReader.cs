/*
 * Turns the JSON text of a shot into a ShotInput, or throws an InputError whose message starts
 * with the path of the field at fault. Read takes the top level in order: the 16 balls, the table
 * state, the cue ball's placement, and last the stroke, which ReadStroke handles. Point, Flag and
 * Whole check the JSON kind before they convert, because the JsonElement getters throw their own
 * exceptions on a wrong kind. The first problem found ends the reading.
 */
using System.Numerics;
using System.Text.Json;
using Quorrel.Table;

namespace Quorrel.Sim;

/// <summary>Reads a game shot (the <c>--shot</c> input), naming the offending field of anything malformed.</summary>
public static class ShotInputReader
{
    /// <summary>
    /// Handed to InputReader.CheckFields as the field names of the top-level object; a field newly
    /// read in Read needs its name here too.
    /// </summary>
    private static readonly string[] TopFields =
    [
        "balls", "tableNumber", "breakPlayed", "groupsAssigned", "shooterHasSolids", "solidsPotted", "stripesPotted",
        "cueBallInHand", "cuePower", "calledPocket", "cueBallAt", "stroke",
    ];
    private static readonly string[] StrokeFields = ["degrees", "aim", "power", "spin"];

    public static ShotInput Read(string json)
    {
        // The elements read below belong to this document and are unusable once it is disposed, so
        // everything returned is copied into numbers and vectors first.
        using var document = InputReader.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InputError("(root): expected an object");
        InputReader.CheckFields(root, "", TopFields);

        if (!root.TryGetProperty("balls", out var ballsElement)) throw new InputError("balls: required");
        if (ballsElement.ValueKind != JsonValueKind.Array || ballsElement.GetArrayLength() != 16)
            throw new InputError("balls: expected an array of 16 entries, ball 0 (the cue ball) to 15");
        // The index is the ball number, and a JSON null leaves the entry null, which means the
        // ball is off the table.
        var balls = new Vector2?[16];
        for (var n = 0; n < 16; n++)
        {
            var item = ballsElement[n];
            if (item.ValueKind != JsonValueKind.Null) balls[n] = Point(item, $"balls[{n}]");
        }

        // Absent fields take the fallbacks given here, so balls and stroke alone make a complete
        // input as long as ball 0 is on the table.
        var table = new TableState
        {
            Balls = balls,
            Variant = TableVariant.ForTable(Whole(root, "tableNumber", 0, 0, 1000)),
            BreakPlayed = Flag(root, "breakPlayed", false),
            GroupsAssigned = Flag(root, "groupsAssigned", false),
            ShooterHasSolids = Flag(root, "shooterHasSolids", true),
            SolidsPotted = Whole(root, "solidsPotted", 0, 0, 7),
            StripesPotted = Whole(root, "stripesPotted", 0, 0, 7),
            CueBallInHand = Flag(root, "cueBallInHand", false),
            CuePower = Whole(root, "cuePower", 0, 0, 100),
            CalledPocket = Whole(root, "calledPocket", 0, 0, 6),
        };
        // An explicit null counts the same as leaving the field out.
        Vector2? cueBallAt = root.TryGetProperty("cueBallAt", out var at) && at.ValueKind != JsonValueKind.Null ? Point(at, "cueBallAt") : null;
        if (cueBallAt is not null && !table.CueBallInHand) throw new InputError("cueBallAt: the cue ball is not in hand (cueBallInHand)");
        // With balls[0] null, cueBallInHand true and cueBallAt [1, 0] both checks pass; without
        // cueBallAt this one throws.
        if (balls[0] is null && cueBallAt is null) throw new InputError("balls[0]: the cue ball must be on the table or placed (cueBallAt)");

        if (!root.TryGetProperty("stroke", out var strokeElement)) throw new InputError("stroke: required");
        return new ShotInput(table, ReadStroke(strokeElement), cueBallAt);
    }

    private static CueStroke ReadStroke(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InputError("stroke: expected an object");
        InputReader.CheckFields(element, "stroke", StrokeFields);
        // Whole returns its fallback without a range check, so -1 marks a missing power. This
        // relies on MinPower not being negative.
        var power = Whole(element, "power", -1, ShotStroke.MinPower, ShotStroke.MaxPower, "stroke.");
        if (power < 0) throw new InputError("stroke.power: required");
        var spin = element.TryGetProperty("spin", out var spinElement) ? Point(spinElement, "stroke.spin") : Vector2.Zero;
        var hasDegrees = element.TryGetProperty("degrees", out var degrees);
        var hasAim = element.TryGetProperty("aim", out var aim);
        // Equal flags mean both fields or neither were given, so exactly one direction gets past
        // this line.
        if (hasDegrees == hasAim) throw new InputError("stroke: give either degrees or aim");
        if (hasDegrees) return CueStroke.At((float)InputReader.Number(degrees, "stroke.degrees"), power, spin);
        var line = Point(aim, "stroke.aim");
        // Tested after the narrowing to float, so an aim such as [1e-50, 0], which becomes zero,
        // is refused as well.
        if (line == Vector2.Zero) throw new InputError("stroke.aim: must not be zero");
        return new CueStroke(new Vector3(line, 0), power, spin);
    }

    private static Vector2 Point(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
            throw new InputError($"{path}: expected an array of 2 numbers");
        return new Vector2((float)InputReader.Number(element[0], $"{path}[0]"), (float)InputReader.Number(element[1], $"{path}[1]"));
    }

    private static bool Flag(JsonElement parent, string name, bool fallback)
    {
        if (!parent.TryGetProperty(name, out var element)) return fallback;
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new InputError($"{name}: expected true or false");
        return element.GetBoolean();
    }

    /// <summary>
    /// Returns the fallback only when the field is absent; a null, a fraction such as 2.5 or a
    /// value beyond int is an error. The prefix affects only the message, giving for example
    /// "stroke.power".
    /// </summary>
    private static int Whole(JsonElement parent, string name, int fallback, int min, int max, string prefix = "")
    {
        if (!parent.TryGetProperty(name, out var element)) return fallback;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value) || value < min || value > max)
            throw new InputError($"{prefix}{name}: expected a whole number from {min} to {max}");
        return value;
    }
}
