using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Game.Combat;

/// <summary>One guard of a weapon holder and the line drawn from it to the holder.</summary>
[Serializable]
public sealed class WeaponHolderElement
{
    public SceneObject? obj;
    public SceneObject? connector;
    public LineRenderer? line_effect;
}

/// <summary>
/// Keeps a hidden part locked behind destructible guards. Broken guards are stored by their ids,
/// so progress survives restarts; when the last guard is gone the pickup appears in place of the
/// placeholder, unless the part was already obtained.
/// </summary>
public sealed class wepon_holder : Component
{
    /// <summary>The stored key that marks a hidden part as obtained, followed by the pickup's name.</summary>
    public const string ObtainedPrefix = "hiden_";

    public List<WeaponHolderElement> elements = [];
    public SceneObject? pickup;
    public SceneObject? mulage_obj;
    public SceneObject? connector_obj;
    public bool weapon_geted;

    private SettingsStore? _store;

    protected override void Start()
    {
        _store = Scene.GetSystem<GameServices>()?.Settings;
        connector_obj ??= Owner.Find("connector");
        mulage_obj ??= Owner.Find("mulage");
        if (elements.Count == 0 && Owner.Find("elements") is { } guards)
            foreach (SceneObject g in guards.Children)
            {
                SceneObject? c = g.Find("connector");
                elements.Add(new WeaponHolderElement { obj = g, connector = c, line_effect = c?.GetComponent<LineRenderer>() });
            }
        weapon_geted = pickup is not null && _store?.HasKey(ObtainedPrefix + pickup.Name) == true;
        foreach (destryctable d in Owner.GetComponentsInChildren<destryctable>(includeInactive: true))
            if (d.des_id.Length > 0 && _store?.HasKey(d.des_id) == true) d.LoadState(false);
    }

    protected override void Update()
    {
        if (connector_obj is null) return;
        foreach (WeaponHolderElement e in elements)
            if (e.line_effect is not null && SceneObject.IsAlive(e.connector) && e.connector!.ActiveInHierarchy)
                e.line_effect.SetPositions(e.connector.Position, connector_obj.Position);
    }

    public void DestroyGuard(SceneObject g) => Remember(g);

    public void ElementDestroyed(SceneObject g)
    {
        Remember(g);
        if (elements.RemoveAll(e => e.obj == g) > 0 && elements.Count == 0) Unlock();
    }

    private void Remember(SceneObject g)
    {
        if (g.GetComponent<destryctable>() is { des_id.Length: > 0 } d) _store?.SetInt(d.des_id, 1);
    }

    private void Unlock()
    {
        if (!weapon_geted && mulage_obj is not null && Effects.Spawn(Scene, pickup, mulage_obj.Position, mulage_obj.Rotation) is { } item)
            item.Name = pickup!.Name;
        if (mulage_obj is not null) Scene.Destroy(mulage_obj);
    }
}
