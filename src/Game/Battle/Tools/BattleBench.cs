using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rampart.Engine;

namespace Rampart.Game;

/// <summary>The size of the stress battle.</summary>
public sealed record BattleBenchSettings(int Enemies = 300, int Projectiles = 400, int Frames = 600, int WarmUpFrames = 120, int Seed = 1, string? ContentRoot = null);

/// <summary>The stress battle's measure: the median frame and what a frame allocates.</summary>
public sealed record BattleBenchResult(int Enemies, int Projectiles, int Frames, double MedianMilliseconds, double BytesPerFrame)
{
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"bench\":\"battle\",\"enemies\":{Enemies},\"projectiles\":{Projectiles},\"frames\":{Frames},\"median_ms\":{MedianMilliseconds:0.000},\"bytes_per_frame\":{BytesPerFrame:0.0}}}");
}

/// <summary>
/// A battle in full swing for `--bench battle`: hundreds of enemies striking an indestructible castle,
/// hundreds of arrows in flight (topped up as they end), the spike trap and five wall archers at work.
/// Measures the frames after a warm-up: the median time of a frame and the managed bytes it allocates.
/// </summary>
public static class BattleBench
{
    public static BattleBenchResult Run(BattleBenchSettings settings, TextWriter output)
    {
        var previous = Runtime.Current;
        using var runtime = new Runtime(settings.Seed);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        try
        {
            var root = settings.ContentRoot ?? Resources.Library.Root.FullPath;
            runtime.SetService(new ContentLibrary(root));
            var data = new DataManager { UtcNow = () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc) };
            data.LoadCatalogues(root);
            data.CreateFreshProfile();
            // The content's first quest with waves gives the enemy kind; without one, a stand-in quest of blobs.
            var quest = data.Quests.FirstOrDefault(q => q.WavePool?.Waves.Count > 0) ?? new Quest { AssetName = "1-1-01_E", WavePool = new WavePool { Waves = [new Wave { Enemy = EEnemy.Blob }] } };
            var kind = quest.WavePool!.Waves[0].Enemy;
            var tables = data.CharacterConfig;
            if (!tables.EnemiesStat.Exists(e => e.EnemyEnum == kind))
                tables.EnemiesStat.Add(new EnemyStat { EnemyEnum = kind, Stats = [new(EStat.AttackDamage, 1, 0), new(EStat.AttackSpeed, 1, 0), new(EStat.Health, 10, 0), new(EStat.Speed, 0.5f, 0)] });
            if (!tables.HeroesStat.Exists(h => h.HeroEnum == EHero.Sylphe))
                tables.HeroesStat.Add(new HeroStat { HeroEnum = EHero.Sylphe, Stats = [new(EStat.AttackDamage, 10, 1), new(EStat.AttackSpeed, 1, 0), new(EStat.CriticalChance, 5, 0),
                    new(EStat.CriticalChanceMultiplier, 1.5f, 0), new(EStat.Magic, 50, 5), new(EStat.MagicRegeneration, 1, 0.1f)] });
            quest.PlayDialog = false;
            // One wave that never finishes: the battle runs for the whole measure.
            quest.WavePool = new WavePool { Waves = [new Wave { Enemy = kind, NumberEnemy = 1, DelayBeforeFirstSpawn = 1e6f, DelayBetweenEachSpawn = 1 }], Boss = new List<Wave>() };
            data.CurrentQuest = quest;
            data.AddTutoPartsPlayed(Enumerable.Range(0, 30).ToList());
            foreach (var group in data.TrapGroups)
                if (group.TrapData != null) group.TrapData.Level = group.TrapConfig.Enum == ETrap.SpikeTrap ? 5 : 40;
            foreach (var trap in data.Traps)
                if (trap is SupportArcherConfig archers) archers.NextArcherLevel = Math.Max(1, archers.NextArcherLevel);
            data.AddRosterHero(GameSceneTemplates.CreateRosterHero());
            runtime.SetService(data);
            runtime.Scenes.Register(GameScene.Name, GameScene.Build);
            runtime.Scenes.LoadNow(GameScene.Name);
            var battle = GameManager.GetGameSceneManager()!;
            runtime.Step(BattleSimulation.FrameSeconds);
            runtime.Step(BattleSimulation.FrameSeconds);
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
            runtime.Step(BattleSimulation.FrameSeconds);
            foreach (var enemy in battle.Enemies)
            {
                var health = enemy.Health;
                health.Value = health.CurrentValue = 1e9f;
            }

            var hero = battle.MainHero!;
            var template = hero._Projectile!;
            var arrows = new Projectile?[settings.Projectiles];
            var pool = ObjectPool.Current;
            void TopUp()
            {
                for (var i = 0; i < arrows.Length; i++)
                {
                    var a = arrows[i];
                    if (a != null && !a.HasEnded) continue;
                    var at = camera.ViewportToWorldPoint(new Vector3(random.Range(0.05f, 0.95f), random.Range(0.1f, 0.9f), 0));
                    var arrow = pool.Spawn(template, at, Quaternion.Identity, battle.ArrowsParents);
                    arrow.ResetFromTemplate(template);
                    arrow.HitterName = "Sylphe";
                    arrow.Damage = 1;
                    arrow.Resistance = 1;
                    arrows[i] = arrow;
                }
            }

            for (var i = 0; i < settings.WarmUpFrames; i++) { TopUp(); runtime.Step(BattleSimulation.FrameSeconds); }
            var times = new double[settings.Frames];
            var watch = new Stopwatch();
            long allocated = 0;
            for (var i = 0; i < settings.Frames; i++)
            {
                TopUp();
                var before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                runtime.Step(BattleSimulation.FrameSeconds);
                watch.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            var median = times.Length == 0 ? 0 : times[times.Length / 2];
            var result = new BattleBenchResult(battle.Enemies.Count, settings.Projectiles, settings.Frames, median,
                settings.Frames == 0 ? 0 : (double)allocated / settings.Frames);
            output.WriteLine(result.ToJson());
            return result;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
