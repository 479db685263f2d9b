/*
 * Checks which quads a frame puts in the world draw list, where their corners lie and in what
 * order they come. Each test builds a WorldFixture, sets up renderers, calls Frame to step the
 * runtime once, then reads World, which holds the result of the latest step. Because quads carry
 * no names, tests give each renderer its own red tint and compare the sequence returned by Reds.
 * The cases cover transforms, sorting, culling, hiding, slicing, animation, other drawables,
 * particles and allocation.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.Rendering.Particles;
using Rampart.Engine.Tweening;

namespace Rampart.Engine.Tests.Rendering;

/// <summary>A runtime with a main camera at the origin (17.8 x 10 units on a 1920x1080 screen) and a picture.</summary>
internal sealed class WorldFixture : IDisposable
{
    public readonly Runtime Runtime = new(seed: 1);
    public readonly Camera Camera;
    /// <summary>200x100 pixels at 100 per unit: 2 x 1 units, pivot at the bottom centre (feet).</summary>
    public readonly Sprite Feet;

    public WorldFixture()
    {
        // Some tests provoke log messages on purpose; they are read back through Logger.Recent, so
        // the console can stay quiet.
        Runtime.Logger.WriteToConsole = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        var texture = new Texture("sheet", 200, 100, new byte[200 * 100 * 4]);
        Feet = new Sprite("feet", texture, new PixelRect(0, 0, 200, 100), new Vector2(0.5f, 0f), 100f);
    }

    /// <summary>
    /// Read this after Frame: changes made to a renderer since the last step are not in it yet.
    /// </summary>
    public DrawList World => Runtime.GetService<RenderFrame>().World;

    /// <summary>
    /// The position is local: the parent is set first, without keeping the world position, and the
    /// offset is applied afterwards. A null sprite means Feet, so a test that wants a renderer
    /// without a picture must clear the sprite later.
    /// </summary>
    public SpriteRenderer Renderer(string name, Vector3 position, Sprite? sprite = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite ?? Feet;
        return r;
    }

    public void Frame() => Runtime.Step(1 / 60f);

    /// <summary>The red channel of each quad's tint, in draw order: tests name renderers by it.</summary>
    public List<float> Reds()
    {
        var list = new List<float>();
        for (var i = 0; i < World.Count; i++) list.Add(World[i].Color.r);
        return list;
    }

    public void Dispose() => Runtime.Dispose();
}

public class RenderSystemTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.0001 units, since rotation by sine and cosine
    /// does not land on exact corner values.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string corner) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{corner}: expected {expected}, got {actual}");

    /// <summary>
    /// Corners are named by the picture, not by where they end up, so a flip swaps their positions.
    /// Flips act about the pivot, which is why the y flip hangs the picture below its feet. In the
    /// last row the bottom left starts at (-1, 0), flips to (1, 0), scales to (2, 0), turns to (0,
    /// 2) and moves to (1, 3).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, bool, bool, Vector2[]> Placements => new()
    {
        // name, position, rotation z, scale, flipX, flipY, picture corners BL, BR, TR, TL
        { "plain", Vector3.Zero, 0, Vector3.One, false, false, [new(-1, 0), new(1, 0), new(1, 1), new(-1, 1)] },
        { "moved", new(3, 2, 0), 0, Vector3.One, false, false, [new(2, 2), new(4, 2), new(4, 3), new(2, 3)] },
        { "turned a quarter", Vector3.Zero, 90, Vector3.One, false, false, [new(0, -1), new(0, 1), new(-1, 1), new(-1, -1)] },
        { "scaled", Vector3.Zero, 0, new(2, 3, 1), false, false, [new(-2, 0), new(2, 0), new(2, 3), new(-2, 3)] },
        { "flipped x", Vector3.Zero, 0, Vector3.One, true, false, [new(1, 0), new(-1, 0), new(-1, 1), new(1, 1)] },
        { "flipped y", Vector3.Zero, 0, Vector3.One, false, true, [new(-1, 0), new(1, 0), new(1, -1), new(-1, -1)] },
        { "flipped and mirrored by scale", Vector3.Zero, 0, new(-1, 1, 1), true, false, [new(-1, 0), new(1, 0), new(1, 1), new(-1, 1)] },
        { "moved, turned, scaled, flipped", new(1, 1, 0), 90, new(2, 1, 1), true, false, [new(1, 3), new(1, -1), new(0, -1), new(0, 3)] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_quad_puts_each_picture_corner_where_the_transform_and_flips_take_it(string name, Vector3 position, float rotation, Vector3 scale, bool flipX, bool flipY, Vector2[] corners)
    {
        // A new fixture per row keeps the list at exactly one quad, so index 0 is the renderer
        // under test.
        using var w = new WorldFixture();
        var r = w.Renderer(name, position);
        r.transform.localEulerAngles = new Vector3(0, 0, rotation);
        r.transform.localScale = scale;
        r.flipX = flipX; r.flipY = flipY;
        w.Frame();
        Assert.Equal(1, w.World.Count);
        var q = w.World[0];
        Near(corners[0], q.BottomLeft, "bottom left");
        Near(corners[1], q.BottomRight, "bottom right");
        Near(corners[2], q.TopRight, "top right");
        Near(corners[3], q.TopLeft, "top left");
        // The texture's corners travel with the picture's: v runs down the texture's rows.
        Assert.Equal(new Vector2(0, 1), q.UvBottomLeft);
        Assert.Equal(new Vector2(1, 0), q.UvTopRight);
    }

    [Fact]
    public void A_child_follows_its_parents_and_carries_its_tint_and_picture()
    {
        using var w = new WorldFixture();
        var parent = new GameObject("Castle").transform;
        parent.position = new Vector3(-4, -2, 0);
        parent.localScale = new Vector3(0.5f, 0.5f, 1);
        var r = w.Renderer("Flag", new Vector3(2, 4, 0), parent: parent);
        r.color = new Color(1, 0.5f, 0.25f, 0.75f);
        w.Frame();
        var q = w.World[0];
        // The parent halves the local offset (2, 4) to (1, 2) and moves it to (-3, 0). The 2 x 1
        // picture is halved too, giving x from -3.5 to -2.5 and y from 0 to 0.5.
        Near(new Vector2(-3.5f, 0), q.BottomLeft, "bottom left");
        Near(new Vector2(-2.5f, 0.5f), q.TopRight, "top right");
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), q.Color);
        Assert.Same(w.Feet.texture, q.Texture);
    }

    [Fact]
    public void Quads_are_drawn_by_sorting_layer_then_order_then_creation()
    {
        using var w = new WorldFixture();
        // Layers sort in the order they are added, after the built-in Default, so these two calls
        // must stay in this order for the expected lists to hold.
        SortingLayer.Add("Background");
        SortingLayer.Add("Characters");
        // The red value serves both as the tint that Reds reports and as part of the name, by
        // which the test finds the renderer again below.
        void Make(float red, string layer, int order)
        {
            var r = w.Renderer("r" + red, Vector3.Zero);
            r.color = new Color(red, 1, 1);
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
        Make(0.1f, "Characters", 0);
        Make(0.2f, "Default", 5);
        Make(0.3f, "Background", 100);
        Make(0.4f, "Characters", -1);
        Make(0.5f, "Characters", 0);
        Make(0.6f, "Default", -3);
        w.Frame();
        // The layer outweighs the order: 0.3 has order 100 but still comes before 0.4 with -1,
        // because Background precedes Characters. 0.1 and 0.5 tie on both and keep their creation
        // order.
        Assert.Equal([0.6f, 0.2f, 0.3f, 0.4f, 0.1f, 0.5f], w.Reds());

        // A change of layer shows in the next frame; the stable order does not depend on registration.
        var first = w.Runtime.Scenes.Active.GetRootGameObjects().Single(g => g.name == "r0.1").GetComponent<SpriteRenderer>()!;
        first.sortingLayerName = "Background";
        // Switching off and on takes the renderer through disabling and enabling, which must not
        // disturb its place. In Background its order 0 puts it ahead of 0.3 with order 100.
        first.enabled = false; first.enabled = true;
        w.Frame();
        Assert.Equal([0.6f, 0.2f, 0.1f, 0.3f, 0.4f, 0.5f], w.Reds());
    }

    [Fact]
    public void An_unknown_sorting_layer_is_reported_and_drawn_in_the_default_layer()
    {
        using var w = new WorldFixture();
        var r = w.Renderer("Lost", Vector3.Zero);
        r.sortingLayerName = "Nowhere";
        // The failed lookup leaves the renderer on layer 0 rather than storing the unknown name,
        // so reading the name back gives Default.
        Assert.Equal(0, r.sortingLayerID);
        Assert.Equal("Default", r.sortingLayerName);
        Assert.Contains(w.Runtime.Logger.Recent(), e => e.Message.Contains("Couldn't find sorting layer 'Nowhere'"));
        w.Frame();
        Assert.Equal(1, w.World.Count);
    }

    /// <summary>
    /// The view spans 8.89 units to each side and 5 up and down. The picture reaches 1 unit to each
    /// side of its position and 1 unit up from it, so at x = 10 its left edge is at 9, and at y =
    /// -6.1 its top is at -5.1, both outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.8f, 0f, true)]      // its left edge (8.8) is still inside the right edge of the view (8.89)
    [InlineData(10f, 0f, false)]
    [InlineData(-10f, 0f, false)]
    [InlineData(0f, 5.1f, false)]     // feet above the top of the view
    [InlineData(0f, -5.5f, true)]     // half of it below the bottom, its head inside
    [InlineData(0f, -6.1f, false)]
    public void What_lies_outside_the_cameras_view_is_left_out(float x, float y, bool drawn)
    {
        using var w = new WorldFixture();
        w.Renderer("Goblin", new Vector3(x, y, 0));
        w.Frame();
        Assert.Equal(drawn ? 1 : 0, w.World.Count);
        var system = w.Runtime.GetService<RenderSystem>();
        // The sprite must be either drawn or counted as culled; this tells a culled sprite from
        // one that was never considered.
        Assert.Equal(drawn ? 0 : 1, system.CulledSprites);
    }

    [Fact]
    public void The_view_clear_colour_and_culling_follow_the_camera()
    {
        using var w = new WorldFixture();
        w.Camera.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        // Its left edge is at 19, well past the right edge of the first view at 8.89. With the
        // camera at x = 18 the view runs from 9.11 to 26.89 and takes it in whole.
        var far = w.Renderer("Boss", new Vector3(20, 0, 0));
        w.Frame();
        Assert.Equal(0, w.World.Count);
        w.Camera.transform.position = new Vector3(18, 0, -10);
        w.Frame();
        Assert.Equal(1, w.World.Count);
        Assert.True(far.isVisible);
        var frame = w.Runtime.GetService<RenderFrame>();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), frame.ClearColor);
        // View.x and View.y are the left and bottom edges: half the height is 5, and half the
        // width is 5 times the 16:9 aspect.
        Assert.Equal(18 - 5 * 16f / 9f, frame.View.x, 3);
        Assert.Equal(-5f, frame.View.y, 3);
    }

    /// <summary>
    /// The ways a renderer can vanish. The two Destroy cases are final; the others are undone in
    /// the second half of the test.
    /// </summary>
    public enum Hide { Disable, Deactivate, DeactivateParent, Destroy, DestroyParent, NoSprite, Transparent }

    [Theory]
    [InlineData(Hide.Disable)]
    [InlineData(Hide.Deactivate)]
    [InlineData(Hide.DeactivateParent)]
    [InlineData(Hide.Destroy)]
    [InlineData(Hide.DestroyParent)]
    [InlineData(Hide.NoSprite)]
    [InlineData(Hide.Transparent)]
    public void A_hidden_renderer_is_not_drawn_and_comes_back_when_shown(Hide how)
    {
        using var w = new WorldFixture();
        var parent = new GameObject("Group").transform;
        // This one is left alone throughout, so a list of just 0.9 proves that only the other
        // renderer went, not the whole picture.
        var keep = w.Renderer("Keep", Vector3.Zero);
        keep.color = new Color(0.9f, 1, 1);
        var r = w.Renderer("Hidden", Vector3.Zero, parent: parent);
        r.color = new Color(0.1f, 1, 1);
        w.Frame();
        // Both must be drawn once first; otherwise the test could pass for a renderer that had
        // never been picked up.
        Assert.Equal(2, w.World.Count);
        switch (how)
        {
            case Hide.Disable: r.enabled = false; break;
            case Hide.Deactivate: r.gameObject.SetActive(false); break;
            case Hide.DeactivateParent: parent.gameObject.SetActive(false); break;
            case Hide.Destroy: EngineObject.Destroy(r.gameObject); break;
            case Hide.DestroyParent: EngineObject.Destroy(parent.gameObject); break;
            case Hide.NoSprite: r.sprite = null; break;
            case Hide.Transparent: r.color = new Color(0.1f, 1, 1, 0); break;
        }
        // Destroyed during a frame, it is gone from that frame's picture, as are its children.
        w.Frame();
        Assert.Equal([0.9f], w.Reds());
        // A destroyed object cannot be shown again, so these cases end here, after a second frame
        // that proves it stays gone.
        if (how is Hide.Destroy or Hide.DestroyParent) { w.Frame(); Assert.Equal([0.9f], w.Reds()); return; }
        switch (how)
        {
            case Hide.Disable: r.enabled = true; break;
            case Hide.Deactivate: r.gameObject.SetActive(true); break;
            case Hide.DeactivateParent: parent.gameObject.SetActive(true); break;
            case Hide.NoSprite: r.sprite = w.Feet; break;
            case Hide.Transparent: r.color = new Color(0.1f, 1, 1); break;
        }
        // One frame must be enough for the renderer to return, without any explicit registration
        // by the caller.
        w.Frame();
        Assert.Equal(2, w.World.Count);
    }

    [Fact]
    public void A_copy_of_a_renderer_is_drawn_beside_its_original()
    {
        using var w = new WorldFixture();
        var original = w.Renderer("Arrow", new Vector3(-2, 0, 0));
        original.color = new Color(0.3f, 1, 1);
        original.sortingOrder = 4;
        // The copy takes over the tint and picture, yet must have its own entry in the render
        // system: it is drawn as a second quad and survives the destruction of the original.
        var copy = EngineObject.Instantiate(original.gameObject);
        copy.transform.position = new Vector3(2, 0, 0);
        w.Frame();
        Assert.Equal(2, w.World.Count);
        Assert.Equal([0.3f, 0.3f], w.Reds());
        EngineObject.Destroy(original.gameObject);
        w.Frame(); w.Frame();
        Assert.Equal(1, w.World.Count);
        // The picture is 2 units wide about its pivot, so a copy at x = 2 starts at x = 1.
        Near(new Vector2(1, 0), w.World[0].BottomLeft, "the copy's bottom left");
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_its_middle()
    {
        using var w = new WorldFixture();
        // 30x30 pixels, a 10-pixel border all round, 10 pixels a unit: 3 x 3 units with 1-unit corners.
        var tex = new Texture("panel", 30, 30, new byte[30 * 30 * 4]);
        var panel = new Sprite("panel", tex, new PixelRect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 10f, new Vector4(10, 10, 10, 10));
        var r = w.Renderer("Panel", Vector3.Zero, panel);
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(6, 4);
        w.Frame();
        // Three columns by three rows. Index 0 is the bottom left corner and index 4 the middle,
        // so the assertions depend on the order in which the slices are added.
        Assert.Equal(9, w.World.Count);
        var middle = w.World[4];
        // The 6 x 4 size spans -3 to 3 and -2 to 2 about the central pivot. Taking off the 1-unit
        // corners leaves -2 to 2 and -1 to 1.
        Near(new Vector2(-2, -1), middle.BottomLeft, "middle bottom left");
        Near(new Vector2(2, 1), middle.TopRight, "middle top right");
        // Texture coordinates stay tied to the 10-pixel border whatever the size: 10 of 30 pixels
        // is 1/3. As v runs downwards, the top of the bottom corner is at 2/3.
        Assert.Equal(1 / 3f, middle.UvTopLeft.X, 4);
        Assert.Equal(1 / 3f, middle.UvTopLeft.Y, 4);
        Assert.Equal(2 / 3f, middle.UvBottomRight.X, 4);
        var corner = w.World[0];
        Near(new Vector2(-3, -2), corner.BottomLeft, "corner");
        Near(new Vector2(-2, -1), corner.TopRight, "corner");
        Assert.Equal(new Vector2(0, 1), corner.UvBottomLeft);
        Assert.Equal(1 / 3f, corner.UvTopRight.X, 4);
        Assert.Equal(2 / 3f, corner.UvTopRight.Y, 4);

        // Smaller than its borders: the corners shrink to meet, there is no middle.
        r.size = new Vector2(1, 1);
        w.Frame();
        Assert.Equal(4, w.World.Count);
        // Two 1-unit borders do not fit into 1 unit, so each is halved to 0.5. The bottom left
        // corner then runs from (-0.5, -0.5) to the centre, and four quads cover everything.
        Near(new Vector2(0, 0), w.World[0].TopRight, "shrunk corner");
        // The bounds follow the drawn size, not the 3 x 3 units of the sprite itself.
        Assert.Equal(new Bounds2D(Vector2.Zero, new Vector2(1, 1)), r.bounds);
    }

    [Fact]
    public void The_animators_frame_is_the_picture_drawn()
    {
        using var w = new WorldFixture();
        var tex = new Texture("frames", 20, 10, new byte[20 * 10 * 4]);
        var a = new Sprite("a", tex, new PixelRect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10f);
        var b = new Sprite("b", tex, new PixelRect(10, 0, 10, 10), new Vector2(0.5f, 0.5f), 10f);
        var r = w.Renderer("Archer", Vector3.Zero);
        var animator = r.gameObject.AddComponent<Animator>();
        // At 10 pictures a second each one is shown for 0.1 s.
        animator.states = [new FrameState("Shoot", [new FrameRef("a", a), new FrameRef("b", b)], 10, loop: true)];
        animator.Play("Shoot");
        w.Frame();
        Assert.Same(a, r.shownSprite);
        Assert.Equal(0f, w.World[0].UvTopLeft.X);
        // With the frame above, these six bring the stepped time to 7/60 s, about 0.117 s: past
        // the change at 0.1 s and short of the loop at 0.2 s.
        for (var i = 0; i < 6; i++) w.Frame();
        Assert.Same(b, r.shownSprite);
        // The second picture begins at pixel 10 of 20, so u = 0.5 shows that the quad itself
        // changed and not only the renderer's property.
        Assert.Equal(0.5f, w.World[0].UvTopLeft.X);
    }

    /// <summary>
    /// The smallest drawable that is not a sprite. It hands the given sort key on to its quad, as
    /// the quad's place in the list depends on it, and it ignores the view, so it adds its quad
    /// wherever the camera is.
    /// </summary>
    private sealed class Rug(int id) : IWorldDrawable
    {
        public int sortingLayerID { get; set; }
        public int sortingOrder { get; set; }
        public int GetInstanceID() => id;
        public void AddQuads(DrawList list, long sortKey, in ClipRect view) =>
            list.Add(DrawQuad.Axis(null, -1, -1, 1, 1, new Vector4(0, 0, 1, 1), new Color(0.7f, 1, 1), sortKey));
    }

    [Fact]
    public void Other_world_drawables_are_sorted_among_the_sprites()
    {
        using var w = new WorldFixture();
        var back = SortingLayer.Add("Back");
        var front = SortingLayer.Add("Front");
        var sprite = w.Renderer("Hero", Vector3.Zero);
        sprite.color = new Color(0.2f, 1, 1);
        sprite.sortingLayerID = back;
        var rug = new Rug(int.MaxValue) { sortingLayerID = front, sortingOrder = -50 };
        var system = RenderSystem.For(w.Runtime);
        system.Register(rug);
        // Registering twice must not draw twice: a duplicate would show up as a second 0.7 in the
        // list.
        system.Register(rug);
        w.Frame();
        Assert.Equal([0.2f, 0.7f], w.Reds());
        // Changed without registering again, so the system has to read the layer anew for the next
        // frame. Layer 0 comes before Back, which puts the rug behind the sprite.
        rug.sortingLayerID = 0;
        w.Frame();
        Assert.Equal([0.7f, 0.2f], w.Reds());
        system.Unregister(rug);
        w.Frame();
        Assert.Equal([0.2f], w.Reds());
    }

    [Fact]
    public void Particle_effects_are_drawn_in_the_world_and_sorted_by_their_layer()
    {
        using var w = new WorldFixture();
        var front = SortingLayer.Add("Effects");
        var hero = w.Renderer("Hero", Vector3.Zero);
        hero.color = new Color(0.2f, 1, 1);
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        // The burst at time 0 gives three particles in the first frame, and their 2 s lifetime
        // keeps all three alive through both frames.
        sparks.settings = new ParticleSettings { Duration = 1, Bursts = [new ParticleBurst(0, 3)], Lifetime = new(2f), StartColor = new Color(0.8f, 1, 1) };
        sparks.sortingLayer = front;
        sparks.Play();
        w.Frame();
        Assert.Equal([0.2f, 0.8f, 0.8f, 0.8f], w.Reds());
        sparks.sortingLayer = 0;
        // In the same layer as the hero the order decides, and -1 is below the hero's 0. The
        // particles move as a block, because they share one layer and order.
        sparks.sortingOrder = -1;
        w.Frame();
        Assert.Equal([0.8f, 0.8f, 0.8f, 0.2f], w.Reds());
    }

    [Fact]
    public void A_steady_frame_of_moving_sprites_allocates_nothing()
    {
        using var w = new WorldFixture();
        SortingLayer.Add("Characters");
        var renderers = new List<SpriteRenderer>();
        // Mixes layers, orders, plain and sliced drawing, and x positions from -20 to 19, which
        // reach beyond the view, so sorting, slicing and culling all take part in the measured
        // frames.
        for (var i = 0; i < 300; i++)
        {
            var r = w.Renderer("s" + i, new Vector3(i % 40 - 20, i % 11 - 5, 0));
            r.sortingOrder = (i * 7) % 13;
            if (i % 3 == 0) r.sortingLayerName = "Characters";
            if (i % 5 == 0) { r.drawMode = SpriteDrawMode.Sliced; r.size = new Vector2(3, 2); }
            renderers.Add(r);
        }
        // Shifts each sprite one unit per frame, wrapping after 40, so transforms change and
        // sprites enter and leave the view while measuring.
        void Move(int frame)
        {
            for (var i = 0; i < renderers.Count; i++)
                renderers[i].transform.localPosition = new Vector3((i + frame) % 40 - 20, i % 11 - 5, 0);
        }
        // Warm-up: lists grow to their working size and methods are compiled here, so that
        // one-time allocations fall outside the measurement.
        for (var f = 0; f < 20; f++) { Move(f); w.Frame(); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 20; f < 80; f++) { Move(f); w.Frame(); }
        // The counter covers this thread only. The difference is taken before the assertions,
        // which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty picture, which would make the zero below meaningless.
        Assert.True(w.World.Count > 0);
        Assert.Equal(0, allocated);
    }
}
