using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Over the screen (laid out in reference pixels), or placed in the world (a bar over an enemy).</summary>
public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// A screen-space surface for interface controls. Its rectangle covers the window; with
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> everything under it is laid out at the reference
/// resolution and scaled to the window, matching its width (0), its height (1) or a blend of both
/// (0.5, on a logarithmic scale). Canvases with a higher <see cref="sortingOrder"/> are drawn on top and
/// receive presses first. A canvas is a root object; one placed under another is a plain rectangle.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int s_created;

    public int sortingOrder;
    /// <summary>
    /// World space: the canvas's rectangle is placed and scaled in world units like any object (a
    /// local scale of 0.01 makes 100 canvas units one world unit); it is drawn through the camera's view
    /// into the screen list, over the world, and ordered with the other canvases by sorting order.
    /// </summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;
    /// <summary>
    /// The texts of this canvas are drawn after the pictures of it and of the canvases of the same
    /// sorting order drawn next to it that do the same (a crowd's bars: all bar pictures, then all their
    /// labels), so that the pictures and the font's page each go in one batch rather than one each.
    /// </summary>
    public bool textsAfterPictures;
    /// <summary>Sprite pixels per canvas unit at 100 pixels per unit.</summary>
    public float referencePixelsPerUnit = 100f;

    internal int _order;
    private int _appliedW = -1, _appliedH = -1;
    private float _appliedScale = -1;

    /// <summary>Screen pixels per canvas unit (for a world-space canvas, through its scale and the camera's view).</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>From world space to screen pixels: the identity over the screen, the camera's view in the world.</summary>
    internal Matrix3x2 WorldToScreen { get; private set; } = Matrix3x2.Identity;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>No canvas above it (a plain object above it does not count).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above (or on) <paramref name="t"/>, or null.</summary>
    internal static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed) found = c;
        return found;
    }

    protected override void Awake()
    {
        _order = Interlocked.Increment(ref s_created);
        _ = rectTransform;
        UISystem.For(Rt).Register(this);
        UpdateScale(Rt.ScreenWidth, Rt.ScreenHeight);
    }

    protected override void OnDestroy() => Runtime.Current?.TryGetService<UISystem>()?.Unregister(this);

    /// <summary>The scale for a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public float ComputeScale(int width, int height)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return MathF.Max(0.0001f, constantScaleFactor);
        if (width <= 0 || height <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var logW = MathF.Log2(width / referenceResolution.X);
        var logH = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(matchWidthOrHeight));
    }

    /// <summary>Fits the canvas rectangle to the window; does nothing when neither size nor scale moved.</summary>
    internal void UpdateScale(int width, int height) => UpdateScale(width, height, Runtime.Current?.TryGetService<RenderFrame>()?.View ?? new RenderFrame().View);

    internal void UpdateScale(int width, int height, (float x, float y, float width, float height) view)
    {
        if (!isRootCanvas) return;
        if (renderMode == RenderMode.WorldSpace)
        {
            var sx = view.width > 0 ? width / view.width : 1f;
            var sy = view.height > 0 ? height / view.height : 1f;
            WorldToScreen = Matrix3x2.CreateTranslation(-view.x, -view.y) * Matrix3x2.CreateScale(sx, sy);
            scaleFactor = MathF.Abs(rectTransform.lossyScale.Y) * sy;
            _appliedW = -1;
            return;
        }
        WorldToScreen = Matrix3x2.Identity;
        var scale = ComputeScale(width, height);
        var rt0 = rectTransform;
        if (width == _appliedW && height == _appliedH && scale == _appliedScale && (rt0.parent == null || PlacedOnScreen(rt0, width, height))) return;
        _appliedW = width; _appliedH = height; _appliedScale = scale;
        scaleFactor = scale;
        var rt = rectTransform;
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localScale = new Vector3(scale, scale, 1f);
        rt.localEulerAngles = Vector3.Zero;
        rt.sizeDelta = new Vector2(width / scale, height / scale);
        rt.anchoredPosition = new Vector2(width * 0.5f, height * 0.5f);
        // Under a plain object (a scene's root) the canvas still covers the window.
        if (rt.parent != null) rt.position = new Vector3(width * 0.5f, height * 0.5f, rt.position.Z);
    }

    private static bool PlacedOnScreen(RectTransform rt, int width, int height)
    {
        var p = rt.position;
        return p.X == width * 0.5f && p.Y == height * 0.5f;
    }

    /// <summary>Runs any layout that is waiting now, so sizes can be read at once.</summary>
    public static void ForceUpdateCanvases()
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        UISystem.For(rt).UpdateLayout(force: true);
    }
}

/// <summary>Fades and gates everything under it: alpha multiplies, and it can stop presses and interaction.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    /// <summary>Controls under it can be used (buttons, fields, sliders).</summary>
    public bool interactable = true;
    /// <summary>Graphics under it receive presses.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one are not consulted.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether controls on <paramref name="go"/> may be used, after every group above it.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips everything under it (and itself) to its rectangle: the viewport of a scroll view.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
    protected override void Awake() => _ = rectTransform;
    protected override void OnEnable() => LayoutChanges.Bump();
    protected override void OnDisable() => LayoutChanges.Bump();
}

/// <summary>
/// Clips its children to its rectangle like <see cref="RectMask2D"/>; the graphic on the same object is
/// drawn only when <see cref="showMaskGraphic"/> is set. The clip is the rectangle, not the sprite's shape.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}

/// <summary>
/// The texts under this object are drawn after all the pictures under it (a bar of buttons: every
/// button's picture and icon, then every label), so that the pictures and the font's page each go in
/// one batch rather than one each per button. For controls side by side only: a picture under it that
/// covers another control's text would now be drawn beneath that text. Inside a canvas that already
/// draws its texts after its pictures (<see cref="Canvas.textsAfterPictures"/>) it changes nothing.
/// </summary>
public sealed class TextsAfterPictures : Behaviour
{
}
