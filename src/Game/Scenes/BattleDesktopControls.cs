/*
 * Builds the battle's speed button, its leave question and its aiming reticle in code, and stores
 * the parts that change later in fields of the GameSceneManager. Clicks go straight to that
 * manager's methods, so nothing here keeps state. The question and the reticle are built in full
 * and then switched off. A KeyboardAim component added to the manager's object receives the
 * reticle.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The battle's desktop controls on its display: the speed button, and the question asked before leaving.</summary>
public static class BattleDesktopControls
{
    /// <summary>
    /// The pause panel must be a direct child of the canvas, because its sibling index is used to
    /// place the speed button and the reticle among the canvas's children.
    /// </summary>
    public static void Build(Transform canvas, Transform pausePanel, GameSceneManager manager)
    {
        var cream = UIBuild.Hex("#FFF3D6");
        var ink = UIBuild.Hex("#3B2A1A");

        // Speed: a round button left of the gold, its caption the speed now.
        var speedRect = UIBuild.Box("SpeedButton", canvas, new Vector2(1, 1), new Vector2(-530, -60), new Vector2(90, 90));
        manager._SpeedButton = UIBuild.Button(speedRect, "", Color.white, cream, 40, manager.CycleBattleSpeed, UIBuild.Picture("UI/Buttons/Round_Blue"));
        // Found by the child name "Label" that UIBuild.Button gives its caption; a rename there
        // would leave this null and the speed unshown.
        manager._SpeedText = speedRect.Find("Label")?.GetComponent<Text>();
        if (manager._SpeedText.IsAlive()) manager._SpeedText.text = "x1";
        // Under the pause panel's shade, like the other controls of the display.
        speedRect.SetSiblingIndex(pausePanel.GetSiblingIndex());

        // The question: over the pause panel, its two answers side by side.
        var shade = UIBuild.Fill("LeaveConfirm", pausePanel);
        // UIBuild.Image ignores the pointer unless told otherwise, so the shade asks for hits to
        // cover the pause panel's buttons behind it.
        UIBuild.Image(shade, new Color(0, 0, 0, 0.55f), raycastTarget: true);
        var box = UIBuild.Box("Panel", shade, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 560));
        UIBuild.Image(box, Color.white, UIBuild.Picture("UI/Panels/Confirm"));
        manager._LeaveTitle = UIBuild.Label(UIBuild.Rect("Title", box, new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.97f)), "", 46, cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // FitInside takes the current font size as its ceiling, so it must follow Label: here 46
        // down to 26.
        UIBuild.FitInside(manager._LeaveTitle, 26);
        var text = UIBuild.Label(UIBuild.Rect("Text", box, new Vector2(0.1f, 0.34f), new Vector2(0.9f, 0.76f)), "", 34, ink, TextAnchor.MiddleCenter);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        UIBuild.FitInside(text, 20);
        manager._LeaveText = text;
        // On the 1000-wide box the answers centre at 280 and 720; being 360 wide, they span
        // 100-460 and 540-900, leaving 80 between.
        var stay = UIBuild.Box("Stay", box, new Vector2(0.28f, 0.16f), Vector2.Zero, new Vector2(360, 100));
        UIBuild.Button(stay, DesktopTexts.Get(DesktopTexts.Stay), Color.white, cream, 40, manager.CancelLeave, UIBuild.Picture("UI/Buttons/Button_Green"));
        var leave = UIBuild.Box("Leave", box, new Vector2(0.72f, 0.16f), Vector2.Zero, new Vector2(360, 100));
        UIBuild.Button(leave, "", Color.white, cream, 40, manager.ConfirmLeave, UIBuild.Picture("UI/Buttons/Button_Red"));
        manager._LeaveCaption = leave.Find("Label")?.GetComponent<Text>();
        foreach (var caption in new[] { stay.Find("Label")?.GetComponent<Text>(), manager._LeaveCaption })
            if (caption.IsAlive()) UIBuild.FitInside(caption, 22);
        manager._LeaveConfirm = shade.gameObject;
        shade.gameObject.SetActive(false);

        // The keyboard's and gamepad's aim: a reticle that the aim follows.
        var reticle = UIBuild.Rect("AimReticle", canvas, Vector2.Zero, Vector2.Zero);
        reticle.pivot = new Vector2(0.5f, 0.5f);
        reticle.sizeDelta = new Vector2(72, 72);
        var gold = UIBuild.Hex("#F2C23A");
        var dark = new Color(0.16f, 0.10f, 0.05f, 0.85f);
        // The dark cross comes first so the gold one covers it: bars of 68x10 under 64x6 leave a
        // 2-pixel dark rim.
        foreach (var (colour, grow) in new[] { (dark, 4f), (gold, 0f) })
        {
            UIBuild.Image(UIBuild.Box("Across", reticle, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64 + grow, 6 + grow)), colour);
            UIBuild.Image(UIBuild.Box("Down", reticle, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6 + grow, 64 + grow)), colour);
        }
        reticle.SetSiblingIndex(pausePanel.GetSiblingIndex());
        reticle.gameObject.SetActive(false);
        var aim = manager.gameObject.AddComponent<KeyboardAim>();
        aim._Battle = manager;
        aim._Reticle = reticle;
    }
}
