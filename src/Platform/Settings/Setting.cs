using System.Globalization;

namespace Skyline.Platform;

/// One player setting kept in the PrefsStore under its own key, with a default and the values it may take.
/// A stored value that is damaged (another kind, not a number) or out of range reads as the default, with one log
/// line. Setting a value clamps it, stores it at once and tells every subscriber.
public abstract class Setting(string key, string label)
{
    public string Key { get; } = key;
    /// What the settings panel calls it.
    public string Label { get; } = label;

    /// Raised after the value changed (by the player, a reset or a reload).
    public event Action? Changed;

    protected void RaiseChanged() => Changed?.Invoke();

    /// Reads the stored value again (a new save opened).
    public abstract void Reload();
    public abstract void Reset();
    /// The value as the panel shows it.
    public abstract string Shown { get; }
    /// Moves the value one step up or down (a choice wraps round; a number stops at its ends).
    public abstract void Step(int direction);

    protected static void Fallback(string key, string stored, string fallback) =>
        Log.Warn($"Setting {key} held {stored}, which it cannot take; using {fallback}.");
}

public sealed class BoolSetting(string key, string label, bool fallback) : Setting(key, label)
{
    private bool? value;
    public bool Default => fallback;

    public bool Value
    {
        get => value ??= Load();
        set
        {
            if (this.value == value) return;
            this.value = value;
            PrefsStore.SetInt(Key, value ? 1 : 0);
            RaiseChanged();
        }
    }

    private bool Load()
    {
        if (!PrefsStore.Backend.TryGet(Key, out var stored)) return fallback;
        if (stored.Kind == PrefKind.Int && stored.Int is 0 or 1) return stored.Int == 1;
        Fallback(Key, Describe(stored), fallback ? "on" : "off");
        return fallback;
    }

    public override void Reload() { value = null; RaiseChanged(); }
    public override void Reset() => Value = fallback;
    public override string Shown => Value ? "ON" : "OFF";
    public override void Step(int direction) => Value = !Value;

    public static string Describe(PrefValue v) => v.Kind switch
    {
        PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => v.Float.ToString(CultureInfo.InvariantCulture),
        _ => $"\"{v.String}\"",
    };
}

/// A number between two ends, moved in steps by the panel.
public sealed class RangeSetting(string key, string label, float fallback, float min, float max, float step, string format = "0.0") : Setting(key, label)
{
    private float? value;
    public float Default => fallback;
    public float Min => min;
    public float Max => max;

    public float Value
    {
        get => value ??= Load();
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
            if (this.value == v) return;
            this.value = v;
            PrefsStore.SetFloat(Key, v);
            RaiseChanged();
        }
    }

    private float Load()
    {
        if (!PrefsStore.Backend.TryGet(Key, out var stored)) return fallback;
        if (stored.Kind == PrefKind.Float && float.IsFinite(stored.Float) && stored.Float >= min && stored.Float <= max) return stored.Float;
        Fallback(Key, BoolSetting.Describe(stored), fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    public override void Reload() { value = null; RaiseChanged(); }
    public override void Reset() => Value = fallback;
    public override string Shown => Value.ToString(format, CultureInfo.InvariantCulture);
    // Rounded to the step, so that repeated steps land on the values the panel shows.
    public override void Step(int direction) => Value = MathF.Round((Value + step * Math.Sign(direction)) / step) * step;
}

/// One of a list of named choices, stored by name so a reordered list still reads old saves.
public sealed class ChoiceSetting(string key, string label, string[] choices, string fallback) : Setting(key, label)
{
    private string? value;
    public IReadOnlyList<string> Choices => choices;
    public string Default => fallback;

    public string Value
    {
        get => value ??= Load();
        set
        {
            string v = Array.IndexOf(choices, value) >= 0 ? value : fallback;
            if (this.value == v) return;
            this.value = v;
            PrefsStore.SetString(Key, v);
            RaiseChanged();
        }
    }

    public int Index => Array.IndexOf(choices, Value);

    private string Load()
    {
        if (!PrefsStore.Backend.TryGet(Key, out var stored)) return fallback;
        if (stored.Kind == PrefKind.String && Array.IndexOf(choices, stored.String) >= 0) return stored.String!;
        Fallback(Key, BoolSetting.Describe(stored), fallback);
        return fallback;
    }

    public override void Reload() { value = null; RaiseChanged(); }
    public override void Reset() => Value = fallback;
    public override string Shown => Value.ToUpperInvariant();
    /// Which choices the panel may step to here (the window sizes that fit this screen); none set: all of them.
    public Func<string, bool>? IsOffered { get; set; }

    public bool Offers(string choice) => Array.IndexOf(choices, choice) >= 0 && (IsOffered is null || IsOffered(choice));

    // Steps past the choices not offered; with none offered the value stays.
    public override void Step(int direction)
    {
        int step = Math.Sign(direction) == 0 ? 1 : Math.Sign(direction), at = Index;
        for (int tries = 0; tries < choices.Length; tries++)
        {
            at = ((at + step) % choices.Length + choices.Length) % choices.Length;
            if (Offers(choices[at]))
            {
                Value = choices[at];
                return;
            }
        }
    }
}
