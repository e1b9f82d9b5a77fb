namespace Holdout.Engine;

/// <summary>
/// The action map: every game input is a named action listening to any number of bindings (keys,
/// mouse buttons, pad buttons and axes). Behaviours ask for actions, never raw keys, so the player
/// can rebind them. The game declares each action with its default bindings; what the player
/// changes is kept in <see cref="Preferences"/> under "input.NAME" and read back on first use.
/// </summary>
public static class InputActions
{
    public const string PreferencePrefix = "input.";

    /// <summary>How far an axis must be pushed before its binding counts as held.</summary>
    public static float AxisPress { get; set; } = DefaultAxisPress;
    public const float DefaultAxisPress = 0.5f;

    sealed class Action(string name, InputBinding[] defaults)
    {
        public readonly string Name = name;
        public InputBinding[] Defaults = defaults;
        // Null until first asked: the stored bindings, or the defaults.
        public List<InputBinding>? Bound;
    }

    static readonly List<Action> actions = new();

    /// <summary>Counts every change of what is bound, so a prompt rewrites its text only when it must.</summary>
    public static int Version { get; private set; }
    static readonly Dictionary<string, Action> byName = new(StringComparer.Ordinal);

    static InputActions()
    {
        // Definitions stay (the game declares them once); what was bound is read again from the preferences.
        StaticState.Register(static () =>
        {
            foreach (var a in actions) a.Bound = null;
            Version++;
            AxisPress = DefaultAxisPress;
        });
    }

    /// <summary>Forgets every action (a test that declares its own map).</summary>
    public static void Clear()
    {
        actions.Clear();
        byName.Clear();
    }

    /// <summary>The actions in the order they were declared.</summary>
    public static IEnumerable<string> Names => actions.Select(a => a.Name);

    public static bool IsDefined(string name) => byName.ContainsKey(name);

    /// <summary>Declares an action or replaces its defaults; the player's stored bindings still win.</summary>
    public static void Define(string name, IEnumerable<InputBinding> defaults)
    {
        var list = defaults.Where(b => b.Kind != BindingKind.None).Distinct().ToArray();
        Version++;
        if (byName.TryGetValue(name, out var a)) { a.Defaults = list; a.Bound = null; }
        else
        {
            a = new Action(name, list);
            actions.Add(a);
            byName[name] = a;
        }
    }

    /// <summary>Declares an action only if nothing declared it yet (a behaviour's own defaults, which a table may have replaced).</summary>
    public static void DefineIfMissing(string name, params InputBinding[] defaults)
    {
        if (!byName.ContainsKey(name)) Define(name, defaults);
    }

    public static IReadOnlyList<InputBinding> BindingsOf(string name) => byName.TryGetValue(name, out var a) ? Bound(a) : [];

    public static IReadOnlyList<InputBinding> DefaultsOf(string name) => byName.TryGetValue(name, out var a) ? a.Defaults : [];

    // ---- reading ----

    public static bool Held(string name)
    {
        if (!byName.TryGetValue(name, out var a)) return false;
        foreach (var b in Bound(a)) if (b.Held(AxisPress)) return true;
        return false;
    }

    /// <summary>Held through a binding of this kind of device only.</summary>
    public static bool HeldOn(string name, InputDevice device)
    {
        if (!byName.TryGetValue(name, out var a)) return false;
        foreach (var b in Bound(a)) if (b.IsPad == (device == InputDevice.Pad) && b.Held(AxisPress)) return true;
        return false;
    }

    /// <summary>One of its bindings went down this frame.</summary>
    public static bool Down(string name)
    {
        if (!byName.TryGetValue(name, out var a)) return false;
        foreach (var b in Bound(a)) if (b.Down(AxisPress)) return true;
        return false;
    }

    /// <summary>One of its bindings went up this frame and none is held any more.</summary>
    public static bool Up(string name)
    {
        if (!byName.TryGetValue(name, out var a)) return false;
        bool up = false;
        foreach (var b in Bound(a))
        {
            if (b.Held(AxisPress) && !b.Up(AxisPress)) return false;
            up |= b.Up(AxisPress);
        }
        return up;
    }

    /// <summary>How far the action is pressed, 0 to 1: the furthest of its bindings.</summary>
    public static float Value(string name)
    {
        if (!byName.TryGetValue(name, out var a)) return 0f;
        float v = 0f;
        foreach (var b in Bound(a)) v = MathF.Max(v, b.Value());
        return v;
    }

    /// <summary>The first key bound to the action (for a pilot that types it), or none.</summary>
    public static KeyCode FirstKey(string name)
    {
        foreach (var b in BindingsOf(name)) if (b.Kind == BindingKind.Key) return (KeyCode)b.Code;
        return KeyCode.None;
    }

    /// <summary>The first binding of the action on this kind of device, for a prompt ("E", "(A)").</summary>
    public static InputBinding? FirstOn(string name, InputDevice device)
    {
        foreach (var b in BindingsOf(name))
            if (b.IsPad == (device == InputDevice.Pad) && b.Kind != BindingKind.Mouse) return b;
        foreach (var b in BindingsOf(name)) if (b.IsPad == (device == InputDevice.Pad)) return b;
        return null;
    }

    // ---- changing ----

    /// <summary>The action that already listens to <paramref name="binding"/>, other than <paramref name="except"/>.</summary>
    public static string? OwnerOf(InputBinding binding, string? except = null)
    {
        foreach (var a in actions)
            if (a.Name != except && Bound(a).Contains(binding)) return a.Name;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="binding"/> to the action in place of its <paramref name="slot"/>-th
    /// binding (past the end: added). An input listens to one action only: another action that had
    /// it loses it, and its name is returned so the screen can say so. Kept in the preferences.
    /// </summary>
    public static string? Bind(string name, int slot, InputBinding binding)
    {
        if (!byName.TryGetValue(name, out var a) || binding.Kind == BindingKind.None) return null;
        var owner = OwnerOf(binding, name);
        if (owner is not null)
        {
            var other = byName[owner];
            Bound(other).Remove(binding);
            Store(other);
        }
        var list = Bound(a);
        int at = list.IndexOf(binding);
        if (at >= 0 && at == slot) { Store(a); return owner; }
        if (at >= 0)
        {
            list.RemoveAt(at);
            if (at < slot) slot--;
        }
        if (slot >= 0 && slot < list.Count) list[slot] = binding;
        else if (!list.Contains(binding)) list.Add(binding);
        Store(a);
        return owner;
    }

    /// <summary>Removes the action's <paramref name="slot"/>-th binding.</summary>
    public static void Unbind(string name, int slot)
    {
        if (!byName.TryGetValue(name, out var a)) return;
        var list = Bound(a);
        if (slot < 0 || slot >= list.Count) return;
        list.RemoveAt(slot);
        Store(a);
    }

    /// <summary>Every action back to its defaults; the stored bindings are forgotten.</summary>
    public static void ResetToDefaults()
    {
        Version++;
        foreach (var a in actions)
        {
            a.Bound = new List<InputBinding>(a.Defaults);
            Preferences.DeleteKey(PreferencePrefix + a.Name);
        }
        Preferences.Save();
    }

    /// <summary>The bindings of every action as text, one "name=binding, binding" a line (a record of the run keeps them).</summary>
    public static string Describe() => string.Join("\n", actions.Select(a => a.Name + "=" + Join(Bound(a))));

    /// <summary>
    /// Binds every action named in <paramref name="text"/> (as <see cref="Describe"/> writes it) for
    /// this run only, without touching the preferences; unknown actions and bindings are skipped.
    /// </summary>
    public static void UseForThisRun(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0 || !byName.TryGetValue(line[..eq], out var a)) continue;
            a.Bound = ParseList(line[(eq + 1)..], out _);
            Version++;
        }
    }

    static string Join(IEnumerable<InputBinding> list) => string.Join(", ", list);

    static List<InputBinding> ParseList(string text, out string? bad)
    {
        bad = null;
        var list = new List<InputBinding>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (InputBinding.TryParse(part, out var b)) { if (!list.Contains(b)) list.Add(b); }
            else bad ??= part;
        }
        return list;
    }

    static void Store(Action a)
    {
        Version++;
        Preferences.SetString(PreferencePrefix + a.Name, Join(a.Bound!));
        Preferences.Save();
    }

    static List<InputBinding> Bound(Action a)
    {
        if (a.Bound is not null) return a.Bound;
        string key = PreferencePrefix + a.Name;
        if (Preferences.HasKey(key))
        {
            var stored = Preferences.GetString(key, "\u0000");
            if (stored != "\u0000")
            {
                a.Bound = ParseList(stored, out var bad);
                if (bad is not null) Log.Warning($"Preferences: \"{key}\" names \"{bad}\", which is no input; that binding is left out.");
                return a.Bound;
            }
            Log.Warning($"Preferences: \"{key}\" is not a list of bindings; the action keeps its defaults.");
        }
        return a.Bound = new List<InputBinding>(a.Defaults);
    }
}
