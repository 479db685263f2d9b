using System.Collections.Concurrent;
using System.Numerics;

namespace Rampart.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum PointerEventKind { Down, Move, Up }

/// <summary>What the player used last: the prompts of the game follow it.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>One pointer change of this frame, in screen pixels (origin bottom left).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int Button);

/// <summary>What a host (or a script) tells the input layer; queued and applied at the start of a frame.</summary>
public abstract record InputEvent
{
    /// <summary>A press; <paramref name="FromKeys"/> when the keyboard or a gamepad moves the pointer (the battle's aim), which keeps their prompts.</summary>
    public sealed record PointerDown(Vector2 Position, int Button = 0, bool FromKeys = false) : InputEvent;
    public sealed record PointerMove(Vector2 Position) : InputEvent;
    public sealed record PointerUp(Vector2 Position, int Button = 0) : InputEvent;
    public sealed record Wheel(float Delta) : InputEvent;
    /// <summary>A key pressed; <paramref name="FromGamepad"/> for a gamepad button (or the key it stands for).</summary>
    public sealed record KeyDown(KeyCode Key, bool FromGamepad = false) : InputEvent;
    public sealed record KeyUp(KeyCode Key, bool FromGamepad = false) : InputEvent;
    /// <summary>The gamepad's left stick now, each axis from -1 to 1 (y up), the dead zone already taken out.</summary>
    public sealed record Stick(Vector2 Left) : InputEvent;
    public sealed record Text(string Characters) : InputEvent;
}

/// <summary>
/// The input of one runtime. Hosts queue events as they arrive (a press and release inside one frame are
/// both seen); at the start of each frame the queue is applied and the per-frame answers
/// (down / held / up this frame, typed text, touches) are computed. The primary mouse button is the
/// first touch.
/// </summary>
public sealed class InputState
{
    private readonly ConcurrentQueue<InputEvent> _queue = new();
    private readonly bool[] _held = new bool[3], _down = new bool[3], _up = new bool[3];
    private readonly HashSet<KeyCode> _keysHeld = new(), _keysDown = new(), _keysUp = new();
    private readonly List<PointerEvent> _pointerEvents = new(8);
    private readonly System.Text.StringBuilder _text = new();
    private string _inputString = "";
    private Vector2 _mouse, _lastTouchPos;
    private Touch _touch;
    private bool _touchActive;

    public void Queue(InputEvent e) => _queue.Enqueue(e);

    /// <summary>The gamepad's left stick (zero when none is connected).</summary>
    public Vector2 leftStick { get; private set; }

    /// <summary>The device of the player's last press or move.</summary>
    public InputDevice lastDevice { get; private set; } = InputDevice.Mouse;

    /// <summary>Raised (on the main thread, at the start of a frame) when <see cref="lastDevice"/> changes.</summary>
    public event Action<InputDevice>? DeviceChanged;

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 mousePosition => _mouse;
    public Vector2 mouseScrollDelta { get; private set; }
    public string inputString => _inputString;
    public bool anyKeyDown => _keysDown.Count > 0 || _down[0] || _down[1] || _down[2];

    public bool GetMouseButton(int b) => (uint)b < 3 && _held[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && _down[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && _up[b];
    public bool GetKey(KeyCode k) => _keysHeld.Contains(k);
    public bool GetKeyDown(KeyCode k) => _keysDown.Contains(k);
    public bool GetKeyUp(KeyCode k) => _keysUp.Contains(k);

    public int touchCount => _touchActive ? 1 : 0;
    public Touch GetTouch(int index)
    {
        if (index != 0 || !_touchActive) throw new ArgumentOutOfRangeException(nameof(index));
        return _touch;
    }

    /// <summary>This frame's pointer changes in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    /// <summary>Applies the queued events: called by the frame loop first thing each frame.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_down); Array.Clear(_up);
        _keysDown.Clear(); _keysUp.Clear();
        _pointerEvents.Clear();
        _text.Clear();
        mouseScrollDelta = Vector2.Zero;
        var touchEnded = false;
        var touchBegan = false;
        var device = lastDevice;

        if (_touchActive && _touch.phase is TouchPhase.Ended or TouchPhase.Canceled) _touchActive = false;

        while (_queue.TryDequeue(out var e))
        {
            switch (e)
            {
                case InputEvent.PointerDown d:
                    if (!d.FromKeys) device = InputDevice.Mouse;
                    _mouse = d.Position;
                    if ((uint)d.Button < 3) { if (!_held[d.Button]) _down[d.Button] = true; _held[d.Button] = true; }
                    _pointerEvents.Add(new PointerEvent(PointerEventKind.Down, d.Position, d.Button));
                    if (d.Button == 0) { touchBegan = true; touchEnded = false; }
                    break;
                case InputEvent.PointerMove m:
                    _mouse = m.Position;
                    _pointerEvents.Add(new PointerEvent(PointerEventKind.Move, m.Position, -1));
                    break;
                case InputEvent.PointerUp u:
                    _mouse = u.Position;
                    if ((uint)u.Button < 3) { if (_held[u.Button]) _up[u.Button] = true; _held[u.Button] = false; }
                    _pointerEvents.Add(new PointerEvent(PointerEventKind.Up, u.Position, u.Button));
                    if (u.Button == 0) touchEnded = true;
                    break;
                case InputEvent.Wheel w:
                    mouseScrollDelta += new Vector2(0, w.Delta);
                    break;
                case InputEvent.KeyDown k:
                    if (_keysHeld.Add(k.Key)) _keysDown.Add(k.Key);
                    device = k.FromGamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
                    break;
                case InputEvent.Stick st:
                    leftStick = st.Left;
                    if (st.Left.LengthSquared() > 0.04f) device = InputDevice.Gamepad;
                    break;
                case InputEvent.KeyUp k:
                    if (_keysHeld.Remove(k.Key)) _keysUp.Add(k.Key);
                    break;
                case InputEvent.Text t:
                    foreach (var ch in t.Characters) if (!char.IsControl(ch)) _text.Append(ch);
                    break;
            }
        }
        _inputString = _text.Length == 0 ? "" : _text.ToString();
        if (device != lastDevice)
        {
            lastDevice = device;
            DeviceChanged?.Invoke(device);
        }

        // The primary button as the first touch.
        if (touchBegan && !_touchActive)
        {
            _touchActive = true;
            _touch = new Touch { fingerId = 0, position = _mouse, deltaPosition = Vector2.Zero, phase = touchEnded ? TouchPhase.Ended : TouchPhase.Began };
            _lastTouchPos = _mouse;
        }
        else if (_touchActive)
        {
            var delta = _mouse - _lastTouchPos;
            _touch.position = _mouse;
            _touch.deltaPosition = delta;
            _touch.phase = touchEnded ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _lastTouchPos = _mouse;
        }
    }

    /// <summary>Forgets held keys and buttons (the window lost the focus).</summary>
    public void ReleaseAll()
    {
        for (var b = 0; b < 3; b++) if (_held[b]) Queue(new InputEvent.PointerUp(_mouse, b));
        foreach (var k in _keysHeld.ToArray()) Queue(new InputEvent.KeyUp(k));
        if (leftStick != Vector2.Zero) Queue(new InputEvent.Stick(Vector2.Zero));
    }
}

/// <summary>Input of the current runtime.</summary>
public static class Input
{
    /// <summary>The input of the runtime current in this flow, if any; the runtime, above the input, sets it.</summary>
    internal static Func<InputState?>? CurrentRun;

    private static InputState S => CurrentRun?.Invoke() ?? throw new InvalidOperationException("No runtime is running: create a Runtime first.");
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static string inputString => S.inputString;
    public static bool anyKeyDown => S.anyKeyDown;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 leftStick => S.leftStick;
    public static InputDevice lastDevice => S.lastDevice;
}
