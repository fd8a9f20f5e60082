using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Demo;

/// <summary>
/// The measured game: the world as it opens on the creation-select screen, or with the world's
/// creation rebuilt as a floor of blocks in four colours and put into play, as the play button does.
/// </summary>
internal sealed class BenchGame(Scene scene, int parts)
{
    private static readonly ObjectColor[] Colors = [new(0.85f, 0.3f, 0.2f), new(0.2f, 0.5f, 0.85f), new(0.9f, 0.8f, 0.2f), new(0.3f, 0.7f, 0.35f)];
    private int _step;
    // Looked up once: the lookup walks the whole scene, and this runs in every measured frame.
    private constructor? _cons;

    /// <summary>True once the screen to measure is up; call once a frame before the scene steps.</summary>
    public bool Ready()
    {
        if (parts == 0) return true;
        constructor cons = _cons ??= constructor.In(scene);
        switch (_step)
        {
            case 0: // the first frame has laid out the creation-select screen
                _step++;
                return false;
            case 1:
                cons.SelectCreationForEdit(scene.FindObjectOfType<creation>() ?? throw new InvalidOperationException("The world has no creation."));
                _step++;
                return false;
            case 2:
                Build(cons, cons.cur_creation ?? throw new InvalidOperationException("Building did not open on the world's creation."));
                cons.ContinueInitCreation(); // no wheels: the play button would ask first
                _step++;
                return false;
            default:
                return cons.creation_controls.ActiveInHierarchy && cons.cur_creation is { inited: true };
        }
    }

    /// <summary>A square floor beside the root block, striped by colour.</summary>
    private void Build(constructor cons, creation cr)
    {
        cons.cur_obj = cons.all_objs.Single(t => t.Name == "cube");
        int side = (int)MathF.Ceiling(MathF.Sqrt(parts));
        for (int i = 1; i < parts; i++)
        {
            int x = i % side, z = i / side;
            cons.CreateObject(cr, new ConstructionBlock
            {
                name = "cube",
                color = Colors[z * Colors.Length / side],
                trs = new TRS { xp = x, zp = z, wa = 1, xs = 1, ys = 1, zs = 1 },
            });
        }
    }
}
