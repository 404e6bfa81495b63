using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The door prompt (a question with one button) and the loading screen a door puts up, on the play screen's canvas.
/// While the prompt shows, Enter presses its button as a tap would.
public sealed class DoorPrompt : Behaviour
{
    /// <summary>
    /// The whole "EnterExitOption" group, not the image inside it, so switching it hides question
    /// and button together.
    /// </summary>
    public SceneObject? panel;
    public UIButton? button;
    public UIText? question, caption;
    public SceneObject? loading;

    public static readonly Key[] PressKeys = [Key.Enter];

    public static DoorPrompt Build(SceneObject canvas)
    {
        var art = UiArt.Shared;
        var prompt = canvas.Add<DoorPrompt>();
        var group = UIBuild.Group(canvas, "EnterExitOption").Owner;
        var panel = UIBuild.Image(group, "Panel", art.panel, UiArt.PanelColor);
        panel.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(760, 250), new Vector2(0.5f, 0));
        prompt.question = UIBuild.Text(panel.Owner, "Description", "", 38f);
        prompt.question.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(700, 100), new Vector2(0.5f, 0));
        prompt.button = UIBuild.LabelButton(panel.Owner, "EnterExitBtn", art.buttonBase, UiArt.SprintGreen, "Enter", 40f);
        prompt.button.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(300, 96), new Vector2(0.5f, 1));
        prompt.caption = prompt.button.Owner.Find("Label")!.Get<UIText>();
        KeyCorner(prompt.button, "Enter");
        group.SetActive(false);
        prompt.panel = group;

        prompt.loading = BuildLoading(canvas);
        return prompt;
    }

    /// The key that presses a dialogue's button, in the button's corner as on the play screen's buttons.
    public static void KeyCorner(UIButton button, string key)
    {
        var corner = UIBuild.Image(button.Owner, "KeyCorner", UiArt.Shared.roundPanel, new Color(0.06f, 0.08f, 0.14f, 0.82f));
        corner.Rect.Place(new Vector2(1, 1), new Vector2(-10, -6), new Vector2(26 + 16 * key.Length, 40), new Vector2(1, 1));
        UIBuild.Text(corner.Owner, "Key", key, 24f, Color.White, TextAlign.MiddleCenter, bold: true).Rect.Stretch(2f);
    }

    /// The loading screen: opaque, over everything, taking every touch; hidden until a load begins.
    public static SceneObject BuildLoading(SceneObject canvas)
    {
        var loading = UIBuild.Blocker(canvas, "LoadingStuff", Color.Hex("#0B1020FF"));
        // Stays under the play screen's fade sheet, which has draw order 1000.
        loading.Rect.drawOrder = 900;
        var label = UIBuild.Text(loading.Owner, "Label", "LOADING...", 72f, UiArt.Gold, bold: true);
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 110), new Vector2(0.5f, 0.5f));
        var art = UiArt.Shared;
        var back = UIBuild.Image(loading.Owner, "LoadingBar", art.bar, new Color(0, 0, 0, 0.6f));
        back.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(900, 34), new Vector2(0.5f, 0.5f));
        var fill = UIBuild.Image(back.Owner, "Fill", art.barFill, UiArt.Gold, ImageType.Filled);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.Rect.Stretch(4f);
        loading.Owner.Add<LoadingScreenBar>().fill = fill;
        loading.Owner.SetActive(false);
        return loading.Owner;
    }

    /// Hands a trigger the prompt, the loading screen and what to hide while it loads.
    public void Fit(VfxHitGP door, SceneObject[] hideWhileEntering)
    {
        door.enterExitOption = panel;
        door.enterExitBtn = button;
        door.descriptionTxt = question;
        door.btnTxt = caption;
        door.loadingStuff = loading;
        door.objectsToHideWhileEnter = hideWhileEntering;
    }

    protected override void Update()
    {
        // ActiveInHierarchy also counts a hidden parent, so a hidden canvas stops the key too.
        if (!panel.Exists() || !panel.ActiveInHierarchy || !button.Exists()) return;
        // The panel may still be active while the loading screen covers it; without this check
        // Enter would click the button again during the load.
        if (loading.Exists() && loading.ActiveSelf) return;
        var input = Engine.Current?.Input;
        if (input is null) return;
        bool pressed = false;
        // The results are gathered first, so several keys going down in one frame still give a
        // single click.
        foreach (var key in PressKeys) pressed |= input.WasPressed(key);
        if (pressed) button.Click();
    }
}
