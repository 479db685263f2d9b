using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rampart.CampaignTool;

/// <summary>
/// Writes the campaign from its inputs: the quests of every volume, chapter, page and difficulty, the
/// statistics of the enemies and the hero, the extermination achievements, and the dialogue table.
/// Usage: dotnet run --project tools/campaign [-- repositoryRoot]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var repo = args.Length > 0 ? args[0] : FindRepository();
        var content = Path.Combine(repo, "content");
        CampaignOutput output;
        try
        {
            // Everything is built before anything is written: bad inputs leave the content as it was.
            output = CampaignWriter.Generate(Path.Combine(repo, "tools", "campaign"), content);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or NullReferenceException or ArgumentException or FormatException)
        {
            var reason = e is NullReferenceException ? "a field is missing (every chapter, enemy and difficulty needs all the fields its comment names)" : e.Message;
            Console.Error.WriteLine($"campaign: the inputs could not be read, nothing was written: {reason}");
            return 1;
        }

        var quests = Path.Combine(content, CampaignWriter.QuestsFolder);
        Directory.CreateDirectory(quests);
        foreach (var old in Directory.GetFiles(quests, "*.json")) File.Delete(old);
        foreach (var (path, text) in output.Files)
        {
            var full = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
        }

        Console.WriteLine($"{output.Files.Count} files written under {content}.");
        if (output.WithoutPortrait.Count > 0)
            Console.WriteLine($"Portraits not drawn yet (their lines are written without one): {string.Join(", ", output.WithoutPortrait)}");
        Console.WriteLine();
        Console.WriteLine(output.Pacing);
        return 0;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run from inside the repository or give its root as the first argument.");
    }
}

/// <summary>What the tool writes: file texts by path under the content root, in the order written.</summary>
public sealed record CampaignOutput(IReadOnlyList<(string Path, string Text)> Files, IReadOnlyList<string> WithoutPortrait, string Pacing);

/// <summary>Builds every generated content file from the tool's inputs, without touching the disk.</summary>
public static class CampaignWriter
{
    public const string QuestsFolder = "Quests";

    private static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <param name="toolDir">The folder holding campaign.json and dialogues.txt.</param>
    /// <param name="content">The content root whose CharacterIcon folder tells which portraits exist.</param>
    public static CampaignOutput Generate(string toolDir, string content)
    {
        var input = JsonNode.Parse(File.ReadAllText(Path.Combine(toolDir, "campaign.json")),
            documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var table = Path.Combine(toolDir, "dialogues.txt");
        var campaign = new CampaignModel(input, DialogueTable.Speakers(table));
        var files = new List<(string, string)>();
        foreach (var (name, quest) in campaign.Quests()) files.Add(($"{QuestsFolder}/{name}.json", Json(quest)));
        files.Add(("CharacterConfig.json", Json(campaign.CharacterConfig())));
        files.Add(("MissionConfig.json", Json(campaign.MissionConfig())));
        var (dialogues, withoutPortrait) = DialogueTable.Build(table, content);
        files.Add(("Localization/Dialog.txt", dialogues));
        return new CampaignOutput(files, withoutPortrait, campaign.PacingReport());
    }

    private static string Json(JsonNode node) => node.ToJsonString(Indented).Replace("\r\n", "\n") + "\n";
}

/// <summary>One enemy kind of the inputs.</summary>
internal sealed record EnemyKind(string Kind, string Role, (float Basic, float Increase)[] Stats)
{
    public static readonly string[] StatNames = ["AttackDamage", "AttackSpeed", "Health", "Speed"];

    /// <summary>A statistic at a level, accumulated one level at a time as the battle does.</summary>
    public float At(string stat, int level)
    {
        var (basic, increase) = Stats[Array.IndexOf(StatNames, stat)];
        var value = basic;
        for (var l = 2; l <= level; l++) value += increase;
        return value;
    }
}

internal sealed class CampaignModel
{
    private readonly JsonObject _input;
    private readonly Dictionary<string, EnemyKind> _enemies = new(StringComparer.Ordinal);
    private readonly List<string> _enemyOrder = new();
    private readonly List<string> _pacing = new();
    private static readonly string[] DifficultyOrder = ["Easy", "Medium", "Hard"];

    private readonly IReadOnlyDictionary<string, List<(string Name, bool Left)>> _speakers;

    /// <param name="speakers">The speakers of each dialogue id, in order of their first line, with their side.</param>
    public CampaignModel(JsonObject input, IReadOnlyDictionary<string, List<(string Name, bool Left)>> speakers)
    {
        _input = input;
        _speakers = speakers;
        foreach (var e in input["Enemies"]!.AsArray())
        {
            var kind = (string)e!["Kind"]!;
            var stats = EnemyKind.StatNames.Select(s => Pair(e[s]!)).ToArray();
            _enemies.Add(kind, new EnemyKind(kind, (string)e["Role"]!, stats));
            _enemyOrder.Add(kind);
        }
    }

    private static (float, float) Pair(JsonNode node) => ((float)node[0]!, (float)node[1]!);

    private EnemyKind Enemy(string kind) =>
        _enemies.TryGetValue(kind, out var e) ? e : throw new InvalidOperationException($"campaign.json: the enemy {kind} is not in Enemies");

    /// <summary>The reference hero's damage per second at a hero level (points spent as campaign.json says).</summary>
    public float HeroDps(float heroLevel)
    {
        var hero = _input["Hero"]!;
        var points = 2f * MathF.Max(0, heroLevel - 1);
        var (damage, damageUp) = Pair(hero["AttackDamage"]!);
        var (speed, speedUp) = Pair(hero["AttackSpeed"]!);
        var (crit, critUp) = Pair(hero["CriticalChance"]!);
        var (mult, multUp) = Pair(hero["CriticalChanceMultiplier"]!);
        var cycle = (float)hero["AttackCycleSeconds"]!;
        // No statistic takes more than the hero sheet's cap of points.
        var cap = (float?)hero["MaxPointSpent"] ?? float.MaxValue;
        float Share(float part) => MathF.Min(cap, points * part);
        var perArrow = damage + damageUp * Share(0.5f);
        var arrowsPerSecond = 0.75f * (speed + speedUp * Share(0.25f)) / cycle;
        var critFactor = 1 + (crit + critUp * Share(0.125f)) / 100f * (mult + multUp * Share(0.125f) - 1);
        return perArrow * arrowsPerSecond * critFactor;
    }

    public IEnumerable<(string Name, JsonObject Quest)> Quests()
    {
        yield return ("1-1-00_E", FirstBattle());
        foreach (var volume in _input["Volumes"]!.AsArray())
        {
            var v = (int)volume!["Volume"]!;
            foreach (var chapter in volume["Chapters"]!.AsArray())
            {
                var c = (int)chapter!["Chapter"]!;
                var pages = (int)chapter["Pages"]!;
                for (var p = 1; p <= pages; p++)
                    foreach (var difficulty in DifficultyOrder)
                    {
                        var letter = (string)_input["Difficulties"]![difficulty]!["Letter"]!;
                        var name = $"{v}-{c}-{p:00}_{letter}";
                        yield return (name, Page(v, chapter.AsObject(), p, pages, difficulty, name));
                    }
            }
        }
    }

    private JsonObject FirstBattle()
    {
        var first = _input["FirstBattle"]!;
        var waves = new JsonArray();
        foreach (var w in first["Waves"]!.AsArray())
        {
            var level = (int)w!["Level"]!;
            waves.Add(Wave((string)w["Enemy"]!, (int)w["Number"]!, "Easy", level, level, (float)w["Delay"]!, (float)w["First"]!));
        }
        var boss = first["Boss"]!;
        var bossLevel = (int)boss["Level"]!;
        var bosses = new JsonArray { Wave((string)boss["Enemy"]!, 1, "Easy", bossLevel, bossLevel, 2, 1) };
        var dialogues = first["Dialogues"]!.AsArray().Select(d => (string)d!).ToList();
        ReachedHeroLevel(Experience(waves) + Experience(bosses));
        return QuestRecord("quest-1-1-00-easy", "Easy", 0, (string)first["Background"]!, waves, bosses, dialogues, Cast("1-1-00", dialogues));
    }

    private JsonObject Page(int volume, JsonObject chapter, int page, int pages, string difficulty, string name)
    {
        // A chapter may replace some of a difficulty's settings for its pages ("Difficulties" in the chapter).
        var settings = _input["Difficulties"]![difficulty]!.DeepClone().AsObject();
        if (chapter["Difficulties"]?[difficulty] is JsonObject own)
            foreach (var (key, value) in own) settings[key] = value?.DeepClone();
        var family = chapter["Family"]!.AsArray().Select(k => (string)k!).ToList();
        var pageLevel = (int)chapter["Level"]! + (int)MathF.Floor((float)chapter["LevelRise"]! * (page - 1));
        var (addMin, addMax) = ((int)settings["Levels"]![0]!, (int)settings["Levels"]![1]!);
        int min = pageLevel + addMin, max = pageLevel + addMax;
        var heroLevel = (float)chapter["HeroLevel"]! + (float)chapter["HeroRise"]! * (page - 1) + (float)settings["Hero"]!;
        var budget = HeroDps(heroLevel) * (float)settings["Pressure"]!;
        var growth = 1 + 0.12f * (page - 1);
        var kinds = Math.Min(family.Count, 1 + (page + 1) / 2 + (int)settings["ExtraKinds"]!);

        var waves = new JsonArray();
        float start = 2, seconds = 0;
        var ends = new List<float>();
        for (var k = 0; k < kinds; k++)
        {
            var enemy = Enemy(family[k]);
            var number = (int)MathF.Round((int)_input["Roles"]![enemy.Role]!["Count"]! * growth * (float)settings["Count"]!);
            var health = enemy.At("Health", (min + max + 1) / 2);
            // The health arriving per second stays within the pressure the hero can take: the waves
            // still coming when this one starts share it, so a page with more kinds is not a wall.
            var together = 1 + ends.Count(end => end > start);
            var delay = Math.Clamp(MathF.Round(health * together / budget * 4) / 4, 1.25f, 8f);
            waves.Add(Wave(enemy.Kind, number, difficulty, min, max, delay, start));
            // The next kind arrives while this wave is 60 % through, so waves overlap a little.
            var length = number * delay;
            ends.Add(start + length);
            seconds = MathF.Max(seconds, start + length);
            start = MathF.Round(start + 0.6f * length);
        }

        var bosses = new JsonArray();
        var last = page == pages;
        var elite = (string)chapter["Elite"]!;
        var chapterBosses = chapter["Boss"]!.AsArray().Select(b => (string)b!).ToList();
        if (last)
        {
            // The chapter's bosses one after the other; guards of the elite's kind fill the wave up to three.
            // A lone boss is at the top of the range or one above; several together at the page's range.
            var (bossMin, bossMax) = chapterBosses.Count == 1 ? (max, max + 1) : (min, max);
            for (var b = 0; b < chapterBosses.Count; b++)
                bosses.Add(Wave(chapterBosses[b], 1, difficulty, bossMin, bossMax, 3, b == 0 ? 1 : 1 + 20 * b));
            var guards = Math.Min(difficulty == "Easy" ? 0 : difficulty == "Medium" ? 1 : 2, 3 - chapterBosses.Count);
            // The guards follow the boss instead of walking beside it.
            if (guards > 0) bosses.Add(Wave(elite, guards, difficulty, min, max, 6, 12));
        }
        else
        {
            bosses.Add(Wave(elite, difficulty == "Hard" ? 2 : 1, difficulty, min + 1, max + 1, 4, 1));
        }

        var dialogues = difficulty == "Easy" && chapter["Dialogues"]?[page.ToString(CultureInfo.InvariantCulture)] is JsonArray list
            ? list.Select(d => (string)d!).ToList()
            : new List<string>();
        var stamina = (int)chapter["Stamina"]! + (page - 1) / 2 + (int)settings["Stamina"]!;
        var id = $"quest-{name[..6]}-{difficulty.ToLowerInvariant()}";
        var experience = Experience(waves) + Experience(bosses);
        if (difficulty == "Easy") ReachedHeroLevel(experience);
        _pacing.Add($"{name}  levels {min,2}-{max,2}  hero {heroLevel,4:0.0} ({HeroDps(heroLevel),5:0.0} dps)  {kinds} kinds  ~{seconds,3:0} s of waves  {experience,4} xp  stamina {stamina,2}  boss wave {(last ? string.Join(" + ", chapterBosses) : elite)}"
            + (difficulty == "Easy" ? $"  (hero level {_heroLevel} after each Easy page once)" : ""));
        return QuestRecord(id, difficulty, stamina, (string)chapter["Background"]!, waves, bosses, dialogues, Cast(name[..6], dialogues));
    }

    // The experience of a battle: each kill gives trunc((level / 10 x 0.1 + 1) x level), at the middle of its range.
    private static int Experience(JsonArray waves) => waves.Sum(w =>
    {
        var range = w!["LevelRangeByDifficulty"]![0]!;
        var level = ((int)range["MinLevelRange"]! + (int)range["MaxLevelRange"]!) / 2;
        return (int)w["NumberEnemy"]! * (int)((level / 10 * 0.1f + 1f) * level);
    });

    private int _heroLevel = 1;
    private int _heroExperience;

    // The hero's level after a first pass through the Easy pages (first battle included), on the hero curve of CharacterConfig.
    private void ReachedHeroLevel(int experience)
    {
        _heroExperience += experience;
        while (_heroExperience >= HeroExperienceToLevelUp(_heroLevel)) _heroLevel++;
    }

    private static int HeroExperienceToLevelUp(int level)
    {
        var total = 0;
        for (var i = 1; i <= level; i++) total += i * HeroCurveLinear + (int)(MathF.Pow(i, 3) * HeroCurveCubic);
        return total;
    }

    private const int HeroCurveLinear = 40;
    private const int HeroCurveCubic = 1;

    private static JsonObject Wave(string enemy, int number, string difficulty, int min, int max, float delay, float first) => new()
    {
        ["Enemy"] = enemy,
        ["NumberEnemy"] = number,
        ["LevelRangeByDifficulty"] = new JsonArray { new JsonObject { ["Difficulty"] = difficulty, ["MinLevelRange"] = min, ["MaxLevelRange"] = max } },
        ["DelayBetweenEachSpawn"] = delay,
        ["DelayBeforeFirstSpawn"] = first,
    };

    /// <summary>The dialogue kinds played in the hub, where the hero leaves the wall while they talk.</summary>
    private static readonly string[] HubDialogues = ["DBB", "DAB"];

    /// <summary>
    /// The four groups staged for a quest's dialogues (left, middle-left, middle-right, right): every
    /// speaker of the dialogues it plays, once, by the side of the lines (campaign.json, "Cast").
    /// </summary>
    private JsonArray[] Cast(string quest, List<string> dialogues)
    {
        var cast = _input["Cast"]!;
        var hero = (string)cast["Hero"]!;
        var villains = cast["Villains"]!.AsArray().Select(v => (string)v!).ToHashSet(StringComparer.Ordinal);
        var heroStaged = dialogues.Any(d => HubDialogues.Contains(d));
        var groups = new[] { new JsonArray(), new JsonArray(), new JsonArray(), new JsonArray() };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in DialogueKinds.Where(dialogues.Contains))
        {
            var id = $"{quest}-{kind}";
            if (!_speakers.TryGetValue(id, out var speakers))
                throw new InvalidOperationException($"dialogues.txt: the dialogue {id} that campaign.json plays has no line");
            foreach (var (name, left) in speakers)
            {
                // The narrator has no name and stands nowhere.
                if (name.Length == 0 || !seen.Add(name)) continue;
                if (name == hero && !heroStaged) continue;
                var group = left ? (name == hero ? 1 : 0) : (villains.Contains(name) ? 3 : 2);
                groups[group].Add(name);
            }
        }
        return groups;
    }

    /// <summary>A quest's dialogues in the order they are played.</summary>
    private static readonly string[] DialogueKinds = ["DBB", "DSB", "DEB", "DAB"];

    private static JsonObject QuestRecord(string id, string difficulty, int stamina, string background, JsonArray waves, JsonArray bosses, List<string> dialogues, JsonArray[] cast) => new()
    {
        ["ID"] = id,
        ["DifficultyQuest"] = difficulty,
        ["CostStamina"] = stamina,
        ["Background"] = background,
        ["WavePool"] = new JsonObject { ["Waves"] = waves, ["Boss"] = bosses },
        ["DialogBeforeBattle"] = dialogues.Contains("DBB"),
        ["DialogStartBattle"] = dialogues.Contains("DSB"),
        ["DialogEndBattle"] = dialogues.Contains("DEB"),
        ["DialogAfterBattle"] = dialogues.Contains("DAB"),
        ["CharactersToSpawnOnLeft"] = cast[0],
        ["CharactersToSpawnOnMiddleLeft"] = cast[1],
        ["CharactersToSpawnOnMiddleRight"] = cast[2],
        ["CharactersToSpawnOnRight"] = cast[3],
    };

    public JsonObject CharacterConfig()
    {
        var hero = _input["Hero"]!;
        var heroStats = new JsonArray();
        foreach (var stat in new[] { "AttackDamage", "AttackSpeed", "CriticalChance", "CriticalChanceMultiplier", "Magic", "MagicRegeneration" })
            heroStats.Add(Stat(stat, Pair(hero[stat]!)));
        var enemies = new JsonArray();
        foreach (var kind in _enemyOrder)
        {
            var stats = new JsonArray();
            for (var i = 0; i < EnemyKind.StatNames.Length; i++) stats.Add(Stat(EnemyKind.StatNames[i], _enemies[kind].Stats[i]));
            enemies.Add(new JsonObject { ["EnemyEnum"] = kind, ["Stats"] = stats });
        }
        return new JsonObject
        {
            ["ExperienceNecessaryFactorToLevelUp"] = HeroCurveLinear,
            ["LevelFactorForExperienceNecessaryToLevelUp"] = HeroCurveCubic,
            ["DeadEnemyOpacity"] = 0.6,
            ["DeadEnemyDecreaseTimeOpacity"] = 0.8,
            ["HeroesStat"] = new JsonArray { new JsonObject { ["HeroEnum"] = "Sylphe", ["Stats"] = heroStats } },
            ["EnemiesStat"] = enemies,
        };
    }

    private static JsonObject Stat(string stat, (float Basic, float Increase) value) => new()
    {
        ["StatEnum"] = stat,
        ["BasicValue"] = value.Basic,
        ["IncreaseValue"] = value.Increase,
    };

    public JsonObject MissionConfig()
    {
        var exterminations = new JsonArray();
        foreach (var kind in _enemyOrder)
        {
            var role = _input["Roles"]![_enemies[kind].Role]!;
            exterminations.Add(new JsonObject
            {
                ["EEnemy"] = kind,
                ["IsABoss"] = _enemies[kind].Role is "Boss" or "Guardian",
                ["MissionGoalRewards"] = Goal((int)role["Goal"]!, (int)role["Reward"]!),
            });
        }
        return new JsonObject
        {
            ["EnemiesExtermination"] = exterminations,
            ["PlayerLevelThreshold"] = Goal(3, 45),
            ["StarsCollectedThreshold"] = Goal(15, 10),
            ["HeroLevelsThreshold"] = Goal(3, 10),
            ["ClearingAChapterRewards"] = 25,
            ["CompleteQuestDaily"] = Goal(3, 5),
            ["HeroLevelToGainDaily"] = Goal(1, 5),
            ["EnemiesToKillDaily"] = Goal(150, 5),
            ["SpellsToUseDaily"] = Goal(10, 5),
            ["GoldAmassingRewardsDaily"] = 5,
            ["ConnectDuringTheDayRewardsDaily"] = 3,
            ["AchieveAllDailyMissionsRewards"] = 30,
            ["GoldToAmassByPlayerLevel"] = 300,
        };
    }

    private static JsonObject Goal(int goal, int rewards) => new() { ["Goal"] = goal, ["Rewards"] = rewards };

    public string PacingReport() =>
        "Pacing (page levels, the reference hero, how long the waves last):\n" + string.Join("\n", _pacing);
}

/// <summary>
/// Copies the authored dialogue table into the content. A line's portrait is kept only when its picture
/// has been drawn under content/CharacterIcon, so the table never names a missing picture; run the tool
/// again once new portraits land.
/// </summary>
internal static class DialogueTable
{
    public static (string Text, List<string> WithoutPortrait) Build(string source, string content)
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var output = new StringBuilder();
        var first = true;
        foreach (var raw in File.ReadAllLines(source, Encoding.UTF8))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var fields = line.Split(';');
            if (!first && fields.Length >= 4 && fields[3].Length > 0 && !PortraitExists(content, fields[1], fields[2], fields[3]))
            {
                missing.Add($"{fields[1]}/{fields[2]}_{fields[3]}");
                fields[3] = "";
            }
            first = false;
            output.Append(string.Join(';', fields).Replace('~', '\u00A0')).Append('\n');
        }
        return (output.ToString(), missing.ToList());
    }

    /// <summary>The speakers of each dialogue id, in the order they first speak, with their side (Left or not).</summary>
    public static Dictionary<string, List<(string Name, bool Left)>> Speakers(string source)
    {
        var speakers = new Dictionary<string, List<(string Name, bool Left)>>(StringComparer.Ordinal);
        var first = true;
        foreach (var raw in File.ReadAllLines(source, Encoding.UTF8))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (first) { first = false; continue; }
            var fields = line.Split(';');
            if (fields.Length < 3) throw new InvalidOperationException($"dialogues.txt: the line \"{line}\" has no name or side");
            var side = fields[2].Trim();
            if (side is not ("Left" or "Right")) throw new InvalidOperationException($"dialogues.txt: the side of the line \"{line}\" is neither Left nor Right");
            if (!speakers.TryGetValue(fields[0], out var list)) speakers[fields[0]] = list = new();
            var name = fields[1].Trim();
            if (!list.Any(s => s.Name == name)) list.Add((name, side == "Left"));
        }
        return speakers;
    }

    private static bool PortraitExists(string content, string name, string side, string icon)
    {
        var stem = Path.Combine(content, "CharacterIcon", name, side + "_" + icon);
        return File.Exists(stem + ".svg") || File.Exists(stem + ".png");
    }
}
