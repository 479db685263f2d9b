/*
 * Checks that the rectangle packer gives valid places and refuses what does not fit. One test
 * fills pages with seeded random sizes and compares each new place with all earlier ones; the
 * others use exact sizes at the limits.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Content;

public sealed class RectPackerTests
{
    [Theory]
    [InlineData(1, 256, 4, 40)]
    [InlineData(2, 512, 1, 120)]
    [InlineData(3, 300, 10, 10)]
    [InlineData(4, 128, 1, 128)]
    public void Placed_rectangles_lie_inside_the_page_and_never_overlap(int seed, int page, int min, int max)
    {
        // The fixed seed repeats the same sizes on each run, so a failure can be reproduced.
        var random = new System.Random(seed);
        var packer = new RectPacker(page, page);
        var placed = new List<PixelRect>();
        var bounds = new PixelRect(0, 0, page, page);
        var refused = 0;
        // Stops after 20 refusals in total, not in a row, since a smaller rectangle may still fit
        // after a larger one was refused.
        while (refused < 20)
        {
            // The upper bound of Next is exclusive, so one is added to let max itself occur.
            var w = random.Next(min, max + 1);
            var h = random.Next(min, max + 1);
            if (!packer.TryPlace(w, h, out var r)) { refused++; continue; }
            Assert.Equal((w, h), (r.width, r.height));
            Assert.True(bounds.Contains(r), $"{r} is outside the page");
            foreach (var other in placed) Assert.False(other.Overlaps(r), $"{r} overlaps {other}");
            placed.Add(r);
        }
        var used = placed.Sum(r => (long)r.width * r.height);
        // More than half the page must be covered: for a 256 page, over 32768 of 65536 pixels.
        Assert.True(used > page * page / 2, $"only {used} of {page * page} pixels used");
    }

    [Fact]
    public void Equal_squares_fill_the_page_exactly_and_the_next_is_refused()
    {
        var packer = new RectPacker(64, 64);
        // Sixteen squares of 16x16 cover 4096 pixels, exactly 64x64, so not even one pixel is
        // left.
        for (var i = 0; i < 16; i++) Assert.True(packer.TryPlace(16, 16, out _), $"square {i}");
        Assert.False(packer.TryPlace(1, 1, out _));
    }

    /// <summary>
    /// One pixel too wide, one too tall, and an empty width, which is refused although it would
    /// take no room.
    /// </summary>
    [Theory]
    [InlineData(65, 1)]
    [InlineData(1, 65)]
    [InlineData(0, 5)]
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h) =>
        Assert.False(new RectPacker(64, 64).TryPlace(w, h, out _));
}
