using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Scenes;

/// <summary>What makes one enemy kind's template: its rig, its collider box, how it fights and sounds.</summary>
public sealed record EnemyKind(EEnemy Kind, string Rig, Vector2 ColliderSize, bool IsRanged, bool IsAerial, EAudio DeathSFX,
    string? Projectile, Vector2 ProjectilePosition, float Scale = 1f, Vector2 ColliderOffset = default, bool IsBossKind = false);

/// <summary>One kind's record in Characters/Enemies.json (written by the art tools).</summary>
public sealed class EnemyKindRecord
{
    public EEnemy EEnemy;
    public string Rig = "";
    public bool IsRanged, IsAerial, IsBoss;
    public string? Projectile;
    public PointRecord LaunchPoint = new();
    public ColliderRecord Collider = new();
    public EAudio DeathSFX = EAudio.DeathCute;
    public float Height;

    public sealed class PointRecord { public float X, Y; }
    public sealed class ColliderRecord { public float Width = 1, Height = 1, OffsetX, OffsetY; }
}

/// <summary>What makes a projectile template.</summary>
public sealed record ProjectileKind(string Name, float Speed, Vector2 ColliderSize, float Resistance = 1, float KnockBack = 0, bool PiercingEffect = false);

/// <summary>
/// The battle's templates, made from typed records: enemies by kind, the hero, projectiles, the five wall
/// archers and the effects. A kind's rig is read from the content (Rigs/&lt;name&gt;.json) when it is there;
/// otherwise a small stand-in rig with the same animation names and events is used, so real art
/// replaces it without a change of code. Templates live under an inactive holder and act only as copies.
/// </summary>
public sealed class GameSceneTemplates
{
    /// <summary>The built-in kinds, used where the content has no Characters/Enemies.json.</summary>
    public static readonly IReadOnlyDictionary<EEnemy, EnemyKind> BuiltInEnemies = BuildEnemyKinds();

    public const string EnemyKindsPath = "Characters/Enemies.json";

    private static readonly System.Text.Json.JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    /// <summary>
    /// The kinds of the content's Characters/Enemies.json, over the built-in ones. A damaged file is
    /// reported and the built-in kinds are used.
    /// </summary>
    public static IReadOnlyDictionary<EEnemy, EnemyKind> LoadEnemyKinds()
    {
        var kinds = new Dictionary<EEnemy, EnemyKind>(BuiltInEnemies);
        string? text;
        try { text = Resources.LoadText(EnemyKindsPath); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { text = null; }
        if (text == null) return kinds;
        try
        {
            var records = System.Text.Json.JsonSerializer.Deserialize<List<EnemyKindRecord>>(text, s_json) ?? new List<EnemyKindRecord>();
            foreach (var r in records)
            {
                var projectile = r.IsRanged ? r.Projectile ?? "Projectiles/Bolt" : null;
                kinds[r.EEnemy] = new EnemyKind(r.EEnemy, r.Rig, new Vector2(r.Collider.Width, r.Collider.Height), r.IsRanged, r.IsAerial, r.DeathSFX,
                    projectile, new Vector2(r.LaunchPoint.X, r.LaunchPoint.Y), 1f, new Vector2(r.Collider.OffsetX, r.Collider.OffsetY), r.IsBoss);
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("Couldn't read " + EnemyKindsPath + ": " + e.Message + "; the built-in enemy kinds are used.");
        }
        return kinds;
    }

    private readonly IReadOnlyDictionary<EEnemy, EnemyKind> _kinds;
    public IReadOnlyDictionary<EEnemy, EnemyKind> Enemies => _kinds;

    public static readonly ProjectileKind HeroArrow = new("Arrow", 14f, new Vector2(0.5f, 0.12f));
    public static readonly ProjectileKind ArcherArrow = new("ArcherArrow", 12f, new Vector2(0.4f, 0.1f));
    public static readonly ProjectileKind Bolt = new("Bolt", 6f, new Vector2(0.4f, 0.2f));
    public static readonly ProjectileKind Fireball = new("Fireball", 5f, new Vector2(0.5f, 0.5f));

    private readonly Transform _holder;
    private readonly Dictionary<(EEnemy, bool), Enemy> _enemies = new();
    private readonly Dictionary<string, Projectile> _projectiles = new();
    private readonly Func<string, SkeletonData?> _rigs;

    public GameSceneTemplates(Func<string, SkeletonData?>? rigs = null)
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        _holder = holder.transform;
        _rigs = rigs ?? LoadRig;
        _kinds = LoadEnemyKinds();
        HitVFX = MakeEffect("HitVFX", "Hit", 0.4f);
        PiercingVFX = MakeEffect("HitPiercingVFX", "HitPiercing", 0.3f);
        CriticalMark = MakeMark("CriticalStrike", "Effects/CriticalStrike/CriticalStrike");
        CastleHitMarks = [MakeMark("HitCastle1", "Effects/CastleHit/CastleHit1").gameObject, MakeMark("HitCastle2", "Effects/CastleHit/CastleHit2").gameObject,
            MakeMark("HitCastle3", "Effects/CastleHit/CastleHit3").gameObject];
        EnemyBar = MakeEnemyBar();
    }

    public HitVFX HitVFX { get; }
    public HitVFX PiercingVFX { get; }
    public TemporarySpriteVFX CriticalMark { get; }
    public List<GameObject> CastleHitMarks { get; }
    public EnemyBar EnemyBar { get; }

    private static Dictionary<EEnemy, EnemyKind> BuildEnemyKinds()
    {
        var kinds = new Dictionary<EEnemy, EnemyKind>();
        foreach (var kind in Enum.GetValues<EEnemy>())
        {
            var name = kind.ToString();
            var aerial = kind is EEnemy.Flywer or EEnemy.Fiwer or EEnemy.Holo;
            var ranged = kind is EEnemy.Flywer or EEnemy.Fiwer or EEnemy.Weebam or EEnemy.Weeboum or EEnemy.Spig or EEnemy.Spigoss;
            var heavy = name.EndsWith("oss", StringComparison.Ordinal) || name.StartsWith("Gi", StringComparison.Ordinal) || kind is EEnemy.Grokko or EEnemy.Toltrom
                or EEnemy.Grakka or EEnemy.Golmagass or EEnemy.Toltirom or EEnemy.Timoon;
            var death = heavy ? EAudio.DeathRoar : name.Contains("lob", StringComparison.Ordinal) ? EAudio.DeathCute : EAudio.DeathDeep;
            var projectile = ranged ? (kind is EEnemy.Flywer or EEnemy.Fiwer ? "Fireball" : "Bolt") : null;
            var size = heavy ? new Vector2(1.6f, 1.8f) : new Vector2(1f, 1f);
            kinds[kind] = new EnemyKind(kind, "Rigs/" + name + "/" + name + ".json", size, ranged, aerial, death, projectile, new Vector2(-0.5f, 0.5f), heavy ? 1.5f : 1f);
        }
        return kinds;
    }

    private static SkeletonData? LoadRig(string path)
    {
        try
        {
            var text = Resources.LoadText(path) ?? (path.EndsWith(".json", StringComparison.Ordinal) ? null : Resources.LoadText(path + ".json"));
            return text == null ? null : SkeletonJson.Read(text, path);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private SkeletonData Rig(string path, string standIn) => _rigs(path) ?? SkeletonJson.Read(standIn, path + " (stand-in)");

    /// <summary>The template of an enemy kind, as a boss or not.</summary>
    public Enemy? Enemy(EEnemy kind, bool isBoss)
    {
        if (_enemies.TryGetValue((kind, isBoss), out var made)) return made;
        if (!Enemies.TryGetValue(kind, out var record)) return null;
        var go = new GameObject((isBoss ? "Boss " : "") + kind) { tag = Tags.Enemy, layer = GameScene.EnemiesLayer };
        go.transform.SetParent(_holder, false);
        // A small kind leading a boss wave is drawn larger; the boss kinds are drawn at their own size.
        go.transform.localScale = new Vector3(record.Scale * (isBoss && !record.IsBossKind ? 1.4f : 1f));
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = Rig(record.Rig, StandInEnemyRig);
        skeleton.AnimationName = "Walk";
        skeleton.loop = true;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = record.ColliderSize;
        collider.offset = record.ColliderOffset;
        var enemy = isBoss ? go.AddComponent<Boss>() : go.AddComponent<Enemy>();
        enemy._EnemyEnum = kind;
        enemy._IsRanged = record.IsRanged;
        enemy._IsAerial = record.IsAerial;
        enemy._DeathSFX = record.DeathSFX;
        if (record.Projectile != null)
        {
            enemy._Projectile = Projectile(record.Projectile switch
            {
                "Fireball" or "Projectiles/Fireball" => Fireball,
                "Bolt" => Bolt,
                var path => new ProjectileKind(path, 6f, new Vector2(0.4f, 0.3f)),
            });
            var at = new GameObject("ProjectilePosition");
            at.transform.SetParent(go.transform, false);
            at.transform.localPosition = new Vector3(record.ProjectilePosition, 0);
            enemy._ProjectilePosition = at.transform;
        }
        _enemies[(kind, isBoss)] = enemy;
        return enemy;
    }

    public Projectile Projectile(ProjectileKind kind)
    {
        if (_projectiles.TryGetValue(kind.Name, out var made)) return made;
        var go = new GameObject(kind.Name) { layer = GameScene.ProjectilesLayer };
        go.transform.SetParent(_holder, false);
        go.AddComponent<BoxCollider2D>().size = kind.ColliderSize;
        var picture = go.AddComponent<SpriteRenderer>();
        picture.sprite = GameScene.Picture(ProjectilePicture(kind.Name));
        picture.sortingOrder = GameScene.ProjectileOrder;
        var projectile = go.AddComponent<Projectile>();
        projectile._ProjectileSpeed = kind.Speed;
        projectile._resistance = kind.Resistance;
        projectile._knockBack = kind.KnockBack;
        projectile._HitVFX = HitVFX;
        projectile._HitPiercingVFX = kind.PiercingEffect || kind == HeroArrow ? PiercingVFX : null;
        _projectiles[kind.Name] = projectile;
        return projectile;
    }

    /// <summary>The picture of a projectile kind: its own under Projectiles/, archers' and bolts' arrows the hero's.</summary>
    internal static string ProjectilePicture(string kind) => kind switch
    {
        "ArcherArrow" or "Bolt" => "Projectiles/Arrow",
        _ when kind.Contains('/') => kind,
        _ => "Projectiles/" + kind,
    };

    /// <summary>Plays an effect sequence on an object: a sprite renderer shown by an animator.</summary>
    private static EffectSequence? AddSequence(GameObject go, string effect)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = GameScene.EffectOrder;
        var sequence = EffectSequence.Load(effect, GameScene.Picture);
        if (sequence == null) return null;
        var animator = go.AddComponent<Animator>();
        animator.states = [sequence.State];
        animator.defaultState = sequence.Name;
        return sequence;
    }

    private HitVFX MakeEffect(string name, string effect, float lifetime)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_holder, false);
        var sequence = AddSequence(go, effect);
        var vfx = go.AddComponent<HitVFX>();
        vfx.Lifetime = sequence?.Lifetime ?? lifetime;
        vfx.Follow = true;
        return vfx;
    }

    private TemporarySpriteVFX MakeMark(string name, string picture)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_holder, false);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = GameScene.Picture(picture);
        renderer.sortingOrder = GameScene.EffectOrder;
        var mark = go.AddComponent<TemporarySpriteVFX>();
        mark.Lifetime = 0.6f;
        return mark;
    }

    /// <summary>A small world-space canvas over an enemy: its level and, while it is hurt, its health.</summary>
    private EnemyBar MakeEnemyBar()
    {
        var go = new GameObject("EnemyBar");
        var root = go.AddComponent<Rampart.Engine.UI.RectTransform>();
        go.transform.SetParent(_holder, false);
        var canvas = go.AddComponent<Rampart.Engine.UI.Canvas>();
        canvas.renderMode = Rampart.Engine.UI.RenderMode.WorldSpace;
        canvas.sortingOrder = -10;
        // A crowd's bars draw their pictures, then their levels: two batches instead of two per enemy.
        canvas.textsAfterPictures = true;
        root.sizeDelta = new Vector2(160, 36);
        go.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        // While hurt: the framed bar (UI/Bars/Frame_Enemy, trough x 30 to 152, y 12 to 26 of 160 x 36).
        var visible = UIBuild.Fill("Bar", root);
        UIBuild.Image(visible, Color.white, GameScene.Picture("UI/Bars/Frame_Enemy"));
        var fillRect = UIBuild.Rect("Filling", visible, Vector2.Zero, Vector2.One, new Vector2(30, 10), new Vector2(-8, -10));
        var fill = UIBuild.Image(fillRect, Color.white, GameScene.Picture("UI/Bars/Fill_Enemy"));
        fill.type = Rampart.Engine.UI.ImageType.Filled;
        fill.fillMethod = Rampart.Engine.UI.FillMethod.Horizontal;
        ColourBlindFill.Attach(fill, "Enemy");
        // The level on its badge, over the frame's own badge (bosses and enemies off the battle's usual level).
        var level = UIBuild.Box("Level", root, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(40, 40));
        UIBuild.Image(level, Color.white, GameScene.Picture("UI/Header/LevelBadge"));
        var levelText = UIBuild.Label(UIBuild.Fill("LevelText", level, 4), "1", 22, UIBuild.Hex("#FFF3D6"), Rampart.Engine.UI.TextAnchor.MiddleCenter, Rampart.Engine.UI.FontStyle.Bold);
        var bar = visible.gameObject.AddComponent<Bar>();
        bar._BarFilling = fill;
        var enemyBar = go.AddComponent<EnemyBar>();
        enemyBar._Parent = visible;
        enemyBar._Level = levelText;
        enemyBar._LevelBadge = level.gameObject;
        enemyBar._Bar = bar;
        enemyBar._yOffset = 1.9f;
        return enemyBar;
    }

    /// <summary>
    /// A hero for the data manager's roster: kept across scenes, inactive (only its copies fight), with
    /// its own arrow and effects beside it so they outlive the battle scene.
    /// </summary>
    public static Sylphe CreateRosterHero()
    {
        var templates = new GameSceneTemplates();
        EngineObject.DontDestroyOnLoad(templates._holder.gameObject);
        templates._holder.name = "Roster";
        return templates.Hero(templates._holder);
    }

    /// <summary>The roster's hero: Sylphe with her rig, her arrow and her still picture.</summary>
    public Sylphe Hero(Transform? parent)
    {
        var go = new GameObject("Sylphe") { tag = Tags.Hero };
        go.transform.SetParent(parent ?? _holder, false);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.skeletonData = Rig("Rigs/Sylphe/Sylphe.json", StandInHeroRig);
        skeleton.AnimationName = "Idle";
        var npc = new GameObject("SylpheNPC");
        npc.transform.SetParent(go.transform, false);
        // The still picture (520 pixels high at 100 per unit) stands in for the rig at the hero's 1.6 units.
        npc.transform.localScale = new Vector3(1.6f / 5.2f, 1.6f / 5.2f, 1);
        var still = npc.AddComponent<SpriteRenderer>();
        still.sprite = GameScene.Picture("Heroes/Sylphe");
        still.sortingOrder = GameScene.ArcherOrder;
        npc.SetActive(false);
        var hero = go.AddComponent<Sylphe>();
        hero._EHero = EHero.Sylphe;
        hero._IsAvailable = true;
        hero._SylpheNPC = npc;
        hero._Projectile = Projectile(HeroArrow);
        hero._AuraSpellVFX = MakeAnimationVFX(go.transform, EAnimationVFX.AuraSpellVFX);
        hero._LevelUpVFX = MakeAnimationVFX(go.transform, EAnimationVFX.LevelUpVFX);
        return hero;
    }

    private static AnimationVFX MakeAnimationVFX(Transform parent, EAnimationVFX kind)
    {
        var go = new GameObject(kind.ToString());
        go.transform.SetParent(parent, false);
        AddSequence(go, kind.ToString());
        var renderer = go.GetComponent<SpriteRenderer>();
        var animator = go.GetComponent<Animator>();
        if (animator != null) animator.defaultState = null;
        var vfx = go.AddComponent<AnimationVFX>();
        vfx._EAnimationVFX = kind;
        vfx._SpriteRenderer = renderer;
        return vfx;
    }

    /// <summary>The five wall archers, in wall order; each releases an arrow once per attack cycle.</summary>
    public List<SupportArcher> Archers()
    {
        var list = new List<SupportArcher>();
        for (var i = 0; i < 5; i++)
        {
            var go = new GameObject("SupportArcher" + (i + 1));
            go.transform.SetParent(_holder, false);
            go.transform.localScale = new Vector3(GameScene.WorldScale, GameScene.WorldScale, 1);
            go.AddComponent<SpriteRenderer>().sortingOrder = GameScene.ArcherOrder + i;
            var animator = go.AddComponent<Animator>();
            var tier = "Traps/SupportArcher/Tier" + (i + 1) + "/";
            FrameRef Frame(string name) => new(tier + name, GameScene.Picture(tier + name));
            animator.states =
            [
                new FrameState("Idle", [Frame("Idle_0"), Frame("Idle_1")], 2, true),
                new FrameState("Attack", [Frame("Attack_0"), Frame("Attack_1"), Frame("Attack_2")], 3, true, new FrameEvent(2, SupportArcher.ReleaseEvent)),
            ];
            animator.defaultState = "Idle";
            var archer = go.AddComponent<SupportArcher>();
            archer._Projectile = Projectile(ArcherArrow);
            var at = new GameObject("ProjectilePosition");
            at.transform.SetParent(go.transform, false);
            // The arrow leaves at (160, 100) of the 160 x 200 picture, anchored at its foot, 140 pixels a unit.
            at.transform.localPosition = new Vector3(80f / 140f, 100f / 140f, 0);
            archer._ProjectilePosition = at.transform;
            archer._ProjectileRotation = new Vector3(0, 0, -8f - 2f * i);
            list.Add(archer);
        }
        return list;
    }

    /// <summary>Walk, Attack with its blow event, Dead and Idle: the animations every enemy rig has.</summary>
    public const string StandInEnemyRig = """
    {
      "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 0.5 } ],
      "slots": [ { "name": "body", "bone": "body", "attachment": "body" } ],
      "skins": { "default": { "body": { "body": { "path": "Enemies/StandIn", "width": 1, "height": 1 } } } },
      "events": { "OnDamaging": {} },
      "animations": {
        "Idle":   { "duration": 1 },
        "Walk":   { "bones": { "body": { "translate": [ { "time": 0, "y": 0 }, { "time": 0.5, "y": 0.1 }, { "time": 1, "y": 0 } ] } } },
        "Attack": { "bones": { "body": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": -15 }, { "time": 1, "angle": 0 } ] } },
                    "events": [ { "name": "OnDamaging", "time": 0.5 } ] },
        "Dead":   { "bones": { "body": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.6, "angle": 90 } ] } }, "duration": 1.25 },
        "FireProjectile": { "duration": 1 }
      }
    }
    """;

    /// <summary>The hero's bones that aiming turns, and a looping Attack: one arrow per cycle of one second.</summary>
    public const string StandInHeroRig = """
    {
      "bones": [
        { "name": "root" },
        { "name": "Torso", "parent": "root", "y": 0.8 },
        { "name": "ShoulderL", "parent": "Torso", "x": -0.2, "y": 0.4 },
        { "name": "ForearmR", "parent": "Torso", "x": 0.25, "y": 0.4 },
        { "name": "Arrow", "parent": "ForearmR", "x": 0.6 }
      ],
      "slots": [ { "name": "body", "bone": "Torso", "attachment": "body" } ],
      "skins": { "default": { "body": { "body": { "path": "Heroes/SylpheStandIn", "width": 0.8, "height": 1.6 } } } },
      "animations": {
        "Idle":   { "duration": 1 },
        "Walk":   { "duration": 1 },
        "Attack": { "bones": { "ForearmR": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 3 }, { "time": 1, "angle": 0 } ] } } },
        "FireProjectile": { "duration": 1 },
        "Dead":   { "duration": 1 }
      }
    }
    """;
}
