using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Game.Monetisation;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.FrontEnd;

/// A fresh engine (and an empty store, filled by saved) with every game scene registered and the tutorial and the city replaced by empty stand-ins, so
/// that front-end tests see where a button leads without building the whole city.
public sealed class FrontEndFixture
{
    public HeadlessHost Host { get; }
    public InputScript Script { get; }
    public readonly List<Uri> OpenedLinks = [];

    public FrontEndFixture(string scene = SceneNames.MainMenu, int memoryMb = 8192, Action? saved = null)
    {
        PlayFixture.ResetStatics();
        SystemServices.LinkHandler = uri => { OpenedLinks.Add(uri); return true; };
        GameScenes.RegisterAll();
        SceneRegistry.Register(SceneNames.Instructions, _ => SceneObject.Create("Tutorial Stand-in"));
        SceneRegistry.Register(SceneNames.GamePlay, _ => SceneObject.Create("City Stand-in"));
        Host = new HeadlessHost(5, new LaunchOptions { MemoryMb = memoryMb });
        Script = new InputScript(Host);
        saved?.Invoke();
        Host.Load(scene);
        Host.Step(2);
    }

    public string Active => Host.Engine.Scenes.ActiveName;

    public MainMenuManager Menu => Host.Engine.Scenes.Active.FindRoot("MainMenuCanvas")!.Get<MainMenuManager>()!;

    public int Count(string name) => AnalyticsSdk.Count(name);
}
