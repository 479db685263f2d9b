/*
 * Checks the achievement rows of the missions sheet: which goal each row asks for, when it can be
 * claimed and what a claim pays. Most tests seed the player data through the Hub helper, open the
 * sheet and look a row up by its reward name. The stage of a goal comes from two pieces of that
 * data, the authored step in MissionConfig and the number of claims in RewardsClaimed, so a test
 * reaches a later stage by writing the claim count instead of claiming repeatedly. After a change
 * to the data the sheet is opened again, and the rows are read from that new opening. One test
 * arrives in the hub from a lost battle instead.
 */
using Rampart.Game.Tests.Battle;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

public class AchievementTests
{
    /// <summary>
    /// Each achievement gets a different reward, 21 to 26, so the amount paid tells which one paid
    /// it. The first number of a goal is its step, the second the diamonds.
    /// </summary>
    private static HubFixture Hub(Action<DataManager>? more = null) => new(data =>
    {
        var m = data.MissionConfig;
        m.PlayerLevelThreshold = new MissionGoalRewards(1, 21);
        m.StarsCollectedThreshold = new MissionGoalRewards(3, 22);
        m.HeroLevelsThreshold = new MissionGoalRewards(5, 23);
        m.ClearingAChapterRewards = 24;
        m.EnemiesExtermination = new()
        {
            new EnemyExtermination { EEnemy = EEnemy.Grokko, MissionGoalRewards = new MissionGoalRewards(10, 25) },
            new EnemyExtermination { EEnemy = EEnemy.Weeboum, IsABoss = true, MissionGoalRewards = new MissionGoalRewards(4, 26) },
        };
        // Runs after the defaults, so a test can replace a goal set above, as the player level
        // test does with its step.
        more?.Invoke(data);
    });

    private static MissionsSheet Open(HubFixture hub)
    {
        hub.Book.DisplayMenuSheet(ESheet.Missions);
        hub.Step();
        return (MissionsSheet)hub.Book.GetMainUISheet(ESheet.Missions)!;
    }

    /// <summary>
    /// Single throws when no row or several rows carry the key, so this suits only data that yields
    /// exactly one such row.
    /// </summary>
    private static MissionRow Row(MissionsSheet sheet, string key) => sheet.AchievementRows.Single(r => r.RewardName == key);

    /// <summary>
    /// Runs the click listeners directly, without any pointer input.
    /// </summary>
    private static void Claim(MissionRow row) => row.Button!.onClick.Invoke();

    private static void Kill(DataManager data, EEnemy kind, int count) => data.EnemiesData.First(e => e.EEnemy == kind).TotalNumberKilled = count;

    /// <summary>
    /// Sets the number of claims already made for a kind, adding its entry when the list has none
    /// yet; the count is overwritten, not increased.
    /// </summary>
    private static void ClaimedExtermination(DataManager data, EEnemy kind, int count)
    {
        var list = data.RewardsClaimed!.EnemyExtermination;
        var entry = list.FirstOrDefault(e => e.EEnemy == kind);
        if (entry == null) list.Add(entry = new EnemyExterminationRewardsClaimed(kind));
        entry.RewardsClaimed = count;
    }

    /// <summary>
    /// The kill count is a running total that a claim doesn't reset. With one claim Grokko asks for
    /// (1 + 1) x 10 = 20 kills; with two claims the boss asks for 2 x 4 = 8.
    /// </summary>
    [Theory]
    // Ordinary kind: goals 10, 20, 30...; boss: 1 first, then 4, 8...
    [InlineData(EEnemy.Grokko, 0, 9, "10", false)]
    [InlineData(EEnemy.Grokko, 1, 20, "20", true)]
    [InlineData(EEnemy.Weeboum, 0, 1, "1", true)]
    [InlineData(EEnemy.Weeboum, 1, 3, "4", false)]
    [InlineData(EEnemy.Weeboum, 2, 8, "8", true)]
    public void Each_enemy_kind_asks_for_a_rising_kill_count(EEnemy kind, int claims, int killed, string goal, bool claimable)
    {
        using var hub = Hub(d => { Kill(d, kind, killed); ClaimedExtermination(d, kind, claims); });
        var row = Row(Open(hub), "EnemiesExtermination");
        Assert.Equal(goal, row.RewardParameter2);
        Assert.Equal(kind.ToString(), row.RewardParameter1);
        Assert.Equal(claimable, row.IsClaimable);
    }

    /// <summary>
    /// Both reasons for having no row are covered at once: Flywer has kills but no goal in the
    /// configuration, while Grokko and Weeboum have goals but no kills.
    /// </summary>
    [Fact]
    public void Kinds_never_killed_or_without_a_goal_get_no_row()
    {
        using var hub = Hub(d => { Kill(d, EEnemy.Flywer, 50); });
        Assert.DoesNotContain(Open(hub).AchievementRows, r => r.RewardName == "EnemiesExtermination");
    }

    [Fact]
    public void A_claim_pays_once_is_saved_and_the_rebuilt_row_asks_for_the_next_goal()
    {
        // A single kill is enough here, because the first goal of a boss is 1.
        using var hub = Hub(d => Kill(d, EEnemy.Weeboum, 1));
        var sheet = Open(hub);
        var row = Row(sheet, "EnemiesExtermination");
        var before = hub.Data.Diamond;

        Claim(row);
        // The second click on the same row must add nothing: the balance checked below rises by
        // 26, not 52.
        Claim(row);

        Assert.Equal(before + 26, hub.Data.Diamond);
        // The latest save must already hold the new balance, so the payment has to come before the
        // save.
        Assert.Contains("\"Diamond\":" + (before + 26), hub.Saves[^1]);
        Assert.Equal(1, hub.Data.RewardsClaimed!.EnemyExtermination.Single(e => e.EEnemy == EEnemy.Weeboum).RewardsClaimed);
        Assert.Equal("Weeboum", hub.Analytics.Text("reward_claimed", "enemy"));
        Assert.Equal("1", hub.Analytics.Text("reward_claimed", "quantity"));
        Assert.True(row.IsClaimed);

        var next = Row(Open(hub), "EnemiesExtermination");
        Assert.Equal("4", next.RewardParameter2);
        Assert.False(next.IsClaimable);
    }

    /// <summary>
    /// The goal is 1 + step x (claims + 1). With step 3 and two claims that is 1 + 3 x 3 = 10, so
    /// level 9 falls one short.
    /// </summary>
    [Theory]
    // The authored step is the number of levels between two rewards, counted from level 1.
    [InlineData(1, 0, 1, "2", false)]
    [InlineData(1, 0, 2, "2", true)]
    [InlineData(1, 3, 4, "5", false)]
    [InlineData(3, 0, 2, "4", false)]
    [InlineData(3, 0, 4, "4", true)]
    [InlineData(3, 2, 9, "10", false)]
    [InlineData(5, 1, 11, "11", true)]
    public void The_player_level_goal_rises_by_the_authored_step_per_claim(int step, int claims, int level, string goal, bool claimable)
    {
        using var hub = Hub(d =>
        {
            d.MissionConfig.PlayerLevelThreshold = new MissionGoalRewards(step, 21);
            d.RewardsClaimed!.PlayerLevel = claims;
            // Levels are added, not set, hence the difference from the current level.
            d.AddPlayerLevel(level - d.PlayerLevel);
            // The language is fixed because the mission text is compared word for word below.
            d.Language = Language.ENGLISH;
        });
        var row = Row(Open(hub), "PlayerLevel");
        Assert.Equal(goal, row.RewardParameter1);
        Assert.Equal("Reach player level " + goal, row._MissionText!.text);
        Assert.Equal(goal, row.Bar!._BarMaxNumber!.text);
        Assert.Equal(claimable, row.IsClaimable);
    }

    // The chapters are those the quests hold (here Easy: 1-1, 1-2, 2-1; Medium and Hard: 1-1 only),
    // walked volume after volume for every difficulty; past the last one there is no row.
    [Theory]
    [InlineData(DifficultyQuest.Easy, 0, "1", "1")]
    [InlineData(DifficultyQuest.Easy, 1, "2", "1")]
    [InlineData(DifficultyQuest.Easy, 2, "1", "2")]
    [InlineData(DifficultyQuest.Easy, 3, null, null)]
    [InlineData(DifficultyQuest.Medium, 0, "1", "1")]
    [InlineData(DifficultyQuest.Medium, 1, null, null)]
    [InlineData(DifficultyQuest.Hard, 0, "1", "1")]
    public void Each_claim_of_a_chapter_asks_for_the_next_chapter_the_quests_hold(DifficultyQuest difficulty, int claims, string? chapter, string? volume)
    {
        using var hub = Hub(d =>
        {
            // With all quests available and two volumes allowed, only the chapters the quests hold
            // limit the walk. Two Easy claims pass 1-1 and 1-2, leaving chapter 1 of volume 2; a
            // third uses up the list.
            foreach (var record in d.QuestsData) record.Available = true;
            d.GameConfig.MaxVolume = 2;
            var claimed = d.RewardsClaimed!.ChapterClearedByDifficulty;
            var entry = claimed.FirstOrDefault(e => e.DifficultyQuest == difficulty);
            if (entry == null) claimed.Add(entry = new ClearChapterRewardsClaimed(difficulty));
            entry.ChapterCleared = claims;
        });
        var sheet = Open(hub);
        var rows = sheet.AchievementRows.Where(r => r.RewardName == "ChapterCleared").ToList();
        // Rows of several difficulties share one reward name, so the difficulty written in
        // brackets picks the right one. A missing row stays null and matches the null
        // expectations.
        var row = rows.FirstOrDefault(r => r._MissionText!.text.Contains("(" + sheet.DifficultyName(difficulty) + ")"));
        Assert.Equal(chapter, row?.RewardParameter1);
        Assert.Equal(volume, row?.RewardParameter2);
    }

    /// <summary>
    /// Unlike the player level, this goal counts from zero: one claim gives (1 + 1) x 5 = 10.
    /// </summary>
    [Theory]
    // Goals 5, 10, 15... per hero.
    [InlineData(0, 4, "5", false)]
    [InlineData(1, 10, "10", true)]
    public void A_hero_level_goal_rises_by_its_step_per_claim(int claims, int value, string goal, bool claimable)
    {
        using var hub = Hub(d =>
        {
            d.HeroesData.Single(h => h.EHero == EHero.Sylphe).Level = value;
            var entry = d.RewardsClaimed!.HeroLevels.FirstOrDefault(h => h.EHero == EHero.Sylphe);
            if (entry == null) d.RewardsClaimed.HeroLevels.Add(entry = new HeroLevelsRewardsClaimed(EHero.Sylphe));
            entry.RewardsClaimed = claims;
        });
        var hero = Row(Open(hub), "ReachHeroLevel");
        Assert.Equal(goal, hero.RewardParameter2);
        Assert.Equal(claimable, hero.IsClaimable);
    }

    // The hero keeps the level won in a lost battle: the row reads the roster's hero.
    [Fact]
    public void A_hero_level_gained_in_a_lost_battle_can_be_claimed_back_in_the_hub()
    {
        using var f = new BattleFixture(d =>
        {
            // Veteran returns a setup action, which is called here at once; the goal and the hero
            // level are then set on top of it, one level short of the goal of 5.
            BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 3, 0, 1)], Boss = null! })(d);
            d.MissionConfig.HeroLevelsThreshold = new MissionGoalRewards(5, 23);
            d.HeroesData.Single(h => h.EHero == EHero.Sylphe).Level = 4;
        });
        f.Runtime.Scenes.Register(CastleScene.Name, scene => CastleScene.Build(scene));
        Assert.True(f.StepUntil(() => f.Battle.Enemies.Count >= 1, 5));
        // One point short of the next level, so the kills that follow lift the hero from 4 to 5
        // before the castle falls.
        f.Hero.Experience = f.Hero.ExperienceToLevelUp - 1;
        f.KillAll();
        Assert.Equal(5, f.Hero.Level);
        f.Castle.IsHit(f.Castle.MaxHealthPoint * 2, "Blob");
        Assert.True(f.Battle.IsLost);
        f.Seconds(3);
        // Press and release are queued on either side of a step, so they reach the game in
        // different frames; the click leads back to the castle scene.
        f.Runtime.Input.Queue(new InputEvent.PointerDown(new System.Numerics.Vector2(960, 540)));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerUp(new System.Numerics.Vector2(960, 540)));
        Assert.True(f.StepUntil(() => CastleSceneManager.Current != null, 5));
        // The loss saved the level the hero reached.
        Assert.Single(f.Saves);
        Assert.Equal(5, f.Data.HeroesData.Single(h => h.EHero == EHero.Sylphe).Level);

        // This hub was loaded by the battle's own runtime, so the sheet is opened through the
        // current scene manager, not the Open helper.
        var hub = CastleSceneManager.Current!;
        hub.MainUIManager!.DisplayMenuSheet(ESheet.Missions);
        f.Step();
        var row = Row((MissionsSheet)hub.MainUIManager.GetMainUISheet(ESheet.Missions)!, "ReachHeroLevel");
        Assert.Equal("5", row.Bar!._BarCurrentNumber!.text);
        Assert.True(row.IsClaimable);
    }

    [Fact]
    public void The_chapter_row_opens_once_the_last_page_is_won()
    {
        using var hub = Hub();
        var sheet = Open(hub);
        Assert.False(Row(sheet, "ChapterCleared").IsClaimable);

        var data = hub.Data;
        // The last page is looked up from the quests. One star on it opens the claim, with the
        // other pages left untouched.
        var lastPage = data.GetNumberPageForAChapter(1, 1, DifficultyQuest.Easy);
        data.GetQuestDataWithVolumeChapterPageAndDifficulty(1, 1, lastPage, DifficultyQuest.Easy)!.NumberStarReached = 1;
        var row = Row(Open(hub), "ChapterCleared");
        Assert.True(row.IsClaimable);
        Claim(row);
        Assert.Equal(1, data.RewardsClaimed!.ChapterClearedByDifficulty.Single(e => e.DifficultyQuest == DifficultyQuest.Easy).ChapterCleared);
        Assert.Equal("1", hub.Analytics.Text("reward_claimed", "chapter"));
    }

    [Fact]
    public void Claimable_rows_come_first_in_reverse_making_order()
    {
        // Player level (made first) and Grokko (made last) can both be claimed.
        using var hub = Hub(d => { d.AddPlayerLevel(2); Kill(d, EEnemy.Grokko, 10); });
        var rows = Open(hub).AchievementRows;
        Assert.Equal(new[] { "EnemiesExtermination", "PlayerLevel" }, rows.Take(2).Select(r => r.RewardName));
        // Together with the check above, this proves that the two seeded achievements are the only
        // claimable ones.
        Assert.All(rows.Skip(2), r => Assert.False(r.IsClaimable));
        // The container holds exactly one child per row, so nothing is left over from an earlier
        // build.
        Assert.Equal(rows.Count, hub.Book.RowsSelection!.childCount);
    }

    [Fact]
    public void With_another_sheet_open_the_hub_count_makes_no_rows()
    {
        using var hub = Hub(d => { d.AddPlayerLevel(2); Kill(d, EEnemy.Grokko, 10); });
        hub.Book.DisplayMenuSheet(ESheet.Bestiary);
        hub.Step();
        var rowsBefore = hub.Book.RowsSelection!.childCount;
        var sheet = (MissionsSheet)hub.Book.GetMainUISheet(ESheet.Missions)!;
        // The call still returns the two claimable achievements, while the child count below shows
        // that the open bestiary gains no rows from it.
        Assert.Equal(2, sheet.InstantiateMissions());
        Assert.Equal(rowsBefore, hub.Book.RowsSelection.childCount);
    }
}
