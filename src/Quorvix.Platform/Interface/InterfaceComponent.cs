using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Interface;

/// <summary>A component of an interface element; it makes sure the element has a rectangle.</summary>
public abstract class InterfaceComponent : Component
{
    public RectTransform RectTransform => RectTransform.Of(Owner);

    protected override void Awake() => RectTransform.Of(Owner);
}
