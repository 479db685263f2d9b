/*
 * Builds the benchmark's scene for both sides and holds the motion they share. Build packs the
 * pictures into one atlas, then makes game objects for the runtime and parallel arrays for the
 * bare loop from the same values. SpriteBenchSwarm moves the engine's sprites during the runtime's
 * step, while the window's bare loop moves the arrays; both go through SpriteBenchMotion.Step. The
 * two sides keep separate positions and angles, so a change to the layout, scale or order on one
 * side has to be made on the other too.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;

namespace Rampart.Desktop;

/// <summary>
/// The benchmark's picture, built twice from the same random draws: as engine objects (sprite
/// renderers moved by one behaviour, skeleton animations, a canvas of texts) and as the arrays the
/// bare loop walks.
/// </summary>
internal sealed class SpriteBenchScene
{
    /// <summary>
    /// Half the view in world units: 10 high and, at 16:9, 17.78 wide. Sprites wrap at these edges
    /// even when the window has another shape.
    /// </summary>
    public const float HalfWidth = 8.888889f, HalfHeight = 5f;

    public required SpriteAtlas Atlas;
    public required Sprite[] Pictures;
    // The bare side: one entry per sprite, in drawing order (layer, order, creation).
    public required int[] BareOrder;
    /// <summary>
    /// Positions and Angles are advanced in place by the bare loop; the swarm works on copies.
    /// </summary>
    public required Vector2[] Positions;
    public required Vector2[] Velocities;
    public required float[] Angles, Spins, Scales;
    public required Sprite[] SpriteOf;
    public required AnimatedSkeleton[] BareRigs;
    public required Vector2[] RigPlaces;
    public required string[] LabelTexts;
    public required Vector2[] LabelPlaces;   // bottom-left origin, pixels
    public required int[] LabelSizes;
    public required string FontPath;

    /// <summary>
    /// Needs the runtime to be current already, as SpriteBench.Run arranges. Throws
    /// InvalidDataException when there are no pictures, or no rigs while skeletons are wanted.
    /// </summary>
    public static SpriteBenchScene Build(Runtime runtime, ContentLibrary library, SpriteBenchSettings s)
    {
        Resources.Library = library;
        var pictures = PicturePaths(library.Root);
        // At least one rig is looked for even with no skeletons. With fewer files than skeletons,
        // the loop below reuses them in turn.
        var rigs = RigFiles(library.Root).Take(Math.Max(1, s.Skeletons)).ToList();
        if (pictures.Count == 0) throw new InvalidDataException($"Couldn't find pictures for the sprite benchmark in {library.Root.FullPath}");
        if (s.Skeletons > 0 && rigs.Count == 0) throw new InvalidDataException($"Couldn't find rigs for the sprite benchmark in {library.Root.FullPath}");

        var rigData = rigs.Select(SkeletonJson.ReadFile).ToList();
        var requests = new List<PictureRequest>();
        // The same 96 by 0 size is passed to LoadSprite below; keep the two alike.
        foreach (var p in pictures) requests.Add(new PictureRequest(p, new PixelSize(96, 0)));
        // Rigs can share pictures, so a path already requested is not added again.
        foreach (var d in rigData)
            foreach (var path in AttachmentPaths(d))
                if (!requests.Exists(r => r.Path == path)) requests.Add(new PictureRequest(path));
        // The atlas joins the library before any sprite is loaded, because the window's PageOf
        // looks for a sprite's texture among this atlas's pages.
        var atlas = new AtlasBuilder(library, new AtlasSettings { CacheFolder = s.CacheFolder }).Build("SpriteBench", requests);
        library.AddAtlas(atlas);
        var sprites = pictures.Select(p => library.LoadSprite(p, new PixelSize(96, 0))).ToArray();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.18f, 1f);
        var layers = new[] { 0, SortingLayer.Add("Ground"), SortingLayer.Add("Characters") };

        // One seeded source feeds the whole loop, so adding or reordering a draw changes the
        // picture that a given seed makes.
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
            // Array.Sort is not stable, so the creation index in the key has to settle ties:
            // sprites 0 and 3 share a layer, and with equal orders 0 is drawn first.
            keys[i] = DrawList.Key(r.sortingLayerID, r.sortingOrder, i);
            transforms[i] = go.transform;
        }
        var order = Enumerable.Range(0, n).ToArray();
        // Sorting the keys carries the indices along: keys 30, 10, 20 turn 0, 1, 2 into 1, 2, 0,
        // the order in which the bare loop visits the sprites.
        Array.Sort((long[])keys.Clone(), order);

        // Positions and angles are cloned because both sides write to them; shared, they would
        // move twice for each pair of frames. Velocities and spins are just read, so one array
        // serves both.
        var swarm = new GameObject("Swarm").AddComponent<SpriteBenchSwarm>();
        swarm.Transforms = transforms;
        swarm.Positions = (Vector2[])positions.Clone();
        swarm.Velocities = velocities;
        swarm.Angles = (float[])angles.Clone();
        swarm.Spins = spins;

        var bareRigs = new AnimatedSkeleton[s.Skeletons];
        var places = new Vector2[s.Skeletons];
        for (var i = 0; i < s.Skeletons; i++)
        {
            // rigs and rigData have the same length and order, so the same remainder picks a file
            // and its own data.
            var file = rigs[i % rigs.Count];
            var data = rigData[i % rigData.Count];
            var animation = PickAnimation(data);
            // Centres each rig in an equal slice of the view: ten rigs get slices 1.78 wide, with
            // the first at x = -8, the last at x = 8, and all at y = -4.
            places[i] = new Vector2(-HalfWidth + (i + 0.5f) * (2 * HalfWidth / s.Skeletons), -HalfHeight + 1f);
            var go = new GameObject("Rig " + i);
            go.transform.localPosition = new Vector3(places[i], 0);
            // The bare loop repeats this 0.8 in the rig's Placement; change both together.
            go.transform.localScale = new Vector3(0.8f, 0.8f, 1);
            var anim = go.AddComponent<SkeletonAnimation>();
            anim.skeletonData = data;
            // The last layer and an order of 100, against -5 to 5 for the sprites, put the rigs
            // over the swarm, as the bare loop does by drawing them afterwards.
            anim.sortingLayer = layers[^1];
            anim.sortingOrder = 100;
            if (animation != null) anim.AnimationState.SetAnimation(0, animation, true);
            // The bare side poses its own copy of the rig the same way, with the same pictures (the atlas's).
            var bare = new AnimatedSkeleton(SkeletonJson.ReadFile(file));
            bare.Skeleton.Data.BindPictures(path => library.LoadSprite(path));
            if (animation != null) bare.AnimationState.SetAnimation(0, animation, true);
            bareRigs[i] = bare;
        }

        var font = Font.GetDefault(runtime);
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        // Keeps interface units equal to pixels, so the places and sizes below also fit the bare
        // loop.
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var texts = new string[s.Labels];
        var labelPlaces = new Vector2[s.Labels];
        var sizes = new int[s.Labels];
        for (var i = 0; i < s.Labels; i++)
        {
            texts[i] = $"Wave {i + 1}: {(i % 2 == 0 ? "Lesname holds the wall" : "Tours sends its archers")}";
            sizes[i] = 16 + (i % 4) * 4;
            // Three columns filled row by row from the top. At 1280 by 720 with 30 labels there
            // are 10 rows 66 pixels apart, so label 4 (column 1, row 1) lands at x = 446.7, y =
            // 614. The ceiling counts a part-filled last row.
            labelPlaces[i] = new Vector2(20 + (i % 3) * (s.Width / 3f), s.Height - 40 - (i / 3) * ((s.Height - 60) / MathF.Ceiling(s.Labels / 3f)));
            var go = new GameObject("Label " + i);
            var rt = go.AddComponent<RectTransform>();
            rt.SetParent(canvasObject.transform, false);
            // Anchors and pivot at the bottom-left corner make anchoredPosition mean the same as
            // LabelPlaces.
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
    /// Returns a name, not the animation, because the bare rig has its own data and looks the
    /// animation up there. Null when the rig has none; Build then sets no animation on either side.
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
            if (!Directory.Exists(dir)) continue;
            // File systems promise no order, so the ordinal sort keeps the choice repeatable. A
            // file Traps/Spike/a.svg under the root becomes Traps/Spike/a.
            foreach (var f in Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                list.Add(Path.ChangeExtension(Path.GetRelativePath(root.FullPath, f), null).Replace('\\', '/'));
        }
        // Folders are taken in the order listed above, so the early ones can use up all 48 places.
        return list.Take(48).ToList();
    }

    /// <summary>
    /// Yields Rigs/Name/Name.json for subfolders that hold such a file, and nothing when there is
    /// no Rigs folder. It runs lazily, so Build's Take stops the search early.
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

    private static IEnumerable<string> AttachmentPaths(SkeletonData data)
    {
        return data.Skins.SelectMany(skin => skin.All).Select(a => a.Path).Distinct();
    }
}

/// <summary>Moves the benchmark's sprites as a game's swarm of pictures would: drift, wrap at the view's edges, spin.</summary>
internal sealed class SpriteBenchSwarm : Behaviour
{
    /// <summary>
    /// Parallel arrays, filled by Build after the component is added; the empty defaults make an
    /// earlier Update do nothing.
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
/// One piece of arithmetic for both sides, so that they do the same motion work.
/// </summary>
internal static class SpriteBenchMotion
{
    public static void Step(ref Vector2 position, ref float angle, Vector2 velocity, float spin, float dt)
    {
        position += velocity * dt;
        const float w = SpriteBenchScene.HalfWidth, h = SpriteBenchScene.HalfHeight;
        // One correction is enough, since a 1/60 second step drifts at most 0.025 units. For
        // example, x = 8.9 becomes -8.877778.
        if (position.X > w) position.X -= 2 * w; else if (position.X < -w) position.X += 2 * w;
        if (position.Y > h) position.Y -= 2 * h; else if (position.Y < -h) position.Y += 2 * h;
        angle += spin * dt;
        // Keeps the angle within one turn: 359.5 plus a step of 1.5 gives 361, stored as 1.
        if (angle >= 360f) angle -= 360f; else if (angle < 0f) angle += 360f;
    }
}
