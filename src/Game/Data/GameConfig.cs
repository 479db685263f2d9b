using System.Text.Json.Serialization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>Economy and tuning constants. The initial values are those of a newly authored file.</summary>
public sealed class GameConfig
{
    public int CastleUpgradeCostByLevelFactor1 = 500;
    public int CastleUpgradeCostByLevelFactor2 = 100;
    public int ResetStatCostByLevelFactor1 = 1000;
    public int ResetStatCostByLevelFactor2 = 200;
    public int BasicCastleHealthPoints = 250;
    public int CastleHealthPointsUpgradeByLevel = 50;
    public int CastleLevelToChangeSprite = 5;
    /// <summary>Diamond price of the gold offer; holds a whole number.</summary>
    public float DiamondNecessaryForGold = 10;
    /// <summary>Diamond price of the stamina offer; holds a whole number.</summary>
    public float DiamondNecessaryForStamina = 10;
    public int BasicGoldGainedWitDiamond = 800;
    public int GoldGainedWithDiamondByPlayerLevel = 50;
    public int BasicGoldGainedWithVideo = 300;
    public int GoldGainedWithVideoByPlayerLevel = 20;
    public int BasicStaminaGainedWithDiamond = 20;
    public int StaminaGainedWithDiamondByPlayerLevel = 5;
    public int BasicStaminaGainedWithVideo = 20;
    public float StaminaGainedWithVideoByPlayerLevel = 3;
    public float DiamondGainedWithVideoByPlayerLevel = 1;
    public int BasicDiamondGainedWithVideo = 5;
    public float PercentageFor2Stars = 0.75f;
    public float PercentageFor1Star = 0.33f;
    public int ExperienceNecessaryFactorToLevelUp = 30;
    public int LevelFactorForExperienceNecessaryToLevelUp = 10;
    public float MaxStaminaFactorByPlayerLevel = 2;
    public float GoldDroppedByEnemiesFactor = 2;
    /// <summary>Minutes per regenerated stamina point; at least 1.</summary>
    public int MinutesToGainStamina = 5;
    /// <summary>Rewarded videos allowed per day, all offers together.</summary>
    public int LimitQuantityAdsVideoWatched = 5;
    public int MaxPointSpent = 15;
    /// <summary>Highest quest volume that is offered.</summary>
    public int MaxVolume = 1;
    public float RangeStopPosition = 0.75f;
    /// <summary>Colour of the dialogue lines that are thoughts. Written in a content file as [red, green, blue, alpha], each 0 to 255.</summary>
    [JsonConverter(typeof(ByteColorJsonConverter))]
    public Color DialogThoughtColor = new(0, 0, 0, 0);
    public float DialogFadeInDuration = 1;
    public float DialogFadeOutDuration = 1;
    public List<TypingSpeedCombination> TypingSpeedCombinations = new();
    /// <summary>Template names of the characters staged middle-left for the hub's introduction dialogue.</summary>
    public List<string> IntroCharactersToSpawnMiddleLeft = new();
    /// <summary>Template names of the characters staged middle-right for the hub's introduction dialogue.</summary>
    public List<string> IntroCharactersToSpawnMiddleRight = new();

    /// <summary>The seconds waited after each typed character at that speed; 0 and an error line when the table has no entry.</summary>
    public float GetTypingSpeedByEnum(ETypingSpeed eTypingSpeed)
    {
        foreach (var combination in TypingSpeedCombinations)
            if (combination.ETypingSpeed == eTypingSpeed) return combination.TypingSpeed;
        Log.Error("ETypingSpeed not found.");
        return 0;
    }
}

/// <summary>The delay per typed character of one typing speed.</summary>
public sealed class TypingSpeedCombination
{
    public ETypingSpeed ETypingSpeed;
    /// <summary>Seconds waited after each typed character.</summary>
    public float TypingSpeed;

    public TypingSpeedCombination() { }
    public TypingSpeedCombination(ETypingSpeed eTypingSpeed, float typingSpeed) { ETypingSpeed = eTypingSpeed; TypingSpeed = typingSpeed; }
}
