using System.Diagnostics;
using System.Globalization;
using Quorvix.Game.Editor;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop;

/// <summary>
/// The hitch a player sees when a creation starts playing: the longest frame from the hand-over
/// shade going up until a second of play has passed, and the longest of those that followed a
/// picture without the shade (the shade covers the frames it stays up for), and each frame under the
/// shade in turn (the autosave, the assembly, the merge), logged once per play start.
/// </summary>
internal sealed class PlayStartWatch(Scene scene)
{
    /// <summary>How long play runs before the longest frame is reported: the first steps and the merge after assembly fall in it.</summary>
    public const double PlaySeconds = 1.0;

    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _playing = new();
    private constructor? _editor;
    private bool _watching, _shadeShown;
    private double _longest, _assembly, _longestShown;
    private readonly List<double> _underShade = [];
    private int _frames;

    /// <summary>Called once at the end of every frame.</summary>
    public void Frame()
    {
        double ms = _frame.Elapsed.TotalMilliseconds;
        _frame.Restart();
        _editor ??= constructor.In(scene);
        bool playing = _editor.cur_creation is { inited: true } && _editor.creation_controls.ActiveInHierarchy;
        if (!_watching)
        {
            if (_editor.creation_init_shade.ActiveInHierarchy && !playing) Begin();
            return;
        }
        _frames++;
        _longest = Math.Max(_longest, ms);
        // The screen showed the last frame's picture while this one ran.
        if (!_shadeShown) _longestShown = Math.Max(_longestShown, ms);
        else _underShade.Add(ms);
        _shadeShown = _editor.creation_init_shade.ActiveInHierarchy;
        if (!playing) return;
        if (!_playing.IsRunning)
        {
            // The frame that assembled the creation ends here.
            _assembly = ms;
            _playing.Start();
        }
        else if (_playing.Elapsed.TotalSeconds >= PlaySeconds) Report();
    }

    private void Begin()
    {
        _watching = _shadeShown = true;
        _longest = _assembly = _longestShown = 0;
        _frames = 0;
        _underShade.Clear();
        _playing.Reset();
    }

    private void Report()
    {
        _watching = false;
        int parts = (_editor!.cur_creation!.creation_data.blocks?.Count ?? 0) + 1;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Play start of {parts} parts: longest frame {_longest:F1} ms of {_frames} frames from the shade to {PlaySeconds:F0} s of play; the assembly's frame {_assembly:F1} ms; once the shade was down {_longestShown:F1} ms; under the shade {string.Join(" ", _underShade.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))} ms"));
    }
}
