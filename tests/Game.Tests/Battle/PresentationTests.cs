/*
 * Checks the black screen's fades, the tutorial arrow's slide and the filter on link buttons. Each
 * test has its own seeded runtime, made current before any object is created. Time passes only
 * when a test steps it, in fixed 0.02 s steps, so alphas and positions can be checked at known
 * moments.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Battle;

public sealed class PresentationTests : IDisposable
{
    private readonly Runtime _runtime = new(2);

    public PresentationTests()
    {
        _runtime.Logger.WriteToConsole = false;
        _runtime.MakeCurrent();
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>A clear black screen, awake.</summary>
    private BlackScreen NewBlackScreen()
    {
        var go = new GameObject("Black");
        var image = go.AddComponent<Rampart.Engine.UI.Image>();
        image.color = new Color(0, 0, 0, 0);
        var black = go.AddComponent<BlackScreen>();
        black._Image = image;
        // One step lets the component start with its image in place before a test asks for a fade.
        _runtime.Step(0.02f);
        return black;
    }

    /// <summary>
    /// Turns seconds into whole steps of 0.02 s: 0.3 s gives 15. Rounding keeps a product just
    /// under a whole number from losing a step to the cast.
    /// </summary>
    private void Seconds(float s) { for (var i = 0; i < (int)MathF.Round(s * 50); i++) _runtime.Step(0.02f); }

    [Fact]
    public void A_fade_with_no_fade_in_is_black_at_once_then_clears_and_hides()
    {
        var black = NewBlackScreen();
        var go = black.gameObject;
        black.FadeBlackScreen(0, 1);
        _runtime.Step(0.02f);
        Assert.True(black.Alpha > 0.95f);
        Seconds(0.5f);
        // About 0.52 s into a one-second clearing, alpha should be near 0.48; the band leaves room
        // for a few steps either way.
        Assert.InRange(black.Alpha, 0.4f, 0.6f);
        Seconds(0.6f);
        Assert.False(go.activeSelf);
        // The object is inactive by now, so this fade must also switch it on again. It has no
        // clearing after it and stays black.
        black.FadeInBlackScreen(0.5f);
        Seconds(1);
        Assert.True(go.activeSelf);
        Assert.Equal(1f, black.Alpha);
    }

    [Fact]
    public void What_runs_while_black_runs_once_when_the_screen_is_whole_black_and_before_it_clears()
    {
        var black = NewBlackScreen();
        var alphas = new List<float>();
        // Records the alpha at the moment of the call, so the single value 1 proves both that it
        // ran once and that the screen was whole black.
        black.FadeBlackScreen(0.5f, 0.5f, () => alphas.Add(black.Alpha));
        Seconds(0.3f);
        Assert.Empty(alphas);
        Seconds(1);
        Assert.Equal([1f], alphas);
        Assert.False(black.gameObject.activeSelf);
    }

    /// <summary>
    /// The three angles point into different quadrants, so the slide is tried with differing signs
    /// on X and Y.
    /// </summary>
    [Theory]
    [InlineData(225f)]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void The_tutorial_arrow_slides_back_and_forth_and_never_drifts(float angle)
    {
        var go = new GameObject("Arrow");
        var arrow = go.AddComponent<MoveBackAndForth>();
        _runtime.Step(0.02f);
        arrow.SetArrowPosition(new Vector3(1, 1, 0), new Vector3(0, 0, angle));
        var flips = 0;
        var way = arrow._rightWay;
        for (var i = 0; i < 2000; i++)
        {
            arrow.Step(0.02f);
            var p = go.transform.position;
            // The slide may reach 0.3 from its centre, with 0.02 to spare for overshoot. Over 2000
            // steps, an error added at each turn would pile up and leave this range.
            Assert.InRange(p.X, 1 - 0.3f - 0.02f, 1 + 0.3f + 0.02f);
            Assert.InRange(p.Y, 1 - 0.3f - 0.02f, 1 + 0.3f + 0.02f);
            if (arrow._rightWay != way) { flips++; way = arrow._rightWay; }
        }
        Assert.True(flips > 10);
    }

    [Theory]
    [InlineData("https://example.org/credits", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("xterm -e sh", false)]
    public void A_link_button_opens_web_addresses_only(string link, bool opened)
    {
        var seen = new List<string>();
        // Opener is static: the test's recorder keeps a real browser from opening, and the finally
        // block clears it so that later tests don't inherit it.
        OpenLink.Opener = seen.Add;
        try
        {
            var go = new GameObject("Link");
            var openLink = go.AddComponent<OpenLink>();
            openLink.Link = link;
            openLink.OpenAssociatedLink();
            Assert.Equal(opened, seen.Count == 1);
        }
        finally { OpenLink.Opener = null; }
    }
}
