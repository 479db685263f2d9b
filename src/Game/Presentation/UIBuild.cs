using System.Numerics;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Game.Presentation;

/// <summary>Small helpers for laying out interface objects in scene builders, in reference pixels.</summary>
public static class UIBuild
{
    /// <summary>A picture of the content, or null when the content has none at that path (a picture that cannot be read is a warning).</summary>
    public static Sprite? Picture(string path)
    {
        try
        {
            return Resources.Library.FindFile(path, ContentLibrary.PictureExtensions, onlyThese: true) != null ? Resources.LoadSprite(path) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            Log.Warning("Couldn't load the picture " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>A screen canvas scaled from the 1920x1080 reference.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle placed in its parent by anchors and edge offsets.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>A rectangle that fills its parent, less a margin.</summary>
    public static RectTransform Fill(string name, Transform parent, float margin = 0) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(margin, margin), new Vector2(-margin, -margin));

    /// <summary>A rectangle of a fixed size whose centre sits at <paramref name="anchor"/> plus <paramref name="position"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, anchor, anchor);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Image(RectTransform rt, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        if (sprite != null && sprite.border != Vector4.Zero) image.type = ImageType.Sliced;
        image.raycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        label.raycastTarget = false;
        Skin.OutlineIfLight(label);
        return label;
    }

    /// <summary>The label keeps its size while its text fits its box, and goes down to <paramref name="minSize"/> when it does not.</summary>
    public static void FitInside(Text label, int minSize)
    {
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = minSize;
        label.resizeTextForBestFit = true;
    }

    /// <summary>A button: a tinted panel with a centred label.</summary>
    public static Button Button(RectTransform rt, string caption, Color background, Color textColor, int textSize, Action? onClick = null, Sprite? sprite = null)
    {
        var image = Image(rt, background, sprite, raycastTarget: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (onClick != null) button.onClick.AddListener(onClick);
        var label = Fill("Label", rt, 8);
        Label(label, caption, textSize, textColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    /// <summary>The scene's main camera, 10 units high, looking at the origin.</summary>
    public static Camera MainCamera(string backgroundHex)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Hex(backgroundHex);
        return camera;
    }

    /// <summary>A full-screen black panel whose alpha the scene fades (hidden until a fade).</summary>
    public static BlackScreen BlackScreenPanel(string name, Transform parent)
    {
        var rect = Fill(name, parent);
        var image = Image(rect, new Color(0, 0, 0, 0));
        var black = rect.gameObject.AddComponent<BlackScreen>();
        black._Image = image;
        return black;
    }

    /// <summary>An empty world object under <paramref name="parent"/> at a local place: a position to put things at.</summary>
    public static Transform Anchor(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>An empty world object under <paramref name="parent"/>: a holder of other objects.</summary>
    public static Transform Child(string name, Transform parent)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    public static Color Hex(string hex) => Color.TryParse(hex, out var c) ? c : Color.magenta;
}
