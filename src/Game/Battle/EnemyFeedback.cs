using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Game.Battle;

/// <summary>
/// What an enemy shows of the battle without changing it: the white flash and the squash of a hit,
/// a flyer's own bob, and a walker's own place along the wall. The body's drawing moves (the
/// skeleton's own offset and scale); its collider, its health and its blows stay where the rules put them.
/// </summary>
public partial class Enemy
{
    /// <summary>How long a hit washes the enemy white, and how long and deep its squash is.</summary>
    public const float HitFlashSeconds = 0.06f, HitSquashSeconds = 0.2f, HitSquash = 0.08f, HitSquashKnockedBack = 0.16f;
    /// <summary>A flyer's bob: its height (world units) and its period (seconds), each flyer at its own phase and pace.</summary>
    public const float BobHeight = 0.09f, BobSeconds = 1.6f;
    /// <summary>How fast a walker slides to its place along the wall (world units a second).</summary>
    public const float WallSlideSpeed = 0.9f;

    // Seconds since the last hit while its flash and squash play (-1: none), and how deep the squash goes.
    internal float _hitReaction = -1f, _squash;
    internal float _bobPhase, _bobPace = 1f;
    internal bool _bobSet;
    internal int _wallSpot = -1;
    // Its place in the battle's order of spawns: the walk's own rhythm follows it, the same in every run
    // of a seed (an object's identity depends on what the process made before the battle).
    internal int _spawnNumber;
    internal float _wallY, _wallBack;
    private Vector2 _drawOffset;

    // The looks' own random source: the battle's sequence (spawns, critical strikes) stays as it was.
    private static uint s_looks = 0x2545F491u;

    /// <summary>Where the body is drawn from its place: a flyer's bob, a walker's step back along the wall.</summary>
    public Vector2 DrawOffset => _drawOffset;
    public int WallSpot => _wallSpot;
    public float WallY => _wallY;

    /// <summary>Flash, squash and damage number of a hit; a critical hit is told by <see cref="Character._nextHitIsCritical"/>.</summary>
    internal void ShowHit(float damage)
    {
        var critical = _nextHitIsCritical;
        _nextHitIsCritical = false;
        _hitReaction = 0f;
        _squash = _isKnockedBack ? HitSquashKnockedBack : HitSquash;
        FeedbackOf(_gameSceneManager)?.ShowDamage(transform.position, damage, critical);
    }

    /// <summary>The flash (0 to 1) and the squash (width and height factors) <paramref name="seconds"/> after a hit.</summary>
    public static (float flash, float width, float height) HitReactionAt(float seconds, float squash)
    {
        if (seconds < 0) return (0f, 1f, 1f);
        var flash = seconds < HitFlashSeconds ? 0.85f : 0f;
        if (seconds >= HitSquashSeconds) return (flash, 1f, 1f);
        var s = squash * MathF.Sin(seconds / HitSquashSeconds * MathF.PI);
        return (flash, 1f + s, 1f - s);
    }

    /// <summary>A flyer's bob height at a time, for its phase (0 to 1) and pace (about 1).</summary>
    public static float BobAt(float seconds, float phase, float pace) =>
        BobHeight * MathF.Sin((seconds * pace / BobSeconds + phase) * 2f * MathF.PI);

    protected override void Update()
    {
        var skeleton = _skeletonAnimation.IsAlive() ? _skeletonAnimation.Skeleton : null;
        if (_hitReaction >= 0)
        {
            _hitReaction += Time.deltaTime;
            var (flash, width, height) = HitReactionAt(_hitReaction, _squash);
            if (skeleton != null)
            {
                skeleton.Flash = flash;
                skeleton.Scale = new Vector2(width, height);
            }
            if (_hitReaction >= HitSquashSeconds) _hitReaction = -1f;
        }
        if (_IsAerial)
        {
            if (!_bobSet)
            {
                _bobSet = true;
                _bobPhase = Looks();
                _bobPace = 0.9f + 0.2f * Looks();
            }
            _drawOffset = new Vector2(0, _isDead ? _drawOffset.Y : BobAt(Time.time, _bobPhase, _bobPace));
        }
        else if (_wallSpot >= 0 && !_isDead && !_isKnockedBack)
        {
            // Slides along the wall to its row, and its drawing steps back to its rank.
            var p = transform.position;
            var step = WallSlideSpeed * Time.deltaTime;
            if (p.Y != _wallY) transform.position = new Vector3(p.X, MathF.Abs(_wallY - p.Y) <= step ? _wallY : p.Y + MathF.Sign(_wallY - p.Y) * step, p.Z);
            if (_drawOffset.X < _wallBack) _drawOffset = new Vector2(Math.Min(_wallBack, _drawOffset.X + step), 0);
        }
        if (skeleton != null && (skeleton.X != _drawOffset.X || skeleton.Y != _drawOffset.Y))
        {
            skeleton.X = _drawOffset.X;
            skeleton.Y = _drawOffset.Y;
        }
    }

    /// <summary>The world height the battle's top bars come down to above world x <paramref name="x"/> (no camera: no limit).</summary>
    internal float TopBarsFloor(float x)
    {
        var camera = _mainCamera;
        if (!camera.IsAlive()) return float.MaxValue;
        var v = camera.WorldToViewportPoint(new Vector3(x, 0, 0));
        return camera.ViewportToWorldPoint(new Vector3(v.X, FlyerCeiling.At(v.X, 0f), 0)).Y;
    }

    /// <summary>A walker at the wall takes its place along it.</summary>
    private void TakeWallSpot()
    {
        if (_IsAerial || _IsRanged || _isADefender) return;
        ReleaseWallSpot();
        var battle = _gameSceneManager ?? GameSceneManager.Current;
        if (battle == null) return;
        var (spot, y, back) = battle.WallSpotsFor(_mainCamera ?? battle.MainCamera).Take(transform.position.Y);
        _wallSpot = spot;
        _wallY = y;
        _wallBack = back;
    }

    private void ReleaseWallSpot()
    {
        if (_wallSpot < 0) return;
        (_gameSceneManager ?? GameSceneManager.Current)?.ReleaseWallSpot(_wallSpot);
        _wallSpot = -1;
    }

    // Where a close blow lands: the wall's front at the striker's height (a flyer strikes from its stop).
    private Vector3 BlowPoint(Castle castle)
    {
        var p = transform.position;
        return new Vector3(Math.Min(p.X, BattleField.CastleFrontX + 0.2f), p.Y + (_IsAerial ? 0.3f : 0.6f), p.Z);
    }

    internal static BattleFeedback? FeedbackOf(GameSceneManager? battle) =>
        (battle ?? GameSceneManager.Current)?.Feedback;

    private static float Looks()
    {
        s_looks ^= s_looks << 13;
        s_looks ^= s_looks >> 17;
        s_looks ^= s_looks << 5;
        return (s_looks & 0xFFFFFF) / (float)0x1000000;
    }
}
