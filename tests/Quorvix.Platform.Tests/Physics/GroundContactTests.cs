using System.Numerics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Physics;

/// <summary>
/// A round body moving over the ground, as wheels do: every step in which it rests on the ground
/// must report that contact, with a point under it and a normal pointing up, and the pair must
/// never flicker out and back in.
/// </summary>
public class GroundContactTests
{
    public enum Ground { Box, Mesh }

    public enum Motion { Slide, Roll, Skid, Park }

    private const float Radius = 0.55f;

    /// <summary>Hears the ground pair and keeps what it heard in the current step.</summary>
    private sealed class GroundProbe : Component, ICollisionReceiver
    {
        public readonly List<string> Phases = [];
        public readonly List<ContactPoint> StepContacts = [];
        public bool HeardThisStep, ExitedThisStep;

        public void OnCollisionEnter(Collision c) => Hear("enter", c);
        public void OnCollisionStay(Collision c) => Hear("stay", c);
        public void OnCollisionExit(Collision c)
        {
            Phases.Add("exit");
            ExitedThisStep = true;
        }

        private void Hear(string phase, Collision c)
        {
            if (phase == "enter" || Phases.LastOrDefault() != phase) Phases.Add(phase);
            HeardThisStep = true;
            StepContacts.AddRange(c.Contacts);
        }

        public void NextStep()
        {
            HeardThisStep = ExitedThisStep = false;
            StepContacts.Clear();
        }
    }

    [Theory]
    [InlineData(Ground.Box, Motion.Slide, false)]
    [InlineData(Ground.Box, Motion.Roll, false)]
    [InlineData(Ground.Box, Motion.Skid, false)]
    [InlineData(Ground.Box, Motion.Slide, true)]
    [InlineData(Ground.Box, Motion.Roll, true)]
    [InlineData(Ground.Mesh, Motion.Slide, false)]
    [InlineData(Ground.Mesh, Motion.Roll, false)]
    [InlineData(Ground.Mesh, Motion.Skid, false)]
    [InlineData(Ground.Mesh, Motion.Slide, true)]
    [InlineData(Ground.Mesh, Motion.Roll, true)]
    [InlineData(Ground.Box, Motion.Park, false)]
    [InlineData(Ground.Box, Motion.Park, true)]
    [InlineData(Ground.Mesh, Motion.Park, true)]
    public void A_body_resting_on_the_ground_reports_the_contact_every_step(Ground ground, Motion motion, bool wheelLike)
    {
        var rig = new PhysicsRig();
        Collider floor = ground == Ground.Box ? rig.Ground() : MeshGround(rig.Scene, 40f, 2f);
        if (motion == Motion.Slide) floor.Friction = 0f;

        (RigidBody body, SceneObject contactObject) = RoundBody(rig.Scene, new Vector3(-30, Radius, 0), wheelLike);
        if (motion == Motion.Slide) contactObject.GetComponent<SphereCollider>()!.Friction = body.Friction = 0f;
        var probe = contactObject.AddComponent<GroundProbe>();
        rig.Step(5);

        const float speed = 4f;
        body.Velocity = motion == Motion.Park ? Vector3.Zero : new Vector3(speed, 0, 0);
        // Rolling along +x turns the body about -z.
        if (motion == Motion.Roll) body.AngularVelocity = new Vector3(0, 0, -speed / Radius);

        // Resting: in touch after the step before and still within the contact offset of the
        // ground. A body coming down from a bump on a mesh edge is landing instead: the engine
        // meets the ground once they overlap.
        int resting = 0;
        bool wasTouching = true;
        for (int step = 0; step < 300; step++)
        {
            probe.NextStep();
            rig.Step();
            Vector3 centre = body.WorldCenterOfMass;
            bool near = centre.Y - Radius <= PhysicsSystem.ContactOffset;
            Assert.False(probe.ExitedThisStep && near, $"step {step}: contact ended at height {centre.Y:F3}");
            bool rests = near && wasTouching;
            wasTouching = probe.HeardThisStep;
            if (!rests) continue;
            resting++;
            Assert.True(probe.HeardThisStep, $"step {step}: resting at height {centre.Y:F3} (x {centre.X:F2}) but no contact reported");
            Assert.NotEmpty(probe.StepContacts);
            foreach (ContactPoint c in probe.StepContacts)
            {
                Assert.True(c.Normal.Y > 0.99f, $"step {step}: normal {c.Normal}");
                Assert.InRange(c.Point.Y, -0.05f, 0.05f);
                // The engine keeps a rolling contact for a step or two while it trails behind.
                Assert.InRange(new Vector2(c.Point.X - centre.X, c.Point.Z - centre.Z).Length(), 0f, 0.3f * Radius);
                Assert.Equal(floor, c.OtherCollider);
            }
        }
        Assert.True(resting > 250, $"rested in {resting} of 300 steps");
        // Flat box ground has no edges to bump on; on a mesh, a fresh enter follows only a real lift-off.
        if (ground == Ground.Box) Assert.Equal(["enter", "stay"], probe.Phases);
        for (int i = 0; i < probe.Phases.Count; i++)
            if (probe.Phases[i] == "enter") Assert.True(i == 0 || probe.Phases[i - 1] == "exit", string.Join(",", probe.Phases));
        if (motion == Motion.Park) Assert.True(body.IsSleeping, "a parked body falls asleep");
        else Assert.True(body.WorldCenterOfMass.X > -25f, "it moved along the ground");
    }

    /// <summary>A sphere on its own body, or (like a wheel) on a child of a heavier body's object.</summary>
    private static (RigidBody Body, SceneObject ContactObject) RoundBody(Scene scene, Vector3 at, bool wheelLike)
    {
        SceneObject root = scene.CreateObject(wheelLike ? "car" : "ball");
        root.Position = at;
        SceneObject contact = root;
        if (wheelLike)
        {
            contact = scene.CreateObject("wheel", root);
            contact.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        contact.AddComponent<SphereCollider>().Radius = Radius;
        var body = root.AddComponent<RigidBody>();
        body.Mass = wheelLike ? 20f : 1f;
        return (body, contact);
    }

    /// <summary>A flat grid of triangles at y = 0, <paramref name="cell"/> wide, spanning ±<paramref name="half"/>.</summary>
    private static MeshCollider MeshGround(Scene scene, float half, float cell)
    {
        int n = (int)(2 * half / cell);
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                vertices[z * (n + 1) + x] = new Vector3(-half + x * cell, 0, -half + z * cell);
        var triangles = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = scene.CreateObject("ground").AddComponent<MeshCollider>();
        mesh.Vertices = vertices;
        mesh.Triangles = [.. triangles];
        return mesh;
    }
}
