/*
 * Covers how tweens end other than by running out: killed by target or id, cut off by a destroyed
 * object, broken by an exception, or stopped from inside their own callbacks. The tests step the
 * runtime with Frames, a quarter of a second per frame, and count callbacks or keep a journal of
 * them to see what ran and in which order. Tweens belong to a runtime's TweenManager, and the
 * static Tween calls act on the current one.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Tweening;

public class KillAndSafetyTests : TweenFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_every_tween_of_that_target_only(bool complete)
    {
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var completed = 0;
        var killed = 0;
        a.DOMoveX(4, 1).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        a.DOScale(3, 1).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        b.DOMoveX(4, 1).SetEase(Ease.Linear);
        Frames(1);

        // The result counts tweens, not callbacks, so it is 2 with or without completion.
        Assert.Equal(2, Tween.Kill(a, complete));

        // One frame is a quarter of the way: x is 1 of 4, and the scale is 1 + 2 x 0.25 = 1.5.
        // With completion both jump to their end values first. OnKill runs either way, OnComplete
        // only when completing.
        Assert.Equal(complete ? 4f : 1f, a.position.X, 4);
        Assert.Equal(complete ? 3f : 1.5f, a.localScale.X, 4);
        Assert.Equal(complete ? 2 : 0, completed);
        Assert.Equal(2, killed);
        Frames(1);
        Assert.Equal(complete ? 4f : 1f, a.position.X, 4);
        Assert.Equal(2f, b.position.X, 4);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
    }

    [Fact]
    public void Kill_finds_tweens_by_id_and_tweens_still_waiting_for_their_first_frame()
    {
        TweenX(0, 1, 1).SetId("slide");
        Tweener<float>? late = null;
        // A tween of zero length finishes in its first frame, so its callback runs in the middle
        // of the update pass. The tween made there is still waiting to start, and the kill must
        // find it as well as the running one.
        TweenX(0, 1, 0).OnComplete(() =>
        {
            late = Tween.To(() => X, v => X = v, 5, 1).SetId("slide");
            Assert.Equal(2, Tween.Kill("slide"));
        });
        Frames(1);
        Assert.False(late!.IsActive);
        Frames(2);
        // The 1 was written by the zero-length tween, which came after the first slide in the same
        // frame. Either killed tween would have moved it since.
        Assert.Equal(1f, X);
    }

    [Fact]
    public void KillAll_stops_everything_and_a_new_runtime_starts_with_no_tweens()
    {
        TweenX(0, 1, 1);
        // A tween still in its delay counts as active.
        TweenX(0, 1, 1).SetDelay(1);
        Assert.Equal(2, TweenManager.For(Rt).ActiveCount);
        // Creating a runtime makes it the current one. Stepping it must not advance the tweens of
        // the first, so X stays 0.
        using (var other = new Runtime(seed: 2, logger: new Logger { WriteToConsole = false }))
        {
            Assert.Equal(0, TweenManager.Current.ActiveCount);
            other.Step(Dt);
            Assert.Equal(0f, X);
        }
        // KillAll works on the current runtime, so the first one has to be made current again
        // before its two tweens can be killed.
        Rt.MakeCurrent();
        Assert.Equal(2, Tween.KillAll());
        Assert.Equal(0, TweenManager.For(Rt).ActiveCount);
    }

    public enum TargetKind { GameObject, Transform, Component }

    [Theory]
    [InlineData(TargetKind.GameObject)]
    [InlineData(TargetKind.Transform)]
    [InlineData(TargetKind.Component)]
    public void A_tween_of_a_destroyed_object_dies_silently(TargetKind kind)
    {
        var go = new GameObject("Enemy");
        var tint = go.AddComponent<Tint>();
        // The same destruction must be noticed whether the target is the object, its transform or
        // a component on it.
        object target = kind switch { TargetKind.GameObject => go, TargetKind.Transform => go.transform, _ => tint };
        var calls = new List<string>();
        var t = TweenX(0, 1, 1).SetTarget(target)
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        Frames(1);
        calls.Clear();

        EngineObject.Destroy(go);
        Frames(1); // still there during this frame; gone at its end
        calls.Clear();
        var x = X;
        Frames(1);
        Assert.False(t.IsActive);
        // Asking a dead tween to complete must neither write its end value nor run a callback.
        t.Kill(complete: true);
        Tween.Kill(target, complete: true);
        Frames(4);
        Assert.Empty(calls);
        Assert.Equal(x, X);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Destroying_a_game_object_stops_the_shortcut_tweens_of_its_transform_and_colour()
    {
        var go = new GameObject("Banner");
        var tint = go.AddComponent<Tint>();
        var move = go.transform.DOMoveY(5, 1);
        var fade = tint.DOFade(0, 1);
        Frames(1);
        EngineObject.DestroyImmediate(go);
        // The tweens notice the loss of their target in the next pass, so one frame has to run
        // before they are inactive.
        Frames(1);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
    }

    public enum Thrower { Start, Update, Complete, Setter }

    [Theory]
    [InlineData(Thrower.Start)]
    [InlineData(Thrower.Update)]
    [InlineData(Thrower.Complete)]
    [InlineData(Thrower.Setter)]
    public void An_exception_in_a_callback_is_logged_and_stops_only_its_tween(Thrower where)
    {
        var y = 0f;
        var otherDone = 0;
        var killCalls = 0;
        void Boom() => throw new InvalidOperationException("boom");
        // The setter throws before it writes. The half-second length lets even the Complete case
        // be reached in the second of the four frames, while the other tween needs all four.
        var bad = Tween.To(() => y, v => { if (where == Thrower.Setter) Boom(); y = v; }, 1, 0.5f).SetId("bad")
            .OnStart(() => { if (where == Thrower.Start) Boom(); })
            .OnUpdate(() => { if (where == Thrower.Update) Boom(); })
            .OnComplete(() => { if (where == Thrower.Complete) Boom(); })
            .OnKill(() => killCalls++);
        TweenX(0, 1, 1).OnComplete(() => otherDone++);

        Frames(4);

        Assert.False(bad.IsActive);
        // A tween stopped by an exception ends without OnKill. The single error below also shows
        // that it is not run again in later frames.
        Assert.Equal(0, killCalls);
        Assert.Equal(1f, X);
        Assert.Equal(1, otherDone);
        var error = Assert.Single(Errors());
        Assert.Contains("'bad'", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void An_exception_when_completing_from_game_code_does_not_reach_the_caller()
    {
        var t = TweenX(0, 1, 1).OnComplete(() => throw new InvalidOperationException("boom"));
        // Completing by hand runs the callback inside this call; the exception is logged and the
        // call returns normally.
        t.Complete();
        Assert.False(t.IsActive);
        Assert.Single(Errors());
    }

    [Fact]
    public void A_tween_killing_itself_in_its_update_writes_no_more_and_never_completes()
    {
        var updates = 0;
        var completed = 0;
        var killed = 0;
        Tweener<float>? t = null;
        t = TweenX(0, 1, 1)
            .OnUpdate(() => { if (++updates == 2) t!.Kill(); })
            .OnComplete(() => completed++)
            .OnKill(() => killed++);
        Frames(6);
        Assert.Equal(2, updates);
        // The value is written before OnUpdate runs, so the second frame's 0.5 is already in place
        // when the tween kills itself.
        Assert.Equal(0.5f, X, 4);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void A_callback_may_kill_a_tween_further_down_the_list_and_complete_its_own()
    {
        var y = 0f;
        var journal = new List<string>();
        Tweener<float>? self = null;
        self = TweenX(0, 1, 1).OnUpdate(() =>
        {
            // The victim was made later and has not had its turn in this pass, so it dies without
            // ever writing y.
            Tween.Kill("victim");
            self!.Complete();
        }).OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));
        Tween.To(() => y, v => y = v, 1, 1).SetId("victim").OnKill(() => journal.Add("victim killed"));
        Frames(2);
        Assert.Equal(0f, y);
        Assert.Equal(1f, X);
        Assert.Equal(new[] { "victim killed", "complete", "kill" }, journal);
    }

    [Fact]
    public void Killing_with_completion_from_the_completion_callback_does_not_repeat_it()
    {
        var updates = 0;
        var completed = 0;
        var killed = 0;
        Tweener<float>? t = null;
        // One frame long, so it completes at once. The callback then tries three more ways to
        // complete or kill the same tween, and none may run a callback again.
        t = TweenX(0, 1, 0.25f)
            .OnUpdate(() => updates++)
            .OnComplete(() => { completed++; t!.Kill(complete: true); t.Complete(); Tween.KillAll(true); })
            .OnKill(() => killed++);
        Frames(3);
        Assert.Equal((1, 1, 1), (updates, completed, killed));
    }

    [Fact]
    public void Tweens_on_the_same_value_run_in_the_order_they_were_made()
    {
        // A fade that sets alpha at once followed by a fade out: the second starts from the first's value.
        var tint = new GameObject("Black").AddComponent<Tint>();
        tint.color = Color.black.WithAlpha(0.3f);
        tint.DOFade(1, 0);
        var fadeOut = tint.DOFade(0, 1).SetEase(Ease.Linear);
        Frames(1);
        // The start value is read when the tween starts, not when it is made: at creation alpha
        // was still 0.3. The first quarter of the fade then leaves 0.75.
        Assert.Equal(1f, fadeOut.StartValue);
        Assert.Equal(0.75f, tint.color.a, 4);
        Assert.Equal(0f, tint.color.r);
    }

    [Fact]
    public void A_tween_without_a_getter_or_setter_is_refused_and_leaves_nothing_behind()
    {
        // The refusal comes at creation. The frame afterwards would reveal a half-made tween left
        // waiting.
        Assert.Throws<ArgumentNullException>(() => Tween.To(() => X, null!, 1f, 1));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, v => X = v, 1f, 1));
        Frames(1);
        Assert.Equal(0, TweenManager.For(Rt).ActiveCount);
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_kill_shortcuts_stop_the_tweens_of_their_own_object()
    {
        var go = new GameObject("Tab");
        var tint = go.AddComponent<Tint>();
        go.transform.DOLocalMoveX(3, 1);
        go.transform.DOScale(2, 1);
        tint.DOFade(0, 1);
        TweenX(0, 1, 1).SetTarget(go);
        // Kills match the exact target: the object's own call leaves the tweens of its transform
        // and its tint running, and each of those needs its own call.
        Assert.Equal(1, go.DOKill());
        Assert.Equal(2, go.transform.DOKill(complete: true));
        Assert.Equal(new System.Numerics.Vector3(3, 0, 0), go.transform.localPosition);
        Assert.Equal(1, tint.DOKill());
        Assert.Equal(0, TweenManager.For(Rt).ActiveCount);
    }

    /// <summary>
    /// Makes one tween in its first Update and names itself as the target, so destroying the
    /// behaviour alone ends the tween while its game object lives on.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public float Value;
        public bool Made;
        protected override void Update()
        {
            if (Made) return;
            Made = true;
            Tween.To(() => Value, v => Value = v, 1, 1).SetEase(Ease.Linear).SetTarget(this);
        }
    }

    [Fact]
    public void A_tween_made_in_Update_moves_in_the_same_frame_and_dies_with_its_behaviour()
    {
        var starter = new GameObject("Starter").AddComponent<Starter>();
        Frames(1); // Start, then the first Update makes the tween, and the pass after it moves it
        Assert.True(starter.Made);
        Assert.Equal(0.25f, starter.Value);
        EngineObject.Destroy(starter);
        Frames(2);
        Assert.Equal(0.5f, starter.Value); // the frame of the destruction still ran; then nothing
        Assert.False(Tween.IsTweening(starter));
    }

    [Fact]
    public void A_callback_that_destroys_the_target_ends_the_tween_there()
    {
        var go = new GameObject("Arrow");
        var calls = new List<string>();
        go.transform.DOMoveX(1, 0.25f)
            .OnUpdate(() => { calls.Add("update"); EngineObject.DestroyImmediate(go); })
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        Frames(2);
        Assert.Equal(new[] { "update" }, calls);
    }
}
