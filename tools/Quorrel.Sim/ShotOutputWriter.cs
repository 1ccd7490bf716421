/*
 * Builds the JSON text of a shot's result in memory and returns it as one string. Write emits a
 * single object in a fixed order: the outcome, the record, the seconds and the balls. Missing
 * values are still written, as null or 0, so the set of properties is the same for every shot.
 */
using System.Text;
using System.Text.Json;
using Quorrel.Table;

namespace Quorrel.Sim;

/// <summary>Writes a game shot's result as indented JSON: the judgement, the sensor's record and the balls at rest.</summary>
public static class ShotOutputWriter
{
    public static string Write(ShotResult result)
    {
        using var stream = new MemoryStream();
        // The writer has its own scope because disposing it flushes its buffer into the stream;
        // ToArray before that could return cut-off text.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var o = result.Outcome;
            var r = result.Record;
            json.WriteStartObject();
            json.WriteStartObject("outcome");
            json.WriteString("result", o.Result.ToString());
            json.WriteBoolean("turnPasses", o.TurnPasses);
            json.WriteString("foulText", o.FoulText);
            json.WriteBoolean("cueBallInHand", o.CueBallInHand);
            json.WriteBoolean("invalidBreak", o.InvalidBreak);
            // Null stands for a shot that gave the shooter no group.
            if (o.Groups.ShooterTakes is { } group) json.WriteString("shooterTakes", group.ToString());
            else json.WriteNull("shooterTakes");
            json.WriteString("cueBallSpot", o.CueBallSpot.ToString());
            json.WriteEndObject();

            json.WriteStartObject("record");
            // Ball 0 is the cue ball, so 0 can't be mistaken for an object ball and serves for
            // "none touched".
            json.WriteNumber("firstBallTouched", r.TouchedObjectBall ? r.FirstBallTouched : 0);
            json.WriteNumber("contactsAfterFirstTouch", r.ContactsAfterFirstTouch);
            json.WriteStartArray("ballsAtCushion");
            foreach (var n in r.BallsAtCushion) json.WriteNumberValue(n);
            json.WriteEndArray();
            json.WriteNumber("solidsPotted", r.SolidsPotted);
            json.WriteNumber("stripesPotted", r.StripesPotted);
            json.WriteBoolean("validPot", r.ValidPot);
            json.WriteEndObject();

            json.WriteNumber("seconds", result.Seconds);
            json.WriteStartArray("balls");
            foreach (var b in result.ExactBalls)
            {
                // A ball without a position still takes up an entry, so the ones after it keep
                // their index: with ball 3 gone, ball 4 is still at balls[4].
                if (b is not { } p)
                {
                    json.WriteNullValue();
                    continue;
                }
                json.WriteStartArray();
                json.WriteNumberValue(p.X);
                json.WriteNumberValue(p.Y);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
