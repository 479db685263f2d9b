/*
 * Builds the hero's page of the menu book and the question asked before a reset. The left page
 * holds picture, level and experience above, and unspent points with save and reset below; the
 * right page has one StatGroup row per statistic. Plus and minus act on their own row, while save
 * and reset go to the HeroSheet component, which holds the list of rows. The reset button merely
 * opens the question, and the actual reset hangs on the question's confirm button.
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

/// <summary>The hero sheet: the hero, its level and points, one gauge per statistic, and the reset confirmation.</summary>
public static partial class CastleScene
{
    /// <summary>
    /// The sheet's sections and the question are left inactive. The component is added before
    /// anything else because the buttons are wired to its methods.
    /// </summary>
    private static HeroSheet BuildHeroSheet(RectTransform book, Transform canvas, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("HeroSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<HeroSheet>();

        // Left page: the hero, its level and experience, its unspent points, save and reset.
        var image = UIBuild.Rect("Image", sheetRect, new Vector2(0, 0.36f), new Vector2(0.5f, 1), new Vector2(80, 0), new Vector2(-50, -110));
        var picture = UIBuild.Image(UIBuild.Rect("HeroPicture", image, new Vector2(0.05f, 0.2f), new Vector2(0.6f, 1)), Color.white);
        picture.preserveAspect = true;
        sheet._FirstPageImage = picture;
        UIBuild.Label(UIBuild.Rect("LevelWord", image, new Vector2(0.6f, 0.62f), new Vector2(1, 0.78f)), T(LocalizationID.Level), 34, Ink, TextAnchor.MiddleCenter);
        sheet._HeroLevel = UIBuild.Label(UIBuild.Rect("HeroLevel", image, new Vector2(0.6f, 0.4f), new Vector2(1, 0.62f)), "", 64, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var barRect = UIBuild.Rect("ExperienceBar", image, new Vector2(0.05f, 0.02f), new Vector2(0.95f, 0.15f));
        var bar = PageBar(barRect, "UI/Bars/Fill_Experience", 5, 28, 40);
        sheet._ExperienceBar = bar;
        // The left page is split at 0.36 of its height into two sections that are meant to be
        // visible together, unlike the bestiary's, which share one rectangle.
        sheet._ImageSection = image.gameObject;
        image.gameObject.SetActive(false);

        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 0.36f), new Vector2(80, 60), new Vector2(-50, -10));
        UIBuild.Label(UIBuild.Rect("UnspentWord", description, new Vector2(0, 0.62f), new Vector2(0.7f, 1)), T(LocalizationID.UnspentPoints), 34, Ink, TextAnchor.MiddleRight);
        sheet._UnspentPoint = UIBuild.Label(UIBuild.Rect("UnspentPoint", description, new Vector2(0.72f, 0.62f), new Vector2(1, 1)), "", 48, Skin.InkGreen, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._SaveButton = TextButton("SaveButton", description, new Vector2(0.27f, 0.25f), new Vector2(260, 100), "Green", T(LocalizationID.Save), sheet.Save);
        sheet._ResetButton = TextButton("ResetButton", description, new Vector2(0.75f, 0.25f), new Vector2(260, 100), "Red", T(LocalizationID.Reset), () => sheet.DisplayResetConfirm(true));
        // Gives save and reset the same greyed look when they are not available; the other colours
        // are kept from the copy.
        foreach (var b in new[] { sheet._SaveButton, sheet._ResetButton }) b.colors = b.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        sheet._DescriptionSection = description.gameObject;
        description.gameObject.SetActive(false);

        // Right page: one row per statistic.
        var stats = UIBuild.Rect("Stats", sheetRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(50, 70), new Vector2(-70, -80));
        (EStat stat, LocalizationID text)[] rows = [(EStat.AttackDamage, LocalizationID.AttackDamage), (EStat.AttackSpeed, LocalizationID.AttackSpeed),
            (EStat.CriticalChance, LocalizationID.CriticalChance), (EStat.CriticalChanceMultiplier, LocalizationID.CriticalChanceMutliplier),
            (EStat.Magic, LocalizationID.Magic), (EStat.MagicRegeneration, LocalizationID.MagicRegeneration)];
        // Rows are counted from the top, each a sixth of the height: row 0 spans 0.833 to 1 and
        // row 5 spans 0 to 0.167. The divisor 6f matches the six entries above and has to change
        // with them. Being a float, it also keeps the division from rounding down to zero.
        for (var i = 0; i < rows.Length; i++)
        {
            var rowRect = UIBuild.Rect("Stat" + rows[i].stat, stats, new Vector2(0, 1 - (i + 1) / 6f), new Vector2(1, 1 - i / 6f), new Vector2(0, 4), new Vector2(0, -4));
            var group = rowRect.gameObject.AddComponent<StatGroup>();
            // Tells the group which statistic it stands for; the clicks below pass just a step of
            // 1 or -1.
            group._Stat = rows[i].stat;
            UIBuild.Label(UIBuild.Rect("Name", rowRect, new Vector2(0, 0.55f), new Vector2(0.62f, 1)), T(rows[i].text), 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            group._StatNumber = UIBuild.Label(UIBuild.Rect("StatNumber", rowRect, new Vector2(0.62f, 0.55f), new Vector2(1, 1)), "", 28, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            // The inset of 70 on each side makes room for the minus and plus buttons, which are 60
            // wide and flush with the row's ends, leaving 10 before the gauge.
            var gauge = UIBuild.Rect("Gauge", rowRect, new Vector2(0, 0), new Vector2(1, 0.55f), new Vector2(70, 4), new Vector2(-70, -4));
            // The gauge is divided into fifteenths: one for each end piece and thirteen for the
            // middle frame. The three meet without a gap, so a change of one share must be matched
            // in the others.
            group._StatLeftFrame = UIBuild.Image(UIBuild.Rect("Left", gauge, new Vector2(0, 0), new Vector2(1 / 15f, 1)), Color.white);
            group._StatRightFrame = UIBuild.Image(UIBuild.Rect("Right", gauge, new Vector2(14 / 15f, 0), new Vector2(1, 1)), Color.white);
            group._PointSpentFrame = UIBuild.Rect("PointSpentFrame", gauge, new Vector2(1 / 15f, 0), new Vector2(14 / 15f, 1));
            // The group is declared inside the loop, so each click handler keeps the row it was
            // made for. Declared outside, the buttons would end up changing the last row.
            group._MinusPointSpent = IconButton("Minus", rowRect, new Vector2(0, 0.27f), new Vector2(30, 0), 60, "Red", "Minus", null, () => group.IncrementPointSpent(-1));
            group._PlusPointSpent = IconButton("Plus", rowRect, new Vector2(1, 0.27f), new Vector2(-30, 0), 60, "Green", "Plus", null, () => group.IncrementPointSpent(1));
            sheet._StatsGroup.Add(group);
        }
        // The sheet's subtitle slot carries the whole statistics page here, so switching that
        // section shows or hides the six rows together.
        sheet._SubtitleSection = stats.gameObject;
        stats.gameObject.SetActive(false);

        // The reset confirmation, over the book.
        var confirm = UIBuild.Fill("ResetConfirm", book);
        // Darkens the book and takes the clicks that miss the panel, so the page behind cannot be
        // used while the question is open. It hangs under the book rather than the sheet, so
        // hiding the sheet alone does not close it.
        UIBuild.Image(confirm, new Color(0, 0, 0, 0.35f), raycastTarget: true);
        var panel = UIBuild.Box("Panel", confirm, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 560));
        UIBuild.Image(panel, Color.white, Pic("UI/Panels/Confirm"), raycastTarget: true);
        // The panel's ribbon names the question.
        UIBuild.FitInside(UIBuild.Label(UIBuild.Rect("Title", panel, new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.97f)), T(LocalizationID.Reset), 46, Cream, TextAnchor.MiddleCenter, FontStyle.Bold), 26);
        var question = UIBuild.Label(UIBuild.Rect("Question", panel, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.8f)), T(LocalizationID.CheckResetStat), 34, Ink);
        question.horizontalOverflow = HorizontalWrapMode.Wrap;
        var price = UIBuild.Rect("Price", panel, new Vector2(0.2f, 0.34f), new Vector2(0.8f, 0.48f));
        // Left empty for the sheet to write the reset's price into. The number ends where the
        // coin's side begins, so it grows to the left.
        sheet._GoldToReset = UIBuild.Label(UIBuild.Rect("GoldToReset", price, new Vector2(0, 0), new Vector2(0.55f, 1)), "", 44, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("GoldIcon", price, new Vector2(0.55f, 0.5f), new Vector2(40, 0), new Vector2(60, 60)), Color.white, Pic("UI/Icons/Gold")).preserveAspect = true;
        // This button runs the reset itself. It has a disabled look of its own, so it can be
        // blocked while the question stays readable and cancel still works.
        sheet._ResetButtonConfirm = TextButton("Confirm", panel, new Vector2(0.3f, 0.16f), new Vector2(260, 100), "Red", T(LocalizationID.Yes), sheet.Reset);
        sheet._ResetButtonConfirm.colors = sheet._ResetButtonConfirm.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        // Cancel closes the question and touches nothing else.
        TextButton("Cancel", panel, new Vector2(0.7f, 0.16f), new Vector2(260, 100), "Grey", T(LocalizationID.No), () => sheet.DisplayResetConfirm(false));
        confirm.gameObject.SetActive(false);
        sheet._ResetConfirm = confirm.gameObject;
        return sheet;
    }
}
