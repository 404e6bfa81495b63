using Skyline.Platform;
using Skyline.Platform.Controls;

namespace Skyline.Game.Flow;

/// The player's keys for every action of the binding table, stored under "settings.keys.<action>" as key names.
/// A key taken by another action of the same controls (on foot or driving) swaps with it; movement keys and the
/// pointer-capture key stay what they are. The pad and the mouse keep their bindings.
public static class KeyBindings
{
    private const string Prefix = "settings.keys.";
    private static Key[][]? keys;

    /// Raised after any key changed (rebound, reset, reloaded).
    public static event Action? Changed;

    /// The actions with keys, in table order (what the panel lists).
    public static IEnumerable<ControlId> Actions
    {
        get
        {
            var seen = new HashSet<int>();
            foreach (var b in DesktopBindings.Table)
                if (b.Keys.Length > 0 && seen.Add(b.Control)) yield return (ControlId)b.Control;
        }
    }

    public static IReadOnlyList<Key> KeysOf(ControlId id) => Current[(int)id];

    private static Key[][] Current => keys ??= Load();

    private static Key[] DefaultKeys(ControlId id)
    {
        foreach (var b in DesktopBindings.Table)
            if (b.Control == (int)id) return b.Keys;
        return [];
    }

    private static Key[][] Load()
    {
        var result = new Key[(int)ControlId.Count][];
        for (int i = 0; i < result.Length; i++)
        {
            var id = (ControlId)i;
            result[i] = DefaultKeys(id);
            if (!PrefsStore.Backend.TryGet(Prefix + id, out var stored)) continue;
            if (stored.Kind == PrefKind.String && Parse(stored.String) is { } parsed) result[i] = parsed;
            else Log.Warn($"Setting {Prefix}{id} held {BoolSetting.Describe(stored)}, which is no key; using the default.");
        }
        return result;
    }

    private static Key[]? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        var result = new Key[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!Enum.TryParse(parts[i], out result[i]) || result[i] is Key.None or Key.Count || !Enum.IsDefined(result[i])) return null;
        return result;
    }

    /// Driving actions and on-foot actions may share keys (G enters and leaves a car); map and pause are in both.
    private static int Context(ControlId id) => id switch
    {
        ControlId.Map or ControlId.Pause => 3,
        ControlId.Throttle or ControlId.Brake or ControlId.SteerLeft or ControlId.SteerRight or ControlId.Handbrake or ControlId.ExitCar => 2,
        _ => 1,
    };

    /// Why a key cannot be given to an action, or null when it can.
    public static string? Refusal(ControlId id, Key key)
    {
        if (key is Key.None or Key.Count) return "That is no key.";
        if (key == DesktopBindings.CaptureToggle) return $"{key} captures the pointer.";
        bool moves = DesktopBindings.MoveForward.Contains(key) || DesktopBindings.MoveBack.Contains(key)
            || DesktopBindings.MoveLeft.Contains(key) || DesktopBindings.MoveRight.Contains(key);
        if (moves && (Context(id) & 1) != 0) return $"{key} moves the hero.";
        return null;
    }

    /// Gives the action this key alone; an action of the same controls that had it takes the action's old keys.
    /// Returns false (and changes nothing) when the key cannot be given.
    /// `moved` (when given) receives each other action that gave the key up, with the key it has now.
    public static bool Rebind(ControlId id, Key key, List<(ControlId Action, Key Now)>? moved = null)
    {
        if (Refusal(id, key) is not null) return false;
        var current = Current;
        var old = current[(int)id];
        foreach (var other in Actions)
        {
            if (other == id || (Context(other) & Context(id)) == 0 || !current[(int)other].Contains(key)) continue;
            current[(int)other] = current[(int)other].Select(k => k == key ? old[0] : k).Distinct().ToArray();
            moved?.Add((other, old[0]));
            Store(other);
        }
        current[(int)id] = [key];
        Store(id);
        Changed?.Invoke();
        return true;
    }

    /// Every action back to the keys of the table.
    public static void ResetAll()
    {
        keys = null;
        foreach (var id in Actions) PrefsStore.SetString(Prefix + id, string.Join(",", DefaultKeys(id)));
        Changed?.Invoke();
    }

    public static void Reload()
    {
        keys = null;
        Changed?.Invoke();
    }

    private static void Store(ControlId id) => PrefsStore.SetString(Prefix + id, string.Join(",", Current[(int)id]));

    /// The binding table with the player's keys.
    public static ControlBinding[] Table()
    {
        var current = Current;
        var table = new ControlBinding[DesktopBindings.Table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var b = DesktopBindings.Table[i];
            table[i] = b.Keys.Length == 0 ? b : b with { Keys = current[b.Control] };
        }
        return table;
    }
}
