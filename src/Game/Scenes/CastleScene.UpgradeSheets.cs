/*
 * Builds the book's upgrade sheets from shared parts: a subtitle, a left page with the upgrade
 * controls, and a factory for list rows. BuildUpgradeSheet adds the sheet component first, because
 * UpgradePage writes its controls into that component's fields and binds the button to its Upgrade
 * method. Rows come later, when the stored delegate is called and wraps the parts from UpgradeRow
 * in a row component. Subtitle, page, locked note and row lock all start hidden, so code that uses
 * the sheet has to switch them on.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>
/// The spell and trap sheets, over one builder: the subtitle, the left page with the upgrade, and the
/// template of the list's rows. The spell sheet adds its magic costs and slots (CastleScene.SpellSheet.cs).
/// </summary>
public static partial class CastleScene
{
    /// <summary>
    /// Traps add nothing to the left page, so only the sheet is kept from the returned pair.
    /// </summary>
    private static TrapSheet BuildTrapSheet(RectTransform book, Func<LocalizationID, string> T) =>
        BuildUpgradeSheet<TrapSheet, TrapGroup, TrapRow>(book, "Trap", LocalizationID.UpgradeTrapsHere, T).sheet;

    /// <summary>An upgrade sheet named after <paramref name="kind"/> ("Spell", "Trap"), and its left page for what the kind adds to it.</summary>
    private static (TSheet sheet, RectTransform page) BuildUpgradeSheet<TSheet, TGroup, TRow>(RectTransform book, string kind, LocalizationID subtitle, Func<LocalizationID, string> T)
        where TSheet : UpgradeSheet<TGroup>, new() where TGroup : class where TRow : UpgradeRow<TGroup>, new()
    {
        // The kind is used for object names and also for picture paths: "Trap" gives "TrapSheet",
        // "TrapRow" and the picture "UI/Rows/Trap_Normal". A new kind therefore needs a row
        // picture named the same way.
        var sheetRect = UIBuild.Fill(kind + "Sheet", book);
        var sheet = sheetRect.gameObject.AddComponent<TSheet>();
        sheet._SubtitleSection = Subtitle(sheetRect, T(subtitle));
        var page = UpgradePage(sheetRect, sheet, T);
        sheet._DescriptionSection = page.gameObject;
        // A delegate plays the part of a prefab: every call builds a separate row under the given
        // parent, with its own component and click handler. It captures kind and T, so rows made
        // later use the same pictures and text lookup.
        sheet._RowPrefab = parent =>
        {
            var parts = UpgradeRow(parent, kind, T);
            var row = parts.rect.gameObject.AddComponent<TRow>();
            (row._RowImage, row._Icon, row._Name, row._LockedGroup, row._LevelUnlocked) = (parts.slot, parts.icon, parts.name, parts.locked, parts.lockLevel);
            var b = parts.rect.gameObject.AddComponent<Button>();
            // The button is on the row's root while the visible, tappable picture is its child, so
            // the tint has to be pointed at that picture.
            b.targetGraphic = parts.slot;
            b.onClick.AddListener(row.SelectRow);
            return row;
        };
        return (sheet, page);
    }

    /// <summary>The left page of an upgrade sheet: name, level, this level's and the next level's effects, the gold price and the upgrade button.</summary>
    private static RectTransform UpgradePage(RectTransform sheetRect, UpgradeSheet sheet, Func<LocalizationID, string> T)
    {
        // Takes the left half of the sheet. Its children are placed by fractions of its height,
        // from the name at the top (0.86 to 1) down to the buying line (0 to 0.13).
        var description = UIBuild.Rect("Description", sheetRect, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(80, 60), new Vector2(-50, -120));
        sheet._Name = UIBuild.Label(UIBuild.Rect("Name", description, new Vector2(0, 0.86f), new Vector2(1, 1)), "", 48, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var levelLine = UIBuild.Rect("LevelLine", description, new Vector2(0, 0.77f), new Vector2(1, 0.86f));
        UIBuild.Label(UIBuild.Rect("LevelWord", levelLine, new Vector2(0, 0), new Vector2(0.55f, 1)), T(LocalizationID.Level), 36, Ink, TextAnchor.MiddleRight);
        sheet._Level = UIBuild.Label(UIBuild.Rect("Level", levelLine, new Vector2(0.58f, 0), new Vector2(1, 1)), "", 40, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var current = UIBuild.Label(UIBuild.Rect("CurrentLevelDescription", description, new Vector2(0.02f, 0.55f), new Vector2(0.98f, 0.76f)), "", 30, Ink, TextAnchor.UpperLeft);
        current.horizontalOverflow = HorizontalWrapMode.Wrap;
        sheet._CurrentLevelDescription = current;
        UIBuild.Label(UIBuild.Rect("NextWord", description, new Vector2(0.02f, 0.48f), new Vector2(0.98f, 0.55f)), T(LocalizationID.NextLevel), 32, Skin.InkGreen, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Ends at 0.27 on purpose: the spell sheet puts its magic costs and slots between 0.14 and
        // 0.27 of this page, so text stretched lower would run into them.
        var next = UIBuild.Label(UIBuild.Rect("NextLevelDescription", description, new Vector2(0.02f, 0.27f), new Vector2(0.98f, 0.48f)), "", 30, Ink, TextAnchor.UpperLeft);
        next.horizontalOverflow = HorizontalWrapMode.Wrap;
        sheet._NextLevelDescription = next;
        var bottom = UIBuild.Rect("Buy", description, new Vector2(0, 0), new Vector2(1, 0.13f));
        sheet._GoldCost = UIBuild.Label(UIBuild.Rect("GoldCost", bottom, new Vector2(0, 0), new Vector2(0.3f, 1)), "", 40, Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        UIBuild.Image(UIBuild.Box("GoldIcon", bottom, new Vector2(0.3f, 0.5f), new Vector2(38, 0), new Vector2(60, 60)), Color.white, Pic("UI/Icons/Gold")).preserveAspect = true;
        var buttonRect = UIBuild.Rect("UpgradeButton", bottom, new Vector2(0.45f, 0), new Vector2(1, 1));
        var button = UIBuild.Button(buttonRect, T(LocalizationID.Upgrade), Color.white, Cream, 38, sheet.Upgrade, Pic("UI/Buttons/Button_Green"));
        button.colors = button.colors with { disabledColor = new Color(0.55f, 0.52f, 0.5f, 1) };
        sheet._UpgradeButton = button;
        // The whole line is stored, so price, icon and button can be shown or hidden together.
        sheet._BuyRow = bottom.gameObject;
        // In the buying line's place while the row is still locked: the level that unlocks it, by its padlock.
        var locked = UIBuild.Rect("LockedNote", description, new Vector2(0, 0), new Vector2(1, 0.13f));
        UIBuild.Image(UIBuild.Box("Lock", locked, new Vector2(0.12f, 0.5f), Vector2.Zero, new Vector2(60, 60)), Color.white, Pic("UI/Icons/Lock")).preserveAspect = true;
        var lockedNote = UIBuild.Label(UIBuild.Rect("Text", locked, new Vector2(0.2f, 0), new Vector2(1, 1)), "", 36, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        UIBuild.FitInside(lockedNote, 22);
        // The field holds the text, but the object switched off below is its parent, which also
        // carries the padlock. Showing the note means activating that parent; activating the text
        // alone would leave it invisible. It shares its place with the buying line, so only one of
        // the two should be on at a time.
        sheet._LockedNote = lockedNote;
        locked.gameObject.SetActive(false);
        description.gameObject.SetActive(false);
        return description;
    }

    /// <summary>
    /// Sits over the right half of the sheet, from 60 to 140 below its top edge. It is returned
    /// inactive, as an object the sheet can switch on and off.
    /// </summary>
    private static GameObject Subtitle(RectTransform sheetRect, string text)
    {
        var subtitle = UIBuild.Rect("Subtitle", sheetRect, new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(50, -140), new Vector2(-70, -60));
        UIBuild.Label(UIBuild.Fill("Text", subtitle), text, 38, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        subtitle.gameObject.SetActive(false);
        return subtitle.gameObject;
    }

    /// <summary>A row of the spell or trap list: icon in the emblem, name, and the lock with its level.</summary>
    private static (RectTransform rect, Image slot, Image icon, Text name, GameObject locked, Text lockLevel) UpgradeRow(Transform parent, string kind, Func<LocalizationID, string> T)
    {
        // Stretches across the parent's width, 132 high, against its top edge. Every new row gets
        // this same place, so stacking the rows is left to whoever holds them.
        var rect = UIBuild.Rect(kind + "Row", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -132), Vector2.Zero);
        var inner = UIBuild.Fill("Slot", rect, 4);
        var slot = UIBuild.Image(inner, Color.white, Pic("UI/Rows/" + kind + "_Normal"), raycastTarget: true);
        // Created without a picture; the row component receives the image and can set one for its
        // entry.
        var icon = UIBuild.Image(UIBuild.Rect("Icon", inner, new Vector2(0, 0.12f), new Vector2(0, 0.88f), new Vector2(20, 0), new Vector2(110, 0)), Color.white);
        icon.preserveAspect = true;
        // The left inset of 136 keeps the name clear of the icon, which ends at 110.
        var name = UIBuild.Label(UIBuild.Rect("Name", inner, Vector2.Zero, Vector2.One, new Vector2(136, 0), new Vector2(-170, 0)), "", 32, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var locked = UIBuild.Rect("Locked", inner, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-190, 0), new Vector2(-10, 0));
        // Centred at 34 and 56 wide, the padlock spans 6 to 62, which is why the two texts beside
        // it start at 64.
        UIBuild.Image(UIBuild.Box("Lock", locked, new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(56, 56)), Color.white, Pic("UI/Icons/Lock")).preserveAspect = true;
        UIBuild.Label(UIBuild.Rect("Word", locked, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(64, 0), Vector2.Zero), T(LocalizationID.Level), 24, Ink, TextAnchor.LowerCenter);
        // Holds only the number, under the fixed word. The word is aligned to the bottom of the
        // upper half and the number to the top of the lower half, so the two meet at the middle.
        var lockLevel = UIBuild.Label(UIBuild.Rect("LevelUnlocked", locked, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(64, 0), Vector2.Zero), "", 34, Ink, TextAnchor.UpperCenter, FontStyle.Bold);
        locked.gameObject.SetActive(false);
        return (rect, slot, icon, name, locked.gameObject, lockLevel);
    }
}
