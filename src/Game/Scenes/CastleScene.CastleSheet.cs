/*
 * Builds the castle's page of the menu book: name, level, description and health on the left,
 * picture, upgrade price and upgrade button on the right. BuildCastleSheet adds the CastleSheet
 * component first, so that it can store each part in it and wire the button to its IncrementLevel
 * method. Values start empty for the sheet to fill in, while fixed words are translated once,
 * during building. Both halves are left inactive.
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

/// <summary>The castle sheet: the castle's description and health, its picture and the upgrade.</summary>
public static partial class CastleScene
{
    private static CastleSheet BuildCastleSheet(RectTransform book, Func<LocalizationID, string> T)
    {
        var sheetRect = UIBuild.Fill("CastleSheet", book);
        var sheet = sheetRect.gameObject.AddComponent<CastleSheet>();

        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 70), new Vector2(-50, -120));
        sheet._CastleName = UIBuild.Label(UIBuild.Rect("CastleName", description, new Vector2(0, 0.8f), new Vector2(1, 1)), "", 50, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        sheet._CastleName.horizontalOverflow = HorizontalWrapMode.Wrap;
        var level = UIBuild.Rect("LevelLine", description, new Vector2(0, 0.68f), new Vector2(1, 0.79f));
        // The word is right-aligned up to 0.55 and the value left-aligned from 0.58, so the gap
        // between them stays the same in any language and for any number of digits.
        UIBuild.Label(UIBuild.Rect("LevelWord", level, new Vector2(0, 0), new Vector2(0.55f, 1)), T(LocalizationID.Level), 38, Ink, TextAnchor.MiddleRight);
        sheet._Level = UIBuild.Label(UIBuild.Rect("Level", level, new Vector2(0.58f, 0), new Vector2(1, 1)), "", 44, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        sheet._CastleDescription = UIBuild.Label(UIBuild.Rect("CastleDescription", description, new Vector2(0.02f, 0.22f), new Vector2(0.98f, 0.66f)), "", 32, Ink, TextAnchor.UpperLeft);
        sheet._CastleDescription.horizontalOverflow = HorizontalWrapMode.Wrap;
        var healthLine = UIBuild.Rect("Health", description, new Vector2(0, 0.04f), new Vector2(1, 0.18f));
        // The heart spans 8 to 72 from the left, which leaves 18 before the bar starts at 90.
        UIBuild.Image(UIBuild.Box("HeartIcon", healthLine, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(64, 64)), UIBuild.Hex("#d8433a"), Pic("UI/Icons/Castle")).preserveAspect = true;
        var barRect = UIBuild.Rect("HealthBar", healthLine, new Vector2(0, 0.15f), new Vector2(1, 0.85f), new Vector2(90, 0), Vector2.Zero);
        var bar = PageBar(barRect, "UI/Bars/Fill_Health", 5, 32, 40);
        sheet._HealthBar = bar;
        sheet._DescriptionSection = description.gameObject;
        description.gameObject.SetActive(false);

        var image = UIBuild.Rect("Image", sheetRect, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(50, 70), new Vector2(-70, -80));
        var picture = UIBuild.Image(UIBuild.Rect("CastlePicture", image, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 1)), Color.white);
        picture.preserveAspect = true;
        // The picture has no image yet; the sheet reaches it through this field.
        sheet._FirstPageImage = picture;
        var cost = UIBuild.Rect("Cost", image, new Vector2(0, 0.19f), new Vector2(1, 0.29f));
        // The price ends at the line's middle and the coin spans 13 to 77 past it, so longer
        // prices grow to the left, away from the coin.
        sheet._Cost = UIBuild.Label(UIBuild.Rect("CostValue", cost, new Vector2(0, 0), new Vector2(0.5f, 1)), "", 44, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("GoldIcon", cost, new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(64, 64)), Color.white, Pic("UI/Icons/Gold")).preserveAspect = true;
        // On a page 670 high the button's centre is about 54 up and its top about 109, just below
        // the cost line, which starts near 127. A taller button would run into the price.
        var upgrade = TextButton("UpgradeButton", image, new Vector2(0.5f, 0.08f), new Vector2(340, 110), "Green", T(LocalizationID.Upgrade), sheet.IncrementLevel);
        // The colours are copied, changed in one entry and assigned back, so the button's other
        // states keep what TextButton gave them.
        upgrade.colors = upgrade.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        sheet._UpgradeButton = upgrade;
        sheet._ImageSection = image.gameObject;
        image.gameObject.SetActive(false);
        return sheet;
    }
}
