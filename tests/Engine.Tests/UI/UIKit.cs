using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas, and helpers to build rectangles and press the pointer.</summary>
internal sealed class UIKit : IDisposable
{
    public const float Dt = 1f / 60f;
    public Runtime Runtime { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.rectTransform;

    public UIKit(int width = 1920, int height = 1080, int seed = 1)
    {
        Runtime = new Runtime(seed);
        Runtime.Logger.WriteToConsole = false;
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public RectTransform Rect(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent ?? Root, false);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.sizeDelta = size; rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle centred on a point of the canvas (reference pixels from the bottom left).</summary>
    public RectTransform Box(string name, Transform? parent, float x, float y, float w, float h) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));

    public T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public void Step(int frames = 1) { for (var i = 0; i < frames; i++) Runtime.Step(Dt); }

    public void Down(Vector2 p) { Runtime.Input.Queue(new InputEvent.PointerDown(p)); Step(); }
    public void Move(Vector2 p) { Runtime.Input.Queue(new InputEvent.PointerMove(p)); Step(); }
    public void Up(Vector2 p) { Runtime.Input.Queue(new InputEvent.PointerUp(p)); Step(); }
    public void Click(Vector2 p) { Down(p); Up(p); }
    public void Wheel(float d) { Runtime.Input.Queue(new InputEvent.Wheel(d)); Step(); }

    public void Type(string text) { Runtime.Input.Queue(new InputEvent.Text(text)); Step(); }

    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) Runtime.Input.Queue(new InputEvent.KeyDown(h));
        Runtime.Input.Queue(new InputEvent.KeyDown(key));
        Step();
        Runtime.Input.Queue(new InputEvent.KeyUp(key));
        foreach (var h in held) Runtime.Input.Queue(new InputEvent.KeyUp(h));
        Step();
    }

    public DrawList Screen => Runtime.GetService<RenderFrame>().Screen;

    public EventSystem Events => EventSystem.current!;

    public void Dispose() => Runtime.Dispose();

    /// <summary>The interface font, or null when this machine has none (text tests then skip).</summary>
    public static Font? TryFont()
    {
        try { return Font.Resolve(null); }
        catch (FontNotFoundException) { return null; }
    }
}

/// <summary>A fact that needs the interface font: skipped, with the reason shown, where the machine has none.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute() { if (UIKit.TryFont() is null) Skip = "No interface font on this machine (DejaVu Sans, Segoe UI, Arial, Helvetica)"; }
}

/// <summary>A theory that needs the interface font, skipped visibly without one.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute() { if (UIKit.TryFont() is null) Skip = "No interface font on this machine (DejaVu Sans, Segoe UI, Arial, Helvetica)"; }
}
