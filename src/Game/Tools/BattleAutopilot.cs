using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;

namespace Rampart.Game.Tools;

/// <summary>
/// How the autopilot's hand moves: how long it takes to see where the target is, how often it moves
/// the pointer, and how far off the point it presses lands (a share of the view's height, the spread
/// of a normal draw on each axis). <see cref="Perfect"/> presses on the target every frame;
/// <see cref="Human"/> is a person with a mouse.
/// </summary>
public sealed record AimProfile(string Name, float ReactionSeconds, float UpdatesPerSecond, float Error)
{
    public static readonly AimProfile Perfect = new("perfect", 0f, 0f, 0f);
    public static readonly AimProfile Human = new("human", 0.25f, 5f, 0.03f);

    public static IReadOnlyList<AimProfile> All { get; } = [Human, Perfect];

    /// <summary>The profile of a name (perfect, human), or null.</summary>
    public static AimProfile? Named(string name) => All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// Plays a battle without a player: picks the enemy to shoot as a sensible player does, then holds the
/// left button down on the screen where that enemy is drawn, through the same input as the mouse (so the
/// arrows go where a player's would), and casts each spell as soon as it is affordable. With a
/// <see cref="AimProfile"/> slower than a frame it sees the field late, moves the pointer a few times a
/// second and presses a little off the enemy.
/// </summary>
public sealed class BattleAutopilot : Behaviour
{
    public bool CastSpells = true;
    public AimProfile Aim = AimProfile.Perfect;

    /// <summary>What the hand has seen: the time and the point of the target then (null: none).</summary>
    private readonly List<(float Time, Vector2? Point)> _seen = new();
    private float _nextMove;
    private bool _pressed;

    /// <summary>How many times the autopilot pressed or moved the pointer.</summary>
    public int Presses { get; private set; }

    protected override void Update()
    {
        var battle = GameSceneManager.Current;
        if (battle == null || battle.HasWon || battle.IsLost) { Release(); return; }
        if (!battle.CurrentlyPlaying || battle.IsPaused) return;
        var hero = battle.MainHero as Sylphe;
        var camera = battle.MainCamera;
        if (hero == null || !camera) return;
        var now = Time.time;
        var target = PickTarget(battle);
        _seen.Add((now, target == null ? null : AimPointOf(target)));
        if (now + 1e-4f >= _nextMove)
        {
            // On a steady beat (not a frame late each time), back in step after a pause.
            var beat = Aim.UpdatesPerSecond > 0 ? 1f / Aim.UpdatesPerSecond : 0f;
            _nextMove = _nextMove + beat > now ? _nextMove + beat : now + beat;
            var seen = Seen(now - Aim.ReactionSeconds);
            if (seen != null) Press(camera!, seen.Value);
        }
        if (!CastSpells) return;
        var magic = hero.Magic.CurrentValue;
        if (hero.IsUsingSpell) return;
        if (hero.FirstSpell != null && magic >= hero.FirstSpell.MagicCost) battle.UseFirstSpell();
        else if (hero.SecondSpell != null && magic >= hero.SecondSpell.MagicCost) battle.UseSecondSpell();
    }

    /// <summary>The target's point as seen at <paramref name="time"/> (the latest sight not newer); older sights are forgotten.</summary>
    private Vector2? Seen(float time)
    {
        var index = -1;
        for (var i = 0; i < _seen.Count; i++)
            if (_seen[i].Time <= time + 1e-4f) index = i;
        if (index < 0) return null;
        var point = _seen[index].Point;
        if (index > 0) _seen.RemoveRange(0, index);
        return point;
    }

    private void Press(Camera camera, Vector2 world)
    {
        if (Aim.Error > 0)
        {
            var spread = Aim.Error * 2 * camera.halfHeight;
            world += new Vector2(Normal() * spread, Normal() * spread);
        }
        var screen = camera.WorldToScreenPoint(new Vector3(world, 0));
        var point = new Vector2(Math.Clamp(screen.X, 0, camera.pixelWidth - 1), Math.Clamp(screen.Y, 0, camera.pixelHeight - 1));
        var input = Runtime.Current!.Input;
        input.Queue(_pressed ? new InputEvent.PointerMove(point) : new InputEvent.PointerDown(point));
        _pressed = true;
        Presses++;
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        Runtime.Current!.Input.Queue(new InputEvent.PointerUp(Input.mousePosition));
    }

    /// <summary>A draw of the standard normal law from the runtime's random source.</summary>
    private static float Normal()
    {
        var u = MathF.Max(1e-6f, Rampart.Engine.Core.Random.value);
        var v = Rampart.Engine.Core.Random.value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    /// <summary>Where a player presses on an enemy: the middle of its body (its collider), else a little above its feet.</summary>
    internal static Vector2 AimPointOf(Enemy enemy)
    {
        var box = enemy.GetComponent<BoxCollider2D>();
        if (box != null) return box.bounds.center;
        var p = enemy.transform.position;
        return new Vector2(p.X, p.Y + 0.4f);
    }

    /// <summary>
    /// The target a sensible player picks: among the enemies striking the castle, the one whose death
    /// stops the most damage soonest (damage per second over health left): ranged and flying ones
    /// that stand out of the spikes' reach are shot first; when none has arrived, the one nearest the wall.
    /// </summary>
    internal static Enemy? PickTarget(GameSceneManager battle)
    {
        Enemy? nearest = null, striking = null;
        var best = 0f;
        var enemies = battle.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e || e.IsDead || !e.IsInitialized) continue;
            if (nearest == null || e.transform.position.X < nearest.transform.position.X) nearest = e;
            if (!e.HasReachedCastle) continue;
            var score = e.AttackDamage.Value * e.AttackSpeed.Value / MathF.Max(1f, e.Health.CurrentValue);
            if (e.IsRanged || e.IsAerial) score *= 2f;
            if (striking == null || score > best) { striking = e; best = score; }
        }
        return striking ?? nearest;
    }
}
