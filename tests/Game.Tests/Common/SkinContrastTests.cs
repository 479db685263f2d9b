/*
 * Checks that text stands out from its background by at least 4.5:1. Skin.TextOnPlates links the
 * tests: one measures each pair of the table, another checks that its plates are colours really
 * drawn, and two build the hub and the battle to see that their labels keep to its text colours.
 * The others cover colours that come from the content and the ring around light labels.
 */
using System.Text.RegularExpressions;
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Hub;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Common;

/// <summary>Every label reads: its colour against the plate the skin writes it on keeps 4.5:1.</summary>
public class SkinContrastTests
{
    private static string Content => TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content.");

    /// <summary>
    /// Passes only the name of each use, which is readable in the test's results; the test looks
    /// the pair up again, so names must be unique or Single throws.
    /// </summary>
    public static TheoryData<string> Uses()
    {
        var data = new TheoryData<string>();
        foreach (var pair in Skin.TextOnPlates) data.Add(pair.Use);
        return data;
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void Each_text_colour_reads_on_its_plate(string use)
    {
        var pair = Skin.TextOnPlates.Single(p => p.Use == use);
        // An outlined letter touches its ring and not the plate, so it is measured against the
        // ring's ink.
        var behind = pair.Outlined ? Skin.Ink : pair.Plate;
        var ratio = Skin.Contrast(pair.Text, behind);
        Assert.True(ratio >= 4.5, $"{use}: {ratio:0.00}:1");
    }

    [Fact]
    public void Contrast_is_measured_as_the_usual_ratio()
    {
        // Black on white is the top of the scale, (1 + 0.05) / (0 + 0.05) = 21, and a colour on
        // itself is the bottom, 1.
        Assert.Equal(21, Skin.Contrast(Color.black, Color.white), 2);
        Assert.Equal(1, Skin.Contrast(Skin.Ink, Skin.Ink), 3);
        // What the players saw before: cream on the gold progress bar, the grey placeholder on parchment.
        Assert.InRange(Skin.Contrast(UIBuild.Hex("#fbf1da"), UIBuild.Hex("#f2c23a")), 1.3, 1.7);
        Assert.InRange(Skin.Contrast(UIBuild.Hex("#9a8670"), Skin.Plates.Parchment), 2.6, 3.2);
    }

    /// <summary>The plates are colours the art (or a builder's plain panel) really fills with, so the table follows the pictures.</summary>
    [Fact]
    public void Every_plate_is_a_fill_of_the_art()
    {
        // Ignores case, because pictures may write their colours in capitals while Hex writes
        // small letters.
        var fills = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content, "UI"), "*.svg", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "fill=\"(#[0-9a-fA-F]{6})\""))
                fills.Add(m.Groups[1].Value);
        // Reads the builders' source as text, so this test needs the repository's src folder next
        // to content.
        var builders = Path.Combine(Content, "..", "src", "Game", "Scenes");
        // The pattern links Image( to a Hex colour with no semicolon between them, which keeps it
        // within one statement; line breaks are allowed. Image(rect, Hex("#aabbcc")) would add
        // #aabbcc.
        foreach (var file in Directory.EnumerateFiles(builders, "*.cs"))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "Image\\([^;]*Hex\\(\"(#[0-9a-fA-F]{6})\"\\)"))
                fills.Add(m.Groups[1].Value);
        // Outlined uses are left out, since their contrast doesn't depend on the plate.
        foreach (var pair in Skin.TextOnPlates.Where(p => !p.Outlined))
            Assert.True(fills.Contains(Hex(pair.Plate)), $"{pair.Use}: {Hex(pair.Plate)} is drawn by no interface picture nor panel");
    }

    /// <summary>Colours the content gives labels while the game runs: each difficulty's, the dialogue's inks.</summary>
    [Theory]
    [InlineData("#5dae4b")] // Easy
    [InlineData("#e88a2e")] // Medium
    [InlineData("#d04a3a")] // Hard
    [InlineData("#3b2418")] // already ink: kept
    public void Content_colours_are_made_readable_on_parchment_keeping_their_hue(string hex)
    {
        var given = UIBuild.Hex(hex);
        // For #e88a2e, red over green is 232 / 138, about 1.68, and must stay so after darkening.
        // The small floor under green avoids a division by zero.
        var shown = Skin.Readable(given, Skin.Plates.Parchment);
        Assert.True(Skin.Contrast(shown, Skin.Plates.Parchment) >= 4.5, $"{hex}: {Skin.Contrast(shown, Skin.Plates.Parchment):0.00}:1");
        // A colour that already reads must come back unchanged, not darker still.
        if (Skin.Contrast(given, Skin.Plates.Parchment) >= 4.5) Assert.Equal(given, shown);
        // Darkened evenly: the channels keep their proportions.
        Assert.Equal(given.r / MathF.Max(given.g, 1e-3f), shown.r / MathF.Max(shown.g, 1e-3f), 2);
    }

    [Fact]
    public void The_dialogue_inks_read_on_the_scroll()
    {
        Assert.True(Skin.Contrast(Rampart.Game.Presentation.DialogMarkup.NormalColor, Skin.Plates.Parchment) >= 4.5);
        // Skips comments and accepts trailing commas, both of which the parser refuses by default.
        var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "GameConfig.json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement.GetProperty("DialogThoughtColor");
        // The setting is an array of red, green and blue from 0 to 255, while Color takes 0 to 1.
        var c = new Color(shipped[0].GetInt32() / 255f, shipped[1].GetInt32() / 255f, shipped[2].GetInt32() / 255f);
        Assert.True(Skin.Contrast(c, Skin.Plates.Parchment) >= 4.5, $"thoughts: {Skin.Contrast(c, Skin.Plates.Parchment):0.00}:1");
    }

    [Fact]
    public void Light_bold_labels_get_the_brown_ring_and_dark_ones_none()
    {
        using var runtime = new Runtime(1);
        runtime.MakeCurrent();
        var rect = UIBuild.Rect("Label", UIBuild.Canvas("Canvas").transform, default, default);
        var light = UIBuild.Label(rect, "Go", 40, Skin.Cream, style: FontStyle.Bold);
        Assert.Equal(Skin.Ink, light.outlineColor);
        Assert.Equal(Skin.OutlineWidth(40), light.outlineWidth);
        // Has the same text, size and style as the light label, so the colour alone decides about
        // the ring.
        var dark = UIBuild.Label(UIBuild.Rect("Dark", rect, default, default), "Go", 40, Skin.Ink, style: FontStyle.Bold);
        Assert.Equal(0, dark.outlineWidth);
    }

    [Fact]
    public void Every_label_of_the_hub_uses_a_colour_of_the_skin()
    {
        using var hub = new HubFixture(pictures: Content);
        AssertSkinColours(EngineObject.FindObjectsOfType<Text>(true), "hub");
    }

    [Fact]
    public void Every_label_of_the_battle_uses_a_colour_of_the_skin()
    {
        using var battle = new BattleFixture(pictures: Content);
        AssertSkinColours(EngineObject.FindObjectsOfType<Text>(true), "battle");
    }

    private static void AssertSkinColours(IEnumerable<Text> labels, string scene)
    {
        // Compares colours as hex text, so tiny differences between floats don't count as another
        // colour.
        var plain = Skin.TextOnPlates.Where(p => !p.Outlined).Select(p => Hex(p.Text)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var faults = new List<string>();
        foreach (var label in labels)
        {
            var colour = Hex(label.color);
            // A ringed label can be measured by itself. The plate under a plain one isn't known
            // here, so its colour must be one the table has already paired with a plate.
            if (label.outlineWidth > 0)
            {
                var ratio = Skin.Contrast(label.color, label.outlineColor);
                if (ratio < 4.5) faults.Add($"{Where(label)}: {colour} on its ring {ratio:0.0}:1");
            }
            else if (!plain.Contains(colour)) faults.Add($"{Where(label)}: {colour} is no text colour of the skin");
        }
        // Faults are gathered and reported together, with repeated ones merged, so one run shows
        // all there is to mend.
        Assert.True(faults.Count == 0, scene + ":\n" + string.Join("\n", faults.Distinct()));
    }

    private static string Where(Text label)
    {
        var names = new List<string>();
        // Climbs at most four levels from the label, then reverses them, giving a path such as
        // Panel/Row/Button/Label.
        for (var t = label.transform; t != null && names.Count < 4; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Rounds each channel to a byte: 1 becomes ff, and 0.5 gives 127.5, then 128, or 80. Alpha is
    /// left out, so a faded label counts as its full colour.
    /// </summary>
    private static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):x2}{(int)MathF.Round(c.g * 255):x2}{(int)MathF.Round(c.b * 255):x2}";
}
