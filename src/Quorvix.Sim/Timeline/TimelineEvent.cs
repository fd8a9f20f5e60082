using Quorvix.Platform.Input;

namespace Quorvix.Sim.Timeline;

/// <summary>
/// One timed press: a key (<see cref="Key"/> set) or a custom control by its index in the
/// creation's record (<see cref="Control"/> set), with a held state or, for sliders, a level.
/// </summary>
internal sealed record TimelineEvent(double T, KeyCode? Key, int? Control, bool? Down, float? Level)
{
    /// <summary>Where the event stands in the timeline file, for messages ("event 3").</summary>
    public int Index { get; init; }
}
