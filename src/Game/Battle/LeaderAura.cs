using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>
/// The glow of a boss wave's leader that has none in its own drawing: a small kind sent at the head of
/// a boss wave wears, behind its body, the golden tongues of light the boss kinds wear, pulsing as
/// theirs do, fading when it dies. Only the look: its collider and blows are those of its kind.
/// </summary>
public sealed class LeaderAura : Behaviour
{
    /// <summary>The crab king's gold, the boss kinds' own glow.</summary>
    public static readonly Color Gold = new(1f, 0.71f, 0.18f, 1f);
    /// <summary>One pulse (seconds), how far the glow swells across and up, and its faintest alpha.</summary>
    public const float PulseSeconds = 1.8f, SwellX = 0.05f, SwellY = 0.1f, Faintest = 0.69f, FadeSeconds = 0.6f;
    /// <summary>The glow's size against the body's hit box.</summary>
    public const float Across = 1.55f, Up = 1.35f;

    private SpriteRenderer? _glow;
    private Enemy? _enemy;
    private Vector2 _size;
    private float _age, _dead = -1f;

    public SpriteRenderer? Glow => _glow;
    public float Alpha => _glow?.color.a ?? 0f;

    /// <summary>
    /// Whether the enemies of boss wave <paramref name="index"/> lead the boss waves: the first one that
    /// sends any, whose name the banner shows and which comes first.
    /// </summary>
    public static bool Leads(IReadOnlyList<Wave>? bosses, int index)
    {
        if (bosses == null || index < 0 || index >= bosses.Count) return false;
        for (var i = 0; i < bosses.Count; i++)
            if (bosses[i].NumberEnemy > 0) return i == index;
        return false;
    }

    /// <summary>Whether a rig draws a boss's aura of its own (an "aura" slot).</summary>
    public static bool HasOwnAura(SkeletonAnimation? skeleton) => skeleton?.skeletonData?.FindSlot("aura") != null;

    /// <summary>Gives <paramref name="enemy"/> the leader's glow, unless its drawing has one already; returns it (or null).</summary>
    public static LeaderAura? Put(Enemy enemy)
    {
        var skeleton = enemy.GetComponent<SkeletonAnimation>();
        if (HasOwnAura(skeleton) || enemy.GetComponent<LeaderAura>() != null) return null;
        var aura = enemy.gameObject.AddComponent<LeaderAura>();
        aura._enemy = enemy;
        var box = enemy.GetComponent<BoxCollider2D>();
        var body = box != null ? box.size : new Vector2(1.2f, 1.2f);
        aura._size = new Vector2(body.X * Across, body.Y * Up);
        var go = new GameObject("LeaderAura");
        go.transform.SetParent(enemy.transform, false);
        var glow = go.AddComponent<SpriteRenderer>();
        glow.sprite = EffectPictures.Tongues();
        glow.color = Gold;
        aura._glow = glow;
        aura.Place(1f, 1f);
        return aura;
    }

    protected override void Update()
    {
        var glow = _glow;
        var enemy = _enemy;
        if (glow == null || enemy == null || !enemy) return;
        _age += Time.deltaTime;
        var k = 0.5f - 0.5f * MathF.Cos(_age / PulseSeconds * MathF.Tau);
        var alpha = 1f - (1f - Faintest) * k;
        if (enemy.IsDead)
        {
            if (_dead < 0) _dead = 0;
            _dead += Time.deltaTime;
            alpha *= Math.Max(0f, 1f - _dead / FadeSeconds);
        }
        var c = Gold; c.a = alpha;
        glow.color = c;
        Place(1f + SwellX * k, 1f + SwellY * k);
    }

    // Behind the body, at its feet, where its drawing stands (a walker a rank back, a flyer's bob).
    private void Place(float swellX, float swellY)
    {
        var glow = _glow!;
        var sprite = glow.sprite;
        var skeleton = _enemy!.SkeletonAnimation;
        if (skeleton != null) glow.sortingOrder = skeleton.sortingOrder - 1;
        var offset = _enemy.DrawOffset;
        var scale = _enemy.transform.localScale.X == 0 ? 1f : _enemy.transform.localScale.X;
        glow.transform.localPosition = new Vector3(offset.X / scale, offset.Y / scale, 0);
        if (sprite == null) return;
        var w = sprite.rect.width / sprite.pixelsPerUnit;
        var h = sprite.rect.height / sprite.pixelsPerUnit;
        glow.transform.localScale = new Vector3(_size.X / w * swellX, _size.Y / h * swellY, 1f);
    }
}
