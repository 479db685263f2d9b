using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>
/// The authored game data read from a content root: the three configuration files and the quest, spell
/// and trap catalogues. A file that cannot be read is skipped with one error line naming it; the game
/// goes on with what could be read (the three configurations fall back to their initial values).
/// </summary>
public sealed class GameContent
{
    public const string GameConfigFile = "GameConfig.json";
    public const string CharacterConfigFile = "CharacterConfig.json";
    public const string MissionConfigFile = "MissionConfig.json";
    public const string StoreConfigFile = "Store.json";
    public const string AdvertsConfigFile = "Adverts.json";
    public const string QuestsFolder = "Quests";
    public const string SpellsFolder = "Spells";
    public const string TrapsFolder = "Traps";

    public GameConfig GameConfig = new();
    public CharacterConfig CharacterConfig = new();
    public MissionConfig MissionConfig = new();
    /// <summary>The diamond packs of the store.</summary>
    public StoreConfig StoreConfig = new();
    /// <summary>The rewarded-video identifiers.</summary>
    public AdvertsConfig AdvertsConfig = new();
    /// <summary>The quest catalogue, in ordinal order of file names.</summary>
    public List<Quest> Quests = new();
    /// <summary>The spell catalogue, in ordinal order of file names.</summary>
    public List<SpellConfig> Spells = new();
    /// <summary>The trap catalogue, in ordinal order of file names.</summary>
    public List<TrapConfig> Traps = new();

    /// <summary>
    /// Reads everything under <paramref name="contentRoot"/>. Each problem met is logged and, when
    /// <paramref name="problems"/> is given, added to it as "file: problem" (file relative to the root).
    /// </summary>
    public static GameContent Load(string contentRoot, ICollection<string>? problems = null)
    {
        var content = new GameContent();
        var report = new ProblemReport(problems);
        content.GameConfig = ReadConfig<GameConfig>(contentRoot, GameConfigFile, report) ?? new GameConfig();
        content.CharacterConfig = ReadConfig<CharacterConfig>(contentRoot, CharacterConfigFile, report) ?? new CharacterConfig();
        content.MissionConfig = ReadConfig<MissionConfig>(contentRoot, MissionConfigFile, report) ?? new MissionConfig();
        content.StoreConfig = ReadConfig<StoreConfig>(contentRoot, StoreConfigFile, report) ?? new StoreConfig();
        content.AdvertsConfig = ReadConfig<AdvertsConfig>(contentRoot, AdvertsConfigFile, report) ?? new AdvertsConfig();

        foreach (var (name, file, path) in ListFolder(contentRoot, QuestsFolder, report))
        {
            if (!QuestName.IsValid(name))
            {
                report.Add(file, $"the name \"{name}\" is not a quest place (volume-chapter-page and difficulty, such as \"1-2-03_M\"); skipped");
                continue;
            }
            var quest = ContentJson.TryRead<Quest>(path, out var error);
            if (quest == null) { report.Add(file, error + "; skipped"); continue; }
            quest.AssetName = name;
            content.Quests.Add(quest);
        }
        foreach (var (name, file, path) in ListFolder(contentRoot, SpellsFolder, report))
        {
            var spell = ContentJson.TryRead<SpellConfig>(path, out var error);
            if (spell == null) { report.Add(file, error + "; skipped"); continue; }
            spell.AssetName = name;
            content.Spells.Add(spell);
        }
        foreach (var (name, file, path) in ListFolder(contentRoot, TrapsFolder, report))
        {
            var trap = ContentJson.TryRead<TrapConfig>(path, out var error);
            if (trap == null) { report.Add(file, error + "; skipped"); continue; }
            trap.AssetName = name;
            content.Traps.Add(trap);
        }
        return content;
    }

    /// <summary>
    /// Why <paramref name="name"/> names no quest of this content (names are exact, such as 1-1-01_E),
    /// with the list of the quests there are; null when it names one.
    /// </summary>
    public string? UnknownQuest(string name) =>
        Quests.Exists(q => q.AssetName == name) ? null
            : $"couldn't find the quest '{name}' (names are exact, such as 1-1-01_E); the quests are: {string.Join(", ", Quests.Select(q => q.AssetName))}";

    private static T? ReadConfig<T>(string root, string file, ProblemReport report) where T : class
    {
        var path = Path.Combine(root, file);
        if (!File.Exists(path)) { report.Add(file, "missing; the initial values are used"); return null; }
        var value = ContentJson.TryRead<T>(path, out var error);
        if (value == null) report.Add(file, error + "; the initial values are used");
        return value;
    }

    /// <summary>The JSON files of a folder in ordinal order of their names: (asset name, path relative to the root, full path).</summary>
    internal static List<(string Name, string File, string Path)> ListFolder(string root, string folder, ProblemReport? report = null)
    {
        var result = new List<(string, string, string)>();
        var directory = Path.Combine(root, folder);
        if (!Directory.Exists(directory)) { report?.Add(folder, "folder missing; the catalogue is empty"); return result; }
        // The order of the engine's resource folders: asset names in ordinal order, ties broken by the file name.
        var names = Directory.GetFiles(directory, "*.json").Select(Path.GetFileName).OfType<string>()
            .Where(n => !n.StartsWith('.') && !n.EndsWith(".meta.json", StringComparison.OrdinalIgnoreCase))
            .OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal).ThenBy(n => n, StringComparer.Ordinal);
        foreach (var fileName in names)
            result.Add((Path.GetFileNameWithoutExtension(fileName), folder + "/" + fileName, Path.Combine(directory, fileName)));
        return result;
    }

    /// <summary>Collects "file: problem" lines and logs each one.</summary>
    internal sealed class ProblemReport(ICollection<string>? sink)
    {
        public void Add(string file, string problem)
        {
            var line = file + ": " + problem;
            Log.Error("Content: " + line);
            sink?.Add(line);
        }
    }
}
