using System.Numerics;
using Quorvix.Game;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// The preview's overlap probe: after each move it waits a moment and tells the controller
/// whether the ghost overlapped anything meanwhile.
/// </summary>
public sealed class objectpreview : Component, ITriggerReceiver
{
    public constructor? cons;
    public Vector3 pos;
    public Quaternion rot;
    public bool colided = true;
    /// <summary>The part whose anchor the ghost stands on; the ghost may reach into it.</summary>
    public SceneObject? mounted_on;

    /// <summary>How long a pose is watched before the verdict.</summary>
    public const float SettleSeconds = 0.1f;

    // The controller that makes the preview hands itself over; only a probe made elsewhere looks for it.
    protected override void Start() => cons ??= GameServices.Find<constructor>(Scene);

    protected override void Update()
    {
        if (Owner.Position == pos && Owner.Rotation == rot) return;
        pos = Owner.Position;
        rot = Owner.Rotation;
        colided = false;
        StartRoutine(Report());
    }

    private IEnumerator<object?> Report()
    {
        yield return Wait.Seconds(SettleSeconds);
        cons?.AllowCreateObject(!colided);
    }

    // Anchors sit on faces and overlap each other by design; the ghost's own colliders are not neighbours.
    public void OnTriggerStay(Collider other)
    {
        if (other.Owner.GetComponent<anhor>() is not null || other.Owner.IsDescendantOf(Owner) || other.Owner == Owner) return;
        if (mounted_on is not null && (other.Owner == mounted_on || other.Owner.IsDescendantOf(mounted_on))) return;
        // Only parts clash: a wheel reaching into the ground or the pad is lifted when play starts.
        if (other.Owner.GetComponentInParent<creation>(includeInactive: true) is null) return;
        if (cons is not null && cons.anhors_layer.Contains(other.Layer)) return;
        colided = true;
    }
}
