using System.Numerics;

namespace Quorvix.Platform.Interface;

/// <summary>How an element looks between hidden (0) and shown (1).</summary>
[Flags]
public enum UiEffect
{
    None = 0,
    /// <summary>Grows from nothing about its pivot.</summary>
    Show = 1,
    /// <summary>Moves in from <see cref="UiAnimation.SlideOffset"/>.</summary>
    Slide = 2,
    /// <summary>Fades in; while fully faded it is not hit.</summary>
    Fade = 4,
}

/// <summary>
/// A short show / slide / fade of an element, in unscaled time so it runs while the game is paused.
/// The trigger (<see cref="Trigger"/>, "open" by default) replays it from hidden to shown; the bool
/// parameter (<see cref="Parameter"/>) moves it to shown when true and hidden when false, from
/// wherever it is. Each time it arrives it calls <see cref="OnFinished"/> by name (own object
/// first, then ancestors) and raises <see cref="Finished"/>. Other triggers and parameters are
/// kept (as an animator keeps them) but move nothing.
/// </summary>
public sealed class UiAnimation : InterfaceComponent
{
    public UiEffect Effects = UiEffect.Fade;
    public float Duration = 0.25f;
    /// <summary>Where a sliding element sits when hidden, relative to its place, in canvas units.</summary>
    public Vector2 SlideOffset = new(0f, -60f);
    public string Trigger = "open";
    public string Parameter = "open";
    /// <summary>The parameter's value; also the starting pose (shown when true).</summary>
    public bool Shown = true;
    public string OnFinished = "";
    /// <summary>The element that moves; its own element when not set.</summary>
    public RectTransform? Target;

    public event Action? Finished;

    private readonly Dictionary<string, bool> _otherBools = [];
    private float _progress = -1f;
    private float _goal;
    private bool _playing;

    public bool IsPlaying => _playing;

    /// <summary>0 hidden … 1 shown.</summary>
    public float Progress => _progress < 0 ? (Shown ? 1f : 0f) : _progress;

    public void SetTrigger(string name)
    {
        if (name != Trigger) return;
        _progress = 0f;
        Play(1f);
        Shown = true;
    }

    public void SetBool(string name, bool value)
    {
        if (name != Parameter)
        {
            _otherBools[name] = value;
            return;
        }
        if (_progress < 0) _progress = Shown ? 1f : 0f;
        Shown = value;
        Play(value ? 1f : 0f);
    }

    public bool GetBool(string name) => name == Parameter ? Shown : _otherBools.GetValueOrDefault(name);

    private void Play(float goal)
    {
        _goal = goal;
        _playing = true;
        if (Duration <= 0f) Arrive();
        Apply();
    }

    // Before the first hit test, so an element that starts hidden is never hit.
    protected override void Start() => Apply();

    protected override void Update()
    {
        if (!_playing) { Apply(); return; }
        float step = Scene.Time.UnscaledDeltaTime / Duration;
        _progress = _progress < _goal ? MathF.Min(_goal, _progress + step) : MathF.Max(_goal, _progress - step);
        if (_progress == _goal) Arrive();
        Apply();
    }

    private void Arrive()
    {
        _progress = _goal;
        _playing = false;
        Finished?.Invoke();
        OperationBinding.Invoke(Owner, OnFinished);
    }

    private void Apply()
    {
        RectTransform target = Target ?? RectTransform;
        float p = Progress;
        float eased = p * p * (3f - 2f * p);
        target.AnimatedScale = Effects.HasFlag(UiEffect.Show) ? eased : 1f;
        target.AnimatedOffset = Effects.HasFlag(UiEffect.Slide) ? SlideOffset * (1f - eased) : Vector2.Zero;
        target.AnimatedAlpha = Effects.HasFlag(UiEffect.Fade) ? eased : 1f;
    }
}
