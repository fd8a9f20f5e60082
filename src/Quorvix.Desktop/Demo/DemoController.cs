using System.Numerics;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Demo;

/// <summary>The demo's operations, bound by name from the panel's layout data.</summary>
internal sealed class DemoController : Component
{
    public const int SpawnRowLength = 4;

    public SceneObject? TurnedBox;
    public Material? SpawnMaterial;
    public Text? Title;
    public RectTransform? SpawnedList;
    public AudioClip? SpawnSound;
    public AudioClip? ClickSound;
    public int Spawned;

    private static readonly Mesh SpawnMesh = Primitives.Box(0.8f, 0.8f, 0.8f);
    private string _defaultTitle = "";

    protected override void Start()
    {
        _defaultTitle = Title?.Value ?? "";
        // The panel slides in once the scene is up.
        foreach (UiAnimation a in Owner.GetComponentsInChildren<UiAnimation>(includeInactive: true)) a.SetBool(a.Parameter, true);
    }

    /// <summary>Puts a new box on the right, row by row, popping in, and lists it.</summary>
    public void SpawnBox()
    {
        int i = Spawned++;
        SceneObject box = Scene.CreateObject($"Spawned Box {Spawned}");
        box.LocalPosition = new Vector3(2.6f + i % SpawnRowLength * 1.1f, 0.4f + i / (SpawnRowLength * 3) * 0.8f, 3.8f + i / SpawnRowLength % 3 * 1.1f);
        box.LocalRotation = Rotations.Euler(0, i * 23 % 40 - 20, 0);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = SpawnMesh;
        r.SharedMaterial = SpawnMaterial;
        box.AddComponent<PopIn>();
        AddListRow(box.Name);
        GetComponent<AudioSource>()?.PlayOneShot(SpawnSound);
    }

    /// <summary>Turns the turntable box to a fraction (0..1) of a full turn.</summary>
    public void TurnBox(float fraction)
    {
        if (TurnedBox is not null) TurnedBox.LocalRotation = Rotations.Euler(0, fraction * 360f, 0);
    }

    public void SetFog(bool on)
    {
        Scene.Rendering.Settings.Fog = on;
        GetComponent<AudioSource>()?.PlayOneShot(ClickSound);
    }

    /// <summary>Shows the typed name as the panel's title (the default one when the field is emptied).</summary>
    public void Rename(string name)
    {
        if (Title is not null) Title.Value = string.IsNullOrWhiteSpace(name) ? _defaultTitle : name;
    }

    private void AddListRow(string text)
    {
        if (SpawnedList is null) return;
        SceneObject row = Scene.CreateObject(text, SpawnedList.Owner);
        RectTransform.Of(row).SizeDelta = new Vector2(0, 22);
        var label = row.AddComponent<Text>();
        label.Value = text;
        label.FontSize = 16;
        label.Color = new Color(0.86f, 0.89f, 0.95f);
        label.Alignment = TextAlignment.MiddleLeft;
        label.RaycastTarget = false;
    }
}
