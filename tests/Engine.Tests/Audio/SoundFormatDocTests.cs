/*
 * Renders the JSON examples in the sound format document and checks that each gives an audible
 * sound within the limiter's ceiling. DocPath climbs from the test's output folder until it finds
 * the document, so the test does not depend on the build layout.
 */
using System.Text.RegularExpressions;
using Rampart.Engine.Audio;
using Rampart.Engine.Input;

namespace Rampart.Engine.Tests.Audio;

/// <summary>The examples in docs/sound-format.md are recipes people copy: they must render.</summary>
public class SoundFormatDocTests
{
    private static string DocPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var doc = Path.Combine(dir.FullName, "docs", "sound-format.md");
            if (File.Exists(doc)) return doc;
        }
        throw new FileNotFoundException("docs/sound-format.md was not found above the test folder.");
    }

    [Fact]
    public void Every_example_renders_to_a_sound()
    {
        // The lazy match stops at the first closing fence, so neighbouring examples stay apart;
        // Singleline lets the dot cross line ends.
        var blocks = Regex.Matches(File.ReadAllText(DocPath()), "```json\\n(.*?)```", RegexOptions.Singleline)
            .Select(m => m.Groups[1].Value).ToList();
        // Without this, a pattern that matched nothing would let the loop pass unseen.
        Assert.NotEmpty(blocks);
        foreach (var json in blocks)
        {
            var clip = json.Contains("\"tracks\"")
                ? Synthesizer.RenderMusic(MusicRecipe.Parse(json), "example")
                : Synthesizer.RenderEffect(SoundRecipe.Parse(json), "example");
            var peak = 0f;
            foreach (var s in clip.Data) peak = Math.Max(peak, Math.Abs(s));
            Assert.InRange(peak, 0.02f, Synthesizer.LimiterThreshold);
        }
    }
}
