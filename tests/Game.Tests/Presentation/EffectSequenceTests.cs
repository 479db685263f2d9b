/*
 * Checks how an EffectSequence is read from its JSON: a damaged one is refused with a log entry,
 * and the lifetime is worked out from the frames, the rate and the loop flag. Those tests pass the
 * text straight to Parse with a picture lookup that finds nothing. The last one loads the shipped
 * sequences from the repository through the content library.
 */
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Presentation;

public sealed class EffectSequenceTests
{
    /// <summary>
    /// Parse reports through the current runtime, so the runtime must be made current before a
    /// sequence is read.
    /// </summary>
    private static Runtime Quiet()
    {
        var runtime = new Runtime(1);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        return runtime;
    }

    [Theory]
    [InlineData("{ \"frames\": [\"a\", ")] // cut short
    [InlineData("{ \"frames\": [], \"framesPerSecond\": 10 }")]
    [InlineData("{ \"frames\": [\"a\", \"\"], \"framesPerSecond\": 10 }")]
    [InlineData("{ \"frames\": [\"a\"], \"framesPerSecond\": 0 }")]
    [InlineData("{ \"frames\": [\"a\"], \"framesPerSecond\": -3 }")]
    [InlineData("{ \"framesPerSecond\": 10 }")]
    [InlineData("[]")]
    public void A_damaged_sequence_is_reported_by_name_and_gives_nothing(string json)
    {
        using var runtime = Quiet();
        // The picture lookup gives null here and in the lifetime test, where parsing succeeds;
        // missing pictures are therefore not what makes the result null.
        Assert.Null(EffectSequence.Parse("Hit", "Effects/Hit/Hit.json", json, _ => null));
        Assert.Contains(runtime.Logger.Recent(), e => e.Message.StartsWith("Couldn't") && e.Message.Contains("Effects/Hit/Hit.json"));
    }

    /// <summary>
    /// One play lasts frames / rate. With 8 frames at 8 per second that is 1 second, so a lifetime
    /// of 0.5 is raised to 1; 5 frames at 24 take about 0.21, so 0.5 stands. A loop of 4 at 8 lasts
    /// 0.5, yet keeps its 0.2.
    /// </summary>
    [Theory]
    [InlineData(5, 24f, false, 0.5f, 0.5f)]
    [InlineData(8, 8f, false, 0.5f, 1f)] // shorter than one play: it lives until the last frame
    [InlineData(8, 8f, false, 0f, 1f)] // no lifetime: one play
    [InlineData(4, 8f, true, 0.2f, 0.2f)] // a loop is cut where its lifetime says
    public void The_lifetime_never_cuts_a_sequence_before_its_last_frame(int frames, float rate, bool loop, float lifetime, float expected)
    {
        using var runtime = Quiet();
        var names = string.Join(", ", Enumerable.Range(0, frames).Select(i => $"\"Effects/X/X_{i}\""));
        var json = $"{{ \"frames\": [{names}], \"framesPerSecond\": {rate}, \"loop\": {(loop ? "true" : "false")}, \"lifetime\": {lifetime} }}";
        var sequence = EffectSequence.Parse("X", "Effects/X/X.json", json, _ => null)!;
        Assert.Equal(expected, sequence.Lifetime, 3);
        Assert.Equal(frames, sequence.State.Frames.Count);
        Assert.Equal(loop, sequence.State.Loop);
    }

    [Theory]
    [InlineData("Hit")]
    [InlineData("HitPiercing")]
    [InlineData("DeathPuff")]
    [InlineData("AuraSpellVFX")]
    [InlineData("LevelUpVFX")]
    public void Every_shipped_sequence_plays_its_own_pictures_in_order(string name)
    {
        using var runtime = Quiet();
        // The content library must be registered before Load, which fetches the pictures through
        // it.
        runtime.SetService(new ContentLibrary(Rampart.Game.Tests.Battle.TemplateTests.RepositoryContent()!));
        var sequence = EffectSequence.Load(name, GameScene.Picture);
        Assert.NotNull(sequence);
        for (var i = 0; i < sequence!.State.Frames.Count; i++)
        {
            var frame = sequence.State.Frames[i];
            // The number in the file name must equal the frame's index, counted from 0, so a
            // swapped or skipped picture fails.
            Assert.Equal($"Effects/{name}/{name}_{i}", frame.Path);
            Assert.IsType<Sprite>(frame.Handle);
        }
        // The small allowance absorbs rounding in the division.
        Assert.True(sequence.Lifetime >= sequence.State.Frames.Count / sequence.State.FramesPerSecond - 1e-4f);
    }
}
