/*
 * Checks the bestiary sheet of the hub's book: its rows, the animated copy of a selected enemy,
 * the summary page and the portraits. Hub replaces the campaign's waves with two small quests and
 * sets the kill counts, so a test knows which kinds a location holds and which are unlocked. Open
 * displays the sheet and steps a frame, after which Row and Copies read its state. Selecting an
 * unlocked row moves the single live copy to it, while changing the location rebuilds the rows and
 * brings the summary back.
 */
using Rampart.Game.Tests.Battle;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

public class BestiaryTests
{
    /// <summary>Lesname meets a Grokko wave led by a Weeboum boss; Tours meets Flywers. Grokko and Flywer have been killed.</summary>
    private static HubFixture Hub(Action<DataManager>? more = null) => new(data =>
    {
        // Without their waves the existing quests add no kinds, so the quests added below alone
        // decide what a location holds.
        foreach (var quest in data.Quests) quest.WavePool = null;
        AddQuest(data, "1-1-00_E", new[] { EEnemy.Grokko }, new[] { EEnemy.Weeboum });
        AddQuest(data, "2-1-00_E", new[] { EEnemy.Flywer }, Array.Empty<EEnemy>());
        // Must follow the added quests, because the kinds of each location are worked out from
        // their wave pools.
        data.GetAllEnemiesLocation();
        Kill(data, EEnemy.Grokko, 12);
        Kill(data, EEnemy.Flywer, 3);
        data.CurrentLocation = Location.Lesname;
        // Runs last, so a test can override the location or the kill counts set above.
        more?.Invoke(data);
    });

    /// <summary>
    /// The leading number of the asset name places the quest: "1-1-00_E" belongs to Lesname and
    /// "2-1-00_E" to Tours. One enemy per wave is enough, since the sheet lists kinds and not
    /// numbers.
    /// </summary>
    private static void AddQuest(DataManager data, string asset, EEnemy[] waves, EEnemy[] boss)
    {
        var pool = new WavePool();
        foreach (var e in waves) pool.Waves.Add(new Wave { Enemy = e, NumberEnemy = 1 });
        foreach (var e in boss) pool.Boss.Add(new Wave { Enemy = e, NumberEnemy = 1 });
        data.Quests.Add(new Quest { AssetName = asset, ID = "bestiary-" + asset, WavePool = pool });
    }

    /// <summary>
    /// Sets the total and does not add to it. First throws if the profile has no record of the
    /// kind.
    /// </summary>
    private static void Kill(DataManager data, EEnemy kind, int count) => data.EnemiesData.First(e => e.EEnemy == kind).TotalNumberKilled = count;

    private static BestiarySheet Open(HubFixture hub)
    {
        hub.Book.DisplayMenuSheet(ESheet.Bestiary);
        hub.Step();
        return (BestiarySheet)hub.Book.GetMainUISheet(ESheet.Bestiary)!;
    }

    /// <summary>
    /// Single throws when a kind has no row or more than one, so each lookup also checks that its
    /// row is unique.
    /// </summary>
    private static EnemyRow Row(BestiarySheet sheet, EEnemy kind) => sheet.EnemyRows.Single(r => r.EnemyData!.EEnemy == kind);

    /// <summary>
    /// Callers step a frame before counting, so that a removal has had time to take effect.
    /// </summary>
    private static int Copies(BestiarySheet sheet) => sheet._EnemyAnimationParent!.childCount;

    /// <summary>
    /// Weeboum comes before Grokko although the quest holds Grokko in its waves and Weeboum as
    /// boss, so the order is not that of the quest.
    /// </summary>
    [Theory]
    [InlineData(Location.Lesname, new[] { EEnemy.Weeboum, EEnemy.Grokko }, new[] { true, false })]
    [InlineData(Location.Tours, new[] { EEnemy.Flywer }, new[] { false })]
    public void Rows_list_the_kinds_met_in_the_location_in_profile_order_locked_until_killed(Location location, EEnemy[] kinds, bool[] locked)
    {
        using var hub = Hub(d => d.CurrentLocation = location);
        var sheet = Open(hub);
        Assert.Equal(kinds, sheet.EnemyRows.Select(r => r.EnemyData!.EEnemy));
        Assert.Equal(locked, sheet.EnemyRows.Select(r => r.IsLocked));
        // Compares the objects on the page with the sheet's own list, which would reveal rows left
        // over or missing.
        Assert.Equal(sheet.EnemyRows.Count, hub.Book.RowsSelection!.childCount);
        Assert.Equal(location.ToString(), sheet._LocationName!.text);
    }

    [Fact]
    public void Selecting_a_killed_kind_shows_its_name_kills_and_one_live_copy_that_neither_fights_nor_collides()
    {
        using var hub = Hub();
        var sheet = Open(hub);
        var audio = (RecordingAudio)hub.Runtime.GetService<IGameAudio>();
        audio.Effects.Clear();
        var grokko = Row(sheet, EEnemy.Grokko);
        grokko.SelectEnemy();
        // The second press on the same row must play its click again, hence two sounds below, but
        // must not add a second copy.
        grokko.SelectEnemy();
        hub.Step();
        Assert.Equal("Grokko", sheet._EnemyName!.text);
        Assert.Equal("12", sheet._NumberKilled!.text);
        Assert.True(sheet._DescriptionSection!.activeSelf);
        Assert.Equal(2, audio.Effects.Count(e => e == EAudio.ClickOnButton));
        Assert.Equal(1, Copies(sheet));
        var copy = grokko.enemyInstantiation!.transform.GetChild(0).gameObject;
        Assert.Null(copy.GetComponent<Enemy>());
        Assert.Null(copy.GetComponent<BoxCollider2D>());
        var skeleton = copy.GetComponent<SkeletonAnimation>()!;
        Assert.Equal(7, skeleton.sortingOrder);
        // The skeleton's own renderer is off, and the UISkeleton on the row's instance refers to
        // the very same skeleton, so the figure is shown through the UI and not twice.
        Assert.False(skeleton.rendererEnabled);
        Assert.Same(skeleton, grokko.enemyInstantiation!.GetComponent<UISkeleton>()!.Skeleton);
    }

    [Fact]
    public void A_kind_never_killed_stays_locked_plays_nothing_and_shows_nothing()
    {
        using var hub = Hub();
        var sheet = Open(hub);
        var audio = (RecordingAudio)hub.Runtime.GetService<IGameAudio>();
        audio.Effects.Clear();
        Row(sheet, EEnemy.Weeboum).SelectEnemy();
        hub.Step();
        Assert.Empty(audio.Effects);
        Assert.False(sheet._DescriptionSection!.activeSelf);
        Assert.Null(sheet.SelectedEnemy);
        Assert.Equal(0, Copies(sheet));
    }

    [Fact]
    public void Only_the_selected_row_keeps_a_copy_and_rebuilding_the_rows_or_closing_the_book_removes_it()
    {
        // One kill unlocks Weeboum; otherwise its row would refuse the selection and Grokko would
        // keep the copy.
        using var hub = Hub(d => Kill(d, EEnemy.Weeboum, 1));
        var sheet = Open(hub);
        Row(sheet, EEnemy.Grokko).SelectEnemy();
        Row(sheet, EEnemy.Weeboum).SelectEnemy();
        hub.Step();
        Assert.Equal(1, Copies(sheet));
        Assert.NotNull(Row(sheet, EEnemy.Weeboum).enemyInstantiation);
        Assert.Null(Row(sheet, EEnemy.Grokko).enemyInstantiation);

        sheet.SelectLocationButton(Location.Tours);
        hub.Step();
        Assert.Equal(0, Copies(sheet));

        // The row is looked up again because the change of location has replaced the earlier ones.
        Row(sheet, EEnemy.Flywer).SelectEnemy();
        hub.Step();
        hub.Buttons.QuitFrontCanvas();
        hub.Step(2);
        Assert.Equal(0, Copies(sheet));
    }

    [Fact]
    public void The_location_tabs_rebuild_the_rows_but_the_location_label_keeps_the_opening_name()
    {
        using var hub = Hub();
        var sheet = Open(hub);
        // The second bookmark is the Tours tab. Pressing its button also tests the wiring, which a
        // direct call to SelectLocationButton would leave out.
        var toursTab = hub.Book.TopBookmarks[1];
        Assert.True(toursTab.gameObject.activeSelf);
        toursTab.GetComponent<Button>()!.onClick.Invoke();
        hub.Step();
        Assert.Equal(Location.Tours, sheet.CurrentLocation);
        Assert.Equal(new[] { EEnemy.Flywer }, sheet.EnemyRows.Select(r => r.EnemyData!.EEnemy));
        Assert.Equal(1, hub.Book.RowsSelection!.childCount);
        Assert.Equal("Lesname", sheet._LocationName!.text);
    }

    [Fact]
    public void A_kind_without_a_template_is_reported_and_drawn_with_the_first_template()
    {
        using var hub = Hub();
        var sheet = (BestiarySheet)hub.Book.GetMainUISheet(ESheet.Bestiary)!;
        // Removed before the sheet is opened, because the missing template is reported while
        // opening, before any row is selected.
        sheet._EnemiesPrefab.RemoveAll(p => p.EEnemy == EEnemy.Grokko);
        // Read after the removal, so it is the template that is really first when the rows look
        // for a substitute.
        var first = sheet._EnemiesPrefab[0].Prefab!;
        Open(hub);
        Assert.Contains(hub.Runtime.Logger.Recent(), e => e.Message == "Couldn't find the enemy prefab with this EEenemy : Grokko");
        Row(sheet, EEnemy.Grokko).SelectEnemy();
        hub.Step();
        Assert.Equal(first.name, Row(sheet, EEnemy.Grokko).enemyInstantiation!.transform.GetChild(0).gameObject.name);
    }

    [Fact]
    public void Before_a_kind_is_chosen_the_left_page_sums_up_the_location_with_its_portraits()
    {
        using var hub = Hub();
        var sheet = Open(hub);
        // The numbers are kinds killed, kinds present and total kills. Lesname has Grokko with 12
        // kills and Weeboum with none, which gives (1, 2, 12); Tours has Flywer alone with 3,
        // which gives (1, 1, 3).
        Assert.Equal((1, 2, 12), sheet.Summary());
        Assert.True(sheet._ImageSection!.activeInHierarchy);
        Assert.Contains("12", sheet._SummaryKills!.text);
        // The locked Weeboum has a portrait as well, so the count follows the kinds present and
        // not those killed.
        Assert.Equal(2, sheet._SummaryPortraits.Count(p => p.gameObject.activeInHierarchy));
        Row(sheet, EEnemy.Grokko).SelectEnemy();
        Assert.False(sheet._ImageSection.activeSelf);
        sheet.SelectLocationButton(Location.Tours);
        Assert.True(sheet._ImageSection.activeSelf);
        Assert.Equal((1, 1, 3), sheet.Summary());
        Assert.Equal(1, sheet._SummaryPortraits.Count(p => p.gameObject.activeInHierarchy));
    }

    // The campaign's largest location has 17 kinds: the summary showed the first 12 only.
    [Fact]
    public void The_summary_shows_a_portrait_for_every_kind_of_the_campaigns_largest_location()
    {
        var catalogue = ContentCatalogue.Load(Tests.Content.CampaignContentTests.ContentRoot);
        var most = Enum.GetValues<Location>().Max(l => Enum.GetValues<EEnemy>().Count(e => catalogue.EnemyPresentInLocation(e, l)));
        // Guards the test itself: with 12 kinds or fewer it would pass even if the summary stopped
        // at 12.
        Assert.True(most > 12, "the campaign's largest location holds " + most + " kinds");
        // Takes the first kinds of the enum, not those of the real location, since their number is
        // what matters here.
        var kinds = Enum.GetValues<EEnemy>().Take(most).ToArray();
        using var hub = new HubFixture(data =>
        {
            foreach (var quest in data.Quests) quest.WavePool = null;
            AddQuest(data, "1-1-00_E", kinds, Array.Empty<EEnemy>());
            data.GetAllEnemiesLocation();
            data.CurrentLocation = Location.Lesname;
        });
        var sheet = Open(hub);
        Assert.Equal(most, sheet.EnemyRows.Count);
        // Looks at the parent of each portrait, so a place on the page counts even when the
        // portrait object itself is switched off.
        Assert.Equal(most, sheet._SummaryPortraits.Count(p => p.transform.parent!.gameObject.activeInHierarchy));
    }

    [Fact]
    public void Each_row_shows_its_kinds_portrait_and_a_silhouette_while_it_is_locked()
    {
        // Repeats the Lesname quest of the helper because this fixture also needs the real
        // pictures, which the helper does not pass on.
        using var hub = new HubFixture(data =>
        {
            foreach (var quest in data.Quests) quest.WavePool = null;
            AddQuest(data, "1-1-00_E", new[] { EEnemy.Grokko }, new[] { EEnemy.Weeboum });
            data.GetAllEnemiesLocation();
            Kill(data, EEnemy.Grokko, 12);
            data.CurrentLocation = Location.Lesname;
        }, pictures: Rampart.Game.Tests.Content.CampaignContentTests.ContentRoot);
        var sheet = Open(hub);
        Assert.EndsWith("Enemies/Grokko", Row(sheet, EEnemy.Grokko)._Portrait!.sprite!.name);
        Assert.EndsWith("Enemies/Weeboum_Locked", Row(sheet, EEnemy.Weeboum)._Portrait!.sprite!.name);
        // A locked kind is drawn as a silhouette, so its image must be switched on and not merely
        // have a sprite.
        Assert.True(Row(sheet, EEnemy.Weeboum)._Portrait!.enabled);
    }
}
