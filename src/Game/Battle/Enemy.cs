using System.Collections;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// An enemy: walks in from the right, stops at the castle (or, ranged, at a distance) and strikes it in
/// rhythm with its attack animation. Its death pays gold and experience and counts the kill.
/// </summary>
public partial class Enemy : Character
{
    public const string DamagingEvent = "OnDamaging";

    public EEnemy _EnemyEnum;
    public bool _IsAerial;
    public Transform? _ProjectilePosition;
    public EAudio _DeathSFX = EAudio.DeathCute;

    internal bool _isDead;
    internal bool _isInitialized;
    internal int _experienceToGive;
    internal Camera? _mainCamera;
    internal float _rangeDestination;
    // A close-combat flyer's own stopping place and the cell it holds (-1: none).
    internal Vector2 _flyerStop;
    internal int _flyerCell = -1;
    private event Action? _onDieEvent;
    private TrackEntryEventDelegate? _eventHandler;
    private TrackEntryDelegate? _completeHandler;

    public bool IsInitialized => _isInitialized;
    public bool IsDead => _isDead;
    public bool IsAerial => _IsAerial;
    /// <summary>Set by the first hit: the defeat panel's advice counts the flyers that were never touched.</summary>
    private bool _wasHit;
    public bool IsRanged => _IsRanged;
    public EEnemy EEnemy => _EnemyEnum;
    public int ExperienceToGive => _experienceToGive;
    public float RangeDestination => _rangeDestination;
    public bool HasFlyerStop => _flyerCell >= 0;
    public Vector2 FlyerStop => _flyerStop;
    public CharacterStat Health => GetCharacterStatByStatEnum(EStat.Health);
    public CharacterStat Speed => GetCharacterStatByStatEnum(EStat.Speed);

    public int Level
    {
        get => _level;
        set { _level = value; ComputeAllStats(); }
    }

    public override void Initialize()
    {
        base.Initialize();
        _mainCamera = _gameSceneManager?.MainCamera ?? Camera.main;
        _castle = GameManager.Instance?.Castle;
        if (_skeletonAnimation.IsAlive())
        {
            _eventHandler ??= HandleAnimationEvent;
            _skeletonAnimation.AnimationState.Event += _eventHandler;
        }
        if (_IsRanged)
        {
            var stop = (GameManager.Instance?.GameConfig ?? _dataManager?.GameConfig)?.RangeStopPosition ?? 0.75f;
            _rangeDestination = Rampart.Engine.Core.Random.Range(0.9f * stop, 1.1f * stop);
        }
        if (_skeletonAnimation.IsAlive()) _skeletonAnimation.timeScale = Speed.Value;
        StartWalkOutOfStep();
        _isInitialized = true;
    }

    // ---- clips: the Hit reaction and each body's own rhythm

    /// <summary>The rig's short reaction to a blow, played on <see cref="HitTrack"/> over what plays.</summary>
    public const string HitAnimation = "Hit";
    /// <summary>The track of the Hit clip: it keys only the rig's own recoil bone and face, so it lies over any clip.</summary>
    public const int HitTrack = 1;
    /// <summary>How far an instance's walk may run faster or slower than its kind's (a tenth either way).</summary>
    public const float WalkSpeedSpread = 0.1f;

    /// <summary>
    /// This instance's place in its walk cycle (0 to 1) and its walk speed factor (0.9 to 1.1), fixed by
    /// its identity, so a group spawned together does not move in lockstep. No random draw is spent on
    /// it: the battle's seeded runs stay as they were.
    /// </summary>
    public static (float phase, float speed) WalkRhythmOf(int identity)
    {
        var h = (uint)identity * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        var phase = (h & 0xFFFF) / 65536f;
        var speed = 1f + WalkSpeedSpread * (((h >> 16) & 0xFFFF) / 32767.5f - 1f);
        return (phase, speed);
    }

    // Only the walk is spread: the attack keeps its kind's exact rhythm, since its blows are the damage.
    private void StartWalkOutOfStep()
    {
        if (!_skeletonAnimation.IsAlive()) return;
        var walk = _skeletonAnimation.AnimationState.GetCurrent(0);
        if (walk == null || !walk.Loop) return;
        var (phase, speed) = WalkRhythmOf(_spawnNumber);
        walk.TrackTime = phase * walk.Animation.Duration;
        walk.TimeScale = speed;
    }

    /// <summary>Plays the Hit clip from its start (again from the start on a quick second hit, without a new entry).</summary>
    public void PlayHitClip()
    {
        if (_isDead || !_skeletonAnimation.IsAlive()) return;
        var state = _skeletonAnimation.AnimationState;
        var current = state.GetCurrent(HitTrack);
        if (current != null && current.Animation.Name == HitAnimation) { current.TrackTime = 0; return; }
        var hit = state.Data.FindAnimation(HitAnimation);
        if (hit != null) state.SetAnimation(HitTrack, hit, false);
    }

    private void StopHitClip()
    {
        if (_skeletonAnimation.IsAlive()) _skeletonAnimation.AnimationState.ClearTrack(HitTrack);
    }

    /// <summary>The enemy's own copies of its kind's statistics (the last record of the kind wins).</summary>
    /// <summary>
    /// Gives a flyer its own stopping place: it flies toward it, drifting to its height on the way, and
    /// strikes the castle from there.
    /// </summary>
    internal void SetFlyerStop(int cell, Vector2 at)
    {
        _flyerCell = cell;
        _flyerStop = at;
    }

    private void ReleaseFlyerStop()
    {
        if (_flyerCell < 0) return;
        (_gameSceneManager ?? GameSceneManager.Current)?.ReleaseFlyerStop(_flyerCell);
        _flyerCell = -1;
    }

    public override void AssignCharacterStats()
    {
        var tables = StatTables;
        if (tables == null) return;
        foreach (var record in tables.EnemiesStat)
        {
            if (record.EnemyEnum != _EnemyEnum) continue;
            var stats = new List<CharacterStat>(record.Stats.Count);
            foreach (var stat in record.Stats) stats.Add(new CharacterStat(stat));
            _characterStats = stats;
        }
    }

    public override void ComputeAllStats()
    {
        AssignCharacterStats();
        ComputeStat(EStat.AttackDamage);
        ComputeStat(EStat.AttackSpeed);
        ComputeStat(EStat.Health);
        ComputeStat(EStat.Speed);
        var health = Health;
        health.CurrentValue = health.Value;
        ComputeExperienceToGive();
    }

    /// <summary>The level, plus a tenth more per ten levels, truncated.</summary>
    public void ComputeExperienceToGive()
    {
        var tens = _level / 10;
        _experienceToGive = (int)((tens * 0.1f + 1.0f) * _level);
    }

    /// <summary>
    /// Drawing order from the height of the feet: an enemy lower on the road is nearer and drawn over
    /// the ones behind it, all between the spikes (-50) and the projectiles (20).
    /// </summary>
    internal static int DepthOrder(float feetY) => -(int)MathF.Round(Math.Clamp(feetY + 5f, 0f, 10f) * 4f);

    protected override void FixedUpdate()
    {
        if (_skeletonAnimation.IsAlive()) _skeletonAnimation.sortingOrder = DepthOrder(transform.position.Y);
        var battle = _gameSceneManager;
        if (!_isADefender && !_hasReachedCastle && !_isKnockedBack && !_isDead && battle != null && battle.CurrentlyPlaying)
        {
            var step = Time.fixedDeltaTime * Speed.Value * 2f;
            transform.position -= transform.right * step;
            if (_flyerCell >= 0) ApproachFlyerStop(step);
        }
        if (_IsRanged && !_hasReachedCastle && !_isDead && _mainCamera.IsAlive())
        {
            var viewport = _mainCamera.WorldToViewportPoint(transform.position);
            if (viewport.X < _rangeDestination) ReachCastle();
        }
    }

    // Drifts in height in proportion to the way left, so the flyer arrives at its stop's height.
    private void ApproachFlyerStop(float step)
    {
        var p = transform.position;
        var left = p.X - _flyerStop.X;
        if (left <= 0)
        {
            transform.position = new Vector3(p.X, _flyerStop.Y, p.Z);
            ReachCastle();
            return;
        }
        var y = p.Y + (_flyerStop.Y - p.Y) * Math.Min(1f, step / (left + step));
        transform.position = new Vector3(p.X, y, p.Z);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A flyer with its own stop strikes from there, even where its body reaches the wall first.
        if (_isDead || _flyerCell >= 0 || !other.CompareTag(Tags.Castle)) return;
        ReachCastle();
    }

    private void ReachCastle()
    {
        _hasReachedCastle = true;
        TakeWallSpot();
        PlayAnimation(AnimationState.Attack, AttackSpeed.Value);
    }

    /// <summary>Every "OnDamaging" event of the attack animation is one blow (or one shot, ranged).</summary>
    public void HandleAnimationEvent(TrackEntry trackEntry, SkeletonEvent e)
    {
        if (!string.Equals(e.Name, DamagingEvent, StringComparison.Ordinal)) return;
        if (_IsRanged) FireProjectile();
        else HitCastle();
    }

    public override void HitCastle()
    {
        var castle = _castle ?? GameManager.Instance?.Castle;
        castle?.IsHit(AttackDamage.Value, EnemyNames.Of(_EnemyEnum));
        if (!_IsRanged && !_IsAerial)
        {
            var effects = GameManager.Instance?.UIConfig?.HitCastle;
            if (effects != null && effects.Count > 0)
            {
                var template = effects[Rampart.Engine.Core.Random.Range(0, effects.Count)];
                if (template) ObjectPool.Current.Spawn(template, transform.position + new Vector3(-2f, 0, 0), Quaternion.Identity, _gameSceneManager?.ArrowsParents);
            }
        }
        if (!_IsRanged && castle != null) FeedbackOf(_gameSceneManager)?.CastleMarks(BlowPoint(castle), castle.Material);
        if (castle != null) GameServices.PlaySFX(castle.HitSound);
    }

    public override void FireProjectile()
    {
        if (_Projectile == null) return;
        var at = _ProjectilePosition.IsAlive() ? _ProjectilePosition.position : transform.position;
        var parent = _gameSceneManager?.ArrowsParents;
        var projectile = ObjectPool.Current.Spawn(_Projectile, at, _Projectile.transform.rotation, parent);
        projectile.ResetFromTemplate(_Projectile);
        projectile.HitterName = EnemyNames.Of(_EnemyEnum);
        projectile.IsFromHero = false;
        projectile.Damage = AttackDamage.Value;
    }

    public override void IsHit(float damage, string hitterName)
    {
        if (_isDead) return;
        if (_IsAerial && !_wasHit) (_gameSceneManager ?? GameSceneManager.Current)?.NoteFlyerHit();
        _wasHit = true;
        var health = Health;
        health.CurrentValue -= damage;
        ShowHit(damage);
        if (health.CurrentValue <= 0)
        {
            GameServices.PlaySFX(_DeathSFX);
            Die(hitterName);
        }
        else PlayHitClip();
    }

    public override void Die(string hitterName)
    {
        if (_isDead) return;
        GameServices.LogEvent("enemy_killed", AnalyticsParameter.Of("hitter", hitterName));
        var data = _dataManager ?? GameServices.Data;
        // A kill in the frame the enemy appeared in, before its own start, still counts in full.
        var battle = _gameSceneManager ?? GameSceneManager.Current;
        var training = battle != null && battle.IsTrainingRoom;
        if (!training && data != null)
        {
            var config = GameManager.Instance?.GameConfig ?? data.GameConfig;
            var gold = (int)(config.GoldDroppedByEnemiesFactor * _level);
            data.AddGold(gold);
            data.AddPlayerExperience(_experienceToGive);
            data.IncrementEnemyDataKilledToday(_EnemyEnum);
            data.EnemiesKilledDaily += 1;
            data.GoldAmassedDaily += gold;
            if (gold > 0) FeedbackOf(battle)?.PopCoin(transform.position);
        }
        var tables = StatTables;
        StartCoroutine(FadeBody(tables?.DeadEnemyOpacity ?? 0.75f, tables?.DeadEnemyDecreaseTimeOpacity ?? 1f));
        GameManager.Instance?.AddExperienceToHeroes(_experienceToGive);
        battle?.RemoveEnemyFromList(this);
        ReleaseFlyerStop();
        ReleaseWallSpot();
        _onDieEvent?.Invoke();
        _onDieEvent = null;
        _isDead = true;
        var collider = GetComponent<BoxCollider2D>();
        if (collider.IsAlive()) collider.enabled = false;
        StopHitClip();
        PlayAnimation(AnimationState.Dead, 1f);
        StartCoroutine(DestroyAfter(0.2f));
    }

    private IEnumerator FadeBody(float to, float duration)
    {
        if (!_skeletonAnimation.IsAlive()) yield break;
        var skeleton = _skeletonAnimation.Skeleton;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            skeleton.A = Mathf.Lerp(1f, to, duration <= 0 ? 1f : elapsed / duration);
        }
        skeleton.A = to;
    }

    private IEnumerator DestroyAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        AddDestroyAtEndOfDeathAnimation();
    }

    /// <summary>At the next end of the playing animation (the death), the body is removed.</summary>
    private void AddDestroyAtEndOfDeathAnimation()
    {
        if (!_skeletonAnimation.IsAlive()) { Destroy(gameObject); return; }
        _completeHandler ??= _ => Destroy(gameObject);
        _skeletonAnimation.AnimationState.Complete += _completeHandler;
    }

    public void AddOnDieEventListener(Action callback) => _onDieEvent += callback;

    protected override void OnDestroy() { ReleaseFlyerStop(); ReleaseWallSpot(); }
}

/// <summary>
/// An enemy whose hits by a hero show the battle's large health bar: the health left after the hit,
/// until the boss it shows dies.
/// </summary>
public class Boss : Enemy
{
    internal Bar? _healthBar;

    public override void Initialize()
    {
        base.Initialize();
        _healthBar = _gameSceneManager?.BossHealthBar;
    }

    public override void IsHit(float damage, string hitterName)
    {
        if (_isDead) return;
        var health = Health;
        health.CurrentValue -= damage;
        ShowHit(damage);
        // A hit in the frame the boss appeared in, before its own start, shows the bar all the same.
        var battle = _gameSceneManager ?? GameSceneManager.Current;
        var bar = _healthBar ?? battle?.BossHealthBar;
        if (IsHeroName(hitterName) && bar.IsAlive() && health.CurrentValue > 0)
        {
            if (battle != null) battle._bossOnHealthBar = this;
            bar.gameObject.SetActive(true);
            bar.UpdateBar(health.CurrentValue, health.Value, true, true, " HP");
        }
        if (health.CurrentValue <= 0) Die(hitterName);
        else
        {
            GameServices.PlaySFX(EAudio.HitEnemy);
            PlayHitClip();
        }
    }

    public override void Die(string hitterName)
    {
        if (_isDead) return;
        base.Die(hitterName);
        // The bar goes with the boss it showed; another boss still standing shows it again at its next hit.
        var battle = _gameSceneManager ?? GameSceneManager.Current;
        if (battle != null && battle._bossOnHealthBar == this)
        {
            battle._bossOnHealthBar = null;
            var bar = _healthBar ?? battle.BossHealthBar;
            if (bar.IsAlive()) bar.gameObject.SetActive(false);
        }
    }

    /// <summary>A boss's blow on the castle shakes the view.</summary>
    public override void HitCastle()
    {
        base.HitCastle();
        FeedbackOf(_gameSceneManager)?.Shake(BlowShake, 0.25f);
    }

    /// <summary>The shake of a boss's blow, in world units (a castle break shakes twice as hard).</summary>
    public const float BlowShake = 0.09f;

    private bool IsHeroName(string hitterName)
    {
        var data = _dataManager ?? GameServices.Data;
        if (data == null) return false;
        foreach (var hero in data.Heroes)
            if (hero && string.Equals(HeroNames.Of(hero.EHero), hitterName, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>Tags the battle's colliders carry.</summary>
public static class Tags
{
    public const string Enemy = "Enemy";
    public const string Castle = "Castle";
    public const string Hero = "Hero";
}
