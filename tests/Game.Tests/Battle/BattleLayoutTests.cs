/*
 * Checks positions, sizes and drawing order in a battle built with the repository's real pictures,
 * since the results depend on their dimensions. Field prepares the location, castle level and
 * waves; a test then runs a few steps so that objects are placed and compares their bounds with
 * the camera view or with the GameScene constants for road and castle front. Coordinates are world
 * units, with the castle on the left and enemies coming from the right, so a smaller X means
 * further behind the wall. The last test needs no battle and checks the depth formula directly.
 */
using System.Numerics;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Battle;

/// <summary>Where the battle puts things against its pictures: background, castle walls, road and sky.</summary>
public sealed class BattleLayoutTests
{
    /// <summary>
    /// Throws when the repository's content cannot be found, because without pictures the bounds
    /// would mean nothing. The default wave starts after 500 seconds, so tests that look only at
    /// the scenery have no enemies in it.
    /// </summary>
    private static BattleFixture Field(Location location = Location.Lesname, int castleLevel = 0, Wave[]? waves = null, bool firstStone = false) => new(pictures: TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content."), prepare: d =>
    {
        var quest = location == Location.Tours ? "2-1-01_E" : "1-1-02_E";
        BattleFixture.Veteran(quest, q => q.WavePool = new WavePool { Waves = [.. waves ?? [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)]], Boss = null! })(d);
        // Has to come after Veteran has filled the list. With part 7 missing the first battle
        // counts as not yet played, and the castle appears as its first stone.
        if (firstStone) d.TutoPartsPlayed!.Remove(7);
        d.CurrentLocation = location;
        d.CastleData!.Level = castleLevel;
    });

    [Fact]
    public void The_background_fills_the_camera_view_exactly_untinted_and_behind_everything()
    {
        using var f = Field();
        f.Step();
        var background = f.Battle._WorldBackground!;
        Assert.NotNull(background.sprite);
        Assert.Equal(Color.white, background.color);
        var camera = f.Battle.MainCamera!;
        // The orthographic size is half the height of the view, and the width follows from the
        // aspect ratio: size 5 at 16:9 gives 10 high and about 17.8 wide.
        var viewHeight = camera.orthographicSize * 2;
        var bounds = background.bounds;
        Assert.Equal(viewHeight, bounds.size.Y, 2);
        Assert.Equal(viewHeight * camera.aspect, bounds.size.X, 1);
        Assert.Equal(camera.transform.position.X, bounds.center.X, 2);
        Assert.Equal(camera.transform.position.Y, bounds.center.Y, 2);
        // The order has to be strictly greater: with equal orders, nothing here would guarantee
        // which of the two is drawn on top.
        foreach (var renderer in EngineObject.FindObjectsOfType<SpriteRenderer>())
            if (renderer != background) Assert.True(renderer.sortingOrder > background.sortingOrder, renderer.name + " is drawn under the background");
    }

    [Theory]
    [InlineData(Location.Lesname, 0, false)]
    [InlineData(Location.Lesname, 15, false)] // look 4: a curtain wall and a keep
    [InlineData(Location.Lesname, 500, false)] // past the last look
    [InlineData(Location.Tours, 0, false)]
    [InlineData(Location.Tours, 20, false)] // look 5: keep and outer wall
    [InlineData(Location.Lesname, 0, true)] // the first stone
    public void The_hero_and_the_archers_stand_on_the_castle_picture_the_hero_behind_them(Location location, int castleLevel, bool firstStone)
    {
        using var f = Field(location, castleLevel, firstStone: firstStone);
        f.Step();
        var castle = CastleGroup.Instance!.Castle!;
        var picture = castle._Picture!;
        Assert.NotNull(picture.sprite);
        var box = picture.bounds;
        // The hero comes first and the archers after him; the loop below relies on this to compare
        // index 0 with the others.
        Vector3[] places = [castle.MainHeroPosition, castle.SupportArcher1Position, castle.SupportArcher2Position, castle.SupportArcher3Position, castle.SupportArcher4Position, castle.SupportArcher5Position];
        foreach (var p in places)
        {
            Assert.InRange(p.X, box.min.X, box.max.X);
            // On a wall: above the foot and below the picture's top.
            Assert.InRange(p.Y, box.min.Y + 0.3f, box.max.Y - 0.3f);
        }
        for (var i = 1; i < places.Length; i++) Assert.True(places[0].X < places[i].X, "the hero stands in front of archer " + i);
        var hero = f.Battle.MainHero!;
        Assert.Equal(places[0].X, hero.transform.position.X, 3);
        Assert.Equal(places[0].Y, hero.transform.position.Y, 3);
        // The castle stands at the view's left side, its foot at the road.
        var camera = f.Battle.MainCamera!;
        // Left edge of the view: the camera's centre less half the width, which is the
        // orthographic size times the aspect ratio.
        var left = camera.transform.position.X - camera.orthographicSize * camera.aspect;
        // The first stone is exempt from this check and from the one on the wall's front; its foot
        // still has to stand at the road.
        if (!firstStone) Assert.InRange(box.min.X, left - 0.05f, left + 0.5f);
        // Its wall reaches the front where close-combat enemies stop, so their blows land on it.
        if (!firstStone) Assert.InRange(box.max.X, GameScene.CastleFrontX - 0.4f, GameScene.CastleFrontX);
        Assert.InRange(box.min.Y, GameScene.RoadBottom - 0.3f, GameScene.RoadBottom + 0.1f);
    }

    [Fact]
    public void Walkers_spawn_on_the_road_band_and_flyers_above_it()
    {
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Blob, 12, 0, 0.1f), BattleFixture.Wave(EEnemy.Weebam, 12, 0, 0.1f)]);
        var spawned = new List<(bool aerial, Vector3 at)>();
        // Positions are copied at the spawn, since walkers and flyers start moving right
        // afterwards.
        f.Battle.EnemySpawned += e => spawned.Add((e.IsAerial, e.transform.position));
        f.StepUntil(() => spawned.Count == 24, 10);
        Assert.Equal(24, spawned.Count);
        foreach (var (aerial, at) in spawned)
        {
            // Flyers need a clear unit of height above the road and not just a place outside it,
            // so that they are not taken for walkers.
            if (aerial) Assert.True(at.Y > GameScene.RoadTop + 1f, $"a flyer at {at.Y} is not above the road");
            else Assert.InRange(at.Y, GameScene.RoadBottom, GameScene.RoadTop);
        }
    }

    [Fact]
    public void Flyers_arriving_together_stop_each_at_its_own_height_in_front_of_the_wall_and_strike_it()
    {
        // An interval of 0 makes the three arrive together, the case in which they would compete
        // for the same stop.
        using var f = Field(waves: [BattleFixture.Wave(EEnemy.Weebam, 3, 0, 0)]);
        // Sturdy close-combat flyers, taken at their start.
        f.Data.CharacterConfig.EnemiesStat.Add(new EnemyStat { EnemyEnum = EEnemy.Weebam, Stats = [new(EStat.AttackDamage, 5, 0), new(EStat.AttackSpeed, 1, 0), new(EStat.Health, 1e6f, 0), new(EStat.Speed, 1f, 0)] });
        var flyers = new List<Enemy>();
        f.Battle.EnemySpawned += flyers.Add;
        f.Step(3);
        // Taken before any flyer can arrive, as the reference for the damage checked after they
        // have stopped.
        var health = f.Castle.CurrentHealthPoint;
        var reached = f.StepUntil(() => flyers.Count == 3 && flyers.TrueForAll(e => e.HasReachedCastle), 60);
        Assert.True(reached, "the flyers did not all reach their stops: " + string.Join("; ", flyers.Select(e => e.transform.position + " for " + e.FlyerStop)));
        for (var i = 0; i < flyers.Count; i++)
        {
            var at = flyers[i].transform.position;
            // Three flyers all find a place over the spikes, in their reach as at the wall.
            Assert.InRange(at.X, GameScene.CastleFrontX, GameScene.CastleFrontX + GameSceneManager.FlyerStopFarthest + FlyerStops.Jitter);
            Assert.True(at.Y > GameScene.RoadTop + 1f, $"a flyer stopped at {at.Y}, on the road");
            for (var j = 0; j < i; j++)
            {
                // A flyer's width apart at least, so their bodies and bars do not cover each other.
                var other = flyers[j].transform.position;
                // Distance is measured in both directions, so two flyers may share a height if
                // they are far enough apart sideways. The 0.001 absorbs floating-point rounding.
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(other.X, other.Y)) >= f.Battle._flyerStops!.Width - 1e-3f, $"flyers {j} and {i} stopped at {other} and {at}");
            }
        }
        f.Seconds(3);
        Assert.True(f.Castle.CurrentHealthPoint < health, "the flyers did not strike the castle from their stops");
        // The places of the dead are free again: a new flyer takes one of them.
        f.KillAll();
        var stops = f.Battle._flyerStops!;
        var again = new List<int>();
        // Takes as many places as there are cells. They come out all different only if the three
        // dead flyers have given theirs back; a cell still held would leave the number of distinct
        // ones short.
        for (var i = 0; i < stops.CellCount; i++) again.Add(stops.Take().cell);
        Assert.Equal(stops.CellCount, again.Distinct().Count());
    }

    [Fact]
    public void The_cast_and_level_up_effects_play_their_frames_once_and_leave_the_screen()
    {
        using var f = Field();
        f.Step(3);
        var hero = (Sylphe)f.Battle.MainHero!;
        hero._forearmR = null;
        // Plenty of magic, so that the cast cannot be refused for lack of it.
        hero.Magic.CurrentValue = 1000;
        var aura = hero._AuraSpellVFX!;
        var renderer = aura._SpriteRenderer!;
        Assert.False(renderer.enabled);
        hero.UseSpell(hero.FirstSpell!);
        // One step lets the animation put up its first frame; the 1.5 seconds after it are longer
        // than the whole effect, so a renderer still enabled would mean that it loops or stays on
        // its last frame.
        f.Step();
        Assert.True(renderer.enabled);
        Assert.NotNull(renderer.shownSprite);
        f.Seconds(1.5f);
        Assert.False(renderer.enabled);
        Assert.False(aura.IsShowing);
        hero._LevelUpVFX!.PlayAnimation();
        f.Seconds(1.5f);
        Assert.False(hero._LevelUpVFX._SpriteRenderer!.enabled);
    }

    [Theory]
    [InlineData(-3.3f, -2.4f)] // two walkers on the road
    [InlineData(-2.4f, 1.5f)] // a walker and a flyer
    [InlineData(-9f, 9f)] // out of the view keeps inside the characters' band
    public void An_enemy_lower_on_the_field_is_drawn_over_one_above_it_and_between_spikes_and_projectiles(float lower, float higher)
    {
        // A lower Y is nearer to the viewer and gets the higher order. This has to hold even for
        // -9 and 9, so keeping values inside the band must not make the two equal.
        Assert.True(Enemy.DepthOrder(lower) > Enemy.DepthOrder(higher));
        // The added and subtracted 1 exclude the limits themselves: an enemy never shares an order
        // with the spikes below it or the projectiles above it.
        foreach (var y in new[] { lower, higher })
            Assert.InRange(Enemy.DepthOrder(y), GameScene.SpikesOrder + 1, GameScene.ProjectileOrder - 1);
    }
}
