/*
 * Runs SkeletonAnimation components inside a real Runtime and checks the playback, pose and
 * drawing they produce. MakeWalker puts one on a new GameObject, Run steps the runtime in slices
 * of Dt, and the tests then read the track time, the world positions of bones or the draw list.
 * The rig data is shared by all the tests, while poses and playback belong to each component.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Animation;

public class SkeletonAnimationTests : IDisposable
{
    private const float Dt = 0.02f;
    private static readonly SkeletonData Walker = TestRigs.Example("walker.json");
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own runtime,
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly Runtime _rt = new(seed: 1);

    public void Dispose() => _rt.Dispose();

    private void Run(int frames) { for (var i = 0; i < frames; i++) _rt.Step(Dt); }

    private static SkeletonAnimation MakeWalker(string animation = "Attack", float x = 0)
    {
        var go = new GameObject("Walker");
        go.transform.position = new Vector3(x, 0, 0);
        var s = go.AddComponent<SkeletonAnimation>();
        // The rig and animation are set after AddComponent has returned, so the component has to
        // take them up later. Several tests use Skeleton or AnimationState before the first step,
        // so that cannot wait for an update.
        s.skeletonData = Walker;
        s.AnimationName = animation;
        return s;
    }

    [Fact]
    public void It_plays_its_start_animation_with_the_frame_time_and_follows_its_object()
    {
        var s = MakeWalker(x: 3);
        var hits = 0;
        s.AnimationState.Event += (_, e) => { if (e.Name == "OnDamaging") hits++; };
        s.timeScale = 2;
        Run(50); // 1 s at double speed: blows at 0.6 and 1.6
        Assert.Equal("Attack", s.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal(2f, s.AnimationState.GetCurrent(0)!.TrackTime, 1e-3f);
        Assert.Equal(2, hits);
        Assert.Equal(3f, s.Skeleton.FindBone("root")!.WorldX, 1e-4f);

        s.transform.position = new Vector3(-1, 2, 0);
        Run(1);
        // The hip sits one unit above the object, which is now at (-1, 2), so one step is enough
        // for the bones to catch up with a move.
        Assert.Equal(new Vector2(-1, 3), s.Skeleton.FindBone("hip")!.WorldPosition);
    }

    [Fact]
    public void Disabled_it_freezes_and_is_still_drawn_and_game_time_at_zero_stops_it()
    {
        var s = MakeWalker();
        Run(10);
        var entry = s.AnimationState.GetCurrent(0)!;
        var t = entry.TrackTime;
        s.enabled = false;
        Run(30);
        Assert.Equal(t, entry.TrackTime);
        var list = new DrawList();
        // The resolver finds no picture at all, yet the walker's 4 quads are still added to the
        // list.
        SkeletonAnimation.AddAllToDrawList(list, _ => null);
        Assert.Equal(4, list.Count);

        s.enabled = true;
        Time.timeScale = 0;
        Run(30);
        Assert.Equal(t, entry.TrackTime);
        // The scale is static and not part of the component, so it is set back to 1 before time is
        // expected to move again; 5 steps then add 0.1 s.
        Time.timeScale = 1;
        Run(5);
        Assert.Equal(t + 5 * Dt, entry.TrackTime, 1e-4f);
    }

    [Fact]
    public void The_local_update_turns_a_bone_on_top_of_the_pose_in_the_world()
    {
        var s = MakeWalker("Idle");
        var torso = s.Skeleton.FindBone("Torso")!;
        // This adds 30 on each of the 25 steps, yet the result is 93 + 30 and not 93 + 750. The
        // animation sets the rotation afresh before the listener runs, and the world values are
        // worked out after it.
        s.UpdateLocal += _ => torso.Rotation += 30;
        Run(25); // Idle at 0.5 s turns the torso to 90 + 3
        Assert.Equal(123f, torso.WorldRotationX, 1e-2f);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_pose_state_and_listeners()
    {
        var template = MakeWalker("Walk");
        var heard = 0;
        template.AnimationState.Event += (_, _) => heard++;
        // The two listeners add different amounts, so a wrong total tells which of them was
        // carried over to the copy.
        template.UpdateLocal += _ => heard += 1000;
        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.NotSame(template.Skeleton, copy.Skeleton);
        Assert.NotSame(template.AnimationState, copy.AnimationState);
        copy.AnimationState.SetAnimation(0, "Dead", loop: false);
        Assert.Equal("Walk", template.AnimationState.GetCurrent(0)!.Animation.Name);

        // The template is stopped before the first step so that its own listeners stay silent;
        // anything heard after this must come from the copy.
        template.enabled = false;
        copy.transform.position = new Vector3(6, 0, 0);
        Run(50);
        Assert.Equal(0, heard);
        Assert.Equal(1f, copy.AnimationState.GetCurrent(0)!.TrackTime, 1e-3f);
        Assert.Equal(6f, copy.Skeleton.FindBone("root")!.WorldX, 1e-4f);
    }

    [Fact]
    public void The_initial_flip_mirrors_at_once_even_after_creation()
    {
        var s = MakeWalker("Idle");
        // Reading the bone here means the skeleton already exists when the flip is set. The object
        // stands at x = 0, so mirroring simply changes the sign.
        var legX = s.Skeleton.FindBone("legR")!.WorldX;
        s.initialFlipX = true;
        Run(1);
        Assert.Equal(-legX, s.Skeleton.FindBone("legR")!.WorldX, 1e-4f);
    }

    [Fact]
    public void Drawn_skeletons_sort_by_order_and_resolve_each_picture_once()
    {
        var back = MakeWalker("Idle");
        var front = MakeWalker("Idle", x: 2);
        front.sortingOrder = 7;
        back.sortingOrder = 1;
        var hidden = MakeWalker("Idle");
        hidden.rendererEnabled = false;
        var inactive = MakeWalker("Idle");
        inactive.gameObject.SetActive(false);
        Run(1);

        var texture = new Texture("atlas", 4, 4, new byte[64]);
        var resolved = new List<string>();
        Sprite Resolve(string path) { resolved.Add(path); return new Sprite(path, texture, new PixelRect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 100); }

        var list = new DrawList();
        SkeletonAnimation.AddAllToDrawList(list, Resolve);
        SkeletonAnimation.AddAllToDrawList(list, Resolve);
        // Two visible walkers with 4 quads each, added twice, make 16; the hidden and the inactive
        // one add nothing.
        Assert.Equal(16, list.Count);
        // Three lookups serve all 16 entries, so a resolved picture is reused across quads,
        // skeletons and calls.
        Assert.Equal(["Rigs/Walker/leg", "Rigs/Walker/body", "Rigs/Walker/club"], resolved);
        list.Sort();
        // The back walker stands at x = 0 and the front one at x = 2, so a left edge below 1.5
        // marks the back one. Its 8 entries come first because its order is 1 against 7.
        for (var i = 0; i < 8; i++) Assert.True(list[i].BottomLeft.X < 1.5f, "the back skeleton is drawn first");
        Assert.Same(texture, list[15].Texture);
        // The sprite covers 2 of the texture's 4 pixels each way from the corner, which gives 2 /
        // 4 = 0.5.
        Assert.Equal(new Vector2(0.5f, 0.5f), list[15].UvBottomRight);
    }

    [Fact]
    public void Without_a_rig_it_warns_once_and_plays_and_draws_nothing()
    {
        using var log = new LogCapture("skeleton data");
        var go = new GameObject("Nobody");
        var s = go.AddComponent<SkeletonAnimation>();
        Run(5);
        Assert.Null(s.AnimationState.SetAnimation(0, "Walk", loop: true));
        // One line after five steps and a call to SetAnimation shows that the message is not
        // repeated for each frame or request.
        Assert.Single(log.Lines);
        Assert.Equal(0, s.FillQuads(new QuadBuffer()));
    }
}
