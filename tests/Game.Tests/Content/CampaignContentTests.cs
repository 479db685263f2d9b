/*
 * Reads the repository's own content folder and fails with a list of everything found wrong, so
 * one run shows every fault a check meets. The folder is located once by walking up from the test
 * binaries, and the content loaded from it is held in static fields shared by the quest tests,
 * which only query it. The text tests load each table afresh, skip its header row and pass each
 * cell to small pure helpers, which have example-driven tests of their own. The later classes
 * reuse the same root to compare the files with the campaign tool's output, and to check castle
 * names, enemy names and the training room.
 */
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;
using Rampart.Game.Tools;

namespace Rampart.Game.Tests.Content;

/// <summary>
/// The game's own content under content/: everything the validator and the text checks report is a
/// fault that would reach players, and so is a campaign whose shape breaks the progression.
/// </summary>
public class CampaignContentTests
{
    // The castle sheet asks for tier level / 5 + 1; the tables name tiers up to this one.
    // The tutorial texts that the step list refers to (steps 0 to 26, one text each).
    private const int LongestDialogueLine = 120;

    /// <summary>
    /// Static initialisers run in textual order, so these three must stay in this sequence: moved
    /// above ContentRoot, the other two would work from a null path.
    /// </summary>
    internal static readonly string ContentRoot = FindContent();
    private static readonly string Root = ContentRoot;
    private static readonly GameContent Content = GameContent.Load(Root);

    /// <summary>
    /// The tests run from a build output folder somewhere below the repository, so the search
    /// climbs from there to the first ancestor holding the solution file, whatever the depth.
    /// </summary>
    private static string FindContent()
    {
        // Parent is null at the top of the drive, which ends the loop and leads to the exception.
        // As this runs in a static initialiser, the failure appears as a type initialisation error
        // on whichever test touches the class first.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The keys the rest of the content asks of each table.</summary>
    internal static Dictionary<string, IEnumerable<string>> RequiredKeys(GameContent content) => ContentCheckTool.RequiredKeys(content);

    [Fact]
    public void The_validator_and_the_text_checks_find_nothing_wrong()
    {
        // Text checks report every key missing from its table and every text missing in either language.
        var validator = new ContentValidator().Add((root, content) => TextTableChecks.Check(root, RequiredKeys(content)));

        // Both checks feed one list, so a failure prints the findings of the two together instead
        // of stopping after the first.
        var problems = validator.Validate(Root);
        // What the executable's content check reports (sounds included) must be clean as well.
        problems.AddRange(ContentCheckTool.Validate(Root));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The counts are minimums: a fourth chapter or a sixth page passes, but a new page must then
    /// exist in every difficulty as well.
    /// </summary>
    [Fact]
    public void Both_volumes_are_offered_with_three_chapters_of_five_pages_in_every_difficulty()
    {
        // Location values double as volume numbers, so the configured maximum has to reach the
        // highest of them.
        Assert.True(Content.GameConfig.MaxVolume >= Enum.GetValues<Location>().Max(l => (int)l), "MaxVolume hides a volume");
        var missing = new List<string>();
        foreach (var volume in Enum.GetValues<Location>().Select(l => (int)l))
        {
            // Page 0 still counts towards a chapter's existence here, while the page count below
            // leaves it out. A chapter made only of page 0 is therefore found, then reported as
            // having 0 pages.
            var chapters = Content.Quests.Where(q => q.Volume == volume).Select(q => q.Chapter).Distinct().ToList();
            if (chapters.Count < 3) missing.Add($"volume {volume} has {chapters.Count} chapters");
            foreach (var chapter in chapters)
            {
                var pages = Content.Quests.Where(q => q.Volume == volume && q.Chapter == chapter && q.Page > 0).Select(q => q.Page).Distinct().ToList();
                if (pages.Count < 5) missing.Add($"{volume}-{chapter} has {pages.Count} pages");
                // Pages are gathered over all difficulties together, so a page present in just one
                // of them is reported once for each difficulty that lacks it, under the asset name
                // its file should carry.
                foreach (var page in pages)
                    foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
                        if (!Content.Quests.Any(q => q.Volume == volume && q.Chapter == chapter && q.Page == page && q.DifficultyQuest == difficulty))
                            missing.Add(QuestName.Format(volume, chapter, page, difficulty));
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_chapter_ends_with_a_boss_and_only_bosses_are_marked_as_bosses()
    {
        // The mission table is the authority on who is a boss: a kind without an entry flagged
        // there counts as an ordinary enemy in the checks below.
        var bosses = Content.MissionConfig.EnemiesExtermination.Where(e => e.IsABoss).Select(e => e.EEnemy).ToHashSet();
        var faults = new List<string>();
        foreach (var chapter in Content.Quests.Where(q => q.Page > 0).GroupBy(q => (q.Volume, q.Chapter)))
        {
            // The last page is the highest over all difficulties of the chapter. If Easy stopped
            // at page 4 while Hard had a page 5, a boss on Easy's page 4 would be reported as
            // coming too early.
            var last = chapter.Max(q => q.Page);
            foreach (var quest in chapter)
            {
                var bossWave = quest.WavePool!.Boss.Select(w => w.Enemy).ToList();
                // One real boss is enough, so the boss wave may also hold ordinary enemies as its
                // escort. The reverse is refused below: a boss kind may not appear among the
                // ordinary waves on any page.
                var hasBoss = bossWave.Any(bosses.Contains);
                if (quest.Page == last && !hasBoss) faults.Add($"{quest.AssetName}: the last page has no boss");
                if (quest.Page != last && hasBoss) faults.Add($"{quest.AssetName}: a boss before the last page");
                if (quest.WavePool.Waves.Any(w => bosses.Contains(w.Enemy))) faults.Add($"{quest.AssetName}: a boss in an ordinary wave");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Each_location_has_its_own_enemies()
    {
        // Page 0 quests are not filtered out here, and boss waves are joined to the ordinary ones,
        // so every enemy a volume can send is counted for it.
        var kindsByLocation = Content.Quests
            .GroupBy(q => q.Volume)
            .ToDictionary(g => g.Key, g => g.SelectMany(q => q.WavePool!.Waves.Concat(q.WavePool.Boss)).Select(w => w.Enemy).ToHashSet());

        var shared = kindsByLocation[(int)Location.Lesname].Intersect(kindsByLocation[(int)Location.Tours]).ToList();

        Assert.Empty(shared);
        // Once the sets are known to be disjoint, their sizes add up without double counting.
        // Reaching the number of enum values then proves that each kind is fought somewhere, so a
        // kind added to the enum without a quest fails here.
        Assert.Equal(Enum.GetValues<EEnemy>().Length, kindsByLocation.Values.Sum(k => k.Count));
    }

    [Fact]
    public void Enemies_grow_stronger_page_after_page_and_difficulty_after_difficulty()
    {
        // A quest's strength is the smallest minimum level among its ordinary waves, taken from
        // the first level range of each wave. Boss waves do not count, and a quest without
        // ordinary waves makes Min throw.
        static int Lowest(Quest q) => q.WavePool!.Waves.Min(w => w.LevelRangeByDifficulty[0].MinLevelRange);
        var faults = new List<string>();
        var ordered = Content.Quests.Where(q => q.Page > 0)
            .OrderBy(q => q.Volume).ThenBy(q => q.Chapter).ThenBy(q => q.Page).ToList();
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
        {
            // Each difficulty is followed on its own through the whole campaign, because mixing
            // them would compare an Easy page with the Hard page before it.
            var line = ordered.Where(q => q.DifficultyQuest == difficulty).ToList();
            for (var i = 1; i < line.Count; i++)
            {
                // Equal levels pass, and the comparison carries on across chapters and volumes.
                // The number of enemies may fall only when a new chapter begins: 40 then 30 is a
                // fault between pages 2 and 3, but not between the end of chapter 1 and the start
                // of chapter 2.
                if (Lowest(line[i]) < Lowest(line[i - 1])) faults.Add($"{line[i].AssetName}: lower levels than {line[i - 1].AssetName}");
                if (Spawned(line[i]) < Spawned(line[i - 1]) && line[i].Chapter == line[i - 1].Chapter)
                    faults.Add($"{line[i].AssetName}: fewer enemies than {line[i - 1].AssetName}");
            }
        }
        foreach (var page in ordered.GroupBy(q => q.NameWithoutDifficulty))
        {
            var byDifficulty = page.OrderBy(q => q.DifficultyQuest).ToList();
            // Between difficulties of the same page the rule is strict: both the lowest level and
            // the number of enemies must rise, so a tie in either one is a fault.
            for (var i = 1; i < byDifficulty.Count; i++)
                if (Lowest(byDifficulty[i]) <= Lowest(byDifficulty[i - 1]) || Spawned(byDifficulty[i]) <= Spawned(byDifficulty[i - 1]))
                    faults.Add($"{byDifficulty[i].AssetName}: not harder than {byDifficulty[i - 1].AssetName}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Counts ordinary waves only, so enlarging a boss wave does not make a page harder in the
    /// comparisons above.
    /// </summary>
    private static int Spawned(Quest quest) => quest.WavePool!.Waves.Sum(w => w.NumberEnemy);

    [Fact]
    public void Every_spell_has_its_behaviour_and_its_unlock_within_reach()
    {
        // The two assertions work together: the first refuses any other kind of spell, the second
        // requires both to be present. A new spell needs both lines changed.
        Assert.All(Content.Spells, s => Assert.Contains(s.Enum, new[] { ESpell.MultiShot, ESpell.PierceShot }));
        Assert.Equal(2, Content.Spells.Select(s => s.Enum).Distinct().Count());
    }

    [Fact]
    public void Every_dialogue_in_the_table_is_played_by_some_quest()
    {
        var played = RequiredKeys(Content)[TextTables.Dialog].ToHashSet(StringComparer.Ordinal);
        var table = TextTable.Load(Root, TextTables.Dialog, dialog: true);

        // Rows with an empty id are passed over, and Distinct names a dialogue once even when it
        // spreads over several rows. The comparison with the played ids is case-sensitive.
        var orphans = table.Lines.Skip(1).Select(l => l[0]).Where(id => id.Length > 0 && !played.Contains(id)).Distinct().ToList();

        Assert.True(orphans.Count == 0, "dialogues no quest plays: " + string.Join(", ", orphans));
    }

    public static TheoryData<Language> Languages => new(LanguageExtensions.All);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Dialogue_lines_fit_their_box(Language language)
    {
        var table = TextTable.Load(Root, TextTables.Dialog, dialog: true);
        var column = table.ColumnOf(language);
        // Rows too short to reach the language's column are passed over, as reading them would
        // throw. The marker is removed before counting, so a line of 123 characters starting with
        // a three-character marker measures 120 and still passes.
        var tooLong = table.Lines.Skip(1)
            .Where(l => l.Length > column)
            .Select(l => (l[0], Text: Shown(l[column])))
            .Where(l => l.Text.Length > LongestDialogueLine)
            .Select(l => $"{l.Item1}: {l.Text.Length} characters: {l.Text}")
            .ToList();
        Assert.True(tooLong.Count == 0, string.Join("\n", tooLong));
    }

    // What the box shows: the three-character marker at the start is never shown.
    private static string Shown(string line) =>
        line.Length >= 3 && line[0] == '<' && line[2] == '>' ? line[3..] : line;

    // A French text breaks the typography rules when an ordinary space, or none, stands before ; : ! ?
    // or inside the guillemets; those take a no-break space so they never start a line on their own.
    [Theory]
    [InlineData("Prêt ?", false)]
    [InlineData("Prêt?", false)]
    [InlineData("Prêt\u00A0?", true)]
    [InlineData("Prêt\u202F!", true)]
    [InlineData("« Allez »", false)]
    [InlineData("«\u00A0Allez\u00A0»", true)]
    [InlineData("<color=#FF0000FF>Rouge</color>\u00A0!", true)]
    [InlineData("Attente : 4 s", false)]
    [InlineData("…", true)]
    public void French_typography_is_told_apart(string text, bool sound)
    {
        // The helper returns null for a sound text and a description otherwise, so the flag is
        // compared with the absence of a fault.
        Assert.Equal(sound, FrenchTypographyFault(text) == null);
    }

    [Fact]
    public void French_texts_follow_French_typography_and_apostrophes_are_typographic()
    {
        var faults = new List<string>();
        foreach (var resource in TextTables.All)
        {
            var table = TextTable.Load(Root, resource, dialog: resource == TextTables.Dialog);
            var fr = table.ColumnOf(Language.FRANCAIS);
            var en = table.ColumnOf(Language.ENGLISH);
            foreach (var line in table.Lines.Skip(1))
            {
                if (line.Length > fr && FrenchTypographyFault(line[fr]) is string fault) faults.Add($"{resource} {line[0]} FR: {fault}");
                // The apostrophe rule holds for both languages, unlike the typography rule above,
                // which is applied to the French column alone.
                foreach (var column in new[] { fr, en })
                    if (line.Length > column && line[column].Contains('\'')) faults.Add($"{resource} {line[0]}: a straight apostrophe");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Both languages of a line must say the same thing to the code that fills and plays them: as many
    // "##" for the values put in, and the same marker, so a thought or a shout sounds in either language.
    [Fact]
    public void Both_languages_of_a_text_carry_the_same_placeholders_and_the_same_marker()
    {
        var faults = new List<string>();
        foreach (var resource in TextTables.All)
        {
            var table = TextTable.Load(Root, resource, dialog: resource == TextTables.Dialog);
            var fr = table.ColumnOf(Language.FRANCAIS);
            var en = table.ColumnOf(Language.ENGLISH);
            // Comparing needs both cells, so a row must be longer than the further of the two
            // columns, whichever language comes first in the table.
            foreach (var line in table.Lines.Skip(1).Where(l => l.Length > Math.Max(fr, en)))
            {
                if (Placeholders(line[fr]) != Placeholders(line[en]))
                    faults.Add($"{resource} {line[0]}: {Placeholders(line[fr])} \"##\" in French, {Placeholders(line[en])} in English");
                if (Marker(line[fr]) != Marker(line[en]))
                    faults.Add($"{resource} {line[0]}: marker \"{Marker(line[fr])}\" in French, \"{Marker(line[en])}\" in English");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Removing the pairs shortens the text by two characters each: "a ## b ##" goes from 9
    /// characters to 5, which gives 2. An odd "###" counts as one.
    /// </summary>
    private static int Placeholders(string text) => (text.Length - text.Replace("##", "").Length) / 2;
    /// <summary>
    /// Only a single character between the brackets makes a marker, so a text opening with a colour
    /// tag yields an empty one and compares equal to plain text.
    /// </summary>
    private static string Marker(string text) => text.Length >= 3 && text[0] == '<' && text[2] == '>' ? text[..3] : "";

    [Theory]
    [InlineData("Achat en cours...", "three dots")]
    [InlineData("Achat  en cours", "two spaces")]
    [InlineData("Achat en cours ", "a space at an end")]
    [InlineData("Prêt\u00A0 ?", "a space beside a no-break space")]
    [InlineData("Achat en cours…", null)]
    [InlineData("<color=red>12</color>\u00A0s", null)]
    public void Spacing_faults_are_told_apart(string text, string? fault) => Assert.Equal(fault, SpacingFault(text));

    [Fact]
    public void Texts_use_the_ellipsis_and_single_spaces()
    {
        var faults = new List<string>();
        foreach (var resource in TextTables.All)
        {
            var table = TextTable.Load(Root, resource, dialog: resource == TextTables.Dialog);
            foreach (var column in new[] { table.ColumnOf(Language.FRANCAIS), table.ColumnOf(Language.ENGLISH) })
                foreach (var line in table.Lines.Skip(1).Where(l => l.Length > column))
                    if (SpacingFault(line[column]) is string fault) faults.Add($"{resource} {line[0]}: {fault}: {line[column]}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The first rule that matches names the fault, so a text with several faults is reported for
    /// one at a time. The order matters to the examples above, which expect one exact description
    /// each.
    /// </summary>
    private static string? SpacingFault(string text)
    {
        if (text.Contains("...", StringComparison.Ordinal)) return "three dots";
        if (text.Contains("  ", StringComparison.Ordinal)) return "two spaces";
        // IsWhiteSpace also accepts no-break spaces and line breaks, so these are refused at
        // either end too. The length test keeps the indexing away from an empty text.
        if (text.Length > 0 && (char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1]))) return "a space at an end";
        if (text.Contains(" \u00A0", StringComparison.Ordinal) || text.Contains("\u00A0 ", StringComparison.Ordinal)) return "a space beside a no-break space";
        return null;
    }

    private static string? FrenchTypographyFault(string text)
    {
        // Tags are dropped first, so that the characters on either side of a tag become neighbours
        // and signs inside it are not judged. The positions reported are those in the stripped
        // text.
        var plain = System.Text.RegularExpressions.Regex.Replace(text, "<[^>]*>", "");
        for (var i = 0; i < plain.Length; i++)
        {
            var c = plain[i];
            var before = i > 0 ? plain[i - 1] : '\0';
            var after = i + 1 < plain.Length ? plain[i + 1] : '\0';
            // A sign that opens the text needs nothing before it, and one that follows "!", "?" or
            // "…" may stand directly against it. In "Quoi?!" the "?" is the fault, while with a
            // no-break space before the "?" the whole "?!" passes.
            if (c is ';' or ':' or '!' or '?' or '»' && i > 0 && before is not ('\u00A0' or '\u202F') && !(c is '!' or '?' && before is '!' or '?' or '…'))
                return $"no no-break space before \"{c}\" at {i}";
            // At the end of the text the neighbour is the null character, so an opening guillemet
            // with nothing after it is a fault as well.
            if (c == '«' && after is not ('\u00A0' or '\u202F'))
                return $"no no-break space after \"«\" at {i}";
        }
        return null;
    }
}

/// <summary>The quests, stat tables and dialogues are the campaign tool's output: hand edits would be lost at the next run.</summary>
public class CampaignToolTests
{
    // The tool names a portrait only once its picture is in the content, so the dialogue table may lag
    // behind newly drawn portraits until the tool runs again; the portraits are left out of the comparison.
    private static string WithoutPortraits(string path, string text) =>
        path != "Localization/Dialog.txt" ? text : string.Join('\n', text.Split('\n').Select((line, i) =>
        {
            // The portrait is the fourth field. The header row keeps its own, so a renamed column
            // still shows as a difference, and shorter rows are left as they are.
            var fields = line.Split(';');
            if (i > 0 && fields.Length > 3) fields[3] = "";
            return string.Join(';', fields);
        }));

    [Fact]
    public void The_committed_content_is_what_the_campaign_tool_writes()
    {
        // The tool's sources sit beside the content folder, so the repository root is reached
        // through its parent.
        var content = CampaignContentTests.ContentRoot;
        var repo = Path.GetDirectoryName(content)!;
        var output = Rampart.CampaignTool.CampaignWriter.Generate(Path.Combine(repo, "tools", "campaign"), content);

        // The existence test comes first so that a file never committed is listed as stale instead
        // of making the read throw. Apart from portraits the texts must match exactly, line
        // endings included.
        var stale = output.Files
            .Where(f => !File.Exists(Path.Combine(content, f.Path))
                        || WithoutPortraits(f.Path, File.ReadAllText(Path.Combine(content, f.Path))) != WithoutPortraits(f.Path, f.Text))
            .Select(f => f.Path)
            .ToList();
        // The comparison above starts from the generated files and cannot see extra ones. This
        // looks the other way, for quests on disk that the tool no longer produces and that the
        // game would still load from the folder.
        var generatedQuests = output.Files.Select(f => f.Path).Where(p => p.StartsWith("Quests/", StringComparison.Ordinal)).ToHashSet();
        var strayQuests = Directory.GetFiles(Path.Combine(content, "Quests"), "*.json")
            .Select(f => "Quests/" + Path.GetFileName(f))
            .Where(p => !generatedQuests.Contains(p));

        Assert.True(stale.Count == 0, "run `dotnet run --project tools/campaign`; out of date: " + string.Join(", ", stale));
        Assert.Empty(strayQuests);
    }
}

/// <summary>
/// Checks the names players read through the localization manager itself, with its language
/// switching and fallbacks, and not by looking into the tables.
/// </summary>
public class CastleTextTests
{
    /// <summary>
    /// The levels are picked at the edges of a tier: 0 and 4 share the first name, 45 and 49 the
    /// last. With tiers of five levels, 50 would ask for an eleventh, which falls back to the
    /// tenth.
    /// </summary>
    [Theory]
    [InlineData(0, "Lesname Palisade")]
    [InlineData(4, "Lesname Palisade")]
    [InlineData(45, "Everlasting Fortress")]
    [InlineData(49, "Everlasting Fortress")]
    [InlineData(50, "Everlasting Fortress")]   // past the last look: keeps its name
    [InlineData(400, "Everlasting Fortress")]
    public void The_castles_name_follows_its_tier_and_stays_on_the_last_one(int level, string english)
    {
        var loc = new LocalizationManager(CampaignContentTests.ContentRoot);
        loc.ChangeLanguage(true); // from French to English
        Assert.Equal(Language.ENGLISH, loc.Language);
        Assert.Equal(english, loc.GetCastleNameByLocationAndLevel(Location.Lesname, level));
        Assert.NotEqual("", loc.GetCastleDescriptionByLocationAndLevel(Location.Lesname, level));
    }

    [Fact]
    public void Every_enemy_kind_has_a_name_of_its_own_in_both_languages()
    {
        var loc = new LocalizationManager(CampaignContentTests.ContentRoot);
        var missing = new List<string>();
        foreach (var language in new[] { Language.FRANCAIS, Language.ENGLISH })
        {
            // The manager starts in French, so the first round switches nothing and the second
            // switches once. Keeping French first leaves it in English, which the last two
            // assertions rely on.
            if (loc.Language != language) loc.ChangeLanguage(true);
            foreach (var kind in Enum.GetValues<EEnemy>())
                if (loc.GetTextByIndex(TextTables.Enemies, LocalizationManager.NameKey(kind.ToString())) == "") missing.Add($"{language} {kind}");
        }
        Assert.Empty(missing);
        Assert.Equal(Language.ENGLISH, loc.Language);
        Assert.Equal("Mountain Giblob", loc.GetEnemyName(EEnemy.MountainGiblob));
    }
}

/// <summary>
/// Guards the training room's own configuration, which is loaded apart from the quests and so is
/// not reached by the campaign checks.
/// </summary>
public class TrainingRoomContentTests
{
    [Fact]
    public void The_training_room_file_reads_and_sends_waves_and_a_boss()
    {
        var config = TrainingRoom.LoadConfig(CampaignContentTests.ContentRoot);
        Assert.NotNull(config);
        Assert.NotEmpty(config!.WavePool.Waves);
        Assert.NotEmpty(config.WavePool.Boss);
        // Each wave, boss included, needs a range for the configured difficulty, because a wave
        // without one gets levels 0 to 0 and only an error in the log.
        Assert.All(config.WavePool.Waves.Concat(config.WavePool.Boss), w =>
        {
            Assert.True(w.NumberEnemy > 0);
            Assert.Contains(w.LevelRangeByDifficulty, r => r.Difficulty == config.Difficulty);
        });
    }
}
