/*
 * Drives the 2D physics world through small scenes of box colliders and checks contacts, trigger
 * notices, rays and allocation. Make places a named box with a Toucher, Fixed advances the Runtime
 * by steps of 0.02 s, and the tests then read what the Touchers logged. Notices come from a step,
 * so a change to a box shows in the logs only after the next Fixed. xUnit builds a new instance of
 * the class for each test case, so each case has a Runtime of its own, disposed at its end.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Physics;

public class PhysicsTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Logs begin and end notices by the other object's name, so names within a scene must differ.
    /// Stay notices are only counted.
    /// </summary>
    private sealed class Toucher : Behaviour
    {
        public readonly List<string> Log = new();
        public int Stays;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.name);
        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    /// <summary>
    /// The rotation is in degrees about z. The Toucher is added to the same object as the box, so
    /// it gets that box's notices.
    /// </summary>
    private static (BoxCollider2D box, Toucher toucher) Make(string name, Vector2 at, Vector2 size, float rotation = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.transform.localEulerAngles = new Vector3(0, 0, rotation);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        return (box, go.AddComponent<Toucher>());
    }

    private void Fixed(int steps = 1) { for (var i = 0; i < steps; i++) _rt.Step(0.02f); }

    [Fact]
    public void Ignored_layers_do_not_touch_and_touch_again_when_allowed()
    {
        var (a, aToucher) = Make("a", Vector2.Zero, Vector2.One);
        var (b, bToucher) = Make("b", new Vector2(0.5f, 0), Vector2.One);
        // a spans x -0.5 to 0.5, b 0 to 1 and c -1.4 to -0.4. So c touches a but not b, and being
        // on the default layer it shows that ignoring 8 with 8 leaves other layers alone.
        var (c, _) = Make("c", new Vector2(-0.9f, 0), Vector2.One);
        a.gameObject.layer = 8;
        b.gameObject.layer = 8;
        Physics2D.IgnoreLayerCollision(8, 8);
        Assert.True(Physics2D.GetIgnoreLayerCollision(8, 8));
        Fixed(2);
        Assert.Equal(new[] { "enter c" }, aToucher.Log);
        Assert.Empty(bToucher.Log);
        Physics2D.IgnoreLayerCollision(8, 8, false);
        Fixed();
        Assert.Contains("enter b", aToucher.Log);
        Assert.Equal(new[] { "enter a" }, bToucher.Log);
    }

    [Fact]
    public void A_passing_overlap_gives_one_begin_and_one_end_to_both_objects()
    {
        var (arrowBox, arrow) = Make("arrow", new Vector2(-5, 0), new Vector2(1, 0.2f));
        var (_, enemy) = Make("enemy", Vector2.Zero, new Vector2(1, 2));
        // The arrow goes from x = -5 to 5 in steps of 0.1. Both boxes are 1 wide, so they overlap
        // while its centre is between -1 and 1, about 20 steps, well over the 5 stays asked for
        // below.
        for (var i = 0; i < 100; i++)
        {
            arrowBox.transform.position += new Vector3(0.1f, 0, 0);
            Fixed();
        }
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, arrow.Log);
        Assert.Equal(new[] { "enter arrow", "exit arrow" }, enemy.Log);
        Assert.True(arrow.Stays > 5);
        Assert.Equal(0, _rt.Physics.ContactCount);
    }

    [Fact]
    public void A_disabled_collider_ends_its_contacts_and_touches_nothing_until_enabled_again()
    {
        var (spikes, spikeToucher) = Make("spikes", Vector2.Zero, new Vector2(4, 1));
        var (_, enemy) = Make("enemy", new Vector2(0.5f, 0), new Vector2(1, 1));
        Fixed(3);
        Assert.Equal(new[] { "enter spikes" }, enemy.Log);
        spikes.enabled = false;
        // Several steps, to show that the end notice comes once and is not repeated while the
        // collider stays disabled.
        Fixed(5);
        Assert.Equal(new[] { "enter spikes", "exit spikes" }, enemy.Log);
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, spikeToucher.Log);
        spikes.enabled = true;
        Fixed();
        Assert.Equal("enter spikes", enemy.Log[^1]);
    }

    [Fact]
    public void Destroying_or_deactivating_one_side_ends_the_contact_for_the_other()
    {
        var (_, castle) = Make("castle", Vector2.Zero, new Vector2(2, 2));
        var (a, _) = Make("a", Vector2.Zero, Vector2.One);
        var (b, _) = Make("b", Vector2.Zero, Vector2.One);
        Fixed();
        // Sorted, because the order of the two begin notices is not what is tested here.
        Assert.Equal(new[] { "enter a", "enter b" }, castle.Log.OrderBy(x => x));
        EngineObject.Destroy(a.gameObject);
        b.gameObject.SetActive(false);
        Fixed(2);
        Assert.Contains("exit a", castle.Log);
        Assert.Contains("exit b", castle.Log);
        // Two begins and two ends: the second step after the removal must add nothing.
        Assert.Equal(4, castle.Log.Count);
    }

    [Theory]
    // A thin box turned 45° beside a square: the bounds overlap but the shapes do not, or do.
    [InlineData(1.35f, 1.35f, false)]
    [InlineData(0.9f, 0.9f, true)]
    [InlineData(0f, 1.2f, true)]
    public void Turned_boxes_touch_only_where_their_shapes_meet(float x, float y, bool touching)
    {
        var (_, square) = Make("square", Vector2.Zero, new Vector2(2, 2));
        // The square's corner (1, 1) lies 1.41 from the origin along the diagonal. The stick's
        // near side lies at 1.35 x 1.41 - 0.05 = 1.86 in the first case, a gap, and at 1.22 in the
        // second, a touch. In the third its lower end, near (0.71, 0.49), is inside the square.
        Make("stick", new Vector2(x, y), new Vector2(2f, 0.1f), rotation: -45f);
        Fixed();
        Assert.Equal(touching, square.Log.Contains("enter stick"));
    }

    [Fact]
    public void Scale_and_offset_shape_the_box()
    {
        var (box, _) = Make("big", new Vector2(10, 0), Vector2.One);
        box.transform.localScale = new Vector3(4, 2, 1);
        box.offset = new Vector2(0.5f, 0);
        var b = box.bounds;
        // The offset is scaled too: 10 + 0.5 x 4 = 12. With a width of 4 the box spans x 10 to 14,
        // which is why 13.9 is inside and 14.1 outside.
        Assert.Equal(12f, b.center.X, 4);
        Assert.Equal(4f, b.size.X, 4);
        Assert.Equal(2f, b.size.Y, 4);
        Assert.True(box.OverlapPoint(new Vector2(13.9f, 0.9f)));
        Assert.False(box.OverlapPoint(new Vector2(14.1f, 0)));
    }

    [Fact]
    public void The_ray_from_the_camera_finds_the_nearest_collider_under_the_pointer()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        var (back, _) = Make("castle", new Vector2(-6, 0), new Vector2(3, 4));
        // The camera is at z = -10, so the hero at z = 0 is nearer than the castle at z = 1. Both
        // boxes cover (-6, 1); only the castle reaches down to (-6, -1.5).
        back.transform.position = new Vector3(-6, 0, 1);
        var (front, _) = Make("hero", new Vector2(-6, 1), new Vector2(1, 1));
        front.transform.position = new Vector3(-6, 1, 0);

        // The hero is drawn in front of the castle: a press on it finds the hero.
        var heroScreen = camera.WorldToScreenPoint(new Vector3(-6, 1, 0));
        var hit = Physics2D.GetRayIntersection(camera.ScreenPointToRay(heroScreen));
        Assert.Same(front, hit.collider);
        var castleScreen = camera.WorldToScreenPoint(new Vector3(-6, -1.5f, 0));
        Assert.Same(back, Physics2D.GetRayIntersection(camera.ScreenPointToRay(castleScreen)).collider);
        // A hit converts to bool, false when the ray met nothing.
        Assert.False(Physics2D.GetRayIntersection(camera.ScreenPointToRay(new Vector3(1800, 500, 0))));
        front.enabled = false;
        Assert.Same(back, Physics2D.GetRayIntersection(camera.ScreenPointToRay(heroScreen)).collider);
    }

    [Fact]
    public void A_2D_ray_stops_at_the_first_box_and_ignores_what_is_out_of_reach()
    {
        Make("near", new Vector2(3, 0), new Vector2(1, 1));
        Make("far", new Vector2(6, 0), new Vector2(1, 1));
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Equal("near", hit.collider!.name);
        // The near box is 1 wide around x = 3, so its left face is at 2.5. A reach of 2 therefore
        // falls short in the next check.
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    [Fact]
    public void Contacts_of_a_copy_are_its_own()
    {
        var (template, _) = Make("enemy", new Vector2(50, 0), Vector2.One);
        var (_, wall) = Make("wall", Vector2.Zero, new Vector2(1, 10));
        // The template stays at x = 50, far from the wall, so a notice in its log could only have
        // leaked over from the copy.
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(0, 0, 0), Quaternion.Identity);
        // Named before the step, because the Toucher logs the name the object has when the notice
        // comes.
        copy.name = "copy";
        Fixed();
        Assert.Equal(new[] { "enter copy" }, wall.Log);
        Assert.Empty(template.GetComponent<Toucher>()!.Log);
    }

    [Fact]
    public void An_arrow_across_a_crowd_meets_its_enemies_in_x_order_whatever_their_layers()
    {
        // The arrow is on a layer of its own; the crowd's members ignore one another, and one stands on
        // the default layer: begin notices still come left to right, as one sweep over everything finds them.
        Physics2D.IgnoreLayerCollision(8, 8);
        var (arrowBox, arrow) = Make("arrow", Vector2.Zero, new Vector2(6, 0.2f));
        arrowBox.gameObject.layer = 9;
        // Made out of x order on purpose, so that neither the order of creation nor a grouping by
        // layer gives the expected log. The arrow spans x -3 to 3 and reaches all four.
        foreach (var (name, x, layer) in new[] { ("e3", 2f, 8), ("e1", -2f, 8), ("e2", 0.5f, 0), ("e0", -2.5f, 8) })
            Make(name, new Vector2(x, 0), Vector2.One).box.gameObject.layer = layer;
        Fixed();
        Assert.Equal(new[] { "enter e0", "enter e1", "enter e2", "enter e3" }, arrow.Log);
    }

    private sealed class Quiet : Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.name);
    }

    [Fact]
    public void A_crowd_that_comes_back_to_a_size_it_had_costs_its_steps_nothing()
    {
        // Forty boxes apart, then all on one spot (780 contacts, a size the world has not had), then
        // apart and together again: past the step that met the new size, the steps allocate nothing.
        var boxes = new List<BoxCollider2D>();
        for (var i = 0; i < 40; i++)
        {
            // No Toucher here: its growing log would allocate and spoil the measurement.
            var box = new GameObject("c" + i).AddComponent<BoxCollider2D>();
            box.size = Vector2.One;
            boxes.Add(box);
        }
        // Together, the outermost centres are 39 x 0.01 = 0.39 apart, less than the width of 1, so
        // every pair overlaps. Apart, they stand 3 units from each other and none do.
        void Place(bool together) { for (var i = 0; i < boxes.Count; i++) boxes[i].transform.position = new Vector3(together ? i * 0.01f : i * 3f, 0, 0); }
        Place(false);
        Fixed(60);
        Place(true);
        Fixed();
        Assert.Equal(40 * 39 / 2, _rt.Physics.ContactCount);
        // Read only after the step that met the 780 contacts, so the growth it may need is not
        // counted. The counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            Fixed(3);
            Place(false);
            Fixed(3);
            Place(true);
        }
        // The last round ends by placing the boxes together, and the contacts follow only with
        // this step.
        Fixed();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40 * 39 / 2, _rt.Physics.ContactCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Contacts_are_those_of_every_pair_compared_with_every_other(int seed)
    {
        // A crowd on four layers, some of which ignore each other, moving about: after each step the
        // contacts are exactly the overlapping pairs of layers that touch, and each object's notices say so.
        var random = new System.Random(seed);
        // Layer 8 ignores itself, and 9 ignores 10. Other pairs still touch, such as 8 with 9, 9
        // with 9, or 0 with any.
        Physics2D.IgnoreLayerCollision(8, 8);
        Physics2D.IgnoreLayerCollision(9, 10);
        var layers = new[] { 0, 8, 9, 10 };
        var boxes = new List<(BoxCollider2D box, Quiet log)>();
        for (var i = 0; i < 60; i++)
        {
            // The number in the name is the box's index in the list; the replay below parses it
            // back.
            var go = new GameObject("c" + i) { layer = layers[random.Next(layers.Length)] };
            // Many share x, as enemies waiting at a wall do.
            go.transform.position = new Vector3(random.Next(3) == 0 ? 1f : (float)random.NextDouble() * 8, (float)random.NextDouble() * 8, 0);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble());
            boxes.Add((box, go.AddComponent<Quiet>()));
        }
        var touching = new HashSet<(int, int)>();
        for (var step = 0; step < 20; step++)
        {
            // Each box moves up to 0.3 along each axis per step, so pairs keep meeting and
            // parting.
            foreach (var (box, _) in boxes)
                box.transform.position += new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 0) * 0.6f;
            Fixed();
            var expected = new HashSet<(int, int)>();
            for (var i = 0; i < boxes.Count; i++)
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i].box, boxes[j].box);
                    if (Physics2D.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer)) continue;
                    // The boxes are never turned, so their bounds are their shapes and this plain
                    // test can serve as the reference.
                    if (a.bounds.Intersects(b.bounds)) expected.Add((i, j));
                }
            Assert.Equal(expected.Count, _rt.Physics.ContactCount);
            // Replay each object's notices: what it touches now is the expected set.
            touching.Clear();
            for (var i = 0; i < boxes.Count; i++)
            {
                var now = new HashSet<string>();
                // The log is replayed from its beginning after each step. Add returns false for a
                // second begin without an end, and Remove for an end without a begin, so either
                // fails with the line shown.
                foreach (var line in boxes[i].log.Log)
                {
                    var other = line[(line.IndexOf(' ') + 1)..];
                    if (line.StartsWith("enter ", StringComparison.Ordinal)) Assert.True(now.Add(other), line);
                    else Assert.True(now.Remove(other), line);
                }
                // "c12" gives 12. Box 3 reports (3, 12) and box 12 reports (12, 3); Order makes
                // them the same pair, so the set holds it once.
                foreach (var other in now) touching.Add(Order(i, int.Parse(other[1..], System.Globalization.CultureInfo.InvariantCulture)));
            }
            // Sets have no order of their own, so both are sorted before they are compared as
            // sequences.
            Assert.Equal(expected.OrderBy(p => p), touching.OrderBy(p => p));
        }

        static (int, int) Order(int a, int b) => a < b ? (a, b) : (b, a);
    }
}
