using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>The spell sheet: an upgrade sheet (CastleScene.UpgradeSheets.cs) with the magic costs and the two spell slots on its left page.</summary>
public static partial class CastleScene
{
    private static SpellSheet BuildSpellSheet(RectTransform book, Func<LocalizationID, string> T)
    {
        var (sheet, page) = BuildUpgradeSheet<SpellSheet, SpellGroup, SpellRow>(book, "Spell", LocalizationID.UpgradeSpellsHere, T);
        // Magic per cast, now and at the next level, beside the two spell slots.
        var magic = UIBuild.Rect("Magic", page, new Vector2(0, 0.14f), new Vector2(1, 0.27f));
        UIBuild.Label(UIBuild.Rect("MagicWord", magic, new Vector2(0, 0.5f), new Vector2(0.4f, 1)), T(LocalizationID.Magic), 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._CurrentMagicCost = UIBuild.Label(UIBuild.Rect("CurrentMagicCost", magic, new Vector2(0, 0), new Vector2(0.13f, 0.5f)), "", 30, Skin.InkBlue, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.Label(UIBuild.Rect("Arrow", magic, new Vector2(0.13f, 0), new Vector2(0.22f, 0.5f)), "→", 30, Ink, TextAnchor.MiddleCenter);
        sheet._NextMagicCost = UIBuild.Label(UIBuild.Rect("NextMagicCost", magic, new Vector2(0.22f, 0), new Vector2(0.4f, 0.5f)), "", 30, Skin.InkBlue, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._FirstSpellCheck = SlotBox(magic, new Vector2(0.42f, 0), new Vector2(0.71f, 1), T(LocalizationID.FirstSpell), sheet.CheckFirstSpell);
        sheet._SecondSpellCheck = SlotBox(magic, new Vector2(0.71f, 0), new Vector2(1, 1), T(LocalizationID.SecondSpell), sheet.CheckSecondSpell);
        return sheet;
    }

    /// <summary>A switch with its caption; returns its "on" picture.</summary>
    private static GameObject SlotBox(Transform parent, Vector2 anchorMin, Vector2 anchorMax, string caption, Action onClick)
    {
        var rect = UIBuild.Rect("Slot " + caption, parent, anchorMin, anchorMax);
        UIBuild.Image(rect, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        rect.gameObject.AddComponent<Button>().onClick.AddListener(onClick);
        // The skin's switch, as the quest page's Dialogues: grey and off, green and on.
        var box = UIBuild.Box("Box", rect, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(56, 30));
        UIBuild.Image(box, Color.white, Pic("UI/Controls/Toggle_Off"));
        var check = UIBuild.Fill("Check", box);
        UIBuild.Image(check, Color.white, Pic("UI/Controls/Toggle_On"));
        check.gameObject.SetActive(false);
        var label = UIBuild.Label(UIBuild.Rect("Caption", rect, Vector2.Zero, Vector2.One, new Vector2(60, 0), Vector2.Zero), caption, 26, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        return check.gameObject;
    }
}
