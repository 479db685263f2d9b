using System.Numerics;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Scenes;

/// <summary>The weather and hour a chapter is played in: the sky, a tint on the land, clouds, rain.</summary>
public enum BackgroundLook { Day, Morning, Dusk, Overcast, Rain }

/// <summary>
/// A background that lives: it watches the flat picture its renderer is given (the battle's or the
/// hub's) and, when the layers of that picture are in the content, draws it as a sky of the chapter's
/// look, a far and a near layer that sway a little apart (parallax), clouds drifting, the windmill's
/// sails turning, flags waving, leaves falling in Tours and rain in a rainy chapter. Everything is made
/// when the picture changes; a frame only moves what is there, so it allocates nothing.
/// </summary>
public sealed class LivingBackground : Behaviour
{
    /// <summary>Pixels of the reference 1920 x 1080 picture per world unit of the background's own space.</summary>
    private const float Ppu = 100f;

    // Drawing order just above the flat picture's (which is hidden while the layers show), far below the castle.
    private const int SkyOrder = 1, CloudOrder = 2, FarOrder = 3, PartOrder = 4, NearOrder = 5, WeatherOrder = 6;

    public const int CloudCount = 5, LeafCount = 16, DropCount = 90;

    /// <summary>How a flat picture comes apart: its layers, the windmill's hub, where its flags stand (reference pixels).</summary>
    internal sealed record Scenery(string Far, string Near, Location Location, Vector2? Windmill, (Vector2 Foot, float Scale)[] Flags);

    internal static readonly Dictionary<string, Scenery> Sceneries = new(StringComparer.Ordinal)
    {
        ["Backgrounds/Lesname_01"] = new("Backgrounds/Layers/Lesname_01_Far", "Backgrounds/Layers/Lesname_01_Near", Location.Lesname, null,
            [(new Vector2(1180, 704), 0.9f), (new Vector2(1515, 704), 0.8f)]),
        ["Backgrounds/Lesname_02"] = new("Backgrounds/Layers/Lesname_02_Far", "Backgrounds/Layers/Lesname_02_Near", Location.Lesname, new Vector2(1480, 460),
            [(new Vector2(760, 704), 0.9f), (new Vector2(1850, 704), 0.8f)]),
        ["Backgrounds/Tours_01"] = new("Backgrounds/Layers/Tours_01_Far", "Backgrounds/Layers/Tours_01_Near", Location.Tours, null,
            [(new Vector2(1295, 362), 0.55f), (new Vector2(1145, 400), 0.45f)]),
        ["Backgrounds/Tours_02"] = new("Backgrounds/Layers/Tours_02_Far", "Backgrounds/Layers/Tours_02_Near", Location.Tours, null,
            [(new Vector2(895, 362), 0.55f), (new Vector2(745, 400), 0.45f)]),
        ["Backgrounds/Hub/Lesname"] = new("Backgrounds/Hub/Layers/Lesname_Far", "Backgrounds/Hub/Layers/Lesname_Near", Location.Lesname, new Vector2(1480, 460),
            [(new Vector2(1355, 574), 0.6f), (new Vector2(1680, 548), 0.6f)]),
        ["Backgrounds/Hub/Tours"] = new("Backgrounds/Hub/Layers/Tours_Far", "Backgrounds/Hub/Layers/Tours_Near", Location.Tours, null,
            [(new Vector2(895, 362), 0.55f), (new Vector2(1665, 520), 0.6f)]),
    };

    /// <summary>The looks of a location's chapters, in chapter order (the list repeats past its end).</summary>
    public static readonly IReadOnlyDictionary<Location, BackgroundLook[]> ChapterLooks = new Dictionary<Location, BackgroundLook[]>
    {
        [Location.Lesname] = [BackgroundLook.Morning, BackgroundLook.Day, BackgroundLook.Dusk],
        [Location.Tours] = [BackgroundLook.Day, BackgroundLook.Overcast, BackgroundLook.Rain],
    };

    /// <summary>The look of a chapter of a location; chapter 0 (none: the training room, a hub without a quest) is plain day.</summary>
    public static BackgroundLook LookOf(Location location, int chapter) =>
        chapter >= 1 && ChapterLooks.TryGetValue(location, out var looks) && looks.Length > 0 ? looks[(chapter - 1) % looks.Length] : BackgroundLook.Day;

    /// <summary>The multiplier on the land and the clouds of each look (the sky is drawn in the look's own colours).</summary>
    internal static (Color Land, Color Cloud, int Clouds, float Wind) Weather(BackgroundLook look) => look switch
    {
        BackgroundLook.Morning => (new Color(1f, 0.95f, 0.9f), new Color(1f, 0.93f, 0.88f), 3, 1f),
        BackgroundLook.Dusk => (new Color(0.82f, 0.68f, 0.72f), new Color(0.98f, 0.72f, 0.7f), 3, 0.8f),
        BackgroundLook.Overcast => (new Color(0.82f, 0.85f, 0.88f), new Color(0.82f, 0.85f, 0.89f), 5, 1.4f),
        BackgroundLook.Rain => (new Color(0.68f, 0.72f, 0.78f), new Color(0.62f, 0.65f, 0.7f), 5, 1.8f),
        _ => (Color.white, Color.white, 3, 1f),
    };

    public SpriteRenderer? _Base;
    /// <summary>The chapter the look is chosen by (the battle's quest's by default; the hub gives the book's).</summary>
    public Func<Location, int> ChapterOf = DefaultChapterOf;

    private Sprite? _shownFor;
    private Scenery? _scenery;
    private BackgroundLook _look;
    private float _time, _wind = 1f;
    private Transform? _sky, _far, _near, _sails;
    private readonly SpriteRenderer?[] _flags = new SpriteRenderer?[2];
    private readonly Sprite?[] _flagFrames = new Sprite?[4];
    private readonly Transform?[] _clouds = new Transform?[CloudCount];
    private readonly float[] _cloudSpeed = new float[CloudCount];
    private readonly Transform?[] _leaves = new Transform?[LeafCount];
    private readonly Vector4[] _leafState = new Vector4[LeafCount];   // x, y, phase, speed
    private readonly Transform?[] _drops = new Transform?[DropCount];
    private readonly Vector3[] _dropState = new Vector3[DropCount];   // x, y, speed
    private int _activeClouds;
    private bool _leavesOn, _rainOn;
    private System.Random _random = new(17);

    /// <summary>True while the layers (not the flat picture) are drawn.</summary>
    public bool Living => _scenery != null;
    public BackgroundLook Look => _look;

    protected override void Awake() => _Base ??= GetComponent<SpriteRenderer>();

    /// <summary>The hub's choice: the chapter open in the book, when the book is on the picture's location (else the quest's).</summary>
    public static int BookChapterOf(Location location)
    {
        var data = GameServices.Data;
        if (data == null) return 0;
        return data.CurrentLocation == location && data.LastChapterOpened > 0 ? data.LastChapterOpened : DefaultChapterOf(location);
    }

    /// <summary>The battle's choice: the current quest's chapter, when the quest is of the picture's location.</summary>
    public static int DefaultChapterOf(Location location)
    {
        var quest = GameServices.Data?.CurrentQuest;
        if (quest == null) return 0;
        var questLocation = quest.Background is EBackground.Tours_01 or EBackground.Tours_02 ? Location.Tours : Location.Lesname;
        return questLocation == location ? quest.Chapter : 0;
    }

    protected override void LateUpdate()
    {
        if (!_Base.IsAlive()) return;
        var sprite = _Base.sprite;
        if (sprite != _shownFor)
        {
            _shownFor = sprite;
            Rebuild(sprite);
        }
        // Another chapter (another quest, another chapter opened in the book) brings its own look.
        else if (_scenery != null && LookOf(_scenery.Location, ChapterOf(_scenery.Location)) != _look) Rebuild(sprite);
        if (_scenery != null) Advance(Time.deltaTime);
    }

    private void Rebuild(Sprite? sprite)
    {
        Clear();
        if (sprite == null || !Sceneries.TryGetValue(sprite.name, out var scenery)) return;
        var look = LookOf(scenery.Location, ChapterOf(scenery.Location));
        var sky = Load($"Backgrounds/Sky/{scenery.Location}_{look}");
        var far = Load(scenery.Far);
        var near = Load(scenery.Near);
        // Without its layers the picture stays as it is, still.
        if (sky == null || far == null || near == null) return;
        _scenery = scenery;
        _look = look;
        var weather = Weather(look);
        _wind = weather.Wind;
        _random = new System.Random(sprite.name.Length * 31 + (int)look);
        var order = _Base!.sortingOrder;
        _sky = Part("Sky", sky, order + SkyOrder, Color.white).transform;
        _far = Part("Far", far, order + FarOrder, weather.Land).transform;
        _near = Part("Near", near, order + NearOrder, weather.Land).transform;
        // The sky and the far land are drawn a little larger than the view, so they can sway without showing an edge.
        _sky.localScale = new Vector3(1.03f, 1.03f, 1);
        _far.localScale = new Vector3(1.012f, 1.012f, 1);

        _activeClouds = Math.Min(CloudCount, weather.Clouds);
        for (var i = 0; i < _activeClouds; i++)
        {
            var cloud = Load($"Backgrounds/Parts/Cloud_{i % 3 + 1}");
            if (cloud == null) { _activeClouds = i; break; }
            var r = Part("Cloud", cloud, order + CloudOrder, weather.Cloud);
            var scale = 0.6f + 0.5f * (float)_random.NextDouble();
            r.transform.localScale = new Vector3(scale, scale, 1);
            r.transform.localPosition = Local(new Vector2(-200 + i * 2300f / _activeClouds + 120 * (float)_random.NextDouble(), 90 + 280 * (float)_random.NextDouble()));
            _clouds[i] = r.transform;
            _cloudSpeed[i] = (10 + 14 * (float)_random.NextDouble()) * _wind;
        }

        if (scenery.Windmill is { } hub && Load("Backgrounds/Parts/Sails") is { } sails)
        {
            var r = Part("Sails", sails, order + PartOrder, weather.Land);
            r.transform.localPosition = Local(hub);
            _sails = r.transform;
        }

        for (var k = 0; k < _flagFrames.Length; k++) _flagFrames[k] = Load($"Backgrounds/Parts/Flag_{scenery.Location}_{k}");
        if (_flagFrames[0] != null)
            for (var i = 0; i < Math.Min(_flags.Length, scenery.Flags.Length); i++)
            {
                var r = Part("Flag", _flagFrames[0]!, order + PartOrder, weather.Land);
                r.transform.localPosition = Local(scenery.Flags[i].Foot);
                var s = scenery.Flags[i].Scale;
                r.transform.localScale = new Vector3(s, s, 1);
                _flags[i] = r;
            }

        _leavesOn = scenery.Location == Location.Tours;
        if (_leavesOn)
            for (var i = 0; i < LeafCount; i++)
            {
                var leaf = Load($"Backgrounds/Parts/Leaf_{i % 3 + 1}");
                if (leaf == null) { _leavesOn = false; break; }
                _leaves[i] = Part("Leaf", leaf, order + WeatherOrder, weather.Land).transform;
                _leafState[i] = new Vector4(300 + 1700 * (float)_random.NextDouble(), -40 + 1000 * (float)_random.NextDouble(), 6.28f * (float)_random.NextDouble(), 40 + 40 * (float)_random.NextDouble());
            }

        _rainOn = look == BackgroundLook.Rain && Load("Backgrounds/Parts/Raindrop") != null;
        if (_rainOn)
        {
            var drop = Load("Backgrounds/Parts/Raindrop")!;
            for (var i = 0; i < DropCount; i++)
            {
                var r = Part("Raindrop", drop, order + WeatherOrder, Color.white);
                r.transform.localEulerAngles = new Vector3(0, 0, 12);
                _drops[i] = r.transform;
                _dropState[i] = new Vector3(-100 + 2100 * (float)_random.NextDouble(), -60 + 1150 * (float)_random.NextDouble(), 900 + 400 * (float)_random.NextDouble());
            }
        }
        _Base.enabled = false;
        _time = 0;
        Advance(0);
    }

    /// <summary>Moves what lives by <paramref name="dt"/> seconds: sway, clouds, sails, flags, leaves, rain.</summary>
    public void Advance(float dt)
    {
        if (_scenery == null) return;
        _time += dt;
        var t = _time;
        // Parallax: the sky and the far land sway slowly and by different amounts; the road (near) stays.
        var sway = MathF.Sin(t * MathF.Tau / 48f);
        _sky!.localPosition = new Vector3(sway * 14f / Ppu, 0, 0);
        _far!.localPosition = new Vector3(sway * 6f / Ppu, MathF.Sin(t * MathF.Tau / 31f) * 1.5f / Ppu, 0);

        for (var i = 0; i < _activeClouds; i++)
        {
            var c = _clouds[i]!;
            var p = c.localPosition;
            p.X += _cloudSpeed[i] * dt / Ppu;
            if (p.X > 1150f / Ppu) p.X -= 2400f / Ppu;
            c.localPosition = p;
        }

        if (_sails != null) _sails.localEulerAngles = new Vector3(0, 0, -t * 28f * _wind);

        var frame = (int)(t * 6f * _wind);
        for (var i = 0; i < _flags.Length; i++)
            if (_flags[i] is { } flag)
            {
                var f = _flagFrames[(frame + i * 2) & 3];
                if (f != null) flag.sprite = f;
            }

        if (_leavesOn)
            for (var i = 0; i < LeafCount; i++)
            {
                ref var s = ref _leafState[i];
                s.Y += s.W * dt;
                s.X += (18f * _wind - 10f) * dt;
                if (s.Y > 980) { s.Y = -30; s.X = 300 + 1700 * (float)_random.NextDouble(); }
                var swing = MathF.Sin(t * 1.7f + s.Z);
                _leaves[i]!.localPosition = Local(new Vector2(s.X + swing * 26f, s.Y));
                _leaves[i]!.localEulerAngles = new Vector3(0, 0, swing * 50f + s.Z * 20f);
            }

        if (_rainOn)
            for (var i = 0; i < DropCount; i++)
            {
                ref var d = ref _dropState[i];
                d.Y += d.Z * dt;
                d.X += d.Z * 0.2f * dt;
                if (d.Y > 1100) { d.Y -= 1180; d.X = -100 + 2100 * (float)_random.NextDouble(); }
                _drops[i]!.localPosition = Local(new Vector2(d.X, d.Y));
            }
    }

    /// <summary>A point of the reference picture in the background's own space (centred, y up).</summary>
    private static Vector3 Local(Vector2 px) => new((px.X - 960f) / Ppu, (540f - px.Y) / Ppu, 0);

    private SpriteRenderer Part(string name, Sprite sprite, int order, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = color;
        return r;
    }

    private void Clear()
    {
        _scenery = null;
        _sky = _far = _near = _sails = null;
        Array.Clear(_flags);
        Array.Clear(_clouds);
        Array.Clear(_leaves);
        Array.Clear(_drops);
        _activeClouds = 0;
        _leavesOn = _rainOn = false;
        for (var i = transform.childCount - 1; i >= 0; i--) Destroy(transform.GetChild(i).gameObject);
        if (_Base.IsAlive()) _Base.enabled = true;
    }

    private static Sprite? Load(string path)
    {
        try
        {
            return Resources.Library.FindFile(path, ContentLibrary.PictureExtensions, onlyThese: true) != null ? Resources.LoadSprite(path) : null;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { return null; }
    }
}
