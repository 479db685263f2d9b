using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// What a hit feels like in the battle: damage numbers that float up and fade (criticals larger, in their
/// own colour), a coin that pops from each paying kill and flies to the gold counter, chips of stone or
/// splinters of wood where the castle is struck, and the camera's shake on a castle break and on a
/// boss's heavy blows. Everything is drawn on one world-space canvas from pools filled when the battle
/// is built, so a battle in full swing creates nothing; when a pool is spent, its oldest piece is reused.
/// </summary>
public sealed partial class BattleFeedback : Behaviour
{
    public const int NumberCount = 40, CoinCount = 24, ChipCount = 48, TrailCount = 48, GlowCount = 12, SparkCount = 64;
    public const float NumberLife = 0.8f, CoinLife = 0.75f, ChipLife = 0.55f;

    /// <summary>Where the coins fly to, in the camera's viewport (the gold counter's icon).</summary>
    public Vector2 GoldCounterViewport = new(1f - 268f / 1920f, 1f - 60f / 1080f);
    public Camera? Camera;

    internal static readonly Color NumberColor = new(1f, 0.97f, 0.88f, 1f);
    internal static readonly Color CriticalColor = new(1f, 0.62f, 0.12f, 1f);
    internal static readonly Color StoneChip = new(0.62f, 0.6f, 0.56f, 1f), StoneChipDark = new(0.42f, 0.4f, 0.38f, 1f);
    internal static readonly Color WoodSplinter = new(0.66f, 0.45f, 0.24f, 1f), WoodSplinterDark = new(0.45f, 0.29f, 0.14f, 1f);

    internal static readonly Color VolleyColor = new(1f, 0.84f, 0.36f, 1f), PierceColor = new(0.5f, 0.86f, 1f, 1f);

    private struct Piece
    {
        public RectTransform Rect;
        public Graphic Graphic;
        public Vector2 From, Velocity, To;
        public float Age, Life, Spin, Size;
        public Color Color;
        public bool Active;
        // A trail's arrow and the flight it follows (a pooled arrow's next flight is not this trail's).
        public Projectile? Follow;
        public int Flight;
    }

    private Piece[] _numbers = [], _coins = [], _chips = [], _trails = [], _glows = [], _sparks = [];
    private int _nextNumber, _nextCoin, _nextChip, _nextTrail, _nextGlow, _nextSpark;
    private RectTransform? _banner;
    private Text? _bannerText;
    private float _bannerAge = -1f;
    private uint _noise = 0x9E3779B9u;

    public int ActiveNumbers => CountActive(_numbers);
    public int ActiveCoins => CountActive(_coins);
    public int ActiveChips => CountActive(_chips);
    public int ActiveTrails => CountActive(_trails);
    public int ActiveGlows => CountActive(_glows);
    public int ActiveSparks => CountActive(_sparks);
    public bool BannerShown => _bannerAge >= 0;
    public string BannerText => _bannerText?.text ?? "";

    /// <summary>The smallest of the sparks on screen, in world units across as drawn (0: none).</summary>
    internal float SmallestSpark()
    {
        var least = float.MaxValue;
        foreach (var p in _sparks)
            if (p.Active) least = Math.Min(least, p.Rect.sizeDelta.X * p.Rect.localScale.X * 0.01f);
        return least == float.MaxValue ? 0f : least;
    }

    /// <summary>The number pieces (for tests): their text and colour as shown.</summary>
    internal Text? NumberText(int i) => _numbers[i].Active ? _numbers[i].Graphic as Text : null;

    /// <summary>Builds the pools under a world-space canvas of its own.</summary>
    public static BattleFeedback Create(Transform parent, Sprite? coin, int sortingOrder)
    {
        var go = new GameObject("BattleFeedback");
        var root = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = sortingOrder;
        root.sizeDelta = new Vector2(2000, 1200);
        // The canvas placed itself on the screen when it was added: it goes back to the world's origin,
        // 100 canvas units to the world unit, so a piece's canvas position is its world position x 100.
        root.anchoredPosition = Vector2.Zero;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        var feedback = go.AddComponent<BattleFeedback>();
        // A light bold label: the interface's brown ring keeps it readable on sky, grass and bodies.
        feedback._numbers = Pool(root, "Number", NumberCount, new Vector2(240, 90),
            rt => UIBuild.Label(UIBuild.Fill("Text", rt), "", 44, NumberColor, TextAnchor.MiddleCenter, FontStyle.Bold));
        feedback._coins = Pool(root, "Coin", CoinCount, new Vector2(46, 46), rt => UIBuild.Image(rt, Color.white, coin));
        feedback._chips = Pool(root, "Chip", ChipCount, new Vector2(12, 12), rt => UIBuild.Image(rt, StoneChip));
        var dot = EffectPictures.SoftDot();
        var spark = Picture("Effects/SpellGlow/Spark");
        var streak = EffectPictures.Streak();
        // Drawn from the arrow's head backward: the pivot is the rectangle's right end.
        feedback._trails = Pool(root, "Trail", TrailCount, new Vector2(120, 22), rt => UIBuild.Image(rt, VolleyColor, streak), new Vector2(0.92f, 0.5f));
        feedback._glows = Pool(root, "Glow", GlowCount, new Vector2(100, 100), rt => UIBuild.Image(rt, Color.white, dot));
        feedback._sparks = Pool(root, "Spark", SparkCount, new Vector2(26, 26), rt => UIBuild.Image(rt, Color.white, spark));
        return feedback;
    }

    /// <summary>A pool of hidden pieces, each a box of <paramref name="size"/> on the canvas with its graphic.</summary>
    private static Piece[] Pool(RectTransform root, string name, int count, Vector2 size, Func<RectTransform, Graphic> graphic, Vector2? pivot = null)
    {
        var pool = new Piece[count];
        for (var i = 0; i < count; i++)
        {
            var rt = UIBuild.Box(name + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            if (pivot is { } at) rt.pivot = at;
            pool[i] = new Piece { Rect = rt, Graphic = graphic(rt) };
            rt.gameObject.SetActive(false);
        }
        return pool;
    }

    /// <summary>The boss's name banner, on the display's canvas: shown by <see cref="AnnounceBoss"/>.</summary>
    public void UseBanner(RectTransform banner, Text text)
    {
        _banner = banner;
        _bannerText = text;
        banner.gameObject.SetActive(false);
    }

    private static Sprite? Picture(string path) => Rampart.Engine.Content.Resources.LoadSprite(path);

    private Camera? CameraOrMain => Camera ?? Camera.main;

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private ref Piece Take(Piece[] pool, ref int next)
    {
        // A free piece first; when every one is on screen the oldest (next in turn) is reused.
        for (var k = 0; k < pool.Length; k++)
        {
            var i = (next + k) % pool.Length;
            if (pool[i].Active) continue;
            next = (i + 1) % pool.Length;
            return ref pool[i];
        }
        var oldest = next;
        next = (next + 1) % pool.Length;
        return ref pool[oldest];
    }

    private static void Start(ref Piece p, Motion motion)
    {
        p.Age = 0;
        p.Active = true;
        motion(ref p, 0);
        if (!p.Rect.gameObject.activeSelf) p.Rect.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        Advance(_numbers, dt, Number);
        Advance(_coins, dt, Coin);
        Advance(_chips, dt, Chip);
        Advance(_glows, dt, GlowPiece);
        Advance(_sparks, dt, SparkPiece);
        for (var i = 0; i < _trails.Length; i++)
        {
            ref var p = ref _trails[i];
            if (!p.Active) continue;
            var arrow = p.Follow;
            var flying = arrow != null && arrow.Flight == p.Flight && !arrow.Ended && arrow.gameObject.activeInHierarchy;
            if (flying)
            {
                var at = arrow!.transform.position;
                p.From = new Vector2(at.X, at.Y);
                p.Spin = arrow.transform.localEulerAngles.Z;
                p.Age = 0;
                TrailMotion(ref p, Math.Min(1f, p.Velocity.X += dt / 0.12f));
                continue;
            }
            // The arrow has gone: the trail fades where it was.
            p.Follow = null;
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Active = false;
                p.Velocity = Vector2.Zero;
                p.Rect.gameObject.SetActive(false);
                continue;
            }
            var c = p.Color; c.a = 0.85f * (1f - p.Age / p.Life);
            p.Graphic.color = c;
        }
        if (_bannerAge >= 0 && _banner != null)
        {
            _bannerAge += Time.unscaledDeltaTime;
            if (_bannerAge >= BannerLife) { _bannerAge = -1; _banner.gameObject.SetActive(false); }
            else BannerMotion(_bannerAge / BannerLife);
        }
    }

    private delegate void Motion(ref Piece p, float k);
    private static readonly Motion Number = NumberMotion, Coin = CoinMotion, Chip = ChipMotion, GlowPiece = GlowMotion, SparkPiece = SparkMotion;

    private static void Advance(Piece[] pool, float dt, Motion motion)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (!p.Active) continue;
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Active = false;
                p.Rect.gameObject.SetActive(false);
                continue;
            }
            motion(ref p, p.Age / p.Life);
        }
    }

    // The effects' own random source: looks vary without drawing from the battle's, whose sequence the
    // spawning and the critical strikes depend on.
    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x1000000;
    }

    private static int CountActive(Piece[] pool)
    {
        var n = 0;
        foreach (var p in pool) if (p.Active) n++;
        return n;
    }
}
