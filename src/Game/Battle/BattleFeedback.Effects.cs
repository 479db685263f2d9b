using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>What each event of the battle shows: a hit's number, a kill's coin, the castle's chips, a spell's trail, flash, sparks and cast, a boss's banner.</summary>
public sealed partial class BattleFeedback
{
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

    /// <summary>
    /// Where the piercing shot goes through an enemy: a white-hot flash in a blue halo and a burst of
    /// large sparks, white and deep blue in turn, so they read on a pale sky as on a dark body.
    /// </summary>
    public void PierceSparks(Vector3 at)
    {
        Glow(at, PierceColor, PierceHalo, 0.3f);
        Glow(at, Color.white, PierceHalo * 0.45f, 0.18f);
        Burst(at, PierceColor, PierceSparkCount, 4f, 0.5f, PierceSparkSize, PierceSparkDeep);
    }

    /// <summary>The piercing shot's flash (world units across), its sparks and their size (times an ordinary spark's).</summary>
    public const float PierceHalo = 1.5f, PierceSparkSize = 2.1f;
    public const int PierceSparkCount = 10;
    internal static readonly Color PierceSparkDeep = new(0.16f, 0.5f, 1f, 1f);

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

    private void Burst(Vector3 at, Color colour, int count, float speed, float life, float size = 1f, Color? every2nd = null)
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
            p.Color = every2nd is { } other && i % 2 == 1 ? other : colour;
            p.Size = size;
            p.Life = life * (0.8f + 0.4f * Noise());
            Start(ref p, SparkPiece);
        }
    }
}
