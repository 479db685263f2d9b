/*
 * Opens the hub and the battle through their fixtures and measures the dialogue box each one
 * builds. Open hides the difference between the scenes: it gives back the dialogue manager, a way
 * to run steps, and the fixture for the caller to dispose. One test shows a line from each side
 * and compares world rectangles, while the other compares the two boxes piece by piece.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Hub;

namespace Rampart.Game.Tests.Presentation;

/// <summary>
/// The hub and the battle show their dialogues in the same box: the scroll of the same size and place,
/// each portrait in its frame, the name on its ribbon, and the skip button inside the scroll, at the end
/// away from the speaker so that it never covers the portrait or the line.
/// </summary>
public class DialogueSkinTests
{
    public static TheoryData<string> Scenes => new("hub", "battle");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_skip_button_stays_inside_the_scroll_clear_of_the_speaker(string scene)
    {
        using var run = Open(scene, out var dialog, out var step);
        // Both sides are tried in the same scene, so the skip button must also move back when the
        // speaker changes sides.
        foreach (var left in new[] { true, false })
        {
            dialog.StartTextDisplay([new DialogLine("Les cloches sonnent encore au loin.", "Sylphe", left, null)], 0, 0);
            // The steps run before anything is measured, so the rectangles are those of a box
            // already on screen.
            step(3);
            var group = left ? dialog._DialogGroupLeft! : dialog._DialogGroupRight!;
            var scroll = Corners(dialog._DialogGroup!.transform);
            var skip = Corners(dialog._SkipButton!.transform);
            Assert.True(dialog._SkipButton.activeInHierarchy);
            Assert.True(Inside(skip, scroll), $"{scene}, speaker on the {(left ? "left" : "right")}: the skip button leaves the scroll");
            Assert.False(Overlap(skip, Corners(group.transform.Find("PortraitFrame")!)), "the skip button covers the portrait");
            Assert.False(Overlap(skip, Corners(group.Text!.transform)), "the skip button covers the line");
            // The dialogue is ended and given some steps to close before the next speaker starts.
            dialog.FinishText();
            step(3);
        }
    }

    [Fact]
    public void Hub_and_battle_build_the_same_box()
    {
        using var hub = Open("hub", out var hubDialog, out _);
        using var battle = Open("battle", out var battleDialog, out _);
        foreach (var (a, b) in Pairs(hubDialog, battleDialog))
        {
            var ra = (RectTransform)a.transform;
            var rb = (RectTransform)b.transform;
            Assert.Equal(ra.sizeDelta, rb.sizeDelta);
            Assert.Equal(ra.anchoredPosition, rb.anchoredPosition);
            // Sprites are compared by name, as each scene may hold its own object. A piece without
            // an image gives null on both sides, which counts as equal.
            Assert.Equal(a.GetComponent<Image>()?.sprite?.name, b.GetComponent<Image>()?.sprite?.name);
        }
        Assert.NotNull(hubDialog._DialogGroupLeft!.transform.Find("PortraitFrame"));
        Assert.NotNull(hubDialog._DialogGroupRight!.transform.Find("NamePlate"));
    }

    /// <summary>
    /// Children are looked up by name, so renaming one of them in either scene makes the test fail
    /// here.
    /// </summary>
    private static IEnumerable<(GameObject, GameObject)> Pairs(DialogManager a, DialogManager b)
    {
        yield return (a._DialogGroup!, b._DialogGroup!);
        yield return (a._SkipButton!, b._SkipButton!);
        foreach (var (ga, gb) in new[] { (a._DialogGroupLeft!, b._DialogGroupLeft!), (a._DialogGroupRight!, b._DialogGroupRight!) })
            foreach (var name in new[] { "PortraitFrame", "NamePlate", "Text" })
                yield return (ga.transform.Find(name)!.gameObject, gb.transform.Find(name)!.gameObject);
    }

    private static IDisposable Open(string scene, out DialogManager dialog, out Action<int> step)
    {
        if (scene == "hub")
        {
            var hub = new HubFixture();
            hub.Step(2);
            dialog = hub.Hub.DialogManager!;
            step = hub.Step;
            return hub;
        }
        var battle = new BattleFixture(BattleFixture.Veteran("1-1-01_E"));
        battle.Step(2);
        dialog = battle.Battle.DialogManager!;
        step = battle.Step;
        return battle;
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other. Taking the smaller and larger of each coordinate
    /// keeps Min below Max even when a piece is mirrored.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// Touching edges still count as inside.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X >= b.Min.X && a.Min.Y >= b.Min.Y && a.Max.X <= b.Max.X && a.Max.Y <= b.Max.Y;

    /// <summary>
    /// Touching edges don't count as overlapping: spans 0 to 2 and 2 to 4 are clear of each other,
    /// since 2 &lt; 2 is false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
