/*
 * Serialises a SimInput to indented JSON that InputReader.Read accepts. Write builds the text in a
 * memory stream, and Vector writes the three-number arrays. Some fields are left out when their
 * value is the one the reader assumes for a missing field, so the two classes must agree on names
 * and defaults.
 */
using System.Text;
using System.Text.Json;
using Quorrel.Physics;

namespace Quorrel.Sim;

/// <summary>Writes a simulator input as JSON (the inverse of <see cref="InputReader"/>), for the example.</summary>
public static class ExampleInput
{
    public static string Write(SimInput input)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it is disposed before the stream is read at the end; otherwise
        // the tail of the text could be missing.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("balls");
            foreach (var b in input.Balls)
            {
                json.WriteStartObject();
                json.WriteString("id", b.Id);
                Vector(json, "position", b.Position);
                if (b.Velocity != Vec3d.Zero) Vector(json, "velocity", b.Velocity);
                if (b.AngularVelocity != Vec3d.Zero) Vector(json, "angularVelocity", b.AngularVelocity);
                if (!b.Active) json.WriteBoolean("active", false);
                // A null mass must be left out, not written as null: the reader accepts only a
                // positive number here.
                if (b.Mass is { } mass) json.WriteNumber("mass", mass);
                json.WriteNumber("layer", b.Layer);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            if (input.Stroke is { } stroke)
            {
                json.WriteStartObject("stroke");
                json.WriteString("ball", stroke.Ball);
                Vector(json, "impulse", stroke.Impulse);
                Vector(json, "point", stroke.Point);
                if (stroke.FirstFlightLayer is { } layer) json.WriteNumber("firstFlightLayer", layer);
                json.WriteEndObject();
            }
            json.WriteStartObject("parameters");
            // Only this parameter is written; the reader takes the others from a new
            // PhysicsParameters.
            json.WriteNumber("defaultMass", input.Parameters.DefaultMass);
            json.WriteEndObject();
            json.WriteNumber("maxAngularVelocity", input.MaxAngularVelocity);
            json.WriteNumber("timeLimit", input.TimeLimit);
            json.WriteNumber("step", input.Step);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Vector(Utf8JsonWriter json, string name, Vec3d v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteNumberValue(v.Z);
        json.WriteEndArray();
    }
}
