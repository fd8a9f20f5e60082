using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// What a frame draws, gathered in one walk of the scene and sorted by kind: a walk per kind cost
/// about a millisecond each with a big creation in the world. The walk runs again only once the
/// scene's tree changed.
/// </summary>
internal sealed class FrameContents
{
    private readonly List<Component> _all = [];
    private Scene? _scene;
    private int _treeVersion;

    public List<MeshRenderer> Meshes { get; } = [];
    public List<LineRenderer> Lines { get; } = [];
    public List<ParticleEmitter> Emitters { get; } = [];
    public List<Light> Lights { get; } = [];

    public void Gather(Scene scene)
    {
        // What was gathered holds until the tree changes.
        if (scene == _scene && scene.TreeVersion == _treeVersion) return;
        _scene = scene;
        _treeVersion = scene.TreeVersion;
        _all.Clear();
        Meshes.Clear();
        Lines.Clear();
        Emitters.Clear();
        Lights.Clear();
        scene.CollectActiveComponents(_all);
        foreach (Component c in _all)
        {
            switch (c)
            {
                case MeshRenderer m: Meshes.Add(m); break;
                case LineRenderer l: Lines.Add(l); break;
                case ParticleEmitter e: Emitters.Add(e); break;
                case Light l: Lights.Add(l); break;
            }
        }
        _all.Clear(); // holds no destroyed objects past the frame
    }
}
