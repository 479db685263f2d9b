using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Game.Scenes;

/// <summary>
/// Packs the game's pictures into atlases once per run, on worker threads, while the title screen
/// shows how far it is: sprites then come from a few big textures, so a battle draws in few batches.
/// The packed pages are cached on disk, so later starts are quick. Full-screen pictures (backgrounds,
/// the title) are left out: each fills the screen alone.
/// </summary>
public static class PictureAtlases
{
    public const string AtlasName = "Game";
    private static readonly string[] LeftOut = ["Backgrounds/", "UI/Title/"];
    // ...but the small moving parts of the backgrounds (clouds, sails, flags, leaves, rain) are packed.
    private const string BackgroundParts = "Backgrounds/Parts/";

    // Pictures drawn side by side, packed onto one page where they fit: what the battle's world draws
    // (every rig, effect, arrow and trap, which stand among each other in the drawing order), and the
    // controls every screen shows (the enemies' bars and badges, the battle display, the header, gauges,
    // icons, buttons, sliders: about half a page), so that the battle's display and the hub's menus each
    // draw from one page. The backgrounds' moving parts (clouds, sails, flags, leaves, rain) and the
    // boss's banner (the outcome's banners) join the controls: the battle and the hub show them, and a
    // page of their own would hold 16 megabytes on the device for a tenth of it. The rest is packed
    // folder by folder: each rig, each screen's pictures together.
    private static readonly (string prefix, string group)[] Groups =
    [
        ("Rigs/", "battle"), ("Effects/", "battle"), ("Projectiles/", "battle"), ("Traps/", "battle"), ("Heroes/", "battle"),
        ("UI/Bars/", "interface"), ("UI/Battle/", "interface"), ("UI/Header/", "interface"), ("UI/Gauge/", "interface"),
        ("UI/Icons/", "interface"), ("UI/Buttons/", "interface"), ("UI/Controls/", "interface"),
        (BackgroundParts, "interface"), ("UI/Outcome/Banner_", "interface"),
    ];

    /// <summary>The packing group of a picture (see <see cref="PictureRequest.Group"/>), or null for its folder's.</summary>
    public static string? GroupOf(string path)
    {
        foreach (var (prefix, group) in Groups)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) return group;
        // A castle level's wall and towers in their three states stand together on a page: a battle shows
        // one level, so it draws (and holds on the device) one page for its castle, not one per folder.
        if (path.StartsWith("Castle/", StringComparison.Ordinal) && CastleLevelOf(path) is { } level) return "castle-" + level;
        return null;
    }

    // "Castle/Tours/Castle_3_1_Damaged.svg" is of level 3.
    private static string? CastleLevelOf(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (!name.StartsWith("Castle_", StringComparison.Ordinal)) return null;
        var end = name.IndexOf('_', 7);
        return end > 7 && name[7..end].All(char.IsAsciiDigit) ? name[7..end] : null;
    }

    /// <summary>The build of this run, or null when none was started.</summary>
    public static AtlasBuild? Current => Runtime.Current?.TryGetService<AtlasHolder>()?.Build;

    /// <summary>True when there is nothing to wait for: no build, or the build has ended (and was added).</summary>
    public static bool Ready => Runtime.Current?.TryGetService<AtlasHolder>() is not { } h || h.Added || h.Build.IsCompleted && Finish(h);

    private sealed class AtlasHolder(AtlasBuild build) { public AtlasBuild Build = build; public bool Added; }

    /// <summary>Starts packing every picture of the content folder (once per run).</summary>
    public static void Start()
    {
        var runtime = Runtime.Current;
        if (runtime == null || runtime.TryGetService<AtlasHolder>() != null) return;
        var library = Resources.Library;
        var root = library.Root.FullPath;
        var requests = new List<PictureRequest>();
        if (Directory.Exists(root))
        {
            foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext is not (".svg" or ".png")) continue;
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (LeftOut.Any(p => rel.StartsWith(p, StringComparison.Ordinal)) && !rel.StartsWith(BackgroundParts, StringComparison.Ordinal)) continue;
                requests.Add(new PictureRequest(rel[..^ext.Length], Group: GroupOf(rel)));
            }
        }
        var build = new AtlasBuilder(library).Start(AtlasName, requests);
        runtime.SetService(new AtlasHolder(build));
        // The start waits for the pictures: a headless run waits with it rather than racing frames past.
        var dispatcher = runtime.Dispatcher;
        dispatcher.Expect();
        build.Task.ContinueWith(_ => dispatcher.PostAwaited(static () => { }), TaskScheduler.Default);
    }

    private static bool Finish(AtlasHolder holder)
    {
        holder.Added = true;
        if (holder.Build.Result is { } atlas)
        {
            Resources.Library.AddAtlas(atlas);
            Log.Info($"Pictures packed: {holder.Build.Total} in atlas {AtlasName}");
        }
        else Log.Error("The pictures could not be packed: " + holder.Build.Task.Exception?.GetBaseException().Message + "; they are drawn one by one");
        return true;
    }
}
