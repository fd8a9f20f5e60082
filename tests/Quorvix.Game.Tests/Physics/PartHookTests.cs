/*
 * Checks what a creation calls on its parts and attaches to its bodies, using small recording
 * components in place of the game's own. PartKit builds the creation, InitCreation turns it into
 * bodies, and the later set-up calls then find the recorders through their interfaces or add the
 * component type they are given. The assertions read the recorded lists and counters.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

public class PartHookTests
{
    /// <summary>A part component that records what it found when the assembly reached it.</summary>
    private sealed class BodyFinder : Component, IAssemblyHook, IArmedPart, IHitchPart, IBlade
    {
        public readonly List<(creation Of, RigidBody? Body, bool Kinematic)> Assembled = [];
        public int armed, hitched;

        public void OnAssembled(creation assembled)
        {
            RigidBody? body = GetComponentInParent<RigidBody>();
            // A missing body is recorded as kinematic, so it cannot pass for the dynamic body the
            // test expects.
            Assembled.Add((assembled, body, body?.IsKinematic ?? true));
        }

        public void Arm() => armed++;
        public void InitHitch() => hitched++;
    }

    private sealed class Damage : Component, IBodyDamage
    {
        public int inits;
        public void InitOnCreation() => inits++;
    }

    private sealed class BladeContact : Component, IBladeContact
    {
        public readonly List<IBlade> knifes = [];
        public void AddKnife(IBlade blade) => knifes.Add(blade);
    }

    private sealed class Combiner : Component;

    [Fact]
    public void Assembly_hooks_run_once_each_on_finished_dynamic_bodies()
    {
        var kit = new PartKit();
        SceneObject onRoot = kit.Cube(new Vector3(0, 1, 0));
        joint hinge = kit.Jointed(new Vector3(0, 2, 0), JointType.Ang_lim_control);
        // The hinge is one unit tall from y = 2, so this block rests on its moving half and must
        // join that body instead of the root's.
        SceneObject onMoving = kit.Cube(new Vector3(0, 3, 0));
        BodyFinder a = onRoot.AddComponent<BodyFinder>(), b = onMoving.AddComponent<BodyFinder>();

        kit.Creation.InitCreation();

        // Comparing the whole list with one entry checks the number of calls together with the
        // creation, the body and its state.
        Assert.Equal([(kit.Creation, kit.Root.GetComponent<RigidBody>(), false)], a.Assembled);
        Assert.Equal([(kit.Creation, hinge.my_body, false)], b.Assembled);
    }

    [Fact]
    public void Set_ups_reach_their_parts_and_attach_the_given_components_per_body()
    {
        var kit = new PartKit();
        joint hinge = kit.Jointed(new Vector3(0, 2, 0), JointType.Ang_lim_control);
        SceneObject blade = kit.Cube(new Vector3(0, 3, 0));
        BodyFinder part = blade.AddComponent<BodyFinder>();
        kit.Creation.InitCreation();

        kit.Creation.InitBombs();
        kit.Creation.InitHitches();
        kit.Creation.AddDamageObjects<Damage>();
        kit.Creation.ScanForKnifes<BladeContact>();
        kit.Creation.CombineMeshes<Combiner>();

        Assert.Equal((1, 1), (part.armed, part.hitched));
        // The root block's body gets no damage receiver; the moving one gets one, set up once.
        Assert.Null(kit.Root.GetComponent<Damage>());
        Assert.Equal(1, hinge.my_body!.GetComponent<Damage>()!.inits);
        // The blade stands on the hinge's moving half, so the contact component belongs on that
        // body, and the root without a blade gets none.
        Assert.Equal([part], hinge.my_body.GetComponent<BladeContact>()!.knifes);
        Assert.Null(kit.Root.GetComponent<BladeContact>());
        Assert.All(kit.Bodies(), body => Assert.Single(body.Owner.GetComponents<Combiner>()));
    }
}
