using System.Collections;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>Gives the scene's castle and spike trap.</summary>
public sealed class CastleGroup : Singleton<CastleGroup>
{
    public Castle? Castle;
    public SpikeTrap? SpikeTrap;
}

/// <summary>
/// What the player defends: health from the castle level, pictures that worsen as it breaks, the stars
/// the battle is worth, and the loss at zero health.
/// </summary>
public sealed class Castle : Behaviour
{
    public BoxCollider2D? _Collider;
    public Bar? _HealthBar;
    public Transform? _MainHeroPosition;
    public Transform? _SupportArcher1Position, _SupportArcher2Position, _SupportArcher3Position, _SupportArcher4Position, _SupportArcher5Position;
    /// <summary>The size of the rectangle the collider lies on, in world units.</summary>
    public Vector2 _ColliderRectSize = new(2f, 3f);

    internal List<Sprite?> _castleSprite = new();
    internal Image? _image;
    /// <summary>The castle's picture in the world, anchored at its foot.</summary>
    public SpriteRenderer? _Picture;
    /// <summary>Pixels of the castle pictures per world unit, after the picture's scale.</summary>
    public float _PicturePixelsPerUnit = 115f;
    internal float _maxHealthPoint = 300f;
    internal float _currentHealthPoint;
    internal int _currentCastleSpriteIndex;
    internal int _starsGained = 3;
    internal DataManager? _dataManager;
    internal GameManager? _gameManager;
    private bool _indestructible;

    public List<Sprite?> CastleSprite { set => _castleSprite = value; }
    public int StarsGained => _starsGained;
    public float MaxHealthPoint => _maxHealthPoint;
    public float CurrentHealthPoint => _currentHealthPoint;
    public int CurrentCastleSpriteIndex => _currentCastleSpriteIndex;
    public bool IsIndestructible => _indestructible;
    public int Level => (_dataManager ?? GameServices.Data)?.CastleData?.Level ?? 0;
    /// <summary>What the castle shown is built of: it gives the sound of blows and of its breaking.</summary>
    public CastleMaterial Material { get; set; }
    /// <summary>An enemy's blow on the castle.</summary>
    public EAudio HitSound => Material == CastleMaterial.Stone ? EAudio.HitStoneCastle : EAudio.HitWoodCastle;
    public EAudio BreakSound => Material == CastleMaterial.Stone ? EAudio.BreakStoneCastle : EAudio.BreakWoodCastle;

    /// <summary>
    /// The material of a castle look (0 is the first): Lesname's palisade and timber fort are wood, its
    /// keeps and castles stone; Tours' camp stands behind a dry-stone wall, its log refuge is wood, the rest
    /// stone; the first stone is stone.
    /// </summary>
    public static CastleMaterial MaterialOf(Location location, int look, bool isFirstStone)
    {
        if (isFirstStone) return CastleMaterial.Stone;
        return location switch
        {
            Location.Tours => look == 1 ? CastleMaterial.Wood : CastleMaterial.Stone,
            _ => look <= 1 ? CastleMaterial.Wood : CastleMaterial.Stone,
        };
    }
    public Vector3 MainHeroPosition => PositionOf(_MainHeroPosition);
    public Vector3 SupportArcher1Position => PositionOf(_SupportArcher1Position);
    public Vector3 SupportArcher2Position => PositionOf(_SupportArcher2Position);
    public Vector3 SupportArcher3Position => PositionOf(_SupportArcher3Position);
    public Vector3 SupportArcher4Position => PositionOf(_SupportArcher4Position);
    public Vector3 SupportArcher5Position => PositionOf(_SupportArcher5Position);

    private Vector3 PositionOf(Transform? t) => t.IsAlive() ? t.position : transform.position;

    public void Initialize()
    {
        _dataManager = GameServices.Data;
        _gameManager = GameManager.Instance;
        _image ??= GetComponent<Image>();
        _currentCastleSpriteIndex = 0;
        _starsGained = 3;
        _indestructible = false;
        ShowPicture();
        if (_Collider.IsAlive()) _Collider.size = _ColliderRectSize;
        UpdateHealth();
        _HealthBar?.UpdateBar(_currentHealthPoint, _maxHealthPoint, true, false, "");
    }

    private void ShowPicture()
    {
        if (_currentCastleSpriteIndex >= _castleSprite.Count) return;
        if (_image.IsAlive()) _image.sprite = _castleSprite[_currentCastleSpriteIndex];
        if (_Picture.IsAlive()) _Picture.sprite = _castleSprite[_currentCastleSpriteIndex];
    }

    /// <summary>
    /// Moves the hero's and the archers' places onto the walls of the look shown: <paramref name="walls"/>
    /// in pixels of a picture of <paramref name="pictureSize"/> anchored at its foot on <see cref="_Picture"/>.
    /// </summary>
    public void ArrangeStands(IReadOnlyList<WallStand> walls, Vector2 pictureSize)
    {
        if (walls.Count == 0) return;
        var foot = _Picture.IsAlive() ? _Picture.transform.localPosition : Vector3.Zero;
        var scale = _Picture.IsAlive() ? _Picture.transform.localScale.Y : 1f;
        var unit = scale / Math.Max(1f, _PicturePixelsPerUnit);
        var places = CastleStands.Places(walls);
        Transform?[] anchors = [_MainHeroPosition, _SupportArcher1Position, _SupportArcher2Position, _SupportArcher3Position, _SupportArcher4Position, _SupportArcher5Position];
        for (var i = 0; i < anchors.Length; i++)
        {
            if (!anchors[i]) continue;
            var p = places[i];
            anchors[i]!.localPosition = new Vector3(foot.X + (p.X - pictureSize.X * 0.5f) * unit, foot.Y + (pictureSize.Y - p.Y) * unit, 0);
        }
    }

    private GameConfig? Config => _gameManager?.GameConfig ?? (_dataManager ?? GameServices.Data)?.GameConfig;

    private void UpdateHealth()
    {
        var config = Config;
        var health = config == null ? 300f : (float)(config.BasicCastleHealthPoints + Level * config.CastleHealthPointsUpgradeByLevel);
        _maxHealthPoint = _currentHealthPoint = health;
        _HealthBar?.UpdateBar(health, health, true, true, " HP");
    }

    public void AddLevel(int increment)
    {
        var castleData = (_dataManager ?? GameServices.Data)?.CastleData;
        if (castleData == null) return;
        castleData.Level += increment;
        UpdateHealth();
    }

    public int CostToUpgrade()
    {
        var config = Config;
        return config == null ? 0 : CostToUpgrade(config, Level);
    }

    /// <summary>Gold to raise a castle of that level one level: L × factor 1 + factor 2 × trunc(L × L).</summary>
    public static int CostToUpgrade(GameConfig config, int level) =>
        level * config.CastleUpgradeCostByLevelFactor1 + config.CastleUpgradeCostByLevelFactor2 * (int)((float)level * level);

    /// <summary>
    /// A blow on the castle. Once the battle is over (won or lost) nothing changes it: blows still in
    /// flight when the last enemy fell cost no health, no picture and no star.
    /// </summary>
    public void IsHit(float damage, string hitterName)
    {
        if (GameSceneManager.Current is { HasWon: true } or { IsLost: true }) return;
        _currentHealthPoint -= damage;
        // A last blow may take the castle below zero; the bar stops at empty.
        _HealthBar?.UpdateBar(MathF.Max(0, _currentHealthPoint), _maxHealthPoint, false, true, "");
        var config = Config;
        if (config != null)
        {
            var ratio = _currentHealthPoint / _maxHealthPoint;
            if ((_currentCastleSpriteIndex == 0 && ratio < config.PercentageFor2Stars) || (_currentCastleSpriteIndex == 1 && ratio < config.PercentageFor1Star))
                BreakCastle();
        }
        if (_currentHealthPoint <= 0)
        {
            GameServices.PlaySFX(BreakSound);
            GameSceneManager.Current?.HasLost(hitterName);
        }
    }

    private void BreakCastle()
    {
        if (_currentCastleSpriteIndex >= _castleSprite.Count - 1) return;
        _currentCastleSpriteIndex += 1;
        _starsGained -= 1;
        ShowPicture();
        GameServices.PlaySFX(BreakSound);
        GameSceneManager.Current?.Feedback?.Shake(BreakShake, 0.45f);
    }

    /// <summary>How far the view shakes when the castle breaks, in world units.</summary>
    public const float BreakShake = 0.18f;

    /// <summary>The castle of the player's first battle: it cannot fall, and shows no health bar.</summary>
    public void SetIndestructibleCastle()
    {
        _maxHealthPoint = _currentHealthPoint = float.MaxValue;
        _indestructible = true;
        DisplayHealthBar(false);
    }

    public void DisplayHealthBar(bool display)
    {
        if (_HealthBar.IsAlive()) _HealthBar.gameObject.SetActive(display);
    }
}

/// <summary>
/// Spikes on the ground in front of the castle: they rise at intervals for the whole battle and wound
/// the enemies standing on them.
/// </summary>
public sealed class SpikeTrap : Behaviour
{
    internal List<SpriteRenderer> _spikes = new();
    internal List<Sprite?> _spikesSprite = new();
    internal int _currentSprite = -1;
    internal BoxCollider2D? _collider;
    internal GameSceneManager? _gameSceneManager;
    internal DataManager? _dataManager;
    internal TrapGroup? _trapGroup;
    internal SpikeTrapConfig? _spikeTrapConfig;
    private WaitForSeconds? _restWait, _upWait;

    /// <summary>Raised each time the spikes finish rising (the collider is enabled).</summary>
    public bool IsUp => _collider.IsAlive() && _collider.enabled;
    public int CurrentSprite => _currentSprite;
    internal int Level => _trapGroup?.TrapData?.Level ?? 0;

    protected override void Start()
    {
        _gameSceneManager = GameSceneManager.Current;
        _dataManager = GameServices.Data;
        _trapGroup = _dataManager?.GetTrapGroupWithTrapEnum(ETrap.SpikeTrap);
        _spikeTrapConfig = _trapGroup?.TrapConfig as SpikeTrapConfig;
        if (_trapGroup != null && _spikeTrapConfig == null)
            Log.Error("Couldn't find the spike trap's configuration: the SpikeTrap group has a " + _trapGroup.TrapConfig.GetType().Name + ".");
        var level = Level;
        if (level <= 0 || _spikeTrapConfig == null)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        _currentSprite = -1;
        var ui = GameManager.Instance?.UIConfig;
        _spikesSprite = ui?.GetSpikeTrapSprites(level / Math.Max(1, _spikeTrapConfig.NextSpriteLevel)) ?? new List<Sprite?> { null };
        if (_spikesSprite.Count == 0) _spikesSprite.Add(null);
        _collider = GetComponent<BoxCollider2D>();
        if (_collider.IsAlive()) _collider.enabled = false;
        _spikes.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var image = transform.GetChild(i).GetComponent<SpriteRenderer>();
            if (image != null) _spikes.Add(image);
        }
        SetNextOrPreviousSprite(true);
        if (_gameSceneManager != null) StartCoroutine(ActivateSpikeTrap());
    }

    private IEnumerator ActivateSpikeTrap()
    {
        var config = _spikeTrapConfig!;
        var frameWait = new WaitForSeconds(0.03f);
        while (true)
        {
            var battle = _gameSceneManager;
            if (battle == null || !battle) yield break;
            if (!battle.CurrentlyPlaying || battle.IsPaused) { yield return null; continue; }
            var level = Level;
            yield return Wait(ref _restWait, config.DelayBetweenActivation - config.DelayReductionUpgradeByLevel * level);
            var count = _spikesSprite.Count;
            for (var i = 0; i < count - 1; i++) { SetNextOrPreviousSprite(true); yield return frameWait; }
            if (_collider.IsAlive()) _collider.enabled = true;
            GameServices.PlaySFX(EAudio.SpikeTrap);
            yield return Wait(ref _upWait, 0.75f - 0.05f * level);
            for (var i = 0; i < count - 1; i++) { SetNextOrPreviousSprite(false); yield return frameWait; }
            if (_collider.IsAlive()) _collider.enabled = false;
        }
    }

    /// <summary>
    /// A wait of zero seconds or less lasts one frame. The wait is kept and used again while its length
    /// stays the same, so the spikes' cycle allocates nothing once under way.
    /// </summary>
    private static object? Wait(ref WaitForSeconds? kept, float seconds)
    {
        if (seconds <= 0) return null;
        if (kept == null || kept.seconds != seconds) kept = new WaitForSeconds(seconds);
        return kept;
    }

    public void SetNextOrPreviousSprite(bool next)
    {
        _currentSprite += next ? 1 : -1;
        if (_currentSprite < 0 || _currentSprite >= _spikesSprite.Count) return;
        var sprite = _spikesSprite[_currentSprite];
        foreach (var spike in _spikes) spike.sprite = sprite;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Enemy) || _spikeTrapConfig == null) return;
        var enemy = other.GetComponent<Enemy>();
        enemy?.IsHit(_spikeTrapConfig.BasicDamage + _spikeTrapConfig.DamageUpgradeByLevel * Level, "spiketrap");
    }

    /// <summary>A press on the spikes in the hub.</summary>
    public void OnPointerDown()
    {
        if (GameManager.Instance is { IsCastleScene: true }) Log.Info("Yo you just touched spikes");
    }
}

/// <summary>An archer on the castle wall: one arrow per cycle of its attack animation.</summary>
public sealed class SupportArcher : Behaviour
{
    public const string ReleaseEvent = "Release";
    private static readonly string[] s_names = Enum.GetNames<AnimationState>();

    public Projectile? _Projectile;
    public Transform? _ProjectilePosition;
    public Vector3 _ProjectileRotation;
    public Vector3 _ProjectileScale = Vector3.One;
    internal Animator? _animator;
    internal GameSceneManager? _gameSceneManager;
    internal SupportArcherConfig? _supportArcherConfig;
    internal DataManager? _dataManager;
    internal TrapGroup? _trapGroup;
    private Action<Animator, FrameEvent>? _onEvent;

    public int ArrowsShot { get; private set; }
    internal int Level => _trapGroup?.TrapData?.Level ?? 0;
    public float AnimatorSpeed => _animator.IsAlive() ? _animator.speed : 0f;
    public string? CurrentState => _animator.IsAlive() ? _animator.currentStateName : null;

    public void Initialize()
    {
        _animator = GetComponent<Animator>();
        _dataManager = GameServices.Data;
        _gameSceneManager = GameSceneManager.Current;
        _trapGroup = _dataManager?.GetTrapGroupWithTrapEnum(ETrap.SupportArcher);
        _supportArcherConfig = _trapGroup?.TrapConfig as SupportArcherConfig;
        if (_animator.IsAlive() && _onEvent == null)
        {
            _onEvent = (_, e) => { if (string.Equals(e.Name, ReleaseEvent, StringComparison.Ordinal)) InstantiateProjectile(); };
            _animator.EventRaised += _onEvent;
        }
    }

    public void PlayAnimation(AnimationState animationState)
    {
        if (!_animator.IsAlive()) return;
        _animator.Play(s_names[(int)animationState]);
        if (animationState == AnimationState.Attack && _supportArcherConfig != null)
            _animator.speed = _supportArcherConfig.BasicSpeed + _supportArcherConfig.SpeedMultiplierUpgradeByLevel * Level;
    }

    public void InstantiateProjectile()
    {
        if (_Projectile == null) return;
        var at = _ProjectilePosition.IsAlive() ? _ProjectilePosition.position : transform.position;
        var projectile = ObjectPool.Current.Spawn(_Projectile, at, Quaternion.Identity, _gameSceneManager?.ArrowsParents);
        projectile.ResetFromTemplate(_Projectile);
        projectile.transform.localScale = _ProjectileScale;
        projectile.transform.localEulerAngles = _ProjectileRotation;
        projectile.HitterName = "SupportArcher";
        GameServices.PlaySFX(EAudio.WallArcher);
        projectile.Resistance = 1;
        var config = _supportArcherConfig;
        projectile.Damage = config == null ? 0 : config.BasicDamage + config.DamageUpgradeByLevel * Level;
        ArrowsShot++;
    }
}
