using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.UI;

namespace Skyline.Game.Interiors;

/// A floor marker of the casino (and the bank's exit): the hero stepping onto the exit marker is offered the way
/// back to the city, which makes the door's hand-over and loads the city 2 s later behind the loading screen.
public sealed class CasinoVfxHit : Behaviour
{
    public SceneObject? loadingStuff;
    public SceneObject? enterDanceOption;
    public UIButton? enterDanceBtn;
    public bool isExit;
    public UIText? optionDescText, buttonText;
    public SceneObject[] deactiveCasinoStuff = [];

    public const float LoadDelaySeconds = 2f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != VfxHitGP.PlayerTag || !isExit) return;
        if (optionDescText.Exists()) optionDescText.text = "Would You Like To Exit...?";
        if (buttonText.Exists()) buttonText.text = "Exit";
        if (enterDanceBtn.Exists())
        {
            enterDanceBtn.onClick.RemoveAllListeners();
            enterDanceBtn.onClick.AddListener(ExitFromCasino);
        }
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != VfxHitGP.PlayerTag) return;
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(false);
    }

    public void ExitFromCasino()
    {
        foreach (var obj in deactiveCasinoStuff)
            if (obj.Exists()) obj.SetActive(false);
        GamePlayManager.StoreHeroForDoor();
        GamePlayManager.exitedFrom = Engine.Current?.Scenes.ActiveName;
        if (loadingStuff.Exists()) loadingStuff.SetActive(true);
        CancelScheduled(nameof(loadingDelay));
        Schedule(nameof(loadingDelay), LoadDelaySeconds);
        if (GamePlayManager.exitedFrom == SceneNames.Casino) AnalyticsSdk.LogEvent("User_Clicked_Exit_From_Casino");
        else if (GamePlayManager.exitedFrom == SceneNames.Bank) AnalyticsSdk.LogEvent("User_Clicked_Exit_From_Bank");
    }

    public void loadingDelay() => SceneFlow.Load(SceneNames.GamePlay);
}
