using Rampart.Game.Tests.Data;
using Rampart.Game.Battle;
using Rampart.Game.Tools;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Tools;

public sealed class UpgradePolicyTests
{
    private static HeroData Hero(int level, int unspent, params (EStat stat, int spent)[] spent) =>
        new(EHero.Sylphe, level, 0, unspent, true, true, spent.Select(s => new PointSpentStat(s.stat, s.spent)).ToList());

    private static int Spent(HeroData hero, EStat stat) => hero.PointSpentStats?.Find(p => p.StatEnum == stat)?.PointSpent ?? 0;

    [Theory]
    // Points follow the shares 4 damage : 2 speed : 1 critical : 1 magic.
    [InlineData(8, 0, 15, 4, 2, 1, 1, 0)]
    [InlineData(16, 0, 15, 8, 4, 2, 2, 0)]
    // Damage full: the rest shares what is left; nothing goes past the cap.
    [InlineData(6, 15, 15, 15, 3, 2, 1, 0)]
    // Every weighted statistic full: the points stay unspent for the player to place.
    [InlineData(70, 0, 15, 15, 15, 15, 15, 10)]
    public void Stat_points_follow_the_shares_and_never_pass_the_cap(int unspent, int damageBefore, int cap,
        int damage, int speed, int critical, int magic, int left)
    {
        var hero = Hero(5, unspent, (EStat.AttackDamage, damageBefore));
        UpgradePolicy.SpendPoints(hero, cap);
        Assert.Equal([damage, speed, critical, magic, left],
            [Spent(hero, EStat.AttackDamage), Spent(hero, EStat.AttackSpeed), Spent(hero, EStat.CriticalChance), Spent(hero, EStat.Magic), hero.UnspentPoint]);
        Assert.Equal(0, Spent(hero, EStat.MagicRegeneration));
    }

    private static DataManager Profile(int gold, HeroData hero, int playerLevel = 1)
    {
        var data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        data.HeroesData.Clear();
        data.HeroesData.Add(hero);
        if (playerLevel > 1) data.AddPlayerLevel(playerLevel - 1);
        data.Gold = gold;
        return data;
    }

    [Fact]
    public void Gold_buys_the_cheapest_upgrade_again_and_again_and_is_never_overspent()
    {
        // Fixture prices: castle 500 L + 100 L² (600 from level 1), spells and traps 500 L + 500 L² / 500 (L+1) + 500 (L+1)².
        var data = Profile(2_000, Hero(1, 0));
        var bought = UpgradePolicy.Spend(data);
        Assert.Equal([("Castle", 2, 600), ("MultiShot", 2, 1000)], bought.Select(p => (p.Item, p.Level, p.Gold)));
        Assert.Equal(400, data.Gold);
        Assert.Equal(2, data.CastleData!.Level);
        Assert.Equal(0, data.TrapGroups.Single(t => t.TrapConfig.Enum == ETrap.SpikeTrap).TrapData!.Level);
    }

    [Theory]
    // PierceShot opens at hero level 3, the archers at player level 2.
    [InlineData(1, 1, "Castle,MultiShot,SpikeTrap")]
    [InlineData(3, 1, "Castle,MultiShot,PierceShot,SpikeTrap")]
    [InlineData(1, 2, "Castle,MultiShot,SpikeTrap,SupportArcher")]
    public void Locked_spells_and_traps_are_not_bought(int heroLevel, int playerLevel, string expected)
    {
        var data = Profile(1_000_000, Hero(heroLevel, 0), playerLevel);
        var bought = UpgradePolicy.Spend(data);
        Assert.Equal(expected, string.Join(",", bought.Select(p => p.Item).Distinct().Order(StringComparer.Ordinal)));
        Assert.True(data.Gold >= 0);
    }

    [Fact]
    public void A_spell_stops_rising_where_the_magic_pool_no_longer_pays_a_cast()
    {
        // Fixture: MultiShot costs 20 + 1 a level, the pool is 50 + 5 a magic point: level 30 needs 50.
        var data = Profile(int.MaxValue / 2, Hero(1, 0));
        UpgradePolicy.Spend(data);
        var multi = data.SpellsData.Single(s => s.ID == "spell-multishot");
        Assert.Equal(30, multi.Level);
    }
}
