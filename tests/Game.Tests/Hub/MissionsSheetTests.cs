/*
 * Covers the missions sheet from the day's counters to the paid reward: which rows can be claimed,
 * what a claim pays, saves and logs, and how the rows read and look. Most tests build their hub
 * through Hub, which sets small goals before the scene loads, and reach the sheet through Open.
 * Progress is made by writing the daily counters in the data; claims go through the sheet's
 * methods or the rows' buttons. The last tests check text filling and the contrast of the claim
 * label, for which a small calculation is kept here.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

public class MissionsSheetTests
{
    /// <summary>Small goals so a test reaches them with a few counts; every reward differs, so the paid one is known.</summary>
    private static HubFixture Hub(Action<DataManager>? more = null) => new(data =>
    {
        // The goals are set before the test's own preparation runs, so that preparation can
        // override them or rely on them.
        var m = data.MissionConfig;
        m.CompleteQuestDaily = new MissionGoalRewards(2, 11);
        m.HeroLevelToGainDaily = new MissionGoalRewards(1, 12);
        m.EnemiesToKillDaily = new MissionGoalRewards(30, 13);
        m.SpellsToUseDaily = new MissionGoalRewards(4, 14);
        m.GoldAmassingRewardsDaily = 15;
        m.ConnectDuringTheDayRewardsDaily = 16;
        m.AchieveAllDailyMissionsRewards = 50;
        m.GoldToAmassByPlayerLevel = 1000;
        more?.Invoke(data);
    });

    /// <summary>
    /// Can be called again on the same hub to show the sheet once more; a test uses that to check
    /// that a claim outlasts a second opening.
    /// </summary>
    private static MissionsSheet Open(HubFixture hub)
    {
        hub.Book.DisplayMenuSheet(ESheet.Missions);
        hub.Step();
        return (MissionsSheet)hub.Book.GetMainUISheet(ESheet.Missions)!;
    }

    /// <summary>
    /// Sets five counters although six missions are counted: the visit of the day needs none. The
    /// gold goal grows with the player's level, so it is multiplied here as well.
    /// </summary>
    private static void ReachAll(DataManager data)
    {
        data.QuestsCompletedDaily = 2;
        data.HeroLevelGainedDaily = 1;
        data.EnemiesKilledDaily = 30;
        data.SpellsUsedDaily = 4;
        data.GoldAmassedDaily = 1000 * data.PlayerLevel;
    }

    [Fact]
    public void The_menu_button_opens_the_missions_sheet_first()
    {
        using var hub = Hub();
        hub.Buttons.OpenMenuGroup();
        hub.Step();
        Assert.Equal(ESheet.Missions, hub.Book.MenuSheetsColor[0].Esheet);
        var sheet = (MissionsSheet)hub.Book.GetMainUISheet(ESheet.Missions)!;
        Assert.True(sheet._LayoutDaily!.gameObject.activeInHierarchy);
        // The expected title comes from a second localization manager reading the same profile, so
        // the test holds whatever language that profile has.
        Assert.Equal(hub.Book.MainTitleLabel!.text, new LocalizationManager(Data.DataFixture.ContentRoot, () => hub.Data).GetTextByLocalizationID(LocalizationID.Missions));
    }

    [Fact]
    public void A_fresh_day_offers_only_the_visit_and_describes_each_goal()
    {
        using var hub = Hub(d => d.Language = Language.ENGLISH);
        var sheet = Open(hub);
        // No counter has moved, yet the visit can be claimed, because being there is its whole
        // goal.
        Assert.Equal(new[] { "ConnectDuringTheDayDaily" }, sheet.DailyRowsShown.Where(r => r.IsClaimable).Select(r => r.RewardName));
        // The claimable row comes first; the others keep their order.
        Assert.Equal(new[] { "ConnectDuringTheDayDaily", "CompleteQuestsDaily", "HeroLevelToGainDaily", "EnemiesToKillDaily", "GoldAmassingDaily", "SpellsToUseDaily", "AchieveAllDailyMissions" },
            sheet.DailyRowsShown.Select(r => r.RewardName));
        Assert.Equal("Complete 2 quests", sheet._CompleteQuestsDaily!._MissionText!.text);
        Assert.Equal("Amass " + (1000 * hub.Data.PlayerLevel) + " gold", sheet._GoldAmassingDaily!._MissionText!.text);
        Assert.Equal("13", sheet._EnemiesToKillDaily!._Rewards!.text);
        Assert.True(sheet._HeroLevelToGainDaily!.gameObject.activeInHierarchy);
        Assert.Equal("12", sheet._HeroLevelToGainDaily._Rewards!.text);
    }

    /// <summary>
    /// Each case gives the row's name, the preparation that reaches its goal, the claim to call,
    /// the flag that must be set and the diamonds due. The rewards all differ, so paying the wrong
    /// mission shows in the total. The kills go to 31 for a goal of 30, so passing a goal counts as
    /// reaching it.
    /// </summary>
    public static TheoryData<string, Action<DataManager>, Action<MissionsSheet>, Func<RewardsClaimed, bool>, int> Claims => new()
    {
        { "CompleteQuestsDaily", d => d.QuestsCompletedDaily = 2, s => s.CompleteQuestsDailyClaim(), r => r.CompleteQuestsDaily, 11 },
        { "HeroLevelToGainDaily", d => d.HeroLevelGainedDaily = 1, s => s.HeroLevelToGainDailyClaim(), r => r.HeroLevelToGainDaily, 12 },
        { "EnemiesToKillDaily", d => d.EnemiesKilledDaily = 31, s => s.EnemiesToKillDailyClaim(), r => r.EnemiesToKillDaily, 13 },
        { "GoldAmassingDaily", d => d.GoldAmassedDaily = 1000 * d.PlayerLevel, s => s.GoldAmassingDailyClaim(), r => r.GoldAmassingDaily, 15 },
        { "SpellsToUseDaily", d => d.SpellsUsedDaily = 4, s => s.SpellToUseDailyClaim(), r => r.SpellsToUseDaily, 14 },
        { "ConnectDuringTheDayDaily", _ => { }, s => s.ConnectDuringTheDayDailyClaim(), r => r.ConnectDuringTheDayDaily, 16 },
        { "AchieveAllDailyMissions", ReachAll, s => s.AchieveAllDailyMissionsClaim(), r => r.AchieveAllDailyMissions, 50 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_reached_goal_pays_its_diamonds_once_and_the_claim_is_saved(string key, Action<DataManager> reach, Action<MissionsSheet> claim, Func<RewardsClaimed, bool> flag, int reward)
    {
        using var hub = Hub(reach);
        var sheet = Open(hub);
        var row = sheet.DailyRowsShown.Single(r => r.RewardName == key);
        Assert.True(row.IsClaimable);
        var before = hub.Data.Diamond;
        // Counted after the sheet is open, so that saves made while the hub was starting do not
        // matter.
        var saves = hub.Saves.Count;

        claim(sheet);
        // The second call must do nothing: the diamonds, the save and the logged event are all
        // checked as happening once.
        claim(sheet);

        Assert.Equal(before + reward, hub.Data.Diamond);
        Assert.True(flag(hub.Data.RewardsClaimed!));
        Assert.Equal(saves + 1, hub.Saves.Count);
        // The saved document already holds the new total, so the diamonds are paid before the save
        // is requested. For the first case that is 11 more than before.
        Assert.Contains("\"Diamond\":" + (before + reward), hub.Saves[^1]);
        Assert.Equal(1, hub.Analytics.Count("reward_claimed"));
        Assert.Equal(key, hub.Analytics.Text("reward_claimed", "reward"));
        Assert.False(row.IsClaimable);
        Assert.False(row.Button!.interactable);

        // Opened again the same day, it still shows the claim and stays shut.
        Open(hub);
        Assert.True(row.IsClaimed);
        Assert.False(row.Button!.interactable);
    }

    /// <summary>
    /// The first case is one short on both counters, 1 of 2 quests and 29 of 30 kills; the second
    /// meets both goals exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 29, false)]
    [InlineData(2, 30, true)]
    public void Progress_follows_the_day_counters(int quests, int kills, bool reached)
    {
        using var hub = Hub(d => { d.QuestsCompletedDaily = quests; d.EnemiesKilledDaily = kills; });
        var sheet = Open(hub);
        Assert.Equal(reached, sheet._CompleteQuestsDaily!.IsClaimable);
        Assert.Equal(reached, sheet._EnemiesToKillDaily!.IsClaimable);
        Assert.Equal(quests + "", sheet._CompleteQuestsDaily.Bar!._BarCurrentNumber!.text);
        Assert.Equal("30", sheet._EnemiesToKillDaily.Bar!._BarMaxNumber!.text);
    }

    [Fact]
    public void A_goal_not_reached_pays_nothing()
    {
        using var hub = Hub(d => d.QuestsCompletedDaily = 1);
        var sheet = Open(hub);
        var before = hub.Data.Diamond;
        // Called directly, past the row's button, so the claim method itself has to refuse when
        // only 1 of 2 quests is done.
        sheet.CompleteQuestsDailyClaim();
        Assert.Equal(before, hub.Data.Diamond);
        Assert.False(hub.Data.RewardsClaimed!.CompleteQuestsDaily);
        Assert.Equal(0, hub.Analytics.Count("reward_claimed"));
    }

    [Theory]
    // The hero-level mission has no row but still counts: all six must be done.
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Completing_all_needs_every_daily_mission_as_the_hub_reminder_does(bool heroLevelGained, bool claimable)
    {
        // Everything is reached first, then the hero level alone is put back to 0, leaving five
        // missions of six.
        using var hub = Hub(d => { ReachAll(d); if (!heroLevelGained) d.HeroLevelGainedDaily = 0; });
        var sheet = Open(hub);
        Assert.Equal(claimable, sheet._AchieveAllDailyMissions!.IsClaimable);
        Assert.Equal(MissionsSheet.AllDailyMissions + "", sheet._AchieveAllDailyMissions.Bar!._BarMaxNumber!.text);
    }

    // Every mission that completing them all counts has its own row: once each is claimed, so is the last.
    [Fact]
    public void Every_daily_mission_counted_can_be_claimed_and_then_completing_them_all()
    {
        using var hub = Hub(ReachAll);
        var sheet = Open(hub);
        var all = sheet._AchieveAllDailyMissions!;
        // The bar counts missions reached, not claimed: it reads 6 before any row has been
        // pressed.
        Assert.Equal("6", all.Bar!._BarCurrentNumber!.text);
        // The matching rows are copied to a list first, since a claim may change the rows shown
        // while the loop is running.
        foreach (var row in sheet.DailyRowsShown.Where(r => r != all).ToList())
        {
            Assert.True(row.gameObject.activeInHierarchy, row.RewardName);
            Assert.True(row.IsClaimable, row.RewardName);
            row.Button!.onClick.Invoke();
        }
        Assert.True(all.IsClaimable);
        all.Button!.onClick.Invoke();
        Assert.All(sheet.DailyRowsShown, r => Assert.True(r.IsClaimed, r.RewardName));
        // Six missions and the one for completing them all.
        Assert.Equal(7, hub.Analytics.Count("reward_claimed"));
    }

    /// <summary>
    /// The three cases are goal not reached, reached, and reached but already claimed. Only the
    /// second may light the reminder and open the row, so the two must agree on the claim as well
    /// as on the counter.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    public void The_hub_reminder_follows_the_hero_level_mission_as_its_row_does(int levels, bool claimed, bool lit)
    {
        using var hub = Hub(d => { d.HeroLevelGainedDaily = levels; d.RewardsClaimed!.HeroLevelToGainDaily = claimed; });
        hub.Hub.UpdateMissionClaimableIcon();
        Assert.Equal(lit, hub.Hub._MissionClaimableIcon!.activeSelf);
        Assert.Equal(lit, Open(hub)._HeroLevelToGainDaily!.IsClaimable);
    }

    // The chapter rows put the difficulty in their sentence: in the player's words, not the code's.
    [Theory]
    [InlineData(Language.FRANCAIS, "Terminer le chapitre 1 en Lesname (Facile)")]
    [InlineData(Language.ENGLISH, "Clear chapter 1 in Lesname (Easy)")]
    public void The_chapter_row_names_the_volume_and_the_difficulty_in_the_players_language(Language language, string expected)
    {
        using var hub = Hub(d => d.Language = language);
        var row = Open(hub).AchievementRows.First(r => r.RewardName == "ChapterCleared");
        Assert.Equal(expected, row._MissionText!.text);
    }

    [Fact]
    public void Row_labels_shrink_to_their_box_and_the_claim_word_never_breaks()
    {
        using var hub = Hub(d => d.Language = Language.FRANCAIS);
        var row = Open(hub)._AchieveAllDailyMissions!;
        // The French sentences are set here to check that the labels may shrink to fit; the claim
        // word also overflows sideways instead of wrapping, so it stays on one line.
        Assert.True(row._MissionText!.resizeTextForBestFit);
        Assert.True(row._ClaimText!.resizeTextForBestFit);
        Assert.Equal(HorizontalWrapMode.Overflow, row._ClaimText.horizontalOverflow);
    }

    /// <summary>
    /// Values are put in one at a time, each at the first ## still in the text. In the last case
    /// the first value is itself ##, so the text is unchanged after it and x then takes that same
    /// place, giving "x and ##".
    /// </summary>
    [Theory]
    [InlineData("Clear chapter ## of volume ## (##)", new[] { "3", "1", "Easy" }, "Clear chapter 3 of volume 1 (Easy)")]
    [InlineData("Come and play today", new string[0], "Come and play today")]
    [InlineData("## and ##", new[] { "##", "x" }, "x and ##")]
    public void Values_replace_the_first_placeholder_still_present(string text, string[] values, string expected) =>
        Assert.Equal(expected, MissionsSheet.FillPlaceholders(text, values));

    [Fact]
    public void A_claim_button_is_green_to_claim_grey_until_reached_and_once_claimed_and_its_ink_reads_on_each()
    {
        // Built directly rather than through Hub, because the button pictures have to come from
        // the campaign's content folder and no goal needs to be small: the visit is claimable on a
        // fresh day and the first unreached row serves as the grey one.
        using var hub = new HubFixture(pictures: Content.CampaignContentTests.ContentRoot);
        var sheet = Open(hub);
        hub.Step();
        var visit = sheet.DailyRowsShown.Single(r => r.IsClaimable);
        var waiting = sheet.DailyRowsShown.First(r => !r.IsClaimable && !r.IsClaimed);
        Assert.EndsWith("Buttons/Button_Green", visit._Skin!.Shown!.name);
        Assert.EndsWith("Buttons/Button_Grey", waiting._Skin!.Shown!.name);
        visit.Button!.onClick.Invoke();
        // A frame passes between the claim and the check so that the skin can change to its
        // pressed picture.
        hub.Step();
        Assert.True(visit.IsClaimed);
        Assert.EndsWith("Buttons/Button_Grey_Pressed", visit._Skin.Shown!.name);
        // The faces' two bands, light and dark, of the green and the grey button pictures.
        foreach (var face in new[] { "#5dae4b", "#4f9540", "#a39b90", "#8c857b" })
            Assert.True(Contrast(visit._ClaimText!.color, Rampart.Game.Presentation.UIBuild.Hex(face)) >= 4.5, face);
    }

    /// <summary>
    /// The WCAG contrast ratio of two colours, the same in either order. It runs from 1 for equal
    /// colours to 21 for black on white, (1 + 0.05) / (0 + 0.05); the test asks for 4.5, the usual
    /// minimum for normal text.
    /// </summary>
    private static double Contrast(Engine.Core.Color a, Engine.Core.Color b)
    {
        static double L(Engine.Core.Color c)
        {
            // Undoes the sRGB curve so that channels can be added as light: 0.5 becomes about
            // 0.21. Values near black use the straight part of the curve. Channels are expected
            // between 0 and 1.
            static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        }
        var (x, y) = (L(a), L(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
