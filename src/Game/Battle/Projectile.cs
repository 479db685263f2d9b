using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// An arrow, bolt or fireball: flies straight along its own axis, hits enemies (from the defenders) or
/// the castle (from an enemy), may pass through several enemies, and leaves hit effects.
/// </summary>
public class Projectile : Behaviour
{
    public float _ProjectileSpeed = 8f;
    public HitVFX? _HitVFX;
    public HitVFX? _HitPiercingVFX;
    [SerializeField] internal float _damage;
    [SerializeField] internal float _resistance = 1f;
    [SerializeField] internal float _knockBack;
    internal bool _isCriticalStrike;
    [SerializeField] internal string _hitterName = "";
    internal Camera? _mainCamera;
    internal UIConfig? _uiConfig;
    internal float _projectileSpeedModifier = 1f;
    private bool _ended;
    // Which spell's looks the arrow wears (its trail, its sparks), and its flight's number: a pooled
    // arrow's next flight is another one.
    internal SpellLook _look;
    private int _flight;
    public int Flight => _flight;
    public bool Ended => _ended;

    public float Damage { set => _damage = value; }
    public float Resistance { set => _resistance = value; }
    public float KnockBack { set => _knockBack = value; }
    public bool IsCriticalStrike { set => _isCriticalStrike = value; }
    public string HitterName { get => _hitterName; set => _hitterName = value; }
    public float ProjectileSpeedModifier { set => _projectileSpeedModifier = value; }
    public bool IsFromHero { get; set; } = true;

    internal float DamageValue => _damage;
    internal float ResistanceLeft => _resistance;
    internal bool IsCritical => _isCriticalStrike;
    internal float KnockBackValue => _knockBack;
    internal float SpeedModifier => _projectileSpeedModifier;

    /// <summary>A reused copy takes its template's authored values again before its shooter sets its own.</summary>
    public void ResetFromTemplate(Projectile template)
    {
        _ProjectileSpeed = template._ProjectileSpeed;
        _HitVFX = template._HitVFX;
        _HitPiercingVFX = template._HitPiercingVFX;
        _damage = template._damage;
        _resistance = template._resistance;
        _knockBack = template._knockBack;
        _hitterName = template._hitterName;
        _isCriticalStrike = false;
        _projectileSpeedModifier = 1f;
        IsFromHero = true;
        _ended = false;
        _look = SpellLook.None;
        _flight++;
        TakeScene();
    }

    protected override void Start() => TakeScene();

    private void TakeScene()
    {
        var battle = GameSceneManager.Current;
        _mainCamera = battle?.MainCamera ?? Camera.main;
        _uiConfig = GameManager.Instance?.UIConfig;
    }

    protected override void FixedUpdate()
    {
        if (_ended) return;
        if (_mainCamera.IsAlive())
        {
            var v = _mainCamera.WorldToViewportPoint(transform.position);
            if (v.X < -0.1f || v.X > 1.1f || v.Y < -0.1f || v.Y > 1.1f) { End(); return; }
        }
        var direction = IsFromHero ? transform.right : -transform.right;
        transform.position += direction * (Time.fixedDeltaTime * _ProjectileSpeed * _projectileSpeedModifier);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ended) return;
        if (IsFromHero)
        {
            if (_resistance <= 0 || !other.CompareTag(Tags.Enemy)) return;
            HitEnemy(other);
        }
        else if (other.CompareTag(Tags.Castle))
        {
            // Fire-spitters' fireballs boom; every other enemy shot smacks into the wall.
            GameServices.PlaySFX(_hitterName is "Flywer" or "Fiwer" ? EAudio.FireballHit : EAudio.EnemyProjectileHit);
            var castle = GameManager.Instance?.Castle;
            castle?.IsHit(_damage, _hitterName);
            if (castle != null) Enemy.FeedbackOf(null)?.CastleMarks(transform.position, castle.Material, 3);
            End();
        }
    }

    private void HitEnemy(Collider2D other)
    {
        _resistance -= 1;
        var enemy = other.GetComponent<Enemy>();
        var position = transform.position;
        var parent = transform.parent;
        var pool = ObjectPool.Current;
        if (_isCriticalStrike)
        {
            var mark = _uiConfig?.CriticalStrikeImage;
            if (mark.IsAlive()) pool.Spawn(mark, position + new Vector3(0.75f, 0, 0), Quaternion.Identity, parent);
        }
        if (enemy != null)
        {
            if (_knockBack > 0) enemy.KnockBack(_knockBack);
            enemy._nextHitIsCritical = _isCriticalStrike;
            enemy.IsHit(_damage, _hitterName);
            enemy._nextHitIsCritical = false;
        }
        GameServices.PlaySFX(EAudio.HitEnemy);
        if (_look == SpellLook.Pierce) Enemy.FeedbackOf(null)?.PierceSparks(position);
        if (_resistance <= 0)
        {
            End();
            if (!_isCriticalStrike && _HitVFX.IsAlive())
                pool.Spawn(_HitVFX, position + new Vector3(0.75f, 0, 0), transform.rotation, parent).Restart(true);
        }
        else
        {
            if (_HitPiercingVFX.IsAlive())
                pool.Spawn(_HitPiercingVFX, position, transform.rotation, parent).Restart(IsFromHero);
            GameServices.PlaySFX(EAudio.ArrowPierce);
        }
    }

    /// <summary>The projectile's flight is over: it goes back to its pool at once.</summary>
    private void End()
    {
        _ended = true;
        ObjectPool.Release(gameObject);
    }

    internal bool HasEnded => _ended;
}

/// <summary>A short-lived hit effect that may keep moving in its projectile's direction.</summary>
public class HitVFX : Behaviour
{
    public float Lifetime = 1.5f;
    public bool IsFromHero = true;
    public bool Follow;
    internal float _timer;

    /// <summary>A spawned effect starts its life again.</summary>
    public void Restart(bool isFromHero)
    {
        IsFromHero = isFromHero;
        _timer = 0;
    }

    protected override void OnEnable()
    {
        _timer = 0;
        // A pooled effect plays its sequence from the start each time it is shown.
        var animator = GetComponent<Animator>();
        if (animator != null && !string.IsNullOrEmpty(animator.defaultState)) animator.Play(animator.defaultState, 0, 0f);
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        _timer += dt;
        if (Follow) transform.position += (IsFromHero ? transform.right : -transform.right) * (dt * 4f);
        if (_timer >= Lifetime) ObjectPool.Release(gameObject);
    }
}

/// <summary>A picture that removes itself after its lifetime (critical marks, castle hit marks).</summary>
public class TemporarySpriteVFX : Behaviour
{
    public float Lifetime = 1.5f;
    internal float _timer;

    protected override void OnEnable() => _timer = 0;

    protected override void FixedUpdate()
    {
        _timer += Time.fixedDeltaTime;
        if (_timer >= Lifetime) ObjectPool.Release(gameObject);
    }
}

/// <summary>An effect on the hero played by an animator state of its own name (casting, levelling up).</summary>
public class AnimationVFX : Behaviour
{
    private static readonly string[] s_names = Enum.GetNames<EAnimationVFX>();

    public EAnimationVFX _EAnimationVFX;
    public SpriteRenderer? _SpriteRenderer;
    internal Animator? _animator;
    private Action<Animator, FrameState>? _finished;

    /// <summary>How many times the effect was played (shown on screen).</summary>
    public int TimesPlayed { get; private set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        // A copy of the hero keeps its own picture: a reference left on the template's would hide that one
        // and leave this one on screen.
        var own = GetComponent<SpriteRenderer>();
        if (own != null) _SpriteRenderer = own;
        if (_SpriteRenderer.IsAlive()) _SpriteRenderer.enabled = false;
        if (_animator.IsAlive())
        {
            _finished ??= (_, _) => StopAnimation();
            _animator.Finished += _finished;
        }
    }

    public virtual void PlayAnimation()
    {
        TimesPlayed++;
        if (_SpriteRenderer.IsAlive()) _SpriteRenderer.enabled = true;
        _animator ??= GetComponent<Animator>();
        _shownSeconds = 0;
        _showing = true;
        if (_animator.IsAlive()) _animator.Play(s_names[(int)_EAnimationVFX], 0, 0f);
    }

    public void StopAnimation()
    {
        _showing = false;
        if (_SpriteRenderer.IsAlive()) _SpriteRenderer.enabled = false;
    }

    private float _shownSeconds;
    private bool _showing;

    /// <summary>Whether the effect is on screen now.</summary>
    public bool IsShowing => _showing;

    // An effect that does not loop leaves the screen once played, even if no end of state is reported
    // (a copy made while it played, an animator that was paused): it never stays on its last frame.
    protected override void Update()
    {
        if (!_showing) return;
        _shownSeconds += Time.deltaTime;
        var state = _animator.IsAlive() ? _animator.Frames.FindState(s_names[(int)_EAnimationVFX]) : null;
        if (state == null || state.Loop) return;
        if ((_animator!.IsFinished && _animator.currentStateName == state.Name) || _shownSeconds >= state.Duration + 0.1f) StopAnimation();
    }
}

/// <summary>The looks of a spell's arrow.</summary>
public enum SpellLook { None, Volley, Pierce }
