/*
 * Checks when behaviours wake, start, update and die as the runtime steps through frames. Make
 * builds a Probe, which counts its updates and writes its calls to a static journal; a test then
 * steps the runtime and compares counts and lines. OnUpdate lets a test act in the middle of a
 * frame, for example to create, destroy or throw. Frame counts stand for time, at about 60 frames
 * to the second.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);

    /// <summary>
    /// The journal is static and outlives a test, so lines from an earlier one must be cleared
    /// first.
    /// </summary>
    public LifecycleTests() { Probe.Journal.Clear(); }
    public void Dispose() => _rt.Dispose();

    private static Probe Make(string id, GameObject? go = null)
    {
        // A new object is named after the id; a test that passes its own object decides its name
        // and active state beforehand.
        go ??= new GameObject(id);
        var p = go.AddComponent<Probe>();
        p.Id = id;
        return p;
    }

    [Fact]
    public void Awake_and_OnEnable_come_at_once_and_Start_once_before_the_first_Update_on_the_next_frame()
    {
        var p = Make("a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Journal);
        _rt.Step(Frames.Dt);
        _rt.Step(Frames.Dt);
        // Two frames leave one Update line while the counter reads 2, so the journal notes only
        // the first update.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update" }, Probe.Journal);
        Assert.Equal(2, p.Updates);
        Assert.Equal(2, p.LateUpdates);
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_on_the_next_frame()
    {
        Probe? child = null;
        var maker = Make("maker");
        // The count is already 1 when the callback runs in the first frame, so the child is made
        // once, during that frame.
        maker.OnUpdate = m => { if (m.Updates == 1) child = Make("child"); };
        _rt.Step(Frames.Dt);
        Assert.NotNull(child);
        Assert.Equal(0, child!.Updates);
        Assert.DoesNotContain("child:Start", Probe.Journal);
        _rt.Step(Frames.Dt);
        Assert.Contains("child:Start", Probe.Journal);
        Assert.Equal(1, child.Updates);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated_and_a_disabled_behaviour_does_not_update()
    {
        var go = new GameObject("s");
        go.SetActive(false);
        // The object is already inactive, so adding the behaviour does not wake it and the journal
        // stays empty.
        var p = Make("s", go);
        _rt.Run(3);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "s:Awake", "s:OnEnable" }, Probe.Journal);
        _rt.Run(2);
        Assert.Equal(2, p.Updates);
        p.enabled = false;
        // Disabling calls OnDisable at once, without waiting for a frame.
        Assert.Equal("s:OnDisable", Probe.Journal[^1]);
        _rt.Run(3);
        Assert.Equal(2, p.Updates);
        p.enabled = true;
        _rt.Run(1);
        Assert.Equal(3, p.Updates);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_activating_wakes_them()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        var p = Make("c", child);
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Deactivating the parent leaves the child's own flag alone; only its state in the
        // hierarchy changes.
        Assert.True(child.activeSelf);
        Assert.Equal("c:OnDisable", Probe.Journal[^1]);
        _rt.Run(2);
        // The parent was switched off before the first frame, so the child never got an update.
        Assert.Equal(0, p.Updates);
        parent.SetActive(true);
        Assert.Equal("c:OnEnable", Probe.Journal[^1]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var victim = Make("v");
        var killer = Make("k");
        var seenAfterDestroy = false;
        killer.OnUpdate = k =>
        {
            // Waits for the second frame, so the victim has already been through a full one.
            if (k.Updates != 2) return;
            EngineObject.Destroy(victim.gameObject);
            // Read straight after Destroy in the same frame, while the object must still count as
            // alive.
            seenAfterDestroy = victim.gameObject && !victim.IsDestroyed;
        };
        _rt.Run(2);
        Assert.True(seenAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.gameObject);
        Assert.Contains("v:OnDisable", Probe.Journal);
        Assert.Contains("v:OnDestroy", Probe.Journal);
        var updates = victim.Updates;
        _rt.Run(3);
        Assert.Equal(updates, victim.Updates);
        Assert.DoesNotContain(victim, EngineObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Destroy_with_a_delay_waits_scaled_time()
    {
        var p = Make("d");
        EngineObject.Destroy(p.gameObject, 0.5f);
        // Twenty frames are about 0.33 seconds, short of the 0.5 delay; twelve more make about
        // 0.53 and pass it.
        _rt.Run(20);
        Assert.False(p.IsDestroyed);
        _rt.Run(12);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = new GameObject("parent");
        var child = Make("c");
        child.transform.SetParent(parent.transform);
        EngineObject.Destroy(parent);
        _rt.Step(Frames.Dt);
        Assert.True(child.IsDestroyed);
        // Both the behaviour and its game object must be gone, although only the parent was named.
        Assert.True(child.gameObject.IsDestroyed);
    }

    [Fact]
    public void Fixed_steps_run_at_50_Hz_and_stop_when_time_is_frozen()
    {
        var p = Make("f");
        _rt.Run(60);
        // Sixty frames are one second and give about 50 fixed steps; one more or less is allowed,
        // as steps do not line up with frames.
        Assert.InRange(p.FixedUpdates, 49, 51);
        _rt.Time.timeScale = 0f;
        var before = p.FixedUpdates;
        var updates = p.Updates;
        _rt.Run(60);
        Assert.Equal(before, p.FixedUpdates);
        // Frozen time stops the fixed steps only; Update still runs once per frame.
        Assert.Equal(updates + 60, p.Updates);
        _rt.Time.timeScale = 2f;
        _rt.Run(60);
        // At double speed, sixty frames cover two seconds of game time, so about 100 steps. The
        // earlier count still serves as the base, since the frozen frames added none.
        Assert.InRange(p.FixedUpdates - before, 99, 101);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_go_on()
    {
        var bad = Make("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = Make("good");
        _rt.Run(3);
        // The other behaviour throws in each of the three frames, and this one must still get all
        // its updates.
        Assert.Equal(3, good.Updates);
        Assert.Contains(_rt.Logger.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Find_object_of_a_class_skips_inactive_ones_unless_asked()
    {
        var go = new GameObject("hidden");
        var p = Make("h", go);
        go.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        // The same object is found once inactive ones are included, so the null above came from
        // its state and not from its absence.
        Assert.Same(p, EngineObject.FindObjectOfType<Probe>(includeInactive: true));
    }
}
