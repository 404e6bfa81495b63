using System.Collections;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// Types its text out a character at a time, in real time, so a dialogue types even while the world is frozen.
public sealed class TypingEffect : Behaviour
{
    public string text = "";
    public float delay = 0.04f;
    public bool dontPlayTypingEffectAtSatrt;
    public Routine? startCo;

    protected override void OnEnabled()
    {
        if (!dontPlayTypingEffectAtSatrt) StartTyping();
    }

    public void StartTyping()
    {
        if (!Owner.TryGet<UIText>(out var label)) return;
        text = label.text;
        label.text = "";
        StopRoutine(startCo);
        startCo = StartRoutine(Type(label));
    }

    private IEnumerator Type(UIText label)
    {
        var typed = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            yield return Wait.RealSeconds(delay);
            typed.Append(c);
            label.text = typed.ToString();
        }
    }
}
