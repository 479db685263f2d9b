/*
 * Builds interface pieces under a parent the caller supplies, taking shapes and texts from UIBuild
 * and skin pictures from Pic by path. The methods hold no state: each makes its objects, wires
 * them and hands back the part the caller goes on using, a button, a hidden object or a Bar.
 * Colour and icon arguments are the ends of picture names, so they must match the skin's own
 * names.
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

/// <summary>The small parts every piece of the hub uses: round and text buttons, badges and page bars.</summary>
public static partial class CastleScene
{
    // ---- Small parts ------------------------------------------------------------------------------

    private static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, string colour, string icon, string? caption, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, anchor, position, new Vector2(size, size));
        var button = UIBuild.Button(rect, "", Color.white, Cream, 30, onClick, Pic("UI/Buttons/Round_" + colour));
        // The icon's inset grows with the button: at size 100 it is 20, which leaves a 60 wide
        // icon inside the round plate.
        UIBuild.Image(UIBuild.Fill("Icon", rect, size * 0.2f), Color.white, Pic("UI/Icons/" + icon)).preserveAspect = true;
        // A null caption adds no label. Otherwise the text is centred 16 below the button's bottom
        // edge, in a box 40 wider than the button, so a layout must leave room there.
        if (caption != null)
            UIBuild.Label(UIBuild.Box("Caption", rect, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(size + 40, 40)), caption, 30, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    private static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 size, string colour, string caption, Action onClick)
    {
        var rect = UIBuild.Box(name, parent, anchor, Vector2.Zero, size);
        var button = UIBuild.Button(rect, caption, Color.white, Cream, 38, onClick, Pic("UI/Buttons/Button_" + colour));
        return button;
    }

    private static GameObject Badge(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UIBuild.Box(name, parent, anchor, position, new Vector2(48, 48));
        UIBuild.Image(rect, Color.white, Pic("UI/Icons/Warning")).preserveAspect = true;
        // The badge starts hidden; whoever receives the object switches it on.
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>A bar on a page: a dark trough, its fill picture, and "current / max" in its middle.</summary>
    private static Bar PageBar(RectTransform barRect, string fillPicture, float inset, int textSize, float slashHeight)
    {
        // The skin's bar frame stretched over the rectangle; the fill lies in its trough (x 14 to 426, y 16 to 44 of 440 x 60).
        var frame = UIBuild.Image(barRect, Color.white, Pic("UI/Bars/Frame"));
        frame.type = ImageType.Simple;
        // Anchors are fractions of the frame picture, so the trough keeps its place at any bar
        // size: on a bar 880 wide it runs from 28 to 852.
        var trough = UIBuild.Rect("Trough", barRect, new Vector2(14f / 440, 16f / 60), new Vector2(426f / 440, 44f / 60));
        var fill = UIBuild.Image(UIBuild.Fill("Filling", trough), Color.white, Pic(fillPicture));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var bar = barRect.gameObject.AddComponent<Bar>();
        bar._BarFilling = fill;
        // The current number ends 12 left of the middle and the maximum starts 12 right of it. The
        // slash box is 20 wide, so 2 remain free on either side however long the numbers grow.
        bar._BarCurrentNumber = UIBuild.Label(UIBuild.Rect("Current", barRect, new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-12, 0)), "", textSize, Cream, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Label(UIBuild.Box("Slash", barRect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, slashHeight)), "/", textSize, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        bar._BarMaxNumber = UIBuild.Label(UIBuild.Rect("Max", barRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(12, 0), Vector2.Zero), "", textSize, Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
        return bar;
    }
}
