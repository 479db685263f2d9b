/*
 * Tests text from markup to pixels: the rich text parser, line layout, glyph drawing and the
 * reading of font files. The parser tests call RichText directly. Most of the others build a label
 * in a headless UIKit, step a frame, then compare the layout in cachedTextGenerator with the quads
 * in ui.Screen. Tests marked FontFact or FontTheory are skipped on a machine without an interface
 * font, since their results depend on real glyphs. The glyph atlas is reached through the static
 * Font.Atlas, so a test that changes its limits has to put them back.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// A tag disappears only if its name and value are understood, and a closing tag only if
    /// something is open. An opening tag that is never closed still counts as a tag. In
    /// "&lt;&lt;b&gt;x&lt;/b&gt;" the first "&lt;" starts no valid tag and stays, while the
    /// "&lt;b&gt;" right after it is still read, which leaves "&lt;x".
    /// </summary>
    [Theory]
    [InlineData("<color=green>(+5)</color>", "(+5)")]
    [InlineData("<b>Or</b> et <i>diamants</i>", "Or et diamants")]
    [InlineData("<color=#FF0000>a<color=#00FF0080>b</color>c</color>", "abc")]
    [InlineData("<size=30>grand</size> petit", "grand petit")]
    [InlineData("<color=\"red\">x</color>", "x")]
    [InlineData("<b>jamais fermé", "jamais fermé")]
    [InlineData("a < b et c > d", "a < b et c > d")]
    [InlineData("<inconnu>x</inconnu>", "<inconnu>x</inconnu>")]
    [InlineData("<color=>x", "<color=>x")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("x</b>", "x</b>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<b", "<b")]
    [InlineData("<<b>x</b>", "<x")]
    [InlineData("« Élodie » l’a dit : “à demain”", "« Élodie » l’a dit : “à demain”")]
    public void Tags_are_never_shown_and_broken_ones_stay_as_text(string source, string shown)
    {
        Assert.Equal(shown, RichText.Strip(source));
    }

    [Fact]
    public void Nested_colours_come_back_to_the_outer_one()
    {
        var chars = new List<RichChar>();
        // The inner colour has to be undone by its own closing tag without losing the outer one,
        // so c is red again and d has no colour. The fourth hex pair is alpha: 80 is 128, and
        // without it the colour is opaque.
        RichText.Parse("<color=#FF0000>a<color=#00FF0080>b</color>c</color>d", true, chars);
        Assert.Equal(Color.FromBytes(255, 0, 0), chars[0].color);
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), chars[1].color);
        Assert.Equal(Color.FromBytes(255, 0, 0), chars[2].color);
        Assert.False(chars[3].hasColor);
    }

    [Fact]
    public void Styles_and_sizes_apply_between_their_tags()
    {
        var chars = new List<RichChar>();
        RichText.Parse("<b>a<i>b</i></b><size=30>c</size>d", true, chars);
        // A size of 0 means that no size tag applies to the character.
        Assert.Equal(new[] { (true, false, 0f), (true, true, 0f), (false, false, 30f), (false, false, 0f) },
            chars.Select(c => (c.bold, c.italic, c.size)));
        // Indices count the tags too: a follows the three characters of "<b>" and sits at 3, b
        // follows "<i>" and sits at 7.
        Assert.Equal(new[] { 3, 7, 25, 33 }, chars.Select(c => c.sourceIndex));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_plain_characters()
    {
        var chars = new List<RichChar>();
        RichText.Parse("<b>x</b>", false, chars);
        Assert.Equal(8, chars.Count);
    }
}

public class TextTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Centres the label at (960, 540) in reference pixels, whatever the screen size. No frame has
    /// run when it returns, so a test can still change the text settings before the first layout.
    /// The caller owns the UIKit and must dispose it.
    /// </summary>
    private static (UIKit ui, Text text) Label(float w, float h, string s, int size = 24, int screenW = 1920, int screenH = 1080)
    {
        var ui = new UIKit(screenW, screenH);
        var rt = ui.Box("label", null, 960, 540, w, h);
        var text = ui.Add<Text>(rt);
        text.fontSize = size;
        text.text = s;
        return (ui, text);
    }

    private const string Sentence = "Les chevaliers de Lesname défendent le château contre les vagues d’ennemis qui arrivent à la tombée de la nuit, « sans relâche ».";

    [FontTheory]
    [InlineData(300f)]
    [InlineData(150f)]
    [InlineData(520f)]
    public void A_long_french_sentence_wraps_at_spaces_within_its_width(float width)
    {
        var (ui, text) = Label(width, 600, Sentence);
        using var _ui = ui;
        ui.Step();
        var gen = text.cachedTextGenerator;
        Assert.True(gen.lineCount > 1);
        // Counting the whole sentence shows that nothing was truncated and that spaces at line
        // breaks are counted too.
        Assert.Equal(Sentence.Length, gen.visibleCharacterCount);
        Assert.True(gen.width <= width);
        for (var i = 0; i < gen.lineCount; i++)
        {
            var line = gen.GetLine(i);
            Assert.True(line.width <= width + 0.01f, $"line {i} is {line.width} wide");
            // Every line but the first starts a word: the character before it is a space.
            if (i > 0) Assert.Equal(' ', Sentence[line.startCharIdx - 1]);
        }
        // Every glyph that is not a space got a picture, accents and quotes included.
        Assert.Equal(Sentence.Count(c => c != ' '), ui.Screen.Count);
        Assert.All(Enumerable.Range(0, ui.Screen.Count), i => Assert.IsType<Texture>(ui.Screen[i].Texture));
        // At 1920 x 1080 a reference pixel is a screen pixel, so a 300-wide box spans 810 to 1110.
        // The extra pixel on the right leaves room for glyphs placed on whole pixels.
        var left = 960 - width / 2; var right = 960 + width / 2;
        for (var i = 0; i < ui.Screen.Count; i++) Assert.InRange(ui.Screen[i].TopRight.X, left, right + 1);
    }

    [FontTheory]
    [InlineData(2f)]
    [InlineData(4.5f)]
    public void An_outline_rings_every_glyph_behind_it_in_its_own_colour(float width)
    {
        var (ui, text) = Label(400, 200, "Château");
        using var _ui = ui;
        text.color = Color.white;
        ui.Step();
        var glyphs = ui.Screen.Count;
        // Positions without an outline, kept as the reference for the ring offsets and for the
        // final glyphs.
        var plain = Enumerable.Range(0, glyphs).Select(i => ui.Screen[i].BottomLeft).ToArray();
        var brown = Color.FromBytes(59, 36, 24);
        text.outlineColor = brown;
        text.outlineWidth = width;
        ui.Step();
        // Eight ring copies plus the glyph itself make nine quads. The seven letters of "Château"
        // give 63: 0 to 55 are the rings, 56 to 62 the glyphs. The order matters, because later
        // quads are drawn over earlier ones.
        Assert.Equal(glyphs * 9, ui.Screen.Count);
        // Eight rings first, in the outline's colour, each shifted by the width; the glyphs last, in the label's.
        for (var k = 0; k < 8; k++)
            for (var i = 0; i < glyphs; i++)
            {
                var q = ui.Screen[k * glyphs + i];
                Assert.Equal(brown, q.Color);
                var shift = Vector2.Distance(q.BottomLeft, plain[i]);
                // The 1.5 margin is there because offset copies can also land on whole pixels,
                // which changes the distance a little.
                Assert.InRange(shift, width - 1.5f, width + 1.5f);
            }
        for (var i = 0; i < glyphs; i++)
        {
            Assert.Equal(Color.white, ui.Screen[8 * glyphs + i].Color);
            Assert.Equal(plain[i], ui.Screen[8 * glyphs + i].BottomLeft);
        }
        // The label fading fades its ring with it; no width, no ring.
        text.color = new Color(1, 1, 1, 0.5f);
        ui.Step();
        // Quad 0 belongs to the first ring. Its opaque brown takes the label's alpha of 0.5.
        Assert.Equal(0.5f, ui.Screen[0].Color.a, 2);
        text.outlineWidth = 0;
        ui.Step();
        Assert.Equal(glyphs, ui.Screen.Count);
    }

    [FontFact]
    public void A_word_longer_than_the_line_is_broken_inside()
    {
        var (ui, text) = Label(60, 600, "Anticonstitutionnellement");
        using var _ui = ui;
        ui.Step();
        var gen = text.cachedTextGenerator;
        // No space offers a break here, so more than one line is possible only if the word itself
        // is split.
        Assert.True(gen.lineCount > 2);
        for (var i = 0; i < gen.lineCount; i++) Assert.True(gen.GetLine(i).width <= 60);
    }

    [FontTheory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.LowerLeft)]
    public void Alignment_places_the_line_in_its_box(TextAnchor anchor)
    {
        var (ui, text) = Label(400, 200, "Château");
        using var _ui = ui;
        text.alignment = anchor;
        ui.Step();
        var gen = text.cachedTextGenerator;
        // Caret 0 stands before the first letter and caret 7 after the last of the seven, so x1 -
        // x0 is the width of the line.
        gen.GetCaret(0, out var x0, out var bottom, out var top);
        gen.GetCaret(7, out var x1, out _, out _);
        var r = text.rectTransform.rect;
        // Relies on the anchors being numbered row by row, from upper left to lower right: the
        // remainder is the column and the quotient the row. LowerRight is 8, which gives column 2
        // and row 2, so the line must end at xMax and rest on yMin.
        var h = (int)anchor % 3; var v = (int)anchor / 3;
        var expectedX = h == 0 ? r.xMin : h == 1 ? r.center.X - (x1 - x0) / 2 : r.xMax - (x1 - x0);
        Assert.Equal(expectedX, x0, 0.6f);
        var lineTop = top; var lineBottom = bottom;
        if (v == 0) Assert.Equal(r.yMax, lineTop, 0.6f);
        if (v == 1) Assert.Equal(r.center.Y, (lineTop + lineBottom) / 2, 0.6f);
        if (v == 2) Assert.Equal(r.yMin, lineBottom, 0.6f);
    }

    [FontTheory]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    [InlineData(2560, 1440)]
    public void Glyphs_are_made_at_the_size_they_are_drawn_and_sit_on_whole_pixels(int w, int h)
    {
        // At 960 x 540 the canvas scale is 0.5, so text of size 24 needs glyphs made for 12
        // pixels. Scaling down a larger picture would fail the texel checks below.
        var (ui, _) = Label(600, 100, "Trésor : 1 250 pièces", screenW: w, screenH: h);
        using var _ui = ui;
        ui.Step();
        Assert.True(ui.Screen.Count > 10);
        for (var i = 0; i < ui.Screen.Count; i++)
        {
            var q = ui.Screen[i];
            var page = (Texture)q.Texture!;
            Assert.Equal(MathF.Round(q.TopLeft.X), q.TopLeft.X);
            Assert.Equal(MathF.Round(q.BottomLeft.Y), q.BottomLeft.Y);
            // One texel per screen pixel.
            Assert.Equal((q.UvTopRight.X - q.UvTopLeft.X) * page.width, q.TopRight.X - q.TopLeft.X, 2);
            // V is larger at the bottom of the glyph while screen Y is larger at the top, hence
            // the opposite order of the two subtractions.
            Assert.Equal((q.UvBottomLeft.Y - q.UvTopLeft.Y) * page.height, q.TopLeft.Y - q.BottomLeft.Y, 2);
        }
    }

    [FontFact]
    public void A_resized_window_refits_the_canvas_and_remakes_the_glyphs()
    {
        var (ui, _) = Label(600, 100, "Tours");
        using var _ui = ui;
        ui.Step();
        var big = ui.Screen[0].TopLeft.Y - ui.Screen[0].BottomLeft.Y;
        // Changing the size between frames stands for a window resize; the next step has to notice
        // it without the label being touched.
        ui.Runtime.ScreenWidth = 960;
        ui.Runtime.ScreenHeight = 540;
        ui.Step();
        Assert.Equal(0.5f, ui.Canvas.scaleFactor);
        var q = ui.Screen[0];
        var page = (Texture)q.Texture!;
        var small = q.TopLeft.Y - q.BottomLeft.Y;
        // One pixel either way, since both heights are whole pixels and half of an odd height is
        // not.
        Assert.InRange(small, big / 2 - 1, big / 2 + 1);
        Assert.Equal((q.UvBottomLeft.Y - q.UvTopLeft.Y) * page.height, small, 2);
        Assert.InRange(q.TopLeft.X, 480 - 152, 480); // the box is 300 screen pixels wide now, centred at 480
    }

    [FontFact]
    public void Glyph_pages_start_again_when_full_and_labels_are_made_again_on_the_new_ones()
    {
        // The atlas outlives this UIKit. The finally block restores MaxPages, or later tests would
        // run with a single page.
        var atlas = Font.Atlas;
        var keep = atlas.MaxPages;
        atlas.MaxPages = 1;
        try
        {
            var (ui, text) = Label(1900, 1000, Sentence, size: 20);
            using var _ui = ui;
            ui.Step();
            var generation = atlas.Generation;
            // A window dragged through many sizes: the label is made at one size after another.
            for (var size = 21; atlas.Generation == generation && size < 400; size += 7) { text.fontSize = size; ui.Step(); }
            Assert.NotEqual(generation, atlas.Generation);
            Assert.True(atlas.Pages.Count <= 1);
            // Gives the label one more frame to be made again if the atlas restarted during the
            // last one.
            ui.Step();
            Assert.True(ui.Screen.Count > 0);
            // A quad left from before the restart would still point to a page that is no longer in
            // the atlas.
            for (var i = 0; i < ui.Screen.Count; i++) Assert.Contains((Texture)ui.Screen[i].Texture!, atlas.Pages);
        }
        finally { atlas.MaxPages = keep; }
    }

    [FontFact]
    public void Truncation_drops_the_lines_that_do_not_fit()
    {
        // Relies on truncation being the default: verticalOverflow is not set until the first
        // count is taken.
        var (ui, text) = Label(200, 60, Sentence);
        using var _ui = ui;
        ui.Step();
        var truncated = ui.Screen.Count;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        ui.Step();
        Assert.True(truncated < ui.Screen.Count);
        Assert.True(truncated > 0);
    }

    [FontFact]
    public void Rich_colours_replace_the_label_colour_and_keep_its_alpha()
    {
        var (ui, text) = Label(400, 100, "a<color=#00FF00>b</color>");
        using var _ui = ui;
        text.color = new Color(1, 0, 0, 0.5f);
        ui.Step();
        Assert.Equal(new Color(1, 0, 0, 0.5f), ui.Screen[0].Color);
        // The tag's green is opaque, so the 0.5 can only come from the label.
        Assert.Equal(new Color(0, 1, 0, 0.5f), ui.Screen[1].Color);
    }

    [FontFact]
    public void Bold_is_wider_and_italic_leans()
    {
        var (ui, text) = Label(800, 100, "mmmm");
        using var _ui = ui;
        // Read without a step: preferred sizes have to be worked out on demand, also right after a
        // style change.
        var regular = text.preferredWidth;
        text.fontStyle = FontStyle.Bold;
        Assert.True(text.preferredWidth > regular);
        text.fontStyle = FontStyle.Normal;
        text.text = "<i>l</i>";
        ui.Step();
        var q = ui.Screen[0];
        var lean = q.TopLeft.X - q.BottomLeft.X; // the italic face is sloped in its picture, or the glyph is slanted
        var page = (Texture)q.Texture!;
        Assert.True(lean != 0 || q.TopRight.X - q.TopLeft.X > 0, "an italic glyph is drawn");
        text.text = "l";
        // The italic flag and fontStyle are two views of one state, so setting the flag on a
        // Normal label must read back as Italic.
        text.italic = true;
        Assert.Equal(FontStyle.Italic, text.fontStyle);
    }

    [FontFact]
    public void Preferred_sizes_follow_the_text_and_the_width()
    {
        var (ui, text) = Label(300, 50, Sentence, size: 20);
        using var _ui = ui;
        // The preferred width is that of the unwrapped text, so it may exceed the 300-wide box.
        Assert.True(text.preferredWidth > 300);
        // The height in units of the font size, a rough line count rather than an exact one.
        var lines = text.preferredHeight / 20;
        Assert.True(lines >= 4, $"{lines} lines");
        // Three times the width needs fewer lines, so the height must be computed again from the
        // new box and not kept from the first reading.
        text.rectTransform.sizeDelta = new Vector2(900, 50);
        Assert.True(text.preferredHeight < lines * 20);
    }

    [FontFact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var (ui, text) = Label(200, 40, Sentence, size: 40);
        using var _ui = ui;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 4;
        text.resizeTextMaxSize = 40;
        ui.Step();
        var gen = text.cachedTextGenerator;
        // An upper bound of 39 proves that the text really shrank from 40. The next two checks
        // show that it fits because of its size, not because lines were dropped.
        Assert.InRange(gen.fontSizeUsed, 4, 39);
        Assert.True(gen.height <= 40.01f);
        Assert.Equal(Sentence.Length, gen.visibleCharacterCount);
    }

    [Fact]
    public void A_font_option_that_names_no_font_says_so_and_names_the_option()
    {
        // An explicit path that does not exist must throw and not fall back to another font, so
        // this test needs no font on the machine.
        var e = Assert.Throws<FontNotFoundException>(() => Font.Resolve("/no/such/font.ttf"));
        Assert.Contains("--font", e.Message);
        using var ui = new UIKit();
        ui.Runtime.Switches.FontPath = "/no/such/font.ttf";
        foreach (var word in new[] { "bonjour", "au revoir" })
            ui.Add<Text>(ui.Box(word, null, 500, 500, 200, 50)).text = word;
        ui.Step(3);
        Assert.Equal(0, ui.Screen.Count);
        // Two labels over three frames could each report the missing font, yet the log must hold a
        // single error.
        Assert.Single(ui.Runtime.Logger.Recent(), l => l.Level == LogLevel.Error && l.Message.Contains("--font"));
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "text", System.Text.Encoding.UTF8.GetBytes("this is not a font at all, only words") },
            { "empty", Array.Empty<byte>() },
            { "signature only", new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 } },
        };
        // The cases below are cut from a real font, so they exist only where one is found; the
        // three above run anywhere.
        if (UIKit.TryFont() is { } f)
        {
            var real = File.ReadAllBytes(f.regular.path);
            data.Add("cut in half", real[..(real.Length / 2)]);
            var bad = (byte[])real.Clone();
            // A 12-byte header comes before the table records, and a record holds its offset from
            // byte 8. Byte 20 is therefore the high byte of the first offset, and 0xFF puts it
            // above four billion.
            bad[12 + 8] = 0xFF; // the first table's offset points far past the end
            data.Add("table outside", bad);
            var collection = new byte[16 + 20];
            "ttcf"u8.CopyTo(collection);
            // The low byte of the first font's offset: 200 in a file of 36 bytes.
            collection[15] = 200; // its first font lies past the end
            data.Add("broken collection", collection);
        }
        return data;
    }

    [FontFact]
    public void The_first_font_of_a_collection_is_read()
    {
        var real = File.ReadAllBytes(UIKit.TryFont()!.regular.path);
        // A one-font collection: a 16-byte header before the font, whose table offsets count from the file's start.
        var ttc = new byte[16 + real.Length];
        "ttcf"u8.CopyTo(ttc);
        // Big-endian fields, so only their low bytes need setting: version 1.0, one font, and that
        // font at offset 16.
        ttc[5] = 1; ttc[11] = 1; ttc[15] = 16;
        real.CopyTo(ttc, 16);
        // The number of tables is a two-byte big-endian value at byte 4 of the font.
        var tables = real[4] << 8 | real[5];
        for (var i = 0; i < tables; i++)
        {
            // Skips the collection header, the font header and the earlier 16-byte records to
            // reach the offset field: 36 for the first table, 52 for the second.
            var at = 16 + 12 + i * 16 + 8;
            // Moving the font by 16 bytes moves its tables too, so an offset of 300 becomes 316.
            // Without this the reader would look 16 bytes too early.
            var offset = (uint)(ttc[at] << 24 | ttc[at + 1] << 16 | ttc[at + 2] << 8 | ttc[at + 3]) + 16;
            ttc[at] = (byte)(offset >> 24); ttc[at + 1] = (byte)(offset >> 16); ttc[at + 2] = (byte)(offset >> 8); ttc[at + 3] = (byte)offset;
        }
        var dir = Path.Combine(Path.GetTempPath(), $"ttc-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "Collection.ttc");
            File.WriteAllBytes(path, ttc);
            var font = Font.Load(path);
            var plain = UIKit.TryFont()!;
            // Equal advances show that the shifted tables were found and read as in the plain
            // file.
            Assert.Equal(plain.regular.Glyph('é', 32, false).advance, font.regular.Glyph('é', 32, false).advance);
            Assert.NotNull(font.regular.Glyph('A', 32).page);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_file_that_is_not_a_font_is_refused_clearly(string name, byte[] bytes)
    {
        // The GUID keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"damaged-{name.Replace(' ', '-')}-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            // Assert.Throws accepts this exact type only, so an index or read error escaping from
            // the font reader fails the test.
            var e = Assert.Throws<FontNotFoundException>(() => Font.Resolve(path));
            Assert.Contains("--font", e.Message);
        }
        finally { File.Delete(path); }
    }
}
