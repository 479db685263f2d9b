using System.Collections;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>The animations a character's rig plays; the member names are the animation names.</summary>
public enum AnimationState
{
    Idle = 0,
    Walk = 1,
    Attack = 2,
    FireProjectile = 3,
    Dead = 4,
}

/// <summary>The effect animations of a hero; the member names are the animator state names.</summary>
public enum EAnimationVFX
{
    AuraSpellVFX = 0,
    LevelUpVFX = 1,
}

/// <summary>
/// A fighter of the battle field: the hero on the wall or an enemy. Holds the statistics, plays the
/// rig's animations and is pushed back by knock-back.
/// </summary>
public abstract class Character : Behaviour
{
    // Animation names without an allocation per call.
    private static readonly string[] s_animationNames = Enum.GetNames<AnimationState>();

    /// <summary>What the character fires, if it fires.</summary>
    public Projectile? _Projectile;
    /// <summary>The character attacks from afar with projectiles.</summary>
    public bool _IsRanged;

    internal int _level = 1;
    internal float _projectileResistance = 1f;
    internal bool _isADefender;
    internal bool _hasReachedCastle;
    internal bool _isKnockedBack;
    /// <summary>Set by a critical projectile just before its hit, so the hit shows as critical.</summary>
    internal bool _nextHitIsCritical;
    internal List<CharacterStat> _characterStats = new();
    internal DataManager? _dataManager;
    internal GameSceneManager? _gameSceneManager;
    internal Castle? _castle;
    internal SkeletonAnimation? _skeletonAnimation;
    private Coroutine? _knockBackRoutine;

    public CharacterStat AttackDamage => GetCharacterStatByStatEnum(EStat.AttackDamage);
    public CharacterStat AttackSpeed => GetCharacterStatByStatEnum(EStat.AttackSpeed);
    public bool HasReachedCastle => _hasReachedCastle;
    public bool IsKnockedBack => _isKnockedBack;
    public bool IsADefender => _isADefender;
    public SkeletonAnimation? SkeletonAnimation => _skeletonAnimation;

    protected override void Start() => Initialize();

    /// <summary>Takes the managers, computes every statistic and takes the rig.</summary>
    public virtual void Initialize()
    {
        _dataManager = GameServices.Data;
        _gameSceneManager = GameSceneManager.Current;
        ComputeAllStats();
        _skeletonAnimation = GetComponent<SkeletonAnimation>();
    }

    /// <summary>The content's stat tables: the scene's, else the data manager's.</summary>
    internal CharacterConfig? StatTables =>
        GameManager.Instance?.CharacterConfig ?? (_dataManager ?? GameServices.Data)?.CharacterConfig;

    /// <summary>
    /// The first statistic of that kind. A missing one is a content error: it is logged and a detached
    /// zero statistic stands in, so the battle goes on instead of failing on it.
    /// </summary>
    public CharacterStat GetCharacterStatByStatEnum(EStat statEnum)
    {
        var stats = _characterStats;
        for (var i = 0; i < stats.Count; i++)
            if (stats[i].StatEnum == statEnum) return stats[i];
        Log.Error("Couldn't find the character stat with this enum : " + statEnum + ". _characterStats : " + string.Join(", ", stats));
        return new CharacterStat(statEnum, 0, 0);
    }

    public virtual void AssignCharacterStats() { }

    /// <summary>Level rule: the basic value plus one increase per level above 1, added in single precision.</summary>
    public virtual void ComputeStat(EStat statEnum)
    {
        var stat = GetCharacterStatByStatEnum(statEnum);
        var value = stat.BasicValue;
        for (var level = 2; level <= _level; level++) value += stat.IncreaseValue;
        stat.Value = value;
    }

    public virtual void ComputeAllStats()
    {
        AssignCharacterStats();
        ComputeStat(EStat.AttackDamage);
        ComputeStat(EStat.AttackSpeed);
    }

    public virtual void Attack() { }
    public virtual void FireProjectile() { }
    public virtual void HitCastle() { }

    /// <summary>Switches the rig on or off; off freezes the pose.</summary>
    public virtual void EnableAnimation(bool enable)
    {
        if (_skeletonAnimation.IsAlive()) _skeletonAnimation.enabled = enable;
    }

    /// <summary>Plays the animation of that name on track 0, looping, at that speed.</summary>
    public virtual void PlayAnimation(AnimationState animation, float animationSpeed)
    {
        if (!_skeletonAnimation.IsAlive()) return;
        _skeletonAnimation.AnimationState.SetAnimation(0, s_animationNames[(int)animation], true);
        _skeletonAnimation.timeScale = animationSpeed;
    }

    /// <summary>Pushes the character along x by that distance over half a second.</summary>
    public virtual void KnockBack(float knockBackValue)
    {
        _isKnockedBack = true;
        if (_knockBackRoutine != null) StopCoroutine(_knockBackRoutine);
        _knockBackRoutine = StartCoroutine(KnockBackRoutine(knockBackValue));
    }

    private IEnumerator KnockBackRoutine(float knockBackValue)
    {
        const float duration = 0.5f;
        var from = transform.position.X;
        var to = from + knockBackValue;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            var p = transform.position;
            transform.position = new Vector3(Mathf.Lerp(from, to, Math.Min(1f, elapsed / duration)), p.Y, p.Z);
        }
        _isKnockedBack = false;
        _knockBackRoutine = null;
    }

    public virtual void IsHit(float damage, string hitterName) { }

    public virtual void Die(string hitterName) => Destroy(gameObject);
}
