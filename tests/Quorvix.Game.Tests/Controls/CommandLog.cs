using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

/// <summary>A part that writes down the commands it receives: "Move 1", "Move -0.5", "Stop".</summary>
public sealed class CommandLog : Component
{
    public List<string> Log = [];

    // Adding zero writes a negative zero as 0.
    public void Move(float dir) => Log.Add(FormattableString.Invariant($"Move {dir + 0f}"));

    public void Stop() => Log.Add("Stop");
}
