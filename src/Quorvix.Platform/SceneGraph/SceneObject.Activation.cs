namespace Quorvix.Platform.SceneGraph;

public sealed partial class SceneObject
{
    private bool _activeInHierarchy = true;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents, and part of a scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && Scene is not null;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        Scene?.StructureChanged();
        RefreshActivation(was);
    }

    /// <summary>Recomputes the cached hierarchy flag below this object and runs the lifecycle for what changed.</summary>
    private void RefreshActivation(bool wasActive)
    {
        UpdateActiveFlags();
        bool now = ActiveInHierarchy;
        if (now == wasActive || Scene is null) return;
        if (now) Scene.Lifecycle.Activate(this);
        else Scene.Lifecycle.Deactivate(this);
    }

    private void UpdateActiveFlags()
    {
        _activeInHierarchy = _activeSelf && (_parent is null || _parent._activeInHierarchy);
        foreach (SceneObject child in _children) child.UpdateActiveFlags();
    }
}
