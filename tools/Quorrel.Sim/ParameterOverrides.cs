/*
 * Applies the input's parameters object to a set of physics constants. Apply first checks the
 * shape and names with InputReader.CheckFields, then reads each value with InputReader.Number,
 * checks its range and carries the changed copy on to the next property. Constants not named keep
 * the value passed in, and the first bad one ends the reading with an InputError.
 */
using System.Text.Json;
using Quorrel.Physics;

namespace Quorrel.Sim;

/// <summary>The model constants the input may override, by their JSON names.</summary>
public static class ParameterOverrides
{
    /// <summary>
    /// A new name here also needs an arm in the switch of Apply, whose default arm would otherwise
    /// store its value as MaxEventsPerStep.
    /// </summary>
    public static readonly string[] Names =
    [
        "ballRadius", "gravityMetres", "slidingFriction", "rollingFriction", "spinFrictionRatio", "ballRestitution",
        "throwFrictionBase", "throwFrictionScale", "throwFrictionDecay", "cushionRestitution", "cushionFriction",
        "cushionHeightRatio", "contactOffset", "defaultMass", "maxEventsPerStep",
    ];

    public static PhysicsParameters Apply(PhysicsParameters parameters, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new InputError("parameters: expected an object");
        InputReader.CheckFields(element, "parameters", Names);
        foreach (var property in element.EnumerateObject())
        {
            string path = "parameters." + property.Name;
            double value = InputReader.Number(property.Value, path);
            // Names outside this list may be zero, for instance cushionFriction.
            bool positive = property.Name is "ballRadius" or "gravityMetres" or "slidingFriction" or "rollingFriction"
                or "spinFrictionRatio" or "defaultMass" or "maxEventsPerStep";
            if (positive ? !(value > 0) : value < 0) throw new InputError($"{path}: must be {(positive ? "positive" : "zero or more")}");
            if (property.Name is "ballRestitution" or "cushionRestitution" && value > 1) throw new InputError($"{path}: must be at most 1");
            if (property.Name == "cushionHeightRatio" && value is < 0.5 or >= 1) throw new InputError($"{path}: must lie in [0.5, 1)");
            // Each arm makes a copy, so the caller's object is unchanged; a repeated name is
            // applied twice and the last value stays. The default arm serves maxEventsPerStep: a
            // fraction is dropped and values above int.MaxValue are capped before the cast, so
            // 1e12 gives 2147483647.
            parameters = property.Name switch
            {
                "ballRadius" => parameters with { BallRadius = value },
                "gravityMetres" => parameters with { GravityMetres = value },
                "slidingFriction" => parameters with { SlidingFriction = value },
                "rollingFriction" => parameters with { RollingFriction = value },
                "spinFrictionRatio" => parameters with { SpinFrictionRatio = value },
                "ballRestitution" => parameters with { BallRestitution = value },
                "throwFrictionBase" => parameters with { ThrowFrictionBase = value },
                "throwFrictionScale" => parameters with { ThrowFrictionScale = value },
                "throwFrictionDecay" => parameters with { ThrowFrictionDecay = value },
                "cushionRestitution" => parameters with { CushionRestitution = value },
                "cushionFriction" => parameters with { CushionFriction = value },
                "cushionHeightRatio" => parameters with { CushionHeightRatio = value },
                "contactOffset" => parameters with { ContactOffset = value },
                "defaultMass" => parameters with { DefaultMass = value },
                _ => parameters with { MaxEventsPerStep = (int)Math.Min(value, int.MaxValue) },
            };
        }
        return parameters;
    }
}
