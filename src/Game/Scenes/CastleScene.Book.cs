/*
 * Builds the menu book shared by the castle scene's sheets and returns the MainUIManager that
 * holds its parts. BuildBook lays down the bookmarks first, then the spread, the title plate, the
 * close button and the scrolling rows, and last the sheets, because later objects are drawn over
 * earlier ones. MakeTab produces a bookmark for one of three edges, and the position in each
 * bookmark list follows the order on screen. Both the manager's holder and the book are inactive
 * when the method returns.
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

/// <summary>The menu book: its spread, title plate, close button, bookmarks on three edges, the shared scrolling rows and its sheets.</summary>
public static partial class CastleScene
{
    /// <summary>
    /// Each sheet comes from its own builder and is registered under its ESheet value, so a new
    /// sheet needs both a builder and an entry here.
    /// </summary>
    private static MainUIManager BuildBook(Transform canvas, UIConfig ui, ButtonCastleSceneManager buttons, Func<LocalizationID, string> T)
    {
        var holder = new GameObject("MainUIManager");
        // The holder goes inactive before the component is added and is not switched on again
        // here, so the manager's fields are filled while it is off. The caller has to activate it.
        holder.SetActive(false);
        holder.transform.SetParent(canvas, false);
        var mainUI = holder.AddComponent<MainUIManager>();
        (mainUI._UpgradeSheetsColor, mainUI._MenuSheetsColor) = BookTabs();

        var bookRoot = UIBuild.Box("MainUI", canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(1400, 820));
        mainUI._MainUI = bookRoot.gameObject;
        // Tabs first, so the book covers their roots.
        var leftEdge = UIBuild.Rect("LeftBookmarks", bookRoot, new Vector2(0, 0), new Vector2(0, 1));
        // An edge has no thickness, since both anchors share one coordinate. Tab positions are
        // therefore measured straight from the book's border.
        var topEdge = UIBuild.Rect("TopBookmarks", bookRoot, new Vector2(0, 1), new Vector2(1, 1));
        var rightEdge = UIBuild.Rect("RightBookmarks", bookRoot, new Vector2(1, 0), new Vector2(1, 1));
        for (var i = 0; i < 4; i++) mainUI._LeftBookmarks.Add(MakeTab(leftEdge, FourSides.Left, new Vector2(30, 290 - 130 * i)));
        // The chapter tabs stand over the right page, clear of the title plate and the close button, and
        // low enough that their numbers show below the header.
        for (var i = 0; i < 6; i++) mainUI._TopBookmarks.Add(MakeTab(topEdge, FourSides.Top, new Vector2(740 + 96 * i, -125)));
        // Heights are 250 and 120 from the edge's middle. The step of 130 leaves 34 between tabs
        // that are 96 high.
        for (var i = 0; i < 2; i++) mainUI._RightBookmarks.Add(MakeTab(rightEdge, FourSides.Right, new Vector2(-30, 250 - 130 * i)));

        var spread = UIBuild.Fill("Spread", bookRoot);
        UIBuild.Image(spread, Color.white, Pic("UI/Book/Spread"), raycastTarget: true);
        var title = UIBuild.Box("TitlePlate", bookRoot, new Vector2(0.25f, 1), new Vector2(0, 0), new Vector2(560, 100));
        UIBuild.Image(title, Color.white, Pic("UI/Book/TitlePlate"));
        mainUI._MainTitleLabel = UIBuild.Label(UIBuild.Fill("MainTitle", title, 10), "", 46, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        IconButton("Close", bookRoot, new Vector2(1, 1), new Vector2(-20, -20), 96, "Red", "Close", null, buttons.QuitFrontCanvas);

        // Right page: the scrolling rows.
        var view = UIBuild.Rect("ScrollView", bookRoot, new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(50, 70), new Vector2(-70, -150));
        // An all but invisible picture gives the view a surface that takes the pointer, so
        // dragging also works in the gaps between rows.
        UIBuild.Image(view, new Color(1, 1, 1, 0.001f), raycastTarget: true);
        // Cuts off rows that scroll past the view, which is 580 wide and 600 high in a book of
        // 1400 by 820.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.viewport = view;
        // The container fills the view; the quest sheet lowers its bottom edge by a row height per row past five.
        var rows = UIBuild.Rect("RowsSelection", view, Vector2.Zero, Vector2.One);
        // With the pivot on the top edge, extra height grows downwards and the first row keeps its
        // place.
        rows.pivot = new Vector2(0.5f, 1);
        scroll.content = rows;
        mainUI._ScrollRect = scroll;
        mainUI._RowsSelection = rows;

        var quests = BuildQuestSheet(bookRoot, ui, T);
        mainUI._MainUISheets.Add(new(ESheet.Quests, quests));
        mainUI._MainUISheets.Add(new(ESheet.Heroes, BuildHeroSheet(bookRoot, canvas, T)));
        mainUI._MainUISheets.Add(new(ESheet.Spells, BuildSpellSheet(bookRoot, T)));
        mainUI._MainUISheets.Add(new(ESheet.Castle, BuildCastleSheet(bookRoot, T)));
        mainUI._MainUISheets.Add(new(ESheet.Traps, BuildTrapSheet(bookRoot, T)));
        mainUI._MainUISheets.Add(new(ESheet.Missions, BuildMissionsSheet(bookRoot, T)));
        mainUI._MainUISheets.Add(new(ESheet.Bestiary, BuildBestiarySheet(bookRoot, T)));
        // Switched off last, once the sheets hang under it; they appear and disappear with the
        // book.
        bookRoot.gameObject.SetActive(false);
        return mainUI;
    }

    /// <summary>
    /// The caller's position places the tab's inner end, the one tucked under the book. BuildBook
    /// passes Left, Top and Right, and the default arms of the switches serve Top.
    /// </summary>
    private static Bookmark MakeTab(Transform edge, FourSides side, Vector2 position)
    {
        var picture = side switch { FourSides.Left => "Bookmark_Left", FourSides.Right => "Bookmark_Right", _ => "Bookmark_Top" };
        var size = side == FourSides.Top ? new Vector2(96, 200) : new Vector2(200, 96);
        var anchor = side switch { FourSides.Left => new Vector2(0, 0.5f), FourSides.Right => new Vector2(1, 0.5f), _ => new Vector2(0, 1) };
        var rect = UIBuild.Rect("Bookmark" + side, edge, anchor, anchor);
        // The pivot lies on the side facing the book. A left tab at x = 30 ends 30 inside the
        // border and, being 200 long, sticks out by 170; a top tab at y = -125 sticks out by 75.
        rect.pivot = side switch { FourSides.Left => new Vector2(1, 0.5f), FourSides.Right => new Vector2(0, 0.5f), _ => new Vector2(0.5f, 0) };
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        var groupRect = UIBuild.Fill("Group", rect);
        var image = UIBuild.Image(groupRect, Color.white, Pic("UI/Bookmarks/" + picture), raycastTarget: true);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var tab = rect.gameObject.AddComponent<Bookmark>();
        tab.BookmarkSide = side;
        // The sign points away from the book: negative x on the left, positive on the right and at
        // the top.
        tab._Offset = side switch { FourSides.Left => -40, FourSides.Right => 40, _ => 40 };
        tab._GroupBookmark = groupRect.gameObject;
        tab._Image = image;
        var iconAt = side switch { FourSides.Left => new Vector2(0, 0.5f), FourSides.Right => new Vector2(1, 0.5f), _ => new Vector2(0.5f, 1) };
        var iconPos = side switch { FourSides.Left => new Vector2(50, 0), FourSides.Right => new Vector2(-50, 0), _ => new Vector2(0, -50) };
        var icon = UIBuild.Image(UIBuild.Box("Icon", groupRect, iconAt, iconPos, new Vector2(60, 60)), Color.white);
        icon.preserveAspect = true;
        tab._Icons.Add(icon);
        // The number shares the icon's centre, 50 in from the tab's outer end, so a tab showing
        // both would print one over the other.
        tab._Number = UIBuild.Label(UIBuild.Box("Number", groupRect, iconAt, iconPos, new Vector2(70, 70)), "", 40, Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return tab;
    }
}
