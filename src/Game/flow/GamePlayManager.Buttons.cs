using Skyline.Platform;
using Skyline.Game.Monetisation;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The on-screen buttons' dispatch, the full-screen map with its destination dialogue, and the phone-call job.
public sealed partial class GamePlayManager
{
    private const float LoadDelaySeconds = 0.2f;
    private const float PhoneCallDelaySeconds = 4f;

    public const string PhoneRingingText = "Your Phone is Ringing...Would\n you like to attend ?";
    public const string PhoneRobberyText = "Hello Super Hero! There's a robbery at bank! Go Save People";

    /// Set when the phone call sends the hero to the bank; the bank's cutscene reads it.
    public static bool shouldPlayRoberyScene;

    /// Raised when the map's "Yes" has moved the hero to a destination (the screen hides the jump behind a fade).
    public event Action? Travelled;

    /// The pause a window losing its focus makes: the pause panel, with no advert. The player did not ask for a
    /// break, so switching to another window and back must not cost him an ad.
    public void PauseForLostFocus()
    {
        Time.Scale = 0f;
        if (PausePanel.Exists()) PausePanel.SetActive(true);
    }

    /// <summary>
    /// Names are matched exactly, including case; an unknown name falls through and does nothing.
    /// </summary>
    public void BtnClick(string name)
    {
        switch (name)
        {
            case "Restart":
                // Restart can follow Pause, which left the scale at 0, and the Restart method
                // itself only loads the scene.
                Time.Scale = 1f;
                // Marks a fresh start, so the next start does not bring back the health stored at
                // a door.
                isEnteredFromMainMenu = true;
                Schedule(nameof(Restart), LoadDelaySeconds);
                AnalyticsSdk.LogEvent("User_Clicked_Restart_GP");
                break;
            case "Pause":
                Time.Scale = 0f;
                if (PausePanel.Exists()) PausePanel.SetActive(true);
                if (AdsManager.instance.Exists()) AdsManager.instance.showInterstitial();
                AnalyticsSdk.LogEvent("User_Clicked_Pause_GP");
                break;
            case "Resume":
                Time.Scale = 1f;
                if (PausePanel.Exists()) PausePanel.SetActive(false);
                AnalyticsSdk.LogEvent("User_Clicked_Resume_GP");
                break;
            case "Home":
                Time.Scale = 1f;
                // The fresh-start flag is left alone here because GoToMainMenu decides it when it
                // runs.
                Schedule(nameof(GoToMainMenu), LoadDelaySeconds);
                AnalyticsSdk.LogEvent("User_Clicked_Home_GP");
                break;
            case "MapClick":
                MapClick();
                Click();
                AnalyticsSdk.LogEvent("User_Clicked_GP_Map");
                break;
            case "CasinoBtn":
                Destination("ENTER CASINO", "Would You Like To Go To Casino...?", casinoEnterPos);
                AnalyticsSdk.LogEvent("User_Clicked_GP_Map_CasinoBtn");
                break;
            case "BarberBtn":
                Destination("ENTER BARBER SHOP", "Would You Like To Go To Barber Shop...?", barberShopEnterPos);
                AnalyticsSdk.LogEvent("User_Clicked_GP_Map_BarberShopBtn");
                break;
            case "SaveGirlBtn":
                Destination("SAVE HER", "Oh Somebody Is In Trouble! Want To Go To Save Her...?", saveGirlMissionPos);
                AnalyticsSdk.LogEvent("User_Clicked_GP_Map_Save_Girl_Mission");
                break;
            case "BankBtn":
                Destination("ENTER BANK", "Would You Like To Go To Bank...?", bankEnterShop);
                AnalyticsSdk.LogEvent("User_Clicked_GP_Map_Bank");
                break;
            case "RoberyPhoneBtn":
                SetDialogue("A PhoneCall", "You Will Get A Phone Call Shortly, Would you Like To Proceed...?");
                // The phone job shares the Yes button with the destinations, so its handler must
                // displace whichever one was chosen before.
                ReplaceListener(mapDetailYes, MapMissionPhoneYes);
                Click();
                AnalyticsSdk.LogEvent("User_Clicked_GP_Map_PhoneCall");
                break;
            case "CloseMap":
                Time.Scale = 1f;
                if (largeMap.Exists()) largeMap.SetActive(false);
                Click();
                AnalyticsSdk.LogEvent("User_Closed_GP_Map");
                break;
        }
    }

    private void MapClick()
    {
        if (PrefsStore.GetString(PrefsKeys.FirstTimeEnterGP) == PrefsKeys.Yes)
        {
            PrefsStore.SetString(PrefsKeys.FirstTimeEnterGP, PrefsKeys.No);
            if (firstTimeEnterGPMapInsPanel.Exists()) firstTimeEnterGPMapInsPanel.SetActive(false);
        }
        var hero = Hero;
        // Travel only from the ground: the map can be looked at anywhere, but its destinations need the hero on foot.
        bool canTravel = !isDriving && hero.Exists() && !hero.isOnWall && hero.castRayForRope && !hero.IsOnSwing;
        // Only a destination this scene has a place for is offered; where none is, the map says why.
        int offered = 0;
        foreach (var button in mapMissionButtons)
        {
            if (!button.Exists()) continue;
            bool reachable = canTravel && MapDestinationFor(button.Name).Exists();
            button.SetActive(reachable);
            if (reachable) offered++;
        }
        if (mapNote.Exists())
        {
            mapNote.text = offered > 0 ? "" : noTravelReason ?? (isDriving ? NoTravelDriving : canTravel ? "" : NoTravelOffGround);
            mapNote.Owner.SetActive(mapNote.text.Length > 0);
        }
        if (largeMap.Exists()) largeMap.SetActive(true);
        Time.Scale = 0f;
    }

    public const string NoTravelDriving = "Get out of the car to travel.", NoTravelOffGround = "Stand on the ground to travel.";

    /// Where a map destination button sends the hero in this scene (the phone call needs the bank's door); nothing when
    /// the scene has no such place.
    private SceneObject? MapDestinationFor(string button) => button switch
    {
        "CasinoBtn" => casinoEnterPos,
        "BarberBtn" => barberShopEnterPos,
        "SaveGirlBtn" => saveGirlMissionPos,
        "BankBtn" or "RoberyPhoneBtn" => bankEnterShop,
        _ => null,
    };

    private void Destination(string title, string body, SceneObject? enterPos)
    {
        SetDialogue(title, body);
        // The lambda captures enterPos, which lets one Yes button serve each destination. Nothing
        // moves until it is pressed.
        ReplaceListener(mapDetailYes, () => MapMissionYesClicked(enterPos));
        Click();
    }

    private void SetDialogue(string title, string body)
    {
        if (mapDetailTitle.Exists()) mapDetailTitle.text = title;
        if (mapDetailDescription.Exists()) mapDetailDescription.text = body;
    }

    private static void ReplaceListener(UIButton? button, Action onClick)
    {
        if (!button.Exists()) return;
        // AddListener adds to what is there. Without clearing, choosing Casino and then Bank would
        // run both handlers on one Yes.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(onClick);
    }

    /// <summary>
    /// With enterPos or activePlayer missing, the map still closes and time resumes, but nobody
    /// moves and Travelled is not raised.
    /// </summary>
    public void MapMissionYesClicked(SceneObject? enterPos)
    {
        if (largeMap.Exists()) largeMap.SetActive(false);
        if (mapDetailPanel.Exists()) mapDetailPanel.SetActive(false);
        Time.Scale = 1f;
        if (enterPos.Exists() && activePlayer.Exists())
        {
            // A player with a motor is moved through the motor's own Teleport; one without it has
            // its position and rotation set directly.
            if (activePlayer.TryGet<Platform.Packs.CharacterController.ThirdPersonMotor>(out var body))
                body.Teleport(enterPos.Position, enterPos.Rotation);
            else activePlayer.SetPositionAndRotation(enterPos.Position, enterPos.Rotation);
        }
        if (cam.Exists()) cam.moveBehind = true;
        // Repeats the condition of the move, so listeners hear of a jump only after it was made
        // and the camera was told to go behind.
        if (enterPos.Exists() && activePlayer.Exists()) Travelled?.Invoke();
        Click();
        // The null test matters: a missing enterPos would equal an unset casinoEnterPos and be
        // logged as a casino trip.
        if (enterPos is not null && enterPos == casinoEnterPos) AnalyticsSdk.LogEvent("User_Clicked_Enter_CasinoBtn_Map");
        else if (enterPos is not null && enterPos == barberShopEnterPos) AnalyticsSdk.LogEvent("User_Clicked_Enter_BarberShopBtn_Map");
    }

    public void MapMissionPhoneYes()
    {
        if (largeMap.Exists()) largeMap.SetActive(false);
        if (mapDetailPanel.Exists()) mapDetailPanel.SetActive(false);
        Time.Scale = 1f;
        Schedule(nameof(phoneCallDelay), PhoneCallDelaySeconds);
        Click();
    }

    /// <summary>
    /// Runs by name from Schedule, PhoneCallDelaySeconds after the map's Yes. Without the dialogue
    /// text the call stops here and its button gets no handler.
    /// </summary>
    public void phoneCallDelay()
    {
        if (!phoneCallDialogueText.Exists()) return;
        phoneCallDialogueText.Owner.Parent?.SetActive(true);
        phoneCallDialogueText.text = PhoneRingingText;
        ReplaceListener(phoneCallDialogueYes, () => PhoneCallDialogueYesClicked(false));
    }

    /// <summary>
    /// One button, two presses: false shows the robbery text and rebinds the button with true; the
    /// second press then goes to the bank.
    /// </summary>
    public void PhoneCallDialogueYesClicked(bool goInsideBank)
    {
        if (!goInsideBank)
        {
            if (phoneCallDialogueText.Exists())
            {
                phoneCallDialogueText.text = PhoneRobberyText;
                phoneCallDialogueText.Owner.SendMessage("StartTyping");
            }
            ReplaceListener(phoneCallDialogueYes, () => PhoneCallDialogueYesClicked(true));
            Click();
            return;
        }
        // Must be set before EnterBankForRobbery, since the bank's scene reads it once loaded.
        shouldPlayRoberyScene = true;
        Click();
        EnterBankForRobbery();
    }

    /// Through the bank's door with its whole hand-over; a scene without that door makes the same hand-over here
    /// and loads the bank at once (its robbery scene reads shouldPlayRoberyScene).
    private void EnterBankForRobbery()
    {
        if (vfxHitGP.Exists())
        {
            vfxHitGP.EnterBankBtn();
            return;
        }
        // Has to come before the load: it saves health and ammunition from the current hero and
        // clears the fresh-start flag.
        StoreHeroForDoor();
        SceneFlow.Load(SceneNames.Bank);
    }

    public void Restart() => SceneFlow.Load(SceneNames.GamePlay);

    public void GoToMainMenu()
    {
        // Without a main menu in the build the load falls back to the city: that is a fresh start, not a return
        // through the last door (which would bring back the stored health and put the hero at its exit).
        if (SceneFlow.Resolve(SceneNames.MainMenu) != SceneNames.MainMenu) isEnteredFromMainMenu = true;
        SceneFlow.Load(SceneNames.MainMenu);
    }

    private static void Click()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBtnClick();
    }
}
