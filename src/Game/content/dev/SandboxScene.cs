/*
 * Builds a small test world and animates it with two behaviours. Build creates the objects in one
 * pass, sets the fields that SandboxMover and SandboxClock read later, and leaves the rest to the
 * engine's callbacks. Each mover keeps its start position and runs an endless routine around it,
 * while the clock writes to a text object that Build hands to it.
 */
using System.Collections;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// A developer scene that exercises the engine on screen: a ground, a few objects moved by routines, a camera, a text.
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public static void Build(Scene scene)
    {
        scene.Environment.FogFar = 220f;
        scene.Environment.FogNear = 60f;

        var ground = SceneObject.Create("Ground");
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(600, 0.5f, 600)), new Material("grass", Color.Hex("#6E9A4C")));
        ground.LocalPosition = new Vector3(0, -0.25f, 0);

        // The box is centred at -0.24 and is 0.52 high, so its top is at 0.02, just above the
        // ground's top at 0. Level tops would flicker where they overlap.
        var path = SceneObject.Create("Path");
        MeshRenderer.Attach(path, MeshFactory.Box(new Vector3(4, 0.52f, 600)), new Material("path", Color.Hex("#C9A878")));
        path.LocalPosition = new Vector3(0, -0.24f, 0);

        var palette = new[] { "#E4572E", "#F3A712", "#29335C", "#669BBC", "#A8C256" };
        for (int i = 0; i < 5; i++)
        {
            var pillar = SceneObject.Create($"Pillar{i}");
            float height = 2f + i * 1.2f;
            MeshRenderer.Attach(pillar, MeshFactory.Box(new Vector3(1.6f, height, 1.6f)), new Material("pillar", Color.Hex(palette[i])));
            // Half the height lifts the base to ground level: pillar 2 is 4.4 high, so its centre
            // is at 2.2.
            pillar.LocalPosition = new Vector3(-8 + i * 4, height / 2, -10);
        }

        for (int i = 0; i < 3; i++)
        {
            var bobber = SceneObject.Create($"Bobber{i}");
            bobber.LocalPosition = new Vector3(-4 + i * 4, 1.5f, -3);
            MeshRenderer.Attach(bobber, i == 1 ? MeshFactory.Sphere(0.9f, 1) : MeshFactory.Box(new Vector3(1.4f, 1.4f, 1.4f)),
                new Material("bobber", Color.Hex(palette[(i + 2) % palette.Length])));
            // The position is set before the mover is added because OnCreated takes it as home.
            // The phase can follow, since Bob reads it only from the first frame on.
            var mover = bobber.Add<SandboxMover>();
            mover.phase = i * 0.7f;
        }

        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Add<Camera>().FieldOfView = 55f;
        cameraObject.LocalPosition = new Vector3(0, 5.5f, 9f);
        cameraObject.LookAt(new Vector3(0, 1.5f, -4f));

        var title = SceneObject.Create("Title").Add<ScreenText>();
        title.Text = "Skyline engine sandbox";
        title.Position = new Vector2(60, 50);
        title.FontSize = 56f;

        var clock = SceneObject.Create("Clock").Add<SandboxClock>();
        clock.text = SceneObject.Create("ClockText").Add<ScreenText>();
        clock.text.Position = new Vector2(60, 120);
        clock.text.FontSize = 32f;
    }
}

/// Bobs up and down and turns, driven by a TimedRoutine so the sandbox shows routines on screen.
public sealed class SandboxMover : Behaviour
{
    public float phase;
    public float height = 1.2f;
    private Vector3 home;
    private Routine? bobCo;

    protected override void OnCreated() => home = Owner.LocalPosition;

    protected override void OnFirstFrame()
    {
        StopRoutine(bobCo);
        bobCo = StartRoutine(Bob());
    }

    private IEnumerator Bob()
    {
        float t = phase;
        while (true)
        {
            t += Time.Delta;
            // The sine is shifted from -1..1 to 0..1, so the object rises at most height above
            // home and never dips below it.
            Owner.LocalPosition = home + new Vector3(0, (MathF.Sin(t * 2f) * 0.5f + 0.5f) * height, 0);
            Owner.LocalRotation = MathX.Euler(0, t * 60f, 0);
            yield return null;
        }
    }
}

/// Shows game time once a second through a scheduled call.
public sealed class SandboxClock : Behaviour
{
    public ScreenText? text;

    protected override void OnFirstFrame() => Tick();

    private void Tick()
    {
        if (text.Exists()) text.Text = $"game time {Time.Now:0} s";
        // Each run books only the next one, so the chain lasts as long as Tick keeps being called.
        Schedule(nameof(Tick), 1f);
    }
}
