/*
 * Every late update mirrors a UI image's sprite onto this object's own renderer, then rescales the
 * object to the main camera's current view.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>Draws in the world the picture the scene controller put on the background image, scaled to cover the camera's view.</summary>
public sealed class WorldBackdrop : Behaviour
{
    public Image? _Source;
    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (!_renderer.IsAlive() || !_Source.IsAlive()) return;
        var sprite = _Source.sprite;
        // A null sprite is copied too, so emptying the source empties the backdrop; only the
        // scaling below is skipped.
        if (_renderer.sprite != sprite) _renderer.sprite = sprite;
        var camera = Camera.main;
        if (sprite == null || camera == null) return;
        var height = camera.orthographicSize * 2;
        var rt = Runtime.Current;
        // With no runtime or a zero screen height, 16:9 is assumed.
        var width = height * (rt != null && rt.ScreenHeight > 0 ? rt.ScreenWidth / (float)rt.ScreenHeight : 16f / 9f);
        var size = sprite.size;
        if (size.X <= 0 || size.Y <= 0) return;
        // The larger ratio leaves no gap, overflowing on the other axis: a 16x10 view and 8x4
        // sprite give max(2, 2.5) = 2.5, drawn 20x10.
        var scale = MathF.Max(width / size.X, height / size.Y);
        transform.localScale = new Vector3(scale, scale, 1);
    }
}
