using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>
/// Content checks of the nine text tables, for content validation. Each problem is one line
/// "file: problem"; no problem gives an empty list.
/// </summary>
public static class TextTableChecks
{
    /// <summary>The keys of the missions table.</summary>
    public static IReadOnlyList<string> MissionKeys { get; } =
    [
        "PlayerLevel", "ChapterCleared", "StarsCollected", "ReachHeroLevel", "EnemiesExtermination",
        "CompleteQuestsDaily", "HeroLevelToGainDaily", "EnemiesToKillDaily", "GoldAmassingDaily",
        "SpellsToUseDaily", "ConnectDuringTheDayDaily", "AchieveAllDailyMissions",
    ];

    /// <summary>
    /// Checks the tables of a content root: files that are missing or malformed, texts missing in either
    /// language, keys repeated in a table (the dialogue table excepted, where a dialogue id spans lines),
    /// every <see cref="LocalizationID"/>, <see cref="Language"/> and <see cref="Location"/> name and every mission key missing
    /// from its table, dialogue lines without their fields, and portraits named but not found.
    /// </summary>
    /// <param name="requiredKeys">
    /// More keys each table must hold, by resource path (for instance the enemy names for
    /// "Localization/Enemies", the castle keys for "Localization/Castles").
    /// </param>
    public static List<string> Check(string contentRoot, IReadOnlyDictionary<string, IEnumerable<string>>? requiredKeys = null)
    {
        var problems = new List<string>();
        foreach (var resource in TextTables.All)
        {
            var name = resource + TextTables.Extension;
            var path = Path.Combine(contentRoot, name);
            if (!File.Exists(path))
            {
                problems.Add($"{name}: the file is missing");
                continue;
            }
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{name}: can't be read: {e.Message}");
                continue;
            }

            var dialog = resource == TextTables.Dialog;
            var table = TextTable.Parse(name, text, dialog);
            foreach (var problem in table.Problems) problems.Add($"{name}: {problem}");
            CheckLines(table, dialog, contentRoot, problems);

            var required = new List<string>();
            if (resource == TextTables.UI)
            {
                required.AddRange(Enum.GetNames<LocalizationID>());
                required.AddRange(Enum.GetNames<Language>());
                // The volumes' names, as the missions sheet writes them.
                required.AddRange(Enum.GetNames<Location>());
            }
            if (resource == TextTables.Missions) required.AddRange(MissionKeys);
            if (requiredKeys != null && requiredKeys.TryGetValue(resource, out var more)) required.AddRange(more);
            CheckRequired(table, required, problems);
        }
        return problems;
    }

    private static void CheckLines(TextTable table, bool dialog, string contentRoot, List<string> problems)
    {
        var firstLineOfKey = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 1; i < table.Lines.Count; i++)
        {
            var fields = table.Lines[i];
            var key = fields[0];
            if (fields.Length == 1 && key.Length == 0) continue; // a blank line
            var number = i + 1;
            if (key.Length == 0) problems.Add($"{table.Name}: line {number}: the key is empty");

            if (!dialog)
            {
                if (firstLineOfKey.TryGetValue(key, out var first))
                    problems.Add($"{table.Name}: line {number}: key \"{key}\" repeats line {first}; only the first is used");
                else
                    firstLineOfKey[key] = number;
            }

            foreach (var language in LanguageExtensions.All)
            {
                var column = table.ColumnOf(language);
                if (column < 0) continue; // reported once, for the header
                if (column >= fields.Length || fields[column].Length == 0)
                    problems.Add($"{table.Name}: line {number}: key \"{key}\" has no {language.ColumnCode()} text");
            }

            if (dialog && fields.Length > TextTable.DialogFixedFields)
            {
                if (fields[2].Length == 0)
                    problems.Add($"{table.Name}: line {number}: dialogue \"{key}\" has no side (\"Left\" or \"Right\")");
                if (fields[3].Length > 0 && LocalizationManager.FindPortrait(contentRoot, fields[1], fields[2], fields[3]) == null)
                    problems.Add($"{table.Name}: line {number}: portrait {LocalizationManager.CharacterIconFolder}{fields[1]}/{fields[2]}_{fields[3]} not found");
            }
        }
    }

    private static void CheckRequired(TextTable table, List<string> required, List<string> problems)
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 1; i < table.Lines.Count; i++) present.Add(table.Lines[i][0]);
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in required)
        {
            if (!present.Contains(key) && reported.Add(key))
                problems.Add($"{table.Name}: key \"{key}\" is missing");
        }
    }
}
