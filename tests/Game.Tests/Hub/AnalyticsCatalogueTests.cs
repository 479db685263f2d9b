/*
 * Compares each analytics event the hub sends with a written form of it. The test prepares a
 * profile that allows all the actions, clears the events of the start, and hands a case name to
 * Drive. Drive performs the action through the hub's sheets and answers the expected text, and
 * Format turns the recorded event into the same form. One string comparison then covers the name,
 * the order of the parameters and their kinds.
 */
using Rampart.Game.Tests.Data;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

/// <summary>
/// The hub's analytics events as the service receives them: name, then each parameter in order with
/// its kind ("text" in quotes, integers bare). The kind is part of the data at the service.
/// </summary>
public class AnalyticsCatalogueTests
{
    /// <summary>
    /// Relies on the ToString of each parameter to show its kind, so level=5 and level="5" are
    /// different results. An event without parameters ends in empty brackets, as in "reset_stat()".
    /// </summary>
    private static string Format((string Name, AnalyticsParameter[] Parameters) e) =>
        e.Name + "(" + string.Join(", ", e.Parameters.Select(p => p.ToString())) + ")";

    /// <summary>Drives one logging point of the hub; answers the event expected, in the same form.</summary>
    private static string Drive(HubFixture f, string point)
    {
        switch (point)
        {
            case "castle":
            {
                f.Buttons.OpenSheetGroup(ESheet.Castle);
                f.Step(2);
                ((CastleSheet)f.Book.GetMainUISheet(ESheet.Castle)!).IncrementLevel();
                // The level is read after the upgrade, so the event has to carry the new level and
                // not the one before.
                return $"castle_upgraded(level={f.Data.CastleData!.Level})";
            }
            case "trap":
            {
                f.Buttons.OpenSheetGroup(ESheet.Traps);
                f.Step(2);
                var sheet = (TrapSheet)f.Book.GetMainUISheet(ESheet.Traps)!;
                var row = sheet.Rows.First(r => !r.IsLocked);
                // Upgrade takes no argument and works on the selected row, so the selection must
                // come first.
                row.SelectRow();
                sheet.Upgrade();
                return $"trap_increased(trap=\"{row.Group!.TrapConfig.Enum}\", level={row.Group.TrapData!.Level})";
            }
            case "spell":
            {
                // Set before the sheet is opened, so that it opens for a hero of level 10.
                f.Hub.MainHero!.Level = 10;
                f.Buttons.OpenSheetGroup(ESheet.Spells);
                f.Step(2);
                var sheet = (SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!;
                sheet.DisplaySheet();
                var row = sheet.Rows[0];
                row.SelectRow();
                sheet.Upgrade();
                // Pressed again only while no event has been recorded; a second upgrade after a
                // successful one would log two events and fail the single-event check.
                if (f.Analytics.Count("spell_increased") == 0) sheet.Upgrade(); // the first press may only warn
                return $"spell_increased(spell=\"{row.Group!.SpellConfig.Enum}\", level={row.Group.SpellData.Level})";
            }
            case "stat":
            {
                f.Hub.MainHero!.UnspentPoint = 2;
                f.Buttons.OpenSheetGroup(ESheet.Heroes);
                f.Step(2);
                var sheet = (HeroSheet)f.Book.GetMainUISheet(ESheet.Heroes)!;
                var magic = sheet._StatsGroup.Single(g => g._Stat == EStat.Magic);
                // Two separate increments and one save must give one event with level 2, so the
                // increments themselves must not log.
                magic.IncrementPointSpent(1);
                magic.IncrementPointSpent(1);
                magic.Save();
                return "stat_increased(stat=\"Magic\", level=2)";
            }
            case "reset":
            {
                f.Buttons.OpenSheetGroup(ESheet.Heroes);
                f.Step(2);
                ((HeroSheet)f.Book.GetMainUISheet(ESheet.Heroes)!).Reset();
                return "reset_stat()";
            }
            case "quest":
            {
                f.Buttons.DisplayQuestSelectionGroup(true);
                f.Step(2);
                var row = f.Quests.QuestRows[0];
                row.SelectQuest();
                f.Quests.GoToQuest();
                return $"{AnalyticsNames.EventLevelStart}({AnalyticsNames.ParameterLevelName}=\"{row.Quest!.AssetName}\")";
            }
            case "hero level claim":
            {
                f.Book.DisplayMenuSheet(ESheet.Missions);
                f.Step();
                var sheet = (MissionsSheet)f.Book.GetMainUISheet(ESheet.Missions)!;
                sheet.AchievementRows.Single(r => r.RewardName == "ReachHeroLevel").Button!.onClick.Invoke();
                // The level is the goal of 5 set in the test's mission configuration, not the
                // hero's own level, which is 6. The quotes mean that it is sent as text, unlike
                // the bare levels of the upgrades.
                return "reward_claimed(reward=\"ReachHeroLevel\", level=\"5\", hero=\"Sylphe\")";
            }
            case "stars claim":
            {
                f.Book.DisplayMenuSheet(ESheet.Missions);
                f.Step();
                var sheet = (MissionsSheet)f.Book.GetMainUISheet(ESheet.Missions)!;
                sheet.AchievementRows.Single(r => r.RewardName == "StarsCollected").Button!.onClick.Invoke();
                return "reward_claimed(reward=\"StarsCollected\", stars=\"3\")";
            }
            // A misspelt case name fails the test here instead of going on without an action.
            default: throw new ArgumentException(point);
        }
    }

    [Theory]
    [InlineData("castle")]
    [InlineData("trap")]
    [InlineData("spell")]
    [InlineData("stat")]
    [InlineData("reset")]
    [InlineData("quest")]
    [InlineData("hero level claim")]
    [InlineData("stars claim")]
    public void Each_hub_event_reaches_the_service_with_its_parameters_in_order_and_of_their_kind(string point)
    {
        // One profile serves all the cases. For the claims, Sylphe at level 6 passes the goal of
        // 5, and three stars on one quest meet the goal of 3 exactly.
        using var f = new HubFixture(d =>
        {
            d.Gold = 1_000_000;
            d.AddStamina(100);
            DataFixture.MakeAvailable(d, "1-1-01_E");
            d.CurrentLocation = Location.Lesname;
            d.LastChapterOpened = 1;
            d.LastDifficultyOpened = DifficultyQuest.Easy;
            d.MissionConfig.HeroLevelsThreshold = new MissionGoalRewards(5, 10);
            d.MissionConfig.StarsCollectedThreshold = new MissionGoalRewards(3, 10);
            d.HeroesData.Single(h => h.EHero == EHero.Sylphe).Level = 6;
            d.GetQuestDataWithID(d.Quests.First(q => q.AssetName == "1-1-01_E").ID)!.NumberStarReached = 3;
        });
        f.Analytics.Events.Clear();
        var expected = Drive(f, point);
        // Takes the name before the first bracket: "reset_stat()" gives "reset_stat". Other events
        // may be logged on the way, but the one with this name must come exactly once.
        var name = expected[..expected.IndexOf('(')];
        Assert.Equal(expected, Format(Assert.Single(f.Analytics.Events, e => e.Name == name)));
    }
}
