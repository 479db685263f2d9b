using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>
/// The dialogue box of the hub and of the battle, one skin for both: the scroll across the bottom of the
/// screen, each speaker's portrait standing in its frame at one end, the name on its coloured ribbon over
/// the scroll's top edge, and the skip button inside the scroll at the end away from whoever speaks.
/// </summary>
public static class DialogueBox
{
    /// <summary>The scroll's size and the height of its centre above the bottom of the screen, in reference pixels.</summary>
    public static readonly Vector2 Size = new(1640, 270);
    public const float CentreHeight = 150;

    /// <summary>The skip button's distance from the scroll's far end, and its size.</summary>
    public const float SkipInset = 110;
    public static readonly Vector2 SkipSize = new(130, 72);

    private static readonly Color Ink = UIBuild.Hex("#3B2A1A"), Cream = UIBuild.Hex("#FFF3D6");

    /// <summary>
    /// Builds the box under <paramref name="parent"/>. <paramref name="blockInput"/> adds a clear sheet in
    /// front of everything behind the box, so that a press during a dialogue reaches no control of the hub.
    /// </summary>
    public static DialogManager Build(Transform parent, Text typingSpeedText, List<GameObject> allUI, bool blockInput)
    {
        var holder = new GameObject("DialogManager");
        holder.SetActive(false);
        holder.transform.SetParent(parent, false);
        var dialog = holder.AddComponent<DialogManager>();
        if (blockInput)
        {
            var blocker = UIBuild.Fill("DialogInputBlocker", parent);
            UIBuild.Image(blocker, new Color(0, 0, 0, 0), raycastTarget: true);
            blocker.gameObject.SetActive(false);
            dialog._InputBlocker = blocker.gameObject;
        }
        var grey = UIBuild.Fill("DialogGreyBackground", parent);
        UIBuild.Image(grey, new Color(0.2f, 0.2f, 0.2f, 0.55f));
        grey.gameObject.SetActive(false);
        var box = UIBuild.Box("DialogGroup", parent, new Vector2(0.5f, 0), new Vector2(0, CentreHeight), Size);
        UIBuild.Image(box, Color.white, GameScene.Picture("UI/Dialog/Box"), raycastTarget: true);
        dialog._DialogGroupLeft = SpeakerBox("Left", box, true);
        dialog._DialogGroupRight = SpeakerBox("Right", box, false);
        // Inside the scroll, at the end away from the speaker (the manager moves it with each line).
        var skip = UIBuild.Box("Skip", box, new Vector2(1, 0.5f), new Vector2(-SkipInset, -10), SkipSize);
        UIBuild.Button(skip, "»", Color.white, Cream, 44, dialog.FinishText, GameScene.Picture("UI/Buttons/Button_Orange"));
        skip.gameObject.SetActive(false);
        dialog._SkipButton = skip.gameObject;
        dialog._DialogGroup = box.gameObject;
        dialog._DialogGreyBackground = grey.gameObject;
        dialog._TypingSpeedText = typingSpeedText;
        dialog._AllUI = allUI;
        box.gameObject.SetActive(false);
        holder.SetActive(true);
        return dialog;
    }

    private static DialogGroup SpeakerBox(string side, Transform parent, bool left)
    {
        var rect = UIBuild.Fill(side, parent);
        var group = rect.gameObject.AddComponent<DialogGroup>();
        var frame = UIBuild.Box("PortraitFrame", rect, new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 170 : -170, 30), new Vector2(270, 270));
        UIBuild.Image(frame, Color.white, GameScene.Picture("UI/Dialog/PortraitFrame"));
        var portrait = UIBuild.Box("Icon", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230));
        group._Icon = UIBuild.Image(portrait, Color.white);
        group._Icon.preserveAspect = true;
        var plate = UIBuild.Box("NamePlate", rect, new Vector2(left ? 0 : 1, 1), new Vector2(left ? 500 : -500, 6), new Vector2(340, 68));
        UIBuild.Image(plate, Color.white, GameScene.Picture(left ? "UI/Dialog/NamePlate_Left" : "UI/Dialog/NamePlate_Right"));
        group._Name = UIBuild.Label(UIBuild.Fill("Name", plate, 6), "", 36, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        UIBuild.FitInside(group._Name, 22);
        // The line runs from the portrait to the skip button at the scroll's other end.
        var farEnd = SkipInset + SkipSize.X / 2 + 16;
        var text = left
            ? UIBuild.Rect("Text", rect, new Vector2(0, 0), new Vector2(1, 1), new Vector2(330, 36), new Vector2(-farEnd, -48))
            : UIBuild.Rect("Text", rect, new Vector2(0, 0), new Vector2(1, 1), new Vector2(farEnd, 36), new Vector2(-330, -48));
        group._Text = UIBuild.Label(text, "", 36, Ink, TextAnchor.UpperLeft);
        group._Text.horizontalOverflow = HorizontalWrapMode.Wrap;
        rect.gameObject.SetActive(false);
        return group;
    }
}
