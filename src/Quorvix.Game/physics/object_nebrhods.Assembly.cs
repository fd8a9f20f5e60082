using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>The joint link of a plain part during assembly, and its removal from the record when it is deleted.</summary>
public sealed partial class object_nebrhods
{
    /// <summary>The joint whose body this part was gathered into at play start.</summary>
    public joint? parent;

    protected override void OnDestroy() =>
        Owner.GetComponentInParent<creation>(includeInactive: true)?.RemoveCreationBlock(Owner);
}
