using System.Collections;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>
/// Receives the presses and drags on the battle field and turns them into the aim: the point of the
/// world under the pointer, which the hero's arrows pass through. A touch or the mouse's left button,
/// pressed or dragged, aims; releasing leaves the aim where it was. While the button is held a small
/// marker stands on the aimed point (unless the player turned it off).
/// </summary>
public sealed class AimManager : Singleton<AimManager>
{
    /// <summary>The aim in viewport units, y minus one half (0.5 is the top of the view, -0.5 its foot).</summary>
    internal Vector2 _aimPosition;
    internal Vector2 _aimPoint;
    internal Vector2 _touchPositon;
    internal Camera? _mainCamera;
    internal bool _firstTouch;
    internal bool _held;

    /// <summary>Set while the pointer is over a control of the display, which takes the press instead.</summary>
    public Func<bool>? IsPointerOverControl { get; set; }

    /// <summary>The marker shown on the aimed point while the button is held (none: no marker).</summary>
    public GameObject? Marker { get; set; }

    /// <summary>Whether the marker is shown at all (the player's setting).</summary>
    public Func<bool>? ShowMarker { get; set; }

    public Vector2 AimPosition => _aimPosition;

    /// <summary>The aimed point of the world; meaningful once <see cref="HasAim"/>.</summary>
    public Vector2 AimPoint => _aimPoint;

    /// <summary>Whether the player (or the autopilot) has aimed at all in this battle.</summary>
    public bool HasAim => _firstTouch;

    /// <summary>Whether the aim is being pressed or dragged this frame.</summary>
    public bool IsHeld => _held;

    protected override void Start()
    {
        _mainCamera = GameSceneManager.Current?.MainCamera ?? Camera.main;
        if (Marker.IsAlive()) Marker.SetActive(false);
    }

    protected override void Update()
    {
        var touching = Input.touchCount > 0 && Input.GetTouch(0).phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        _held = false;
        if ((touching || Input.GetMouseButtonDown(0) || Input.GetMouseButton(0)) && !(IsPointerOverControl?.Invoke() ?? false))
        {
            _held = true;
            OnDrag(touching ? Input.GetTouch(0).position : Input.mousePosition);
        }
        UpdateMarker();
    }

    private void UpdateMarker()
    {
        if (!Marker.IsAlive()) return;
        var battle = GameSceneManager.Current;
        var show = _held && _firstTouch && (ShowMarker?.Invoke() ?? true) && battle != null && battle.CurrentlyPlaying && !battle.IsPaused;
        if (show) Marker.transform.position = new Vector3(_aimPoint, Marker.transform.position.Z);
        if (Marker.activeSelf != show) Marker.SetActive(show);
    }

    /// <summary>A press at a screen position (pixels, origin bottom left).</summary>
    public void OnPointerDown(Vector2 screenPosition) => OnDrag(screenPosition);

    /// <summary>A drag through a screen position.</summary>
    public void OnDrag(Vector2 screenPosition)
    {
        if (!_mainCamera.IsAlive()) _mainCamera = GameSceneManager.Current?.MainCamera ?? Camera.main;
        if (!_mainCamera.IsAlive()) return;
        _touchPositon = screenPosition;
        _firstTouch = true;
        var viewport = _mainCamera.ScreenToViewportPoint(new Vector3(_touchPositon, 0));
        _aimPosition = new Vector2(viewport.X, viewport.Y - 0.5f);
        var world = _mainCamera.ScreenToWorldPoint(new Vector3(_touchPositon, 0));
        _aimPoint = new Vector2(world.X, world.Y);
    }
}

/// <summary>
/// The archer heroine: one arrow per cycle of her attack animation, arms and torso bent toward the aim,
/// and the two spell routines, a multiple shot in salvoes and a piercing shot.
/// </summary>
public class Sylphe : Hero
{
    public GameObject? _SylpheNPC;
    /// <summary>The direction of the arrows before the player has aimed (degrees, 0 straight ahead).</summary>
    public float _projectileRotationOffset = 1f;
    public float _MultiShotAddOrientation = 9f;
    /// <summary>The steepest aim up and down (degrees): the arrows never leave backward.</summary>
    public float _MaxAimAngle = 85f;
    /// <summary>The share of the aim's turn the torso takes, and how far it turns at most (degrees).</summary>
    public float _TorsoShare = 0.6f;
    public float _TorsoLimit = 40f;
    /// <summary>How far the bow arm and the drawing forearm turn at most past the torso (degrees).</summary>
    public float _ArmLimit = 30f;

    internal Bone? _forearmL, _forearmR, _arrowBone, _torso;
    internal float _rotateValueL, _rotateValueR, _rotateValueT;
    private Action<SkeletonAnimation>? _rotateBones;
    private TrackEntryDelegate? _onComplete;

    /// <summary>Arrows shot since the scene started.</summary>
    public int ArrowsShot { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (_skeletonAnimation.IsAlive())
        {
            var skeleton = _skeletonAnimation.Skeleton;
            _forearmL = skeleton.FindBone("ShoulderL");
            _forearmR = skeleton.FindBone("ForearmR");
            _arrowBone = skeleton.FindBone("Arrow");
            _torso = skeleton.FindBone("Torso");
        }
    }

    /// <summary>Starts the firing loop: every completed cycle of the attack animation shoots.</summary>
    public override void Attack()
    {
        if (!_skeletonAnimation.IsAlive()) return;
        PlayAnimation(AnimationState.Attack, AttackSpeed.Value * 0.75f);
        _onComplete ??= _ => FireProjectile();
        var state = _skeletonAnimation.AnimationState;
        state.Complete -= _onComplete;
        state.Complete += _onComplete;
    }

    public override void FireProjectile()
    {
        base.FireProjectile();
        if (!_isUsingSpell)
        {
            InstantiateProjectile(AttackDamage.Value, _projectileResistance, Vector3.Zero, ComputesCriticalChance(), AttackSpeed.Value, 0);
        }
        else if (_spellUsed != null && _spellUsed.SpellConfig.Enum == ESpell.PierceShot && _spellUsed.SpellConfig is PierceShotConfig pierce)
        {
            var l = _spellUsed.SpellData.Level;
            var damage = AttackDamage.Value * (pierce.BasicDamageMultiplier + pierce.DamageMultiplierUpgradeByLevel * l);
            var resistance = MathF.Floor(pierce.QuantityEnemyPiercedUpgradeByLevel * l) + pierce.BasicQuantityEnemyPierced;
            var arrow = InstantiateProjectile(damage, resistance, Vector3.Zero, false, AttackSpeed.Value, 0);
            if (arrow != null) ShowSpellArrow(arrow, SpellLook.Pierce);
            Enemy.FeedbackOf(_gameSceneManager)?.BowFlash(ArrowOrigin, pierce: true);
        }
    }

    /// <summary>A spell's arrow wears its looks: its trail now, its sparks where it hits.</summary>
    private void ShowSpellArrow(Projectile arrow, SpellLook look)
    {
        arrow._look = look;
        Enemy.FeedbackOf(_gameSceneManager)?.Trail(arrow, look == SpellLook.Pierce);
    }

    internal Projectile? InstantiateProjectile(float damage, float projectileResistance, Vector3 addRotation, bool isCriticalStrike, float projectileSpeedModifier, float knockBackValue)
    {
        if (_Projectile == null) return null;
        var parent = _gameSceneManager?.ArrowsParents;
        var position = ArrowOrigin;
        var angle = AimAngleFrom(new Vector2(position.X, position.Y));
        var projectile = ObjectPool.Current.Spawn(_Projectile, position, Quaternion.Identity, parent);
        projectile.ResetFromTemplate(_Projectile);
        projectile.HitterName = HeroNames.Of(_EHero);
        projectile.transform.position = position;
        projectile.transform.localScale = _ProjectileScale;
        projectile.transform.localEulerAngles = addRotation + new Vector3(0, 0, angle);
        if (isCriticalStrike) damage *= CriticalChanceMultiplier.Value;
        projectile.Resistance = projectileResistance;
        projectile.KnockBack = knockBackValue;
        projectile.ProjectileSpeedModifier = projectileSpeedModifier;
        projectile.Damage = damage;
        projectile.IsCriticalStrike = isCriticalStrike;
        projectile.IsFromHero = true;
        ArrowsShot++;
        return projectile;
    }

    public override void DisplaySylpheNPC(bool display)
    {
        if (_skeletonAnimation.IsAlive())
        {
            _skeletonAnimation.rendererEnabled = !display;
            _skeletonAnimation.enabled = !display;
        }
        if (_SylpheNPC.IsAlive()) _SylpheNPC.SetActive(display);
    }

    public override void PlayAnimation(AnimationState animationState, float animationSpeed)
    {
        if (_skeletonAnimation.IsAlive())
        {
            _rotateBones ??= _ => RotateBones(true);
            _skeletonAnimation.UpdateLocal -= _rotateBones;
            if (animationState == AnimationState.Attack) _skeletonAnimation.UpdateLocal += _rotateBones;
        }
        base.PlayAnimation(animationState, animationSpeed);
    }

    /// <summary>Where the hero's arrows leave: the nock on the string, or the hero's place without a rig.</summary>
    internal Vector3 ArrowOrigin
    {
        get
        {
            var position = transform.position;
            return _arrowBone != null ? new Vector3(_arrowBone.WorldX, _arrowBone.WorldY, position.Z) : position;
        }
    }

    private Vector2? AimedPoint()
    {
        var aim = _aimManager ? _aimManager : AimManager.Instance;
        return aim != null && aim.HasAim ? aim.AimPoint : null;
    }

    /// <summary>
    /// The direction (degrees, 0 along +x, counter-clockwise) of an arrow leaving <paramref name="origin"/>:
    /// straight at the aimed point, so its line passes through the point the player pressed; before
    /// any aim, the resting direction. Points behind the hero give the steepest aim allowed.
    /// </summary>
    public float AimAngleFrom(Vector2 origin)
    {
        var point = AimedPoint();
        if (point == null) return _projectileRotationOffset;
        var to = point.Value - origin;
        if (to.LengthSquared() < 1e-8f) return _projectileRotationOffset;
        var angle = MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg;
        if (angle > 90f) angle = _MaxAimAngle;
        else if (angle < -90f) angle = -_MaxAimAngle;
        return Math.Clamp(angle, -_MaxAimAngle, _MaxAimAngle);
    }

    /// <summary>Bends the left shoulder, the right forearm and the torso toward the aim, over this frame's pose.</summary>
    internal void RotateBones(bool animated)
    {
        var battle = _gameSceneManager;
        if (battle == null || !_isTheMainHero || !_isADefender || battle.IsPaused) return;
        var origin = ArrowOrigin;
        var turn = AimAngleFrom(new Vector2(origin.X, origin.Y)) - _projectileRotationOffset;
        ComputeBend(turn, out _rotateValueL, out _rotateValueR, out _rotateValueT);
        if (_forearmL != null) _forearmL.Rotation += _rotateValueL;
        if (_forearmR != null) _forearmR.Rotation += _rotateValueR;
        if (_torso != null) _torso.Rotation += _rotateValueT;
    }

    /// <summary>
    /// The degrees added to the bow shoulder, the drawing forearm and the torso for a turn of the aim
    /// (degrees from the resting direction): the torso takes its share up to its limit, both arms the
    /// rest up to theirs, so the drawn arrow points along the flight as far as the rig bends.
    /// </summary>
    internal void ComputeBend(float turn, out float shoulder, out float forearm, out float torso)
    {
        torso = Math.Clamp(turn * _TorsoShare, -_TorsoLimit, _TorsoLimit);
        forearm = Math.Clamp(turn - torso, -_ArmLimit, _ArmLimit);
        shoulder = forearm;
    }

    public override void UseSpell(SpellGroup spellGroup)
    {
        base.UseSpell(spellGroup);
        // The cast shows at her chest, in the spell's colour.
        var p = transform.position;
        Enemy.FeedbackOf(_gameSceneManager)?.Cast(new Vector3(p.X, p.Y + 0.9f, p.Z), spellGroup.SpellConfig.Enum == ESpell.PierceShot);
        switch (spellGroup.SpellConfig.Enum)
        {
            case ESpell.PierceShot: StartCoroutine(PierceShot(spellGroup)); break;
            case ESpell.MultiShot: StartCoroutine(MultiShot(spellGroup)); break;
        }
    }

    private IEnumerator PierceShot(SpellGroup spell)
    {
        _isUsingSpell = true;
        var l = spell.SpellData.Level;
        var config = spell.SpellConfig as PierceShotConfig;
        yield return new WaitForSeconds(config == null ? 0 : config.BasicDuration + config.DurationUpgradeByLevel * l);
        _isUsingSpell = false;
    }

    private IEnumerator MultiShot(SpellGroup spell)
    {
        _isUsingSpell = true;
        if (spell.SpellConfig is MultiShotConfig config)
        {
            var l = spell.SpellData.Level;
            var total = (int)MathF.Floor(config.ArrowQuantityUpgradeByLevel * l + config.BasicArrowQuantity);
            var salvoes = (int)MathF.Ceiling((float)total / Math.Max(1, config.MaxArrowBySalve));
            var left = total;
            var remaining = salvoes;
            var damage = AttackDamage.Value * (config.BasicDamageMultiplier + config.DamageMultiplierUpgradeByLevel * l);
            if (salvoes > 0) ShootArrowSalvo(GetNumberArrowForSalve(ref left, total, ref remaining, salvoes), damage);
            for (var i = 1; i < salvoes; i++)
            {
                yield return new WaitForSeconds(config.WaitBetweenSalves);
                ShootArrowSalvo(GetNumberArrowForSalve(ref left, total, ref remaining, salvoes), damage);
            }
        }
        _isUsingSpell = false;
    }

    /// <summary>Arrows of the next salvo: an even share, and the last salvo takes all that is left.</summary>
    public static int GetNumberArrowForSalve(ref int numberArrowLeft, int totalNumberArrow, ref int currentNumberSalve, int totalNumberSalve)
    {
        int result;
        if (currentNumberSalve == 1)
        {
            result = numberArrowLeft;
            numberArrowLeft = 0;
        }
        else
        {
            result = totalNumberArrow / totalNumberSalve;
            numberArrowLeft -= result;
        }
        currentNumberSalve -= 1;
        return result;
    }

    /// <summary>A fan of arrows from +the half-width to -the half-width around the forearm's direction.</summary>
    public void ShootArrowSalvo(int numberArrow, float damage)
    {
        var angle = _MultiShotAddOrientation;
        var step = numberArrow > 1 ? 2 * _MultiShotAddOrientation / (numberArrow - 1) : 0;
        for (var i = 0; i < numberArrow; i++)
        {
            var arrow = InstantiateProjectile(damage, _projectileResistance, new Vector3(0, 0, angle), false, AttackSpeed.Value, 0);
            if (arrow != null) ShowSpellArrow(arrow, SpellLook.Volley);
            angle -= step;
        }
        if (numberArrow > 0) Enemy.FeedbackOf(_gameSceneManager)?.BowFlash(ArrowOrigin, pierce: false);
    }
}
