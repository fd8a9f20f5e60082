/*
 * Checks how particles are emitted, age, fade and stay behind when their emitter moves. The
 * constructor sets up an emitter that points up and makes 30 particles a second, each living 0.5
 * s. Most tests then advance time through a HeadlessHost, so the expected counts follow from those
 * numbers.
 */
using System.Numerics;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    private readonly HeadlessHost _host = new();
    private readonly ParticleEmitter _emitter;

    public ParticleEmitterTests()
    {
        SceneObject spout = _host.Scene.CreateObject("spout");
        spout.LocalRotation = Rotations.Euler(-90, 0, 0); // forward points up
        _emitter = spout.AddComponent<ParticleEmitter>();
        _emitter.EmissionRate = 30;
        _emitter.Lifetime = 0.5f;
        _emitter.Speed = 2;
        _emitter.SpreadAngle = 10;
    }

    [Fact]
    public void EmitsAtItsRateAlongItsForwardWhilePlaying()
    {
        Assert.True(_emitter.IsPlaying);
        _host.RunSeconds(0.4f);
        Assert.InRange(_emitter.Particles.Count, 11, 12); // 30/s for 0.4 s, none old enough to die yet
        Assert.All(_emitter.Particles, p =>
        {
            // A smaller angle has a larger cosine, so >= keeps the velocity within 10 degrees of
            // straight up, with a little room for rounding.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(10 * Rotations.Deg2Rad) - 1e-4f);
            Assert.InRange(p.Age, 0f, 0.5f);
        });
    }

    [Fact]
    public void StoppedEmitterLetsItsParticlesDieOut()
    {
        _host.RunSeconds(1f);
        int steady = _emitter.Particles.Count;
        Assert.InRange(steady, 14, 16); // rate × lifetime
        _emitter.Stop();
        Assert.False(_emitter.IsPlaying);
        _host.RunSeconds(0.2f);
        // After 0.2 s only particles younger than 0.3 s at the stop are left, about 9 of 15.
        Assert.InRange(_emitter.Particles.Count, 1, steady - 1);
        _host.RunSeconds(0.4f);
        Assert.Empty(_emitter.Particles);
    }

    [Fact]
    public void ParticlesStayInTheWorldWhenTheEmitterMoves()
    {
        // Stopped first, so that the three emitted by hand are the only particles.
        _emitter.Stop();
        _emitter.Emit(3);
        Assert.Equal(3, _emitter.Particles.Count);
        Vector3 before = _emitter.Particles[0].Position;
        _emitter.Owner.LocalPosition = new Vector3(50, 0, 0);
        _host.RunFrame();
        // One frame at speed 2 drifts far less than 1, while following the emitter would add 50.
        Assert.True(MathF.Abs(_emitter.Particles[0].Position.X - before.X) < 1f);
    }

    [Fact]
    public void ParticlesFadeOutOverTheirLife()
    {
        var young = new Particle { Age = 0, Lifetime = 1 };
        var old = new Particle { Age = 0.75f, Lifetime = 1 };
        _emitter.Color = new Color(1, 1, 1, 0.8f);
        Assert.Equal(0.8f, _emitter.ColorOf(young).A, 5);
        // 0.8 * (1 - 0.75) = 0.2.
        Assert.Equal(0.2f, _emitter.ColorOf(old).A, 5);
    }
}
