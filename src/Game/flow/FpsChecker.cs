using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// Shows the frame rate averaged over a short interval.
public sealed class FpsChecker : Behaviour
{
    public UIText? fpsText;
    public float updateInterval = 0.25f;
    public float accum;
    public int frames;
    public float timeleft;
    public float fps;

    protected override void OnCreated() => timeleft = updateInterval;

    protected override void Update()
    {
        float frameTime = Time.Delta;
        // Paused or on the map the frame time is 0: such a frame says nothing about the rate.
        if (frameTime <= 0f) return;
        timeleft -= frameTime;
        accum += Time.Scale / frameTime;
        frames++;
        if (timeleft > 0f) return;
        fps = accum / frames;
        if (fpsText.Exists()) fpsText.text = "Fps " + MathF.Ceiling(fps).ToString(System.Globalization.CultureInfo.InvariantCulture);
        timeleft = updateInterval;
        accum = 0f;
        frames = 0;
    }
}
