using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Rendering;

/// <summary>
/// Emits particles from its object along its forward, inside a cone. Particles live in world
/// space (moving the emitter leaves them behind) and fade out over their lifetime; the host draws
/// them as camera-facing squares. The simulation runs in the scene's update, so it is the same
/// with or without a window.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float EmissionRate = 20f;
    public float Lifetime = 1.5f;
    public float Speed = 2f;
    public float Size = 0.2f;
    public Color Color = Color.White;
    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float SpreadAngle = 20f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity;
    public int MaxParticles = 1000;
    public bool PlayOnAwake = true;

    private readonly List<Particle> _particles = [];
    private Random _random = new(1);
    private float _pending;

    public bool IsPlaying { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; particles already out live on.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _pending = 0;
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(Spawn());
    }

    /// <summary>Colour of a particle now, fading to transparent at the end of its life.</summary>
    public Color ColorOf(in Particle p) => Color.WithAlpha(Color.A * (1f - p.Age / p.Lifetime));

    protected override void Awake()
    {
        // Seeded by name (not string.GetHashCode, which changes per process), so runs repeat exactly.
        int seed = 17;
        foreach (char c in Owner.Name) seed = seed * 31 + c;
        _random = new Random(seed);
        if (PlayOnAwake) Play();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        var fall = new Vector3(0, -Gravity * dt, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!IsPlaying) return;
        _pending += EmissionRate * dt;
        int count = (int)_pending;
        _pending -= count;
        Emit(count);
    }

    private Particle Spawn()
    {
        // A uniform direction inside the cone around forward.
        float cosMax = MathF.Cos(SpreadAngle * Rotations.Deg2Rad);
        float cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = (float)_random.NextDouble() * 2f * MathF.PI;
        var local = new Vector3(MathF.Cos(turn) * sin, MathF.Sin(turn) * sin, cos);
        return new Particle
        {
            Position = Owner.Position,
            Velocity = Vector3.Transform(local, Owner.Rotation) * Speed,
            Lifetime = MathF.Max(Lifetime, 1e-3f),
            Size = Size,
        };
    }
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}
