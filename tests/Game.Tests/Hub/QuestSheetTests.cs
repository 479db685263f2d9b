/*
 * Drives the quest page, the book's bookmarks and the castle page of the hub through HubFixture,
 * then reads back widgets, saved data and analytics. A test shapes the data in the fixture's
 * callback or just after it, opens a page through Buttons, and runs frames with Step or Seconds
 * before it checks what is shown. QuestSheetTests starts from OpenOnChapterOne and
 * CastleSheetTests from OpenCastleSheet, save where a test needs no page open or no hub at all.
 * Queued input takes effect only when frames run, and each test disposes the fixture it is given.
 */
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

public class QuestSheetTests
{
    /// <summary>
    /// Pages 1 and 2 of chapter 1 are unlocked by name and any further ones come from AddEasyPages,
    /// so lastPage is also the number of rows to expect: 2 adds nothing, 5 adds pages 3 to 5. The
    /// caller owns the fixture and must dispose it.
    /// </summary>
    private static HubFixture OpenOnChapterOne(int lastPage)
    {
        var f = new HubFixture(d =>
        {
            DataFixture.MakeAvailable(d, "1-1-01_E", "1-1-02_E");
            if (lastPage > 2) HubFixture.AddEasyPages(d, 3, lastPage);
            d.CurrentLocation = Location.Lesname;
            d.LastChapterOpened = 1;
            d.LastDifficultyOpened = DifficultyQuest.Easy;
        });
        // Set again once the hub has started, so that the sheet opens on chapter 1 whatever the
        // start left in this field.
        f.Data.LastChapterOpened = 1;
        f.Buttons.DisplayQuestSelectionGroup(true);
        f.Step(2);
        return f;
    }

    /// <summary>
    /// A row is a fifth of the view, so up to five pages fit and the list keeps the view's height:
    /// 4 pages leave it at 5 fifths, not 4. Beyond that it grows by pages - 5 rows: 7 pages make 7
    /// fifths, which is the view plus 2 row heights.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(7, 2)]
    public void The_rows_fill_the_view_by_fifths_and_the_list_grows_one_row_height_per_extra_page(int pages, int extraRows)
    {
        using var f = OpenOnChapterOne(pages);
        var sheet = f.Quests;
        Assert.Equal(pages, sheet.QuestRows.Count);
        var view = f.Book.ScrollRect!.rectTransform.rect.height;
        var h = view / 5f;
        // The last argument is a number of decimals, which absorbs the rounding of the division by
        // five.
        foreach (var row in sheet.QuestRows) Assert.Equal(h, ((RectTransform)row.transform).rect.height, 2);
        Assert.Equal(view + extraRows * h, f.Book.RowsSelection!.rect.height, 2);
        Assert.Equal(0f, f.Book.ScrollRect.verticalNormalizedPosition, 3);
        // Page 0, the first battle, is never listed; rows keep catalogue order.
        Assert.DoesNotContain(sheet.QuestRows, r => r.Quest!.Page == 0);
        Assert.Equal(Enumerable.Range(1, pages), sheet.QuestRows.Select(r => r.Quest!.Page));
    }

    [Fact]
    public void A_volume_with_one_unlocked_chapter_shows_no_chapter_tab_and_hidden_volumes_stay_hidden()
    {
        using var f = OpenOnChapterOne(2);
        // A lone chapter leaves nothing to switch to, so even its own tab is hidden.
        Assert.All(f.Book.TopBookmarks, t => Assert.False(t.gameObject.activeSelf));
        // Volume 2 has an available quest but the game allows one volume only.
        DataFixture.MakeAvailable(f.Data, "2-1-01_E");
        // The quest was unlocked after the sheet opened, so the volume tabs have to be worked out
        // again before they are checked. Tab 0 stands for volume 1 and tab 1 for volume 2.
        f.Quests.ActivateRightBookmark();
        Assert.True(f.Book.RightBookmarks[0].gameObject.activeSelf);
        Assert.False(f.Book.RightBookmarks[1].gameObject.activeSelf);
        // Only the Easy difficulty has quests here.
        Assert.True(f.Book.LeftBookmarks[0].gameObject.activeSelf);
        Assert.False(f.Book.LeftBookmarks[1].gameObject.activeSelf);
        Assert.False(f.Book.LeftBookmarks[3].gameObject.activeSelf);
    }

    [Fact]
    public void Two_unlocked_chapters_show_their_tabs_and_a_tab_opens_its_chapter()
    {
        using var f = OpenOnChapterOne(2);
        DataFixture.MakeAvailable(f.Data, "1-2-01_E");
        // Chapter 2 became available after the sheet was drawn, so the chapter tabs are refreshed
        // by hand here.
        f.Quests.ActivateTopBookmark();
        Assert.True(f.Book.TopBookmarks[0].gameObject.activeSelf);
        Assert.True(f.Book.TopBookmarks[1].gameObject.activeSelf);
        Assert.Equal("2", f.Book.TopBookmarks[1]._Number!.text);
        // Tab index 1 carries the number 2. Its click must both store the chapter in the data and
        // rebuild the rows, which leaves the single quest unlocked in chapter 2.
        f.Book.TopBookmarks[1].Button!.onClick.Invoke();
        Assert.Equal(2, f.Data.LastChapterOpened);
        Assert.Equal("1-2-01_E", Assert.Single(f.Quests.QuestRows).Quest!.AssetName);
    }

    [Fact]
    public void Choosing_a_difficulty_opens_its_last_unlocked_chapter()
    {
        using var f = OpenOnChapterOne(2);
        // The only hard quest is in chapter 1 while chapter 2 is the one last opened. Keeping the
        // chapter number across the change of difficulty would show an empty list, so the choice
        // has to go back from 2 to 1.
        DataFixture.MakeAvailable(f.Data, "1-1-01_H", "1-2-01_E");
        f.Data.LastChapterOpened = 2;
        f.Quests.SelectDifficultyButton((int)DifficultyQuest.Hard);
        Assert.Equal(DifficultyQuest.Hard, f.Data.LastDifficultyOpened);
        Assert.Equal(1, f.Data.LastChapterOpened);
        Assert.Equal("1-1-01_H", Assert.Single(f.Quests.QuestRows).Quest!.AssetName);
    }

    [Theory]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, true)]
    public void A_quest_can_be_chosen_without_enough_stamina_but_not_started(int stamina, int cost, bool canGo)
    {
        using var f = OpenOnChapterOne(2);
        // AddStamina takes a difference, not a target. Subtracting the current amount brings the
        // player to the wanted value: from 30, asking for 9 adds -21.
        f.Data.AddStamina(stamina - f.Data.CurrentStamina);
        var row = f.Quests.QuestRows[0];
        // The cost is changed before the row is selected, because selecting is what fills in the
        // price and sets the button.
        row.Quest!.CostStamina = cost;
        row.SelectQuest();
        Assert.Same(row.Quest, f.Quests.SelectedQuest);
        Assert.Equal(cost.ToString(), f.Quests._EnergyCost!.text);
        // The limit is inclusive: 9 against a cost of 10 keeps the button off, 10 against 10 turns
        // it on. In both cases the quest itself is selected and its price shown.
        Assert.Equal(canGo, f.Quests._GoToQuestButton!.interactable);
    }

    // One quest won is "1 quête gagnée" in French (0 and 1 are singular there), "1 quest" in English.
    [Theory]
    [InlineData(Language.FRANCAIS, 1, "1 étoile sur 9", "1 quête gagnée sur 3")]
    [InlineData(Language.FRANCAIS, 2, "2 étoiles sur 9", "1 quête gagnée sur 3")]
    [InlineData(Language.ENGLISH, 1, "1 star of 9", "1 quest won of 3")]
    [InlineData(Language.ENGLISH, 3, "3 stars of 9", "1 quest won of 3")]
    public void The_chapter_s_counts_agree_with_their_number(Language language, int stars, string starsText, string questsText)
    {
        // Three pages give the totals, 3 quests and 3 x 3 = 9 stars. The one recorded quest counts
        // as won with 1 star as much as with 3, so the number won stays at 1 while the stars vary.
        using var f = OpenOnChapterOne(3);
        f.Data.Language = language;
        DataFixture.Record(f.Data, "1-1-01_E").NumberStarReached = stars;
        // Language and stars changed after the sheet was first drawn. Rebuilding the rows, then
        // hiding and reopening the sheet, makes it write its texts again from the new values.
        f.Quests.InstantiateRows();
        f.Quests.HideSheet();
        f.Buttons.DisplayQuestSelectionGroup(true);
        f.Step(2);
        Assert.Equal(starsText, f.Quests._ChapterStars!.text);
        Assert.Equal(questsText, f.Quests._ChapterQuests!.text);
    }

    [Fact]
    public void Before_a_quest_is_chosen_the_left_page_shows_the_chapter_its_stars_and_quests_won()
    {
        using var f = OpenOnChapterOne(3);
        DataFixture.Record(f.Data, "1-1-01_E").NumberStarReached = 2;
        f.Quests.InstantiateRows();
        var (stars, maxStars, won, quests, first) = f.Quests.ChapterProgress();
        // The maximum is checked against the quest count returned by the same call, at three stars
        // a quest: with 3 quests the tuple is (2, 9, 1).
        Assert.Equal((2, 3 * quests, 1), (stars, maxStars, won));
        Assert.True(quests >= 3);
        Assert.Equal("1-1-01_E", first!.AssetName);
        // activeInHierarchy also requires every parent to be active, so this proves the chapter's
        // section can really be seen. The activeSelf checks look only at a section's own flag.
        Assert.True(f.Quests._ChapterSection!.activeInHierarchy);
        Assert.False(f.Quests._DescriptionSection!.activeSelf);
        Assert.Contains($"2", f.Quests._ChapterStars!.text);
        Assert.Contains($"{quests}", f.Quests._ChapterQuests!.text);
        // A chosen quest takes the page; leaving the sheet takes the chapter's page with it.
        f.Quests.QuestRows[0].SelectQuest();
        Assert.False(f.Quests._ChapterSection.activeSelf);
        Assert.True(f.Quests._DescriptionSection.activeSelf);
        // Hiding the sheet must not bring the chapter's section back in place of the quest's
        // description.
        f.Quests.HideSheet();
        Assert.False(f.Quests._ChapterSection.activeSelf);
    }

    [Fact]
    public void Selecting_a_row_recolours_the_others()
    {
        using var f = OpenOnChapterOne(3);
        var ui = f.Hub.UIConfig!;
        // Row 0 is selected first so that it has a highlight to lose. Choosing row 2 must then
        // give row 0 its plain colour again, not just colour the new row.
        f.Quests.QuestRows[0].SelectQuest();
        f.Quests.QuestRows[2].SelectQuest();
        Assert.Equal((Color)ui.QuestSelectionSlotSelectedColor, f.Quests.QuestRows[2]._Image!.color);
        Assert.Equal((Color)ui.QuestSelectionSlotColor, f.Quests.QuestRows[0]._Image!.color);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Go_pays_the_stamina_and_the_dialogue_box_decides_whether_the_before_battle_dialogue_plays(bool ticked, bool dialogue)
    {
        using var f = OpenOnChapterOne(2);
        // CheckPlayDialog flips the box, so it is called only when the box differs from the wanted
        // state.
        if (f.Quests.PlayDialogIsChecked != ticked) f.Quests.CheckPlayDialog();
        Assert.Equal(ticked, f.Data.PlayDialogIsChecked);
        var row = f.Quests.QuestRows[0];
        // A precondition: without a dialogue on this quest, the unticked case would pass whether
        // or not the box was obeyed.
        Assert.True(row.Quest!.DialogBeforeBattle);
        row.SelectQuest();
        // Read before the start, since GoToQuest takes the cost at once, with no frame in between.
        var before = f.Data.CurrentStamina;
        f.Quests.GoToQuest();
        Assert.Equal(before - row.Quest.CostStamina, f.Data.CurrentStamina);
        Assert.Same(row.Quest, f.Data.CurrentQuest);
        // The tick is copied to the quest that is about to start, apart from the player's own
        // setting checked above.
        Assert.Equal(ticked, row.Quest.PlayDialog);
        Assert.Equal(1, f.Analytics.Count(AnalyticsNames.EventLevelStart));
        Assert.Equal(dialogue, f.Hub.DialogManager!.IsDialogOngoing);
        if (dialogue) Assert.False(f.Book.IsOpen);
        if (!dialogue)
        {
            // Without a dialogue the battle scene loads after a fade. The wait is the configured
            // duration plus 0.2 seconds of margin, so that the scene has changed by the time it is
            // read.
            f.Seconds(f.Data.GameConfig.DialogFadeInDuration + 0.2f);
            Assert.Equal(GameScene.Name, f.Runtime.Scenes.Active.name);
        }
    }

    /// <summary>A press and release of the left button at the centre of <paramref name="target"/>, as the mouse gives them.</summary>
    private static void Click(HubFixture f, RectTransform target)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the centre: (100, 40) and
        // (180, 80) give (140, 60). The result is used unchanged as the pointer's position.
        var corners = new System.Numerics.Vector3[4];
        target.GetWorldCorners(corners);
        var centre = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        f.Runtime.Input.Queue(new InputEvent.PointerMove(centre));
        f.Runtime.Input.Queue(new InputEvent.PointerDown(centre, 0));
        // The press and the release are given separate frames, as a real click would be, so one
        // Click lasts two frames.
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerUp(centre, 0));
        f.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_double_click_on_go_and_a_press_during_the_fade_pay_the_stamina_once(bool dialogue)
    {
        using var f = OpenOnChapterOne(2);
        // Both starts are covered, with and without a dialogue. The box is flipped only if it is
        // not already as wanted.
        if (f.Quests.PlayDialogIsChecked != dialogue) f.Quests.CheckPlayDialog();
        var row = f.Quests.QuestRows[0];
        row.SelectQuest();
        var before = f.Data.CurrentStamina;
        var go = f.Quests._GoToQuestButton!.GetComponent<RectTransform>()!;
        // The hub's opening fade is over: the button is what a press there reaches.
        f.Seconds(3);
        var corners = new System.Numerics.Vector3[4];
        go.GetWorldCorners(corners);
        // Asks which object a press at the centre would reach. If something covers the button, the
        // test stops here with a clear cause instead of failing later on the stamina.
        Assert.Same(go.gameObject, EventSystem.current!.RaycastAt(new((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2)));

        // The second click follows straight after the first, before the hub has had time to leave.
        // The first alone may pay.
        Click(f, go);
        Click(f, go);
        f.Step(5);
        Click(f, go); // the fade has begun: the black screen takes the press

        // Three presses, one payment: with a cost of 5, a player at 30 must end at 25, not 20 or
        // 15. The level start is likewise logged once.
        Assert.Equal(before - row.Quest!.CostStamina, f.Data.CurrentStamina);
        Assert.Equal(1, f.Analytics.Count(AnalyticsNames.EventLevelStart));
    }

    [Fact]
    public void Closing_the_book_with_escape_gives_the_hub_back()
    {
        using var f = OpenOnChapterOne(2);
        Assert.True(f.Book.IsOpen);
        // Opening the book switches off taps on the hub behind it. Closing must undo this, or the
        // castle and the hero would no longer answer.
        Assert.False(f.Hub.InteractableManager!.IsInteractable);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.Escape));
        f.Step(2);
        Assert.False(f.Book.IsOpen);
        Assert.True(f.Hub.InteractableManager.IsInteractable);
        Assert.False(f.Buttons.GreyBackground!.activeSelf);
    }

    [Fact]
    public void The_upgrade_family_shows_one_left_tab_per_entry_and_hides_the_other_edges()
    {
        using var f = OpenOnChapterOne(2);
        var tabs = f.Book._UpgradeSheetsColor;
        tabs.Clear();
        // The book's own list was emptied in place and is refilled here. Index reads tabs.Count
        // before the entry is added, so the three sheets get 0, 1 and 2.
        foreach (var sheet in new[] { ESheet.Heroes, ESheet.Spells, ESheet.Castle })
            tabs.Add(new SheetBookmarkDisplayInfos { Esheet = sheet, BookmarkDisplayInfos = new BookmarkDisplayInfos { Index = tabs.Count } });
        f.Book.SetUpgradeSheetsBookmarks();
        // Three entries light the first three of the four left tabs, and the fourth stays hidden.
        Assert.Equal([true, true, true, false], f.Book.LeftBookmarks.Select(t => t.gameObject.activeSelf));
        Assert.All(f.Book.TopBookmarks.Concat(f.Book.RightBookmarks), t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void A_pressed_tab_slides_out_and_pressing_another_slides_it_back()
    {
        using var f = OpenOnChapterOne(2);
        // Lets any movement from the opening finish, so that the positions read later come from
        // the presses.
        f.Seconds(1f);
        var left = f.Book.LeftBookmarks;
        left[0].OnPressed();
        f.Seconds(1f);
        // A second press on a tab that is already out must not move it further: its place stays
        // start + offset, not start + 2 x offset.
        left[0].OnPressed();
        f.Seconds(1f);
        Assert.Equal(left[0].InitialLocalPosition.X + left[0]._Offset, left[0]._GroupBookmark!.transform.localPosition.X, 2);
        // Only one left tab may be out: this press sends tab 0 back to its starting place while
        // tab 1 moves out by its own offset.
        left[1].OnPressed();
        f.Seconds(1f);
        Assert.Equal(left[0].InitialLocalPosition.X, left[0]._GroupBookmark!.transform.localPosition.X, 2);
        Assert.Equal(left[1].InitialLocalPosition.X + left[1]._Offset, left[1]._GroupBookmark!.transform.localPosition.X, 2);
    }

    /// <summary>
    /// The index is the level divided by five, rounded down and held to the last picture: 12 gives
    /// 2, 3 gives 0, and 40 would give 8 but stops at 3, the last of four.
    /// </summary>
    [Theory]
    [InlineData(12, 4, 2)]
    [InlineData(40, 4, 3)]
    [InlineData(3, 4, 0)]
    public void The_castle_upgrade_picture_changes_every_five_levels(int level, int pictures, int expected)
    {
        // The sprites are alike in content, so the check compares references to tell which one was
        // picked.
        var sprites = Enumerable.Range(0, pictures).Select(_ => new Sprite("s", new Texture("t", 1, 1, new byte[4]), new PixelRect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), 100)).ToList();
        var ui = new UIConfig();
        ui.CastlesSprites.Add(new CastleSprites { Location = Location.Lesname, CastleUpgradeSprites = sprites.Cast<Sprite?>().ToList() });
        Assert.Same(sprites[expected], ui.GetCastleSpritesUpgrade(Location.Lesname, level));
        // A location with no entry in the list gives null rather than another castle's picture.
        Assert.Null(ui.GetCastleSpritesUpgrade(Location.Tours, level));
    }
}

/// <summary>
/// Covers the castle page, its price, button and upgrade, and the taps on the hub that open the
/// castle's and the hero's pages.
/// </summary>
public class CastleSheetTests
{
    /// <summary>
    /// Level and gold go into the data before the hub starts, so the castle and the page are built
    /// from them. The two frames let the page fill in before it is read.
    /// </summary>
    private static HubFixture OpenCastleSheet(int level, int gold)
    {
        var f = new HubFixture(d => { d.CastleData!.Level = level; d.Gold = gold; });
        f.Buttons.OpenSheetGroup(ESheet.Castle);
        f.Step(2);
        return f;
    }

    /// <summary>
    /// The price is level x factor 1 + level² x factor 2. At level 2 it comes to 1400, so 1399 gold
    /// keeps the button off and 1400 turns it on. At level 0 both terms vanish and an empty purse
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(2, 1399, false)]
    [InlineData(2, 1400, true)]
    [InlineData(0, 0, true)]
    public void The_upgrade_button_is_on_exactly_when_the_gold_pays_the_next_level(int level, int gold, bool on)
    {
        using var f = OpenCastleSheet(level, gold);
        var sheet = (CastleSheet)f.Book.GetMainUISheet(ESheet.Castle)!;
        var cost = f.Hub.Castle!.CostToUpgrade();
        Assert.Equal(level * f.Data.GameConfig.CastleUpgradeCostByLevelFactor1 + f.Data.GameConfig.CastleUpgradeCostByLevelFactor2 * level * level, cost);
        Assert.Equal(cost.ToString(), sheet._Cost!.text);
        Assert.Equal(on, sheet._UpgradeButton!.interactable);
        Assert.True(sheet._DescriptionSection!.activeSelf);
        Assert.True(f.Book.LeftBookmarks[0].gameObject.activeSelf);
    }

    [Fact]
    public void An_upgrade_pays_raises_the_level_and_refreshes_the_page_at_once()
    {
        using var f = OpenCastleSheet(2, 5000);
        var sheet = (CastleSheet)f.Book.GetMainUISheet(ESheet.Castle)!;
        // Price and health are read before the upgrade, because both follow the level and would
        // otherwise be those of level 3.
        var cost = f.Hub.Castle!.CostToUpgrade();
        var health = f.Hub.Castle.MaxHealthPoint;
        // No frame runs between this call and the checks, so the labels must be refreshed within
        // the call itself. From 5000 gold, the 1400 of level 2 leaves 3600.
        sheet.IncrementLevel();
        Assert.Equal(5000 - cost, f.Data.Gold);
        Assert.Equal(3, f.Data.CastleData!.Level);
        Assert.Equal("3", sheet._Level!.text);
        Assert.Equal(f.Hub.Castle.CostToUpgrade().ToString(), sheet._Cost!.text);
        Assert.True(f.Hub.Castle.MaxHealthPoint > health);
        // The button must be judged again by the gold that is left and the price of the new level,
        // not by the price just paid.
        Assert.Equal(f.Data.Gold >= f.Hub.Castle.CostToUpgrade(), sheet._UpgradeButton!.interactable);
        Assert.Equal(1, f.Analytics.Count("castle_upgraded"));
    }

    [Fact]
    public void Taps_on_the_castle_and_the_hero_open_their_sheets_only_when_nothing_stands_in_front_of_the_hub()
    {
        using var f = new HubFixture();
        var camera = Camera.main!;
        var foot = f.Hub.Castle!.transform.position;
        // The castle is a world object, so a point on it, offset from its position, is turned into
        // screen coordinates for the pointer.
        var screen = camera.WorldToScreenPoint(new System.Numerics.Vector3(foot.X - 1.2f, foot.Y - 2f, 0));
        var tap = new System.Numerics.Vector2(screen.X, screen.Y);
        // The same tap is sent twice, first with the hub blocked and then with it free. This shows
        // that the flag, not a missed target, is what kept the book shut.
        f.Hub.InteractableManager!.IsInteractable = false;
        f.Runtime.Input.Queue(new InputEvent.PointerDown(tap));
        f.Runtime.Input.Queue(new InputEvent.PointerUp(tap));
        f.Step(2);
        Assert.False(f.Book.IsOpen);
        f.Hub.InteractableManager.IsInteractable = true;
        f.Runtime.Input.Queue(new InputEvent.PointerDown(tap));
        f.Runtime.Input.Queue(new InputEvent.PointerUp(tap));
        f.Step(2);
        Assert.True(f.Book.IsOpen);
        Assert.True(f.Book.GetMainUISheet(ESheet.Castle)!._DescriptionSection!.activeSelf);

        // The hero on the wall opens its own sheet.
        f.Buttons.QuitFrontCanvas();
        var feet = f.Hub.MainHero!.transform.position;
        // Aims 0.8 units above the feet, so that the tap lands on the hero's body.
        var onHero = camera.WorldToScreenPoint(new System.Numerics.Vector3(feet.X, feet.Y + 0.8f, 0));
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new System.Numerics.Vector2(onHero.X, onHero.Y)));
        f.Runtime.Input.Queue(new InputEvent.PointerUp(new System.Numerics.Vector2(onHero.X, onHero.Y)));
        f.Step(2);
        Assert.True(f.Book.GetMainUISheet(ESheet.Heroes)!._DescriptionSection!.activeSelf);
        // The castle's page was open a moment ago, so its section must be off now that the hero's
        // page is shown.
        Assert.False(f.Book.GetMainUISheet(ESheet.Castle)!._DescriptionSection!.activeSelf);
    }
}
