namespace Quorvix.Sim;

internal enum TelemetryFormat { Json, Csv }

/// <summary>What one `run` was asked to do.</summary>
internal sealed record SimOptions
{
    public required string File { get; init; }
    public string? World { get; init; }
    public string? DataDir { get; init; }
    public float Seconds { get; init; } = 10f;
    public string? Controls { get; init; }
    public string? Out { get; init; }
    /// <summary>Physics steps between telemetry samples.</summary>
    public int Every { get; init; } = 5;
    public TelemetryFormat Format { get; init; } = TelemetryFormat.Json;
}
