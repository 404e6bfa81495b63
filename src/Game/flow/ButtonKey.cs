using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// Presses a dialogue's button from the keyboard while the button is shown and takes input.
public sealed class ButtonKey : Behaviour
{
    public UIButton? button;
    public Key[] keys = [Key.Enter];

    protected override void Update()
    {
        if (!button.Exists() || !button.Owner.ActiveInHierarchy || !button.interactable) return;
        var input = Engine.Current?.Input;
        if (input is null) return;
        foreach (var key in keys)
            if (input.WasPressed(key))
            {
                button.Click();
                return;
            }
    }
}
