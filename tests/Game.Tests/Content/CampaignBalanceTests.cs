using Rampart.Game.Tools;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Content;

/// <summary>The real campaign played by the simulated player: a balance break shows up here.</summary>
public class CampaignBalanceTests
{
    [Fact]
    public void A_new_player_aiming_by_hand_clears_the_first_chapter_of_Easy_with_the_upgrades_it_earns()
    {
        // The default aimer is the human-like one: late, five moves a second, a little off.
        var settings = new CampaignSettings([DifficultyQuest.Easy], Seeds: 1, Seed: 1, Chapters: 1, MaxSeconds: 400, ContentRoot: CampaignContentTests.ContentRoot);
        var result = CampaignSimulation.Run(settings, TextWriter.Null);

        var rows = result.Quests.Where(q => q.Road == DifficultyQuest.Easy).ToList();
        Assert.Equal(6, rows.Count);
        Assert.True(result.AllCleared(DifficultyQuest.Easy), string.Join("\n", rows.Select(r => r.ToJson())));
        // Gold earned in battle went into upgrades along the way.
        Assert.Contains(result.Battles, b => b.Bought.Count > 0);
        Assert.True(result.Battles[^1].HeroLevel > 1);
        Assert.All(result.Battles, b => Assert.Equal(AimProfile.Human.Name, b.Aim));
        // The first hour asks no replay of the first two battles, and no page more than three tries.
        var tries = result.Battles.Where(b => !b.Farming).GroupBy(b => b.Quest).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(1, tries["1-1-00_E"]);
        Assert.Equal(1, tries["1-1-01_E"]);
        Assert.All(tries, t => Assert.True(t.Value <= 3, $"{t.Key} took {t.Value} tries"));
    }
}
