using System.Collections;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Blinks the red and blue lamps of a police light bar, in real time so a slowed game keeps them going.
public sealed class CopsLights : Behaviour
{
    public SceneObject[] redLights = [], blueLights = [];
    public float DelayInLightsBlinking = 0.25f;
    public Routine? blinkCo;
    public bool isRed;

    protected override void OnEnabled()
    {
        StopRoutine(blinkCo);
        blinkCo = StartRoutine(Blink());
    }

    protected override void OnDisabled()
    {
        StopRoutine(blinkCo);
        blinkCo = null;
        Show(redLights, false);
        Show(blueLights, true);
        isRed = false;
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return Wait.RealSeconds(DelayInLightsBlinking);
            isRed = !isRed;
            Show(redLights, isRed);
            Show(blueLights, !isRed);
        }
    }

    /// Puts the blinking on a light bar whose red and blue lamps are given.
    public static CopsLights Fit(SceneObject bar, SceneObject red, SceneObject blue)
    {
        var lights = bar.Add<CopsLights>();
        lights.redLights = [red];
        lights.blueLights = [blue];
        return lights;
    }

    private static void Show(SceneObject[] lamps, bool on)
    {
        foreach (var lamp in lamps)
            if (lamp.Exists()) lamp.SetActive(on);
    }
}
