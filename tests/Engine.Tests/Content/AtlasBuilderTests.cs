/*
 * Checks how picture requests become sprites on packed atlas pages, and how finished atlases and
 * decoded pictures are kept on disk, reused, replaced and cleaned up. Each test works in its own
 * TempContent, writes small SVG files of one flat colour, builds, and reads pixels back to see
 * that the right picture landed in the right place. The disk tests call content.Builder() again
 * for each build, so what passes from one build to the next goes through the cache folder. The
 * last tests cover single textures and a library that answers from a registered atlas.
 */
using System.Globalization;
using Rampart.Engine.Content;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Content;

/// <summary>
/// xUnit does not run tests of one collection side by side. That matters here because LogCapture is
/// created without a builder or library, so it listens on something shared, and several tests count
/// its messages exactly.
/// </summary>
[Collection(SerialContentCollection.Name)]
public sealed class AtlasBuilderTests
{
    /// <summary>
    /// Picture i is filled with Colours[i % 8], and the checks find the expected colour by the same
    /// index, so writer and checker must keep using this one list. Black is left out of it, which
    /// lets a test repaint a picture black and be sure the change shows.
    /// </summary>
    private static readonly string[] Colours = ["#ff0000", "#00ff00", "#0000ff", "#ffff00", "#00ffff", "#ff00ff", "#808080", "#ff8000"];

    /// <summary>
    /// Expects a # and six hex digits, and adds a full alpha. "#ff8000" is cut into ff, 80 and 00
    /// and gives (255, 128, 0, 255).
    /// </summary>
    private static (byte, byte, byte, byte) Rgba(string hex) => (
        byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber), byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber),
        byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber), 255);

    /// <summary>Pictures of several sizes, each filled with one colour.</summary>
    private static List<PictureRequest> WriteSquares(TempContent content, int count)
    {
        // The order of this list is the order of atlas.sprites, so index i names the same picture
        // in both.
        var requests = new List<PictureRequest>();
        for (var i = 0; i < count; i++)
        {
            // The sides cycle with periods 7 and 5, so shapes vary: i = 3 is written 25 wide and
            // 28 high. Two digits in the name keep the paths uniform up to 99 pictures.
            content.Write($"Art/P{i:00}.svg", Pictures.Filled(Colours[i % Colours.Length], 10 + i % 7 * 5, 10 + i % 5 * 6));
            // A height of 0 leaves the height to follow from the picture's own proportions. The
            // width runs from 12 to 68, so pictures are scaled both up and down from the size they
            // were written in.
            requests.Add(new PictureRequest($"Art/P{i:00}", new PixelSize(12 + i % 9 * 7, 0)));
        }
        return requests;
    }

    /// <summary>
    /// Fits requests made by WriteSquares, since it derives the colour from the index. The height
    /// is not compared because those requests leave it at 0.
    /// </summary>
    private static void AssertPicturesAreIntact(SpriteAtlas atlas, IReadOnlyList<PictureRequest> requests)
    {
        Assert.Equal(requests.Count, atlas.sprites.Count);
        for (var i = 0; i < requests.Count; i++)
        {
            var sprite = atlas.sprites[i];
            Assert.Equal(requests[i].Size.width, sprite.rect.width);
            // The middle of a flat square lies away from its edges, so smoothing there cannot
            // change the colour. A sprite pointing at a neighbour's place would show the wrong
            // colour, as pictures next to each other in the list differ.
            Assert.Equal(Rgba(Colours[i % Colours.Length]), Pictures.At(sprite, sprite.rect.width / 2, sprite.rect.height / 2));
        }
    }

    [Fact]
    public void Packing_keeps_pictures_inside_their_pages_apart_by_the_padding_and_extruded()
    {
        using var content = new TempContent();
        // Forty pictures are chosen to overflow one page of 256, so the checks below also cover
        // sprites on different pages.
        var requests = WriteSquares(content, 40);
        const int pad = 2;

        var atlas = content.Builder(pageSize: 256, padding: pad, useCache: false).Build("Test", requests);

        Assert.True(atlas.pages.Count > 1, "40 pictures do not fit one 256 page");
        AssertPicturesAreIntact(atlas, requests);
        foreach (var s in atlas.sprites)
        {
            var page = s.texture;
            // The picture's rectangle grown by the padding on all four sides: a sprite at (2, 2)
            // of 12 by 12 becomes (0, 0) of 16 by 16. The growth must stay on the page and touch
            // no other picture, though the paddings of two neighbours are not compared with each
            // other.
            var padded = new PixelRect(s.rect.x - pad, s.rect.y - pad, s.rect.width + 2 * pad, s.rect.height + 2 * pad);
            Assert.True(new PixelRect(0, 0, page.width, page.height).Contains(padded), $"{s} with its padding leaves the page");
            // 256 is an upper limit, so a page may come out smaller. The uv checks below therefore
            // divide by the page's real size.
            Assert.True(page.width <= 256 && page.height <= 256);
            foreach (var o in atlas.sprites.Where(o => o != s && o.texture == page))
                Assert.False(padded.Overlaps(o.rect), $"{o} lies in the padding of {s}");
            // The padding repeats the picture's edge: corners and the middle of each side.
            foreach (var (x, y, ex, ey) in new[]
            {
                (padded.x, padded.y, s.rect.x, s.rect.y),
                (padded.xMax - 1, padded.yMax - 1, s.rect.xMax - 1, s.rect.yMax - 1),
                (padded.x, s.rect.y + s.rect.height / 2, s.rect.x, s.rect.y + s.rect.height / 2),
                (s.rect.x + s.rect.width / 2, padded.yMax - 1, s.rect.x + s.rect.width / 2, s.rect.yMax - 1),
            })
                Assert.Equal(page.GetPixel(ex, ey), page.GetPixel(x, y));
            // X is the left edge and W the yMax edge, both as fractions of the page. yMax is one
            // past the last row, so the uv covers whole pixels.
            Assert.Equal(s.rect.x / (float)page.width, s.uv.X);
            Assert.Equal(s.rect.yMax / (float)page.height, s.uv.W);
        }
    }

    /// <summary>
    /// Covers two packing rules at once: a picture of 100 by 50 on pages of 64 must not fail or be
    /// shrunk, and equal requests must share one place.
    /// </summary>
    [Fact]
    public void A_picture_larger_than_a_page_gets_a_page_of_its_own_and_a_repeated_one_is_packed_once()
    {
        using var content = new TempContent();
        content.Write("Art/Big.svg", Pictures.Filled("#ff0000", 100, 50));
        content.Write("Art/Small.svg", Pictures.Filled("#00ff00"));

        var atlas = content.Builder(pageSize: 64, useCache: false).Build("Test",
            [new PictureRequest("Art/Small"), new PictureRequest("Art/Big"), new PictureRequest("Art/Small", new PixelSize(20, 20)), new PictureRequest("Art/Small")]);

        var big = atlas.sprites[1];
        Assert.Equal((100, 50), (big.rect.width, big.rect.height));
        // The large page is not filled up with other pictures, even if it has room left.
        Assert.DoesNotContain(atlas.sprites, s => s != big && s.texture == big.texture);
        Assert.Same(atlas.sprites[0].texture, atlas.sprites[2].texture);
        Assert.Equal(atlas.sprites[0].rect, atlas.sprites[3].rect);
        // Requests are the same only if path and size both match. Index 3 repeats index 0 and
        // shares its rectangle, while index 2 asks for the same file at 20 by 20 and gets a place
        // of its own on the same page.
        Assert.NotEqual(atlas.sprites[0].rect, atlas.sprites[2].rect);
        // The last pixel of the 100 by 50 picture, which would be missing or of another colour had
        // it been cut at the page size.
        Assert.Equal((255, 0, 0, 255), Pictures.At(big, 99, 49));
    }

    [Fact]
    public void The_second_build_comes_from_the_disk_cache_and_a_changed_picture_is_built_again()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 6);

        var first = content.Builder().Build("Hub", requests);
        var second = content.Builder().Build("Hub", requests);

        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        Assert.Equal(first.sprites.Select(s => s.rect), second.sprites.Select(s => s.rect));
        Assert.Equal(first.pages.Select(p => p.Pixels), second.pages.Select(p => p.Pixels));
        AssertPicturesAreIntact(second, requests);

        // 25 by 28 is the size WriteSquares gave P03, so only the colour changes. The cached atlas
        // has to be rejected for the content of the file, not for a new shape.
        content.Write("Art/P03.svg", Pictures.Filled("#000000", 25, 28));
        var third = content.Builder().Build("Hub", requests);

        Assert.False(third.FromCache);
        // The third build decodes the changed picture alone; the other five come from the cache of
        // decoded pictures, even though the atlas itself is made again.
        Assert.Equal((6, 1), (first.PicturesDecoded, third.PicturesDecoded));
        Assert.Equal((0, 0, 0, 255), Pictures.At(third.sprites[3], 5, 5));
        Assert.Equal(Rgba(Colours[2]), Pictures.At(third.sprites[2], 5, 5));
        // The earlier build stays while it may still be in use (another version of the game beside this one).
        Assert.Equal(2, Directory.GetDirectories(Path.Combine(content.CachePath, "atlases")).Length);
    }

    /// <summary>
    /// The age of a cached atlas is read from the write time of its manifest, which the test sets
    /// back by hand instead of waiting. Reading an atlas from the cache has to renew that time.
    /// </summary>
    [Fact]
    public void Older_builds_of_an_atlas_leave_the_cache_after_a_week_unread_and_one_read_lately_stays()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 3);
        content.Builder().Build("Hub", requests);
        var atlases = Path.Combine(content.CachePath, "atlases");
        var old = Assert.Single(Directory.GetDirectories(atlases));
        content.Write("Art/P01.svg", Pictures.Filled("#000000"));
        content.Builder().Build("Hub", requests);
        // The second build added a folder beside the first, so the one that is not old belongs to
        // the current pictures.
        var recent = Assert.Single(Directory.GetDirectories(atlases), d => d != old);

        // The first build was last read over a week ago; the second is read again now and stays.
        File.SetLastWriteTimeUtc(Path.Combine(old, "manifest.json"), DateTime.UtcNow - AtlasBuilder.AtlasCacheLifetime - TimeSpan.FromDays(1));
        // Both manifests are now equally out of date. What tells them apart afterwards is the
        // cached read on the next line, which must come before the build that makes a third
        // folder.
        File.SetLastWriteTimeUtc(Path.Combine(recent, "manifest.json"), DateTime.UtcNow - AtlasBuilder.AtlasCacheLifetime - TimeSpan.FromDays(1));
        Assert.True(content.Builder().Build("Hub", requests).FromCache);
        content.Write("Art/P02.svg", Pictures.Filled("#000000"));
        content.Builder().Build("Hub", requests);

        var left = Directory.GetDirectories(atlases);
        Assert.DoesNotContain(old, left);
        Assert.Contains(recent, left);
        // What remains is the atlas read a moment ago and the one just built.
        Assert.Equal(2, left.Length);
    }

    [Fact]
    public void Copies_of_the_game_building_the_same_atlas_at_once_leave_one_whole_build_that_later_starts_read()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 6);

        var atlases = new SpriteAtlas[4];
        // Each run writes its own slot of the array, so no lock is needed. Four is the most that
        // run at once, not a promise that they overlap, and the checks hold for either case.
        Parallel.For(0, atlases.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => atlases[i] = content.Builder().Build("Hub", requests));

        foreach (var atlas in atlases) AssertPicturesAreIntact(atlas, requests);
        // The builders all aim at the same folder, so a leftover temporary or duplicate folder
        // would fail here.
        var dir = Assert.Single(Directory.GetDirectories(Path.Combine(content.CachePath, "atlases")));
        Assert.True(File.Exists(Path.Combine(dir, "manifest.json")));
        var later = content.Builder().Build("Hub", requests);
        Assert.True(later.FromCache);
        AssertPicturesAreIntact(later, requests);
    }

    /// <summary>
    /// Works like the test for old atlases, but for single decoded pictures, whose age is the write
    /// time of their own file.
    /// </summary>
    [Fact]
    public void Decoded_pictures_unused_for_a_long_time_leave_the_cache_and_used_ones_stay()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 2);
        content.Builder().Build("Hub", requests);
        var pictures = Path.Combine(content.CachePath, "pictures");
        var used = Directory.GetFiles(pictures);
        // Two made-up entries that no request refers to: one is dated back below, the other keeps
        // the present time, so age alone decides between them.
        var stale = Path.Combine(pictures, new string('0', 64) + ".px");
        var recent = Path.Combine(pictures, new string('1', 64) + ".px");
        File.WriteAllText(stale, "");
        File.WriteAllText(recent, "");
        var longAgo = DateTime.UtcNow - AtlasBuilder.PictureCacheLifetime - TimeSpan.FromDays(1);
        // The two real files are dated back as well. One of them can survive only if the next
        // build renews its time when it reads it.
        foreach (var f in used.Append(stale)) File.SetLastWriteTimeUtc(f, longAgo);

        // Without a changed picture the atlas would be read whole from its own cache, and the
        // decoded pictures would not be needed.
        content.Write("Art/P01.svg", Pictures.Filled("#000000"));
        content.Builder().Build("Hub", requests);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(recent));
        // Of the first build's two pictures, the unchanged one is still in use and stays; the replaced one goes.
        Assert.Single(used, File.Exists);
    }

    [Fact]
    public void A_new_size_or_a_new_sidecar_is_honoured_on_a_cached_start()
    {
        using var content = new TempContent();
        content.Write("Art/A.svg", Pictures.Filled("#ff0000", 10, 20));
        content.Builder().Build("Hub", [new PictureRequest("Art/A", new PixelSize(10, 0))]);

        content.Write("Art/A.meta.json", """{ "pivot": { "x": 0.25, "y": 0 } }""");
        var resized = content.Builder().Build("Hub", [new PictureRequest("Art/A", new PixelSize(30, 0))]);

        // The file is 10 by 20 and the request asks for a width of 30, so the free height becomes
        // 20 * 30 / 10 = 60. An atlas answered from the first build would still be 10 by 20.
        Assert.Equal((30, 60), (resized.sprites[0].rect.width, resized.sprites[0].rect.height));
        Assert.Equal(0.25f, resized.sprites[0].pivot.X);
    }

    /// <summary>
    /// The three cases break the cache at different depths: a manifest that is not JSON, one that
    /// parses but lists a page of 9999 by 9999 and no entries, and a page file that ends too early.
    /// Each must lead to a new build, not an exception.
    /// </summary>
    [Theory]
    [InlineData("manifest.json", "{ not json")]
    [InlineData("manifest.json", """{"Version":1,"Pages":[[9999,9999]],"Entries":[]}""")]
    [InlineData("page-0.px", "RPX1 cut short")]
    public void A_damaged_cache_is_reported_and_built_again(string file, string damage)
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 3);
        content.Builder().Build("Hub", requests);
        var dir = Assert.Single(Directory.GetDirectories(Path.Combine(content.CachePath, "atlases")));
        File.WriteAllText(Path.Combine(dir, file), damage);
        // Capturing starts after the first build, so the single warning expected below comes from
        // meeting the damage.
        using var log = new LogCapture();

        var atlas = content.Builder().Build("Hub", requests);

        Assert.False(atlas.FromCache);
        AssertPicturesAreIntact(atlas, requests);
        Assert.Contains("damaged", Assert.Single(log.Warnings));
        // The new build has replaced the damaged files; otherwise each start would build again.
        Assert.True(content.Builder().Build("Hub", requests).FromCache);
    }

    [Fact]
    public void Pages_are_kept_packed_until_drawn_and_can_be_let_go_and_made_again()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 6);
        var first = content.Builder().Build("Hub", requests);
        var cached = content.Builder().Build("Hub", requests);

        // A fresh atlas and one read from disk must behave alike, so both go through the same
        // steps.
        foreach (var atlas in new[] { first, cached })
        {
            var page = Assert.Single(atlas.pages);
            Assert.True(page.CanReload);
            Assert.False(page.PixelsLoaded);
            // Reading a pixel is what unpacks the page, so this call changes PixelsLoaded from
            // false to true. Checking it earlier would spoil the assertion above.
            AssertPicturesAreIntact(atlas, requests);
            Assert.True(page.PixelsLoaded);
            page.ReleasePixels();
            // PixelsReleased stays false because these pixels can be made again; it turns true for
            // a texture that has lost them for good.
            Assert.False(page.PixelsReleased);
            Assert.False(page.PixelsLoaded);
            AssertPicturesAreIntact(atlas, requests);
        }
    }

    [Fact]
    public void A_page_whose_rows_are_found_damaged_when_drawn_is_blank_and_said_and_the_next_start_builds_again()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 3);
        content.Builder().Build("Hub", requests);
        var dir = Assert.Single(Directory.GetDirectories(Path.Combine(content.CachePath, "atlases")));
        // The header stays whole; the compressed rows after it are cut short.
        var file = Path.Combine(dir, "page-0.px");
        // Forty bytes keep the header readable, so opening the atlas succeeds and the damage shows
        // only when the rows are unpacked.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
        using var log = new LogCapture();

        var atlas = content.Builder().Build("Hub", requests);
        Assert.True(atlas.FromCache);
        var sprite = atlas.sprites[0];
        // A failed unpacking gives transparent pixels instead of an exception in the middle of
        // drawing. This read also has to come before the log check, as it is what triggers the
        // error.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), Pictures.At(sprite, sprite.rect.width / 2, sprite.rect.height / 2));
        Assert.Contains("damaged", Assert.Single(log.Errors));

        var next = content.Builder().Build("Hub", requests);
        // Meeting the damage must also put the cached build out of use, or the next start would
        // read the same broken page.
        Assert.False(next.FromCache);
        AssertPicturesAreIntact(next, requests);
    }

    [Theory]
    // From the picture cache, a picture loaded on its own can let its pixels go and make them again.
    [InlineData(true, true)]
    // Without the cache it keeps them.
    [InlineData(false, false)]
    public void A_picture_loaded_on_its_own_from_the_picture_cache_can_let_its_pixels_go(bool withCache, bool canReload)
    {
        using var content = new TempContent();
        content.Write("Backgrounds/Sky.svg", Pictures.Filled("#00ffff", 30, 20));
        var library = content.Library();
        if (withCache) library.PictureCacheFolder = Path.Combine(content.CachePath, "pictures");
        // The first load draws the picture into the cache, the second reads it back (another start).
        foreach (var fresh in new[] { library, content.Library() })
        {
            // Both libraries need the same folder, since the second is meant to find what the
            // first one stored.
            if (withCache) fresh.PictureCacheFolder = Path.Combine(content.CachePath, "pictures");
            var sprite = fresh.LoadSprite("Backgrounds/Sky", new PixelSize(30, 20));
            Assert.Equal(canReload, sprite.texture.CanReload);
            Assert.Equal(canReload, sprite.texture.IsFixed);
            Assert.Equal((30, 20), (sprite.rect.width, sprite.rect.height));
            // Without the cache the test ends with the first library, because the steps below need
            // pixels that can be made again.
            if (!canReload) return;
            // Nothing is unpacked until it is drawn: a picture held but never shown costs its packed bytes only.
            Assert.False(sprite.texture.PixelsLoaded);
            Assert.Equal(Rgba("#00ffff"), Pictures.At(sprite, 15, 10));
            sprite.texture.ReleasePixels();
            Assert.False(sprite.texture.PixelsLoaded);
            // The second read after letting go must bring back the same colour, now unpacked anew.
            Assert.Equal(Rgba("#00ffff"), Pictures.At(sprite, 15, 10));
        }
    }

    [Fact]
    public void A_damaged_picture_in_the_picture_cache_is_drawn_anew_and_cached_again()
    {
        using var content = new TempContent();
        content.Write("Backgrounds/Sky.svg", Pictures.Filled("#00ffff", 30, 20));
        var pictures = Path.Combine(content.CachePath, "pictures");
        var first = content.Library();
        first.PictureCacheFolder = pictures;
        _ = first.LoadSprite("Backgrounds/Sky", new PixelSize(30, 20));
        var file = Assert.Single(Directory.GetFiles(pictures, "*.px"));
        // The header stays whole, the packed rows are cut: found only when the pixels are unpacked.
        var bytes = File.ReadAllBytes(file);
        // Half of the file is kept so that loading the sprite still works. The damage comes to
        // light at the pixel read further down, which then has to draw the picture from its SVG.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);

        using var log = new LogCapture();
        var next = content.Library();
        next.PictureCacheFolder = pictures;
        var sprite = next.LoadSprite("Backgrounds/Sky", new PixelSize(30, 20));
        Assert.Equal(Rgba("#00ffff"), Pictures.At(sprite, 15, 10));
        Assert.Contains(log.Warnings, w => w.Contains("damaged", StringComparison.Ordinal));
        // A full length again shows that the redrawn picture was also written back over the cut
        // file.
        Assert.Equal(bytes.Length, new FileInfo(file).Length);
    }

    /// <summary>
    /// Goes through the three kinds of texture: one that may change and refuses to let go, a fixed
    /// one that gives its pixels up for good, and one with a function that makes them on demand. A
    /// 2 by 2 texture needs 2 * 2 * 4 = 16 bytes.
    /// </summary>
    [Fact]
    public void A_picture_that_cannot_make_its_pixels_again_keeps_none_once_let_go()
    {
        var changing = new Texture("changing", 2, 2, new byte[16]);
        Assert.Throws<InvalidOperationException>(changing.ReleasePixels);
        var fixedOne = new Texture("fixed", 2, 2, new byte[16]) { IsFixed = true };
        fixedOne.ReleasePixels();
        Assert.True(fixedOne.PixelsReleased);
        Assert.Empty(fixedOne.Pixels);
        var made = 0;
        var onDemand = new Texture("on demand", 2, 2, () => { made++; return new byte[16]; });
        Assert.Equal(0, made);
        Assert.Equal(16, onDemand.Pixels.Length);
        Assert.Equal(16, onDemand.Pixels.Length);
        // Two reads, one call: the function runs at the first read and its result is kept.
        Assert.Equal(1, made);
        // The length is checked when the function runs, so the exception comes from reading
        // Pixels: 4 bytes where 16 are needed.
        Assert.Throws<InvalidDataException>(() => new Texture("wrong", 2, 2, () => new byte[4]).Pixels);
    }

    [Fact]
    public void Missing_and_malformed_pictures_are_packed_as_stand_ins_and_reported_on_every_start()
    {
        using var content = new TempContent();
        content.Write("Art/Good.svg", Pictures.Filled("#00ff00"));
        content.Write("Art/Bad.svg", "<svg");
        PictureRequest[] requests = [new("Art/Good"), new("Art/Bad", new PixelSize(16, 16)), new("Art/Gone", new PixelSize(8, 8))];

        // The second round reads the atlas from the cache and must still log both errors, so a
        // broken picture does not go quiet after the first start.
        foreach (var start in new[] { "first", "cached" })
        {
            using var log = new LogCapture();
            var atlas = content.Builder().Build("Hub", requests);

            Assert.Equal(start == "cached", atlas.FromCache);
            Assert.False(atlas.sprites[0].isStandIn);
            Assert.True(atlas.sprites[1].isStandIn);
            Assert.True(atlas.sprites[2].isStandIn);
            Assert.Equal((255, 0, 255, 255), Pictures.At(atlas.sprites[1], 8, 8));
            Assert.Equal((8, 8), (atlas.sprites[2].rect.width, atlas.sprites[2].rect.height));
            Assert.Equal(2, log.Errors.Count);
            Assert.Contains(log.Errors, e => e.Contains("Art/Bad.svg"));
            Assert.Contains(log.Errors, e => e.Contains("Art/Gone"));
        }

        // A file that was missing counts as part of what the cached atlas depends on: once it
        // appears, the atlas is built again.
        content.Write("Art/Gone.svg", Pictures.Filled("#0000ff"));
        var mended = content.Builder().Build("Hub", requests);
        Assert.False(mended.FromCache);
        Assert.Equal((0, 0, 255, 255), Pictures.At(mended.sprites[2], 4, 4));
    }

    [Fact]
    public async Task Fifty_small_svgs_build_in_parallel_in_the_background_with_progress()
    {
        using var content = new TempContent();
        var requests = WriteSquares(content, 50);
        // Reports may come from several threads at once, hence a concurrent collection. Their
        // order is not fixed, so they are sorted before the comparison.
        var reports = new System.Collections.Concurrent.ConcurrentBag<(int done, int total)>();

        var build = content.Builder(useCache: false).Start("Battle", requests, (d, t) => reports.Add((d, t)));
        // The limit turns a build that hangs into a failed test.
        var atlas = await build.Task.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal((50, 50, 1f), (build.Done, build.Total, build.Progress));
        // Each count from 1 to 50 is reported exactly once, with no report for 0.
        Assert.Equal(Enumerable.Range(1, 50), reports.Select(r => r.done).Order());
        Assert.All(reports, r => Assert.Equal(50, r.total));
        AssertPicturesAreIntact(atlas, requests);
    }

    /// <summary>
    /// With no requests there is no page to write, yet the empty result must be stored and
    /// recognised like any other.
    /// </summary>
    [Fact]
    public void An_atlas_of_no_pictures_builds_and_caches()
    {
        using var content = new TempContent();
        var atlas = content.Builder().Build("Empty", []);
        Assert.Empty(atlas.pages);
        Assert.Empty(atlas.sprites);
        Assert.True(content.Builder().Build("Empty", []).FromCache);
    }

    [Fact]
    public void LoadSprite_answers_from_a_registered_atlas()
    {
        using var content = new TempContent();
        content.Write("UI/Button.svg", Pictures.Filled("#ff0000"));
        var library = content.Library();
        var atlas = new AtlasBuilder(library, new AtlasSettings { UseCache = false }).Build("UI", [new PictureRequest("UI/Button", new PixelSize(20, 20))]);
        library.AddAtlas(atlas);

        Assert.Same(atlas.sprites[0], library.LoadSprite("UI/Button", new PixelSize(20, 20)));
        // The atlas holds the button at 20 by 20, so a request for 40 by 40 is not answered by
        // scaling that sprite but gets a texture elsewhere.
        Assert.NotSame(atlas.pages[0], library.LoadSprite("UI/Button", new PixelSize(40, 40)).texture);
    }

    [Fact]
    public void A_picture_loaded_before_its_atlas_moves_onto_the_page_and_what_draws_it_follows()
    {
        using var content = new TempContent();
        content.Write("UI/Button.svg", Pictures.Filled("#ff0000"));
        content.Write("UI/Other.svg", Pictures.Filled("#00ff00"));
        var library = content.Library();
        var early = library.LoadSprite("UI/Button", new PixelSize(20, 20));
        var otherSize = library.LoadSprite("UI/Button", new PixelSize(30, 30));
        // Kept before the atlas is added, because the sprite's texture is replaced in place
        // afterwards.
        var own = early.texture;
        var atlas = new AtlasBuilder(library, new AtlasSettings { UseCache = false }).Build("UI",
            [new PictureRequest("UI/Other", new PixelSize(40, 40)), new PictureRequest("UI/Button", new PixelSize(20, 20))]);
        library.AddAtlas(atlas);

        // The sprite handed out earlier is itself changed, so code that holds it draws from the
        // page without asking the library again. Texture, rectangle and uv must move together, or
        // it would show another part of the page.
        Assert.Same(atlas.pages[0], early.texture);
        Assert.Equal(atlas.sprites[1].rect, early.rect);
        Assert.Equal(atlas.sprites[1].uv, early.uv);
        Assert.Equal(Rgba("#ff0000"), Pictures.At(early, 10, 10));
        // A size the atlas does not hold keeps its own texture.
        Assert.NotSame(atlas.pages[0], otherSize.texture);
        Assert.NotSame(own, early.texture);
    }

    [Fact]
    public void Pictures_of_one_group_share_a_page_where_sorting_by_height_would_part_them()
    {
        using var content = new TempContent();
        var requests = new List<PictureRequest>();
        // Two rigs of large and small parts, each rig a bit more than half a page: packed by size alone,
        // the large parts of both would come first and each rig spread over both pages; packed by
        // group, each rig has a page.
        for (var rig = 0; rig < 2; rig++)
            for (var part = 0; part < 6; part++)
            {
                var path = $"Rigs/R{rig}/P{part}";
                content.Write(path + ".svg", Pictures.Filled(Colours[part], 10, 10));
                // With 2 pixels of padding on each side, three parts of 48 and three of 28 take
                // 6912 + 2352 = 9264 of the page's 16384 pixels. One rig fits on a page, two do
                // not.
                requests.Add(new PictureRequest(path, part % 2 == 0 ? new PixelSize(44, 44) : new PixelSize(24, 24), Group: "rig" + rig));
            }
        var atlas = content.Builder(pageSize: 128, padding: 2, useCache: false).Build("Rigs", requests);

        Assert.Equal(2, atlas.pages.Count);
        // Sprites 0 to 5 belong to the first rig and 6 to 11 to the second, and each run of six
        // must name a single texture.
        for (var rig = 0; rig < 2; rig++)
            Assert.Single(atlas.sprites.Skip(rig * 6).Take(6).Select(s => s.texture).Distinct());
        for (var i = 0; i < requests.Count; i++)
            Assert.Equal(Rgba(Colours[i % 6]), Pictures.At(atlas.sprites[i], atlas.sprites[i].rect.width / 2, atlas.sprites[i].rect.height / 2));
    }
}
