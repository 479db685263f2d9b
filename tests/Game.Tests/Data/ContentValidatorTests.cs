/*
 * Checks that ContentValidator finds nothing wrong in the fixture content, and that it names the
 * right file and fault once that content is damaged. The damage is done to a TempContent copy that
 * is deleted afterwards, so the fixture stays as it was for other tests. Validate takes a content
 * folder and returns its problems as text, which the tests compare by their beginning or in full;
 * further checks are given with Add before Validate is called. A second class writes its own small
 * folder of pictures and sounds and runs ContentCheckTool.MediaCheck over it.
 */
using Rampart.Game.Data;
using Rampart.Game.Tools;

namespace Rampart.Game.Tests.Data;

public class ContentValidatorTests
{
    /// <summary>
    /// Baseline for the cases below: with no problem in the untouched content, what they find comes
    /// from the fault they plant.
    /// </summary>
    [Fact]
    public void The_fixture_content_is_sound()
    {
        Assert.Empty(new ContentValidator().Validate(DataFixture.ContentRoot));
    }

    // Each case plants one fault in a copy of the fixture: (file, text to replace, replacement, expected problem).
    public static TheoryData<string, string, string, string> PlantedFaults => new()
    {
        { "GameConfig.json", "\"DiamondNecessaryForGold\": 10", "\"DiamondNecessaryForGold\": 10.5", "GameConfig.json: DiamondNecessaryForGold is 10.5" },
        { "GameConfig.json", "\"DiamondNecessaryForStamina\": 10", "\"DiamondNecessaryForStamina\": -2", "GameConfig.json: DiamondNecessaryForStamina is -2" },
        { "GameConfig.json", "\"MinutesToGainStamina\": 5", "\"MinutesToGainStamina\": 0", "GameConfig.json: MinutesToGainStamina is 0" },
        { "GameConfig.json", "\"MaxVolume\": 1", "\"MaxVolume\": 4", "GameConfig.json: MaxVolume is 4" },
        { "GameConfig.json", "{\n      \"ETypingSpeed\": \"Instant\",\n      \"TypingSpeed\": 0\n    }", "{\n      \"ETypingSpeed\": \"Fast\",\n      \"TypingSpeed\": 0\n    }", "GameConfig.json: TypingSpeedCombinations has no entry for Instant" },
        { "CharacterConfig.json", "\"StatEnum\": \"MagicRegeneration\"", "\"StatEnum\": \"Health\"", "CharacterConfig.json: the hero Sylphe has no MagicRegeneration statistic" },
        { "CharacterConfig.json", "\"EnemyEnum\": \"Giblob\"", "\"EnemyEnum\": \"Shad\"", "CharacterConfig.json: EnemiesStat has no entry for the enemy Giblob, which a quest spawns" },
        { "CharacterConfig.json", "\"StatEnum\": \"Speed\"", "\"StatEnum\": \"Magic\"", "CharacterConfig.json: the enemy Blob has no Speed statistic" },
        { "CharacterConfig.json", "\"HeroEnum\": \"Sylphe\"", "\"HeroEnum\": 3", "CharacterConfig.json: HeroesStat has no entry for the hero Sylphe" },
        { "MissionConfig.json", "\"StarsCollectedThreshold\": {\n    \"Goal\": 10", "\"StarsCollectedThreshold\": {\n    \"Goal\": 0", "MissionConfig.json: StarsCollectedThreshold.Goal is 0" },
        { "Quests/1-1-02_E.json", "\"NumberEnemy\": 3", "\"NumberEnemy\": 0", "Quests/1-1-02_E.json: Waves[1] spawns 0 enemies" },
        { "Quests/1-1-02_E.json", "\"Enemy\": \"Craboss\",\n        \"NumberEnemy\": 1", "\"Enemy\": \"Craboss\",\n        \"NumberEnemy\": 4", "Quests/1-1-02_E.json: the boss waves spawn 4 enemies" },
        { "Quests/1-1-02_E.json", "\"Enemy\": \"Craboss\",\n        \"NumberEnemy\": 1", "\"Enemy\": \"Craboss\",\n        \"NumberEnemy\": 0", "Quests/1-1-02_E.json: the boss waves spawn 0 enemies" },
        { "Quests/1-1-01_M.json", "\"Difficulty\": \"Medium\",\n            \"MinLevelRange\": 4", "\"Difficulty\": \"Easy\",\n            \"MinLevelRange\": 4", "Quests/1-1-01_M.json: Waves[0] has no level range for Medium" },
        { "Quests/1-1-01_M.json", "\"MaxLevelRange\": 5", "\"MaxLevelRange\": 3", "Quests/1-1-01_M.json: Waves[0] has the level range 4 to 3 for Medium" },
        { "Quests/1-1-01_M.json", "\"DifficultyQuest\": \"Medium\"", "\"DifficultyQuest\": \"Hard\"", "Quests/1-1-01_M.json: the name ends with \"_M\" but the quest is Hard" },
        { "Quests/1-2-02_E.json", "\"ID\": \"quest-1-2-02-easy\"", "\"ID\": \"quest-1-2-01-easy\"", "Quests/1-2-02_E.json: the ID \"quest-1-2-01-easy\" is also the ID of Quests/1-2-01_E.json" },
        { "Quests/1-2-02_E.json", "\"ID\": \"quest-1-2-02-easy\"", "\"ID\": \"\"", "Quests/1-2-02_E.json: the ID is empty" },
        { "Quests/2-1-01_E.json", "\"CostStamina\": 5", "\"CostStamina\": -5", "Quests/2-1-01_E.json: CostStamina is -5" },
        { "Quests/2-1-01_E.json", "\"Enemy\": \"Giblob\"", "\"Enemy\": 77", "Quests/2-1-01_E.json: Waves[0] names the enemy 77, which does not exist" },
        { "Spells/PierceShot Config.json", "\"Type\": \"PierceShot\"", "\"Type\": \"MultiShot\"", "Spells/PierceShot Config.json: the spell is PierceShot but its \"Type\" is \"MultiShot\"" },
        { "Spells/MultiShot Config.json", "\"Type\": \"MultiShot\",", "", "Spells/MultiShot Config.json: the spell is MultiShot but its \"Type\" is missing" },
        { "Spells/MultiShot Config.json", "\"UnlockLevel\": 0", "\"UnlockLevel\": 0, \"MaxArrowBySalve\": 0", "Spells/MultiShot Config.json: MaxArrowBySalve is 0" },
        { "Spells/PierceShot Config.json", "\"ID\": \"spell-pierceshot\"", "\"ID\": \"spell-multishot\"", "Spells/PierceShot Config.json: the ID \"spell-multishot\" is also the ID of Spells/MultiShot Config.json" },
        { "Traps/SupportArcher Config.json", "\"ID\": \"trap-archers\"", "\"ID\": \"trap-archers\", \"NextArcherLevel\": 0", "Traps/SupportArcher Config.json: NextArcherLevel is 0" },
        { "Traps/SpikeTrap Config.json", "\"ID\": \"trap-spikes\"", "\"ID\": \"trap-spikes\", \"NextSpriteLevel\": -1", "Traps/SpikeTrap Config.json: NextSpriteLevel is -1" },
        { "Traps/SupportArcher Config.json", "\"Enum\": \"SupportArcher\"", "\"Enum\": \"SpikeTrap\"", "Traps: there is no SupportArcher trap" },
        { "Store.json", "\"EStoreItem\": \"buy_5000_diamonds\"", "\"EStoreItem\": \"buy_2000_diamonds\"", "Store.json: StoreProducts has no entry for the pack buy_5000_diamonds" },
        { "Store.json", "\"ProductID\": \"buy_5000_diamonds\"", "\"ProductID\": \"buy_500_diamonds\"", "Store.json: the product identifier \"buy_500_diamonds\" is used by buy_500_diamonds, buy_5000_diamonds" },
        { "Store.json", "\"ProductID\": \"buy_2000_diamonds\"", "\"ProductID\": \"buy 2000\"", "Store.json: StoreProducts[1] (buy_2000_diamonds) has the product identifier \"buy 2000\"" },
        { "Store.json", "\"Amount\": 500,", "\"Amount\": 0,", "Store.json: StoreProducts[0] (buy_500_diamonds) gives 0 diamonds" },
        { "Store.json", "\"Price\": 4.99", "\"Price\": 4.999", "Store.json: StoreProducts[0] (buy_500_diamonds) costs 4.999" },
        { "Store.json", "\"Price\": 39.99", "\"Price\": 0", "Store.json: StoreProducts[2] (buy_5000_diamonds) costs 0" },
        { "Store.json", "\"Amount\": 500,", "\"Amount\": 500.5,", "Store.json: " },
        { "Adverts.json", "\"AndroidGameId\": \"rampart-sandbox-android\"", "\"AndroidGameId\": \"\"", "Adverts.json: AndroidGameId is empty" },
    };

    /// <summary>
    /// The expected problem is looked for among all those returned, because one fault can cause
    /// several: turning the SupportArcher trap into a second SpikeTrap, for instance, is checked by
    /// the missing SupportArcher trap alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void A_planted_fault_is_reported_against_its_file(string file, string from, string to, string expected)
    {
        using var temp = new TempContent();
        // Replace changes the first occurrence and fails if the text is not there, so a case
        // cannot run on an undamaged copy after the wording or line breaks of the fixture change.
        temp.Replace(file, from, to);

        var problems = new ContentValidator().Validate(temp.Root);

        // Comparing the beginning lets a case leave out the rest of a message: the one with an
        // Amount of 500.5 expects just "Store.json: ", that is, some problem reported against that
        // file.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The text of the quest stays the same and its file name alone changes, so these faults come
    /// from the volume, chapter and page in the name. Moving 1-1-02_E to 1-1-03_E, for example,
    /// leaves a hole at page 2 while page 3 becomes the last.
    /// </summary>
    [Theory]
    [InlineData("Quests/1-1-02_E.json", "Quests/1-1-03_E.json", "Quests: volume 1, chapter 1, Easy has no page 2 but goes up to page 3")]
    [InlineData("Quests/1-1-00_E.json", "Quests/1-1-03_E.json", "Quests: there is no first battle (1-1-00_E)")]
    [InlineData("Quests/1-2-01_E.json", "Quests/1-0-01_E.json", "Quests/1-0-01_E.json: chapter 0 cannot be reached")]
    [InlineData("Quests/1-2-01_E.json", "Quests/3-1-01_E.json", "Quests/3-1-01_E.json: volume 3 is no location")]
    [InlineData("Quests/1-2-01_E.json", "Quests/1-2-00_E.json", "Quests/1-2-00_E.json: page 0 exists only in volume 1, chapter 1, Easy")]
    public void A_quest_moved_to_a_wrong_place_is_reported(string from, string to, string expected)
    {
        using var temp = new TempContent();
        // File.Move throws if the target exists, so a new name must be one the fixture does not
        // use.
        File.Move(temp.PathOf(from), temp.PathOf(to));

        var problems = new ContentValidator().Validate(temp.Root);

        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_quests_at_one_place_are_reported_even_when_their_names_differ_only_in_the_suffix()
    {
        using var temp = new TempContent();
        // Same place and difficulty under two names: the suffix is not what places a quest.
        temp.Write("Quests/1-1-02_X.json", temp.Read("Quests/1-1-02_E.json").Replace("quest-1-1-02-easy", "quest-copy"));

        var problems = new ContentValidator().Validate(temp.Root);

        // The copy has its own ID, so the shared place is what is left to find. The difficulty is
        // read from the quest's text, since the suffix X names none, and the problem goes to the
        // later name and points at the earlier one.
        Assert.Contains("Quests/1-1-02_X.json: volume 1, chapter 1, page 2, Easy is also the place of Quests/1-1-02_E.json", problems);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_one_problem_and_added_checks_run_too()
    {
        using var temp = new TempContent();
        temp.Write("Traps/SpikeTrap Config.json", "{ oops");
        // The added check receives the content already loaded; its count shows that the quests
        // were read although a trap file is broken.
        var validator = new ContentValidator().Add((root, content) => [$"Localization/UI.txt: checked {content.Quests.Count} quests"]);

        var problems = validator.Validate(temp.Root);

        Assert.Single(problems, p => p.StartsWith("Traps/SpikeTrap Config.json: ", StringComparison.Ordinal) && p.EndsWith("skipped", StringComparison.Ordinal));
        // Skipping the file leaves its trap out of the content, so the check for missing traps
        // reports it as well.
        Assert.Contains("Traps: there is no SpikeTrap trap", problems);
        // Problems from added checks come after the built-in ones, hence the last place.
        Assert.Equal("Localization/UI.txt: checked 9 quests", problems[^1]);
    }

    [Fact]
    public void A_missing_content_folder_is_one_problem()
    {
        var missing = Path.Combine(Path.GetTempPath(), "rampart-none-" + Guid.NewGuid().ToString("N"));

        // Single holds the validator to stopping at the folder, where going on could add a problem
        // for each missing file.
        var problem = Assert.Single(new ContentValidator().Validate(missing));

        Assert.StartsWith(missing + ": ", problem);
    }
}

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so a test has a folder of
/// its own, removed even when an assertion fails.
/// </summary>
public sealed class MediaCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rampart-media-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// DirectoryNotFoundException is an IOException too, so a test that stops before writing
    /// anything still ends with its own failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [Fact]
    public void Pictures_and_sounds_are_read_as_the_game_reads_them_and_every_unreadable_one_is_named()
    {
        const string good = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><rect width='8' height='8'/></svg>";
        // One sound picture and four damaged files. The cut at 40 characters falls inside the
        // opening svg tag, so Truncated.svg starts like a real picture but is not complete XML.
        var files = new Dictionary<string, string>
        {
            ["UI/Good.svg"] = good,
            ["UI/NotXml.svg"] = "this is not XML at all",
            ["UI/Truncated.svg"] = good[..40],
            ["Sounds/Garbage.wav"] = "RIFF garbage, not a sound",
            ["Sounds/Broken.sfx.json"] = "{ not json",
        };
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(_root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        var problems = ContentCheckTool.MediaCheck(_root, new GameContent()).ToList();

        // The part before the first colon is the path relative to the root. The order counts: it
        // is sorted by path, not the order in which the files were written. UI/Good.svg must be
        // absent.
        Assert.Equal(["Sounds/Broken.sfx.json", "Sounds/Garbage.wav", "UI/NotXml.svg", "UI/Truncated.svg"], problems.Select(p => p[..p.IndexOf(':')]).ToList());
        // After the name come a colon and a space, so this asks for at least two more characters:
        // a problem that gives the name without a reason fails.
        Assert.All(problems, p => Assert.True(p.Length > p.IndexOf(':') + 3, p));
    }
}
