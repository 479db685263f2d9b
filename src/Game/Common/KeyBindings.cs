using Rampart.Engine.Input;

namespace Rampart.Game.Common;

/// <summary>What the player does with a key in a battle; each can be given another key in the settings.</summary>
public enum GameAction { FirstSpell, SecondSpell, Pause, BattleSpeed, Fire, AimLeft, AimRight, AimUp, AimDown }

/// <summary>
/// The keys of the game's actions: the player's choices from the settings (kept in settings.json) over the
/// defaults. Escape, Return, Tab, the function keys F1, F11, F12 keep their own meaning and cannot be
/// given to an action; two actions never share a key.
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyDictionary<GameAction, KeyCode> Defaults = new Dictionary<GameAction, KeyCode>
    {
        [GameAction.FirstSpell] = KeyCode.Q,
        [GameAction.SecondSpell] = KeyCode.W,
        [GameAction.Pause] = KeyCode.P,
        [GameAction.BattleSpeed] = KeyCode.F,
        [GameAction.Fire] = KeyCode.Space,
        [GameAction.AimLeft] = KeyCode.LeftArrow,
        [GameAction.AimRight] = KeyCode.RightArrow,
        [GameAction.AimUp] = KeyCode.UpArrow,
        [GameAction.AimDown] = KeyCode.DownArrow,
    };

    /// <summary>Keys the game keeps for itself: back, press, focus, the log, full screen, screenshots.</summary>
    public static readonly IReadOnlySet<KeyCode> Reserved = new HashSet<KeyCode>
    {
        KeyCode.None, KeyCode.Escape, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Tab, KeyCode.F1, KeyCode.F11, KeyCode.F12,
        KeyCode.LeftAlt, KeyCode.RightAlt, KeyCode.LeftCommand, KeyCode.RightCommand,
        KeyCode.GamepadA, KeyCode.GamepadB, KeyCode.GamepadX, KeyCode.GamepadY, KeyCode.GamepadLeftShoulder, KeyCode.GamepadRightShoulder,
        KeyCode.GamepadBack, KeyCode.GamepadStart, KeyCode.GamepadLeftTrigger, KeyCode.GamepadRightTrigger, KeyCode.GamepadLeftStick,
        KeyCode.GamepadRightStick, KeyCode.GamepadDPadUp, KeyCode.GamepadDPadDown, KeyCode.GamepadDPadLeft, KeyCode.GamepadDPadRight,
    };

    /// <summary>The gamepad's buttons for the actions, in the usual layout (not rebound).</summary>
    public static readonly IReadOnlyDictionary<GameAction, KeyCode[]> PadButtons = new Dictionary<GameAction, KeyCode[]>
    {
        [GameAction.FirstSpell] = [KeyCode.GamepadX],
        [GameAction.SecondSpell] = [KeyCode.GamepadY],
        [GameAction.Pause] = [KeyCode.GamepadStart],
        [GameAction.BattleSpeed] = [KeyCode.GamepadBack],
        [GameAction.Fire] = [KeyCode.GamepadA, KeyCode.GamepadRightTrigger],
        [GameAction.AimLeft] = [],
        [GameAction.AimRight] = [],
        [GameAction.AimUp] = [],
        [GameAction.AimDown] = [],
    };

    /// <summary>The key of an action now.</summary>
    public static KeyCode KeyOf(GameAction action) => KeyOf(action, GameSettings.Current);

    // The actions' names as the settings file keeps them, made once: asked for every frame, a name made
    // anew each time would be garbage every frame.
    private static readonly Dictionary<GameAction, string> Names = Enum.GetValues<GameAction>().ToDictionary(a => a, a => a.ToString());

    private static string NameOf(GameAction action) => Names.TryGetValue(action, out var name) ? name : action.ToString();

    public static KeyCode KeyOf(GameAction action, GameSettings settings) =>
        settings.Keys.TryGetValue(NameOf(action), out var name) && Enum.TryParse<KeyCode>(name, out var key) && !Reserved.Contains(key)
            ? key : Defaults[action];

    /// <summary>The action's key or one of its gamepad buttons went down this step.</summary>
    public static bool Pressed(GameAction action)
    {
        if (Input.GetKeyDown(KeyOf(action))) return true;
        foreach (var b in PadButtons[action]) if (Input.GetKeyDown(b)) return true;
        return false;
    }

    /// <summary>The action's key or one of its gamepad buttons is held.</summary>
    public static bool Held(GameAction action)
    {
        if (Input.GetKey(KeyOf(action))) return true;
        foreach (var b in PadButtons[action]) if (Input.GetKey(b)) return true;
        return false;
    }

    /// <summary>The action that has this key, if any.</summary>
    public static GameAction? ActionOf(KeyCode key, GameSettings settings)
    {
        foreach (var a in Enum.GetValues<GameAction>()) if (KeyOf(a, settings) == key) return a;
        return null;
    }

    /// <summary>Why a key cannot be given to an action.</summary>
    public enum Refusal { None, Reserved, TakenByAnother }

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/>, unless the game keeps that key or another
    /// action has it (<paramref name="holder"/> says which). Nothing changes when it is refused.
    /// </summary>
    public static Refusal Rebind(GameAction action, KeyCode key, GameSettings settings, out GameAction? holder)
    {
        holder = null;
        if (Reserved.Contains(key)) return Refusal.Reserved;
        var current = ActionOf(key, settings);
        if (current != null && current != action) { holder = current; return Refusal.TakenByAnother; }
        if (key == Defaults[action]) settings.Keys.Remove(NameOf(action));
        else settings.Keys[NameOf(action)] = key.ToString();
        return Refusal.None;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetAll(GameSettings settings) => settings.Keys.Clear();

    /// <summary>A key's name as the player reads it ("Space", "Q", "Left arrow").</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
