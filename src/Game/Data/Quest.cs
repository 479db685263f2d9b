using System.Text.Json.Serialization;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>
/// One playable level. Its place in the book is read from its asset name (the file name without
/// extension, see <see cref="QuestName"/>), not from <see cref="ID"/>.
/// </summary>
public sealed class Quest
{
    public DifficultyQuest DifficultyQuest = DifficultyQuest.Easy;
    /// <summary>Stamina paid to start the quest.</summary>
    public int CostStamina;
    public EBackground Background = EBackground.Lesname_01;
    /// <summary>The enemies of the battle; null when the quest has none.</summary>
    public WavePool? WavePool;
    /// <summary>Master switch of the quest's four dialogues.</summary>
    public bool PlayDialog = true;
    public bool DialogBeforeBattle;
    public bool DialogStartBattle;
    public bool DialogEndBattle;
    public bool DialogAfterBattle;
    /// <summary>Template names of the characters staged on the left for the quest's dialogues.</summary>
    public List<string> CharactersToSpawnOnLeft = new();
    public List<string> CharactersToSpawnOnMiddleLeft = new();
    public List<string> CharactersToSpawnOnMiddleRight = new();
    public List<string> CharactersToSpawnOnRight = new();
    /// <summary>Stable identifier; the profile's quest record with the same ID holds the player's result. Case-sensitive.</summary>
    public string ID = "";
    /// <summary>The localized title, filled when the language is set.</summary>
    public string Title = "";

    /// <summary>The asset name: the file name without its extension.</summary>
    [JsonIgnore] public string AssetName { get; set; } = "";

    /// <summary>Set on the quest just won; lives in memory only.</summary>
    [JsonIgnore] public bool HasWon { get; set; }

    [JsonIgnore] public int Volume => QuestName.Volume(AssetName);
    [JsonIgnore] public int Chapter => QuestName.Chapter(AssetName);
    [JsonIgnore] public int Page => QuestName.Page(AssetName);
    /// <summary>The first six characters of the asset name; the key of the quest's dialogues.</summary>
    [JsonIgnore] public string NameWithoutDifficulty => QuestName.WithoutDifficulty(AssetName);
    /// <summary>The asset name without its two difficulty characters; the key of the quest's title.</summary>
    [JsonIgnore] public string TitleKey => QuestName.TitleKey(AssetName);

    public override string ToString() => AssetName + " (" + DifficultyQuest + ")";
}

/// <summary>
/// The layout of a quest's asset name: volume digit, '-', chapter digit, '-', two page digits, then the
/// two difficulty characters "_E", "_M" or "_H". Example: "1-2-03_M" is volume 1, chapter 2, page 3.
/// The difficulty characters are only checked by the content validator; the quest's difficulty field is
/// what the game uses.
/// </summary>
public static class QuestName
{
    public const char Separator = '-';
    public const int Length = 8;

    /// <summary>The two characters that end the name of a quest of that difficulty.</summary>
    public static string Suffix(DifficultyQuest difficulty) => difficulty switch
    {
        DifficultyQuest.Easy => "_E",
        DifficultyQuest.Medium => "_M",
        DifficultyQuest.Hard => "_H",
        _ => "_?",
    };

    /// <summary>The asset name of the quest at that place and difficulty.</summary>
    public static string Format(int volume, int chapter, int page, DifficultyQuest difficulty) =>
        $"{volume}{Separator}{chapter}{Separator}{page:00}{Suffix(difficulty)}";

    /// <summary>Whether the name follows the layout (digits and separators where they belong, two final characters).</summary>
    public static bool IsValid(string name) =>
        name.Length == Length && IsDigit(name[0]) && name[1] == Separator && IsDigit(name[2]) && name[3] == Separator
        && IsDigit(name[4]) && IsDigit(name[5]);

    /// <summary>The volume digit, or -1 when the name does not follow the layout.</summary>
    public static int Volume(string name) => IsValid(name) ? name[0] - '0' : -1;

    /// <summary>The chapter digit, or -1 when the name does not follow the layout.</summary>
    public static int Chapter(string name) => IsValid(name) ? name[2] - '0' : -1;

    /// <summary>The two page digits (0 to 99), or -1 when the name does not follow the layout.</summary>
    public static int Page(string name) => IsValid(name) ? (name[4] - '0') * 10 + (name[5] - '0') : -1;

    public static string WithoutDifficulty(string name) => name.Length >= 6 ? name[..6] : name;

    public static string TitleKey(string name) => name.Length >= 2 ? name[..^2] : "";

    private static bool IsDigit(char c) => c is >= '0' and <= '9';
}

/// <summary>The enemies of one battle: the ordinary waves, spawned side by side, then the boss wave or waves.</summary>
public sealed class WavePool
{
    public List<Wave> Waves = new();
    public List<Wave> Boss = new();
}

/// <summary>One wave: an enemy kind, how many, their levels per difficulty and the spawn timing.</summary>
public sealed class Wave
{
    /// <summary>The enemy kind; the battle builds the enemy from the template of that kind.</summary>
    public EEnemy Enemy;
    public int NumberEnemy;
    public List<LevelRangeByDifficulty> LevelRangeByDifficulty = new();
    public float DelayBetweenEachSpawn;
    public float DelayBeforeFirstSpawn;

    /// <summary>The level range of the first entry for that difficulty; both 0 and an error line when there is none.</summary>
    public void GetLevelRange(DifficultyQuest difficulty, out int minLevelRange, out int maxLevelRange)
    {
        minLevelRange = 0;
        maxLevelRange = 0;
        foreach (var range in LevelRangeByDifficulty)
        {
            if (range.Difficulty != difficulty) continue;
            minLevelRange = range.MinLevelRange;
            maxLevelRange = range.MaxLevelRange;
            return;
        }
        Log.Error("Couldn't find the level range for this difficulty : " + difficulty);
    }
}

/// <summary>The enemies' level range, both ends included, in one difficulty.</summary>
public sealed class LevelRangeByDifficulty
{
    public DifficultyQuest Difficulty;
    public int MinLevelRange;
    public int MaxLevelRange;

    public LevelRangeByDifficulty() { }
    public LevelRangeByDifficulty(DifficultyQuest difficulty, int min, int max) { Difficulty = difficulty; MinLevelRange = min; MaxLevelRange = max; }
}
