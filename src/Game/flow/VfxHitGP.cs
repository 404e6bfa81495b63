using System.Collections;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;
using Skyline.Game.Hero;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// A building door (or the barber shop's exit, or the save-the-girl mission's trigger): the hero walking in shows a
/// prompt whose button saves his health and ammunition, puts up the loading screen and loads the other scene 2 s of
/// real time later. The mission trigger starts its mission without a prompt.
public sealed class VfxHitGP : Behaviour
{
    public SceneObject? enterExitOption;
    public UIButton? enterExitBtn;
    public UIText? descriptionTxt, btnTxt;
    public SceneObject[] objectsToHideWhileEnter = [];
    public SceneObject? loadingStuff;
    public bool isBarberShop;
    public bool isBarberShopEnterence;
    public bool isCasinoEnterence;
    public bool isSaveGirlMission;
    public bool isBankEnterence;
    public Routine? loadingCo;

    public const string PlayerTag = "Player";
    public const float LoadDelaySeconds = 2f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        // A door is for a hero on his feet: swinging past one at street level offers nothing.
        if (CustomPlayerController.instance is { } hero && hero.Exists() && hero.IsOnSwing) return;
        if (isBarberShop) Prompt("Would You Like To Exit", "Exit", ExitBarberShopBtn);
        else if (isBarberShopEnterence) Prompt("Would You Like To Enter Barber Shop", "Enter", EnterBarberShop);
        else if (isCasinoEnterence) Prompt("Would You Like To Enter Casino...?", "Enter", EnterCasinoBtn);
        else if (isSaveGirlMission)
        {
            var manager = GamePlayManager.instance;
            if (manager.Exists() && manager.missionsManager.Exists()) manager.missionsManager.Mission1Step1();
        }
        else if (isBankEnterence)
        {
            Prompt("Would You Like To Enter Bank...?", "Enter", EnterBankBtn);
            // A door entry never stages the robbery, even when the phone call offered it earlier.
            GamePlayManager.shouldPlayRoberyScene = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        if (enterExitOption.Exists()) enterExitOption.SetActive(false);
    }

    private void Prompt(string question, string caption, Action onClick)
    {
        if (enterExitOption.Exists()) enterExitOption.SetActive(true);
        if (descriptionTxt.Exists()) descriptionTxt.text = question;
        if (btnTxt.Exists()) btnTxt.text = caption;
        if (!enterExitBtn.Exists()) return;
        enterExitBtn.onClick.RemoveAllListeners();
        enterExitBtn.onClick.AddListener(onClick);
    }

    public void EnterBarberShop() => GoThrough(SceneNames.BarberShop, "User_Clicked_Enter_BarberShopBtn", isExit: false);
    public void EnterBankBtn() => GoThrough(SceneNames.Bank, "User_Clicked_Enter_BankBtn", isExit: false);
    public void EnterCasinoBtn() => GoThrough(SceneNames.Casino, "User_Clicked_Enter_CasinoBtn", isExit: false);
    public void ExitBarberShopBtn() => GoThrough(SceneNames.GamePlay, "User_Clicked_Exit_From_BarberShop", isExit: true);

    private void GoThrough(string sceneName, string analyticsEvent, bool isExit)
    {
        // As a root the trigger no longer goes with whatever it hung under while the hand-over runs.
        Owner.Detach();
        foreach (var obj in objectsToHideWhileEnter)
            if (obj.Exists()) obj.SetActive(false);
        if (loadingStuff.Exists()) loadingStuff.SetActive(true);
        GamePlayManager.StoreHeroForDoor();
        if (isExit) GamePlayManager.exitedFrom = Engine.Current?.Scenes.ActiveName;
        StopRoutine(loadingCo);
        loadingCo = StartRoutine(loadSceneCo(sceneName));
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBtnClick();
        AnalyticsSdk.LogEvent(analyticsEvent);
    }

    public IEnumerator loadSceneCo(string sceneName)
    {
        // Real time: the door works while the game is paused behind the loading screen.
        yield return Wait.RealSeconds(LoadDelaySeconds);
        SceneFlow.Load(sceneName);
    }
}
