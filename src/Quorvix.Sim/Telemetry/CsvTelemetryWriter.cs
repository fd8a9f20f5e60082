/*
 * Flattens the samples of a telemetry report into CSV text on a stream the caller owns, with
 * numbers and line ends that do not depend on the machine's culture or system.
 */
using System.Globalization;
using System.Text;

namespace Quorvix.Sim.Telemetry;

/// <summary>One row per body per sample, for spreadsheets: the sample time, the body's place in the sample, then its state.</summary>
internal static class CsvTelemetryWriter
{
    public const string Header = "t,body,px,py,pz,rx,ry,rz,rw,vx,vy,vz,wx,wy,wz";

    public static void Write(TelemetryReport telemetry, Stream output)
    {
        // No byte order mark is written, and disposing the writer flushes the text but leaves the
        // stream open for the caller.
        using var text = new StreamWriter(output, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
        text.WriteLine(Header);
        var row = new StringBuilder();
        foreach (Sample sample in telemetry.Samples)
            for (int i = 0; i < sample.Bodies.Length; i++)
            {
                BodySample b = sample.Bodies[i];
                // The body number restarts at 0 in each sample, so time and number together
                // identify a row.
                row.Clear().Append(sample.T.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(i);
                // These 13 values must keep the order of Header, whose first two columns are
                // already in the row.
                foreach (float v in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.Y, b.Rotation.Z, b.Rotation.W,
                             b.Velocity.X, b.Velocity.Y, b.Velocity.Z, b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z])
                    row.Append(',').Append(v.ToString("R", CultureInfo.InvariantCulture));
                text.WriteLine(row);
            }
    }
}
