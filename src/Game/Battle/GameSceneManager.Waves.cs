using System.Collections;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// The battle's waves: spawned side by side, each enemy at its drawn level just beyond the right edge,
/// then the boss wave with its announcement; the flyers' stops and the walkers' places at the wall, and
/// how far the battle went for the defeat panel.
/// </summary>
public partial class GameSceneManager
{
    public float _MinYSpawnPosition = 0.2f, _MaxYSpawnPosition = 0.6f, _MaxAerialYSpawnPosition = 0.75f;
    /// <summary>Lowest viewport height of a flyer's spawn; flyers keep above the walkers.</summary>
    public float _MinAerialYSpawnPosition = 0.6f;
    /// <summary>The enemy templates by kind; a kind with none cannot be spawned.</summary>
    public Func<EEnemy, bool, Enemy?>? EnemyTemplates;

    internal int _wavesWithSpawnFinished, _numberWaves, _totalNumberEnemies, _currentNumberEnemies;
    internal List<float> _yPositionBossSpawn = new();
    internal FlyerStops? _flyerStops;

    // How far the battle went, for the defeat panel: waves whose first enemy came, the boss wave reached,
    // flyers that came and flyers that took at least one hit.
    internal int _wavesStarted, _flyersSpawned, _flyersHit;
    internal bool _bossReached;
    public int WavesStarted => _wavesStarted;
    public int WaveCount => Pool?.Waves?.Count ?? 0;
    public bool BossReached => _bossReached;
    public int FlyersSpawned => _flyersSpawned;
    public int FlyersHit => _flyersHit;
    /// <summary>The enemies of the battle's waves (the bosses apart): what the progression bar counts up to.</summary>
    public int PlannedEnemies => Pool?.Waves?.Sum(w => w.NumberEnemy) ?? 0;

    /// <summary>A flyer took its first hit.</summary>
    internal void NoteFlyerHit() => _flyersHit++;

    /// <summary>Raised for every enemy placed on the field.</summary>
    public event Action<Enemy>? EnemySpawned;

    private WavePool? Pool => IsTrainingRoom ? WavePoolTrainingRoom : _currentQuest?.WavePool;

    public void SpawnAllEnemies()
    {
        _currentlyPlaying = true;
        EnableHeroAnimation(true);
        var pool = Pool;
        var waves = pool?.Waves ?? new List<Wave>();
        _numberWaves = waves.Count;
        foreach (var wave in waves)
        {
            _totalNumberEnemies += wave.NumberEnemy;
            StartCoroutine(SpawnEnemies(CopyOf(wave)));
        }
    }

    private static Wave CopyOf(Wave wave) => new()
    {
        Enemy = wave.Enemy,
        NumberEnemy = wave.NumberEnemy,
        LevelRangeByDifficulty = wave.LevelRangeByDifficulty,
        DelayBetweenEachSpawn = wave.DelayBetweenEachSpawn,
        DelayBeforeFirstSpawn = wave.DelayBeforeFirstSpawn,
    };

    private int DrawLevel(Wave wave)
    {
        wave.GetLevelRange(_currentDifficulty, out var min, out var max);
        return max < min ? min : Rampart.Engine.Core.Random.Range(min, max + 1);
    }

    private IEnumerator SpawnEnemies(Wave wave)
    {
        yield return new WaitForSeconds(wave.DelayBeforeFirstSpawn);
        if (_currentlyPlaying && wave.NumberEnemy > 0) _wavesStarted++;
        for (var i = 0; i < wave.NumberEnemy; i++)
        {
            SpawnEnemy(wave.Enemy, DrawLevel(wave), false);
            if (i == wave.NumberEnemy - 1)
            {
                _wavesWithSpawnFinished += 1;
                if (_wavesWithSpawnFinished == _numberWaves)
                {
                    var pool = Pool;
                    if (pool?.Boss != null)
                    {
                        if (_ProgressionBar.IsAlive()) _ProgressionBar.gameObject.SetActive(false);
                        StartCoroutine(SpawnBossAfter(2f));
                    }
                    else _spawnIsFinished = true;
                }
            }
            var spread = wave.DelayBetweenEachSpawn;
            yield return new WaitForSeconds(Rampart.Engine.Core.Random.Range(0.8f * spread, 1.2f * spread));
        }
    }

    private IEnumerator SpawnBossAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        yield return SpawnBoss();
    }

    private IEnumerator SpawnBoss()
    {
        var bosses = Pool?.Boss ?? new List<Wave>();
        var count = 0;
        foreach (var wave in bosses) count += wave.NumberEnemy;
        _yPositionBossSpawn.Clear();
        float min = _MinYSpawnPosition, max = _MaxYSpawnPosition, mid = (min + max) * 0.5f;
        switch (count)
        {
            case 3: _yPositionBossSpawn.AddRange([min, mid, max]); break;
            case 2: _yPositionBossSpawn.AddRange([min, max]); break;
            case 1: _yPositionBossSpawn.Add(mid); break;
            default:
                if (count > 3) Log.Error("The boss waves hold " + count + " bosses; heights exist for three at most, the others appear at mid-height.");
                break;
        }
        var announced = false;
        for (var w = 0; w < bosses.Count; w++)
        {
            var wave = bosses[w];
            var leads = LeaderAura.Leads(bosses, w);
            yield return new WaitForSeconds(wave.DelayBeforeFirstSpawn);
            if (!announced && wave.NumberEnemy > 0 && _currentlyPlaying)
            {
                // The boss's horn, and its theme takes over the battle's.
                announced = true;
                _bossReached = true;
                GameServices.PlaySFX(EAudio.BossArrival);
                GameServices.Audio?.PlayMusic(EAudio.BGMBoss, true);
                // Its roar, a shake, and its name on the banner.
                GameServices.PlaySFX(EAudio.DeathRoar);
                _Feedback?.AnnounceBoss(GameServices.Localization?.GetEnemyName(wave.Enemy) ?? wave.Enemy.ToString());
            }
            for (var i = 0; i < wave.NumberEnemy; i++)
            {
                var boss = SpawnEnemy(wave.Enemy, DrawLevel(wave), true);
                // The wave's leader shows its rank as the boss kinds do, with an aura.
                if (leads && boss != null) LeaderAura.Put(boss);
                yield return new WaitForSeconds(wave.DelayBetweenEachSpawn);
            }
        }
        _spawnIsFinished = true;
    }

    /// <summary>Places an enemy just beyond the right edge of the view; nothing once the battle has ended.</summary>
    public Enemy? SpawnEnemy(EEnemy kind, int level, bool isBoss)
    {
        if (!_currentlyPlaying) return null;
        var template = EnemyTemplates?.Invoke(kind, isBoss);
        if (template == null)
        {
            Log.Error("Couldn't find the enemy template of " + kind + (isBoss ? " (boss)" : ""));
            return null;
        }
        var enemy = Instantiate(template, _EnemiesParent);
        if (!enemy.gameObject.activeSelf) enemy.gameObject.SetActive(true);
        var camera = _MainCamera ?? Camera.main;
        if (camera.IsAlive())
        {
            var depth = camera.WorldToViewportPoint(enemy.transform.position).Z;
            float x, y;
            if (isBoss)
            {
                x = 1.05f;
                if (_yPositionBossSpawn.Count > 0) { y = _yPositionBossSpawn[0]; _yPositionBossSpawn.RemoveAt(0); }
                else y = (_MinYSpawnPosition + _MaxYSpawnPosition) * 0.5f;
            }
            else
            {
                x = 1.01f;
                y = enemy.IsAerial
                    ? Rampart.Engine.Core.Random.Range(Math.Max(_MaxYSpawnPosition, _MinAerialYSpawnPosition), _MaxAerialYSpawnPosition)
                    : Rampart.Engine.Core.Random.Range(_MinYSpawnPosition, _MaxYSpawnPosition);
            }
            // A flyer's bar and badge stay under the top bars where it will hover (a ranged flyer hovers at its spawn height).
            if (enemy.IsAerial && enemy.IsRanged) y = Math.Min(y, FlyerCeiling.At(0.9f * (_GameConfig?.RangeStopPosition ?? 0.75f), FlyerBarAbove));
            enemy.transform.position = camera.ViewportToWorldPoint(new Vector3(x, y, depth));
            if (enemy.IsAerial && !enemy.IsRanged)
            {
                var (cell, at) = FlyerStopsFor(camera).Take();
                enemy.SetFlyerStop(cell, at);
            }
        }
        enemy.Level = level;
        if (_EnemyBarPrefab.IsAlive())
        {
            var bar = ObjectPool.Current.Spawn(_EnemyBarPrefab, enemy.transform.position, Quaternion.Identity, _EnemiesBarParent);
            bar.SetEnemy(enemy);
            bar.ShowLevel(LevelBadge.Shows(isBoss, level, QuestLevels));
        }
        _currentNumberEnemies += 1;
        enemy._spawnNumber = ++_spawnedCount;
        if (enemy.IsAerial) _flyersSpawned++;
        UpdateProgressionBar();
        _enemies.Add(enemy);
        EnemySpawned?.Invoke(enemy);
        return enemy;
    }

    private void UpdateProgressionBar() => _ProgressionBar?.UpdateBar(_currentNumberEnemies, _totalNumberEnemies, false, false, "");

    public void RemoveEnemyFromList(Enemy enemy) => _enemies.Remove(enemy);

    /// <summary>
    /// Where close-combat flyers stop: columns a bar's width apart from just before the wall outward,
    /// flyers a body apart in each, over the walkers' heads and under the top bars; those over the spikes (in their reach, as when
    /// all flyers stopped at the wall) are taken first.
    /// </summary>
    internal FlyerStops FlyerStopsFor(Camera camera)
    {
        if (_flyerStops != null) return _flyerStops;
        // Near the castle the hero's and castle's bars come lower: the places there stay under them (a
        // bar that would reach them hangs under its flyer, EnemyBar).
        Func<float, float> ceiling = x =>
        {
            var v = camera.WorldToViewportPoint(new Vector3(x, 0, 0));
            return camera.ViewportToWorldPoint(new Vector3(v.X, FlyerCeiling.At(v.X, FlyerBarAbove), 0)).Y;
        };
        return _flyerStops = new FlyerStops(BattleField.CastleFrontX + FlyerStopNearest, BattleField.CastleFrontX + FlyerStopsReach,
            BattleField.RoadTop + FlyerFloorAboveRoad, ceiling, WidestCloseFlyer(), FlyerBody, BattleField.CastleFrontX + FlyerStopFarthest);
    }

    /// <summary>The body width (its hit box's, as drawn) of the widest close-combat flyer the battle sends.</summary>
    internal float WidestCloseFlyer()
    {
        var widest = 0f;
        var waves = Pool?.Waves;
        if (waves != null)
            foreach (var wave in waves)
            {
                var template = EnemyTemplates?.Invoke(wave.Enemy, false);
                if (template == null || !template.IsAerial || template.IsRanged) continue;
                var box = template.GetComponent<Rampart.Engine.Physics.BoxCollider2D>();
                if (box != null) widest = Math.Max(widest, box.size.X * Math.Abs(template.transform.localScale.X));
            }
        return widest > 0 ? widest : DefaultFlyerWidth;
    }

    /// <summary>A flyer's width when the battle's kinds cannot tell (world units).</summary>
    internal const float DefaultFlyerWidth = 1.2f;
    /// <summary>How far from the wall the flyers' places go at most (world units).</summary>
    internal const float FlyerStopsReach = 7.5f;

    /// <summary>How far above a flyer's feet its body reaches, with its bob, in viewport heights (the tallest flyer's 1.68 world units).</summary>
    internal const float FlyerBarAbove = 0.178f;
    /// <summary>The tallest close-combat flyer's body (the bat's, world units): flyers of one column stand this far apart.</summary>
    internal const float FlyerBody = 1.7f;
    /// <summary>The lowest a flyer's stop comes: above the walkers' heads.</summary>
    internal const float FlyerFloorAboveRoad = 1.02f;

    internal WallSpots? _wallSpots;
    private int _spawnedCount;

    /// <summary>The walkers' places along the wall, across the road's band.</summary>
    internal WallSpots WallSpotsFor(Camera? camera)
    {
        if (_wallSpots != null) return _wallSpots;
        if (!camera.IsAlive()) return _wallSpots = new WallSpots(BattleField.RoadBottom, BattleField.RoadTop);
        var bottom = camera.ViewportToWorldPoint(new Vector3(0, _MinYSpawnPosition, 0)).Y;
        var top = camera.ViewportToWorldPoint(new Vector3(0, _MaxYSpawnPosition, 0)).Y;
        return _wallSpots = new WallSpots(bottom, top);
    }

    internal void ReleaseWallSpot(int spot) => _wallSpots?.Release(spot);

    internal (int min, int max)? _questLevels;

    /// <summary>The levels of the battle's ordinary enemies (<see cref="LevelBadge.QuestLevels"/>).</summary>
    public (int min, int max) QuestLevels => _questLevels ??= LevelBadge.QuestLevels(Pool, _currentDifficulty);

    /// <summary>Nearest and farthest stop of a close-combat flyer in front of the wall, in world units.</summary>
    internal const float FlyerStopNearest = 0.6f, FlyerStopFarthest = 2.6f;

    /// <summary>A flyer that dies or leaves gives its stopping place back.</summary>
    internal void ReleaseFlyerStop(int cell) => _flyerStops?.Release(cell);
}
