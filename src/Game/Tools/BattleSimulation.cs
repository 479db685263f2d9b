using System.Globalization;
using System.Text;
using System.Text.Json;
using Rampart.Engine.Core;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Tools;

/// <summary>
/// The settings of headless battles: which quest, how many runs from which seed, the player's levels
/// (the hero's stat points of its level spent as <see cref="UpgradePolicy"/> spends them) and how the
/// autopilot aims (<see cref="AimProfile.Human"/> unless told otherwise).
/// </summary>
public sealed record SimulationSettings(
    string Quest,
    int Runs = 1,
    int Seed = 1,
    int HeroLevel = 1,
    int CastleLevel = 1,
    int SpikeTrapLevel = 0,
    int SupportArcherLevel = 0,
    float MaxSeconds = 900f,
    string? ContentRoot = null,
    AimProfile? Aim = null,
    int Speed = 1)
{
    public AimProfile Aimer => Aim ?? AimProfile.Human;
}

/// <summary>One battle's result.</summary>
public sealed record SimulationResult(string Quest, bool Won, int Stars, float Seconds, float CastleHealth, float CastleMax,
    IReadOnlyDictionary<string, int> Kills, int HeroLevel, string Aim = "human")
{
    /// <summary>Frames shown to play it (fewer than the world's steps at x2 and x3); not part of the JSON line.</summary>
    public int Frames { get; init; }

    /// <summary>One JSON object: quest, won, stars, seconds, castle_health, castle_max, kills by hitter, hero_level.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("quest", Quest);
            w.WriteBoolean("won", Won);
            w.WriteNumber("stars", Stars);
            w.WriteNumber("seconds", Math.Round(Seconds, 2));
            w.WriteNumber("castle_health", Math.Round(CastleHealth, 2));
            w.WriteNumber("castle_max", Math.Round(CastleMax, 2));
            w.WriteStartObject("kills");
            foreach (var (hitter, count) in Kills.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(hitter, count);
            w.WriteEndObject();
            w.WriteNumber("hero_level", HeroLevel);
            w.WriteString("aim", Aim);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>
/// Headless battles with the autopilot, faster than real time: for balancing quests and for checking
/// that every quest can be won. The executable's --simulate calls <see cref="Run"/>.
/// </summary>
public static class BattleSimulation
{
    /// <summary>Plays the runs (seeds Seed, Seed + 1, ...), writes one JSON line per run and a summary line.</summary>
    public static IReadOnlyList<SimulationResult> Run(SimulationSettings settings, TextWriter output)
    {
        var results = new List<SimulationResult>();
        for (var i = 0; i < Math.Max(1, settings.Runs); i++)
        {
            var result = RunOne(settings, settings.Seed + i);
            results.Add(result);
            output.WriteLine(result.ToJson());
        }
        var speed = Math.Clamp(settings.Speed, 1, Runtime.MaxStepsPerFrame);
        output.WriteLine(Summary(settings.Quest, results) + string.Create(CultureInfo.InvariantCulture,
            $", aim {settings.Aimer.Name}, at x{speed}: {results.Average(r => r.Frames):0} shown frames a battle"));
        return results;
    }

    public static string Summary(string quest, IReadOnlyList<SimulationResult> results)
    {
        var won = results.Count(r => r.Won);
        var stars = won == 0 ? 0 : results.Where(r => r.Won).Average(r => r.Stars);
        var seconds = results.Count == 0 ? 0 : results.Average(r => r.Seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{quest}: {won}/{results.Count} won, {stars:0.00} stars on average over the wins, {seconds:0.0} s on average");
    }

    /// <summary>
    /// Puts the main hero's record at a level with the stat points it has gained on the way (two a level)
    /// spent as the campaign's player spends them (<see cref="UpgradePolicy"/>).
    /// </summary>
    internal static void SetHeroLevel(DataManager data, int level)
    {
        var record = data.HeroesData.LastOrDefault(h => h.IsTheMainHero);
        if (record == null) return;
        record.Level = Math.Max(1, level);
        record.UnspentPoint = 2 * (record.Level - 1);
        UpgradePolicy.SpendPoints(record, data.GameConfig.MaxPointSpent);
    }

    /// <summary>
    /// Builds a fresh profile over the content, sets the levels, plays the quest until it is won, lost
    /// or the time runs out. An unknown quest throws <see cref="ArgumentException"/> with the known names.
    /// </summary>
    public static SimulationResult RunOne(SimulationSettings settings, int seed)
    {
        using var headless = HeadlessBattle.Open(seed, settings.ContentRoot);
        var runtime = headless.Runtime;
        var data = headless.Data;
        var quest = headless.ChooseQuest(settings.Quest);
        if (data.CastleData != null) data.CastleData.Level = Math.Max(0, settings.CastleLevel);
        foreach (var group in data.TrapGroups)
            if (group.TrapData != null)
                group.TrapData.Level = group.TrapConfig.Enum == ETrap.SpikeTrap ? settings.SpikeTrapLevel : settings.SupportArcherLevel;
        var level = Math.Max(1, settings.HeroLevel);
        SetHeroLevel(data, level);
        var hero = headless.AddHero();
        hero.Level = level;
        // A player who reached that level has had every spell it opens offered to an empty slot.
        hero.OfferSpellsUnlockedAbove(0);
        hero.ComputeExperience();
        hero.Experience = hero.PreviousExperienceToLevelUp;
        var kills = headless.CountKills();
        // The battle's speed as a player would choose it (kept in memory only).
        runtime.SetService(new GameSettings { BattleSpeed = Math.Clamp(settings.Speed, 1, Runtime.MaxStepsPerFrame) });
        var battle = headless.Start(settings.Aimer);
        var frames = (int)(settings.MaxSeconds / HeadlessBattle.FrameSeconds);
        // Frames as a window shows them: at x2 or x3 each is two or three steps of the world.
        var first = runtime.Time.frameCount;
        var shown = 0;
        for (; runtime.Time.frameCount - first < frames && !battle.HasWon && !battle.IsLost; shown++) runtime.StepFrame(HeadlessBattle.FrameSeconds);
        var castle = battle.Castle;
        return new SimulationResult(quest.AssetName, battle.HasWon, battle.HasWon ? battle.StarsGained : 0, runtime.Time.time,
            Math.Max(0, castle?.CurrentHealthPoint ?? 0), castle?.MaxHealthPoint ?? 0, kills, battle.MainHero?.Level ?? 0, settings.Aimer.Name) { Frames = shown };
    }
}
