/*
 * Pins down how game content is read from disk: the order of the catalogues, the values of fields,
 * the meaning of asset names, and what happens when files are broken or absent. Tests that only
 * read use the shared fixture folder, while those that damage something work in a temporary copy,
 * so they cannot disturb each other. Loading is expected to carry on past a bad file, adding a
 * line to the optional problem list. The last tests cover lookups in the loaded configuration,
 * which answer a missing entry with zero or null and a log line.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Data;

public class ContentTests
{
    [Fact]
    public void Catalogues_are_read_in_ordinal_order_of_file_names_with_their_asset_names()
    {
        var content = GameContent.Load(DataFixture.ContentRoot);

        // Ordinal order goes by character code, so the difficulties of a page come as E, H, M and
        // not from easiest to hardest. Code that wants them by difficulty has to sort them itself.
        Assert.Equal(
            ["1-1-00_E", "1-1-01_E", "1-1-01_H", "1-1-01_M", "1-1-02_E", "1-1-02_M", "1-2-01_E", "1-2-02_E", "2-1-01_E"],
            content.Quests.Select(q => q.AssetName));
        Assert.Equal(["MultiShot", "PierceShot"], content.Spells.Select(s => s.Name));
        Assert.IsType<MultiShotConfig>(content.Spells[0]);
        Assert.IsType<PierceShotConfig>(content.Spells[1]);
        Assert.IsType<SpikeTrapConfig>(content.Traps[0]);
        Assert.IsType<SupportArcherConfig>(content.Traps[1]);
        Assert.Equal(ETrap.SupportArcher, content.Traps[1].Enum);
    }

    [Fact]
    public void Catalogue_files_sort_by_asset_name_like_every_resource_folder()
    {
        using var temp = new TempContent();
        // An existing spell serves as a template, with its ID replaced so that each copy has one
        // of its own and differs from the others by more than its file name.
        var spell = temp.Read("Spells/MultiShot Config.json");
        temp.Write("Spells/a.json", spell.Replace("spell-multishot", "a"));
        temp.Write("Spells/a-b.json", spell.Replace("spell-multishot", "a-b"));
        temp.Write("Spells/B.json", spell.Replace("spell-multishot", "B"));
        temp.Write("Spells/.hidden.json", "not even JSON");

        var content = GameContent.Load(temp.Root);

        // Capitals come before small letters, hence "B" first and "a" after "PierceShot Config".
        // "a" precedes "a-b" only because the extension is left out: with ".json" attached, "-"
        // would sort before "." and swap them.
        Assert.Equal(["B", "MultiShot Config", "PierceShot Config", "a", "a-b"], content.Spells.Select(s => s.AssetName));
    }

    [Fact]
    public void Fields_left_out_of_a_file_keep_their_initial_values_and_enemies_are_named()
    {
        var content = GameContent.Load(DataFixture.ContentRoot);

        var multiShot = (MultiShotConfig)content.Spells[0];
        Assert.Equal(3, multiShot.BasicArrowQuantity);
        Assert.Equal(0.75f, multiShot.WaitBetweenSalves);
        Assert.Equal(500, multiShot.UpgradeCostByLevelFactor2);
        var spikes = (SpikeTrapConfig)content.Traps[0];
        Assert.Equal(5f, spikes.BasicDamage);
        Assert.Equal(5.1f, spikes.DelayBetweenActivation);
        Assert.Equal(250, content.GameConfig.BasicCastleHealthPoints);
        // The colour is held as fractions of 255 with full opacity, so the expected value is built
        // by the same divisions to compare equal.
        Assert.Equal(new Color(120 / 255f, 130 / 255f, 200 / 255f, 1), content.GameConfig.DialogThoughtColor);

        var quest = content.Quests.Single(q => q.AssetName == "1-1-02_E");
        Assert.Equal([EEnemy.Blob, EEnemy.Mucci], quest.WavePool!.Waves.Select(w => w.Enemy));
        Assert.Equal(EEnemy.Craboss, quest.WavePool.Boss.Single().Enemy);
        Assert.True(quest.PlayDialog);
    }

    /// <summary>
    /// The layout is one digit for the volume, one for the chapter and two for the page, then a
    /// letter for the difficulty. The title key leaves the letter out, so all difficulties of a
    /// page share one title.
    /// </summary>
    [Theory]
    [InlineData("1-2-03_M", 1, 2, 3, "1-2-03")]
    [InlineData("1-1-00_E", 1, 1, 0, "1-1-00")]
    [InlineData("9-9-99_H", 9, 9, 99, "9-9-99")]
    public void A_quest_reads_its_place_from_its_asset_name(string name, int volume, int chapter, int page, string key)
    {
        var quest = new Quest { AssetName = name };

        Assert.Equal((volume, chapter, page), (quest.Volume, quest.Chapter, quest.Page));
        Assert.Equal(key, quest.NameWithoutDifficulty);
        Assert.Equal(key, quest.TitleKey);
    }

    /// <summary>
    /// Each name departs from the layout somewhere: digit counts, separators, a letter for the
    /// volume, no suffix, or something after it. The place is refused as a whole, even where some
    /// of its numbers could be read.
    /// </summary>
    [Theory]
    [InlineData("1-2-3_MM")]
    [InlineData("1_2_03_M")]
    [InlineData("A-2-03_M")]
    [InlineData("1-2-03")]
    [InlineData("1-2-03_M2")]
    public void A_name_outside_the_layout_has_no_place(string name)
    {
        var quest = new Quest { AssetName = name };

        Assert.Equal((-1, -1, -1), (quest.Volume, quest.Chapter, quest.Page));
    }

    /// <summary>
    /// The word goes together with the space before it, wherever it stands and not just at the end,
    /// which is why "Spike Configuration" turns into "Spikeuration".
    /// </summary>
    [Theory]
    [InlineData("MultiShot Config", "MultiShot")]
    [InlineData("Multi Config Shot Config", "Multi Shot")]
    [InlineData("Spikes", "Spikes")]
    [InlineData("Spike Configuration", "Spikeuration")]
    public void A_spell_or_trap_name_drops_every_Config(string assetName, string name)
    {
        Assert.Equal(name, new SpellConfig { AssetName = assetName }.Name);
        Assert.Equal(name, new TrapConfig { AssetName = assetName }.Name);
    }

    [Theory]
    [InlineData("Quests/1-1-02_E.json", "{ \"ID\": \"x\", ", "line 1")] // unfinished JSON
    [InlineData("Quests/1-1-02_E.json", "{ \"ID\": \"x\", \"Enemys\": 3 }", "Enemys")] // a misspelt field
    [InlineData("Quests/1-1-02_E.json", "{ \"ID\": \"x\", \"DifficultyQuest\": \"Impossible\" }", "")] // no such difficulty
    [InlineData("Spells/PierceShot Config.json", "{ \"Type\": \"FireBall\", \"ID\": \"x\" }", "")] // no such kind of spell
    [InlineData("Traps/SpikeTrap Config.json", "[1, 2]", "")]
    [InlineData("Quests/1-1-02_E.json", "{ \"ID\": \"x\", \"WavePool\": { \"Waves\": null } }", "")] // null where a list belongs
    [InlineData("Quests/1-1-02_E.json", "{ \"ID\": \"x\", \"WavePool\": { \"Waves\": [null] } }", "WavePool.Waves[0] holds null")]
    public void A_malformed_file_is_skipped_with_one_error_line_naming_it(string file, string text, string detail)
    {
        using var temp = new TempContent();
        temp.Write(file, text);
        // The capture has to be open before loading starts, or the error line counted below would
        // be missed.
        using var log = new LogCapture();
        var problems = new List<string>();

        var content = GameContent.Load(temp.Root, problems);

        var name = Path.GetFileNameWithoutExtension(file);
        // The file may belong to any of the three catalogues, so the name is looked for in all of
        // them and not only in its own.
        Assert.DoesNotContain(content.Quests, q => q.AssetName == name);
        Assert.DoesNotContain(content.Spells, s => s.AssetName == name);
        Assert.DoesNotContain(content.Traps, t => t.AssetName == name);
        var problem = Assert.Single(problems);
        Assert.StartsWith(file + ": ", problem);
        Assert.Contains(detail, problem);
        Assert.Equal(1, log.Count(file));
        // The fixture holds 9 quests, 2 spells and 2 traps, 13 files in all, so 12 remain after
        // one is refused. Adding a file to the fixture changes this number.
        Assert.Equal(12, content.Quests.Count + content.Spells.Count + content.Traps.Count); // every other file is still read
    }

    /// <summary>
    /// One bad field discards the whole configuration file, and its list comes back empty, not
    /// null, so callers can still go through it.
    /// </summary>
    [Theory]
    [InlineData("{ \"TypingSpeedCombinations\": null }")]
    [InlineData("{ \"MaxVolume\": \"one\" }")]
    public void A_malformed_configuration_file_gives_its_initial_values_and_one_problem(string text)
    {
        using var temp = new TempContent();
        temp.Write("GameConfig.json", text);
        var problems = new List<string>();

        var config = GameContent.Load(temp.Root, problems).GameConfig;

        Assert.StartsWith("GameConfig.json: ", Assert.Single(problems));
        Assert.Equal(1, config.MaxVolume);
        Assert.Empty(config.TypingSpeedCombinations);
    }

    [Fact]
    public void A_quest_file_named_outside_the_layout_is_skipped_and_named()
    {
        using var temp = new TempContent();
        // The file's content stays valid and only its name is wrong, with one digit for the page.
        // This shows that the name alone gets a quest refused, leaving 8 of the 9.
        File.Move(temp.PathOf("Quests/1-2-02_E.json"), temp.PathOf("Quests/1-2-2_E.json"));
        var problems = new List<string>();

        var content = GameContent.Load(temp.Root, problems);

        Assert.Equal(8, content.Quests.Count);
        Assert.StartsWith("Quests/1-2-2_E.json: ", Assert.Single(problems));
    }

    [Fact]
    public void Missing_configuration_files_and_folders_leave_initial_values_and_empty_catalogues()
    {
        // The random suffix keeps runs at the same time from sharing a folder, and the finally
        // block removes it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "rampart-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var problems = new List<string>();
            var content = GameContent.Load(root, problems);

            Assert.Equal(5, content.GameConfig.MinutesToGainStamina);
            Assert.Empty(content.Quests);
            Assert.Empty(content.Spells);
            Assert.Empty(content.Traps);
            Assert.Equal(8, problems.Count);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Medium is listed twice to show that the first entry wins: 0.05 and not 0.5. Instant has no
    /// entry, so it takes the fallback of 0, and the log line is what tells that apart from a
    /// configured zero.
    /// </summary>
    [Fact]
    public void A_typing_speed_without_an_entry_is_zero_and_logged()
    {
        var config = new GameConfig
        {
            TypingSpeedCombinations = [new(ETypingSpeed.Slow, 0.1f), new(ETypingSpeed.Medium, 0.05f), new(ETypingSpeed.Medium, 0.5f)],
        };
        using var log = new LogCapture();

        Assert.Equal(0.05f, config.GetTypingSpeedByEnum(ETypingSpeed.Medium));
        Assert.Equal(0f, config.GetTypingSpeedByEnum(ETypingSpeed.Instant));
        Assert.True(log.Has(LogLevel.Error, "ETypingSpeed not found."));
    }

    /// <summary>
    /// The second Medium range, 7 to 9, is never reached because the search stops at 3 to 4. For
    /// Hard both results are set to 0, overwriting the values left from the call before.
    /// </summary>
    [Fact]
    public void A_wave_uses_the_first_level_range_of_the_difficulty_and_zero_when_there_is_none()
    {
        var wave = new Wave
        {
            LevelRangeByDifficulty = [new(DifficultyQuest.Easy, 1, 2), new(DifficultyQuest.Medium, 3, 4), new(DifficultyQuest.Medium, 7, 9)],
        };
        using var log = new LogCapture();

        wave.GetLevelRange(DifficultyQuest.Medium, out var min, out var max);
        Assert.Equal((3, 4), (min, max));
        wave.GetLevelRange(DifficultyQuest.Hard, out min, out max);
        Assert.Equal((0, 0), (min, max));
        Assert.True(log.Has(LogLevel.Error, "Couldn't find the level range for this difficulty : Hard"));
    }

    /// <summary>
    /// An unknown kind gives null with a warning, not the error logged by the two lookups above, so
    /// callers have to check the result before using it.
    /// </summary>
    [Fact]
    public void An_extermination_entry_is_found_by_enemy_kind()
    {
        var config = GameContent.Load(DataFixture.ContentRoot).MissionConfig;
        using var log = new LogCapture();

        Assert.Equal(5, config.GetEnemyExterminationByEEnemy(EEnemy.Craboss)!.MissionGoalRewards.Goal);
        Assert.Null(config.GetEnemyExterminationByEEnemy(EEnemy.Shad));
        Assert.True(log.Has(LogLevel.Warning, "Couldn't find the EnemyExtermination with this EEnemy : Shad"));
    }
}
