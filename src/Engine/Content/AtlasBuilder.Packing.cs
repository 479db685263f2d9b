using Rampart.Engine.Rendering;

namespace Rampart.Engine.Content;

// Packing: where each picture goes on which page, and the pages' pixels.
public sealed partial class AtlasBuilder
{
    /// <summary>
    /// Places every picture (with its padding) on pages; returns the size of each page, trimmed to what it
    /// holds. Pictures are packed group by group, the largest groups first, and a group goes whole onto
    /// the first page with room for all of it (a new page when none has), so that what is drawn together
    /// comes from one texture. A group larger than a page is packed folder by folder, then picture by picture.
    /// </summary>
    private List<(int w, int h)> Pack(Entry[] entries)
    {
        var pad = _settings.Padding;
        var size = _settings.PageSize;
        var packers = new List<RectPacker?>();
        var extents = new List<(int w, int h)>();
        var placed = new Dictionary<(string, PixelSize), Entry>();
        var unique = new List<int>();
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // The same picture asked for twice is packed once.
            if (placed.TryGetValue((e.Key, e.Request.Size), out var twin)) { e.DuplicateOf = twin; continue; }
            placed[(e.Key, e.Request.Size)] = e;
            unique.Add(i);
        }
        long Area(int i) => (long)(entries[i].Drawn.Width + 2 * pad) * (entries[i].Drawn.Height + 2 * pad);
        var groups = unique.GroupBy(i => entries[i].Request.Group ?? FolderOf(entries[i].Key), StringComparer.Ordinal)
            .Select(g => g.ToList())
            .OrderByDescending(g => g.Sum(Area)).ThenBy(g => g[0])
            .ToList();
        foreach (var group in groups) PackGroup(group, byFolder: true);

        foreach (var e in entries)
            if (e.DuplicateOf is { } twin) (e.Page, e.Rect, e.Image) = (twin.Page, twin.Rect, twin.Image);
        return extents;

        void PackGroup(List<int> group, bool byFolder)
        {
            var order = group.OrderByDescending(i => entries[i].Drawn.Height).ThenByDescending(i => entries[i].Drawn.Width).ThenBy(i => i).ToList();
            // The whole group on one page: the first that has room, else a new one.
            for (var p = 0; p <= packers.Count; p++)
            {
                var fresh = p == packers.Count;
                RectPacker trial;
                if (fresh) trial = new RectPacker(size, size);
                else if (packers[p] is { } packer) trial = packer.Clone();
                else continue; // a page of one picture too large to share it
                var cells = new List<PixelRect>(order.Count);
                foreach (var i in order)
                {
                    if (!trial.TryPlace(entries[i].Drawn.Width + 2 * pad, entries[i].Drawn.Height + 2 * pad, out var cell)) break;
                    cells.Add(cell);
                }
                if (cells.Count < order.Count) continue;
                if (fresh) { packers.Add(trial); extents.Add((0, 0)); }
                else packers[p] = trial;
                for (var k = 0; k < order.Count; k++) Put(entries[order[k]], p, cells[k]);
                return;
            }
            // Larger than a page: its folders as groups of their own, then one picture at a time.
            if (byFolder)
            {
                var folders = order.GroupBy(i => FolderOf(entries[i].Key), StringComparer.Ordinal).Select(g => g.ToList()).ToList();
                if (folders.Count > 1)
                {
                    foreach (var f in folders.OrderByDescending(f => f.Sum(Area)).ThenBy(f => f[0])) PackGroup(f, byFolder: false);
                    return;
                }
            }
            foreach (var i in order) PackOne(entries[i]);
        }

        void PackOne(Entry e)
        {
            int cw = e.Drawn.Width + 2 * pad, ch = e.Drawn.Height + 2 * pad;
            PixelRect cell = default;
            var page = -1;
            if (cw <= size && ch <= size)
            {
                for (var p = 0; p < packers.Count && page < 0; p++)
                    if (packers[p] is { } packer && packer.TryPlace(cw, ch, out cell)) page = p;
                if (page < 0)
                {
                    var packer = new RectPacker(size, size);
                    packers.Add(packer);
                    extents.Add((0, 0));
                    page = packers.Count - 1;
                    packer.TryPlace(cw, ch, out cell);
                }
            }
            else
            {
                // Too large to share a page: it gets one of its own, which nothing else joins.
                packers.Add(null);
                extents.Add((0, 0));
                page = packers.Count - 1;
                cell = new PixelRect(0, 0, cw, ch);
            }
            Put(e, page, cell);
        }

        void Put(Entry e, int page, PixelRect cell)
        {
            e.Page = page;
            e.Rect = new PixelRect(cell.x + pad, cell.y + pad, e.Drawn.Width, e.Drawn.Height);
            var (ew, eh) = extents[page];
            extents[page] = (Math.Max(ew, cell.xMax), Math.Max(eh, cell.yMax));
        }
    }

    private static string FolderOf(string key)
    {
        var slash = key.LastIndexOf('/');
        return slash < 0 ? "" : key[..slash];
    }

    private List<Texture> Compose(string atlasName, Entry[] entries, List<(int w, int h)> pageSizes)
    {
        var buffers = pageSizes.Select(s => new byte[s.w * s.h * 4]).ToArray();
        Parallel.For(0, entries.Length, i =>
        {
            var e = entries[i];
            if (e.DuplicateOf != null) return;
            Blit(buffers[e.Page], pageSizes[e.Page].w, e.Drawn, e.Rect, _settings.Padding);
        });
        var pages = new List<Texture>(buffers.Length);
        for (var p = 0; p < buffers.Length; p++) pages.Add(new Texture($"{atlasName}#{p}", pageSizes[p].w, pageSizes[p].h, buffers[p]) { IsFixed = true });
        return pages;
    }

    /// <summary>Copies a picture onto a page and repeats its outer pixels over the padding around it.</summary>
    internal static void Blit(byte[] page, int pageWidth, RasterImage image, PixelRect at, int pad)
    {
        int w = image.Width, h = image.Height, rowBytes = w * 4;
        for (var y = 0; y < h; y++)
        {
            var dst = ((at.y + y) * pageWidth + at.x) * 4;
            image.Pixels.AsSpan(y * rowBytes, rowBytes).CopyTo(page.AsSpan(dst));
            var first = page.AsSpan(dst, 4);
            var last = page.AsSpan(dst + rowBytes - 4, 4);
            for (var k = 1; k <= pad; k++)
            {
                first.CopyTo(page.AsSpan(dst - k * 4));
                last.CopyTo(page.AsSpan(dst + rowBytes - 4 + k * 4));
            }
        }
        var fullRow = (w + 2 * pad) * 4;
        var topRow = page.AsSpan(((at.y) * pageWidth + at.x - pad) * 4, fullRow);
        var bottomRow = page.AsSpan(((at.y + h - 1) * pageWidth + at.x - pad) * 4, fullRow);
        for (var k = 1; k <= pad; k++)
        {
            topRow.CopyTo(page.AsSpan(((at.y - k) * pageWidth + at.x - pad) * 4));
            bottomRow.CopyTo(page.AsSpan(((at.y + h - 1 + k) * pageWidth + at.x - pad) * 4));
        }
    }
}
