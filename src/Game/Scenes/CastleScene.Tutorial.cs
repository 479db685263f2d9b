using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Physics;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

public static partial class CastleScene
{
    // Frame places, as fractions of the screen: over the middle, low on the right, high on the right,
    // low on the left, high on the left.
    private static readonly (Vector2 min, Vector2 max) Middle = (new(0.20f, 0.45f), new(0.80f, 0.70f));
    private static readonly (Vector2 min, Vector2 max) LowRight = (new(0.50f, 0.15f), new(0.95f, 0.35f));
    private static readonly (Vector2 min, Vector2 max) HighRight = (new(0.50f, 0.65f), new(0.95f, 0.85f));
    private static readonly (Vector2 min, Vector2 max) LowLeft = (new(0.05f, 0.15f), new(0.45f, 0.35f));
    private static readonly (Vector2 min, Vector2 max) HighLeft = (new(0.05f, 0.65f), new(0.45f, 0.85f));

    /// <summary>
    /// The hub's tutorial: the tap zones over the hero and the castle, the overlay with its step list
    /// (each step bound to the control it points at), and the controls a step locks.
    /// </summary>
    private static TutorialManager BuildTutorial(Transform canvas, CastleSceneManager manager, ButtonCastleSceneManager buttons, InteractableManager gate, MainUIManager book, Castle castle)
    {
        // Tap zones in the world. The hero's is not among the lockable colliders: the steps that ask for a
        // tap on the hero lock every collider, and the hub's own rules keep the hero out of the other steps.
        var heroZone = new GameObject("HeroTapZone") { tag = Tags.Hero };
        heroZone.transform.SetParent(castle._MainHeroPosition ?? castle.transform, false);
        heroZone.transform.localPosition = new Vector3(0, 0, -1);
        var heroCollider = heroZone.AddComponent<BoxCollider2D>();
        heroCollider.size = CastleSceneManager.HeroTapArea;
        heroCollider.offset = new Vector2(0, CastleSceneManager.HeroTapMiddleY);
        var castleZone = new GameObject("CastleTapZone") { tag = Tags.Castle };
        castleZone.transform.SetParent(castle.transform, false);
        var castleCollider = castleZone.AddComponent<BoxCollider2D>();
        castleCollider.size = new Vector2(CastleSceneManager.CastleTapArea.X * 2, CastleSceneManager.CastleTapArea.Y);
        castleCollider.offset = new Vector2(0, CastleSceneManager.CastleFootY + CastleSceneManager.CastleTapArea.Y * 0.5f);
        gate._CanvasColliders.Add(castleCollider);
        var heroTarget = TutorialOverlay.OverWorld("HeroTarget", canvas, heroCollider);
        var castleTarget = TutorialOverlay.OverWorld("CastleTarget", canvas, castleCollider);

        // The header: its slots are buttons that open the pop-ups; two more rectangles frame groups of them.
        var goldSlot = (RectTransform)manager._GoldText!.transform.parent!;
        var diamondSlot = (RectTransform)manager._DiamondText!.transform.parent!;
        var staminaSlot = (RectTransform)manager._BarStamina!.transform.parent!;
        var badge = (RectTransform)manager._PlayerLevel!.transform.parent!;
        var header = badge.parent!;
        var counters = UIBuild.Rect("TutorialCounters", header, new Vector2(0, 0), new Vector2(0, 1), new Vector2(30, 10), new Vector2(1470, -6));
        var money = UIBuild.Rect("TutorialMoney", header, new Vector2(0, 0), new Vector2(0, 1), new Vector2(215, 16), new Vector2(925, -8));
        // Every button of the header: the counters' pop-ups, the account and the settings.
        foreach (var child in header.Children())
            if (child.GetComponent<Button>() is { } b && !gate._CanvasButtons.Contains(b)) gate._CanvasButtons.Add(b);
        if (canvas.Find("ResetZone")?.GetComponent<Button>() is { } reset) gate._CanvasButtons.Add(reset);
        foreach (var offer in new[] { buttons.AdGoldVideoButton, buttons.AdGoldDiamondButton, buttons.AdStaminaVideoButton, buttons.AdStaminaDiamondButton, buttons.AdDiamondVideoButton })
            if (offer.IsAlive() && offer.targetGraphic is Image face) gate._CanvasImages.Add(face);

        // The book: its tabs and close button, and each sheet's controls. Buttons whose state means
        // something (prices, saves, claims) are locked through their pictures.
        foreach (var tab in book._LeftBookmarks.Concat(book._TopBookmarks).Concat(book._RightBookmarks))
            if (tab.GetComponent<Button>() is { } b) gate._FrontCanvasButtons.Add(b);
        if (book._MainUI?.transform.Find("Close")?.GetComponent<Button>() is { } close) gate._FrontCanvasButtons.Add(close);
        void Picture(Button? button)
        {
            if (button.IsAlive() && button.GetComponent<Image>() is { } image) gate._FrontCanvasImages.Add(image);
        }
        var quests = (QuestSheet)book.GetMainUISheet(ESheet.Quests)!;
        var heroes = (HeroSheet)book.GetMainUISheet(ESheet.Heroes)!;
        var spells = (SpellSheet)book.GetMainUISheet(ESheet.Spells)!;
        var castleSheet = (CastleSheet)book.GetMainUISheet(ESheet.Castle)!;
        var traps = (TrapSheet)book.GetMainUISheet(ESheet.Traps)!;
        var missions = book.GetMainUISheet(ESheet.Missions);
        Picture(quests._GoToQuestButton);
        if (quests._PlayDialogCheck?.transform.parent?.parent?.GetComponent<Button>() is { } dialogBox) gate._FrontCanvasButtons.Add(dialogBox);
        foreach (var group in heroes._StatsGroup) { Picture(group._MinusPointSpent); Picture(group._PlusPointSpent); }
        Picture(heroes._SaveButton);
        Picture(heroes._ResetButton);
        Picture(spells._UpgradeButton);
        foreach (var check in new[] { spells._FirstSpellCheck, spells._SecondSpellCheck })
            if (check?.transform.parent?.parent?.GetComponent<Button>() is { } slotBox) gate._FrontCanvasButtons.Add(slotBox);
        Picture(castleSheet._UpgradeButton);
        Picture(traps._UpgradeButton);
        if (missions.IsAlive()) foreach (var row in missions.GetComponentsInChildren<MissionRow>(true)) Picture(row._Button);

        // The unspent points' number is written at the left of a wide label: the arrow points at the number itself.
        RectTransform? unspent = null;
        if (heroes._UnspentPoint.IsAlive() && heroes._UnspentPoint.transform.parent is { } line)
            unspent = UIBuild.Rect("TutorialUnspentPoint", line, new Vector2(0.70f, 0.62f), new Vector2(0.82f, 1f));
        var tutorial = TutorialOverlay.Build(canvas, gate, book);
        RectTransform? Stat(EStat stat) => heroes._StatsGroup.FirstOrDefault(g => g._Stat == stat)?.transform as RectTransform;
        RectTransform? Tab(ESheet sheet)
        {
            // The book's tabs were given to it when it was built, before it wakes.
            var i = book._UpgradeSheetsColor.FirstOrDefault(e => e.Esheet == sheet)?.BookmarkDisplayInfos.Index ?? -1;
            return i >= 0 && i < book._LeftBookmarks.Count ? book._LeftBookmarks[i].transform as RectTransform : null;
        }
        var battle = gate._BattleButton.IsAlive() ? gate._BattleButton.transform as RectTransform : null;
        var go = quests._GoToQuestButton.IsAlive() ? quests._GoToQuestButton.transform as RectTransform : null;
        TutorialStep S(int n, string what, RectTransform? target, (Vector2 min, Vector2 max) frame, bool tap) => TutorialOverlay.Step(n, what, target, frame.min, frame.max, tap);
        tutorial.TutorialSteps = new List<TutorialStep>
        {
            S(0, "the header bar", counters, (new(0.20f, 0.35f), new(0.80f, 0.60f)), true),
            S(1, "the stamina counter", staminaSlot, Middle, true),
            S(2, "the gold and diamond counters", money, Middle, true),
            S(3, "the player level ring", badge, Middle, true),
            S(4, "the battle button: opens the quest sheet", battle, Middle, false),
            S(5, "the quest sheet's first row", null, (new(0.55f, 0.15f), new(0.95f, 0.35f)), false),
            // Under the right page's rows: the row just chosen stays in view.
            S(6, "the quest sheet's go button", go, (new(0.55f, 0.15f), new(0.95f, 0.35f)), false),
            S(7, "the battle's step", null, (new(0.30f, 0.60f), new(0.85f, 0.85f)), false),
            S(8, "tap the hero", heroTarget, (new(0.40f, 0.55f), new(0.90f, 0.80f)), false),
            S(9, "the unspent points", unspent, LowRight, true),
            S(10, "AttackDamage", Stat(EStat.AttackDamage), LowRight, true),
            S(11, "AttackSpeed", Stat(EStat.AttackSpeed), LowRight, true),
            S(12, "CriticalChance", Stat(EStat.CriticalChance), LowRight, true),
            S(13, "CriticalChanceMultiplier", Stat(EStat.CriticalChanceMultiplier), HighRight, true),
            S(14, "Magic", Stat(EStat.Magic), HighRight, true),
            S(15, "MagicRegeneration", Stat(EStat.MagicRegeneration), HighRight, true),
            S(16, "the save button", heroes._SaveButton.IsAlive() ? heroes._SaveButton.transform as RectTransform : null, HighRight, true),
            S(17, "the reset button: a press records parts 8 to 17", heroes._ResetButton.IsAlive() ? heroes._ResetButton.transform as RectTransform : null, HighRight, false),
            S(18, "tap the hero", heroTarget, (new(0.40f, 0.55f), new(0.90f, 0.80f)), false),
            S(19, "the spells bookmark", Tab(ESheet.Spells), LowLeft, false),
            S(20, "tap the castle", castleTarget, (new(0.40f, 0.55f), new(0.90f, 0.80f)), false),
            S(21, "the castle's upgrade button: a press records parts 20 and 21", castleSheet._UpgradeButton.IsAlive() ? castleSheet._UpgradeButton.transform as RectTransform : null, HighLeft, false),
            S(22, "tap the castle", castleTarget, (new(0.40f, 0.55f), new(0.90f, 0.80f)), false),
            S(23, "the traps bookmark", Tab(ESheet.Traps), (new(0.25f, 0.12f), new(0.65f, 0.30f)), false),
            S(24, "the spell sheet's first row", null, HighLeft, false),
            S(25, "the trap sheet's first row", null, HighLeft, false),
            S(26, "the battle button: a press records part 26", battle, Middle, false),
        };
        return tutorial;
    }
}
