using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Game.Battle;

/// <summary>The camera's shake: strength fading over its time, the camera and the backdrop moved together after the frame's updates.</summary>
public sealed partial class BattleFeedback
{
    /// <summary>Whether shakes are played (the player's setting); read at each shake.</summary>
    public Func<bool>? ShakeEnabled;
    /// <summary>The backdrop that fills the view exactly: it moves with the shake, so no edge of it shows.</summary>
    public Transform? Backdrop;
    private Vector3 _backdropRest, _cameraRest;
    private bool _cameraTaken;
    private float _shakeStrength, _shakeTime, _shakeLength;

    public float ShakeStrength => _shakeTime < _shakeLength ? _shakeStrength * (1f - _shakeTime / _shakeLength) : 0f;

    /// <summary>Shakes the camera for <paramref name="seconds"/>, fading out; a stronger shake under way is kept. Nothing when shakes are off.</summary>
    public void Shake(float strength, float seconds)
    {
        if (ShakeEnabled != null && !ShakeEnabled()) return;
        if (ShakeStrength > strength) return;
        _shakeStrength = strength;
        _shakeLength = Math.Max(0.01f, seconds);
        _shakeTime = 0;
    }

    /// <summary>The camera's offset from its resting place now.</summary>
    public Vector3 ShakeOffset { get; private set; }

    protected override void LateUpdate()
    {
        var camera = CameraOrMain;
        if (!camera.IsAlive()) return;
        var t = camera.transform;
        if (!_cameraTaken)
        {
            _cameraRest = t.position;
            if (Backdrop.IsAlive()) _backdropRest = Backdrop.position;
            _cameraTaken = true;
        }
        _shakeTime += Time.unscaledDeltaTime;
        var s = ShakeStrength;
        ShakeOffset = s > 0 ? new Vector3((Noise() - 0.5f) * 2f * s, (Noise() - 0.5f) * 2f * s, 0) : Vector3.Zero;
        var wanted = _cameraRest + ShakeOffset;
        if (t.position != wanted)
        {
            t.position = wanted;
            if (Backdrop.IsAlive()) Backdrop.position = _backdropRest + ShakeOffset;
        }
    }
}
