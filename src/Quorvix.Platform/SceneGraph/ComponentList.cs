using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvix.Platform.SceneGraph;

/// <summary>
/// The components that take part in one per-frame phase, in registration order. Removal leaves a
/// hole that is closed after the pass, so a pass never skips or repeats a component.
/// </summary>
internal sealed class ComponentList(int slot)
{
    private readonly List<Component?> _items = [];
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        c.Slots[slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.Slots[slot];
        if (i < 0) return;
        _items[i] = null;
        c.Slots[slot] = -1;
        _holes++;
    }

    /// <summary>Calls <paramref name="action"/> on every started member present when the pass began and still present when reached.</summary>
    public void ForEach(Action<Component> action)
    {
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = _items[i];
            if (c is { IsStarted: true }) action(c);
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            Component? c = _items[r];
            if (c is null) continue;
            c.Slots[slot] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}

/// <summary>Which per-frame methods a component type overrides, so idle types cost nothing per frame.</summary>
internal static class PhaseOverrides
{
    public const int FixedUpdate = 0, Update = 1, LateUpdate = 2;
    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();
    private static readonly string[] Names = ["FixedUpdate", "Update", "LateUpdate"];

    /// <summary>What the lifecycle looks up once per component type.</summary>
    public sealed class Kind(bool[] phases)
    {
        public bool[] Phases { get; } = phases;

        /// <summary>Some scene keeps a set of this type's enabled components: only then does enabling one look for it.</summary>
        public bool Tracked { get; set; }
    }

    public static Kind Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var flags = new bool[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            MethodInfo? m = t.GetMethod(Names[i], BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            flags[i] = m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
        return new Kind(flags);
    });
}
