using System.Text.Json.Serialization;

namespace Rampart.Game.Data;

/// <summary>
/// A trap's parameters. A content file names its kind with "Type": "SpikeTrap" or "SupportArcher";
/// without it the file is a plain trap with no behaviour of its own.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "Type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(SpikeTrapConfig), "SpikeTrap")]
[JsonDerivedType(typeof(SupportArcherConfig), "SupportArcher")]
public class TrapConfig
{
    public ETrap Enum = ETrap.SpikeTrap;
    /// <summary>Player level from which the trap can be upgraded.</summary>
    public int UnlockLevel;
    public int UpgradeCostByLevelFactor1 = 500;
    public int UpgradeCostByLevelFactor2 = 500;
    /// <summary>Stable identifier; the profile's trap record with the same ID holds its level.</summary>
    public string ID = "";

    /// <summary>The asset name: the file name without its extension.</summary>
    [JsonIgnore] public string AssetName { get; set; } = "";

    /// <summary>The asset name with every " Config" removed: the trap's row label.</summary>
    [JsonIgnore] public string Name => AssetName.Replace(" Config", "", StringComparison.Ordinal);

    public override string ToString() => AssetName;
}

/// <summary>Spikes on the ground that strike the enemies stepping on them.</summary>
public sealed class SpikeTrapConfig : TrapConfig
{
    public float BasicDamage;
    public float DamageUpgradeByLevel = 1;
    public float DelayBetweenActivation = 5.1f;
    public float DelayReductionUpgradeByLevel = 0.1f;
    /// <summary>The spikes' look changes every this many levels; at least 1.</summary>
    public int NextSpriteLevel = 3;
}

/// <summary>Archers on the castle wall.</summary>
public sealed class SupportArcherConfig : TrapConfig
{
    public float BasicSpeed = 0.8f;
    public float SpeedMultiplierUpgradeByLevel = 0.2f;
    public float BasicDamage = 1;
    public float DamageUpgradeByLevel = 0.1f;
    /// <summary>One more wall archer for every this many trap levels; at least 1.</summary>
    public int NextArcherLevel = 5;
}
