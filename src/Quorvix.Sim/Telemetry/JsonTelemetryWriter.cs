/*
 * Streams a finished telemetry report as one compact JSON object: the summary first, then an array
 * of samples, each with its time and its bodies. Write walks the report once from front to back,
 * so the order of its calls is the order of the output. Vector turns the components of each vector
 * and quaternion into a flat number array.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvix.Sim.Telemetry;

/// <summary>{"summary": {...}, "samples": [{"t", "bodies": [{"position", "rotation", "velocity", "angular_velocity"}]}]}</summary>
internal static class JsonTelemetryWriter
{
    public static void Write(TelemetryReport telemetry, Stream output)
    {
        // Disposal flushes what is still pending and leaves the output stream open, so closing
        // that stream stays with the caller.
        using var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false });
        json.WriteStartObject();
        json.WriteStartObject("summary");
        Summary s = telemetry.Summary;
        json.WriteNumber("seconds", s.Seconds);
        json.WriteNumber("distance", s.Distance);
        json.WriteNumber("max_height", s.MaxHeight);
        json.WriteNumber("max_speed", s.MaxSpeed);
        json.WriteNumber("parts_destroyed", s.PartsDestroyed);
        json.WriteEndObject();
        json.WriteStartArray("samples");
        foreach (Sample sample in telemetry.Samples)
        {
            json.WriteStartObject();
            json.WriteNumber("t", sample.T);
            json.WriteStartArray("bodies");
            foreach (BodySample b in sample.Bodies)
            {
                json.WriteStartObject();
                Vector("position", [b.Position.X, b.Position.Y, b.Position.Z], json);
                // Readers get components by place only, so W must stay last.
                Vector("rotation", [b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W], json);
                Vector("velocity", [b.Velocity.X, b.Velocity.Y, b.Velocity.Z], json);
                Vector("angular_velocity", [b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z], json);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            // Long runs stay out of memory.
            if (json.BytesPending > 1 << 16) json.Flush();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void Vector(string name, ReadOnlySpan<float> values, Utf8JsonWriter json)
    {
        json.WriteStartArray(name);
        // WriteNumberValue throws on NaN and infinity, so every component has to be finite.
        foreach (float v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}
