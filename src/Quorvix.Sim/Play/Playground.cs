using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;
using Quorvix.Platform.Timing;

namespace Quorvix.Sim.Play;

/// <summary>
/// The game's own scene on the headless host, one physics step a frame: creations are brought in
/// and started through the editor controller, as a player's buttons would.
/// </summary>
internal sealed class Playground : IDisposable
{
    public const double StepLength = 0.02;
    public const float StepSeconds = (float)StepLength;
    private const int StartFrames = 60;

    /// <summary>Play time at the start of physics step <paramref name="step"/>, free of the step's float rounding.</summary>
    public static double TimeOf(int step) => Math.Round(step * StepLength, 9);

    private readonly string? _ownedData;

    /// <param name="dataDir">The data folder to play with; a fresh one, removed afterwards, when null.</param>
    public Playground(string? dataDir, TextWriter warnings)
    {
        Warnings = warnings;
        if (dataDir is null) _ownedData = dataDir = Directory.CreateTempSubdirectory("quorvix-sim-").FullName;
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(dataDir), SystemLanguage.English);
        Scene = BuildingScene.Create(services);
        Scene.Time.FixedDeltaTime = StepSeconds;
        Host = new HeadlessHost(Scene, new DeterministicClock(StepSeconds));
        Cons = constructor.In(Scene);
        Host.Run(1);
        // Pressing play would autosave over the player's save of the same name; a run only reads the folder.
        Cons.autosave_toggle.IsOn = false;
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public constructor Cons { get; }
    public TextWriter Warnings { get; }

    /// <summary>Builds <paramref name="record"/> on the creation standing on the build pad.</summary>
    public creation BuildOnPad(ConstructionSave record)
    {
        creation cr = Scene.FindObjectOfType<creation>() ?? throw new InvalidOperationException("the world has no creation on the build pad");
        WarnOfUnknownParts(record);
        Cons.SelectCreationForEdit(cr);
        Cons.CreateCreation(cr, record);
        Host.Run(1);
        return cr;
    }

    /// <summary>Where a creation file is placed: the creation the world starts with, on the build pad.</summary>
    public WorldCreation OnPad(ConstructionSave record)
    {
        creation cr = Scene.FindObjectOfType<creation>() ?? throw new InvalidOperationException("the world has no creation on the build pad");
        return new WorldCreation { x_pos = cr.Owner.Position.X, y_pos = cr.Owner.Position.Y, z_pos = cr.Owner.Position.Z, construction = record };
    }

    /// <summary>Fills the scene with <paramref name="entries"/> as loading a world does; the creations in entry order.</summary>
    public List<creation> BuildWorld(List<WorldCreation> entries)
    {
        foreach (WorldCreation entry in entries) WarnOfUnknownParts(entry.construction ?? new ConstructionSave());
        Cons.Worlds.Fill(new World { w_creation = entries });
        Host.Run(1);
        List<creation> made = Scene.FindObjectsOfType<creation>();
        return made.Count == entries.Count ? made : throw new InvalidOperationException($"the world made {made.Count} creations of {entries.Count}");
    }

    /// <summary>Hands the play screen's controls to <paramref name="cr"/>, as choosing to control a creation in play does.</summary>
    public void Control(creation cr)
    {
        Cons.SelectCreationForEdit(cr);
        Cons.ControlCreation();
        Host.Run(1);
    }

    /// <summary>Presses play on <paramref name="cr"/> and runs until it is assembled.</summary>
    public void Play(creation cr)
    {
        Cons.SelectCreationForEdit(cr);
        if (Cons.CarHaveControls()) Cons.InitCreation();
        else
        {
            // The wheel wizard needs a player; headless the creation goes as it stands.
            if (cr.Owner.GetComponentInChildren<WheelColliderSource>() is not null)
                Warnings.WriteLine($"warning: the wheels of \"{cr.creation_data.name}\" have no roles, so the car keys move nothing; set them up in the game");
            Cons.ContinueInitCreation();
        }
        if (!Host.RunUntil(() => cr.inited, StartFrames))
            throw new InvalidOperationException($"\"{cr.creation_data.name}\" did not start within {StartFrames} frames");
    }

    private void WarnOfUnknownParts(ConstructionSave record)
    {
        var known = Cons.all_objs.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var unknown in (record.blocks ?? []).Where(b => !known.Contains(b.name ?? "")).GroupBy(b => b.name ?? "").OrderBy(g => g.Key, StringComparer.Ordinal))
            Warnings.WriteLine($"warning: unknown part \"{unknown.Key}\" skipped ({unknown.Count()} {(unknown.Count() == 1 ? "block" : "blocks")})");
    }

    public void Dispose()
    {
        if (_ownedData is not null) Directory.Delete(_ownedData, recursive: true);
    }
}
