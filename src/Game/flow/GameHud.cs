using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Packs.StandIns;

namespace Skyline.Game.Flow;

/// The play screen's controls and panels: bars, the kick button with its radial fill, the stars row, the map button
/// and full-screen map with its dialogues, pause, the fail panels and the on-screen controls. It builds them under
/// one "HUD" root and hands them to the manager; each button calls the manager's or the hero's handler.
public sealed class GameHud : Behaviour
{
    public GamePlayManager? manager;
    public CustomPlayerController? hero;
    public readonly Dictionary<string, UiButtonStandIn> buttons = new(StringComparer.Ordinal);

    /// The five destination buttons of the full-screen map, by their dispatch names.
    public static readonly string[] MapDestinations = ["CasinoBtn", "BarberBtn", "SaveGirlBtn", "BankBtn", "RoberyPhoneBtn"];

    public static GameHud Build(GamePlayManager manager, CustomPlayerController hero)
    {
        var root = SceneObject.Create("HUD");
        var hud = root.Add<GameHud>();
        hud.manager = manager;
        hud.hero = hero;

        manager.healthImg = Fill(root, "HealthBar", 1f);
        manager.staminaImg = Fill(root, "StaminaBar", 1f);
        var carPanel = SceneObject.Create("CarHealthPanel", root);
        var carBack = SceneObject.Create("CarHealthBack", carPanel);
        manager.carHelathImg = Fill(carBack, "CarHealthBar", 1f);
        carPanel.SetActive(false);

        var stars = SceneObject.Create("StarsRow", root);
        for (int i = 0; i < 5; i++) SceneObject.Create($"Star{i}", stars);

        var kick = hud.Button(root, "KickBtn", () => hero.Kick());
        var kickFill = Fill(kick.Owner, "KickFill", 0f);
        kickFill.Owner.SetActive(false);
        manager.kickBtn = kick;
        manager.attackBtn = hud.Button(root, "AttackBtn", null);
        var jump = hud.Button(root, "JumpBtn", null);
        var sprint = hud.Button(root, "SprintBtn", null);
        var mapBtn = hud.Button(root, "MapBtn", () => manager.BtnClick("MapClick"));
        hud.Button(root, "PauseBtn", () => manager.BtnClick("Pause"));
        manager.btnsToHideOnBuilding = [kick.Owner, sprint.Owner];
        _ = jump;
        _ = mapBtn;

        manager.CarEnterBtn = Hidden(root, "CarEnterBtn");
        manager.CarExitBtn = Hidden(root, "CarExitBtn");
        manager.skateBoardBtn = Hidden(root, "SkateBoardBtn");
        manager.reloadBtn = Hidden(root, "ReloadBtn");
        hero.ropeBtn = Hidden(root, "RopeBtn");

        manager.firstTimeEnterGPMapInsPanel = Hidden(root, "FirstTimeEnterGPMapInsPanel");
        Label(manager.firstTimeEnterGPMapInsPanel, "MapHint", "Open the map to travel", new Vector2(1480, 360), 30f);

        var pause = Hidden(root, "PausePanel");
        Label(pause, "Title", "PAUSED", new Vector2(860, 360), 72f);
        hud.Button(pause, "Resume", () => manager.BtnClick("Resume"));
        hud.Button(pause, "Restart", () => manager.BtnClick("Restart"));
        hud.Button(pause, "Home", () => manager.BtnClick("Home"));
        manager.PausePanel = pause;

        manager.uiBlocker = Hidden(root, "UiBlocker");
        var preFail = Hidden(root, "PreFailPanel");
        manager.failReson = Text(preFail, "FailReason", "", new Vector2(800, 420), 80f);
        manager.PreFailPanel = preFail;
        var failed = Hidden(root, "FailedPanel");
        Label(failed, "Title", "MISSION FAILED", new Vector2(760, 300), 64f);
        hud.Button(failed, "Restart", () => manager.BtnClick("Restart"));
        hud.Button(failed, "Home", () => manager.BtnClick("Home"));
        manager.FailedPanel = failed;

        var map = Hidden(root, "LargeMap");
        var destinations = new SceneObject[MapDestinations.Length];
        var detail = Hidden(root, "MapDetailPanel");
        for (int i = 0; i < MapDestinations.Length; i++)
        {
            string name = MapDestinations[i];
            // The destination button also opens the dialogue, as its own binding does.
            destinations[i] = hud.Button(map, name, () => { manager.BtnClick(name); detail.SetActive(true); }).Owner;
        }
        hud.Button(map, "CloseMap", () => manager.BtnClick("CloseMap"));
        manager.mapMissionButtons = destinations;
        manager.largeMap = map;
        manager.mapDetailTitle = Text(detail, "Title", "", new Vector2(760, 330), 54f);
        manager.mapDetailDescription = Text(detail, "Description", "", new Vector2(620, 420), 34f);
        var yes = hud.Button(detail, "Yes", null);
        yes.AddListener(() => detail.SetActive(false));
        hud.Button(detail, "No", () => detail.SetActive(false));
        manager.mapDetailYes = yes;

        var phone = Hidden(root, "PhoneCallDialogue");
        manager.phoneCallDialogueText = Text(phone, "PhoneCallText", "", new Vector2(620, 420), 34f);
        manager.phoneCallDialogueYes = hud.Button(phone, "Yes", null);
        hud.Button(phone, "No", () => phone.SetActive(false));
        return hud;
    }

    /// Clicks a button by its name under the HUD, as a touch would.
    public void Press(string name)
    {
        if (buttons.TryGetValue(name, out var button)) button.Click();
    }

    private UiButtonStandIn Button(SceneObject parent, string name, Action? onClick)
    {
        var obj = SceneObject.Create(name, parent);
        var button = obj.Add<UiButtonStandIn>();
        if (onClick is not null) button.AddListener(onClick);
        string key = parent.Name == "HUD" ? name : parent.Name + "/" + name;
        buttons[key] = button;
        return button;
    }

    private static UiFillStandIn Fill(SceneObject parent, string name, float value)
    {
        var fill = SceneObject.Create(name, parent).Add<UiFillStandIn>();
        fill.fillAmount = value;
        return fill;
    }

    private static SceneObject Hidden(SceneObject parent, string name)
    {
        var obj = SceneObject.Create(name, parent);
        obj.SetActive(false);
        return obj;
    }

    private static UiTextStandIn Text(SceneObject parent, string name, string value, Vector2 position, float size)
    {
        var obj = SceneObject.Create(name, parent);
        var screen = obj.Add<ScreenText>();
        screen.Position = position;
        screen.FontSize = size;
        var text = obj.Add<UiTextStandIn>();
        text.text = value;
        return text;
    }

    private static void Label(SceneObject parent, string name, string value, Vector2 position, float size) =>
        Text(parent, name, value, position, size);
}
