using System.Globalization;
using System.Numerics;
using Quorvix.Game;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

using static Quorvix.Bench.BenchBlocks;

namespace Quorvix.Bench;

/// <summary>
/// How the four-wheel test car drives, measured in simulated time with the car keys as a player
/// presses them: 0–10 m/s time, stopping distance from 10 m/s and the tightest turning circle at
/// 5 m/s on each of the course's surfaces; the side-grip ripple of a wheel over one turn in a steady
/// corner; the peak tyre force of a landing from a 1 m drop against the resting load. Each run
/// plays on a wide slab carrying the course's own ground material, so every manoeuvre has room.
/// </summary>
public static class DrivingFigures
{
    private const float Dt = 0.02f, TargetSpeed = 10f, TurnSpeed = 5f;

    /// <summary>Prints the figures; <c>--dry</c> runs every manoeuvre briefly to show that it works.</summary>
    public static int Run(string[] args)
    {
        bool dry = args.Contains("--dry");
        Log.MinimumLevel = LogLevel.Warning;
        float limit = dry ? 1f : 30f;
        if (dry) Console.WriteLine("dry run: every manoeuvre is cut short, so these are no figures");
        Console.WriteLine($"{"surface",-8} {"0-10 m/s",10} {"stop 10-0",10} {"circle @5",10}");
        foreach (string surface in (ReadOnlySpan<string>)["road", "gravel", "snow"])
        {
            float accel, stop, circle;
            using (var d = new Drive(surface)) accel = d.TimeToSpeed(TargetSpeed, limit);
            using (var d = new Drive(surface)) stop = d.StoppingDistance(TargetSpeed, limit);
            using (var d = new Drive(surface)) circle = d.TurningCircle(TurnSpeed, limit);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{surface,-8} {Show(accel, "s"),10} {Show(stop, "m"),10} {Show(circle, "m"),10}"));
        }
        using (var d = new Drive("road"))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"side-grip ripple over one wheel turn: {d.SideGripRipple(dry ? 1f : 6f) * 100f:F2} % of the mean"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"landing from 1 m: peak tyre force {Drive.LandingForceRatio():F2} x the resting load"));
        return 0;
    }

    private static string Show(float value, string unit) =>
        float.IsNaN(value) ? "not reached" : string.Create(CultureInfo.InvariantCulture, $"{value:F2} {unit}");

    /// <summary>The game with the test car on a slab of one surface, assembled and on its car keys.</summary>
    private sealed class Drive : IDisposable
    {
        private const float SlabHeight = 200f, SlabSize = 400f;
        private readonly string _data = Directory.CreateTempSubdirectory("quorvix2-figures-").FullName;
        private readonly Scene _scene;
        private readonly creation _car;
        private readonly Dictionary<CarButtonType, car_control_button> _buttons = [];

        public Drive(string surface, float drop = 0f)
        {
            var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English);
            _scene = BuildingScene.Create(services);
            _scene.Time.FixedDeltaTime = Dt;
            PhysicsSystem.Of(_scene).AllowSleep = false;
            _scene.Step(Dt);
            WheelGroundMaterial course = _scene.Find("course/" + surface)?.GetComponent<WheelGroundMaterial>()
                ?? throw new InvalidOperationException($"the course has no {surface}");
            SceneObject slab = _scene.CreateObject("slab");
            slab.Position = new Vector3(0, SlabHeight - 0.05f, 0);
            slab.AddComponent<BoxCollider>().Size = new Vector3(SlabSize, 0.1f, SlabSize);
            WheelGroundMaterial material = slab.AddComponent<WheelGroundMaterial>();
            material.friction = course.friction;
            material.rmat = course.rmat;

            constructor cons = constructor.In(_scene);
            _car = _scene.FindObjectOfType<creation>()!;
            _car.Owner.Position = new Vector3(0, SlabHeight + 0.2f + drop, 0);
            cons.SelectCreationForEdit(_car);
            cons.CreateCreation(_car, TestCar.Record());
            _scene.Step(Dt);
            _scene.Step(Dt);
            _car.InitCreation();
            cons.LoadCreationControls();
            foreach (car_control_button b in cons.Owner.GetComponentsInChildren<car_control_button>(includeInactive: true))
                _buttons[b.b_type] = b;
            Body = _car.root_cube_inst!.GetComponentInParent<RigidBody>()!;
            Wheels = _car.Owner.GetComponentsInChildren<WheelColliderSource>().Where(w => w.inited).ToArray();
            if (Wheels.Length != 4) throw new InvalidOperationException($"the test car has {Wheels.Length} live wheels");
        }

        public RigidBody Body { get; }
        public WheelColliderSource[] Wheels { get; }

        private float ForwardSpeed => Vector3.Dot(Horizontal(Body.Velocity), Vector3.Normalize(Horizontal(Body.Owner.Forward)));

        // A car that ran off the slab has no figure.
        private bool OnSlab => Body.Position.Y > SlabHeight - 1f;

        private void Press(CarButtonType b, bool down)
        {
            if (down) _buttons[b].Press();
            else _buttons[b].Unpress();
        }

        private void Step() => _scene.Step(Dt);

        private void Settle()
        {
            for (int i = 0; i < 50; i++) Step();
        }

        /// <summary>Seconds of held gas from rest until the car goes <paramref name="speed"/>; NaN if it never does.</summary>
        public float TimeToSpeed(float speed, float limit)
        {
            Settle();
            Press(CarButtonType.gas, true);
            for (float t = 0; t < limit && OnSlab; t += Dt)
            {
                Step();
                if (ForwardSpeed >= speed) return t + Dt;
            }
            return float.NaN;
        }

        /// <summary>Metres from the moment the gas gives way to the brake at <paramref name="speed"/> until the car stands.</summary>
        public float StoppingDistance(float speed, float limit)
        {
            if (float.IsNaN(TimeToSpeed(speed, limit))) return float.NaN;
            Press(CarButtonType.gas, false);
            Press(CarButtonType.beack, true);
            Vector3 start = Body.Position;
            for (float t = 0; t < limit && OnSlab; t += Dt)
            {
                Step();
                if (ForwardSpeed <= 0f) return Vector3.Distance(Body.Position, start);
            }
            return float.NaN;
        }

        /// <summary>
        /// Diameter of the circle driven with full left lock, the gas pressed below
        /// <paramref name="speed"/> and let go above it: speed over yaw rate, averaged over two seconds
        /// once the turn has settled.
        /// </summary>
        public float TurningCircle(float speed, float limit)
        {
            Settle();
            Press(CarButtonType.left, true);
            float yaw = 0, travelled = 0;
            for (float t = 0; t < limit && OnSlab; t += Dt)
            {
                Press(CarButtonType.gas, ForwardSpeed < speed);
                Vector3 heading = Body.Owner.Forward, at = Body.Position;
                Step();
                if (t < limit - 2f) continue;
                yaw += MathF.Abs(Angle(heading, Body.Owner.Forward));
                travelled += Horizontal(Body.Position - at).Length();
            }
            return yaw > 0 && OnSlab ? 2f * travelled / yaw : float.NaN;
        }

        /// <summary>
        /// (max − min) / mean of a rear wheel's sideways force over one turn of that wheel, in the
        /// steady corner that full left lock and held gas settle into after <paramref name="seconds"/>.
        /// </summary>
        public float SideGripRipple(float seconds)
        {
            Settle();
            Press(CarButtonType.gas, true);
            Press(CarButtonType.left, true);
            for (float t = 0; t < seconds; t += Dt) Step();
            // Not steered, so its sideways axis is the car's own.
            WheelColliderSource wheel = Wheels.First(w => w.wtype == WheelType.lead);
            var side = new List<float>();
            float turned = 0;
            for (int i = 0; turned < 360f && i < 2000; i++)
            {
                // Contacts reported by one step are the wheel's ground in the next.
                bool grounded = wheel.m_isGrounded;
                Step();
                turned += MathF.Abs(wheel.m_wheelAngularVelocity) * Dt;
                if (grounded) side.Add(MathF.Abs(Vector3.Dot(wheel.m_totalForce, Body.Owner.Right)));
            }
            float mean = side.Count > 0 ? side.Average() : 0;
            return mean > 0 ? (side.Max() - side.Min()) / mean : float.NaN;
        }

        /// <summary>The largest tyre force of any wheel during the second after a 1 m drop, over the weight that wheel carries at rest.</summary>
        public static float LandingForceRatio()
        {
            using var drop = new Drive("road", drop: 1f);
            float resting = drop.Body.Mass * 9.81f / drop.Wheels.Length;
            float peak = 0;
            for (int i = 0; i < 50; i++)
            {
                drop.Step();
                foreach (WheelColliderSource w in drop.Wheels) peak = MathF.Max(peak, w.m_totalForce.Length());
            }
            return peak / resting;
        }

        private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

        private static float Angle(Vector3 from, Vector3 to)
        {
            Vector3 a = Vector3.Normalize(Horizontal(from)), b = Vector3.Normalize(Horizontal(to));
            return MathF.Atan2(Vector3.Cross(a, b).Y, Vector3.Dot(a, b));
        }

        public void Dispose() => Directory.Delete(_data, recursive: true);
    }
}

/// <summary>The README's test car: three blocks in a row along +Z, a medium wheel on each side of the front and back ones; front wheels steer, all drive.</summary>
internal static class TestCar
{
    public static ConstructionSave Record()
    {
        var blocks = new List<ConstructionBlock> { Block("cube", "cubeFront0", new(0, 0, 1)), Block("cube", "cubeBack00", new(0, 0, -1)) };
        var wheels = new List<ConstructionWheel>();
        foreach ((string id, float x, float z) in (ReadOnlySpan<(string, float, float)>)[("wheelFL000", -1, 1), ("wheelFR000", 1, 1), ("wheelBL000", -1, -1), ("wheelBR000", 1, -1)])
        {
            blocks.Add(Block("wheel_medium", id, new(0.5f * x, 0.5f, z), Rotations.Euler(0, 0, -90 * x)));
            wheels.Add(new ConstructionWheel(id) { type = z > 0 ? WheelType.stergnlead : WheelType.lead, direction = (int)-x });
        }
        return new ConstructionSave { name = "test car", blocks = blocks, wheels = wheels, springs = [], custom_buttons = [] };
    }
}
