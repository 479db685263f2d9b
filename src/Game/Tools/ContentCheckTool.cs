using Rampart.Engine;

namespace Rampart.Game;

/// <summary>Checks the whole content folder: configuration, quests, spells, traps, text tables, sounds and the dialogues' cast.</summary>
public static class ContentCheckTool
{
    /// <summary>Every problem as a "file: problem" line; empty when the content is sound.</summary>
    public static List<string> Validate(string contentRoot)
    {
        var validator = new ContentValidator()
            .Add(TextTablesCheck)
            .Add(SoundsCheck)
            .Add(DialogueCast.CheckNames);
        return validator.Validate(contentRoot);
    }

    /// <summary>Castle looks that have a name and a description (a new look every five levels).</summary>
    public const int CastleTiers = 10;

    /// <summary>Texts of the tutorial's steps, numbered from 0.</summary>
    public const int TutorialTexts = 27;

    private static IEnumerable<string> TextTablesCheck(string contentRoot, GameContent content) =>
        TextTableChecks.Check(contentRoot, RequiredKeys(content));

    /// <summary>The keys the game asks of each table beyond the interface words: enemies, castles, quest titles, spells, traps, tutorial texts and the dialogues the quests play.</summary>
    public static Dictionary<string, IEnumerable<string>> RequiredKeys(GameContent content)
    {
        var dialogues = new List<string> { "Introduction" };
        foreach (var quest in content.Quests.Where(q => q.PlayDialog))
        {
            if (quest.DialogBeforeBattle) dialogues.Add(quest.NameWithoutDifficulty + "-DBB");
            if (quest.DialogStartBattle) dialogues.Add(quest.NameWithoutDifficulty + "-DSB");
            if (quest.DialogEndBattle) dialogues.Add(quest.NameWithoutDifficulty + "-DEB");
            if (quest.DialogAfterBattle) dialogues.Add(quest.NameWithoutDifficulty + "-DAB");
        }
        var castles = from location in Enum.GetValues<Location>()
                      from tier in Enumerable.Range(1, CastleTiers)
                      from part in new[] { "_Name", "_Description" }
                      select $"{location}_{tier}{part}";
        return new Dictionary<string, IEnumerable<string>>
        {
            [TextTables.Enemies] = Enum.GetNames<EEnemy>(),
            [TextTables.Castles] = castles.ToList(),
            [TextTables.QuestsTitle] = content.Quests.Select(q => q.TitleKey).Distinct().ToList(),
            [TextTables.Spells] = content.Spells.SelectMany(s => new[] { s.Enum.ToString(), LocalizationManager.NameKey(s.Enum.ToString()) }).ToList(),
            [TextTables.Traps] = Enum.GetNames<ETrap>().SelectMany(t => new[] { t, LocalizationManager.NameKey(t) }).ToList(),
            [TextTables.Tuto] = Enumerable.Range(0, TutorialTexts).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList(),
            [TextTables.Dialog] = dialogues,
            // The account pop-up's texts and the store's both live in the interface table.
            [TextTables.UI] = ConnectionPanel.TextKeys.Concat(StoreTexts.Keys).Concat(OutcomeGroup.TextKeys).Concat(SyncTexts.Keys).Concat(DesktopTexts.Keys).ToList(),
        };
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
