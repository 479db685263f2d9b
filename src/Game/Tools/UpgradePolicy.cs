using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;
using Rampart.Game.Battle;
using Rampart.Game.Data;

namespace Rampart.Game.Tools;

/// <summary>What the policy bought between two battles, for the reports.</summary>
public sealed record Purchase(string Item, int Level, int Gold);

/// <summary>
/// How the simulated player spends between battles, on the profile as the hub would change it:
/// the main hero's stat points go mostly to damage (4 parts damage, 2 attack speed, 1 critical chance,
/// 1 magic, no statistic past <see cref="GameConfig.MaxPointSpent"/>); then gold buys the cheapest
/// upgrade it can pay, again and again: a castle level, a spell level (once the hero's level unlocks
/// the spell and its magic pool holds the next level's cost) or a trap level (once the player's level
/// unlocks the trap), at the prices of <see cref="Castle.CostToUpgrade(GameConfig, int)"/>,
/// <see cref="SpellGroup.UpgradeCost"/> and <see cref="TrapGroup.UpgradeCost"/>.
/// </summary>
public static class UpgradePolicy
{
    /// <summary>The share of the points each statistic aims for; the others get none.</summary>
    public static readonly IReadOnlyList<(EStat Stat, int Weight)> PointWeights =
        [(EStat.AttackDamage, 4), (EStat.AttackSpeed, 2), (EStat.CriticalChance, 1), (EStat.Magic, 1)];

    /// <summary>Spends the main hero's unspent points and the gold; returns what was bought, in order.</summary>
    public static List<Purchase> Spend(DataManager data)
    {
        var bought = new List<Purchase>();
        var hero = MainHero(data);
        if (hero != null) SpendPoints(hero, data.GameConfig.MaxPointSpent);
        SpendGold(data, hero, bought);
        return bought;
    }

    private static HeroData? MainHero(DataManager data)
    {
        HeroData? main = null;
        foreach (var h in data.HeroesData)
            if (h.IsTheMainHero) main = h;
        return main;
    }

    /// <summary>Gives each unspent point to the weighted statistic furthest behind its share; stops when every one is full.</summary>
    internal static void SpendPoints(HeroData hero, int maxPerStat)
    {
        hero.PointSpentStats ??= new List<PointSpentStat>();
        foreach (var stat in CharacterConfig.HeroStats)
            if (!hero.PointSpentStats.Exists(p => p.StatEnum == stat)) hero.PointSpentStats.Add(new PointSpentStat(stat, 0));
        while (hero.UnspentPoint > 0)
        {
            PointSpentStat? best = null;
            var bestShare = float.MaxValue;
            foreach (var (stat, weight) in PointWeights)
            {
                var point = hero.PointSpentStats.Find(p => p.StatEnum == stat)!;
                if (point.PointSpent >= maxPerStat) continue;
                var share = (float)point.PointSpent / weight;
                if (share < bestShare) { best = point; bestShare = share; }
            }
            if (best == null) return;
            best.PointSpent++;
            hero.UnspentPoint--;
        }
    }

    /// <summary>The hero's magic pool from its spent points (the hero sheet's value).</summary>
    internal static float MagicPool(DataManager data, HeroData? hero)
    {
        var magic = MagicStat(data, hero?.EHero ?? EHero.Sylphe);
        if (magic == null) return 0;
        var spent = hero?.PointSpentStats?.Find(p => p.StatEnum == EStat.Magic)?.PointSpent ?? 0;
        return magic.BasicValue + magic.IncreaseValue * spent;
    }

    private static CharacterStat? MagicStat(DataManager data, EHero eHero)
    {
        CharacterStat? found = null;
        foreach (var record in data.CharacterConfig.HeroesStat)
            if (record.HeroEnum == eHero)
                foreach (var stat in record.Stats)
                    if (stat.StatEnum == EStat.Magic) found = stat;
        return found;
    }

    private static void SpendGold(DataManager data, HeroData? hero, List<Purchase> bought)
    {
        var castle = data.CastleData;
        var spells = hero == null ? new List<SpellGroup>() : data.GetSpellsGroupOfHero(hero.EHero);
        var heroLevel = hero?.Level ?? 1;
        var magic = MagicPool(data, hero);
        // Bounded: each pass buys one level or stops.
        for (var guard = 0; guard < 10_000; guard++)
        {
            string? item = null;
            var price = int.MaxValue;
            Action? buy = null;
            Func<int>? level = null;
            if (castle != null)
            {
                var cost = Castle.CostToUpgrade(data.GameConfig, castle.Level);
                if (cost < price) { price = cost; item = "Castle"; buy = () => castle.Level++; level = () => castle.Level; }
            }
            foreach (var spell in spells)
            {
                if (heroLevel < spell.SpellConfig.UnlockLevel || magic < spell.MagicCostNextLevel) continue;
                var cost = spell.UpgradeCost;
                if (cost < price) { price = cost; item = spell.SpellConfig.Enum.ToString(); var s = spell; buy = () => s.SpellData.Level++; level = () => s.SpellData.Level; }
            }
            foreach (var trap in data.TrapGroups)
            {
                if (trap.TrapData == null || data.PlayerLevel < trap.TrapConfig.UnlockLevel) continue;
                var cost = trap.UpgradeCost;
                if (cost < price) { price = cost; item = trap.TrapConfig.Enum.ToString(); var t = trap.TrapData; buy = () => t.Level++; level = () => t.Level; }
            }
            if (buy == null || price > data.Gold || price < 0) return;
            data.AddGold(-price);
            buy();
            bought.Add(new Purchase(item!, level!(), price));
        }
        Log.Warning("The upgrade policy stopped after 10,000 purchases in one visit.");
    }
}
