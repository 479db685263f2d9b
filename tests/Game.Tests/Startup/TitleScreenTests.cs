/*
 * Checks the title screen with and without its pictures. The first test goes through a full
 * StartupRun on the fixture's content, where the name is written as text. The second builds only
 * the title on a bare runtime with the repository's pictures, then drives TitleMotion by calling
 * Advance itself, so that motion, language change and memory use can be measured frame by frame.
 */
using System.Numerics;
using Rampart.Game.Data;
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Startup;

/// <summary>The title: the drawn name, the crest, Sylphe, stars that twinkle, one subtitle in the player's language.</summary>
public class TitleScreenTests
{
    [Fact]
    public void The_title_shows_one_subtitle_and_without_its_pictures_writes_the_name()
    {
        using var run = new StartupRun();
        var subtitle = EngineObject.FindObjectsOfType<Text>(true).Single(t => t.gameObject.name == "Subtitle");
        Assert.Contains(subtitle.text, new[] { GameInfo.SubtitleFrench, GameInfo.SubtitleEnglish });
        // The dot would mean that both languages were joined into one line.
        Assert.DoesNotContain("·", subtitle.text);
        // The fixture's content has no title pictures: the name is written, in the titles' outlined face.
        var name = EngineObject.FindObjectsOfType<Text>(true).Single(t => t.gameObject.name == "Title" && t.transform.parent?.name == "Canvas");
        Assert.Equal(GameInfo.Title, name.text);
        Assert.True(name.outlineWidth > 0);
    }

    [Fact]
    public void With_the_game_s_pictures_the_title_draws_its_logotype_crest_stars_and_hero()
    {
        using var runtime = new Runtime(2);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        runtime.SetService(new ContentLibrary(TemplateTests.RepositoryContent()!));
        var data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        // Set before the title is built, as the subtitle is checked before any frame has run.
        data.Language = Language.ENGLISH;
        runtime.SetService(data);
        var motion = BuildTitle();
        Assert.Equal(TitleMotion.StarCount, motion._Stars.Length);
        Assert.NotNull(motion._Glow);
        Assert.NotNull(motion._Crest);
        Assert.NotNull(motion._Hero);
        var logo = EngineObject.FindObjectsOfType<Image>(true).Single(i => i.gameObject.name == "Title");
        Assert.Equal("UI/Title/Logo", logo.sprite!.name);
        Assert.Equal(GameInfo.SubtitleEnglish, motion._Subtitle!.text);

        runtime.Step(1 / 60f);
        var alphas = motion._Stars.Select(s => s.color.a).ToArray();
        var crest = motion._Crest!.anchoredPosition;
        motion.Advance(0.7f);
        // Pairs each star's alpha with its earlier value and asks that more than half moved by
        // over 0.01; some may happen to be back near where they were.
        Assert.True(motion._Stars.Select(s => s.color.a).Zip(alphas).Count(p => MathF.Abs(p.First - p.Second) > 0.01f) > TitleMotion.StarCount / 2, "the stars twinkle each at its pace");
        Assert.NotEqual(crest, motion._Crest.anchoredPosition);

        // The player changes the language: the subtitle follows.
        data.Language = Language.FRANCAIS;
        // A single frame has to be enough for the new language to show.
        motion.Advance(1 / 60f);
        Assert.Equal(GameInfo.SubtitleFrench, motion._Subtitle.text);

        // Warm-up frames, so that one-time allocations are over before measuring.
        for (var i = 0; i < 200; i++) motion.Advance(1 / 60f);
        var least = long.MaxValue;
        // Takes the least of up to three rounds of 600 frames and stops at the first zero. A stray
        // allocation in one round is forgiven, but one made on every frame shows in all three.
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++) motion.Advance(1 / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>The title part of the start-up scene alone (no managers, no sign-in).</summary>
    private static TitleMotion BuildTitle()
    {
        // The motion component must exist before BuildTitle, which receives it to fill in the
        // parts it animates.
        var canvas = UIBuild.Canvas("Canvas");
        var motion = new GameObject("TitleMotion").AddComponent<TitleMotion>();
        IntroScene.BuildTitle(canvas.transform, motion);
        return motion;
    }
}
