using System.Globalization;
using System.Text;
using System.Text.Json;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Data;

namespace Rampart.Game.Tools;

/// <summary>
/// The settings of a simulated campaign: the difficulty roads to follow, how many players (seeds), how
/// many tries a quest gets before the player goes back to earlier pages for gold, and how far to play.
/// </summary>
public sealed record CampaignSettings(
    IReadOnlyList<DifficultyQuest> Roads,
    int Seeds = 3,
    int Seed = 1,
    int TriesBeforeFarming = 3,
    int FarmBattles = 2,
    int FarmRounds = 3,
    int Chapters = int.MaxValue,
    float MaxSeconds = 900f,
    string? ContentRoot = null,
    IReadOnlyList<AimProfile>? Aims = null,
    bool MeasureMemory = false)
{
    /// <summary>How the players aim: each road is played once per profile (the human-like aimer unless told otherwise).</summary>
    public IReadOnlyList<AimProfile> Aimers => Aims is { Count: > 0 } ? Aims : [AimProfile.Human];
}

/// <summary>One battle of a simulated campaign, with the player's state when it started.</summary>
public sealed record CampaignBattle(
    DifficultyQuest Road, int Player, int Index, string Quest, int Attempt, bool Farming, bool Won, int Stars, float Seconds,
    int GoldBefore, int GoldAfter, int HeroLevel, int PlayerLevel, int CastleLevel,
    IReadOnlyDictionary<string, int> Spells, IReadOnlyDictionary<string, int> Traps, IReadOnlyList<Purchase> Bought,
    IReadOnlyDictionary<string, int>? Standing = null)
{
    /// <summary>The enemies still alive when a lost battle ended, by kind: what broke the castle.</summary>
    public IReadOnlyDictionary<string, int> Standing { get; init; } = Standing ?? new Dictionary<string, int>();

    /// <summary>The name of the autopilot's <see cref="AimProfile"/>.</summary>
    public string Aim { get; init; } = AimProfile.Human.Name;

    /// <summary>With <see cref="CampaignSettings.MeasureMemory"/>: what the process held when the battle began (the last one gone and collected), in bytes, resident and managed; else 0.</summary>
    public long ResidentBytes { get; init; }
    public long ManagedBytes { get; init; }

    /// <summary>One JSON object: road, player, index, quest, attempt, farming, won, stars, seconds, gold before and after, levels, upgrades and purchases.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("road", Road.ToString());
            w.WriteString("aim", Aim);
            w.WriteNumber("player", Player);
            w.WriteNumber("battle", Index);
            w.WriteString("quest", Quest);
            w.WriteNumber("attempt", Attempt);
            w.WriteBoolean("farming", Farming);
            w.WriteBoolean("won", Won);
            w.WriteNumber("stars", Stars);
            w.WriteNumber("seconds", Math.Round(Seconds, 1));
            w.WriteNumber("gold_before", GoldBefore);
            w.WriteNumber("gold_after", GoldAfter);
            w.WriteNumber("hero_level", HeroLevel);
            w.WriteNumber("player_level", PlayerLevel);
            w.WriteNumber("castle_level", CastleLevel);
            w.WriteStartObject("spells");
            foreach (var (k, v) in Spells) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("traps");
            foreach (var (k, v) in Traps) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartArray("bought");
            foreach (var p in Bought)
            {
                w.WriteStartObject();
                w.WriteString("item", p.Item);
                w.WriteNumber("level", p.Level);
                w.WriteNumber("gold", p.Gold);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (Standing.Count > 0)
            {
                w.WriteStartObject("standing");
                foreach (var (k, v) in Standing) w.WriteNumber(k, v);
                w.WriteEndObject();
            }
            if (ResidentBytes > 0)
            {
                w.WriteNumber("resident_mb", Math.Round(ResidentBytes / 1048576.0, 1));
                w.WriteNumber("managed_mb", Math.Round(ManagedBytes / 1048576.0, 1));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>Reads back the battles of <see cref="CampaignBattle.ToJson"/> lines (the other lines are skipped).</summary>
public static class CampaignBattleReader
{
    public static CampaignBattle? TryRead(string line)
    {
        if (!line.StartsWith("{\"road\":", StringComparison.Ordinal)) return null;
        try
        {
            using var json = JsonDocument.Parse(line);
            var r = json.RootElement;
            static Dictionary<string, int> Levels(JsonElement e) => e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
            return new CampaignBattle(Enum.Parse<DifficultyQuest>(r.GetProperty("road").GetString()!), r.GetProperty("player").GetInt32(),
                r.GetProperty("battle").GetInt32(), r.GetProperty("quest").GetString()!, r.GetProperty("attempt").GetInt32(),
                r.GetProperty("farming").GetBoolean(), r.GetProperty("won").GetBoolean(), r.GetProperty("stars").GetInt32(),
                (float)r.GetProperty("seconds").GetDouble(), r.GetProperty("gold_before").GetInt32(), r.GetProperty("gold_after").GetInt32(),
                r.GetProperty("hero_level").GetInt32(), r.GetProperty("player_level").GetInt32(), r.GetProperty("castle_level").GetInt32(),
                Levels(r.GetProperty("spells")), Levels(r.GetProperty("traps")),
                r.GetProperty("bought").EnumerateArray().Select(b => new Purchase(b.GetProperty("item").GetString()!, b.GetProperty("level").GetInt32(), b.GetProperty("gold").GetInt32())).ToList(),
                r.TryGetProperty("standing", out var standing) ? Levels(standing) : null)
            {
                // Lines written before the aimers were told apart came from the perfect one.
                Aim = r.TryGetProperty("aim", out var aim) ? aim.GetString() ?? AimProfile.Perfect.Name : AimProfile.Perfect.Name,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning($"Couldn't read a simulated battle line: {e.Message}");
            return null;
        }
    }
}

/// <summary>Per road and quest, over the players: how it went the times it was met on the road (farming replays apart).</summary>
public sealed record CampaignQuestSummary(
    DifficultyQuest Road, string Quest, int Players, int Cleared, int Attempts, int Wins, int FirstTryWins, double Stars,
    double HeroLevel, double PlayerLevel, double Gold, double CastleLevel, string Upgrades, double FarmBattles)
{
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    /// <summary>The name of the aimer these players used.</summary>
    public string Aim { get; init; } = AimProfile.Human.Name;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("summary", Road.ToString());
            w.WriteString("aim", Aim);
            w.WriteString("quest", Quest);
            w.WriteNumber("players", Players);
            w.WriteNumber("cleared", Cleared);
            w.WriteNumber("attempts", Attempts);
            w.WriteNumber("win_rate", Math.Round(WinRate, 3));
            w.WriteNumber("first_try_wins", FirstTryWins);
            w.WriteNumber("stars", Math.Round(Stars, 2));
            w.WriteNumber("hero_level", Math.Round(HeroLevel, 1));
            w.WriteNumber("player_level", Math.Round(PlayerLevel, 1));
            w.WriteNumber("gold", Math.Round(Gold));
            w.WriteNumber("castle_level", Math.Round(CastleLevel, 1));
            w.WriteString("upgrades", Upgrades);
            w.WriteNumber("farm_battles", Math.Round(FarmBattles, 1));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>The whole run: every battle, and per road and quest the summary.</summary>
public sealed record CampaignResult(IReadOnlyList<CampaignBattle> Battles, IReadOnlyList<CampaignQuestSummary> Quests)
{
    /// <summary>The quests of a road that every player cleared.</summary>
    public bool AllCleared(DifficultyQuest road) => Quests.Where(q => q.Road == road).All(q => q.Cleared == q.Players);
}

/// <summary>
/// Plays the campaign like a player would, with the autopilot in the battles, one profile per player
/// carried from battle to battle (gold, experience, levels, upgrades, stars). On the Easy road the
/// player plays each Easy quest in turn; on the Medium road each page on Easy then on Medium (Medium
/// opens once the same page is won on Easy); on the Hard road Easy, Medium, then Hard. Before each
/// battle the player spends by <see cref="UpgradePolicy"/>. A quest is tried until it is won; after
/// <see cref="CampaignSettings.TriesBeforeFarming"/> losses in a row the player replays the last quest
/// won a few times for gold and experience, and gives up the road after
/// <see cref="CampaignSettings.FarmRounds"/> such rounds. The battles share the process-wide runtime,
/// so they run one after the other. The executable's --simulate-campaign calls <see cref="Run"/>.
/// </summary>
public static class CampaignSimulation
{
    /// <summary>Plays every road for every player; writes a JSON line per battle, then the summaries as JSON lines and as a table.</summary>
    public static CampaignResult Run(CampaignSettings settings, TextWriter json, TextWriter? table = null)
    {
        var root = HeadlessBattle.ContentFolder(settings.ContentRoot);
        var content = GameContent.Load(root);
        var battles = new List<CampaignBattle>();
        foreach (var aim in settings.Aimers)
            foreach (var road in settings.Roads)
                for (var player = 0; player < Math.Max(1, settings.Seeds); player++)
                    PlayRoad(settings, root, road, aim, player, battles, json);
        var summaries = Summarize(settings, content, battles);
        foreach (var s in summaries) json.WriteLine(s.ToJson());
        if (table != null) WriteTable(summaries, table);
        return new CampaignResult(battles, summaries);
    }

    /// <summary>
    /// One road of one player, for a run split over several processes: the battles' JSON lines only,
    /// numbered as the whole run numbers that player (player index <paramref name="player"/>, from 0).
    /// </summary>
    public static IReadOnlyList<CampaignBattle> RunPlayer(CampaignSettings settings, DifficultyQuest road, int player, TextWriter json, AimProfile? aim = null)
    {
        var root = HeadlessBattle.ContentFolder(settings.ContentRoot);
        var battles = new List<CampaignBattle>();
        PlayRoad(settings, root, road, aim ?? settings.Aimers[0], player, battles, json);
        return battles;
    }

    /// <summary>The summaries of battles played elsewhere (see <see cref="RunPlayer"/>), as JSON lines and a table.</summary>
    public static CampaignResult Combine(CampaignSettings settings, IReadOnlyList<CampaignBattle> battles, TextWriter json, TextWriter? table = null)
    {
        var root = HeadlessBattle.ContentFolder(settings.ContentRoot);
        var order = settings.Aimers.Select(a => a.Name).ToList();
        var ordered = battles.OrderBy(b => order.IndexOf(b.Aim)).ThenBy(b => b.Road).ThenBy(b => b.Player).ThenBy(b => b.Index).ToList();
        var summaries = Summarize(settings, GameContent.Load(root), ordered);
        foreach (var s in summaries) json.WriteLine(s.ToJson());
        if (table != null) WriteTable(summaries, table);
        return new CampaignResult(ordered, summaries);
    }

    /// <summary>The quests a road meets, in the order it plays them: the first battle, then page by page.</summary>
    public static List<Quest> RoadQuests(IEnumerable<Quest> catalogue, DifficultyQuest road, int chapters = int.MaxValue)
    {
        var quests = catalogue.Where(q => q.DifficultyQuest <= road).ToList();
        var chapterKeys = quests.Select(q => (q.Volume, q.Chapter)).Distinct().OrderBy(k => k.Volume).ThenBy(k => k.Chapter).Take(chapters).ToHashSet();
        return quests.Where(q => chapterKeys.Contains((q.Volume, q.Chapter)))
            .OrderBy(q => q.Volume).ThenBy(q => q.Chapter).ThenBy(q => q.Page).ThenBy(q => q.DifficultyQuest).ToList();
    }

    private static void PlayRoad(CampaignSettings settings, string root, DifficultyQuest road, AimProfile aim, int player, List<CampaignBattle> battles, TextWriter json)
    {
        string? profile = null;
        var index = 0;
        var seedBase = (settings.Seed + player) * 100_000 + (int)road * 10_000;
        var catalogue = GameContent.Load(root).Quests;
        string? lastWon = null;
        foreach (var quest in RoadQuests(catalogue, road, settings.Chapters))
        {
            var won = false;
            var attempt = 0;
            for (var round = 0; round <= settings.FarmRounds && !won; round++)
            {
                if (round > 0)
                {
                    if (lastWon == null) break;
                    for (var f = 0; f < settings.FarmBattles; f++)
                        profile = Battle(settings, root, road, aim, player, ++index, seedBase, lastWon, 0, true, profile, battles, json).Profile;
                }
                for (var t = 0; t < Math.Max(1, settings.TriesBeforeFarming) && !won; t++)
                {
                    var outcome = Battle(settings, root, road, aim, player, ++index, seedBase, quest.AssetName, ++attempt, false, profile, battles, json);
                    profile = outcome.Profile;
                    won = outcome.Won;
                }
            }
            if (!won)
            {
                Log.Info($"Road {road}, aim {aim.Name}, player {player + 1}: stuck at {quest.AssetName} after {attempt} tries");
                return;
            }
            lastWon = quest.AssetName;
        }
    }

    private readonly record struct Outcome(bool Won, string Profile);

    /// <summary>
    /// What the process holds between two battles, the last one's runtime gone: resident and managed
    /// bytes after a full, compacting collection (what stays, not garbage not yet collected).
    /// </summary>
    private static (long resident, long managed) MemoryHeld()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(false));
    }

    private static Outcome Battle(CampaignSettings settings, string root, DifficultyQuest road, AimProfile aim, int player, int index, int seedBase,
        string questName, int attempt, bool farming, string? profile, List<CampaignBattle> battles, TextWriter json)
    {
        var memoryBefore = settings.MeasureMemory ? MemoryHeld() : default;
        using var headless = HeadlessBattle.Open(seedBase + index, root, profile);
        var runtime = headless.Runtime;
        var data = headless.Data;
        var quest = headless.ChooseQuest(questName);
        var record = data.GetQuestDataWithID(quest.ID);
        if (record != null) record.Available = true;
        var bought = UpgradePolicy.Spend(data);
        var goldBefore = data.Gold;
        var heroRecord = data.HeroesData.LastOrDefault(h => h.IsTheMainHero);
        var heroLevel = heroRecord?.Level ?? 1;
        // Spells count once the hero's level opens them, traps once they are bought.
        var spells = data.Spells.Where(s => heroLevel >= s.UnlockLevel && data.GetSpellDataWithID(s.ID) != null)
            .ToDictionary(s => s.Enum.ToString(), s => data.GetSpellDataWithID(s.ID)!.Level);
        var traps = data.TrapGroups.Where(t => t.TrapData != null).ToDictionary(t => t.TrapConfig.Enum.ToString(), t => t.TrapData!.Level);
        var playerLevel = data.PlayerLevel;
        var castleLevel = data.CastleData?.Level ?? 1;

        headless.AddHero();
        headless.CountKills();
        var battle = headless.Start(aim);
        var frames = (int)(settings.MaxSeconds / HeadlessBattle.FrameSeconds);
        for (var i = 0; i < frames && !battle.HasWon && !battle.IsLost; i++) runtime.Step(HeadlessBattle.FrameSeconds);
        var won = battle.HasWon;
        var stars = won ? battle.StarsGained : 0;
        var standing = won ? new Dictionary<string, int>() : EngineObject.FindObjectsOfType<Enemy>()
            .Where(e => !e.IsDead).GroupBy(e => e.EEnemy.ToString()).OrderByDescending(g => g.Count())
            .ToDictionary(g => g.Key, g => g.Count());
        if (won && record != null && stars > record.NumberStarReached) record.NumberStarReached = stars;
        // Back in the hub: the battle's hero goes back into the roster and the profile is saved.
        data.SavePlayerData();
        var result = new CampaignBattle(road, player + 1, index, questName, attempt, farming, won, stars, runtime.Time.time,
            goldBefore, data.Gold, heroLevel, playerLevel, castleLevel, spells, traps, bought, standing) { Aim = aim.Name };
        if (settings.MeasureMemory) result = result with { ResidentBytes = memoryBefore.resident, ManagedBytes = memoryBefore.managed };
        battles.Add(result);
        json.WriteLine(result.ToJson());
        return new Outcome(won, data.ProduceDocument());
    }

    internal static List<CampaignQuestSummary> Summarize(CampaignSettings settings, GameContent content, IReadOnlyList<CampaignBattle> battles)
    {
        var result = new List<CampaignQuestSummary>();
        var players = Math.Max(1, settings.Seeds);
        foreach (var aim in settings.Aimers.Select(a => a.Name))
        foreach (var road in settings.Roads)
        {
            var played = battles.Where(b => b.Aim == aim).ToList();
            foreach (var quest in RoadQuests(content.Quests, road, settings.Chapters))
            {
                var tries = played.Where(b => b.Road == road && b.Quest == quest.AssetName && !b.Farming).ToList();
                if (tries.Count == 0)
                {
                    result.Add(new CampaignQuestSummary(road, quest.AssetName, players, 0, 0, 0, 0, 0, 0, 0, 0, 0, "", 0) { Aim = aim });
                    continue;
                }
                var firsts = tries.Where(b => b.Attempt == 1).ToList();
                var wins = tries.Where(b => b.Won).ToList();
                var farm = played.Count(b => b.Road == road && b.Farming && FarmedFor(played, b) == quest.AssetName);
                result.Add(new CampaignQuestSummary(road, quest.AssetName, players, wins.Count, tries.Count, wins.Count,
                    firsts.Count(b => b.Won), wins.Count == 0 ? 0 : wins.Average(b => b.Stars),
                    firsts.Average(b => b.HeroLevel), firsts.Average(b => b.PlayerLevel), firsts.Average(b => b.GoldBefore + b.Bought.Sum(p => p.Gold)),
                    firsts.Average(b => b.CastleLevel), Upgrades(firsts), (double)farm / players) { Aim = aim });
            }
        }
        return result;
    }

    /// <summary>The quest a farming battle was played for: the next battle of the same player that is not farming.</summary>
    private static string? FarmedFor(IReadOnlyList<CampaignBattle> battles, CampaignBattle farm) =>
        battles.FirstOrDefault(b => b.Road == farm.Road && b.Player == farm.Player && b.Index > farm.Index && !b.Farming)?.Quest;

    /// <summary>The mean spell and trap levels at the first try, as "MultiShot 1.3, SpikeTrap 2".</summary>
    private static string Upgrades(IReadOnlyList<CampaignBattle> firsts)
    {
        var parts = new List<string>();
        foreach (var key in firsts.SelectMany(b => b.Spells.Keys.Concat(b.Traps.Keys)).Distinct())
        {
            var mean = firsts.Average(b => b.Spells.GetValueOrDefault(key, b.Traps.GetValueOrDefault(key)));
            if (mean > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Short(key)} {mean:0.#}"));
        }
        return string.Join(", ", parts);
    }

    private static string Short(string key) => key switch
    {
        "MultiShot" => "multi",
        "PierceShot" => "pierce",
        "SpikeTrap" => "spikes",
        "SupportArcher" => "archers",
        _ => key,
    };

    /// <summary>The summaries as a text table, one block per road.</summary>
    public static void WriteTable(IReadOnlyList<CampaignQuestSummary> summaries, TextWriter output)
    {
        foreach (var (road, aim) in summaries.Select(s => (s.Road, s.Aim)).Distinct())
        {
            output.WriteLine();
            output.WriteLine($"Road {road}, aim {aim}");
            output.WriteLine("| Quest | Cleared | Win rate | First try | Stars | Hero lv | Player lv | Gold | Castle lv | Upgrades | Farm |");
            output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (var s in summaries.Where(s => s.Road == road && s.Aim == aim))
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {s.Quest} | {s.Cleared}/{s.Players} | {s.WinRate * 100:0}% | {s.FirstTryWins}/{s.Players} | {s.Stars:0.0} | {s.HeroLevel:0.#} | {s.PlayerLevel:0.#} | {s.Gold:0} | {s.CastleLevel:0.#} | {s.Upgrades} | {s.FarmBattles:0.#} |"));
        }
    }
}
