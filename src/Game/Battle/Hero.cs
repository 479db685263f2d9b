using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// A hero of the player: statistics from spent points, levels and experience, critical shots, magic
/// and the two spell slots. The roster's heroes live with the data manager; scenes fight with copies.
/// </summary>
public class Hero : Character
{
    public EHero _EHero;
    public bool _IsAvailable;
    /// <summary>Local scale given to the hero's arrows.</summary>
    public Vector3 _ProjectileScale = Vector3.One;
    public AnimationVFX? _AuraSpellVFX;
    public AnimationVFX? _LevelUpVFX;

    internal List<SpellGroup> _spellGroups = new();
    internal bool _isTheMainHero;
    internal bool _isUsingSpell;
    internal int _experience;
    internal int _experienceToLevelUp;
    internal int _previousExperienceToLevelUp;
    internal int _unspentPoint;
    internal List<PointSpentStat>? _pointSpentStats;
    internal CharacterConfig? _characterConfig;
    internal AimManager? _aimManager;
    internal SpellGroup? _firstSpell, _secondSpell, _spellUsed;

    public int Level { get => _level; set => _level = value; }
    public int Experience { get => _experience; set => _experience = value; }
    public int ExperienceToLevelUp { get => _experienceToLevelUp; set => _experienceToLevelUp = value; }
    public int PreviousExperienceToLevelUp { get => _previousExperienceToLevelUp; set => _previousExperienceToLevelUp = value; }
    public bool IsAvailable { get => _IsAvailable; set => _IsAvailable = value; }
    public bool IsTheMainHero { get => _isTheMainHero; set => _isTheMainHero = value; }
    public int UnspentPoint { get => _unspentPoint; set => _unspentPoint = value; }
    public List<SpellGroup> SpellGroups { get => _spellGroups; set => _spellGroups = value; }
    public List<PointSpentStat>? PointSpentStats { get => _pointSpentStats; set => _pointSpentStats = value; }
    public SpellGroup? FirstSpell => _firstSpell;
    public SpellGroup? SecondSpell => _secondSpell;
    public SpellGroup? SpellUsed => _spellUsed;
    public bool IsUsingSpell => _isUsingSpell;
    public EHero EHero => _EHero;
    public CharacterStat CriticalChance => GetCharacterStatByStatEnum(EStat.CriticalChance);
    public CharacterStat CriticalChanceMultiplier => GetCharacterStatByStatEnum(EStat.CriticalChanceMultiplier);
    public CharacterStat Magic => GetCharacterStatByStatEnum(EStat.Magic);
    public CharacterStat MagicRegeneration => GetCharacterStatByStatEnum(EStat.MagicRegeneration);

    protected override void Start()
    {
        Initialize();
        _aimManager = AimManager.Instance;
        _isADefender = true;
    }

    public override void Initialize()
    {
        base.Initialize();
        _characterConfig = StatTables;
        ComputeExperience();
        AssignSpells();
        var magic = Magic;
        magic.CurrentValue = magic.Value;
    }

    /// <summary>Takes over a saved record; its point list object becomes the hero's.</summary>
    public void LoadHeroData(HeroData heroData)
    {
        _level = heroData.Level;
        _experience = heroData.Experience;
        _unspentPoint = heroData.UnspentPoint;
        _IsAvailable = heroData.IsAvailable;
        _isTheMainHero = heroData.IsTheMainHero;
        _pointSpentStats = heroData.PointSpentStats;
    }

    /// <summary>The hero's statistics are the content's own list (the last record for this hero wins).</summary>
    public override void AssignCharacterStats()
    {
        var tables = StatTables;
        if (tables != null)
            foreach (var record in tables.HeroesStat)
                if (record.HeroEnum == _EHero) _characterStats = record.Stats;
        if (_pointSpentStats == null || _pointSpentStats.Count == 0)
        {
            _pointSpentStats = new List<PointSpentStat>(_characterStats.Count);
            foreach (var stat in _characterStats) _pointSpentStats.Add(new PointSpentStat(stat.StatEnum, 0));
        }
    }

    /// <summary>Point rule: the basic value plus the increase per spent point; the level does not enter.</summary>
    public override void ComputeStat(EStat statEnum)
    {
        var stat = GetCharacterStatByStatEnum(statEnum);
        var spent = GetPointSpentStatByStatEnum(statEnum)?.PointSpent ?? 0;
        stat.Value = stat.BasicValue + stat.IncreaseValue * spent;
    }

    public override void ComputeAllStats()
    {
        base.ComputeAllStats();
        ComputeStat(EStat.CriticalChance);
        ComputeStat(EStat.CriticalChanceMultiplier);
        ComputeStat(EStat.Magic);
        ComputeStat(EStat.MagicRegeneration);
    }

    /// <summary>Total experience of the current and the next level from the content's two factors.</summary>
    public void ComputeExperience()
    {
        var config = _characterConfig ?? StatTables;
        var f = config?.ExperienceNecessaryFactorToLevelUp ?? 100;
        var g = config?.LevelFactorForExperienceNecessaryToLevelUp ?? 10;
        _experienceToLevelUp = 0;
        if (_level == 1) _previousExperienceToLevelUp = 0;
        if (_level < 1) return;
        for (var i = 1; i <= _level; i++)
        {
            _experienceToLevelUp += i * f + (int)(MathF.Pow(i, 3) * g);
            if (i == _level - 1) _previousExperienceToLevelUp = _experienceToLevelUp;
        }
    }

    /// <summary>Adds experience; reaching the next total gains exactly one level, whatever the surplus.</summary>
    public void AddExperience(int increment)
    {
        _experience += increment;
        if (_experience < _experienceToLevelUp) return;
        _level += 1;
        _unspentPoint += 2;
        ComputeAllStats();
        ComputeExperience();
        OfferSpellsUnlockedAbove(_level - 1);
        if (_LevelUpVFX.IsAlive()) _LevelUpVFX.PlayAnimation();
        GameServices.PlaySFX(EAudio.LevelUp);
        var data = _dataManager ?? GameServices.Data;
        if (data != null && !InTrainingRoom) data.HeroLevelGainedDaily += 1;
        _gameSceneManager?.SetHeroLevel();
        GameServices.LogEvent(AnalyticsNames.EventLevelUp,
            AnalyticsParameter.Of(AnalyticsNames.ParameterCharacter, HeroNames.Of(_EHero)),
            AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, _level));
    }

    /// <summary>Changes the level directly; the experience moves by the linear part of the thresholds only.</summary>
    public void AddLevel(int increment)
    {
        var f = (_characterConfig ?? StatTables)?.ExperienceNecessaryFactorToLevelUp ?? 100;
        var newLevel = _level + increment;
        var change = 0;
        if (increment > 0)
            for (var k = _level; k <= newLevel - 1; k++) change += k * f;
        else if (increment < 0)
            // Only the levels actually given up count: a level cannot go below 1, so neither does the sum
            // (summing the levels below 1 would give experience back for lowering the level).
            for (var k = Math.Max(newLevel, 1); k <= _level - 1; k++) change -= k * f;
        var oldLevel = _level;
        _level = Math.Max(newLevel, 1);
        // Two points per level gained or given up; a level below 1 is not given up, so it takes no points.
        _unspentPoint += 2 * (_level - oldLevel);
        _experience += change;
        ComputeExperience();
        ComputeAllStats();
        if (_level > oldLevel) OfferSpellsUnlockedAbove(oldLevel);
    }

    public void ResetLevel()
    {
        _experience = 0;
        _level = 1;
        _previousExperienceToLevelUp = 0;
        ResetPointSpent();
    }

    /// <summary>Draws 1 to 100: the shot is critical when the critical chance is at least the draw.</summary>
    public bool ComputesCriticalChance()
    {
        var draw = Rampart.Engine.Core.Random.Range(1, 101);
        return CriticalChance.Value >= draw;
    }

    public PointSpentStat? GetPointSpentStatByStatEnum(EStat statEnum)
    {
        if (_pointSpentStats != null)
            foreach (var point in _pointSpentStats)
                if (point.StatEnum == statEnum) return point;
        Log.Warning("GetPointSpentStatByStatEnum will return null");
        return null;
    }

    /// <summary>Spends points on a statistic (all of them, even past the unspent ones); returns its new count.</summary>
    public int AddPointSpentIn(EStat statEnum, int increment)
    {
        _unspentPoint = Math.Max(0, _unspentPoint - increment);
        var point = GetPointSpentStatByStatEnum(statEnum);
        if (point == null) return 0;
        point.PointSpent += increment;
        return point.PointSpent;
    }

    /// <summary>Gives every spent point back, recomputes, and charges the reset price (even with nothing to reset).</summary>
    public void ResetPointSpent()
    {
        foreach (var stat in _characterStats)
        {
            var point = GetPointSpentStatByStatEnum(stat.StatEnum);
            if (point == null) continue;
            _unspentPoint += point.PointSpent;
            point.PointSpent = 0;
        }
        ComputeAllStats();
        var data = _dataManager ?? GameServices.Data;
        var config = GameManager.Instance?.GameConfig ?? data?.GameConfig;
        if (data == null || config == null) return;
        var l = _level;
        data.AddGold(-(l * config.ResetStatCostByLevelFactor1 + config.ResetStatCostByLevelFactor2 * (int)((float)l * l)));
    }

    public void AddUnspentPoint(int increment) => _unspentPoint += increment;

    /// <summary>The gain the hero sheet shows before the points are confirmed.</summary>
    public float PrevisualizePointSpent(EStat statEnum, float pointSpent) => GetCharacterStatByStatEnum(statEnum).IncreaseValue * pointSpent;

    // ---- Magic ----------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        var battle = _gameSceneManager;
        if (battle == null || !_isTheMainHero || !_isADefender || !battle.CurrentlyPlaying || battle.IsPaused) return;
        var magic = Magic;
        magic.CurrentValue = Math.Min(magic.Value, magic.CurrentValue + Time.fixedDeltaTime * MagicRegeneration.Value);
    }

    // ---- Spells ---------------------------------------------------------------------------------

    /// <summary>
    /// Takes the two slots from the spells' flags (a spell flagged twice keeps the first slot; a second
    /// spell flagged for a slot loses the flag). A slot no spell is flagged for stays empty: the player
    /// may have emptied it, and only a newly unlocked spell fills an empty slot (<see cref="OfferSpellsUnlockedAbove"/>).
    /// </summary>
    public void AssignSpells()
    {
        _firstSpell = null;
        _secondSpell = null;
        foreach (var group in _spellGroups)
        {
            var tookFirst = false;
            if (group.SpellData.IsFirstSpell)
            {
                if (_firstSpell != null) group.SpellData.IsFirstSpell = false;
                else { _firstSpell = group; tookFirst = true; }
            }
            if (group.SpellData.IsSecondSpell)
            {
                if (tookFirst || _secondSpell != null) group.SpellData.IsSecondSpell = false;
                else _secondSpell = group;
            }
        }
    }

    /// <summary>
    /// The spells unlocked by reaching the hero's level from <paramref name="previousLevel"/> go into
    /// the empty slots, first slot first, in list order; a spell already in a slot keeps it, and
    /// nothing is taken out of a slot. Run when the hero gains levels; a hero built at a level without
    /// any slot chosen yet (a simulated player) passes 0.
    /// </summary>
    public void OfferSpellsUnlockedAbove(int previousLevel)
    {
        if (InTrainingRoom) return;
        AssignSpells();
        foreach (var group in _spellGroups)
        {
            if (_firstSpell != null && _secondSpell != null) break;
            var unlock = group.SpellConfig.UnlockLevel;
            if (unlock <= previousLevel || unlock > _level || group == _firstSpell || group == _secondSpell) continue;
            AssignSpell(group);
        }
    }

    private void AssignSpell(SpellGroup group)
    {
        if (_firstSpell == null) { _firstSpell = group; group.SpellData.IsFirstSpell = true; }
        else { _secondSpell = group; group.SpellData.IsSecondSpell = true; }
    }

    /// <summary>The training room records nothing: its casts and levels move no daily counter.</summary>
    private bool InTrainingRoom => (_gameSceneManager ?? GameSceneManager.Current) is { IsTrainingRoom: true };

    /// <summary>Casts a spell: its magic is taken without a check (the controls only offer affordable spells).</summary>
    public virtual void UseSpell(SpellGroup spellGroup)
    {
        GameServices.LogEvent("spell_used", AnalyticsParameter.Of("spell", SpellNames.Of(spellGroup.SpellConfig.Enum)));
        Magic.CurrentValue -= spellGroup.MagicCost;
        _spellUsed = spellGroup;
        var data = _dataManager ?? GameServices.Data;
        if (data != null && !InTrainingRoom) data.SpellsUsedDaily += 1;
        if (_AuraSpellVFX.IsAlive()) _AuraSpellVFX.PlayAnimation();
        GameServices.PlaySFX(EAudio.CastSpell);
    }

    public void UseFirstSpell() { if (_firstSpell != null) UseSpell(_firstSpell); }
    public void UseSecondSpell() { if (_secondSpell != null) UseSpell(_secondSpell); }

    public override void FireProjectile() => GameServices.PlaySFX(EAudio.NockArrow);

    /// <summary>Shows a still picture instead of the animated hero; heroes without one freeze their rig.</summary>
    public virtual void DisplaySylpheNPC(bool display) => EnableAnimation(!display);

    /// <summary>Takes the progress of another hero object (lists by reference), then initializes again.</summary>
    public void CopyValueFrom(Hero target)
    {
        _level = target._level;
        _projectileResistance = target._projectileResistance;
        _IsRanged = target._IsRanged;
        _characterStats = target._characterStats;
        _isTheMainHero = target._isTheMainHero;
        _experience = target._experience;
        _unspentPoint = target._unspentPoint;
        _spellGroups = target._spellGroups;
        _pointSpentStats = target._pointSpentStats;
        Initialize();
    }
}

/// <summary>Enumeration member names without an allocation per use (hitter names, analytics values).</summary>
internal static class HeroNames
{
    private static readonly string[] s_names = Enum.GetNames<EHero>();
    public static string Of(EHero hero) => (uint)hero < (uint)s_names.Length ? s_names[(int)hero] : hero.ToString();
}

internal static class SpellNames
{
    private static readonly string[] s_names = Enum.GetNames<ESpell>();
    public static string Of(ESpell spell) => (uint)spell < (uint)s_names.Length ? s_names[(int)spell] : spell.ToString();
}

internal static class EnemyNames
{
    private static readonly string[] s_names = Enum.GetNames<EEnemy>();
    public static string Of(EEnemy enemy) => (uint)enemy < (uint)s_names.Length ? s_names[(int)enemy] : enemy.ToString();
}
