using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Monetisation;
using Skyline.Platform;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.Audio;

namespace Skyline.Game.Tests.Play;

/// A fresh engine with the play loop attached to a small block: a climbable tower north of the start, a plain wall
/// east of it, and door points for the interiors.
public sealed class PlayFixture
{
    public const string CityScene = "GamePlay";
    public static readonly Vector3 Start = new(0, 0, 0);
    /// The tower's south face is at z = -5; it is 12 m high.
    public const float TowerFace = -5f, TowerHeight = 12f;
    public static readonly PlacePose CasinoOut = new(new Vector3(20, 0, 20), 90f);
    public static readonly PlacePose BarberOut = new(new Vector3(-20, 0, 20), 180f);
    public static readonly PlacePose BankOut = new(new Vector3(20, 0, -20), 270f);
    public static readonly PlacePose CasinoEnter = new(new Vector3(30, 0, 30), 45f);
    public static readonly PlacePose BarberEnter = new(new Vector3(-30, 0, 30), 0f);
    public static readonly PlacePose BankEnter = new(new Vector3(30, 0, -30), 135f);
    public static readonly PlacePose SaveGirl = new(new Vector3(-40, 0, -35), 300f);

    public HeadlessHost Host { get; }
    public GamePlayRig Rig { get; private set; } = null!;
    public GamePlayManager Manager => Rig.manager;
    public CustomPlayerController Hero => Rig.hero;
    public InputState Input => Host.Input;

    public PlayFixture(bool fromMainMenu = true, string? exitedFrom = null, string sceneName = CityScene, int memoryMb = 8192,
        bool withShop = false, Action? saved = null)
    {
        ResetStatics();
        Host = new HeadlessHost(7, new LaunchOptions { MemoryMb = memoryMb });
        GamePlayManager.isEnteredFromMainMenu = fromMainMenu;
        GamePlayManager.exitedFrom = exitedFrom;
        this.withShop = withShop;
        saved?.Invoke();
        SceneRegistry.Register(CityScene, BuildCity);
        Host.Build(BuildCity, sceneName);
        SoundManager.instance!.OneShotPlayed += (clip, _) => effects.Add(clip.name);
    }

    private readonly List<string> effects = [];
    private readonly bool withShop;

    public static void ResetStatics()
    {
        SoundManager.instance = null;
        GamePlayManager.instance = null;
        GamePlayManager.shouldPlayRoberyScene = false;
        CustomPlayerController.instance = null;
        GamePlayWeaponSelection.instance = null;
        AnalyticsSdk.Clear();
        AdsSdk.Reset();
        AdsManager.instance = null;
    }

    private void BuildCity(Scene scene)
    {
        var blocks = SceneObject.Create("Blocks");
        Box(blocks, "Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), "Untagged");
        Box(blocks, "Tower", new Vector3(0, TowerHeight / 2, TowerFace - 5), new Vector3(10, TowerHeight, 10), "FreeClimb");
        Box(blocks, "PlainWall", new Vector3(8, 2, 0), new Vector3(1, 4, 10), "Untagged");
        var layout = new GamePlayLayout
        {
            playerStart = new PlacePose(Start, 0f),
            casinoOuterPos = CasinoOut,
            barberShopOutPos = BarberOut,
            bankOuterShop = BankOut,
            casinoEnterPos = CasinoEnter,
            barberShopEnterPos = BarberEnter,
            bankEnterShop = BankEnter,
            saveGirlMissionPos = SaveGirl,
        };
        layout.solidRoots.Add(blocks);
        Rig = GamePlaySceneSetup.Attach(scene, layout);
        if (withShop) Skyline.Game.Content.FrontEnd.ShopScreen.Build(Rig, layout.playerStart);
    }

    public static SceneObject Box(SceneObject? parent, string name, Vector3 centre, Vector3 size, string tag)
    {
        var obj = SceneObject.Create(name, parent);
        obj.Tag = tag;
        obj.LocalPosition = centre;
        obj.Add<BoxCollider>().Size = size;
        return obj;
    }

    /// Runs the scene start: the first frame and the start-up call 0.1 s later.
    public void Settle() => Host.Step(12);

    /// Loads the first interstitial slot now instead of 2 s after the ads start.
    public void LoadAds() => AdsManager.instance!.loadInterstitial0();

    /// The display the ads appear on.
    public AdsDisplay Ads => AdsManager.instance!.Owner.GetInChildren<AdsDisplay>()!;

    /// Waits until the ad on screen may be closed and closes it, as a viewer would.
    public void CloseAd()
    {
        Assert.True(Host.StepUntil(() => Ads.CanClose && Ads.WatchedToEnd, 600), "the ad could not be closed");
        Ads.CloseCurrent();
    }

    /// Taps an interface button as a player would: a panel shown this frame is laid out first.
    public void Press(string button)
    {
        if (Rig.hud.Press(button)) return;
        Host.Step(1);
        Assert.True(Rig.hud.Press(button), $"{button} could not be tapped");
    }

    public void Hold(Key key, bool down) => Input.SetKey(key, down);

    public AudioSource Effects => Rig.sound.soundAS!;
    public AudioSource Music => Rig.sound.backgroundMusicAS!;

    /// How many one-shots whose clip name starts so the sound manager has played since the fixture was built.
    public int EffectPlays(string clipPrefix)
    {
        int n = 0;
        foreach (var name in effects) if (name.StartsWith(clipPrefix, StringComparison.Ordinal)) n++;
        return n;
    }
}
