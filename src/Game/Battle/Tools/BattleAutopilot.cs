using System.Numerics;
using Rampart.Engine;

namespace Rampart.Game;

/// <summary>
/// Plays a battle without a player: aims the hero's arrows at the enemy nearest the castle (turning the
/// aim into the bend the hero's arms and torso will take) and casts each spell as soon as it is affordable.
/// </summary>
public sealed class BattleAutopilot : Behaviour
{
    public bool CastSpells = true;

    protected override void Update()
    {
        var battle = GameManager.GetGameSceneManager();
        if (battle == null || !battle.CurrentlyPlaying || battle.IsPaused) return;
        var hero = battle.MainHero as Sylphe;
        var aim = AimManager.Instance;
        var camera = battle.MainCamera;
        if (hero == null || aim == null || !camera) return;
        var target = NearestToCastle(battle);
        if (target != null) Aim(hero, aim, camera!, target);
        if (!CastSpells) return;
        var magic = hero.Magic.CurrentValue;
        if (hero.IsUsingSpell) return;
        if (hero.FirstSpell != null && magic >= hero.FirstSpell.MagicCost) battle.UseFirstSpell();
        else if (hero.SecondSpell != null && magic >= hero.SecondSpell.MagicCost) battle.UseSecondSpell();
    }

    /// <summary>
    /// The target a sensible player picks: among the enemies striking the castle, the one whose death
    /// stops the most damage soonest (damage per second over health left): ranged and flying ones
    /// that stand out of the spikes' reach are shot first; when none has arrived, the one nearest the wall.
    /// </summary>
    private static Enemy? NearestToCastle(GameSceneManager battle)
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

    private static void Aim(Sylphe hero, AimManager aim, Camera camera, Enemy target)
    {
        var arrow = hero._arrowBone;
        var origin = arrow != null ? new Vector2(arrow.WorldX, arrow.WorldY) : new Vector2(hero.transform.position.X, hero.transform.position.Y);
        // At the release (the end of each attack cycle) the drawing forearm points straight ahead, plus the bend.
        var baseAngle = hero._projectileRotationOffset;
        var to = new Vector2(target.transform.position.X, target.transform.position.Y + 0.4f) - origin;
        var need = MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg - baseAngle;
        // The bend is limit-bounded for the forearm and free for the torso: solve for the aim value a.
        var both = hero._ForearmRRotateFactor + hero._TorsoRotateFactor;
        var a = need / both;
        if (MathF.Abs(a) > hero._RotateLimit)
            a = (need - MathF.Sign(need) * hero._RotateLimit * hero._ForearmRRotateFactor) / hero._TorsoRotateFactor;
        // Near the castle the aim counts most: the steepest shots need a touch there.
        const float ax = 0.1f;
        var d = ax - hero._XCastleLimit;
        var scale = (1 - d) * hero._XComputeOffset / (1 - hero._XCastleLimit);
        var ay = Math.Clamp(scale == 0 ? 0 : a / scale, -0.5f, 0.5f);
        var screen = camera.ViewportToScreenPoint(new Vector3(ax, ay + 0.5f, 0));
        aim.OnDrag(new Vector2(screen.X, screen.Y));
    }
}
