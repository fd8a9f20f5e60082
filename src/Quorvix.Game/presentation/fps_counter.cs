using System.Globalization;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>The frame-rate counter: the average rate over each interval as "FPS: 45.70", red below 20, yellow below 30, green above.</summary>
public sealed class fps_counter : Component
{
    public static readonly Color Slow = new(1, 0, 0), Middling = new(1, 0.92156863f, 0.015686275f), Fast = new(0, 1, 0);

    public Text tex = null!;
    public float updateInterval = 0.5f;
    public float accum;
    public float frames;
    public float timeleft;

    protected override void Start()
    {
        tex = GetComponent<Text>() ?? throw new InvalidOperationException($"'{Owner.Name}': fps_counter needs a Text on its object.");
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        // Real frame time: a paused world (time scale 0) still has a frame rate.
        float frame = Time.UnscaledDeltaTime;
        if (frame <= 0f) return;
        timeleft -= frame;
        accum += 1f / frame;
        frames += 1f;
        if (timeleft <= 0f)
        {
            tex.Value = "FPS: " + (accum / frames).ToString("F2", CultureInfo.InvariantCulture);
            accum = 0f;
            frames = 0f;
            timeleft = updateInterval;
        }
        float rate = accum / frames;
        if (rate < 20f) tex.Color = Slow;
        else if (rate < 30f) tex.Color = Middling;
        else if (rate > 30f) tex.Color = Fast;
    }
}
