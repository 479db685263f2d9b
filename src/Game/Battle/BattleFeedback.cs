using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// What a hit feels like in the battle: damage numbers that float up and fade (criticals larger, in their
/// own colour), a coin that pops from each paying kill and flies to the gold counter, chips of stone or
/// splinters of wood where the castle is struck, and the camera's shake on a castle break and on a
/// boss's heavy blows. Everything is drawn on one world-space canvas from pools filled when the battle
/// is built, so a battle in full swing creates nothing; when a pool is spent, its oldest piece is reused.
/// </summary>
public sealed class BattleFeedback : Behaviour
{
    public const int NumberCount = 40, CoinCount = 24, ChipCount = 48, TrailCount = 48, GlowCount = 12, SparkCount = 64;
    public const float NumberLife = 0.8f, CoinLife = 0.75f, ChipLife = 0.55f;

    /// <summary>Where the coins fly to, in the camera's viewport (the gold counter's icon).</summary>
    public Vector2 GoldCounterViewport = new(1f - 268f / 1920f, 1f - 60f / 1080f);
    /// <summary>Whether shakes are played (the player's setting); read at each shake.</summary>
    public Func<bool>? ShakeEnabled;
    public Camera? Camera;
    /// <summary>The backdrop that fills the view exactly: it moves with the shake, so no edge of it shows.</summary>
    public Transform? Backdrop;
    private Vector3 _backdropRest;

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
    private Vector3 _cameraRest;
    private bool _cameraTaken;
    private float _shakeStrength, _shakeTime, _shakeLength;
    private uint _noise = 0x9E3779B9u;

    public int ActiveNumbers => CountActive(_numbers);
    public int ActiveCoins => CountActive(_coins);
    public int ActiveChips => CountActive(_chips);
    public int ActiveTrails => CountActive(_trails);
    public int ActiveGlows => CountActive(_glows);
    public int ActiveSparks => CountActive(_sparks);
    public bool BannerShown => _bannerAge >= 0;
    public string BannerText => _bannerText?.text ?? "";
    public float ShakeStrength => _shakeTime < _shakeLength ? _shakeStrength * (1f - _shakeTime / _shakeLength) : 0f;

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
        feedback._numbers = new Piece[NumberCount];
        for (var i = 0; i < NumberCount; i++)
        {
            // A light bold label: the interface's brown ring keeps it readable on sky, grass and bodies.
            var rt = UIBuild.Box("Number" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 90));
            var text = UIBuild.Label(UIBuild.Fill("Text", rt), "", 44, NumberColor, TextAnchor.MiddleCenter, FontStyle.Bold);
            feedback._numbers[i] = new Piece { Rect = rt, Graphic = text };
            rt.gameObject.SetActive(false);
        }
        feedback._coins = new Piece[CoinCount];
        for (var i = 0; i < CoinCount; i++)
        {
            var rt = UIBuild.Box("Coin" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46));
            var image = UIBuild.Image(rt, Color.white, coin);
            feedback._coins[i] = new Piece { Rect = rt, Graphic = image };
            rt.gameObject.SetActive(false);
        }
        feedback._chips = new Piece[ChipCount];
        for (var i = 0; i < ChipCount; i++)
        {
            var rt = UIBuild.Box("Chip" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12));
            var image = UIBuild.Image(rt, StoneChip);
            feedback._chips[i] = new Piece { Rect = rt, Graphic = image };
            rt.gameObject.SetActive(false);
        }
        var dot = SoftDot();
        var spark = Picture("Effects/SpellGlow/Spark");
        var streak = Streak();
        feedback._trails = new Piece[TrailCount];
        for (var i = 0; i < TrailCount; i++)
        {
            // Drawn from the arrow's head backward: the pivot is the rectangle's right end.
            var rt = UIBuild.Box("Trail" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 22));
            rt.pivot = new Vector2(0.92f, 0.5f);
            var image = UIBuild.Image(rt, VolleyColor, streak);
            feedback._trails[i] = new Piece { Rect = rt, Graphic = image };
            rt.gameObject.SetActive(false);
        }
        feedback._glows = new Piece[GlowCount];
        for (var i = 0; i < GlowCount; i++)
        {
            var rt = UIBuild.Box("Glow" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            var image = UIBuild.Image(rt, Color.white, dot);
            feedback._glows[i] = new Piece { Rect = rt, Graphic = image };
            rt.gameObject.SetActive(false);
        }
        feedback._sparks = new Piece[SparkCount];
        for (var i = 0; i < SparkCount; i++)
        {
            var rt = UIBuild.Box("Spark" + i, root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
            var image = UIBuild.Image(rt, Color.white, spark);
            feedback._sparks[i] = new Piece { Rect = rt, Graphic = image };
            rt.gameObject.SetActive(false);
        }
        return feedback;
    }

    /// <summary>The boss's name banner, on the display's canvas: shown by <see cref="AnnounceBoss"/>.</summary>
    public void UseBanner(RectTransform banner, Text text)
    {
        _banner = banner;
        _bannerText = text;
        banner.gameObject.SetActive(false);
    }

    private static Sprite? s_streak;

    /// <summary>
    /// A white streak, clear at its tail and bright at its head, soft across: tinted, it is every spell
    /// arrow's trail. Drawn once, in memory.
    /// </summary>
    internal static Sprite Streak()
    {
        if (s_streak != null) return s_streak;
        const int w = 128, h = 24;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var across = (y + 0.5f) / h * 2f - 1f;
            var soft = MathF.Exp(-across * across * 4.5f);
            for (var x = 0; x < w; x++)
            {
                var along = (x + 0.5f) / w;
                // Rises to the head, then rounds off in its last few pixels.
                var ramp = along * along * (along > 0.94f ? (1f - along) / 0.06f : 1f);
                var a = (byte)Math.Clamp(MathF.Round(255f * soft * ramp), 0, 255);
                var i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        }
        return s_streak = new Sprite("SpellStreak", new Texture("SpellStreak", w, h, pixels), new PixelRect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Sprite? s_dot;

    /// <summary>A soft white disc, bright in the middle: tinted, the glow of a cast and of the bow.</summary>
    internal static Sprite SoftDot()
    {
        if (s_dot != null) return s_dot;
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var k = r >= 1f ? 0f : MathF.Pow(1f - r, 1.4f);
                var a = (byte)Math.Clamp(MathF.Round(255f * k), 0, 255);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = a;
            }
        return s_dot = new Sprite("SpellGlowDot", new Texture("SpellGlowDot", size, size, pixels), new PixelRect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Sprite? Picture(string path) => Rampart.Engine.Content.Resources.LoadSprite(path);

    /// <summary>A damage number rising from <paramref name="at"/> (world): the damage rounded up, larger and orange when critical.</summary>
    public void ShowDamage(Vector3 at, float damage, bool critical)
    {
        if (_numbers.Length == 0 || damage <= 0) return;
        ref var p = ref Take(_numbers, ref _nextNumber);
        var text = LevelTexts.Of((int)MathF.Ceiling(damage));
        var size = critical ? 64 : 42;
        var label = (Text)p.Graphic;
        label.text = text;
        label.fontSize = size;
        p.Color = critical ? CriticalColor : NumberColor;
        var sideways = (Noise() - 0.5f) * 0.5f;
        p.Velocity = new Vector2(sideways * 0.6f, critical ? 1.6f : 1.3f);
        p.Life = critical ? NumberLife * 1.25f : NumberLife;
        // Rises from over the enemy, but never into the top bars: a high flyer's number starts lower.
        var y = at.Y + 1.2f;
        var camera = CameraOrMain;
        if (camera.IsAlive())
        {
            var v = camera.WorldToViewportPoint(new Vector3(at.X + sideways, 0, 0));
            var top = camera.ViewportToWorldPoint(new Vector3(v.X, FlyerCeiling.At(v.X, 0f), 0)).Y - ShakeOffset.Y;
            y = Math.Min(y, top - p.Velocity.Y * p.Life - 0.35f);
        }
        p.From = new Vector2(at.X + sideways, y);
        Start(ref p, Number);
    }

    /// <summary>A coin popping up from a kill at <paramref name="at"/> (world) and flying to the gold counter.</summary>
    public void PopCoin(Vector3 at)
    {
        if (_coins.Length == 0) return;
        ref var p = ref Take(_coins, ref _nextCoin);
        p.From = new Vector2(at.X, at.Y + 0.6f);
        p.Velocity = new Vector2((Noise() - 0.5f) * 1.2f, 3.2f);
        var camera = CameraOrMain;
        p.To = camera.IsAlive() ? ToVector2(camera.ViewportToWorldPoint(new Vector3(GoldCounterViewport, 10f))) - ToVector2(ShakeOffset) : p.From + new Vector2(8, 6);
        p.Life = CoinLife;
        p.Color = Color.white;
        Start(ref p, Coin);
    }

    /// <summary>Bits of the castle flying off where a blow lands: grey chips on stone, long splinters on wood.</summary>
    public void CastleMarks(Vector3 at, CastleMaterial material, int count = 5)
    {
        if (_chips.Length == 0) return;
        var wood = material == CastleMaterial.Wood;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref Take(_chips, ref _nextChip);
            p.From = new Vector2(at.X + (Noise() - 0.5f) * 0.3f, at.Y + (Noise() - 0.5f) * 0.6f);
            // Away from the wall (to the right) and up, falling back under gravity.
            p.Velocity = new Vector2(0.8f + Noise() * 2.2f, 1.2f + Noise() * 2.4f);
            p.Spin = (Noise() - 0.5f) * 900f;
            p.Life = ChipLife * (0.8f + 0.4f * Noise());
            p.Color = wood ? (i % 2 == 0 ? WoodSplinter : WoodSplinterDark) : (i % 2 == 0 ? StoneChip : StoneChipDark);
            p.Rect.sizeDelta = wood ? new Vector2(7, 24 + 10 * Noise()) : new Vector2(10 + 8 * Noise(), 10 + 6 * Noise());
            Start(ref p, Chip);
        }
    }

    /// <summary>A spell arrow's trail: a golden volley streak, or the piercing shot's long pale-blue one.</summary>
    public void Trail(Projectile arrow, bool pierce)
    {
        if (_trails.Length == 0) return;
        ref var p = ref Take(_trails, ref _nextTrail);
        p.Follow = arrow;
        p.Flight = arrow.Flight;
        p.Velocity = Vector2.Zero;
        p.Color = pierce ? PierceColor : VolleyColor;
        p.Size = pierce ? 3.2f : 1.8f;
        p.Life = 0.18f;
        p.Spin = 0;
        p.Rect.sizeDelta = new Vector2(100, pierce ? 40 : 28);
        var at = arrow.transform.position;
        p.From = new Vector2(at.X, at.Y);
        p.Age = 0;
        p.Active = true;
        TrailMotion(ref p, 0f);
        if (!p.Rect.gameObject.activeSelf) p.Rect.gameObject.SetActive(true);
    }

    /// <summary>The bow's flash where a spell's arrows leave.</summary>
    public void BowFlash(Vector3 at, bool pierce)
    {
        Glow(at, pierce ? PierceColor : VolleyColor, 1.1f, 0.22f);
        Burst(at, pierce ? PierceColor : VolleyColor, 4, 2.2f, 0.3f);
    }

    /// <summary>Sparks along the piercing shot's way, where it goes through an enemy.</summary>
    public void PierceSparks(Vector3 at) => Burst(at, PierceColor, 6, 3f, 0.35f);

    /// <summary>A spell's cast at the hero: a swelling glow in the spell's colour and a ring of rising sparks.</summary>
    public void Cast(Vector3 at, bool pierce)
    {
        var colour = pierce ? PierceColor : VolleyColor;
        Glow(at, colour, 4.2f, 0.7f);
        Glow(at, Color.white, 1.8f, 0.35f);
        Burst(at, colour, 14, 4.2f, 0.75f);
    }

    /// <summary>A boss comes: a shake, and its name on the banner for two seconds.</summary>
    public void AnnounceBoss(string name)
    {
        Shake(BossEntranceShake, 0.7f);
        if (_bannerText == null || _banner == null) return;
        _bannerText.text = name;
        _bannerAge = 0;
        BannerMotion(0);
        if (!_banner.gameObject.activeSelf) _banner.gameObject.SetActive(true);
    }

    public const float BossEntranceShake = 0.14f, BannerLife = 2.4f;

    private void Glow(Vector3 at, Color colour, float size, float life)
    {
        if (_glows.Length == 0) return;
        ref var p = ref Take(_glows, ref _nextGlow);
        p.From = new Vector2(at.X, at.Y);
        p.Color = colour;
        p.Size = size;
        p.Life = life;
        Start(ref p, GlowPiece);
    }

    private void Burst(Vector3 at, Color colour, int count, float speed, float life)
    {
        if (_sparks.Length == 0) return;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref Take(_sparks, ref _nextSpark);
            var angle = (i + Noise() * 0.6f) / count * MathF.Tau;
            var v = speed * (0.6f + 0.4f * Noise());
            p.From = new Vector2(at.X, at.Y);
            p.Velocity = new Vector2(MathF.Cos(angle) * v, MathF.Sin(angle) * v + 0.8f);
            p.Spin = (Noise() - 0.5f) * 720f;
            p.Color = colour;
            p.Life = life * (0.8f + 0.4f * Noise());
            Start(ref p, SparkPiece);
        }
    }

    /// <summary>Shakes the camera for <paramref name="seconds"/>, fading out; a stronger shake under way is kept. Nothing when shakes are off.</summary>
    public void Shake(float strength, float seconds)
    {
        if (ShakeEnabled != null && !ShakeEnabled()) return;
        if (ShakeStrength > strength) return;
        _shakeStrength = strength;
        _shakeLength = Math.Max(0.01f, seconds);
        _shakeTime = 0;
    }

    /// <summary>The camera's offset from its resting place now.</summary>
    public Vector3 ShakeOffset { get; private set; }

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

    // Grows out behind the arrow's head over its first tenth of a second, along the arrow.
    private static void TrailMotion(ref Piece p, float grown)
    {
        p.Rect.anchoredPosition = p.From * 100f;
        p.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * Mathf.Deg2Rad);
        p.Rect.localScale = new Vector3(p.Size * Math.Max(0.15f, grown), 1f, 1f);
        var c = p.Color; c.a = 0.85f;
        p.Graphic.color = c;
    }

    // Swells fast and fades.
    private static void GlowMotion(ref Piece p, float k)
    {
        p.Rect.anchoredPosition = p.From * 100f;
        var size = p.Size * (0.35f + 0.65f * (1f - (1f - k) * (1f - k)));
        p.Rect.localScale = new Vector3(size, size, 1f);
        var c = p.Color; c.a = 1f - k * k;
        p.Graphic.color = c;
    }

    // Flies out, slows, turns, and fades.
    private static void SparkMotion(ref Piece p, float k)
    {
        var t = k * p.Life;
        var at = p.From + p.Velocity * (t * (1f - 0.5f * k));
        p.Rect.anchoredPosition = at * 100f;
        p.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * t * Mathf.Deg2Rad);
        var size = 1.2f - 0.7f * k;
        p.Rect.localScale = new Vector3(size, size, 1f);
        var c = p.Color; c.a = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        p.Graphic.color = c;
    }

    // Drops in large, settles, holds, then fades.
    private void BannerMotion(float k)
    {
        if (_banner == null) return;
        var scale = k < 0.08f ? 1.6f - 0.6f * (k / 0.08f) : 1f;
        _banner.localScale = new Vector3(scale, scale, 1f);
        var alpha = k < 0.08f ? k / 0.08f : k > 0.8f ? 1f - (k - 0.8f) / 0.2f : 1f;
        foreach (var g in _bannerGraphics ??= _banner.GetComponentsInChildren<Graphic>(true))
        {
            var c = g.color; c.a = alpha; g.color = c;
        }
    }

    private Graphic[]? _bannerGraphics;

    protected override void LateUpdate()
    {
        var camera = CameraOrMain;
        if (!camera.IsAlive()) return;
        var t = camera.transform;
        if (!_cameraTaken)
        {
            _cameraRest = t.position;
            if (Backdrop.IsAlive()) _backdropRest = Backdrop.position;
            _cameraTaken = true;
        }
        _shakeTime += Time.unscaledDeltaTime;
        var s = ShakeStrength;
        ShakeOffset = s > 0 ? new Vector3((Noise() - 0.5f) * 2f * s, (Noise() - 0.5f) * 2f * s, 0) : Vector3.Zero;
        var wanted = _cameraRest + ShakeOffset;
        if (t.position != wanted)
        {
            t.position = wanted;
            if (Backdrop.IsAlive()) Backdrop.position = _backdropRest + ShakeOffset;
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

    // Rises, slowing down, a quick swell at the start, and fades over the last half.
    private static void NumberMotion(ref Piece p, float k)
    {
        var rise = 1f - (1f - k) * (1f - k);
        var at = p.From + p.Velocity * (rise * p.Life);
        p.Rect.anchoredPosition = at * 100f;
        var swell = k < 0.15f ? 1f + 0.35f * (1f - k / 0.15f) : 1f;
        p.Rect.localScale = new Vector3(swell, swell, 1f);
        var alpha = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
        var c = p.Color; c.a = alpha;
        p.Graphic.color = c;
    }

    // Pops up for the first third, then flies in a curve into the gold counter, shrinking a little.
    private static void CoinMotion(ref Piece p, float k)
    {
        const float pop = 0.3f;
        Vector2 at;
        if (k < pop)
        {
            var t = k / pop * (pop * p.Life);
            at = p.From + p.Velocity * t + new Vector2(0, -6f * t * t);
        }
        else
        {
            var t0 = pop * p.Life;
            var top = p.From + p.Velocity * t0 + new Vector2(0, -6f * t0 * t0);
            var u = (k - pop) / (1f - pop);
            u = u * u;
            at = Vector2.Lerp(top, p.To, u) + new Vector2(0, MathF.Sin(u * MathF.PI) * 0.8f);
        }
        p.Rect.anchoredPosition = at * 100f;
        var size = 1f - 0.3f * k;
        p.Rect.localScale = new Vector3(size, size, 1f);
        p.Graphic.color = p.Color;
    }

    // Flies off the wall, falls, turns, and fades at the end.
    private static void ChipMotion(ref Piece p, float k)
    {
        var t = k * p.Life;
        var at = p.From + p.Velocity * t + new Vector2(0, -7f * t * t);
        p.Rect.anchoredPosition = at * 100f;
        p.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Spin * t * Mathf.Deg2Rad);
        var c = p.Color; c.a = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
        p.Graphic.color = c;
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
