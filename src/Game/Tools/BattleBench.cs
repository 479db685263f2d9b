using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tools;

/// <summary>
/// The size of the stress battle. The warm-up is long enough for the runtime to have compiled the
/// frame's code in full, so that the measure is of the steady state.
/// </summary>
public sealed record BattleBenchSettings(int Enemies = 300, int Projectiles = 400, int Frames = 600, int WarmUpFrames = 2000, int Seed = 1, string? ContentRoot = null,
    bool UseAtlas = true);

/// <summary>
/// A battle's measure: the median, 99th percentile and slowest frame (CPU time of a step), what a frame
/// allocates, and the draw batches and texture switches a frame's lists cost (as the window draws them).
/// </summary>
public sealed record BattleBenchResult(int Enemies, int Projectiles, int Frames, double MedianMilliseconds, double P99Milliseconds, double MaxMilliseconds,
    double BytesPerFrame, double BatchesPerFrame, double TextureSwitchesPerFrame, int MaxBatches, string Battle = "stress")
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"bench\":\"battle\",\"battle\":\"{Battle}\",\"enemies\":{Enemies},\"projectiles\":{Projectiles},\"frames\":{Frames},\"median_ms\":{MedianMilliseconds:0.000},\"p99_ms\":{P99Milliseconds:0.000},\"max_ms\":{MaxMilliseconds:0.000},\"bytes_per_frame\":{BytesPerFrame:0.0},\"batches_per_frame\":{BatchesPerFrame:0.0},\"texture_switches_per_frame\":{TextureSwitchesPerFrame:0.0},\"max_batches\":{MaxBatches}}}");
}

/// <summary>The stress battle running on a runtime: its battle, and what keeps its arrows in the air.</summary>
public sealed record StressBattle(GameSceneManager Battle, Action TopUp);

/// <summary>The frames of one measure: times, allocation and batches, summed up once it ends.</summary>
internal sealed class FrameMeasure
{
    private readonly double[] _times;
    private readonly Stopwatch _watch = new();
    private long _allocated, _before;
    private long _batches, _switches;
    private int _maxBatches;

    public int Count { get; private set; }

    public FrameMeasure(int frames) { _times = new double[frames]; }

    public void Begin()
    {
        _before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
    }

    public void End(RenderFrame? frame)
    {
        _watch.Stop();
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _before;
        _times[Count++] = _watch.Elapsed.TotalMilliseconds;
        if (frame == null) return;
        var batches = DrawBatches.Count(frame);
        _batches += batches.Batches;
        _switches += batches.TextureSwitches;
        _maxBatches = Math.Max(_maxBatches, batches.Batches);
    }

    public BattleBenchResult Result(string battle, int enemies, int projectiles)
    {
        var n = Count;
        var times = _times.AsSpan(0, n).ToArray();
        Array.Sort(times);
        double At(double q) => n == 0 ? 0 : times[Math.Min(n - 1, (int)Math.Ceiling(q * n) - 1 < 0 ? 0 : (int)Math.Ceiling(q * n) - 1)];
        return new BattleBenchResult(enemies, projectiles, n, n == 0 ? 0 : times[n / 2], At(0.99), n == 0 ? 0 : times[^1],
            n == 0 ? 0 : (double)_allocated / n, n == 0 ? 0 : (double)_batches / n, n == 0 ? 0 : (double)_switches / n, _maxBatches, battle);
    }
}

/// <summary>What a frame of the stress battle costs as the crowd grows.</summary>
public sealed record ScalingResult(IReadOnlyList<(int enemies, double medianMs)> Points)
{
    public string ToJson()
    {
        var parts = string.Join(",", Points.Select(p => string.Create(CultureInfo.InvariantCulture, $"\"{p.enemies}_ms\":{p.medianMs:0.000}")));
        return $"{{\"bench\":\"scaling\",{parts}}}";
    }
}

/// <summary>
/// A battle in full swing for `--bench battle`: hundreds of enemies striking an indestructible castle,
/// hundreds of arrows in flight (topped up as they end), the spike trap and five wall archers at work.
/// Measures the frames after a warm-up: the median time of a frame and the managed bytes it allocates.
/// </summary>
public static class BattleBench
{
    /// <summary>The battle's profile: fresh, its traps and archers at work.</summary>
    private static void Prepare(HeadlessBattle headless)
    {
        var data = headless.Data;
        foreach (var group in data.TrapGroups)
            if (group.TrapData != null) group.TrapData.Level = group.TrapConfig.Enum == ETrap.SpikeTrap ? 5 : 40;
        foreach (var trap in data.Traps)
            if (trap is SupportArcherConfig archers) archers.NextArcherLevel = Math.Max(1, archers.NextArcherLevel);
        headless.AddHero();
    }

    /// <summary>
    /// Builds the stress battle on <paramref name="runtime"/> (made current): the enemies at the wall,
    /// unkillable, the castle indestructible. Calling <see cref="StressBattle.TopUp"/> before each frame
    /// keeps the arrows in the air.
    /// </summary>
    public static StressBattle StartStress(Runtime runtime, BattleBenchSettings settings) =>
        StartStress(HeadlessBattle.On(runtime, settings.ContentRoot, settings.UseAtlas), settings);

    private static StressBattle StartStress(HeadlessBattle headless, BattleBenchSettings settings)
    {
        Prepare(headless);
        var runtime = headless.Runtime;
        var data = headless.Data;
        // The content's first quest with waves gives the enemy kind; without one, a stand-in quest of blobs.
        var quest = data.Quests.FirstOrDefault(q => q.WavePool?.Waves.Count > 0) ?? new Quest { AssetName = "1-1-01_E", WavePool = new WavePool { Waves = [new Wave { Enemy = EEnemy.Blob }] } };
        var kind = quest.WavePool!.Waves[0].Enemy;
        var tables = data.CharacterConfig;
        if (!tables.EnemiesStat.Exists(e => e.EnemyEnum == kind))
            tables.EnemiesStat.Add(new EnemyStat { EnemyEnum = kind, Stats = [new(EStat.AttackDamage, 1, 0), new(EStat.AttackSpeed, 1, 0), new(EStat.Health, 10, 0), new(EStat.Speed, 0.5f, 0)] });
        if (!tables.HeroesStat.Exists(h => h.HeroEnum == EHero.Sylphe))
            tables.HeroesStat.Add(new HeroStat { HeroEnum = EHero.Sylphe, Stats = [new(EStat.AttackDamage, 10, 1), new(EStat.AttackSpeed, 1, 0), new(EStat.CriticalChance, 5, 0),
                new(EStat.CriticalChanceMultiplier, 1.5f, 0), new(EStat.Magic, 50, 5), new(EStat.MagicRegeneration, 1, 0.1f)] });
        // One wave that never finishes: the battle runs for the whole measure.
        quest.WavePool = new WavePool { Waves = [new Wave { Enemy = kind, NumberEnemy = 1, DelayBeforeFirstSpawn = 1e6f, DelayBetweenEachSpawn = 1 }], Boss = new List<Wave>() };
        headless.ChooseQuest(quest);
        var battle = headless.Start();
        runtime.Step(HeadlessBattle.FrameSeconds);
        runtime.Step(HeadlessBattle.FrameSeconds);
        battle.Castle?.SetIndestructibleCastle();

        var camera = battle.MainCamera!;
        var random = runtime.Random;
        for (var i = 0; i < settings.Enemies; i++)
        {
            var enemy = battle.SpawnEnemy(kind, 1, false);
            if (enemy == null) break;
            // At the wall already: the measure is of a battle in full swing, not of enemies arriving.
            var p = camera.ViewportToWorldPoint(new Vector3(0, random.Range(0.15f, 0.65f), 0));
            p.X = GameScene.CastleFrontX + random.Range(0.2f, 0.6f);
            enemy.transform.position = p;
        }
        // The enemies take their statistics at their start: make them unkillable after it.
        runtime.Step(HeadlessBattle.FrameSeconds);
        foreach (var enemy in battle.Enemies)
        {
            var health = enemy.Health;
            health.Value = health.CurrentValue = 1e9f;
        }

        var hero = battle.MainHero!;
        var template = hero._Projectile!;
        var arrows = new Projectile?[settings.Projectiles];
        var pool = ObjectPool.Current;
        var feedback = battle.Feedback;
        var frameNumber = 0;
        return new StressBattle(battle, () =>
        {
            // The battle's looks in full swing too: numbers on every hit (every fifth critical), spell
            // trails on a quarter of the arrows, coins, casts, a shake and a boss's banner now and then.
            frameNumber++;
            if (feedback != null)
            {
                var middle = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0));
                if (frameNumber % 15 == 0) feedback.PopCoin(middle);
                if (frameNumber % 90 == 0) feedback.Cast(hero.transform.position, frameNumber % 180 == 0);
                if (frameNumber % 30 == 0) feedback.BowFlash(hero.transform.position, frameNumber % 60 == 0);
                if (frameNumber % 120 == 0) feedback.Shake(Castle.BreakShake, 0.4f);
                if (frameNumber % 600 == 0) feedback.AnnounceBoss("Grokko");
            }
            for (var i = 0; i < arrows.Length; i++)
            {
                var a = arrows[i];
                if (a != null && !a.HasEnded) continue;
                var at = camera.ViewportToWorldPoint(new Vector3(random.Range(0.05f, 0.95f), random.Range(0.1f, 0.9f), 0));
                var arrow = pool.Spawn(template, at, Quaternion.Identity, battle.ArrowsParents);
                arrow.ResetFromTemplate(template);
                arrow.HitterName = "Sylphe";
                arrow.Damage = 1;
                arrow.Resistance = i % 8 == 0 ? 3 : 1;
                arrow.IsCriticalStrike = i % 5 == 0;
                arrows[i] = arrow;
                if (i % 4 == 0)
                {
                    arrow._look = i % 8 == 0 ? SpellLook.Pierce : SpellLook.Volley;
                    feedback?.Trail(arrow, arrow._look == SpellLook.Pierce);
                }
            }
        });
    }

    public static BattleBenchResult Run(BattleBenchSettings settings, TextWriter output)
    {
        using var headless = Open(settings);
        var runtime = headless.Runtime;
        var stress = StartStress(headless, settings);
        var battle = stress.Battle;
        var topUp = stress.TopUp;
        for (var i = 0; i < settings.WarmUpFrames; i++) { topUp(); runtime.Step(HeadlessBattle.FrameSeconds); }
        var measure = new FrameMeasure(settings.Frames);
        var frame = runtime.TryGetService<RenderFrame>();
        for (var i = 0; i < settings.Frames; i++)
        {
            topUp();
            measure.Begin();
            runtime.Step(HeadlessBattle.FrameSeconds);
            measure.End(frame);
        }
        var result = measure.Result("stress", battle.Enemies.Count, settings.Projectiles);
        output.WriteLine(result.ToJson());
        return result;
    }

    /// <summary>
    /// The stress battle with 100, 300, 1,000 and 3,000 enemies (the same arrows): the median frame of
    /// each, after one full warm-up of the frame's code.
    /// </summary>
    public static ScalingResult Scaling(BattleBenchSettings settings, IReadOnlyList<int>? crowds = null)
    {
        crowds ??= [100, 300, 1000, 3000];
        Run(settings, TextWriter.Null);
        var points = new List<(int, double)>();
        foreach (var enemies in crowds)
        {
            var r = Run(settings with { Enemies = enemies, WarmUpFrames = Math.Min(settings.WarmUpFrames, 100), Frames = Math.Min(settings.Frames, 200) }, TextWriter.Null);
            points.Add((enemies, r.MedianMilliseconds));
        }
        return new ScalingResult(points);
    }

    /// <summary>A runtime of the bench's seed with the content's pictures (packed, unless the settings say not) and a fresh profile.</summary>
    private static HeadlessBattle Open(BattleBenchSettings settings) =>
        HeadlessBattle.Open(settings.Seed, settings.ContentRoot, packPictures: settings.UseAtlas);

    /// <summary>The quest of the content that sends the most enemies: the busiest battle of the campaign.</summary>
    public static string BusiestQuest(IEnumerable<Quest> quests) =>
        quests.Where(q => q.WavePool != null)
            .OrderByDescending(q => q.WavePool!.Waves.Sum(w => w.NumberEnemy) + q.WavePool.Boss.Sum(w => w.NumberEnemy))
            .ThenBy(q => q.AssetName, StringComparer.Ordinal)
            .Select(q => q.AssetName).FirstOrDefault() ?? throw new InvalidOperationException("The content has no quest with waves.");

    /// <summary>
    /// A battle of the content played from its start to its end by the autopilot, behind a castle that
    /// does not fall (so every wave comes), after a warm-up of the frame's code on the stress battle.
    /// Every frame is measured; <paramref name="quest"/> null takes the busiest quest.
    /// </summary>
    public static BattleBenchResult RunContent(BattleBenchSettings settings, string? quest, TextWriter output, float maxSeconds = 600f)
    {
        Run(settings, TextWriter.Null);
        using var headless = Open(settings);
        Prepare(headless);
        var runtime = headless.Runtime;
        var chosen = headless.ChooseQuest(quest ?? BusiestQuest(headless.Data.Quests));
        var battle = headless.Start(AimProfile.Perfect);
        runtime.Step(HeadlessBattle.FrameSeconds);
        battle.Castle?.SetIndestructibleCastle();
        var frames = (int)(maxSeconds / HeadlessBattle.FrameSeconds);
        var measure = new FrameMeasure(frames);
        var frame = runtime.TryGetService<RenderFrame>();
        var most = 0;
        for (var i = 0; i < frames && !battle.HasWon && !battle.IsLost; i++)
        {
            measure.Begin();
            runtime.Step(HeadlessBattle.FrameSeconds);
            measure.End(frame);
            most = Math.Max(most, battle.Enemies.Count);
        }
        var result = measure.Result(chosen.AssetName, most, 0);
        output.WriteLine(result.ToJson());
        return result;
    }
}
