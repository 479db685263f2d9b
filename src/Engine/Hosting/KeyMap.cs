using Microsoft.Xna.Framework.Input;
using Rampart.Engine.Input;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Hosting;

/// <summary>MonoGame's keys to the engine's key codes.</summary>
internal static class KeyMap
{
    public static KeyCode ToKeyCode(Keys key)
    {
        if (key >= Keys.A && key <= Keys.Z) return KeyCode.A + (key - Keys.A);
        if (key >= Keys.D0 && key <= Keys.D9) return KeyCode.Alpha0 + (key - Keys.D0);
        if (key >= Keys.NumPad0 && key <= Keys.NumPad9) return KeyCode.Keypad0 + (key - Keys.NumPad0);
        if (key >= Keys.F1 && key <= Keys.F12) return KeyCode.F1 + (key - Keys.F1);
        return key switch
        {
            Keys.Back => KeyCode.Backspace,
            Keys.Tab => KeyCode.Tab,
            Keys.Enter => KeyCode.Return,
            Keys.Pause => KeyCode.Pause,
            Keys.Escape => KeyCode.Escape,
            Keys.Space => KeyCode.Space,
            Keys.OemQuotes => KeyCode.Quote,
            Keys.OemComma => KeyCode.Comma,
            Keys.OemMinus => KeyCode.Minus,
            Keys.OemPeriod => KeyCode.Period,
            Keys.OemQuestion => KeyCode.Slash,
            Keys.OemSemicolon => KeyCode.Semicolon,
            Keys.OemPlus => KeyCode.Equals,
            Keys.OemOpenBrackets => KeyCode.LeftBracket,
            Keys.OemPipe => KeyCode.Backslash,
            Keys.OemBackslash => KeyCode.Backslash,
            Keys.OemCloseBrackets => KeyCode.RightBracket,
            Keys.OemTilde => KeyCode.BackQuote,
            Keys.Delete => KeyCode.Delete,
            Keys.Decimal => KeyCode.KeypadPeriod,
            Keys.Divide => KeyCode.KeypadDivide,
            Keys.Multiply => KeyCode.KeypadMultiply,
            Keys.Subtract => KeyCode.KeypadMinus,
            Keys.Add => KeyCode.KeypadPlus,
            Keys.Up => KeyCode.UpArrow,
            Keys.Down => KeyCode.DownArrow,
            Keys.Right => KeyCode.RightArrow,
            Keys.Left => KeyCode.LeftArrow,
            Keys.Insert => KeyCode.Insert,
            Keys.Home => KeyCode.Home,
            Keys.End => KeyCode.End,
            Keys.PageUp => KeyCode.PageUp,
            Keys.PageDown => KeyCode.PageDown,
            Keys.RightShift => KeyCode.RightShift,
            Keys.LeftShift => KeyCode.LeftShift,
            Keys.RightControl => KeyCode.RightControl,
            Keys.LeftControl => KeyCode.LeftControl,
            Keys.RightAlt => KeyCode.RightAlt,
            Keys.LeftAlt => KeyCode.LeftAlt,
            Keys.LeftWindows => KeyCode.LeftCommand,
            Keys.RightWindows => KeyCode.RightCommand,
            _ => KeyCode.None,
        };
    }
}
