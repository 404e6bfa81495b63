using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

/// Walks the hero as a player does: W towards the point, with A or D while it lies off to a side of the view.
public static class PlayerSteering
{
    /// Returns whether he got within `within` metres (flat distance) inside `frames` frames.
    public static bool WalkTo(HeadlessHost host, Vector3 goal, float within, int frames = 900)
    {
        var input = host.Input;
        var hero = GamePlayManager.instance!.MainChar!;
        bool arrived = false;
        for (int f = 0; f < frames; f++)
        {
            var to = goal - hero.Position;
            to.Y = 0;
            if (to.Length() <= within) { arrived = true; break; }
            var right = Vector3.Normalize(CustomPlayerController.instance!._cameraController!.Owner.Right with { Y = 0 });
            var ahead = Vector3.Cross(Vector3.UnitY, right);
            float side = Vector3.Dot(right, Vector3.Normalize(to)), along = Vector3.Dot(ahead, Vector3.Normalize(to));
            input.SetKey(Key.W, along > 0.38f);
            input.SetKey(Key.S, along < -0.38f);
            input.SetKey(Key.A, side < -0.38f);
            input.SetKey(Key.D, side > 0.38f);
            host.Step(1);
        }
        foreach (var k in (ReadOnlySpan<Key>)[Key.W, Key.S, Key.A, Key.D]) input.SetKey(k, false);
        host.Step(10);
        return arrived;
    }
}
