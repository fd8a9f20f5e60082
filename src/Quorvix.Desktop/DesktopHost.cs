using System.Runtime.InteropServices;
using Quorvix.Desktop.Audio;
using Quorvix.Desktop.Demo;
using Quorvix.Desktop.Input;
using Quorvix.Desktop.Rendering;
using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Content;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Images;
using Quorvix.Platform.Input;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Quorvix.Platform.Rendering.Camera;
using Color = Raylib_cs.Color;
using Image = Quorvix.Platform.Images.Image;

namespace Quorvix.Desktop;

/// <summary>
/// The window: opens it, feeds raylib's input into the scene, runs the scene's frames and draws
/// each one (scene, then interface), until the window closes or the frame budget is spent.
/// </summary>
internal sealed class DesktopHost(HostOptions options)
{
    /// <summary>The game's names on disk and on screen; the platform takes them from here.</summary>
    public static readonly ProductNames Product = new("Quorvix 2", "quorvix2", "Quorvix2", "QUORVIX_DATA_DIR");

#if DEBUG
    // Development builds say which version a screenshot or bug report came from.
    public static readonly string WindowTitle = $"{Product.Title} {ProductVersion.Current}";
#else
    public static readonly string WindowTitle = Product.Title;
#endif

    public int Run()
    {
        DataFolder dataFolder;
        try
        {
            dataFolder = options.DataDir is { } dir ? new DataFolder(dir) : DataFolder.Resolve(Product, []);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{Product.FileName}: {e.Message} Choose another with --data-dir DIR.");
            return 1;
        }
        // A game already running on this data folder opens the link; no second window.
        if (options.Link is { } link && LinkHandoff.TryHandOff(dataFolder.Root, link))
        {
            Console.WriteLine("The running game opens the link.");
            return 0;
        }
        using var logFile = FileLogSink.OpenInFolder(dataFolder.Root, Product.FileName);
        Log.AddSink(logFile);
        HostFailures.WatchProcess();
        Log.Info($"{Product.Title} {ProductVersion.Current} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        // A measuring run keeps every core for what it measures.
        if (!Measuring) CodeWarmUp.Start(typeof(DesktopHost), typeof(BuildingScene), typeof(Scene), typeof(Jitter2.World), typeof(StbImageSharp.ImageResult), typeof(StbImageWriteSharp.ImageWriter));

        ContentLibrary content;
        try
        {
            content = ContentLibrary.Locate();
        }
        catch (ContentException e)
        {
            return ContentFailure(e);
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibFileWrites.Refuse();
        WindowOpening.Open(options.Width, options.Height, WindowTitle, ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        if (!IsWindowReady())
        {
            Log.Error("Could not open a window (is a display available?).");
            return 1;
        }
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        WindowIcon.Apply();
        SetTargetFPS(Measuring ? 0 : Math.Max(GetMonitorRefreshRate(GetCurrentMonitor()), 60));
        if (!Measuring) _keysWhileLoading = LoadingPicture.Show(content.PathOf("fonts"));
        try
        {
            return RunInWindow(content, dataFolder, logFile.Path);
        }
        finally
        {
            CloseWindow();
        }
    }

    // Pressed while the loading picture showed: the first frame gets them.
    private IReadOnlyList<KeyboardKey> _keysWhileLoading = [];

    /// <summary>A measuring run: no frame cap, no sound, no loading picture.</summary>
    private bool Measuring => options.BenchBoxes is not null || options.BenchGame is not null;

    /// <summary>Called with the scene once it is built, before its first frame: tests add to it what no command line can.</summary>
    internal Action<Scene>? SceneBuilt { get; init; }

    /// <summary>Builds the scene and runs its frames in the open window; 1 when the loop failed, after saying so in the window.</summary>
    internal int RunInWindow(ContentLibrary content, DataFolder dataFolder, string logPath)
    {
        try
        {
            return RunScene(content, dataFolder, Measuring);
        }
        catch (ContentException e)
        {
            return ContentFailure(e);
        }
        catch (Exception e)
        {
            // The frame loop itself failed: say so in the window rather than vanish.
            Log.Error($"The game stopped: {e.Message}", e);
            ErrorPicture.Show(e.Message, logPath, waitForPlayer: options.Frames is null);
            return 1;
        }
    }

    /// <summary>Without its content the game cannot run; one line says why, not a stack trace.</summary>
    private static int ContentFailure(ContentException e)
    {
        Log.Error($"The game cannot start: {e.Message} Reinstall it from its archive.");
        return 1;
    }

    private int RunScene(ContentLibrary content, DataFolder dataFolder, bool measuring)
    {
        var scene = new Scene();
        new HostFailures().Watch(scene);
        var ui = new InterfaceSystem(scene);
        string? gl = GlRenderer.Name();
        _swapAtNextDraw = GlRenderer.IsSoftware(gl);
        Log.Info($"OpenGL renderer: {gl ?? "unknown"}");
        using var renderer = new SceneRenderer();
        using var fonts = new InterfaceFonts(content.PathOf("fonts"));
        using var sprites = new SpriteLibrary([content.PathOf("sprites"), content.PathOf("icos")]);
        var interfaceRenderer = new InterfaceRenderer(fonts, sprites.Get, renderer.TextureOf);
        scene.Rendering.Backend = renderer;
        using RaylibAudioDevice? audio = measuring ? null : RaylibAudioDevice.TryOpen();
        SceneAudio.Of(scene).Device = audio;
        if (audio is null && !measuring) Log.Info("No sound device: running silent.");

        FrameRateMeter? meter = null;
        WorkshopConnection? workshop = null;
        LinkHandoff? handoff = null;
        BenchGame? bench = null;
        PlayStartWatch? playStart = null;
        if (options.BenchBoxes is int boxes)
        {
            BoxField.Build(scene, boxes, options.BenchLights);
            meter = new FrameRateMeter();
        }
        else if (options.Demo) DemoScene.Build(scene, content);
        else if (options.CaptureIcons is { } icons) IconCaptureScene.Create(Services(content, dataFolder), icons, scene);
        else
        {
            GameServices services = Services(content, dataFolder);
            workshop = WorkshopConnection.Open(options.Workshop, dataFolder, services.Settings);
            services.Workshop = workshop.Endpoint;
            services.CopyText = Clipboard.CopyAsync;
            if (options.Link is { } link) services.Links.Post(link);
            handoff = LinkHandoff.Listen(dataFolder.Root, services.Links.Post);
            BuildingScene.Create(services, scene);
            playStart = new PlayStartWatch(scene);
            if (options.Touch) constructor.In(scene).is_pc_input = false;
            if (options.BenchGame is int parts)
            {
                bench = new BenchGame(scene, parts);
                meter = new FrameRateMeter();
            }
        }
        SceneBuilt?.Invoke(scene);

        try
        {
            RunFrames(scene, renderer, ui, interfaceRenderer, dataFolder, meter, bench, playStart);
        }
        finally
        {
            // A save still being written when the game closes is finished, not cut off.
            scene.GetSystem<SaveWrites>()?.Finish();
            handoff?.Dispose();
            // The built-in workshop stops with the game.
            workshop?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }

    private void RunFrames(Scene scene, SceneRenderer renderer, InterfaceSystem ui, InterfaceRenderer interfaceRenderer, DataFolder dataFolder, FrameRateMeter? meter, BenchGame? bench, PlayStartWatch? playStart)
    {
        using var devices = new RaylibInput(_keysWhileLoading);
        var hostKeys = new HostKeys();
        using var screenshots = new ScreenshotFiles();
        if (!devices.LatchesButtons) Log.Info("Mouse buttons are polled once a frame (no raw X button events here).");
        int frame = 0;
        while (!scene.Lifetime.QuitRequested)
        {
            // The close button holds for one frame; the game may keep the window open to ask first.
            if (WindowShouldClose() && scene.Lifetime.AllowClose()) break;
            bool last = options.Frames is int n && frame == n - 1;
            InputFrame input = devices.Read();
            if (options.CaptureIcons is not null && !IconCaptureScene.NextFrame(scene, input, frame)) break;
            if (hostKeys.Take(input, KeyCode.F11)) ToggleBorderlessWindowed();
            if (hostKeys.Take(input, KeyCode.F12)) scene.Rendering.RequestScreenshot(image => screenshots.Save(image, dataFolder.Root));
            bool measured = bench?.Ready() ?? true;
            scene.Input.BeginFrame(input);
            if (last && options.ScreenshotPath is { } path) scene.Rendering.RequestScreenshot(image => screenshots.Write(image, path));
            scene.Step(GetFrameTime(), () => DrawFrame(scene, renderer, ui, interfaceRenderer));
            if (measured) meter?.Frame(renderer.DrawCalls, renderer.Materials);
            playStart?.Frame();
            frame++;
            if (last) break;
        }
        ShowDrawnFrame();
        if (meter is not null) Console.WriteLine(meter.Report(options.BenchBoxes is int boxes ? $"boxes={boxes}" : $"game={options.BenchGame}"));
    }

    private static GameServices Services(ContentLibrary content, DataFolder data) => new(content, data, DeviceLanguage.FromEnvironment(), SystemBrowser.Open);

    // A software renderer rasterises on other threads once the commands are handed over, and the swap
    // waits for it. There a drawn frame is handed over at once and swapped at the next frame's drawing,
    // so the next game step runs while the frame is rasterised instead of after. A GPU already works
    // apart from the game; waiting would only show each frame one refresh later.
    private bool _swapAtNextDraw;
    // Set between a frame's drawing and its swap at the next frame's drawing.
    private bool _drawnUnshown;

    private void DrawFrame(Scene scene, SceneRenderer renderer, InterfaceSystem ui, InterfaceRenderer interfaceRenderer)
    {
        ShowDrawnFrame();
        BeginDrawing();
        // The scene fills the framebuffer (more pixels than screen units on a high-density display); the interface works in screen units.
        if (Camera.Active(scene) is { } camera) renderer.Draw(scene, camera, GetRenderWidth(), GetRenderHeight());
        else ClearBackground(Color.Black);
        scene.Rendering.DrawCalls = renderer.DrawCalls;
        interfaceRenderer.Draw(ui.CollectDrawItems(), GetScreenHeight());
        if (scene.Rendering.HasScreenshotRequests) scene.Rendering.DeliverScreenshot(SceneRenderer.ReadScreen());
        if (!_swapAtNextDraw)
        {
            EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlRenderer.Flush();
        _drawnUnshown = true;
    }

    /// <summary>Swaps the drawn frame onto the screen (and polls the window's events), if one waits.</summary>
    private void ShowDrawnFrame()
    {
        if (!_drawnUnshown) return;
        _drawnUnshown = false;
        EndDrawing();
    }
}
