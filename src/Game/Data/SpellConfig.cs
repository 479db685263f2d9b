using System.Text.Json.Serialization;

namespace Rampart.Game.Data;

/// <summary>
/// A spell's parameters. A content file names its kind with "Type": "MultiShot" or "PierceShot";
/// without it the file is a plain spell with no behaviour of its own.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "Type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(MultiShotConfig), "MultiShot")]
[JsonDerivedType(typeof(PierceShotConfig), "PierceShot")]
public class SpellConfig
{
    public ESpell Enum = ESpell.MultiShot;
    public EHero HeroEnum = EHero.Sylphe;
    /// <summary>Hero level from which the spell can be chosen and upgraded.</summary>
    public int UnlockLevel;
    public int UpgradeCostByLevelFactor1 = 500;
    public int UpgradeCostByLevelFactor2 = 500;
    public int BasicMagicCost;
    public float UpgradeMagicCost;
    /// <summary>Stable identifier; the profile's spell record with the same ID holds its level.</summary>
    public string ID = "";

    /// <summary>The asset name: the file name without its extension.</summary>
    [JsonIgnore] public string AssetName { get; set; } = "";

    /// <summary>The asset name with every " Config" removed: the spell's row label.</summary>
    [JsonIgnore] public string Name => AssetName.Replace(" Config", "", StringComparison.Ordinal);

    public override string ToString() => AssetName;
}

/// <summary>A volley of arrows fired in salvoes.</summary>
public sealed class MultiShotConfig : SpellConfig
{
    public int BasicArrowQuantity = 3;
    public float ArrowQuantityUpgradeByLevel = 0.5f;
    public float BasicDamageMultiplier = 1;
    public float DamageMultiplierUpgradeByLevel = 0.03f;
    /// <summary>Arrows per salvo; at least 1.</summary>
    public int MaxArrowBySalve = 6;
    public float WaitBetweenSalves = 0.75f;
}

/// <summary>For a while, every arrow passes through several enemies.</summary>
public sealed class PierceShotConfig : SpellConfig
{
    public float BasicDuration = 2;
    public float DurationUpgradeByLevel = 0.05f;
    public float BasicDamageMultiplier = 1.1f;
    public float DamageMultiplierUpgradeByLevel = 0.04f;
    public int BasicQuantityEnemyPierced = 3;
    public float QuantityEnemyPiercedUpgradeByLevel = 0.25f;
}
