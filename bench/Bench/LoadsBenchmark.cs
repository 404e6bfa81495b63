using System.Diagnostics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Bench;

/// The worst frame a player sits through on each change of scene the game makes: a restart of the city, a door in
/// and back out, and "Home" then Start. Each change is started the way its button starts it, and every frame from
/// then until two seconds after the new scene is up is timed, the old scene running as it does under the bar.
public sealed class LoadsBenchmark : IBenchmark
{
    public string Name => "loads";

    public void Run()
    {
        PrefsStore.UseMemory();
        using var host = new HeadlessHost(5);
        GameScenes.RegisterAll();
        PrefsStore.SetString(PrefsKeys.Instructions, PrefsKeys.Pass);
        PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, PrefsKeys.No);
        host.Load(SceneNames.GamePlay);
        host.StepSeconds(3f);
        Report(host, "restart", () => GamePlayManager.instance!.Restart(), SceneNames.GamePlay);
        Report(host, "door_bank_in", () => SceneFlow.Load(SceneNames.Bank), SceneNames.Bank);
        Report(host, "door_bank_out", () => SceneFlow.Load(SceneNames.GamePlay), SceneNames.GamePlay);
        Report(host, "door_casino_in", () => SceneFlow.Load(SceneNames.Casino), SceneNames.Casino);
        Report(host, "door_casino_out", () => SceneFlow.Load(SceneNames.GamePlay), SceneNames.GamePlay);
        Report(host, "home", () => GamePlayManager.instance!.GoToMainMenu(), SceneNames.MainMenu);
        Report(host, "start", () => MainMenuStart(), SceneNames.GamePlay);
    }

    private static void MainMenuStart()
    {
        var menu = new List<MainMenuManager>();
        Engine.Require().Scenes.Active.FindAll(menu);
        if (menu.Count > 0) menu[0].LoadScene();
    }

    private static void Report(HeadlessHost host, string label, Action start, string scene)
    {
        start();
        var times = new List<double>();
        int frames = 0;
        bool arrived = false;
        int after = 0;
        while (frames < 3000 && after < 120)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step(1);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            frames++;
            if (!arrived && host.Engine.Scenes.ActiveName == scene && host.Engine.Scenes.Loading is null) arrived = true;
            if (arrived) after++;
        }
        times.Sort();
        Console.WriteLine(FormattableString.Invariant($"loads_{label}: frames={frames} worst_frame_ms={times[^1]:0.0} second_worst_ms={times[^2]:0.0} median_ms={times[times.Count / 2]:0.00} arrived={arrived}"));
    }
}
