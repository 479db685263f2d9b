namespace Rampart.Game.Data;

/// <summary>A spell's configuration with the player's saved progress in it, and its three prices.</summary>
public sealed class SpellGroup
{
    public SpellConfig SpellConfig;
    public SpellData SpellData;

    public SpellGroup(SpellConfig spellConfig, SpellData spellData)
    {
        SpellConfig = spellConfig;
        SpellData = spellData;
    }

    /// <summary>Gold to raise the spell one level: L × factor 1 + factor 2 × trunc(L × L).</summary>
    public int UpgradeCost
    {
        get
        {
            var level = SpellData.Level;
            return level * SpellConfig.UpgradeCostByLevelFactor1 + SpellConfig.UpgradeCostByLevelFactor2 * (int)((float)level * level);
        }
    }

    /// <summary>Magic per cast at the spell's level.</summary>
    public int MagicCost => CostAt(SpellData.Level);

    /// <summary>Magic per cast one level higher.</summary>
    public int MagicCostNextLevel => CostAt(SpellData.Level + 1);

    private int CostAt(int level) => (int)(SpellConfig.UpgradeMagicCost * level + SpellConfig.BasicMagicCost);

    public override string ToString() => SpellConfig.Enum + " level " + SpellData.Level;
}
