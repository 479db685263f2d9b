/*
 * Checks when DeviceTextureCache uploads, reuses and frees the device copies of textures, without
 * a graphics device. Device hands the cache two callbacks: Upload, which counts writes and lists
 * the copies made, and a free callback that only sets a flag. Tests play frames by calling
 * BeginFrame and then Get for each texture drawn; a texture without a Get goes undrawn and ages
 * towards ForgetAfterFrames.
 */
using Rampart.Engine.Hosting;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Hosting;

public class DeviceTextureCacheTests
{
    /// <summary>A stand-in for a device texture: its size and the version of the pixels it holds.</summary>
    private sealed class FakeCopy(int width, int height)
    {
        public readonly int Width = width, Height = height;
        /// <summary>
        /// Version of the last write; -1 until Upload has filled the copy.
        /// </summary>
        public int Holds = -1;
        public bool Freed;
    }

    private sealed class Device
    {
        public readonly List<FakeCopy> Made = new();
        public int Writes;
        public DeviceTextureCache<FakeCopy> Cache(int forgetAfter = 600) => new(Upload, c => c.Freed = true) { ForgetAfterFrames = forgetAfter };

        /// <summary>
        /// Writes into the copy it is given if the size matches, otherwise makes a new one. It does
        /// not free the old copy: that is left to the cache.
        /// </summary>
        private FakeCopy Upload(Texture t, FakeCopy? into)
        {
            if (into == null || into.Width != t.width || into.Height != t.height) { into = new FakeCopy(t.width, t.height); Made.Add(into); }
            into.Holds = t.Version;
            Writes++;
            return into;
        }
    }

    private static Texture Picture(int size = 4) => new("p", size, size, new byte[size * size * 4]);

    [Fact]
    public void A_texture_is_uploaded_once_and_again_only_when_its_pixels_change()
    {
        var device = new Device();
        var cache = device.Cache();
        var t = Picture();
        for (var frame = 0; frame < 5; frame++) { cache.BeginFrame(); cache.Get(t); }
        Assert.Equal(1, device.Writes);
        // The version moves but the size does not, so the same copy is written again: two writes,
        // one copy made.
        t.MarkChanged();
        cache.BeginFrame();
        var copy = cache.Get(t);
        Assert.Equal(2, device.Writes);
        Assert.Equal(t.Version, copy.Holds);
        Assert.Single(device.Made);

        // Another size needs another copy; the old one is freed at once.
        t.SetPixels(8, 8, new byte[8 * 8 * 4]);
        var bigger = cache.Get(t);
        Assert.Equal(8, bigger.Width);
        Assert.True(copy.Freed);
        Assert.Same(bigger, t.GpuHandle);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Copies_left_undrawn_are_freed_and_made_again_when_drawn_again()
    {
        var device = new Device();
        var cache = device.Cache(forgetAfter: 200);
        var kept = Picture();
        var left = Picture();
        cache.BeginFrame();
        cache.Get(kept);
        var first = cache.Get(left);
        // 400 frames are twice the limit of 200; kept is drawn in each of them and so must
        // survive.
        for (var frame = 0; frame < 400; frame++) { cache.BeginFrame(); cache.Get(kept); }
        Assert.True(first.Freed);
        Assert.Null(left.GpuHandle);
        Assert.Equal(1, cache.Count);
        Assert.False(((FakeCopy)kept.GpuHandle!).Freed);

        cache.BeginFrame();
        var again = cache.Get(left);
        Assert.NotSame(first, again);
        Assert.False(again.Freed);
        Assert.Equal(left.Version, again.Holds);
    }

    [Fact]
    public void A_copy_made_elsewhere_is_not_taken_for_ours_and_clearing_frees_all()
    {
        var device = new Device();
        var cache = device.Cache();
        var t = Picture();
        // Size and version both match the texture, so only who made the copy can tell it from one
        // of the cache's own.
        var foreign = new FakeCopy(4, 4) { Holds = t.Version };
        t.GpuHandle = foreign;
        t.GpuVersion = t.Version;
        cache.BeginFrame();
        var ours = cache.Get(t);
        Assert.NotSame(foreign, ours);
        Assert.False(foreign.Freed);
        cache.Clear();
        Assert.True(ours.Freed);
        Assert.Null(t.GpuHandle);
        Assert.Equal(0, cache.Count);
    }

    [Theory]
    // A page kept packed can unpack its pixels again: its copy goes when undrawn, like any other.
    [InlineData(true, true)]
    // A page whose pixels are gone for good keeps its copy: it is the only one left.
    [InlineData(false, false)]
    public void A_page_that_let_its_pixels_go_loses_its_copy_only_if_it_can_make_them_again(bool canReload, bool freed)
    {
        var device = new Device();
        var cache = device.Cache(forgetAfter: 200);
        var page = canReload ? new Texture("packed", 4, 4, () => new byte[64]) : new Texture("fixed", 4, 4, new byte[64]) { IsFixed = true };
        cache.BeginFrame();
        var copy = cache.Get(page);
        // Get comes first so that a copy exists before the pixels go. No later frame draws the
        // page, so both kinds pass the age limit and just the means to reload decides.
        page.ReleasePixels();
        for (var frame = 0; frame < 400; frame++) cache.BeginFrame();
        Assert.Equal(freed, copy.Freed);
        Assert.Equal(!freed, ReferenceEquals(copy, page.GpuHandle));
    }
}
