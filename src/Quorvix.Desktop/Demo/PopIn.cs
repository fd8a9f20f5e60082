using System.Numerics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Demo;

/// <summary>Grows an object from nothing to full size with a small overshoot, then removes itself.</summary>
internal sealed class PopIn : Component
{
    public float Duration = 0.3f;
    private float _age;

    protected override void Start() => Owner.LocalScale = Vector3.Zero;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        float s = 1f + 2.7f * MathF.Pow(t - 1f, 3) + 1.7f * MathF.Pow(t - 1f, 2); // ease out with overshoot
        Owner.LocalScale = new Vector3(s);
        if (t >= 1f) Scene.Destroy(this);
    }
}
