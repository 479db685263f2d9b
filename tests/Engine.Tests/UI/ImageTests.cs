/*
 * Checks the quads that images put on the screen: how many there are, where their corners lie, and
 * which texture part, colour and clip they carry. A test builds a UIKit with one or more boxes,
 * sets the image's properties, calls Step to produce the frame, and reads the quads from ui.Screen
 * by index. A test that changes a property steps again before it reads. Box takes a centre and a
 * size, so 200 by 100 at (500, 500) runs from 400 to 600 across and 450 to 550 up.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The sprite covers its whole texture, so a share of the sprite equals the same share of the
    /// texture's 0 to 1 coordinates. The buffer holds four bytes a pixel.
    /// </summary>
    private static Sprite MakeSprite(int w, int h, Vector4 border = default) =>
        new("s", new Texture("t", w, h, new byte[w * h * 4]), new PixelRect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100, border);

    /// <summary>
    /// The caller owns the returned kit and must dispose it. A deconstructed tuple cannot be
    /// declared with using, so the tests bind it to a second variable, _ui, for that.
    /// </summary>
    private static (UIKit ui, Image image) Scene(float w = 200, float h = 100)
    {
        var ui = new UIKit();
        var rt = ui.Box("img", null, 500, 500, w, h);
        var image = ui.Add<Image>(rt);
        return (ui, image);
    }

    private static float Area(in DrawQuad q)
    {
        // Corners in turn around the quad.
        Span<Vector2> p = stackalloc Vector2[] { q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft };
        var a = 0f;
        // The shoelace sum: each corner is crossed with the next, and % 4 joins the last to the
        // first. It needs the corners in order around the shape. Taking the absolute value makes
        // the direction irrelevant, and two corners at one point simply give a triangle's area.
        for (var i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2;
    }

    /// <summary>
    /// A quarter of the 200 width is 50, so the bar ends at 450 from the left or starts at 550 from
    /// the right. Vertically, 0.3 of 100 is 30, giving 480 or 520.
    /// </summary>
    [Theory]
    // method, origin, amount, expected left, bottom, right, top (rect is 400..600 x 450..550)
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 400, 450, 450, 550)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 550, 450, 600, 550)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.3f, 400, 450, 600, 480)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f, 400, 520, 600, 550)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 400, 450, 600, 550)] // clamped to 1
    public void A_bar_fills_from_its_origin(FillMethod method, int origin, float amount, float l, float b, float r, float t)
    {
        var (ui, image) = Scene();
        using var _ui = ui;
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        ui.Step();
        var q = ui.Screen[0];
        Assert.Equal(1, ui.Screen.Count);
        Assert.Equal((l, b, r, t), (q.BottomLeft.X, q.BottomLeft.Y, q.TopRight.X, q.TopRight.Y));
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_texture_fill_crops_its_picture()
    {
        var (ui, image) = Scene();
        using var _ui = ui;
        image.sprite = MakeSprite(8, 8);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0;
        ui.Step();
        // A zero fill must leave out the quad altogether, not emit one of zero width.
        Assert.Equal(0, ui.Screen.Count);
        image.fillAmount = 0.5f;
        ui.Step();
        // Half the bar shows half the picture: the right edge stops at 0.5 in the texture, where 1
        // would mean the whole picture was squeezed in.
        Assert.Equal(0.5f, ui.Screen[0].UvTopRight.X, 4);
    }

    [Theory]
    [InlineData(0.125f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.9f, true)]
    [InlineData(1f, false)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float amount, bool clockwise)
    {
        var (ui, image) = Scene(200, 200);
        using var _ui = ui;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = FillOrigin.RadialBottom;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        ui.Step();
        var area = 0f;
        // Summing gives the covered area only if the quads do not overlap, so an overlap would
        // show up as too much. For 0.125 the sum must be 5000 of 40000; 0.6 is not a whole number
        // of eighths, so anything from 19000 to 29000 passes.
        for (var i = 0; i < ui.Screen.Count; i++) area += Area(ui.Screen[i]);
        // The sweep is even in the square's own angle, so each eighth reaches a corner or an edge's middle.
        if (amount * 8 % 1 == 0) Assert.Equal(amount * 200 * 200, area, 0);
        else Assert.InRange(area, (amount - 0.125f) * 40000, (amount + 0.125f) * 40000);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Half_a_radial_fill_from_the_bottom_is_one_side(bool clockwise)
    {
        var (ui, image) = Scene(200, 200);
        using var _ui = ui;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        // The origin is left unset, so this relies on the default being the bottom. Clockwise from
        // there sweeps up the left side, x below the centre at 500; the other way sweeps up the
        // right.
        image.fillClockwise = clockwise;
        image.fillAmount = 0.5f;
        ui.Step();
        for (var i = 0; i < ui.Screen.Count; i++)
        {
            var q = ui.Screen[i];
            foreach (var p in new[] { q.TopLeft, q.TopRight, q.BottomLeft, q.BottomRight })
                if (clockwise) Assert.True(p.X <= 500.001f); else Assert.True(p.X >= 499.999f);
        }
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        var (ui, image) = Scene(300, 120);
        using var _ui = ui;
        image.sprite = MakeSprite(40, 40, new Vector4(10, 10, 10, 10));
        image.type = ImageType.Sliced;
        ui.Step();
        // The quads come row by row from the bottom left, which puts the centre piece at index 4.
        Assert.Equal(9, ui.Screen.Count);
        var corner = ui.Screen[0]; // bottom left
        Assert.Equal(10, corner.TopRight.X - corner.TopLeft.X);
        Assert.Equal(10, corner.TopLeft.Y - corner.BottomLeft.Y);
        var middle = ui.Screen[4];
        // The width left between the borders is 300 - 10 - 10 = 280, while the picture's middle
        // still starts at 10 / 40 = 0.25.
        Assert.Equal(280, middle.TopRight.X - middle.TopLeft.X);
        Assert.Equal(0.25f, middle.UvTopLeft.X, 4);
        image.fillCenter = false;
        ui.Step();
        Assert.Equal(8, ui.Screen.Count);
    }

    [Fact]
    public void Borders_wider_than_the_rectangle_shrink()
    {
        var (ui, image) = Scene(10, 10);
        using var _ui = ui;
        image.sprite = MakeSprite(40, 40, new Vector4(10, 10, 10, 10));
        image.type = ImageType.Sliced;
        ui.Step();
        var corner = ui.Screen[0];
        // Two borders of 10 need 20 but have only 10, so both are halved to 5 and meet without
        // crossing.
        Assert.Equal(5, corner.TopRight.X - corner.TopLeft.X);
    }

    /// <summary>
    /// The sprite is twice as wide as high, and the tighter side decides: 300 by 300 is limited by
    /// width and gives 300 by 150, 400 by 100 by height and gives 200 by 100. The spare room is
    /// split evenly, so the centre stays at 500.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 300, 150)]
    [InlineData(100, 300, 100, 50)]
    [InlineData(400, 100, 200, 100)]
    public void Preserve_aspect_fits_the_sprite_inside(float w, float h, float drawnW, float drawnH)
    {
        var (ui, image) = Scene(w, h);
        using var _ui = ui;
        image.sprite = MakeSprite(20, 10);
        image.preserveAspect = true;
        ui.Step();
        var q = ui.Screen[0];
        Assert.Equal(drawnW, q.TopRight.X - q.TopLeft.X, 3);
        Assert.Equal(drawnH, q.TopLeft.Y - q.BottomLeft.Y, 3);
        Assert.Equal(500, (q.TopRight.X + q.TopLeft.X) / 2, 3);
    }

    [Fact]
    public void Colour_and_group_alpha_multiply_without_rebuilding()
    {
        var (ui, image) = Scene();
        using var _ui = ui;
        var group = image.gameObject.AddComponent<CanvasGroup>();
        image.color = new Color(1, 0.5f, 0.2f, 0.8f);
        group.alpha = 0.5f;
        ui.Step();
        // Only alpha is scaled, 0.8 * 0.5 = 0.4; red, green and blue stay as set. At a group alpha
        // of 0 the quad is dropped.
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0.4f), ui.Screen[0].Color);
        group.alpha = 0;
        ui.Step();
        Assert.Equal(0, ui.Screen.Count);
    }

    [Fact]
    public void Later_siblings_are_drawn_on_top_and_inactive_ones_not_at_all()
    {
        using var ui = new UIKit();
        var a = ui.Box("a", null, 100, 100, 10, 10);
        var b = ui.Box("b", null, 200, 100, 10, 10);
        var c = ui.Box("c", a, 5, 5, 4, 4);
        // The images are added in the order a, b, c but must draw as a, c, b: a parent, then its
        // child, then the next sibling. The order of adding therefore cannot produce the expected
        // result.
        ui.Add<Image>(a).color = Color.red;
        ui.Add<Image>(b).color = Color.green;
        ui.Add<Image>(c).color = Color.blue;
        ui.Step();
        ui.Screen.Sort();
        Assert.Equal(new[] { Color.red, Color.blue, Color.green }, Enumerable.Range(0, ui.Screen.Count).Select(i => ui.Screen[i].Color));
        b.SetAsFirstSibling();
        // Switching off a hides its child c as well, which leaves b's quad alone.
        a.gameObject.SetActive(false);
        ui.Step();
        Assert.Equal(1, ui.Screen.Count);
        Assert.Equal(Color.green, ui.Screen[0].Color);
    }

    [Fact]
    public void A_raw_image_shows_the_part_of_its_texture_asked_for()
    {
        using var ui = new UIKit();
        var rt = ui.Box("raw", null, 500, 500, 100, 100);
        var raw = ui.Add<RawImage>(rt);
        var tex = new Texture("t", 4, 4, new byte[64]);
        raw.texture = tex;
        // The rectangle's y becomes the top edge's texture coordinate, 0.5, and y plus height the
        // bottom edge's, 1.
        raw.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        ui.Step();
        var q = ui.Screen[0];
        Assert.Same(tex, q.Texture);
        Assert.Equal((0.25f, 0.5f, 0.75f, 1f), (q.UvTopLeft.X, q.UvTopLeft.Y, q.UvBottomRight.X, q.UvBottomRight.Y));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_mask_clips_its_children_and_shows_its_own_picture_only_when_asked(bool showMaskGraphic, int quads)
    {
        using var ui = new UIKit();
        var rt = ui.Box("mask", null, 500, 500, 100, 100);
        ui.Add<Image>(rt);
        ui.Add<Mask>(rt).showMaskGraphic = showMaskGraphic;
        var child = ui.Box("child", rt, 100, 50, 100, 40); // half outside, to the right
        ui.Add<Image>(child).color = Color.green;
        ui.Step();
        Assert.Equal(quads, ui.Screen.Count);
        var last = ui.Screen[ui.Screen.Count - 1];
        Assert.Equal(Color.green, last.Color);
        // Clip is an index into Screen.Clips. The child reaches from 500 to 600, yet its clip is
        // the mask's own rectangle, which cuts it at 550.
        Assert.Equal(new ClipRect(450, 450, 550, 550), ui.Screen.Clips[last.Clip]);
    }
}
