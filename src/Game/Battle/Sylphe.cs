using System.Collections;
using System.Numerics;
using Rampart.Engine;

namespace Rampart.Game;

/// <summary>
/// Receives the presses and drags on the battle field and turns them into the aim: x in viewport units,
/// y in viewport units minus one half. A touch or the mouse's left button, pressed or dragged, aims;
/// releasing leaves the aim where it was.
/// </summary>
public sealed class AimManager : Singleton<AimManager>
{
    internal Vector2 _aimPosition;
    internal Vector2 _touchPositon;
    internal Camera? _mainCamera;
    internal bool _firstTouch;

    /// <summary>Set while the pointer is over a control of the display, which takes the press instead.</summary>
    public Func<bool>? IsPointerOverControl { get; set; }

    public Vector2 AimPosition => _aimPosition;

    protected override void Start()
    {
        _mainCamera = GameManager.GetGameSceneManager()?.MainCamera ?? Camera.main;
    }

    protected override void Update()
    {
        var touching = Input.touchCount > 0;
        if (!touching && !Input.GetMouseButtonDown(0) && !Input.GetMouseButton(0)) return;
        if (IsPointerOverControl?.Invoke() ?? false) return;
        OnDrag(touching ? Input.GetTouch(0).position : Input.mousePosition);
    }

    /// <summary>A press at a screen position (pixels, origin bottom left).</summary>
    public void OnPointerDown(Vector2 screenPosition) => OnDrag(screenPosition);

    /// <summary>A drag through a screen position.</summary>
    public void OnDrag(Vector2 screenPosition)
    {
        if (!_mainCamera) _mainCamera = GameManager.GetGameSceneManager()?.MainCamera ?? Camera.main;
        if (!_mainCamera) return;
        _touchPositon = screenPosition;
        _firstTouch = true;
        var viewport = _mainCamera!.ScreenToViewportPoint(new Vector3(_touchPositon, 0));
        _aimPosition = new Vector2(viewport.X, viewport.Y - 0.5f);
    }
}

/// <summary>
/// The archer heroine: one arrow per cycle of her attack animation, arms and torso bent toward the aim,
/// and the two spell routines, a multiple shot in salvoes and a piercing shot.
/// </summary>
public class Sylphe : Hero
{
    public GameObject? _SylpheNPC;
    public float _ForearmLRotateFactor = 22f;
    public float _ForearmRRotateFactor = 20f;
    public float _TorsoRotateFactor = 45f;
    public float _projectileRotationOffset = 1f;
    public float _MultiShotAddOrientation = 9f;
    public float _RotateLimit = 0.65f;
    public float _XCastleLimit = 0.26f;
    public float _XComputeOffset = 1.1f;

    internal Bone? _forearmL, _forearmR, _arrowBone, _torso;
    internal float _rotateValueL, _rotateValueR, _rotateValueT;
    private Action<SkeletonAnimation>? _rotateBones;
    private TrackEntryDelegate? _onComplete;

    /// <summary>Arrows shot since the scene started.</summary>
    public int ArrowsShot { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (_skeletonAnimation)
        {
            var skeleton = _skeletonAnimation!.Skeleton;
            _forearmL = skeleton.FindBone("ShoulderL");
            _forearmR = skeleton.FindBone("ForearmR");
            _arrowBone = skeleton.FindBone("Arrow");
            _torso = skeleton.FindBone("Torso");
        }
    }

    /// <summary>Starts the firing loop: every completed cycle of the attack animation shoots.</summary>
    public override void Attack()
    {
        if (!_skeletonAnimation) return;
        PlayAnimation(AnimationState.Attack, AttackSpeed.Value * 0.75f);
        _onComplete ??= _ => FireProjectile();
        var state = _skeletonAnimation!.AnimationState;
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
            InstantiateProjectile(damage, resistance, Vector3.Zero, false, AttackSpeed.Value, 0);
        }
    }

    internal void InstantiateProjectile(float damage, float projectileResistance, Vector3 addRotation, bool isCriticalStrike, float projectileSpeedModifier, float knockBackValue)
    {
        if (_Projectile == null) return;
        var parent = _gameSceneManager?.ArrowsParents;
        var position = transform.position;
        var angle = _projectileRotationOffset;
        if (_arrowBone != null) position = new Vector3(_arrowBone.WorldX, _arrowBone.WorldY, position.Z);
        if (_forearmR != null) angle += _forearmR.WorldRotationX;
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
    }

    public override void DisplaySylpheNPC(bool display)
    {
        if (_skeletonAnimation)
        {
            _skeletonAnimation!.rendererEnabled = !display;
            _skeletonAnimation.enabled = !display;
        }
        if (_SylpheNPC) _SylpheNPC!.SetActive(display);
    }

    public override void PlayAnimation(AnimationState animationState, float animationSpeed)
    {
        if (_skeletonAnimation)
        {
            _rotateBones ??= _ => RotateBones(true);
            _skeletonAnimation!.UpdateLocal -= _rotateBones;
            if (animationState == AnimationState.Attack) _skeletonAnimation.UpdateLocal += _rotateBones;
        }
        base.PlayAnimation(animationState, animationSpeed);
    }

    /// <summary>Bends the left shoulder, the right forearm and the torso toward the aim, over this frame's pose.</summary>
    internal void RotateBones(bool animated)
    {
        var battle = _gameSceneManager;
        if (battle == null || !_isTheMainHero || !_isADefender || battle.IsPaused) return;
        var aim = _aimManager ? _aimManager!.AimPosition : (AimManager.Instance?.AimPosition ?? Vector2.Zero);
        ComputeBend(aim, out _rotateValueL, out _rotateValueR, out _rotateValueT);
        if (_forearmL != null) _forearmL.Rotation += _rotateValueL;
        if (_forearmR != null) _forearmR.Rotation += _rotateValueR;
        if (_torso != null) _torso.Rotation += _rotateValueT;
    }

    /// <summary>The degrees added to the shoulder, the forearm and the torso for an aim.</summary>
    internal void ComputeBend(Vector2 aim, out float shoulder, out float forearm, out float torso)
    {
        var d = aim.X - _XCastleLimit;
        var a = aim.Y * ((1 - d) * _XComputeOffset / (1 - _XCastleLimit));
        var bounded = Math.Clamp(a, -_RotateLimit, _RotateLimit);
        shoulder = bounded * _ForearmLRotateFactor;
        forearm = bounded * _ForearmRRotateFactor;
        torso = a * _TorsoRotateFactor;
    }

    public override void UseSpell(SpellGroup spellGroup)
    {
        base.UseSpell(spellGroup);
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
            InstantiateProjectile(damage, _projectileResistance, new Vector3(0, 0, angle), false, AttackSpeed.Value, 0);
            angle -= step;
        }
    }
}
