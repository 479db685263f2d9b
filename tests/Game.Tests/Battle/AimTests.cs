using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Hosting;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Battle;

/// <summary>
/// The arrows go where the player points: a press at a point of the window (as the window reports it,
/// bands around the game included) comes in through the input, and the arrow that leaves next flies on
/// the line through that point of the field.
/// </summary>
public sealed class AimTests
{
    private const float Aspect = 16f / 9f;

    private static BattleFixture Quiet(Action<DataManager>? more = null) => new(d =>
    {
        BattleFixture.Veteran("1-1-02_E", q => q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 500, 1)], Boss = null! })(d);
        more?.Invoke(d);
    }, pictures: TemplateTests.RepositoryContent());

    private static List<Projectile> HeroArrows(BattleFixture f) =>
        f.All<Projectile>().Where(p => p.HitterName == "Sylphe" && p.gameObject.activeInHierarchy).ToList();

    /// <summary>
    /// A window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels: the game's
    /// rectangle in it, and the screen point (origin bottom left, in that rectangle) the host hands the
    /// input for a press at a point of the 1920 x 1080 picture (origin top left).
    /// </summary>
    private static (int Width, int Height, Vector2 Screen) Window(BattleFixture f, int windowWidth, int windowHeight, float x, float y)
    {
        var (left, top, width, height) = HostOptions.Letterbox(windowWidth, windowHeight, Aspect);
        f.Runtime.ScreenWidth = width;
        f.Runtime.ScreenHeight = height;
        // The pixel of the window under the pointer, then as the host turns it into the game's screen.
        float windowX = left + x / 1920f * width, windowY = top + y / 1080f * height;
        return (width, height, new Vector2(windowX - left, height - (windowY - top)));
    }

    /// <summary>The point of the field drawn at a point of the 1920 x 1080 picture: the view is 10 units high, centred on 0.</summary>
    private static Vector2 Field(float x, float y) => new((x / 1920f - 0.5f) * 10f * Aspect, (0.5f - y / 1080f) * 10f);

    private static float Degrees(Projectile arrow) => Utilities.ConvertEulerAngleToClassicAngle(arrow.transform.localEulerAngles.Z);

    /// <summary>The angle (degrees) between an arrow's flight and the line from it to a point.</summary>
    private static float Miss(Projectile arrow, Vector2 point)
    {
        var p = arrow.transform.position;
        var to = point - new Vector2(p.X, p.Y);
        var wanted = MathF.Atan2(to.Y, to.X) * Mathf.Rad2Deg;
        return MathF.Abs(Utilities.ConvertEulerAngleToClassicAngle(Degrees(arrow) - wanted + 360f));
    }

    public static TheoryData<int, int, float, float> Presses()
    {
        var data = new TheoryData<int, int, float, float>();
        (int, int)[] windows = [(1920, 1080), (1280, 720), (1366, 768), (1600, 1000), (2560, 1080), (800, 600)];
        // Points of the field (1920 x 1080 picture): a slime on the road, the road at the wall and far away,
        // the sky high and low, the top edge, the middle, the grass under the road.
        (float, float)[] points = [(1100, 820), (560, 880), (1860, 850), (1500, 300), (900, 60), (1300, 540), (700, 1000), (480, 420)];
        foreach (var (w, h) in windows)
            foreach (var (x, y) in points)
                data.Add(w, h, x, y);
        return data;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void An_arrow_flies_on_the_line_through_the_point_pressed(int windowWidth, int windowHeight, float x, float y)
    {
        using var f = Quiet();
        var (_, _, screen) = Window(f, windowWidth, windowHeight, x, y);
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerDown(screen));
        f.Step();
        var before = f.Hero.ArrowsShot;
        Assert.True(f.StepUntil(() => f.Hero.ArrowsShot > before, 3), "no arrow was shot");
        var arrow = HeroArrows(f).Last();
        var point = Field(x, y);
        Assert.True(Miss(arrow, point) <= 1f, $"the arrow leaves at {Degrees(arrow):0.0}° and misses {point} by {Miss(arrow, point):0.00}°");
        f.Runtime.Input.Queue(new InputEvent.PointerUp(screen));
    }

    [Theory]
    [InlineData(1100, 820)]
    [InlineData(1500, 300)]
    [InlineData(1860, 850)]
    public void A_drag_moves_the_line_and_the_drawn_arrow_points_along_it(float x, float y)
    {
        using var f = Quiet();
        var (_, _, start) = Window(f, 1920, 1080, 1800, 200);
        var (_, _, end) = Window(f, 1920, 1080, x, y);
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerDown(start));
        f.Step(5);
        f.Runtime.Input.Queue(new InputEvent.PointerMove(end));
        f.Step();
        var before = f.Hero.ArrowsShot;
        Assert.True(f.StepUntil(() => f.Hero.ArrowsShot > before, 3));
        var arrow = HeroArrows(f).Last();
        Assert.True(Miss(arrow, Field(x, y)) <= 1f, $"misses by {Miss(arrow, Field(x, y)):0.00}°");
        // The drawing forearm, which carries the arrow on the string, is bent along the flight.
        Assert.InRange(Utilities.ConvertEulerAngleToClassicAngle(f.Hero._forearmR!.WorldRotationX - Degrees(arrow) + 360f), -4f, 4f);
    }

    [Fact]
    public void The_spells_aim_the_same_way_the_multiple_shot_fanning_around_the_line()
    {
        using var f = Quiet(d =>
        {
            var multi = (MultiShotConfig)d.Spells.First(s => s.Enum == ESpell.MultiShot);
            multi.BasicArrowQuantity = 3;
            multi.ArrowQuantityUpgradeByLevel = 0;
            multi.MaxArrowBySalve = 3;
        });
        var (_, _, screen) = Window(f, 1280, 720, 1400, 700);
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerDown(screen));
        f.Step(3);
        var hero = f.Hero;
        hero.Magic.CurrentValue = 1000;
        hero.UseSpell(hero.FirstSpell!);
        var fan = HeroArrows(f).Select(Degrees).OrderByDescending(a => a).ToList();
        Assert.Equal(3, fan.Count);
        var middle = HeroArrows(f).OrderBy(Degrees).ElementAt(1);
        Assert.True(Miss(middle, Field(1400, 700)) <= 1f);
        Assert.Equal(9f, fan[0] - fan[1], 2);
        Assert.Equal(9f, fan[1] - fan[2], 2);
    }

    [Fact]
    public void A_point_behind_the_hero_gives_the_steepest_aim_and_never_a_backward_shot()
    {
        using var f = Quiet();
        f.Step();
        var hero = f.Hero;
        var origin = new Vector2(hero.ArrowOrigin.X, hero.ArrowOrigin.Y);
        var aim = AimManager.Instance!;
        aim._firstTouch = true;
        aim._aimPoint = origin + new Vector2(-2f, 0.5f);
        Assert.Equal(hero._MaxAimAngle, hero.AimAngleFrom(origin));
        aim._aimPoint = origin + new Vector2(-2f, -3f);
        Assert.Equal(-hero._MaxAimAngle, hero.AimAngleFrom(origin));
    }

    [Fact]
    public void The_marker_stands_on_the_point_while_the_button_is_held_and_the_setting_hides_it()
    {
        using var f = Quiet();
        var (_, _, screen) = Window(f, 1920, 1080, 1300, 700);
        f.Step();
        var aim = AimManager.Instance!;
        var marker = aim.Marker!;
        Assert.False(marker.activeSelf);
        f.Runtime.Input.Queue(new InputEvent.PointerDown(screen));
        f.Step();
        Assert.True(marker.activeSelf);
        var at = marker.transform.position;
        Assert.Equal(Field(1300, 700).X, at.X, 2);
        Assert.Equal(Field(1300, 700).Y, at.Y, 2);
        Assert.NotNull(marker.GetComponent<SpriteRenderer>()!.sprite);
        f.Runtime.Input.Queue(new InputEvent.PointerUp(screen));
        f.Step();
        Assert.False(marker.activeSelf);

        f.Data.ShowAimMarker = false;
        f.Runtime.Input.Queue(new InputEvent.PointerDown(screen));
        f.Step(2);
        Assert.False(marker.activeSelf);
        Assert.True(aim.HasAim);
    }

    [Fact]
    public void The_marker_setting_is_kept_in_the_profile_and_older_saves_show_it()
    {
        var data = Data.DataFixture.Fresh(new Data.TestClock(Data.DataFixture.Noon));
        Assert.True(data.ShowAimMarker);
        data.ShowAimMarker = false;
        var document = data.ProduceDocument();
        var again = Data.DataFixture.Fresh(new Data.TestClock(Data.DataFixture.Noon));
        Assert.Equal(ProfileLoadOutcome.Applied, again.ApplyStoredDocument(document));
        Assert.False(again.ShowAimMarker);
        var older = document.Replace(",\"ShowAimMarker\":false", "");
        Assert.DoesNotContain("ShowAimMarker", older);
        Assert.Equal(ProfileLoadOutcome.Applied, again.ApplyStoredDocument(older));
        Assert.True(again.ShowAimMarker);
    }
}
