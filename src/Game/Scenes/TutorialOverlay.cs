using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Physics;
using Rampart.Engine.UI;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>
/// The tutorial's overlay, the same in the hub and in the battle: a light veil over the scene that
/// takes presses on the steps that want a tap, the bobbing arrow and the parchment frame with the text.
/// </summary>
public static class TutorialOverlay
{
    private static readonly Color Ink = UIBuild.Hex("#3b2418");

    /// <summary>The arrow's bobbing, in reference pixels: the world motion of 0.3 units each way at 0.75 units a second, on a 10-unit-high view.</summary>
    internal const float ArrowTravel = 32f, ArrowSpeed = 81f;

    /// <summary>How far the arrow's tip stands off its target's corner, as a fraction of the screen.</summary>
    internal const float ArrowDistance = 0.05f;

    public static TutorialManager Build(Transform canvas, InteractableManager gate, MainUIManager? book)
    {
        var root = UIBuild.Fill("Tutorial", canvas);
        var veil = UIBuild.Image(root, new Color(0.08f, 0.05f, 0.03f, 0.32f), raycastTarget: true);
        var tutorial = root.gameObject.AddComponent<TutorialManager>();
        tutorial._Overlay = veil;
        tutorial._InteractableManager = gate;
        tutorial._MainUIManager = book;
        // A tenth of a wide screen leaves the tip over the neighbouring controls; a twentieth keeps it by its target.
        tutorial.ArrowDistance = ArrowDistance;

        // Over the veil, around the control the step asks for.
        var ring = UIBuild.Box("Highlight", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        UIBuild.Image(ring, Color.white, GameScene.Picture("UI/Tutorial/Highlight")).raycastTarget = false;
        ring.gameObject.SetActive(false);
        tutorial._Highlight = ring;

        var frame = UIBuild.Rect("TextFrame", root, new Vector2(0.2f, 0.45f), new Vector2(0.8f, 0.7f));
        UIBuild.Image(frame, Color.white, GameScene.Picture("UI/Tutorial/TextFrame"));
        var text = UIBuild.Label(UIBuild.Rect("Text", frame, Vector2.Zero, Vector2.One, new Vector2(44, 24), new Vector2(-44, -24)), "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        tutorial._TextFrame = frame;
        tutorial._Text = text;

        var arrow = UIBuild.Box("Arrow", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 120));
        arrow.pivot = new Vector2(1, 0.5f);
        UIBuild.Image(arrow, Color.white, GameScene.Picture("UI/Tutorial/Arrow")).preserveAspect = true;
        var motion = arrow.gameObject.AddComponent<MoveBackAndForth>();
        motion.RectTranforme = arrow;
        motion.TranslationValue = ArrowSpeed;
        motion.MaxTranslationValue = new Vector2(ArrowTravel, ArrowTravel);
        tutorial._Arrow = arrow;
        return tutorial;
    }

    /// <summary>A step of the list.</summary>
    public static TutorialStep Step(int number, string description, RectTransform? target, Vector2 min, Vector2 max, bool nextTuto) => new()
    {
        Description = description,
        Target = target,
        MinAnchorFrameText = min,
        MaxAnchorFrameText = max,
        TutoLocalizationID = number,
        NextTuto = nextTuto,
    };

    /// <summary>
    /// An interface rectangle over a box of the world, for the arrow to point at: it follows the box's
    /// place on the screen. It draws nothing and takes no presses.
    /// </summary>
    public static RectTransform OverWorld(string name, Transform canvas, Transform world, Vector2 offset, Vector2 size)
    {
        var rect = UIBuild.Rect(name, canvas, Vector2.Zero, Vector2.Zero);
        var target = rect.gameObject.AddComponent<WorldTarget>();
        (target._World, target._Offset, target._Size) = (world, offset, size);
        return rect;
    }

    /// <summary>An interface rectangle over a tap zone's collider.</summary>
    public static RectTransform OverWorld(string name, Transform canvas, BoxCollider2D zone) => OverWorld(name, canvas, zone.transform, zone.offset, zone.size);
}
