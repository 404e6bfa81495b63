using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

public class LongFrameTests
{
    /// A stall (a long frame) while the hero runs: the model is drawn within one physics step's travel of the body,
    /// never left behind or thrown ahead, and game time stays with physics.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.11f)]
    [InlineData(3f)]
    public void A_long_frame_keeps_the_running_heros_model_on_his_body(float stall)
    {
        var f = new PlayFixture();
        f.Settle();
        var motor = f.Hero.motor!;
        // Away from the tower north of the start, over open ground.
        f.Input.SetKey(Key.S, true);
        f.Host.Step(90);
        for (int i = 0; i < 6; i++)
        {
            f.Host.Step(1, i % 2 == 0 ? stall : 1f / 60f);
            var offset = motor.visual!.LocalPosition - motor.visualOffset;
            float step = motor.HorizontalSpeed * Clock.FixedStep + 0.02f;
            Assert.True(offset.Length() <= step, $"model {offset.Length():0.000} m off the body after a {stall} s frame");
            Assert.InRange(f.Host.Clock.GameTime - f.Host.Clock.PhysicsTime, -1e-4, Clock.FixedStep);
        }
        Assert.True(motor.HorizontalSpeed > 1f, "the hero kept running");
    }
}
