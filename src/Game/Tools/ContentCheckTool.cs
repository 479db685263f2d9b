using Rampart.Engine.Audio;
using Rampart.Engine.Content;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tools;

/// <summary>Checks the whole content folder: configuration, quests, spells, traps, text tables, sounds and the dialogues' cast.</summary>
public static class ContentCheckTool
{
    /// <summary>Every problem as a "file: problem" line; empty when the content is sound.</summary>
    public static List<string> Validate(string contentRoot)
    {
        var validator = new ContentValidator()
            .Add(TextTablesCheck)
            .Add(SoundsCheck)
            .Add(MediaCheck)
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
            [TextTables.UI] = ConnectionPanel.TextKeys.Concat(StoreTexts.Keys).Concat(OutcomeGroup.TextKeys).Concat(DefeatPanel.TextKeys).Concat(ButtonCastleSceneManager.TextKeys).Concat(UpgradeSheet.TextKeys).Concat(QuestSheet.TextKeys).Concat(BestiarySheet.TextKeys).Concat(SyncTexts.Keys).Concat(TitleSignIn.TextKeys).Concat(FirebaseManager.TextKeys).Concat(DesktopTexts.Keys).ToList(),
        };
    }

    /// <summary>
    /// Every picture and sound read as the game reads it: each SVG parsed and drawn, each PNG decoded,
    /// each sound recipe parsed and each recorded sound decoded. A file the game would log an error for
    /// is a problem here (a truncated SVG, one that is not XML, a garbage sound file).
    /// </summary>
    public static IEnumerable<string> MediaCheck(string contentRoot, GameContent content)
    {
        var files = Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories).ToList();
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            var name = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            if (MediaProblem(file) is { } problem) problems.Add($"{name}: {problem}");
        });
        return problems.OrderBy(p => p, StringComparer.Ordinal).ToList();
    }

    private static string? MediaProblem(string file)
    {
        var lower = file.ToLowerInvariant();
        try
        {
            if (lower.EndsWith(".svg") || lower.EndsWith(".png"))
            {
                PictureDecoder.Decode(File.ReadAllBytes(file), Path.GetExtension(lower), new PixelSize(32, 32));
                return null;
            }
            if (lower.EndsWith(".sfx.json")) { SoundRecipe.Parse(File.ReadAllText(file)); return null; }
            if (lower.EndsWith(".music.json")) { MusicRecipe.Parse(File.ReadAllText(file)); return null; }
            if (lower.EndsWith(".wav") || lower.EndsWith(".ogg"))
            {
                // The game's loader logs its reason and gives a silent stand-in: the stand-in is the problem.
                return AudioClip.Load(file).isPlaceholder ? "not a sound the game can play (a damaged WAV or OGG file)" : null;
            }
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.Message;
        }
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
