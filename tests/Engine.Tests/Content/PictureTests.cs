using System.Numerics;
using Rampart.Engine.Content;

namespace Rampart.Engine.Tests.Content;

[Collection(SerialContentCollection.Name)]
public sealed class PictureTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    public void A_red_square_svg_is_red_inside_clear_outside_and_premultiplied_at_its_edge(int size)
    {
        using var content = new TempContent();
        // A 6x6 red square in a 10x10 picture: its edge at 2/10 of the size falls inside a pixel at both sizes.
        content.Write("Art/Square.svg", Pictures.Filled("#ff0000", 10, 10, margin: 2));

        var sprite = content.Library().LoadSprite("Art/Square", new PixelSize(size, size));

        Assert.False(sprite.isStandIn);
        Assert.Equal((size, size), (sprite.rect.width, sprite.rect.height));
        Assert.Equal((255, 0, 0, 255), Pictures.At(sprite, size / 2, size / 2));
        // Both corners lie in the margin, so they must be fully transparent, with no colour left
        // in them.
        Assert.Equal((0, 0, 0, 0), Pictures.At(sprite, 0, 0));
        Assert.Equal((0, 0, 0, 0), Pictures.At(sprite, size - 1, size - 1));

        // The edge pixel is only partly covered: at size 16 the edge is at 3.2, so pixel 3 is
        // about 80% red; at 64 it is at 12.8, so pixel 12 is about 20% red.
        var edge = (int)(size * 0.2f);
        var (r, g, b, a) = Pictures.At(sprite, edge, size / 2);
        Assert.InRange(a, 1, 254);
        // Full red multiplied by alpha equals alpha, so the two may differ only by rounding.
        Assert.InRange(r, a - 1, a + 1);
        Assert.Equal((0, 0), (g, b));
        // Pixels are four bytes each with red first and alpha last, so this compares red with
        // alpha across the whole texture.
        for (var i = 0; i < sprite.texture.Pixels.Length; i += 4)
            Assert.True(sprite.texture.Pixels[i] <= sprite.texture.Pixels[i + 3], "colour never exceeds alpha once premultiplied");
    }

    [Theory]
    [InlineData(0, 0, 20, 10)]
    [InlineData(64, 0, 64, 32)]
    [InlineData(0, 16, 32, 16)]
    [InlineData(64, 64, 64, 32)]
    [InlineData(30, 100, 30, 15)]
    public void An_svg_is_drawn_at_the_requested_size_with_its_proportions_kept(int w, int h, int expectedW, int expectedH)
    {
        using var content = new TempContent();
        content.Write("Art/Wide.svg", Pictures.Filled("blue", 20, 10));
        content.Write("Art/Wide.meta.json", """{ "pixelsPerUnit": 10 }""");

        // A zero leaves that side free, and two zeros keep the picture's own 20x10. With both
        // sides given the smaller scale wins: 64x64 allows 3.2 across and 6.4 down, so the result
        // is 64x32; 30x100 scales by 1.5 to 30x15.
        var sprite = content.Library().LoadSprite("Art/Wide", new PixelSize(w, h));

        Assert.Equal((expectedW, expectedH), (sprite.rect.width, sprite.rect.height));
        // However large it is drawn, it covers the same part of the world: 20x10 units at 10 per unit.
        Assert.Equal(2f, sprite.size.X, 3);
        Assert.Equal(1f, sprite.size.Y, 3);
    }

    [Fact]
    public void An_svg_with_only_a_view_box_takes_its_size_from_it()
    {
        using var content = new TempContent();
        // There is no width or height attribute here, so the 20x10 size can only come from the
        // view box.
        content.Write("Art/Box.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 20 10'><rect width='20' height='10' fill='red'/></svg>");

        var sprite = content.Library().LoadSprite("Art/Box");

        Assert.False(sprite.isStandIn);
        Assert.Equal((20, 10), (sprite.rect.width, sprite.rect.height));
        // The last pixel is solid red, so the drawing fills the whole rect and is not cut short.
        Assert.Equal((255, 0, 0, 255), Pictures.At(sprite, 19, 9));
    }

    [Fact]
    public void A_png_is_decoded_at_its_own_size_and_premultiplied()
    {
        using var content = new TempContent();
        content.WriteBytes("Art/Glass.png", Pictures.Png(3, 2, 255, 100, 0, 128));

        // The requested 64x64 has no effect on a PNG, which stays 3x2.
        var sprite = content.Library().LoadSprite("Art/Glass", new PixelSize(64, 64));

        Assert.False(sprite.isStandIn);
        Assert.Equal((3, 2), (sprite.texture.width, sprite.texture.height));
        // Each colour is scaled by 128/255: red 255 becomes 128, and green 100 becomes 50.2,
        // rounded to 50.
        Assert.Equal((128, 50, 0, 128), Pictures.At(sprite, 2, 1));
    }

    [Fact]
    public void The_svg_is_preferred_when_a_png_of_the_same_name_exists()
    {
        using var content = new TempContent();
        content.WriteBytes("Art/Both.png", Pictures.Png(4, 4, 0, 0, 255, 255));
        content.Write("Art/Both.svg", Pictures.Filled("#00ff00", 4, 4));

        // Without an extension the green SVG wins; naming the .png below still reaches the blue
        // one.
        var sprite = content.Library().LoadSprite("Art/Both");

        Assert.Equal((0, 255, 0, 255), Pictures.At(sprite, 1, 1));
        Assert.Equal((0, 0, 255, 255), Pictures.At(content.Library().LoadSprite("Art/Both.png"), 1, 1));
    }

    [Fact]
    public void The_sidecar_gives_pivot_scale_and_border_which_follow_the_drawing_size()
    {
        using var content = new TempContent();
        content.Write("Art/Hero.svg", Pictures.Filled("red", 40, 80));
        content.Write("Art/Hero.meta.json", """{ "pivot": { "x": 0.5, "y": 0 }, "pixelsPerUnit": 40, "border": { "left": 4, "bottom": 2, "right": 4, "top": 6 } }""");
        var library = content.Library();

        var native = library.LoadSprite("Art/Hero");
        // Only the height is given: 160 over 80 doubles the drawing to 80x160. Pixels per unit and
        // the border double with it, while the pivot is a fraction and stays.
        var twice = library.LoadSprite("Art/Hero", new PixelSize(0, 160));

        Assert.Equal(new Vector2(0.5f, 0f), native.pivot);
        Assert.Equal(40f, native.pixelsPerUnit);
        // The vector's order is left, bottom, right, top.
        Assert.Equal(new Vector4(4, 2, 4, 6), native.border);
        Assert.Equal(new Vector2(0.5f, 0f), twice.pivot);
        Assert.Equal(80f, twice.pixelsPerUnit);
        Assert.Equal(new Vector4(8, 4, 8, 12), twice.border);
        // Both cover 1x2 world units: 40x80 at 40 per unit, and 80x160 at 80 per unit.
        Assert.Equal(native.size, twice.size);
    }

    [Fact]
    public void Without_a_sidecar_the_pivot_is_the_centre_and_a_malformed_one_is_reported()
    {
        using var content = new TempContent();
        content.Write("Art/Plain.svg", Pictures.Filled("red"));
        content.Write("Art/Odd.svg", Pictures.Filled("red"));
        // Two values are wrong, text for a number and a negative scale, yet a single error line is
        // expected for the file.
        content.Write("Art/Odd.meta.json", """{ "pivot": { "x": "left" }, "pixelsPerUnit": -3 }""");
        var library = content.Library();
        using var log = new LogCapture();

        var plain = library.LoadSprite("Art/Plain");
        var odd = library.LoadSprite("Art/Odd");

        Assert.Equal(new Vector2(0.5f, 0.5f), plain.pivot);
        Assert.Equal(PictureMeta.DefaultPixelsPerUnit, plain.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), odd.pivot);
        Assert.Equal(PictureMeta.DefaultPixelsPerUnit, odd.pixelsPerUnit);
        // A bad sidecar costs the picture only its settings; the drawing itself still loads.
        Assert.False(odd.isStandIn);
        Assert.Contains("Art/Odd.meta.json", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Each row holds the path to ask for, the file to write and its bytes; a null file means
    /// nothing is written.
    /// </summary>
    public static TheoryData<string, string?, byte[]?> BrokenPictures => new()
    {
        { "Art/Missing", null, null },
        { "Art/Cut", "Art/Cut.svg", "<svg xmlns='http://www.w3.org/2000/svg'><rect"u8.ToArray() },
        { "Art/Empty", "Art/Empty.svg", "<svg xmlns='http://www.w3.org/2000/svg'></svg>"u8.ToArray() },
        { "Art/Noise", "Art/Noise.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5] },
        { "Art/Blank", "Art/Blank.png", [] },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void A_missing_or_malformed_picture_gives_the_magenta_stand_in_and_one_error_line(string path, string? file, byte[]? bytes)
    {
        using var content = new TempContent();
        if (file != null) content.WriteBytes(file, bytes!);
        var library = content.Library();
        using var log = new LogCapture();

        var sprite = library.LoadSprite(path, new PixelSize(32, 32));

        Assert.True(sprite.isStandIn);
        Assert.Equal((32, 32), (sprite.rect.width, sprite.rect.height));
        Assert.Equal((255, 0, 255, 255), Pictures.At(sprite, 5, 20));
        // The error names the file when there is one, and otherwise the path that was asked for.
        Assert.Contains(file ?? path, Assert.Single(log.Errors));

        // Once the file is mended, the picture loads: the stand-in was not kept.
        content.Write(Path.ChangeExtension(file ?? path + ".svg", ".svg"), Pictures.Filled("red"));
        // The mended picture is written as an SVG, so the broken PNG is removed to leave just one
        // candidate.
        if (file != null && file.EndsWith(".png")) File.Delete(Path.Combine(content.RootPath, file));
        Assert.False(library.LoadSprite(path, new PixelSize(32, 32)).isStandIn);
    }

    [Fact]
    public void A_picture_is_loaded_once_per_path_and_size()
    {
        using var content = new TempContent();
        content.Write("Art/Coin.svg", Pictures.Filled("gold"));
        var library = content.Library();

        // The two spellings differ only in their slash and must reach the same cached sprite.
        Assert.Same(library.LoadSprite("Art/Coin", new PixelSize(8, 8)), library.LoadSprite("Art\\Coin", new PixelSize(8, 8)));
        // The size is part of what identifies a cached sprite, so 8x8 and 16x16 are separate
        // objects.
        Assert.NotSame(library.LoadSprite("Art/Coin", new PixelSize(8, 8)), library.LoadSprite("Art/Coin", new PixelSize(16, 16)));
    }

    [Fact]
    public void LoadAllSprites_gives_each_picture_of_a_folder_once_in_name_order()
    {
        using var content = new TempContent();
        content.Write("CharacterIcon/Hero/b.svg", Pictures.Filled("red"));
        content.WriteBytes("CharacterIcon/Hero/a.png", Pictures.Png(2, 2, 0, 0, 0, 255));
        content.Write("CharacterIcon/Hero/a.svg", Pictures.Filled("blue"));
        content.Write("CharacterIcon/Hero/a.meta.json", "{}");
        content.Write("CharacterIcon/Hero/notes.txt", "not a picture");

        var sprites = content.Library().LoadAllSprites("CharacterIcon/Hero");

        // Names carry the folder but no extension; a.png and a.svg merge into one entry, and the
        // sidecar and the text file are left out.
        Assert.Equal(["CharacterIcon/Hero/a", "CharacterIcon/Hero/b"], sprites.Select(s => s.name));
        // Blue shows that the SVG was taken for the shared name, since the PNG is black and only
        // 2x2.
        Assert.Equal((0, 0, 255, 255), Pictures.At(sprites[0], 5, 5));
    }
}
