using System.Globalization;
using System.Xml.Linq;
using Rampart.Engine.Content;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Content;

/// <summary>
/// Every picture shipped in the game's content folder goes through the real pipeline: it must decode
/// (no stand-in, nothing logged), show something, keep its nine-slice border inside itself, and a
/// picture anchored at its foot must stand on its bottom edge.
/// </summary>
[Collection(SerialContentCollection.Name)]
public sealed class ShippedArtTests
{
    private static readonly Lazy<string?> s_root = new(FindShippedContent);

    /// <summary>The repository's content folder: the one beside Rampart.slnx above the test's own folder.</summary>
    private static string? FindShippedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx")))
            {
                var content = Path.Combine(dir.FullName, ContentRoot.FolderName);
                return Directory.Exists(content) ? content : null;
            }
        return null;
    }

    public static TheoryData<string> ShippedPictures()
    {
        var data = new TheoryData<string>();
        var root = s_root.Value ?? throw new DirectoryNotFoundException("No content folder beside Rampart.slnx above " + AppContext.BaseDirectory);
        foreach (var file in Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        return data;
    }

    [Fact]
    public void The_content_folder_holds_pictures()
    {
        Assert.NotNull(s_root.Value);
        Assert.NotEmpty(Directory.EnumerateFiles(s_root.Value!, "*.svg", SearchOption.AllDirectories));
    }

    [Fact]
    public void Every_sidecar_sits_beside_its_picture()
    {
        var orphans = Directory.EnumerateFiles(s_root.Value!, "*.meta.json", SearchOption.AllDirectories)
            .Where(meta =>
            {
                var stem = meta[..^".meta.json".Length];
                return !ContentLibrary.PictureExtensions.Any(ext => File.Exists(stem + ext));
            })
            .Select(meta => Path.GetRelativePath(s_root.Value!, meta))
            .ToList();
        Assert.Empty(orphans);
    }

    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void A_shipped_picture_decodes_cleanly_and_fits_its_settings(string relativePath)
    {
        var library = new ContentLibrary(s_root.Value!);
        Sprite sprite;
        using (var log = new LogCapture())
        {
            sprite = library.LoadSprite(relativePath);
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
        }
        Assert.False(sprite.isStandIn, relativePath + " gave the stand-in");

        int w = sprite.rect.width, h = sprite.rect.height;
        Assert.True(MaxAlpha(sprite, 0, h) > 0, relativePath + " drew nothing at all");

        var b = sprite.border; // x left, y bottom, z right, w top
        Assert.True(b.X + b.Z < w, $"{relativePath}: left and right border ({b.X} + {b.Z}) leave no middle in {w} pixels");
        Assert.True(b.Y + b.W < h, $"{relativePath}: bottom and top border ({b.Y} + {b.W}) leave no middle in {h} pixels");

        if (sprite.pivot.Y == 0)
        {
            // Anchored at the foot: something solid touches the bottom rows, or it would float above the ground.
            var rows = Math.Max(2, h / 25);
            Assert.True(MaxAlpha(sprite, h - rows, h) >= 128, relativePath + " is anchored at its foot but nothing solid stands on its bottom edge");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void A_shipped_svg_is_tidy(string relativePath)
    {
        var svg = XDocument.Load(Path.Combine(s_root.Value!, relativePath)).Root!;
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Name);

        // Its size is its reference size in the same units as its drawing.
        var box = ((string?)svg.Attribute("viewBox") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(4, box.Length);
        Assert.Equal((box[2], box[3]), (float.Parse((string)svg.Attribute("width")!, CultureInfo.InvariantCulture),
                                        float.Parse((string)svg.Attribute("height")!, CultureInfo.InvariantCulture)));

        var elements = svg.DescendantsAndSelf().ToList();
        Assert.All(elements, e => Assert.Equal(ns, e.Name.Namespace)); // no editor namespaces
        Assert.DoesNotContain(elements, e => e.Name.LocalName is "image" or "script" or "foreignObject");
        var ids = elements.Select(e => (string?)e.Attribute("id")).OfType<string>().ToList();
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
    }

    private static int MaxAlpha(Sprite sprite, int fromRow, int toRow)
    {
        var max = 0;
        for (var y = fromRow; y < toRow; y++)
            for (var x = 0; x < sprite.rect.width; x++)
                max = Math.Max(max, Pictures.At(sprite, x, y).a);
        return max;
    }
}
