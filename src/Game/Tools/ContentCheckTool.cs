using Rampart.Engine;

namespace Rampart.Game;

/// <summary>Checks the whole content folder: configuration, quests, spells, traps, text tables and sounds.</summary>
public static class ContentCheckTool
{
    /// <summary>Every problem as a "file: problem" line; empty when the content is sound.</summary>
    public static List<string> Validate(string contentRoot)
    {
        var validator = new ContentValidator()
            .Add(TextTablesCheck)
            .Add(SoundsCheck);
        return validator.Validate(contentRoot);
    }

    private static IEnumerable<string> TextTablesCheck(string contentRoot, GameContent content)
    {
        var required = new Dictionary<string, IEnumerable<string>>
        {
            [TextTables.Enemies] = Enum.GetNames<EEnemy>(),
            [TextTables.QuestsTitle] = content.Quests.Select(q => q.TitleKey).Distinct().ToList(),
        };
        return TextTableChecks.Check(contentRoot, required);
    }

    private static IEnumerable<string> SoundsCheck(string contentRoot, GameContent content)
    {
        var folder = Path.Combine(contentRoot, "Sounds");
        if (!Directory.Exists(folder))
        {
            yield return "Sounds: the folder is missing";
            yield break;
        }
        var names = Directory.EnumerateFiles(folder)
            .Select(f => Path.GetFileName(f))
            .Select(f => f.Split('.')[0].TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9'))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var sound in Enum.GetNames<EAudio>())
            if (!names.Contains(sound)) yield return $"Sounds/{sound}: no sound for {sound}";
    }
}
