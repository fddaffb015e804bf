using Splinerush.Engine;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Controls;

/// <summary>
/// Which keys trigger which action. Stored in the settings file as "input.key.&lt;action&gt;" = "LeftArrow,A";
/// Esc (back and pause), Tab (moves the menus' focus) and F11 (fullscreen) are fixed and cannot be bound.
/// </summary>
public static class KeyBindings
{
    public const string SettingPrefix = "input.key.";
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();
    static readonly KeyCode[] Reserved = { KeyCode.Escape, KeyCode.Tab, KeyCode.F11 };

    static readonly Dictionary<GameAction, KeyCode[]> Defaults = new()
    {
        [GameAction.Throttle] = new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.Space },
        [GameAction.SteerLeft] = new[] { KeyCode.LeftArrow, KeyCode.A },
        [GameAction.SteerRight] = new[] { KeyCode.RightArrow, KeyCode.D },
        [GameAction.Nitro] = new[] { KeyCode.N, KeyCode.LeftShift, KeyCode.RightShift },
        [GameAction.Shield] = new[] { KeyCode.E, KeyCode.LeftControl, KeyCode.RightControl },
        [GameAction.Pause] = new[] { KeyCode.P },
        // S is where a WASD hand slows down.
        [GameAction.Brake] = new[] { KeyCode.DownArrow, KeyCode.S },
    };

    static readonly KeyCode[][] keys = new KeyCode[Actions.Length][];

    static KeyBindings() => Load();

    public static IReadOnlyList<KeyCode> KeysOf(GameAction a) => keys[(int)a];

    public static bool Held(GameAction a)
    {
        foreach (var k in keys[(int)a]) if (Input.GetKey(k)) return true;
        return false;
    }

    /// <summary>A key of <paramref name="a"/> went down this frame, or since the last physics step.</summary>
    public static bool Pressed(GameAction a, bool sinceStep = false)
    {
        foreach (var k in keys[(int)a]) if (sinceStep ? Input.GetKeyDownSinceStep(k) : Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>
    /// Reads the bindings from the settings. A key that is fixed, unknown or already taken by an earlier
    /// action is dropped; an action left without keys gets its shipped ones that are still free.
    /// </summary>
    public static void Load()
    {
        foreach (var a in Actions) Settings.Default(SettingPrefix + a, Format(Defaults[a]));
        var taken = new HashSet<KeyCode>(Reserved);
        foreach (var a in Actions)
        {
            var text = Settings.Get(SettingPrefix + a);
            var list = Parse(text).Where(taken.Add).ToArray();
            if (list.Length == 0)
            {
                if (text != Format(Defaults[a])) Log.Warning($"Key binding for {a} ignored: '{text}'");
                list = Defaults[a].Where(taken.Add).ToArray();
            }
            keys[(int)a] = list;
        }
    }

    /// <summary>The action <paramref name="key"/> is bound to, if any.</summary>
    public static GameAction? ActionOf(KeyCode key)
    {
        foreach (var a in Actions) if (keys[(int)a].Contains(key)) return a;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> key number <paramref name="slot"/> of <paramref name="action"/> (0 the first; it
    /// replaces the key there, or adds one at the end) and saves the settings. Refused, with the reason in
    /// <paramref name="refusal"/>, when the key is fixed or bound to another action. A key the action already has
    /// moves to the slot.
    /// </summary>
    public static bool TryBind(GameAction action, KeyCode key, out string refusal, int slot = 0)
    {
        refusal = null;
        if (key == KeyCode.None || key == KeyCode.Count) { refusal = "No key"; return false; }
        if (Reserved.Contains(key)) { refusal = Strings.Format(StringKey.KeyReserved, KeyName(key)); return false; }
        var owner = ActionOf(key);
        if (owner != null && owner != action) { refusal = Strings.Format(StringKey.KeyTaken, KeyName(key), ActionName(owner.Value)); return false; }
        var list = keys[(int)action].ToList();
        slot = Math.Clamp(slot, 0, list.Count);
        int had = list.IndexOf(key);
        if (had == slot) return true;
        if (had >= 0)
        {
            list.RemoveAt(had);
            list.Insert(Math.Min(slot, list.Count), key);
        }
        else if (slot < list.Count) list[slot] = key;
        else list.Add(key);
        Store(action, list.ToArray());
        return true;
    }

    /// <summary>Takes key number <paramref name="slot"/> off <paramref name="action"/>; refused for its last key (an action needs one).</summary>
    public static bool TryClear(GameAction action, int slot, out string refusal)
    {
        refusal = null;
        var list = keys[(int)action].ToList();
        if (slot < 0 || slot >= list.Count) return true;
        if (list.Count == 1) { refusal = Strings.Format(StringKey.KeyNeeded, ActionName(action)); return false; }
        list.RemoveAt(slot);
        Store(action, list.ToArray());
        return true;
    }

    /// <summary><paramref name="a"/> gets <paramref name="b"/>'s keys and the other way round.</summary>
    public static void Swap(GameAction a, GameAction b)
    {
        if (a == b) return;
        var keysOfA = keys[(int)a];
        Store(a, keys[(int)b], save: false);
        Store(b, keysOfA);
    }

    /// <summary>RESET TO DEFAULTS: every action back to its shipped keys, kept in the settings.</summary>
    public static void RestoreDefaults()
    {
        foreach (var a in Actions) Store(a, Defaults[a], save: false);
        Settings.Save();
    }

    static void Store(GameAction action, KeyCode[] list, bool save = true)
    {
        keys[(int)action] = list;
        Settings.Set(SettingPrefix + action, Format(list));
        if (save) Settings.Save();
    }

    /// <summary>Back to the shipped keys (tests, a fresh settings file).</summary>
    public static void ResetToDefaults()
    {
        foreach (var a in Actions) keys[(int)a] = Defaults[a];
    }

    static string Format(IEnumerable<KeyCode> list) => string.Join(",", list);

    static KeyCode[] Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<KeyCode>();
        var list = new List<KeyCode>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Enum.TryParse<KeyCode>(part, true, out var k) && Enum.IsDefined(k) && k > KeyCode.None && k < KeyCode.Count && !list.Contains(k)) list.Add(k);
        return list.ToArray();
    }

    /// <summary>The string-table key of an action's name.</summary>
    public static string ActionKey(GameAction a) => a switch
    {
        GameAction.Throttle => StringKey.ActionThrottle,
        GameAction.SteerLeft => StringKey.ActionSteerLeft,
        GameAction.SteerRight => StringKey.ActionSteerRight,
        GameAction.Nitro => StringKey.ActionNitro,
        GameAction.Shield => StringKey.ActionShield,
        GameAction.Brake => StringKey.ActionBrake,
        _ => StringKey.ActionPause,
    };

    public static string ActionName(GameAction a) => Strings.Get(ActionKey(a));

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.LeftArrow => Strings.Get(StringKey.KeyLeft),
        KeyCode.RightArrow => Strings.Get(StringKey.KeyRight),
        KeyCode.UpArrow => Strings.Get(StringKey.KeyUp),
        KeyCode.DownArrow => Strings.Get(StringKey.KeyDown),
        KeyCode.LeftShift => "L-Shift",
        KeyCode.RightShift => "R-Shift",
        KeyCode.LeftControl => "L-Ctrl",
        KeyCode.RightControl => "R-Ctrl",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(),
        _ => k.ToString(),
    };
}
