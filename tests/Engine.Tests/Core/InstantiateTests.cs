/*
 * Checks what a copy made by Instantiate shares with its original and what it gets for itself.
 * Hero holds one example of each kind of state: references inside and outside the hierarchy, a
 * list, an array, an event and private fields. The tests build a small hierarchy, copy it and
 * compare both sides; Probe's shared journal shows which lifecycle calls the copy receives.
 */
using System.Numerics;
using Rampart.Engine.Core;

namespace Rampart.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own runtime,
    /// disposed at its end.
    /// </summary>
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    public sealed class Hero : Behaviour
    {
        public GameObject? Bow;           // inside the hierarchy: follows the copy
        public Transform? ArrowTip;       // inside: follows the copy
        public GameObject? Castle;        // outside: stays shared
        public List<GameObject> Quiver = new();
        public int[] Stats = { 1, 2, 3 };
        public string Title = "Sylphe";
        /// <summary>
        /// Subscribers must not come along, or firing the copy would call handlers that were
        /// attached to the original.
        /// </summary>
        public event Action? Fired;
        /// <summary>
        /// The attribute is what gets this private field copied; the plain private field below it
        /// starts again at its initial value.
        /// </summary>
        [SerializeField] private int _authoredArrows = 12;
        private int _arrowsShot;
        public int Woken;
        /// <summary>
        /// Changes both counters, so that a copied value can be told from a fresh one.
        /// </summary>
        public void Shoot() { _arrowsShot++; _authoredArrows--; }
        public (int authored, int shot) Counts => (_authoredArrows, _arrowsShot);
        protected override void Awake() => Woken++;
        public void Fire() => Fired?.Invoke();
    }

    [Fact]
    public void References_inside_the_copied_hierarchy_point_into_the_copy_and_others_stay_shared()
    {
        var castle = new GameObject("Castle");
        var hero = new GameObject("Hero");
        var bow = new GameObject("Bow"); bow.transform.SetParent(hero.transform, false);
        var tip = new GameObject("Tip"); tip.transform.SetParent(bow.transform, false);
        tip.transform.localPosition = new Vector3(0.5f, 0, 0);
        var h = hero.AddComponent<Hero>();
        h.Bow = bow; h.ArrowTip = tip.transform; h.Castle = castle;
        // One entry lies inside the hierarchy and one outside, so the list must be copied with its
        // entries treated separately.
        h.Quiver.Add(bow); h.Quiver.Add(castle);
        h.Shoot();
        var firedOnOriginal = 0;
        h.Fired += () => firedOnOriginal++;

        // Passing a component copies its whole object with the children, and returns the matching
        // component on the copy.
        var copy = EngineObject.Instantiate(h, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.NotSame(h, copy);
        Assert.NotSame(hero, copy.gameObject);
        Assert.Equal("Hero", copy.gameObject.name);
        Assert.NotSame(bow, copy.Bow);
        Assert.Same(copy.transform.Find("Bow")!.gameObject, copy.Bow);
        Assert.Same(copy.transform.Find("Bow/Tip"), copy.ArrowTip);
        Assert.Same(castle, copy.Castle);
        Assert.NotSame(h.Quiver, copy.Quiver);
        Assert.Same(copy.Bow, copy.Quiver[0]);
        Assert.Same(castle, copy.Quiver[1]);
        Assert.NotSame(h.Stats, copy.Stats);
        Assert.Equal(h.Stats, copy.Stats);
        Assert.Equal("Sylphe", copy.Title);
        // The position is the copy's 10 plus the tip's local 0.5, as the bow adds no offset.
        Assert.Equal(new Vector3(10.5f, 0, 0), copy.ArrowTip!.position);
        // Woken is public and so is copied as 1; the copy's own Awake then raises it to 2.
        Assert.Equal(h.Woken + 1, copy.Woken);
        // Authored values are copied; run-time state starts fresh.
        Assert.Equal((11, 0), copy.Counts);
        copy.Fire();
        Assert.Equal(0, firedOnOriginal);
        Assert.Same(bow, h.Bow);
    }

    [Fact]
    public void A_copy_under_a_parent_wakes_and_starts_like_a_new_object_and_an_inactive_original_gives_an_inactive_copy()
    {
        var holder = new GameObject("Holder");
        var original = new GameObject("Template");
        original.AddComponent<Probe>().Id = "t";
        original.SetActive(false);
        // Drops the lines the original wrote while it was set up, so what follows comes from the
        // copy.
        Probe.Journal.Clear();

        var sleeping = EngineObject.Instantiate(original, holder.transform);
        // The copy of an inactive object is inactive too, so nothing has woken yet, even under an
        // active parent.
        Assert.Empty(Probe.Journal);
        Assert.Same(holder.transform, sleeping.transform.parent);

        sleeping.SetActive(true);
        // The id was copied before waking, hence the t in the copy's lines.
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, Probe.Journal);
        _rt.Step(1 / 60f);
        Assert.Contains("t:Start", Probe.Journal);
        Assert.Equal(1, sleeping.GetComponent<Probe>()!.Updates);
        Assert.False(original.activeSelf);
    }

    [Fact]
    public void Destroying_the_copy_leaves_the_original()
    {
        var original = new GameObject("Orig");
        var child = new GameObject("Child"); child.transform.SetParent(original.transform);
        var copy = EngineObject.Instantiate(original);
        EngineObject.Destroy(copy);
        // Destroy only marks the object; the step carries the frame to its end, where it is
        // removed.
        _rt.Step(1 / 60f);
        // An engine object used as a condition is true while it lives and false once destroyed.
        Assert.True(original);
        Assert.True(child);
        Assert.False(copy);
        Assert.Equal(1, original.transform.childCount);
    }
}
