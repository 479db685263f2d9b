/*
 * Checks the tween shortcuts on transforms and coloured components: moves, rotations, scales,
 * punches and fades. Each test makes its objects, starts tweens through the extension methods,
 * steps the fixture's runtime and reads the property back. Where a value is read part way the ease
 * is set to Linear so that it can be worked out by hand; tests without that setting look at the
 * end value, or at the peak of the punch.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

public class ShortcutTests : TweenFixture
{
    /// <summary>
    /// The position is set after the parent, so it counts in the parent's space.
    /// </summary>
    private static Transform Make(Vector3 at, Transform? parent = null)
    {
        var t = new GameObject("T").transform;
        if (parent != null) t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    [Fact]
    public void Moves_on_x_and_on_y_run_together_and_leave_the_other_axes_alone()
    {
        var t = Make(new Vector3(1, 1, 7));
        t.DOMoveX(5, 1).SetEase(Ease.Linear);
        t.DOMoveY(-3, 2).SetEase(Ease.Linear);
        Frames(2);
        // After 0.5 s x is half way from 1 to 5, which is 3, and y a quarter of the way from 1 to
        // -3, which is 0. A tween that wrote back a whole stored position would undo the other's
        // axis.
        Assert.Equal(new Vector3(3, 0, 7), t.position);
        Frames(6);
        Assert.Equal(new Vector3(5, -3, 7), t.position);
    }

    [Fact]
    public void World_and_local_moves_differ_under_a_moved_parent()
    {
        var parent = Make(new Vector3(10, 0, 0));
        var world = Make(Vector3.Zero, parent);
        var local = Make(Vector3.Zero, parent);
        world.DOMove(new Vector3(12, 2, 0), 1);
        local.DOLocalMoveX(2, 1);
        local.DOLocalMoveY(2, 1);
        Frames(4);
        // The parent stands at x 10, so the world target 12 is local 2, and the local target 2 is
        // world 12. Each child is checked in the space it was not tweened in.
        Assert.Equal(new Vector3(2, 2, 0), world.localPosition);
        Assert.Equal(new Vector3(12, 2, 0), local.position);
    }

    [Theory]
    [InlineData(false, 0f, 3f)]
    [InlineData(true, 0f, 4f)]
    [InlineData(true, 0.5f, 6f)]  // relative to where the value is when the delay ends
    public void A_relative_move_adds_to_the_position_it_starts_from(bool relative, float delay, float expected)
    {
        var t = Make(new Vector3(1, 0, 0));
        t.DOMoveX(3, 0.5f).SetRelative(relative).SetDelay(delay);
        Frames(1);
        // Moved from outside after 0.25 s. Without a delay the tween has already started from 1,
        // so it overwrites this and ends at 1 + 3 = 4. With a delay of 0.5 s it is still waiting,
        // starts from 3 and ends at 6.
        t.position = new Vector3(3, 0, 0);
        Frames(6);
        Assert.Equal(expected, t.position.X, 4);
    }

    [Fact]
    public void Relative_incremental_loops_keep_climbing()
    {
        var t = Make(Vector3.Zero);
        // Each cycle takes one frame and climbs 1 from where the last one ended, so three frames
        // give 3.
        t.DOLocalMoveY(1, 0.25f).SetRelative().SetLoops(3, LoopType.Incremental);
        Frames(3);
        Assert.Equal(3f, t.localPosition.Y, 4);
    }

    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 360f)]          // the short way, through 360
    [InlineData(10f, 350f, RotateMode.Fast, 0f)]
    [InlineData(0f, 270f, RotateMode.Fast, 315f)]
    [InlineData(0f, 270f, RotateMode.FastBeyond360, 135f)]  // straight between the numbers
    public void Rotations_turn_the_short_way_unless_told_otherwise(float from, float to, RotateMode mode, float middle)
    {
        var t = Make(Vector3.Zero);
        t.eulerAngles = new Vector3(0, 0, from);
        var tween = t.DORotate(to, 1, mode).SetEase(Ease.Linear);
        Frames(2);
        // Compared as a difference of angles, since 360 and 0, or -45 and 315, are the same
        // rotation and either may be read back.
        Assert.Equal(0f, Mathf.DeltaAngle(middle, t.eulerAngles.Z), 3);
        Frames(2);
        Assert.Equal(0f, Mathf.DeltaAngle(to, t.eulerAngles.Z), 3);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Scales_grow_uniformly_or_per_axis()
    {
        var a = Make(Vector3.Zero);
        var b = Make(Vector3.Zero);
        a.localScale = new Vector3(2);
        // A single number sets all three axes, here from 2 down to 1.
        a.DOScale(1, 1);
        b.DOScale(new Vector3(2, 3, 1), 1);
        Frames(4);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.Equal(new Vector3(2, 3, 1), b.localScale);
    }

    [Fact]
    public void A_punch_swings_the_scale_and_returns_to_where_it_was()
    {
        var t = Make(Vector3.Zero);
        t.localScale = new Vector3(1.5f);
        var biggest = 0f;
        t.DOPunchScale(new Vector3(0.5f), 1, vibrato: 4).OnUpdate(() => biggest = MathF.Max(biggest, t.localScale.X));
        // Forty small steps rather than four, so that the swing is sampled close to its peak. The
        // punch of 0.5 on a scale of 1.5 must show more than 1.7 on the way and leave exactly 1.5.
        Frames(40, 1f / 40f);
        Assert.Equal(new Vector3(1.5f), t.localScale);
        Assert.True(biggest > 1.7f, $"the punch only reached {biggest}");
    }

    [Fact]
    public void A_fade_changes_only_the_alpha_and_a_colour_tween_every_channel()
    {
        var fading = new GameObject("Label").AddComponent<Tint>();
        var tinting = new GameObject("Icon").AddComponent<Tint>();
        fading.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = fading.DOFade(0, 1).SetEase(Ease.Linear);
        tinting.DOColor(new Color(0, 0, 1, 0), 1).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), fading.color);
        // Half way from the component's default white, (1, 1, 1, 1), to (0, 0, 1, 0).
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), tinting.color);
        Assert.Same(fading, fade.Target);
        // The shortcut records the component as the tween's target, which lets Kill find it by
        // that object and leave the other component's tween alone.
        Assert.Equal(1, Tween.Kill(fading));
        Assert.True(Tween.IsTweening(tinting));
    }

    [Fact]
    public void Vector2_tweens_move_both_components()
    {
        var v = new Vector2(0, 10);
        Tween.To(() => v, x => v = x, new Vector2(4, 0), 1).SetEase(Ease.Linear);
        Frames(1);
        // A quarter of the way: 0 to 4 gives 1, and 10 to 0 gives 7.5.
        Assert.Equal(new Vector2(1, 7.5f), v);
    }
}
