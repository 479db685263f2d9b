/*
 * Checks the order in which pictures and texts reach the draw list and how many batches that list
 * costs. Most tests build canvases in a UIKit, step it so that ui.Screen is filled, and read the
 * quads by index, through Kinds or through DrawBatches.Count; one fills a DrawList by hand. Fewer
 * switches between textures mean fewer batches, which is what moving the texts after the pictures
 * is for.
 */
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Engine.Tests.UI;

public class BatchingTests
{
    /// <summary>
    /// Shared by every sprite that should count as a picture. Kinds knows it by reference, so a
    /// second texture with the same contents would be taken for text.
    /// </summary>
    private static readonly Texture Page = new("page", 8, 8, new byte[8 * 8 * 4]);
    private static readonly Sprite Badge = new("badge", Page, new PixelRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100);

    /// <summary>Three bars over enemies, each a picture with a label on it, then a plain canvas above them.</summary>
    private static UIKit Bars(bool textsAfterPictures)
    {
        var ui = new UIKit();
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject("Bar" + i);
            var root = go.AddComponent<RectTransform>();
            var canvas = go.AddComponent<Canvas>();
            // Below the kit's own canvas, which holds the picture added last, so that picture must
            // be drawn after all the bars.
            canvas.sortingOrder = -10;
            canvas.textsAfterPictures = textsAfterPictures;
            root.sizeDelta = new Vector2(160, 40);
            var picture = ui.Rect("Picture", root, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            ui.Add<Image>(picture).sprite = Badge;
            var label = ui.Add<Text>(ui.Rect("Label", picture, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero));
            label.text = "1" + i;
        }
        ui.Add<Image>(ui.Box("Above", null, 100, 100, 50, 50)).sprite = Badge;
        // The draw list is filled by a step; before it there is nothing to count. The caller
        // disposes the kit.
        ui.Step();
        return ui;
    }

    /// <summary>
    /// Sums the list up as one letter per run: p for quads on Page, t for the rest. Picture,
    /// picture, text, text, picture gives "ptp", so the number of glyphs in a label does not
    /// matter.
    /// </summary>
    private static string Kinds(DrawList list)
    {
        var kinds = new List<char>();
        for (var i = 0; i < list.Count; i++)
        {
            var k = ReferenceEquals(list[i].Texture, Page) ? 'p' : 't';
            if (kinds.Count == 0 || kinds[^1] != k) kinds.Add(k);
        }
        return new string(kinds.ToArray());
    }

    [Theory]
    [InlineData(false, "ptptptp", 7)]
    // The labels go after every bar's picture, and before the canvas drawn above the bars.
    [InlineData(true, "ptp", 3)]
    public void Bars_that_draw_their_labels_after_their_pictures_cost_two_batches_for_the_crowd(bool after, string kinds, int batches)
    {
        // In plain order three bars give pt, pt, pt and the picture above a last p, which is seven
        // runs. With the labels held back the three pictures join into one run and the three
        // labels into another.
        using var ui = Bars(after);
        Assert.Equal(kinds, Kinds(ui.Screen));
        Assert.Equal(batches, DrawBatches.Count(ui.Screen).Batches);
    }

    [Theory]
    [InlineData(false, "tptptptp")]
    // The bar's labels go after the bar's pictures; the panel drawn after the bar still covers them.
    [InlineData(true, "tptp")]
    public void A_bar_that_draws_its_labels_after_its_pictures_keeps_the_rest_of_the_canvas_in_order(bool marked, string kinds)
    {
        using var ui = new UIKit();
        ui.Add<Text>(ui.Box("Before", null, 50, 900, 200, 40)).text = "title";
        var bar = ui.Box("Bar", null, 500, 100, 900, 160);
        // The marker goes on the bar alone, so the title before it and the panel after it must
        // keep their places. Three pt pairs become one: eight runs shrink to four.
        if (marked) ui.Add<TextsAfterPictures>(bar);
        for (var i = 0; i < 3; i++)
        {
            var button = ui.Box("Button" + i, bar, 150 + 300 * i, 80, 150, 150);
            ui.Add<Image>(button).sprite = Badge;
            ui.Add<Text>(ui.Box("Label", button, 75, 20, 150, 30)).text = "B" + i;
        }
        ui.Add<Image>(ui.Box("Panel", null, 500, 100, 900, 300)).sprite = Badge;
        ui.Step();
        Assert.Equal(kinds, Kinds(ui.Screen));
        // No clip changes and few quads here, so each run of one kind is exactly one batch.
        Assert.Equal(kinds.Length, DrawBatches.Count(ui.Screen).Batches);
    }

    [Fact]
    public void Batches_break_where_the_texture_or_the_clip_changes_and_where_one_is_full()
    {
        var list = new DrawList();
        var other = new Texture("other", 4, 4, new byte[64]);
        var clip = list.AddClip(new ClipRect(0, 0, 10, 10));
        // A quad is added without a clip unless an index from AddClip is given.
        void Add(object? texture, int c = -1) => list.Add(DrawQuad.Axis(texture, 0, 0, 1, 1, new Vector4(0, 0, 1, 1), Color.white, clip: c));
        Add(Page); Add(Page); Add(other); Add(other, clip); Add(null); Add(null);
        // The batches are two Page quads, one of the other texture, the same texture under a clip,
        // and two without a texture. The clip splits a batch but is no new texture, so the second
        // number is 3: Page, other and none.
        Assert.Equal(new BatchCount(4, 3), DrawBatches.Count(list));
        list.Clear();
        // One quad more than a batch holds starts a second batch, still with one texture.
        for (var i = 0; i < DrawBatches.MaxQuads + 1; i++) Add(Page);
        Assert.Equal(new BatchCount(2, 1), DrawBatches.Count(list));
    }

    [Fact]
    public void An_image_whose_picture_moves_onto_a_page_draws_from_the_page_on_the_next_frame()
    {
        var own = new Texture("own", 8, 8, new byte[8 * 8 * 4]);
        var page = new Texture("page", 32, 32, new byte[32 * 32 * 4]);
        var moving = new Sprite("moving", own, new PixelRect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100);
        using var ui = new UIKit();
        ui.Add<Image>(ui.Box("Moving", null, 0, 0, 40, 40)).sprite = moving;
        ui.Add<Image>(ui.Box("Staying", null, 50, 0, 40, 40)).sprite = Badge;
        ui.Step();
        Assert.Same(own, ui.Screen[0].Texture);

        // The sprite object stays the same and nothing is set on the image, so the image must
        // notice by itself that its picture now lies elsewhere.
        moving.MoveTo(page, new PixelRect(16, 8, 8, 8));
        ui.Step();
        Assert.Same(page, ui.Screen[0].Texture);
        // The new place starts at pixel (16, 8) on a page of 32 by 32, so 16/32 and 8/32.
        Assert.Equal(new Vector2(0.5f, 0.25f), ui.Screen[0].UvTopLeft);
        Assert.Same(Page, ui.Screen[1].Texture);
    }
}
