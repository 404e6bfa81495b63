using Skyline.Platform;

namespace Skyline.Bench;

/// Seeded random pad play for the benchmarks that look for what a careless player can make happen.
public static class RandomPad
{
    /// A new random pad state (call it every third of a second): sticks anywhere, buttons held now and then.
    public static void Press(InputState input, Random random)
    {
        float R() => (float)(random.NextDouble() * 2 - 1);
        input.SetAxis(PadAxis.LeftX, random.NextDouble() < 0.3 ? 0f : R());
        input.SetAxis(PadAxis.LeftY, random.NextDouble() < 0.2 ? 0f : R());
        input.SetAxis(PadAxis.RightX, random.NextDouble() < 0.4 ? 0f : R());
        input.SetAxis(PadAxis.RightY, random.NextDouble() < 0.5 ? 0f : R());
        input.SetAxis(PadAxis.LeftTrigger, random.NextDouble() < 0.3 ? 1f : 0f);
        input.SetPadButton(PadButton.South, random.NextDouble() < 0.12);
        input.SetPadButton(PadButton.North, random.NextDouble() < 0.2);
        input.SetPadButton(PadButton.West, random.NextDouble() < 0.08);
    }
}
