namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// The enabled components of one sealed type on active objects, kept as they are enabled and
/// disabled, for a caller that wants a few of them every step: a walk over a big creation costs
/// about a millisecond. Removal is linear, so it suits types with few members.
/// </summary>
internal abstract class EnabledComponents
{
    public abstract void Add(Component c);

    public abstract void Remove(Component c);
}

internal sealed class EnabledComponents<T> : EnabledComponents where T : Component
{
    public readonly List<T> Items = [];

    public override void Add(Component c) => Items.Add((T)c);

    public override void Remove(Component c) => Items.Remove((T)c);
}
