using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;

namespace Rampart.Game.Battle;

/// <summary>
/// Aiming without the mouse: the aim keys (the arrows unless rebound) or a gamepad's left stick move a
/// reticle over the field, and the aim follows it as a held mouse press would; the fire key (Space, or
/// A / the right trigger) holds the press where the reticle stands. It feeds the same pointer input the
/// mouse does, so the battle's aim is the one the mouse makes. The reticle shows while the keyboard or a
/// gamepad was the last thing used.
/// </summary>
public sealed class KeyboardAim : Behaviour
{
    /// <summary>Screen heights a second at full tilt.</summary>
    public const float Speed = 0.7f;
    /// <summary>The part of the screen the reticle keeps to: the field, clear of the display's controls.</summary>
    public static readonly (float left, float bottom, float right, float top) Field = (0.08f, 0.22f, 0.98f, 0.84f);

    public GameSceneManager? _Battle;
    public RectTransform? _Reticle;
    private Vector2 _point;
    private bool _placed, _pressed;

    /// <summary>The reticle's screen point (pixels, origin bottom left).</summary>
    public Vector2 Point => _point;
    public bool IsPressing => _pressed;

    protected override void Update()
    {
        // The shown frame's time shared among its steps, so the reticle keeps its pace at every battle
        // speed (and plays the same in a test as on screen).
        var steps = Math.Max(1, Runtime.Current?.StepsPerFrame ?? 1);
        var dt = Math.Clamp(Time.unscaledDeltaTime, 0f, 0.1f) / steps;
        var battle = _Battle;
        var fighting = battle.IsAlive() && battle.CurrentlyPlaying && !battle.IsPaused && !battle.HasWon && !battle.IsLost;
        if (!fighting) { Release(); ShowReticle(false); return; }

        var move = Vector2.Zero;
        if (KeyBindings.Held(GameAction.AimLeft)) move.X -= 1;
        if (KeyBindings.Held(GameAction.AimRight)) move.X += 1;
        if (KeyBindings.Held(GameAction.AimUp)) move.Y += 1;
        if (KeyBindings.Held(GameAction.AimDown)) move.Y -= 1;
        move += Input.leftStick;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        var fire = KeyBindings.Held(GameAction.Fire);

        if (move != Vector2.Zero || fire)
        {
            if (!_placed) Place();
            var h = Runtime.Current!.ScreenHeight;
            var w = Runtime.Current.ScreenWidth;
            _point += move * Speed * h * dt;
            _point = new Vector2(Math.Clamp(_point.X, Field.left * w, Field.right * w), Math.Clamp(_point.Y, Field.bottom * h, Field.top * h));
            var input = Runtime.Current.Input;
            input.Queue(_pressed ? new InputEvent.PointerMove(_point) : new InputEvent.PointerDown(_point, 0, FromKeys: true));
            _pressed = true;
        }
        else Release();
        ShowReticle(_placed && Input.lastDevice != InputDevice.Mouse);
    }

    /// <summary>The reticle starts on the aim the mouse left, else in the middle of the field.</summary>
    private void Place()
    {
        var rt = Runtime.Current!;
        _point = new Vector2(0.62f * rt.ScreenWidth, 0.45f * rt.ScreenHeight);
        var aim = AimManager.Instance;
        var camera = _Battle.IsAlive() ? _Battle.MainCamera : null;
        if (aim != null && aim.HasAim && camera.IsAlive())
        {
            var screen = camera.WorldToScreenPoint(new Vector3(aim.AimPoint, 0));
            _point = new Vector2(screen.X, screen.Y);
        }
        _placed = true;
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        Runtime.Current?.Input.Queue(new InputEvent.PointerUp(_point));
    }

    private void ShowReticle(bool show)
    {
        var reticle = _Reticle;
        if (reticle == null || !reticle) return;
        if (show)
        {
            var canvas = reticle.GetComponentInParent<Canvas>();
            var scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
            reticle.anchoredPosition = _point / scale;
        }
        if (reticle.gameObject.activeSelf != show) reticle.gameObject.SetActive(show);
    }

    protected override void OnDisable() => Release();
}
