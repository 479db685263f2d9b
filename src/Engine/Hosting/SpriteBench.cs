/*
 * Measures the CPU cost of drawing one scene through the engine against drawing it with a plain
 * SpriteBatch. SpriteBench.Run checks the settings, has SpriteBenchScene.Build make the engine
 * objects and the matching arrays, then runs a SpriteBenchWindow until it exits. The window draws
 * ours on even frames and bare on odd ones, stores a time for each measured frame, and leaves
 * either a Result or a Failure for Run to return or throw. Both sides must keep the same motion,
 * order, scale and placement, so a change to the scene usually has to be made in Build and in
 * DrawBare.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Engine.Hosting;

/// <summary>What the sprite benchmark draws and for how long.</summary>
public sealed record SpriteBenchSettings
{
    /// <summary>Frames measured for each side (ours and the bare loop), after <see cref="WarmUpFrames"/> each.</summary>
    public int Frames { get; init; } = 600;
    /// <summary>
    /// Each side draws this many frames untimed first; zero is allowed.
    /// </summary>
    public int WarmUpFrames { get; init; } = 60;
    /// <summary>
    /// Sprites take the pictures and the three sorting layers in rotation.
    /// </summary>
    public int Sprites { get; init; } = 2000;
    public int Labels { get; init; } = 30;
    /// <summary>
    /// When the content has fewer rigs than this, they are used again in turn.
    /// </summary>
    public int Skeletons { get; init; } = 10;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// Seeds both the runtime and the scene's own random draws, so equal settings and content place
    /// the sprites alike.
    /// </summary>
    public int Seed { get; init; } = 7;
    /// <summary>The content folder (found next to the executable or above the current folder when null).</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Where the packed atlas is cached (the player's cache folder when null).</summary>
    public string? CacheFolder { get; init; }
    /// <summary>Pictures of the last measured frame of each side: this file for ours, "-bare" before its extension for the bare loop.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>The sprite benchmark's figures: median CPU milliseconds a frame for each side, their ratio, and our bytes allocated a frame.</summary>
/// <remarks><see cref="StepMs"/> and <see cref="DrawerMs"/> split ours: the runtime's step with its draw lists, then the GPU drawer.</remarks>
public sealed record SpriteBenchResult(double OursMs, double BareMs, long BytesPerFrame, int Frames, int Quads, int Batches, int Pages, double StepMs = 0, double DrawerMs = 0)
{
    /// <summary>
    /// Above 1 means ours took longer: 3 ms against 2 ms gives 1.5.
    /// </summary>
    public double Ratio => BareMs > 0 ? OursMs / BareMs : double.PositiveInfinity;

    /// <summary>
    /// Invariant culture keeps the decimal point a point, whatever the machine's language.
    /// </summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"bench\":\"sprites\",\"ours_ms\":{OursMs:0.000},\"bare_ms\":{BareMs:0.000},\"ratio\":{Ratio:0.000},\"bytes_per_frame\":{BytesPerFrame},\"step_ms\":{StepMs:0.000},\"drawer_ms\":{DrawerMs:0.000},\"frames\":{Frames},\"quads\":{Quads},\"batches\":{Batches},\"atlas_pages\":{Pages}}}");
}

/// <summary>
/// The sprite benchmark in a window: thousands of sprites packed into atlases from the content's
/// pictures, interface labels and animated rigs, drawn every frame two ways in the same run, frame
/// about frame. Ours is the runtime's step (the behaviours' update, the skeletons, the world and screen
/// draw lists, sorted) plus the GPU drawer turning the lists into vertex batches and submitting them.
/// Bare is what a plain MonoGame game would do for the same picture: the same motion on arrays, the
/// same rig poses, one <see cref="SpriteBatch"/> over the same device textures, the labels through
/// FontStashSharp. Presenting the frame (the GPU's own work) is outside both.
/// </summary>
public static class SpriteBench
{
    /// <summary>Runs the benchmark in a window of its own (one per process, as any MonoGame window).</summary>
    public static SpriteBenchResult Run(SpriteBenchSettings settings)
    {
        // Finish divides by Frames, so zero has to be refused here; the other counts size arrays
        // and loops, where zero simply means none.
        if (settings.Frames < 1 || settings.WarmUpFrames < 0 || settings.Sprites < 0 || settings.Labels < 0 || settings.Skeletons < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), "The sprite benchmark needs at least one frame and no negative counts.");
        var logger = new Logger { WriteToConsole = false };
        using var runtime = new Runtime(settings.Seed, logger);
        runtime.MakeCurrent();
        var root = settings.ContentRoot != null ? new ContentRoot(settings.ContentRoot) : ContentRoot.Find()
            ?? throw new DirectoryNotFoundException("Couldn't find the content folder next to the executable or above the current folder.");
        var scene = SpriteBenchScene.Build(runtime, new ContentLibrary(root), settings);
        using var window = new SpriteBenchWindow(runtime, scene, settings);
        window.Run();
        // Draw catches its exceptions and ends the window, so they surface here, with the first
        // one kept as the inner exception.
        if (window.Failure != null) throw new InvalidOperationException($"The sprite benchmark failed: {window.Failure.Message}", window.Failure);
        // Result stays null when the window is closed before the last frame.
        return window.Result ?? throw new InvalidOperationException("The sprite benchmark's window closed before it finished.");
    }

    /// <summary>
    /// The middle value, so that a few slow frames don't move the figure as they would a mean. It
    /// sorts a copy and leaves the caller's array alone: {4, 1, 3, 2} gives (2 + 3) * 0.5 = 2.5,
    /// and an empty array gives 0.
    /// </summary>
    internal static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        var n = copy.Length;
        return n % 2 == 1 ? copy[n / 2] : (copy[n / 2 - 1] + copy[n / 2]) * 0.5;
    }
}

/// <summary>
/// The benchmark's picture, built twice from the same random draws: as engine objects (sprite
/// renderers moved by one behaviour, skeleton animations, a canvas of texts) and as the arrays the
/// bare loop walks.
/// </summary>
internal sealed class SpriteBenchScene
{
    /// <summary>
    /// Half the view in world units, in the shape of 16:9 (5 * 16 / 9 = 8.888889). Sprites start
    /// inside these bounds and wrap at them.
    /// </summary>
    public const float HalfWidth = 8.888889f, HalfHeight = 5f;

    public required SpriteAtlas Atlas;
    public required Sprite[] Pictures;
    // The bare side: one entry per sprite, in drawing order (layer, order, creation).
    public required int[] BareOrder;
    /// <summary>
    /// DrawBare advances Positions and Angles in place, while the swarm moves copies of its own.
    /// Velocities and Spins are only read, so both sides share them.
    /// </summary>
    public required Vector2[] Positions;
    public required Vector2[] Velocities;
    public required float[] Angles, Spins, Scales;
    public required Sprite[] SpriteOf;
    /// <summary>
    /// Posed by DrawBare alone; the engine's rigs are separate objects with their own animation
    /// state.
    /// </summary>
    public required AnimatedSkeleton[] BareRigs;
    public required Vector2[] RigPlaces;
    public required string[] LabelTexts;
    public required Vector2[] LabelPlaces;   // bottom-left origin, pixels
    public required int[] LabelSizes;
    public required string FontPath;

    /// <summary>
    /// Sets up global state as well as the scene: the content library, the sorting layers and the
    /// game objects. It throws when there are no pictures, or when skeletons are wanted and there
    /// are no rigs.
    /// </summary>
    public static SpriteBenchScene Build(Runtime runtime, ContentLibrary library, SpriteBenchSettings s)
    {
        Resources.Library = library;
        var pictures = PicturePaths(library.Root);
        // At least one rig is looked for even with no skeletons, so its pictures still go into the
        // atlas when it exists.
        var rigs = RigFiles(library.Root).Take(Math.Max(1, s.Skeletons)).ToList();
        if (pictures.Count == 0) throw new InvalidDataException($"Couldn't find pictures for the sprite benchmark in {library.Root.FullPath}");
        if (s.Skeletons > 0 && rigs.Count == 0) throw new InvalidDataException($"Couldn't find rigs for the sprite benchmark in {library.Root.FullPath}");

        var rigData = rigs.Select(SkeletonJson.ReadFile).ToList();
        var requests = new List<PictureRequest>();
        // The same size is passed to LoadSprite below; change the two together.
        foreach (var p in pictures) requests.Add(new PictureRequest(p, new PixelSize(96, 0)));
        // Rigs can share attachments, so a path is requested only if it isn't in the list yet. One
        // that is already there as a plain picture keeps that request's size.
        foreach (var d in rigData)
            foreach (var path in AttachmentPaths(d))
                if (!requests.Exists(r => r.Path == path)) requests.Add(new PictureRequest(path));
        var atlas = new AtlasBuilder(library, new AtlasSettings { CacheFolder = s.CacheFolder }).Build("SpriteBench", requests);
        // Registered before the sprites are loaded, so that the library can serve them from this
        // atlas. The bare loop depends on it: PageOf matches a sprite's texture to the atlas's
        // pages.
        library.AddAtlas(atlas);
        var sprites = pictures.Select(p => library.LoadSprite(p, new PixelSize(96, 0))).ToArray();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.18f, 1f);
        var layers = new[] { 0, SortingLayer.Add("Ground"), SortingLayer.Add("Characters") };

        // Both sides get their values from this one sequence. Adding, removing or reordering a
        // draw in the loop changes the whole picture for a given seed.
        var rng = new RandomSource(s.Seed);
        var n = s.Sprites;
        var positions = new Vector2[n];
        var velocities = new Vector2[n];
        var angles = new float[n];
        var spins = new float[n];
        var scales = new float[n];
        var spriteOf = new Sprite[n];
        var keys = new long[n];
        var transforms = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            positions[i] = new Vector2(rng.Range(-HalfWidth, HalfWidth), rng.Range(-HalfHeight, HalfHeight));
            velocities[i] = new Vector2(rng.Range(-1.5f, 1.5f), rng.Range(-0.5f, 0.5f));
            angles[i] = rng.Range(0f, 360f);
            spins[i] = rng.Range(-90f, 90f);
            scales[i] = rng.Range(0.3f, 0.6f);
            spriteOf[i] = sprites[i % sprites.Length];
            var go = new GameObject("Sprite " + i);
            go.transform.localPosition = new Vector3(positions[i], 0);
            go.transform.localEulerAngles = new Vector3(0, 0, angles[i]);
            go.transform.localScale = new Vector3(scales[i], scales[i], 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = spriteOf[i];
            r.sortingLayerID = layers[i % layers.Length];
            r.sortingOrder = rng.Range(-5, 5);
            // The index goes in last, to settle sprites of equal layer and order by creation.
            keys[i] = DrawList.Key(r.sortingLayerID, r.sortingOrder, i);
            transforms[i] = go.transform;
        }
        var order = Enumerable.Range(0, n).ToArray();
        // Sorts the indexes by their keys: keys {30, 10, 20} turn order {0, 1, 2} into {1, 2, 0},
        // the sequence in which the bare loop draws.
        Array.Sort((long[])keys.Clone(), order);

        var swarm = new GameObject("Swarm").AddComponent<SpriteBenchSwarm>();
        swarm.Transforms = transforms;
        // Copies, because each side takes its own step; with shared arrays every sprite would move
        // twice for each pair of frames.
        swarm.Positions = (Vector2[])positions.Clone();
        swarm.Velocities = velocities;
        swarm.Angles = (float[])angles.Clone();
        swarm.Spins = spins;

        var bareRigs = new AnimatedSkeleton[s.Skeletons];
        var places = new Vector2[s.Skeletons];
        for (var i = 0; i < s.Skeletons; i++)
        {
            // rigData was read from rigs one for one, so the same remainder picks a file and its
            // own data.
            var file = rigs[i % rigs.Count];
            var data = rigData[i % rigData.Count];
            var animation = PickAnimation(data);
            // Each rig stands in the middle of an equal share of the width. With 10 rigs a share
            // is about 1.78 units, so the first is at x = -8.89 + 0.89 = -8, one unit above the
            // bottom edge.
            places[i] = new Vector2(-HalfWidth + (i + 0.5f) * (2 * HalfWidth / s.Skeletons), -HalfHeight + 1f);
            var go = new GameObject("Rig " + i);
            go.transform.localPosition = new Vector3(places[i], 0);
            // DrawBare repeats this 0.8 in the rig's placement.
            go.transform.localScale = new Vector3(0.8f, 0.8f, 1);
            var anim = go.AddComponent<SkeletonAnimation>();
            anim.skeletonData = data;
            anim.sortingLayer = layers[^1];
            // Above the sprites' orders, and in the last layer, because the bare loop draws its
            // rigs after all its sprites.
            anim.sortingOrder = 100;
            if (animation != null) anim.AnimationState.SetAnimation(0, animation, true);
            // The bare side poses its own copy of the rig the same way.
            var bare = new AnimatedSkeleton(SkeletonJson.ReadFile(file));
            // A picture the atlas doesn't hold binds to null. The path is tried as written when
            // Normalize gives nothing.
            bare.Skeleton.Data.BindPictures(path => atlas.TryGetSprite(ContentRoot.Normalize(path) ?? path, default, out var sp) ? sp : null);
            if (animation != null) bare.AnimationState.SetAnimation(0, animation, true);
            bareRigs[i] = bare;
        }

        var font = Font.GetDefault(runtime);
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        // Label places and sizes are in pixels on both sides, so the canvas mustn't scale them.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var texts = new string[s.Labels];
        var labelPlaces = new Vector2[s.Labels];
        var sizes = new int[s.Labels];
        for (var i = 0; i < s.Labels; i++)
        {
            texts[i] = $"Wave {i + 1}: {(i % 2 == 0 ? "Lesname holds the wall" : "Tours sends its archers")}";
            sizes[i] = 16 + (i % 4) * 4;
            // Three columns filled row by row from the top. At 1280x720 with 30 labels, label 4 is
            // in column 1, row 1: x = 20 + 426.67 = 446.67 and y = 720 - 40 - 660 / 10 = 614.
            labelPlaces[i] = new Vector2(20 + (i % 3) * (s.Width / 3f), s.Height - 40 - (i / 3) * ((s.Height - 60) / MathF.Ceiling(s.Labels / 3f)));
            var go = new GameObject("Label " + i);
            var rt = go.AddComponent<RectTransform>();
            rt.SetParent(canvasObject.transform, false);
            // With anchors and pivot at zero, anchoredPosition is the label's bottom-left corner
            // measured from the canvas's, which is how labelPlaces counts.
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(s.Width / 3f, 40);
            rt.anchoredPosition = labelPlaces[i];
            var text = go.AddComponent<Text>();
            text.font = font;
            text.fontSize = sizes[i];
            text.color = Color.white;
            text.alignment = TextAnchor.LowerLeft;
            text.raycastTarget = false;
            // One line each, as the bare loop writes them, whatever the window's width.
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.verticalOverflow = VerticalWrapMode.Overflow;
            text.text = texts[i];
        }

        return new SpriteBenchScene
        {
            Atlas = atlas, Pictures = sprites, BareOrder = order, Positions = positions, Velocities = velocities,
            Angles = angles, Spins = spins, Scales = scales, SpriteOf = spriteOf, BareRigs = bareRigs, RigPlaces = places,
            LabelTexts = texts, LabelPlaces = labelPlaces, LabelSizes = sizes, FontPath = font.regular.path,
        };
    }

    /// <summary>
    /// Prefers "Walk", then "Idle", then the first animation; null for a rig with none, which is
    /// then left without one on both sides.
    /// </summary>
    private static string? PickAnimation(SkeletonData data) =>
        (data.FindAnimation("Walk") ?? data.FindAnimation("Idle") ?? (data.Animations.Count > 0 ? data.Animations[0] : null))?.Name;

    /// <summary>Small pictures of the game: projectiles, traps, effects and portraits.</summary>
    private static List<string> PicturePaths(ContentRoot root)
    {
        var list = new List<string>();
        foreach (var folder in new[] { "Projectiles", "Traps", "Effects", "CharacterIcon" })
        {
            var dir = Path.Combine(root.FullPath, folder);
            // A missing folder is passed over; Build complains only if no folder gives a picture.
            if (!Directory.Exists(dir)) continue;
            // Ordinal order makes the choice independent of how the file system lists files. The
            // path loses its root and extension and gets forward slashes, so Traps\Spike.svg
            // becomes Traps/Spike.
            foreach (var f in Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                list.Add(Path.ChangeExtension(Path.GetRelativePath(root.FullPath, f), null).Replace('\\', '/'));
        }
        // The cut comes after the folders are joined, so the earlier folders fill the 48 places
        // first.
        return list.Take(48).ToList();
    }

    /// <summary>
    /// Yields the file named after its own folder, such as Rigs/Archer/Archer.json, and skips
    /// folders without one. It is lazy, so Build's Take stops the search early.
    /// </summary>
    private static IEnumerable<string> RigFiles(ContentRoot root)
    {
        var dir = Path.Combine(root.FullPath, "Rigs");
        if (!Directory.Exists(dir)) yield break;
        foreach (var d in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
        {
            var file = Path.Combine(d, Path.GetFileName(d) + ".json");
            if (File.Exists(file)) yield return file;
        }
    }

    /// <summary>
    /// Goes through all the skins, since several may use the same picture; each path comes out
    /// once.
    /// </summary>
    private static IEnumerable<string> AttachmentPaths(SkeletonData data)
    {
        return data.Skins.SelectMany(skin => skin.All).Select(a => a.Path).Distinct();
    }
}

/// <summary>Moves the benchmark's sprites as a game's swarm of pictures would: drift, wrap at the view's edges, spin.</summary>
internal sealed class SpriteBenchSwarm : Behaviour
{
    /// <summary>
    /// Parallel arrays filled by Build: index i is the same sprite in all of them, and the length
    /// of Transforms sets the loop.
    /// </summary>
    public Transform[] Transforms = [];
    public Vector2[] Positions = [], Velocities = [];
    public float[] Angles = [], Spins = [];

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < Transforms.Length; i++)
        {
            SpriteBenchMotion.Step(ref Positions[i], ref Angles[i], Velocities[i], Spins[i], dt);
            var t = Transforms[i];
            t.localPosition = new Vector3(Positions[i], 0);
            t.localEulerAngles = new Vector3(0, 0, Angles[i]);
        }
    }
}

/// <summary>
/// Shared by the swarm and the bare loop, so the two sides can't drift apart in their arithmetic.
/// </summary>
internal static class SpriteBenchMotion
{
    /// <summary>
    /// Wraps by one full view and one full turn at most, which is enough for the small steps used
    /// here. An x of 8.9 becomes 8.9 - 17.78 = -8.88, and an angle of 359.5 with 1.5 added becomes
    /// 1.
    /// </summary>
    public static void Step(ref Vector2 position, ref float angle, Vector2 velocity, float spin, float dt)
    {
        position += velocity * dt;
        const float w = SpriteBenchScene.HalfWidth, h = SpriteBenchScene.HalfHeight;
        if (position.X > w) position.X -= 2 * w; else if (position.X < -w) position.X += 2 * w;
        if (position.Y > h) position.Y -= 2 * h; else if (position.Y < -h) position.Y += 2 * h;
        angle += spin * dt;
        if (angle >= 360f) angle -= 360f; else if (angle < 0f) angle += 360f;
    }
}

/// <summary>The benchmark's window: ours and the bare loop take turns, one frame each.</summary>
internal sealed class SpriteBenchWindow : Microsoft.Xna.Framework.Game
{
    /// <summary>
    /// Both sides advance by this fixed time whatever the real frame took, so equal turns show
    /// equal motion.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly Runtime _runtime;
    private readonly SpriteBenchScene _scene;
    private readonly SpriteBenchSettings _settings;
    private readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
    private GpuDrawer? _drawer;
    private SpriteBatch? _batch;
    private FontSystem? _fonts;
    private DynamicSpriteFont[] _labelFonts = [];
    private Texture2D[] _pages = [];
    /// <summary>
    /// Cleared and refilled for each rig, which spares the bare loop a new buffer every time.
    /// </summary>
    private readonly QuadBuffer _rigQuads = new(64);
    /// <summary>
    /// One slot for each measured frame, allocated up front so that storing a time allocates
    /// nothing.
    /// </summary>
    private readonly double[] _ours, _bare, _step, _drawn;
    private long _oursBytes;
    /// <summary>
    /// Counts the frames of both sides together: even ones are ours, odd ones bare.
    /// </summary>
    private int _frame;
    private readonly Stopwatch _watch = new();

    public SpriteBenchResult? Result { get; private set; }
    public Exception? Failure { get; private set; }

    public SpriteBenchWindow(Runtime runtime, SpriteBenchScene scene, SpriteBenchSettings settings)
    {
        _runtime = runtime;
        _scene = scene;
        _settings = settings;
        _ours = new double[settings.Frames];
        _bare = new double[settings.Frames];
        _step = new double[settings.Frames];
        _drawn = new double[settings.Frames];
        _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.Width,
            PreferredBackBufferHeight = settings.Height,
            // The figures are CPU time; waiting for the screen would only lengthen the run.
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Without a fixed step MonoGame doesn't hold frames back to its target rate.
        IsFixedTimeStep = false;
        Window.Title = "Rampart sprite benchmark";
    }

    protected override void Initialize()
    {
        base.Initialize();
        // Taken from the device, as the back buffer may not have the size that was asked for. Both
        // sides then draw to these numbers.
        _runtime.ScreenWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        _runtime.ScreenHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _drawer = new GpuDrawer(GraphicsDevice);
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(_scene.FontPath));
        // One font for each label, at the label's index.
        _labelFonts = _scene.LabelSizes.Select(size => _fonts.GetFont(size)).ToArray();
        // The bare loop draws from device copies of the same atlas pages, uploaded once.
        _pages = _scene.Atlas.pages.Select(p =>
        {
            var t = new Texture2D(GraphicsDevice, p.width, p.height, false, SurfaceFormat.Color);
            t.SetData(p.Pixels, 0, p.width * p.height * 4);
            return t;
        }).ToArray();
    }

    /// <summary>
    /// Left empty because all the work is done, and timed, inside Draw.
    /// </summary>
    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime) { }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        try
        {
            var warm = _settings.WarmUpFrames;
            // Negative while warming up. With 60 warm-up frames, frames 0 to 119 give -60 to -1,
            // then frames 120 and 121 are ours and bare at index 0. With 600 measured frames the
            // last is 1319, at index 599.
            var index = _frame / 2 - warm;
            if (_frame % 2 == 0) DrawOurs(index);
            else DrawBare(index);
            // Read back after the side has drawn and its time is stored, so the capture isn't
            // counted. shot.png gets shot-bare.png as its partner.
            if (_settings.ScreenshotPath is { } shot && index == _settings.Frames - 1)
                Screenshot(_frame % 2 == 0 ? shot : Path.ChangeExtension(shot, null) + "-bare" + Path.GetExtension(shot));
            _frame++;
            if (_frame >= 2 * (warm + _settings.Frames)) Finish();
        }
        catch (Exception e)
        {
            // Kept for Run to throw once the window has ended.
            Failure = e;
            Exit();
        }
    }

    private void DrawOurs(int index)
    {
        var frame = _runtime.GetService<RenderFrame>();
        // Counts this thread's allocations only, those of the step and the drawer together.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        _runtime.Step(Dt);
        var stepped = Stopwatch.GetTimestamp();
        _drawer!.Draw(frame, _runtime.ScreenWidth, _runtime.ScreenHeight);
        var end = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A warm-up frame does the full work and only its figures are dropped.
        if (index < 0) return;
        _ours[index] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        _step[index] = Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds;
        _drawn[index] = Stopwatch.GetElapsedTime(stepped, end).TotalMilliseconds;
        _oursBytes += bytes;
    }

    private void DrawBare(int index)
    {
        var s = _scene;
        var batch = _batch!;
        int w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        // The full view height fills the window: 720 pixels over 10 units is 72 pixels a unit, and
        // 1280 pixels then show 8.89 units either side of the centre.
        var ppu = h / (2 * SpriteBenchScene.HalfHeight);
        var halfWidth = w / (2 * ppu); // the camera's view follows the window's shape
        _watch.Restart();
        GraphicsDevice.Clear(new XnaColor(0.12f, 0.14f, 0.18f, 1f));
        // Deferred keeps the order of the Draw calls, so BareOrder decides what covers what.
        // AlphaBlend expects colours already multiplied by alpha, which DrawQuad does.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var k = 0; k < s.BareOrder.Length; k++)
        {
            var i = s.BareOrder[k];
            SpriteBenchMotion.Step(ref s.Positions[i], ref s.Angles[i], s.Velocities[i], s.Spins[i], Dt);
            var sprite = s.SpriteOf[i];
            var p = s.Positions[i];
            var rect = sprite.rect;
            // World y goes up from the centre and screen y down from the top, so the origin lands
            // at (640, 360) in a 1280x720 window.
            var screen = new XnaVector2((p.X + halfWidth) * ppu, h - (p.Y + SpriteBenchScene.HalfHeight) * ppu);
            // The pivot counts from the bottom of the picture and SpriteBatch's origin from the
            // top: pivot (0.5, 0.25) on 40x40 pixels gives (20, 30).
            var origin = new XnaVector2(sprite.pivot.X * rect.width, (1 - sprite.pivot.Y) * rect.height);
            var scale = s.Scales[i] * ppu / sprite.pixelsPerUnit;
            // The angle is negated because SpriteBatch turns clockwise on a screen whose y points
            // down.
            batch.Draw(_pages[PageOf(sprite)], screen, new XnaRectangle(rect.x, rect.y, rect.width, rect.height), XnaColor.White,
                -s.Angles[i] * (MathF.PI / 180f), origin, scale, SpriteEffects.None, 0);
        }
        for (var r = 0; r < s.BareRigs.Length; r++)
        {
            var rig = s.BareRigs[r];
            // Scale first, then move; the other way round the place would be scaled too.
            rig.Skeleton.Placement = Matrix3x2.CreateScale(0.8f) * Matrix3x2.CreateTranslation(s.RigPlaces[r]);
            rig.Update(Dt);
            _rigQuads.Clear();
            rig.FillQuads(_rigQuads);
            foreach (ref readonly var q in _rigQuads.AsSpan()) DrawQuad(batch, q, ppu, halfWidth, h);
        }
        for (var l = 0; l < s.LabelTexts.Length; l++)
        {
            var place = s.LabelPlaces[l];
            var font = _labelFonts[l];
            // DrawString wants the top of the line, while the place is its bottom, hence the flip
            // and the line height taken off.
            batch.DrawString(font, s.LabelTexts[l], new XnaVector2(place.X, h - place.Y - font.LineHeight), XnaColor.White);
        }
        // Deferred drawing builds and submits its batches in End, so the watch has to run until
        // after it.
        batch.End();
        _watch.Stop();
        if (index >= 0) _bare[index] = _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>A rig's quad as one sprite-batch draw: its top-left (or, mirrored, top-right) corner, turn and stretch.</summary>
    private void DrawQuad(SpriteBatch batch, in SpriteQuad q, float ppu, float halfWidth, int h)
    {
        if (q.Handle is not Sprite sprite) return;
        XnaVector2 Px(Vector2 v) => new((v.X + halfWidth) * ppu, h - (v.Y + SpriteBenchScene.HalfHeight) * ppu);
        XnaVector2 tl = Px(q.TopLeft), tr = Px(q.TopRight), bl = Px(q.BottomLeft), br = Px(q.BottomRight);
        var across = tr - tl;
        var down = bl - tl;
        // The cross product of the two edges tells the winding. Across (10, 0) and down (0, 20)
        // give 200; mirrored, across is (-10, 0) and the result is -200. Starting from the
        // top-right corner then makes the edge point right again, and the flip restores the
        // mirroring.
        var mirrored = across.X * down.Y - across.Y * down.X < 0;
        var at = mirrored ? tr : tl;
        var x = mirrored ? tl - tr : across;
        var y = mirrored ? br - tr : down;
        var rect = sprite.rect;
        var c = q.Color;
        batch.Draw(_pages[PageOf(sprite)], at, new XnaRectangle(rect.x, rect.y, rect.width, rect.height), new XnaColor(c.r * c.a, c.g * c.a, c.b * c.a, c.a),
            MathF.Atan2(x.Y, x.X), XnaVector2.Zero, new XnaVector2(x.Length() / rect.width, y.Length() / rect.height),
            mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0);
    }

    /// <summary>
    /// Finds the page by reference, and its index fits _pages because Initialize uploads the pages
    /// in the same order. A sprite from elsewhere gets page 0.
    /// </summary>
    private int PageOf(Sprite sprite)
    {
        var pages = _scene.Atlas.pages;
        for (var i = 0; i < pages.Count; i++) if (ReferenceEquals(pages[i], sprite.texture)) return i;
        return 0;
    }

    private void Screenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        var bytes = new byte[w * h * 4];
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 4)
        {
            var c = pixels[i];
            bytes[j] = c.R; bytes[j + 1] = c.G; bytes[j + 2] = c.B; bytes[j + 3] = 255;
        }
        PngWriter.WriteOpaque(path, w, h, bytes);
    }

    /// <summary>
    /// The quad and batch counts describe our last frame, since the bare loop touches neither the
    /// lists nor the drawer. The bytes are an average over the measured frames, rounded down.
    /// </summary>
    private void Finish()
    {
        var frame = _runtime.GetService<RenderFrame>();
        Result = new SpriteBenchResult(SpriteBench.Median(_ours), SpriteBench.Median(_bare), _oursBytes / _settings.Frames, _settings.Frames,
            frame.World.Count + frame.Screen.Count, _drawer?.Batches ?? 0, _scene.Atlas.pages.Count,
            SpriteBench.Median(_step), SpriteBench.Median(_drawn));
        Exit();
    }

    protected override void Dispose(bool disposing)
    {
        // The fields may still be null or empty if the window never got through Initialize. They
        // go before the base class, which disposes of the graphics device they were made on.
        if (disposing)
        {
            _drawer?.Dispose();
            _batch?.Dispose();
            _fonts?.Dispose();
            foreach (var p in _pages) p.Dispose();
        }
        base.Dispose(disposing);
    }
}
