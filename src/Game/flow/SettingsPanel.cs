/*
 * Builds and runs the settings dialogue. Build lays out a hidden panel and fills one list of rows,
 * whose order is also the order the up and down keys walk. Clicks, keys and pad buttons meet in
 * Activate, which either steps a setting or sets waitingFor; while that is set, Update hands its
 * input to TakeKey instead of moving between rows. The rows hold no values of their own: Refresh
 * redraws them from the settings and KeyBindings, so it has to follow a change to the selection,
 * the wait or a binding. Open and Close trade places with the panel in openedFrom.
 */
using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The settings dialogue: display, sound and controls on the left, a key for every action on the right. Worked by
/// the pointer, or by the keyboard and the pad: up and down pick a row, left and right change it, Enter or the pad's
/// south button rebinds a key (the next key pressed; Escape keeps the old one), Escape or the pad's east button goes
/// back.
public sealed class SettingsPanel : Behaviour
{
    public SceneObject? dialogue;
    /// Shown again when the panel closes (the pause panel it was opened from).
    public SceneObject? openedFrom;

    private readonly List<Row> rows = [];
    /// <summary>
    /// Reused buffer: Rebind puts in it the other actions whose key changed, each with its new key,
    /// for TakeKey to report.
    /// </summary>
    private readonly List<(ControlId, Key)> swapped = [];
    /// <summary>
    /// Index into rows; it also decides which row Refresh highlights.
    /// </summary>
    private int selected;
    /// <summary>
    /// The action whose new key is awaited; null means the keys move between rows and change
    /// values.
    /// </summary>
    private ControlId? waitingFor;
    private UIText? message;
    private bool shownBefore;

    /// <summary>
    /// A row has either a setting or an action, not both and not neither: Activate, Refresh and
    /// AddRow choose by which one is null, and the naming in AddRow and the key list in Refresh
    /// would throw with neither.
    /// </summary>
    private sealed class Row
    {
        public Setting? setting;
        public ControlId? action;
        public UIButton button = null!;
        public UIText value = null!;
    }

    // Sized so the display, sound and controls rows fit the panel in one column.
    private const float RowHeight = 48f, RowGap = 2f;

    /// Builds the hidden dialogue under a canvas root; open it with `Open`.
    public static SettingsPanel Build(SceneObject root, UiArt art)
    {
        var dim = UIBuild.Blocker(root, "SettingsPanel", new Color(0, 0, 0, 0.6f));
        var panel = UIBuild.Image(dim.Owner, "Panel", art.panel, UiArt.PanelColor);
        // Its top clear of the banner the ads lay along the top of the screen.
        panel.Rect.Place(new Vector2(0.5f), new Vector2(0, 36), new Vector2(1780, 1000));
        var title = UIBuild.Text(panel.Owner, "Title", "SETTINGS", 60f, UiArt.Gold, bold: true);
        title.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(700, 80), new Vector2(0.5f, 0));
        // The component sits on the dialogue's own root object, and has to exist before the rows
        // are made, since they go into its list.
        var self = dim.Owner.Add<SettingsPanel>();
        self.dialogue = dim.Owner;

        // Running top of the left column. A heading takes 44, a row 50, and a group ends with 10
        // more: with three rows in the first group, its heading is at 110, the rows at 154, 204
        // and 254, and the next heading at 314.
        float y = 110f;
        foreach (var (heading, group) in new[] { ("DISPLAY", GameSettings.Display), ("SOUND", GameSettings.Sound), ("CONTROLS", GameSettings.Controls) })
        {
            Heading(panel.Owner, heading, new Vector2(60, y));
            y += 44f;
            foreach (var setting in group)
            {
                self.AddRow(panel.Owner, art, setting.Label, new Vector2(60, y), setting, null);
                y += RowHeight + RowGap;
            }
            y += 10f;
        }

        var actions = KeyBindings.Actions.ToArray();
        // Rounded up, so an odd count puts the extra row in the left column: 15 actions give 8 and
        // 7.
        int perColumn = (actions.Length + 1) / 2;
        Heading(panel.Owner, "KEYS", new Vector2(960, 110));
        for (int i = 0; i < actions.Length; i++)
        {
            // The integer division picks the column and the remainder the line. With 8 per column,
            // action 9 lands at x 960 + 1 * 400 = 1360 and y 156 + 1 * 50 = 206.
            var at = new Vector2(960 + i / perColumn * 400, 156 + i % perColumn * (RowHeight + RowGap));
            self.AddRow(panel.Owner, art, Label(actions[i]), at, null, actions[i], keyColumn: true);
        }

        var hint = UIBuild.Text(panel.Owner, "KeysHint", "", 26f, new Color(0.85f, 0.88f, 0.95f, 1f), TextAlign.MiddleLeft);
        // Under the keys' columns, above the message line.
        hint.Rect.Place(Vector2.Zero, new Vector2(960, 156 + perColumn * (RowHeight + RowGap) + 10), new Vector2(780, 80), Vector2.Zero);
        KeyHintText.Attach(hint, "{Arrows}: up and down pick a row, left and right lower or raise its value.\n{Confirm} on a key row takes the next key; {Back} goes back.");

        self.message = UIBuild.Text(panel.Owner, "Message", "", 32f, UiArt.Gold);
        self.message.Rect.Place(new Vector2(1, 1), new Vector2(-60, -120), new Vector2(800, 50), new Vector2(1, 1));
        self.message.alignment = TextAlign.MiddleRight;

        var reset = UIBuild.LabelButton(panel.Owner, "ResetKeys", art.buttonBase, UiArt.AttackRed, "RESET KEYS", 36f);
        reset.Rect.Place(new Vector2(1, 1), new Vector2(-420, -30), new Vector2(340, 84), new Vector2(1, 1));
        reset.onClick.AddListener(self.ResetKeys);
        var back = UIBuild.LabelButton(panel.Owner, "Back", art.buttonBase, UiArt.SprintGreen, "BACK", 40f);
        back.Rect.Place(new Vector2(1, 1), new Vector2(-60, -30), new Vector2(320, 84), new Vector2(1, 1));
        back.onClick.AddListener(self.Close);
        // The value texts are still blank here; Open fills them through Refresh before the player
        // sees them.
        dim.Owner.SetActive(false);
        return self;
    }

    private static void Heading(SceneObject panel, string text, Vector2 at)
    {
        var h = UIBuild.Text(panel, "Heading" + text, text, 34f, UiArt.Gold, TextAlign.MiddleLeft, bold: true);
        h.Rect.Place(Vector2.Zero, at, new Vector2(500, 40), Vector2.Zero);
    }

    /// "WeaponNext" reads "Weapon next", "Weapon0" "Weapon 0".
    private static string Label(ControlId id)
    {
        var name = id.ToString();
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // A digit gets a space only when no digit stands before it, so a number stays whole:
            // "Weapon12" would read "Weapon 12". The first character keeps its case and gets no
            // space.
            if (i > 0 && (char.IsUpper(c) || char.IsDigit(c) && !char.IsDigit(name[i - 1]))) sb.Append(' ').Append(char.IsUpper(c) ? char.ToLowerInvariant(c) : c);
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// "Digit1" reads "1", "LeftShift" "L-Shift", "Escape" "Esc".
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        Key.LeftShift => "L-Shift", Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl", Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt", Key.RightAlt => "R-Alt",
        Key.Escape => "Esc", Key.Backspace => "Backspace",
        _ => key.ToString(),
    };

    /// <summary>
    /// Makes one row and appends it to the list, so the order of calls is the order the keys walk.
    /// The wider layout with step buttons is for settings; key rows are narrower, to fit two
    /// columns.
    /// </summary>
    private void AddRow(SceneObject panel, UiArt art, string label, Vector2 at, Setting? setting, ControlId? action, bool keyColumn = false)
    {
        float width = keyColumn ? 380f : 820f, valueWidth = keyColumn ? 150f : 300f;
        var button = UIBuild.Button(panel, "Row" + (action?.ToString() ?? setting!.Key), art.panelLight, UiArt.MenuSlate);
        button.Rect.Place(Vector2.Zero, at, new Vector2(width, RowHeight), Vector2.Zero);
        var text = UIBuild.Text(button.Owner, "Label", label, 28f, Color.White, TextAlign.MiddleLeft);
        text.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(width - valueWidth - 30, RowHeight), new Vector2(0, 0.5f));
        var value = UIBuild.Text(button.Owner, "Value", "", 28f, UiArt.Gold, TextAlign.MiddleRight, bold: true);
        value.Rect.Place(new Vector2(1, 0.5f), new Vector2(-22, 0), new Vector2(valueWidth, RowHeight), new Vector2(1, 0.5f));
        var row = new Row { setting = setting, action = action, button = button, value = value };
        // Read before the row is added, so it equals the row's final place in the list; the click
        // handlers capture it.
        int index = rows.Count;
        // The selection is set first because Activate ends in Refresh, which draws the highlight.
        // A click on a setting's row raises it, as the ">" button does.
        button.onClick.AddListener(() => { selected = index; Activate(row, 1); });
        if (setting is not null)
        {
            // A mouse alone can lower a value as well as raise it: a step button on each side of the value.
            value.alignment = TextAlign.MiddleCenter;
            // Narrowed to 300 - 2 * 50 - 20 = 180 and moved 64 in from the right edge, which
            // leaves the ">" button its place from 8 to 58.
            value.Rect.Place(new Vector2(1, 0.5f), new Vector2(-StepButtonSize - 14, 0), new Vector2(valueWidth - 2 * StepButtonSize - 20, RowHeight), new Vector2(1, 0.5f));
            StepButton(button.Owner, art, "Lower " + setting.Key, "<", new Vector2(-valueWidth + 6, 0), () => { selected = index; Activate(row, -1); });
            StepButton(button.Owner, art, "Raise " + setting.Key, ">", new Vector2(-8, 0), () => { selected = index; Activate(row, 1); });
        }
        rows.Add(row);
    }

    private const float StepButtonSize = 50f, ValueFontSize = 28f, WaitingFontSize = 19f;

    private static void StepButton(SceneObject row, UiArt art, string name, string label, Vector2 at, Action onClick)
    {
        var b = UIBuild.LabelButton(row, name, art.buttonBase, Color.Hex("#2B3A55"), label, 30f);
        b.Rect.Place(new Vector2(1, 0.5f), at, new Vector2(StepButtonSize, StepButtonSize - 6), new Vector2(1, 0.5f));
        b.onClick.AddListener(onClick);
    }

    public bool IsOpen => dialogue.Exists() && dialogue.ActiveSelf;

    /// <summary>
    /// Set openedFrom before calling this, as it is hidden here. The wait is dropped and the
    /// selection goes back to the first row, so nothing carries over from the last visit.
    /// </summary>
    public void Open()
    {
        if (!dialogue.Exists()) return;
        if (openedFrom.Exists()) openedFrom.SetActive(false);
        dialogue.SetActive(true);
        waitingFor = null;
        selected = 0;
        Say("");
        Refresh();
    }

    /// <summary>
    /// Does nothing when already closed, so a stray call can't bring the openedFrom panel back up.
    /// Changed settings stay as they are: nothing is undone here.
    /// </summary>
    public void Close()
    {
        if (!IsOpen) return;
        waitingFor = null;
        dialogue!.SetActive(false);
        if (openedFrom.Exists()) openedFrom.SetActive(true);
    }

    /// <summary>
    /// Only the key bindings go back; the settings on the left keep their values.
    /// </summary>
    private void ResetKeys()
    {
        KeyBindings.ResetAll();
        Say("Keys are back to the defaults.");
        Refresh();
    }

    /// <summary>
    /// The direction counts only for a setting; on a key row either direction starts the wait for a
    /// key.
    /// </summary>
    private void Activate(Row row, int direction)
    {
        if (row.setting is { } s) s.Step(direction);
        else if (row.action is { } id)
        {
            // Update reads the new key from its next run on, so the Enter press that started the
            // wait is not taken as the answer.
            waitingFor = id;
            Say($"Press a key for {Label(id).ToLowerInvariant()} (Escape keeps it).");
        }
        Refresh();
    }

    private void Say(string text)
    {
        if (message.Exists()) message.text = text;
    }

    private void Refresh()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The null check matters: a setting's row has no action, and with no wait going on
            // null would equal null, giving those rows the small waiting font.
            bool waiting = row.setting is null && waitingFor == row.action;
            // An action with several keys lists them all, as in "W / Up".
            row.value.text = row.setting?.Shown
                ?? (waiting ? "PRESS A KEY" : string.Join(" / ", KeyBindings.KeysOf(row.action!.Value).Select(KeyName)));
            // The request is longer than any key's name: smaller, so it stays inside its row.
            row.value.fontSize = waiting ? WaitingFontSize : ValueFontSize;
            row.button.isSelected = i == selected;
            if (row.button.targetGraphic.Exists()) row.button.targetGraphic.color = i == selected ? Color.Hex("#4A62A0") : UiArt.MenuSlate;
        }
    }

    protected override void Update()
    {
        bool shown = IsOpen;
        // True when this run finds the dialogue open and the run before did not. Input is skipped
        // then, so the press that opened the panel doesn't also work a row or close it.
        bool justOpened = shown && !shownBefore;
        shownBefore = shown;
        if (!shown || justOpened || Engine.Current?.Input is not { } input) return;

        // Comes before the Escape check below, so that Escape during a wait cancels the wait and
        // leaves the dialogue open.
        if (waitingFor is { } id)
        {
            TakeKey(input, id);
            return;
        }
        if (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.East))
        {
            Close();
            return;
        }
        // Down and up pressed in the same frame cancel out.
        int move = (Pressed(input, Key.Down, PadButton.DpadDown) ? 1 : 0) - (Pressed(input, Key.Up, PadButton.DpadUp) ? 1 : 0);
        if (move != 0)
        {
            // Adding the count keeps the sum from going negative, since % keeps the sign in C#: up
            // from row 0 of 20 gives (0 - 1 + 20) % 20 = 19, the last row.
            selected = (selected + move + rows.Count) % rows.Count;
            Refresh();
        }
        // Read after the move, so a change in the same frame applies to the newly selected row.
        var row = rows[selected];
        if (Pressed(input, Key.Right, PadButton.DpadRight)) Activate(row, 1);
        else if (Pressed(input, Key.Left, PadButton.DpadLeft)) Activate(row, -1);
        else if (input.WasPressed(Key.Enter) || input.WasPressed(PadButton.South)) Activate(row, 1);
    }

    private static bool Pressed(InputState input, Key key, PadButton button) => input.WasPressed(key) || input.WasPressed(button);

    private void TakeKey(InputState input, ControlId id)
    {
        // Tested before the scan below, which would otherwise offer Escape as the new key.
        if (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.East))
        {
            waitingFor = null;
            Say("");
            Refresh();
            return;
        }
        // Takes the first pressed key in enum order, so of two pressed in one frame the lower
        // value wins. Pad buttons are not scanned. With no key pressed the loop runs out and the
        // wait goes on.
        for (var key = Key.A; key < Key.Count; key++)
        {
            if (!input.WasPressed(key)) continue;
            waitingFor = null;
            if (KeyBindings.Refusal(id, key) is { } why) Say(why + " Pick another key.");
            else
            {
                // Without this, swaps from an earlier rebind would be reported again.
                swapped.Clear();
                KeyBindings.Rebind(id, key, swapped);
                // A key taken from another action is said with where that action's key went.
                var said = $"{Label(id)}: {KeyName(key)}.";
                // If the next weapon takes E from weapon 0, which gets Q in return, the line reads
                // "Weapon next: E. Weapon 0: Q."
                foreach (var (other, now) in swapped) said += $" {Label(other)}: {KeyName(now)}.";
                Say(said);
            }
            Refresh();
            return;
        }
    }
}
