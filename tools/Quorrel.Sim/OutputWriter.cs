/*
 * Turns a SimResult into JSON text: first the events in the order the run recorded them, then a
 * final object with the totals and each ball's end state. Write fills a memory stream through one
 * Utf8JsonWriter, and Vector adds the three-number arrays. No value is checked or rounded on the
 * way.
 */
using System.Text;
using System.Text.Json;
using Quorrel.Physics;

namespace Quorrel.Sim;

/// <summary>Writes a run as indented JSON; numbers are written in their shortest exact (round-trip) form.</summary>
public static class OutputWriter
{
    public static string Write(SimResult result)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this block must close before
        // ToArray is called.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("events");
            foreach (var e in result.Events)
            {
                json.WriteStartObject();
                json.WriteNumber("time", e.Time);
                json.WriteString("kind", e.Kind);
                json.WriteStartArray("ids");
                foreach (var id in e.Ids) json.WriteStringValue(id);
                json.WriteEndArray();
                // An event without a pocket has no pocket field, whereas a ball in the final list
                // carries the field even when it is null.
                if (e.Pocket != null) json.WriteString("pocket", e.Pocket);
                json.WriteNumber("speed", e.Speed);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartObject("final");
            json.WriteNumber("time", result.Time);
            if (result.TimeToRest is { } rest) json.WriteNumber("timeToRest", rest);
            else json.WriteNull("timeToRest");
            json.WriteNumber("steps", result.Steps);
            json.WriteNumber("contacts", result.Contacts);
            json.WriteStartArray("balls");
            foreach (var b in result.Balls)
            {
                json.WriteStartObject();
                json.WriteString("id", b.Id);
                Vector(json, "position", b.Position);
                Vector(json, "velocity", b.Velocity);
                Vector(json, "angularVelocity", b.AngularVelocity);
                json.WriteBoolean("active", b.Active);
                json.WriteBoolean("onTable", b.OnTable);
                if (b.Pocket != null) json.WriteString("pocket", b.Pocket);
                else json.WriteNull("pocket");
                // The enum name in lower case is part of the output format, so renaming a
                // MotionPhase member changes it: Resting is written as resting.
                json.WriteString("phase", b.Phase.ToString().ToLowerInvariant());
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Components must be finite, as Utf8JsonWriter throws ArgumentException on NaN and infinity.
    /// </summary>
    private static void Vector(Utf8JsonWriter json, string name, Vec3d v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteNumberValue(v.Z);
        json.WriteEndArray();
    }
}
