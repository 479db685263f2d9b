/*
 * Checks that Font.LoadBundled reads the game's typeface from a folder with a fonts.json, and
 * returns null when there is no usable description. The first test and the last read the real
 * content folder; the others work in a temporary folder made for each test and deleted by Dispose.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

/// <summary>The game's own typeface, read from the content folder as the game reads it.</summary>
public class BundledFontTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rampart-fonts-").FullName;

    /// <summary>
    /// Throws when no content folder is found, so a wrong setup shows up as that message and not as
    /// a missing font.
    /// </summary>
    private static string ContentFonts => Path.Combine((ContentRoot.Find() ?? throw new InvalidOperationException("no content folder above the tests")).FullPath, Font.BundledFolder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_games_family_has_a_body_face_a_title_face_and_draws_the_marks_they_lack_from_its_fallback()
    {
        var font = Font.LoadBundled(ContentFonts);
        Assert.NotNull(font);
        Assert.Equal("Quicksand-Medium", font!.regular.name);
        Assert.Equal("Comfortaa-Bold", font.bold!.name);
        // French text in both faces, with nothing drawn as a stand-in.
        foreach (var face in new[] { font.regular, font.bold })
            foreach (var c in "ÀÉÈÊÇçœ«»’…€×")
                Assert.True(face.HasGlyph(c), $"{face.name} lacks '{c}'");
        // '⟳' (the reload button) and '→' (the exchange) are not in the faces: the fallback draws them.
        foreach (var c in "⟳→▶")
        {
            // The face lacks the character, yet asking that same face for it still gives a
            // picture: more than 4 pixels each way, on a page, and with glyph id -1 because the id
            // is not one of the face's own.
            Assert.False(font.regular.HasGlyph(c));
            var g = font.regular.Glyph(c, 32);
            Assert.True(g.x1 - g.x0 > 4 && g.y1 - g.y0 > 4, $"'{c}' is drawn {g.x1 - g.x0}x{g.y1 - g.y0}");
            Assert.Equal(-1, g.glyphId);
            Assert.NotNull(g.page);
        }
    }

    /// <summary>
    /// The rows are text that is not JSON, a file that does not exist, a path that leads out of the
    /// folder, and a description without a regular face.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"regular\": \"Missing.ttf\"}")]
    [InlineData("{\"regular\": \"../../etc/passwd\"}")]
    [InlineData("{\"bold\": \"Comfortaa-Bold.ttf\"}")]
    public void A_family_description_that_cannot_be_used_gives_way_to_the_systems_fonts(string json)
    {
        // A real font is put in place so that the last row names a file that exists, and can fail
        // just for lacking the regular face.
        File.Copy(Path.Combine(ContentFonts, "Comfortaa-Bold.ttf"), Path.Combine(_folder, "Comfortaa-Bold.ttf"));
        File.WriteAllText(Path.Combine(_folder, "fonts.json"), json);
        Assert.Null(Font.LoadBundled(_folder));
    }

    [Fact]
    public void A_folder_without_a_description_is_not_a_family() => Assert.Null(Font.LoadBundled(_folder));

    [Fact]
    public void A_run_draws_with_the_games_family_unless_a_font_is_named()
    {
        using var runtime = new Runtime();
        // No font is named here, so the default must come from the content folder and not from the
        // system.
        Assert.Equal("Quicksand-Medium", Font.GetDefault(runtime).regular.name);
    }
}
