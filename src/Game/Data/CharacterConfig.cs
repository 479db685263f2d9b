namespace Rampart.Game.Data;

/// <summary>The stat tables of heroes and enemies and the look of killed enemies.</summary>
public sealed class CharacterConfig
{
    /// <summary>Hero level curve, linear factor.</summary>
    public int ExperienceNecessaryFactorToLevelUp = 100;
    /// <summary>Hero level curve, cubic factor.</summary>
    public int LevelFactorForExperienceNecessaryToLevelUp = 10;
    public float DeadEnemyOpacity = 0.75f;
    public float DeadEnemyDecreaseTimeOpacity = 1;
    public List<HeroStat> HeroesStat = new();
    public List<EnemyStat> EnemiesStat = new();

    /// <summary>The statistics a hero must have in its table.</summary>
    public static readonly EStat[] HeroStats =
        [EStat.AttackDamage, EStat.AttackSpeed, EStat.CriticalChance, EStat.CriticalChanceMultiplier, EStat.Magic, EStat.MagicRegeneration];

    /// <summary>The statistics an enemy must have in its table.</summary>
    public static readonly EStat[] EnemyStats = [EStat.AttackDamage, EStat.AttackSpeed, EStat.Health, EStat.Speed];
}

/// <summary>The statistics of one hero.</summary>
public sealed class HeroStat
{
    public EHero HeroEnum;
    public List<CharacterStat> Stats = new();
}

/// <summary>The statistics of one enemy kind.</summary>
public sealed class EnemyStat
{
    public EEnemy EnemyEnum;
    public List<CharacterStat> Stats = new();
}

/// <summary>
/// One statistic of one character. Authors fill <see cref="StatEnum"/>, <see cref="BasicValue"/> and
/// <see cref="IncreaseValue"/>; the running and computed values are set while playing.
/// </summary>
public sealed class CharacterStat
{
    public EStat StatEnum;
    /// <summary>The value at level 1 (enemies) or with no point spent (heroes).</summary>
    public float BasicValue;
    /// <summary>What one level above 1 (enemies) or one spent point (heroes) adds.</summary>
    public float IncreaseValue;
    /// <summary>The running value of a consumed statistic: current health, current magic.</summary>
    public float CurrentValue;
    /// <summary>The computed value; the maximum for health and magic.</summary>
    public float Value;

    public CharacterStat() { }

    public CharacterStat(EStat statEnum, float basicValue, float increaseValue)
    {
        StatEnum = statEnum; BasicValue = basicValue; IncreaseValue = increaseValue;
    }

    public CharacterStat(CharacterStat other)
    {
        StatEnum = other.StatEnum; BasicValue = other.BasicValue; IncreaseValue = other.IncreaseValue;
        CurrentValue = other.CurrentValue; Value = other.Value;
    }

    public override string ToString() => $"{StatEnum} ({BasicValue}, +{IncreaseValue}, {CurrentValue}/{Value})";
}
