using Microsoft.Xna.Framework.Input;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Hosting;

/// <summary>
/// The first gamepad through MonoGame's <see cref="GamePad"/>, read once a frame: its buttons become key
/// events of the Gamepad* key codes, and the ones menus need also stand for keys (the D-pad for the arrows,
/// A for Return, B and Start for Escape), so every screen that takes the keyboard takes the gamepad; the
/// left stick is passed on with its dead zone taken out. A pad plugged in or out is noticed at any time.
/// </summary>
public sealed class GamepadReader
{
    public const float DeadZone = 0.2f;
    private GamePadState _last;
    private bool _connected;

    private static readonly (Buttons button, KeyCode key, KeyCode standsFor)[] Map =
    [
        (Buttons.A, KeyCode.GamepadA, KeyCode.Return),
        (Buttons.B, KeyCode.GamepadB, KeyCode.Escape),
        (Buttons.X, KeyCode.GamepadX, KeyCode.None),
        (Buttons.Y, KeyCode.GamepadY, KeyCode.None),
        (Buttons.LeftShoulder, KeyCode.GamepadLeftShoulder, KeyCode.None),
        (Buttons.RightShoulder, KeyCode.GamepadRightShoulder, KeyCode.None),
        (Buttons.Back, KeyCode.GamepadBack, KeyCode.None),
        (Buttons.Start, KeyCode.GamepadStart, KeyCode.Escape),
        (Buttons.LeftTrigger, KeyCode.GamepadLeftTrigger, KeyCode.None),
        (Buttons.RightTrigger, KeyCode.GamepadRightTrigger, KeyCode.None),
        (Buttons.LeftStick, KeyCode.GamepadLeftStick, KeyCode.None),
        (Buttons.RightStick, KeyCode.GamepadRightStick, KeyCode.None),
        (Buttons.DPadUp, KeyCode.GamepadDPadUp, KeyCode.UpArrow),
        (Buttons.DPadDown, KeyCode.GamepadDPadDown, KeyCode.DownArrow),
        (Buttons.DPadLeft, KeyCode.GamepadDPadLeft, KeyCode.LeftArrow),
        (Buttons.DPadRight, KeyCode.GamepadDPadRight, KeyCode.RightArrow),
    ];

    /// <summary>True while a pad is connected.</summary>
    public bool Connected => _connected;

    /// <summary>Reads the first pad and queues what changed since the last frame.</summary>
    public void Poll(InputState input)
    {
        GamePadState now;
        try { now = GamePad.GetState(0, GamePadDeadZone.None); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException) { return; }
        if (now.IsConnected != _connected)
        {
            string name = "";
            try { name = now.IsConnected ? GamePad.GetCapabilities(0).DisplayName ?? "" : ""; } catch (Exception e) when (e is InvalidOperationException or DllNotFoundException) { }
            Log.Info(now.IsConnected ? $"Gamepad connected{(name.Length > 0 ? ": " + name : "")}" : "Gamepad disconnected");
        }
        Translate(_last, now, input);
        _last = now;
        _connected = now.IsConnected;
    }

    /// <summary>Queues the changes from <paramref name="before"/> to <paramref name="now"/> (a pad gone counts as everything let go).</summary>
    public static void Translate(GamePadState before, GamePadState now, InputState input)
    {
        foreach (var (button, key, standsFor) in Map)
        {
            bool was = before.IsConnected && before.IsButtonDown(button), isDown = now.IsConnected && now.IsButtonDown(button);
            if (was == isDown) continue;
            input.Queue(isDown ? new InputEvent.KeyDown(key, FromGamepad: true) : new InputEvent.KeyUp(key, FromGamepad: true));
            if (standsFor != KeyCode.None)
                input.Queue(isDown ? new InputEvent.KeyDown(standsFor, FromGamepad: true) : new InputEvent.KeyUp(standsFor, FromGamepad: true));
        }
        var stickBefore = Stick(before);
        var stickNow = Stick(now);
        if (stickNow != stickBefore) input.Queue(new InputEvent.Stick(stickNow));
    }

    private static System.Numerics.Vector2 Stick(GamePadState s)
    {
        if (!s.IsConnected) return System.Numerics.Vector2.Zero;
        var v = new System.Numerics.Vector2(s.ThumbSticks.Left.X, s.ThumbSticks.Left.Y);
        var length = v.Length();
        if (length < DeadZone) return System.Numerics.Vector2.Zero;
        // Rescaled past the dead zone, so small moves start slow rather than at a jump.
        return v / length * Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
    }
}
