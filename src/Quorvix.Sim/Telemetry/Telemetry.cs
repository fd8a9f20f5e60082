using System.Numerics;

namespace Quorvix.Sim.Telemetry;

internal readonly record struct BodySample(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);

internal sealed record Sample(double T, BodySample[] Bodies);

/// <param name="Distance">Horizontal distance of the root block from where it started.</param>
/// <param name="MaxHeight">Greatest height of the root block above where it started.</param>
/// <param name="MaxSpeed">Greatest speed of the root block's body.</param>
internal sealed record Summary(double Seconds, float Distance, float MaxHeight, float MaxSpeed, int PartsDestroyed)
{
    /// <summary>The one line a run prints on standard output.</summary>
    public string Line() => FormattableString.Invariant(
        $"seconds={Seconds:0.##} distance={Distance:0.###} max_height={MaxHeight:0.###} max_speed={MaxSpeed:0.###} parts_destroyed={PartsDestroyed}");
}

internal sealed record TelemetryReport(Summary Summary, IReadOnlyList<Sample> Samples);
