using System.Collections;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Pulses a renderer's colour back and forth between two colours in legs of 19 frames (frame-counted on purpose:
/// the pulse keeps its look whatever the frame time).
public sealed class LerpColor : Behaviour
{
    public MeshRenderer? meshRenderer;
    public Color fromColor = Color.White, toColor = Color.Black;
    public Routine? myCo;

    public const int LegFrames = 19;
    public const float StepShare = 0.1f;

    protected override void OnEnabled()
    {
        StopRoutine(myCo);
        myCo = StartRoutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        var current = fromColor;
        while (true)
        {
            for (int frame = 1; frame <= LegFrames; frame++)
            {
                current = frame == LegFrames ? toColor : Color.Lerp(current, toColor, StepShare);
                if (meshRenderer.Exists() && meshRenderer.Material is { } material) material.Color = current;
                yield return null;
            }
            (fromColor, toColor) = (toColor, fromColor);
        }
    }
}
