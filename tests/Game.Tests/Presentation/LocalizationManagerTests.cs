/*
 * Checks LocalizationManager against the test content: texts looked up by key in the player's
 * language, item and castle names, dialogue lines with their portraits, and the filling of
 * placeholders. Make builds a manager on a FakeProfile and starts it, which takes over the
 * profile's language. ChangeLanguage then writes the new language back to the profile and
 * refreshes the labels, titles and hooks. Some tests leave out the start or the profile to see
 * what a lookup does then, and others write their own content to a temporary folder.
 */
using Rampart.Engine.Content;
using Rampart.Engine.Input;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

public class LocalizationManagerTests
{
    // Stand-ins with the same member names as the game's location and enemy kinds.
    public enum TestLocation { Lesname = 1, Tours = 2 }
    /// <summary>
    /// The numbers have gaps, so a lookup by position or by number would find the wrong row; the
    /// texts have to be found by the member's name.
    /// </summary>
    public enum TestEnemy { Blob = 0, Mucci = 1, Craboss = 5, Shad = 31 }

    /// <summary>
    /// The profile is passed as a function, so the manager can be built before a profile exists and
    /// asks for it when needed.
    /// </summary>
    private static (LocalizationManager Manager, FakeProfile Profile) Make(Language language)
    {
        var profile = new FakeProfile { Language = language };
        var manager = new LocalizationManager(Fixture.ContentRoot, () => profile);
        manager.StartLocalization();
        return (manager, profile);
    }

    [Theory]
    [InlineData(Language.FRANCAIS, LocalizationID.Easy, "Facile")]
    [InlineData(Language.ENGLISH, LocalizationID.Easy, "Easy")]
    [InlineData(Language.FRANCAIS, LocalizationID.CriticalChanceMutliplier, "Multiplicateur de critique")]
    [InlineData(Language.ENGLISH, LocalizationID.PlayerLevel, "Player level")]
    public void Interface_texts_follow_the_language(Language language, LocalizationID id, string expected)
    {
        var (manager, _) = Make(language);
        Assert.Equal(expected, manager.GetTextByLocalizationID(id));
        // The second lookup takes the member's name as a string and must reach the same text, so
        // each name used here has to match its key letter for letter.
        Assert.Equal(expected, manager.GetTextByLocalizationIDString(id.ToString()));
    }

    /// <summary>
    /// The same lookup is made before and after the change, so a text remembered from the first
    /// language would be caught.
    /// </summary>
    [Fact]
    public void Lookups_follow_a_language_change_at_once()
    {
        var (manager, _) = Make(Language.FRANCAIS);
        Assert.Equal("Facile", manager.GetTextByLocalizationID(LocalizationID.Easy));
        manager.ChangeLanguage(true);
        Assert.Equal("Easy", manager.GetTextByLocalizationID(LocalizationID.Easy));
    }

    /// <summary>
    /// StartLocalization is left out on purpose: the first lookup must fetch the profile's language
    /// by itself, or an early label would show the wrong one.
    /// </summary>
    [Fact]
    public void Labels_asking_before_the_manager_starts_get_the_profiles_language()
    {
        var profile = new FakeProfile { Language = Language.ENGLISH };
        var manager = new LocalizationManager(Fixture.ContentRoot, () => profile);
        Assert.Equal("Yes", manager.GetTextByLocalizationID(LocalizationID.Yes));
    }

    /// <summary>
    /// A key missing from its table gives an empty text, not an error and not the key. The lookups
    /// return ## as it stands; filling it in is a separate step.
    /// </summary>
    [Theory]
    // Tutorial table: carriage-return line ends, English column before French.
    [InlineData(Language.FRANCAIS, "Tuto", "0", "Touchez le terrain pour viser.")]
    [InlineData(Language.ENGLISH, "Tuto", "1", "Cast your <color=green>first spell</color>!")]
    [InlineData(Language.ENGLISH, "Tuto", "9", "")]
    [InlineData(Language.FRANCAIS, "QuestsTitle", "1-2-01", "La forêt")]
    [InlineData(Language.ENGLISH, "Spells", "PierceShot", "An arrow that pierces ## enemies.")]
    [InlineData(Language.FRANCAIS, "Traps", "SupportArcher", "## archers tirent depuis le mur.")]
    [InlineData(Language.ENGLISH, "Missions", "ChapterCleared", "Clear chapter ## in ## (##)")]
    [InlineData(Language.ENGLISH, "Missions", "NoSuchMission", "")]
    public void Every_table_answers_by_key(Language language, string table, string key, string expected)
    {
        var (manager, _) = Make(language);
        // Tutorial texts are asked for by number, the others by string. Any table not listed above
        // the last case goes to the missions.
        var text = table switch
        {
            "Tuto" => manager.GetTutoTextByID(int.Parse(key)),
            "QuestsTitle" => manager.GetQuestTitleByIndex(key),
            "Spells" => manager.GetSpellDescriptionByIndex(key),
            "Traps" => manager.GetTrapDescriptionByIndex(key),
            _ => manager.GetMissionDescriptionByIndex(key),
        };
        Assert.Equal(expected, text);
    }

    // Sheets, the bestiary and the achievements show a spell, a trap or an enemy kind by the name its
    // table gives in the player's language; one the table does not name keeps its own name rather than
    // showing nothing.
    [Theory]
    [InlineData(Language.FRANCAIS, "spell", "MultiShot", "Tir multiple")]
    [InlineData(Language.ENGLISH, "spell", "MultiShot", "Multishot")]
    [InlineData(Language.ENGLISH, "spell", "PierceShot", "PierceShot")]
    [InlineData(Language.FRANCAIS, "trap", "SpikeTrap", "Piège à pointes")]
    [InlineData(Language.FRANCAIS, "trap", "SupportArcher", "SupportArcher")]
    [InlineData(Language.FRANCAIS, "enemy", "MountainBlob", "Blob des montagnes")]
    [InlineData(Language.ENGLISH, "enemy", "MountainBlob", "Mountain Blob")]
    [InlineData(Language.ENGLISH, "enemy", "Mucci", "Mucci")]
    public void Items_are_named_by_their_table(Language language, string kind, string member, string expected)
    {
        var (manager, _) = Make(language);
        // The asset name differs from the member's name, so the cases missing from a table show
        // which one is used instead: the result is "PierceShot", not "PierceShot Config".
        var name = kind switch
        {
            "spell" => manager.GetSpellName(new SpellConfig { Enum = Enum.Parse<ESpell>(member), AssetName = member + " Config" }),
            "trap" => manager.GetTrapName(new TrapConfig { Enum = Enum.Parse<ETrap>(member), AssetName = member + " Config" }),
            _ => manager.GetEnemyName(Enum.Parse<EEnemy>(member)),
        };
        Assert.Equal(expected, name);
    }

    /// <summary>
    /// The method takes an enum other than the game's own, so only the member's name can lead to
    /// the text. Shad has no row and gives an empty text, unlike names, which fall back on the
    /// member's name.
    /// </summary>
    [Theory]
    [InlineData(Language.FRANCAIS, TestEnemy.Mucci, "Un champignon grincheux.")]
    [InlineData(Language.ENGLISH, TestEnemy.Craboss, "The king of <color=red>crabs</color>.")]
    [InlineData(Language.ENGLISH, TestEnemy.Shad, "")]
    public void Enemy_descriptions_are_keyed_by_member_name(Language language, TestEnemy enemy, string expected)
    {
        var (manager, _) = Make(language);
        Assert.Equal(expected, manager.GetEnemyDescriptionByEEnemy(enemy));
    }

    /// <summary>
    /// Levels 0 to 4 share the first look and 5 to 9 the second. Level 10 would be the third, which
    /// the table doesn't have, so the second is kept. The space before "Stone walls." shows that
    /// texts are not trimmed.
    /// </summary>
    [Theory]
    [InlineData(TestLocation.Lesname, 0, "Lesname Fort", "A wooden palisade.")]
    [InlineData(TestLocation.Lesname, 4, "Lesname Fort", "A wooden palisade.")]
    [InlineData(TestLocation.Lesname, 5, "Lesname Castle", " Stone walls.")]
    [InlineData(TestLocation.Lesname, 9, "Lesname Castle", " Stone walls.")]
    [InlineData(TestLocation.Lesname, 10, "Lesname Castle", " Stone walls.")] // past the last look: keeps it
    [InlineData(TestLocation.Tours, 3, "Tower of Tours", "A lonely tower.")]
    public void Castle_texts_go_by_tier_of_five_levels(TestLocation location, int level, string name, string description)
    {
        var (manager, _) = Make(Language.ENGLISH);
        Assert.Equal(name, manager.GetCastleNameByLocationAndLevel(location, level));
        Assert.Equal(description, manager.GetCastleDescriptionByLocationAndLevel(location, level));
    }

    /// <summary>
    /// The number in the key is level / 5 + 1 in whole numbers: 4 gives 1, 5 gives 2 and 14 gives 2
    /// + 1 = 3. The key is built without checking that the table has it; falling back on an earlier
    /// look is left to the lookups.
    /// </summary>
    [Theory]
    [InlineData(0, "_Name", "Lesname_1_Name")]
    [InlineData(4, "_Name", "Lesname_1_Name")]
    [InlineData(5, "_Name", "Lesname_2_Name")]
    [InlineData(14, "_Description", "Lesname_3_Description")]
    public void Castle_keys(int level, string suffix, string key)
    {
        Assert.Equal(key, LocalizationManager.CastleKey("Lesname", level, suffix));
    }

    /// <summary>
    /// With two languages, a step forward and a step back lead to the same one, so each start is
    /// tried both ways to cover wrapping at both ends.
    /// </summary>
    [Theory]
    [InlineData(Language.ENGLISH, true, Language.FRANCAIS)]
    [InlineData(Language.ENGLISH, false, Language.FRANCAIS)]
    [InlineData(Language.FRANCAIS, true, Language.ENGLISH)]
    [InlineData(Language.FRANCAIS, false, Language.ENGLISH)]
    public void Changing_language_steps_and_wraps_and_refreshes_everything(Language from, bool next, Language to)
    {
        var (manager, profile) = Make(from);
        var label = new FakeLabel(manager, LocalizationID.Settings);
        manager.AddLocalizationText(label);
        // The label is filled in the old language first, so the later check proves that the change
        // rewrote it.
        label.SetLocalizationText();
        string? languageLabel = null;
        manager.LanguageText = text => languageLabel = text;
        var typingSpeedRefreshes = 0;
        manager.TypingSpeedTextRefresh = () => typingSpeedRefreshes++;
        // Make has already started the manager, which refreshes the titles once, so the test
        // counts from here and not from zero.
        var titlesBefore = profile.QuestTitleRefreshes;

        manager.ChangeLanguage(next);

        Assert.Equal(to, manager.Language);
        Assert.Equal(to, profile.Language);
        Assert.Equal(titlesBefore + 1, profile.QuestTitleRefreshes);
        // The titles must be refreshed after the profile has received the new language; in the
        // other order they would be rebuilt in the old one.
        Assert.Equal(to, profile.TitleLanguages[^1]);
        Assert.Equal(to == Language.ENGLISH ? "Settings" : "Paramètres", label.Text);
        Assert.Equal(to == Language.ENGLISH ? "English" : "Français", languageLabel);
        Assert.Equal(1, typingSpeedRefreshes);
    }

    [Fact]
    public void Start_takes_the_profiles_language_refreshes_titles_and_writes_the_language_label()
    {
        var profile = new FakeProfile { Language = Language.FRANCAIS };
        string? languageLabel = null;
        // The hook is set before the start, because the start writes the language's name through
        // it.
        var manager = new LocalizationManager(Fixture.ContentRoot, () => profile) { LanguageText = t => languageLabel = t };

        manager.StartLocalization();

        Assert.Equal(Language.FRANCAIS, manager.Language);
        Assert.Equal(1, profile.QuestTitleRefreshes);
        Assert.Equal("Français", languageLabel);
    }

    [Fact]
    public void Destroyed_labels_are_dropped_and_the_others_refreshed_in_order()
    {
        var (manager, _) = Make(Language.FRANCAIS);
        var order = new List<string>();
        var first = new FakeLabel(manager, LocalizationID.Yes);
        var gone = new FakeLabel(manager, LocalizationID.No);
        var last = new FakeLabel(manager, LocalizationID.Cancel);
        foreach (var label in new[] { first, gone, last }) manager.AddLocalizationText(label);
        // The label is marked as destroyed after being added, as happens when its scene goes away
        // while the manager lives on.
        gone.IsDestroyed = true;

        manager.ChangeLanguage(true);

        Assert.Equal(0, gone.Refreshes);
        Assert.Equal(("Yes", "Cancel"), (first.Text, last.Text));
        // The destroyed label is removed from the list, not merely skipped, so the list doesn't
        // grow with dead labels; the others keep their order.
        Assert.Equal([first, last], manager.LocalizationTexts);
    }

    [Fact]
    public void Without_a_data_manager_the_language_still_steps_and_a_warning_says_why()
    {
        // No profile function is given. The manager then begins in French, so a single step leads
        // to English, and lookups go on working.
        var manager = new LocalizationManager(Fixture.ContentRoot);
        using var log = new LogCapture();

        manager.StartLocalization();
        manager.ChangeLanguage(true);

        Assert.Equal(Language.ENGLISH, manager.Language);
        Assert.Equal("Yes", manager.GetTextByLocalizationID(LocalizationID.Yes));
        Assert.Contains(log.Messages, m => m.StartsWith("Couldn't find the data manager", StringComparison.Ordinal));
    }

    /// <summary>
    /// A cast accepts any number, so a stored value can name no language. Lookups then use French,
    /// and one step forward gives English from 2 as well as from -1, so the profile ends up with a
    /// valid value.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_profile_language_that_names_none_shows_french_texts_with_a_warning_and_steps_to_a_real_one(int stored)
    {
        var profile = new FakeProfile { Language = (Language)stored };
        var manager = new LocalizationManager(Fixture.ContentRoot, () => profile);
        using var log = new LogCapture();

        manager.StartLocalization();

        Assert.Equal("Oui", manager.GetTextByLocalizationID(LocalizationID.Yes));
        Assert.Contains(log.Messages, m => m.Contains($"language {stored} is unknown", StringComparison.Ordinal));
        manager.ChangeLanguage(true);
        Assert.Equal(Language.ENGLISH, profile.Language);
    }

    [Fact]
    public void Introduction_dialogue_lines_in_file_order_with_sides_and_portraits()
    {
        var (manager, _) = Make(Language.ENGLISH);

        var lines = manager.GetDialogLines("Introduction");

        // The markers, the color tags and the two characters \n come through untouched; turning
        // them into sounds or line breaks happens when the line is shown.
        Assert.Collection(lines,
            l => Assert.Equal(("Welcome to the castle!", "Arthur", true, "CharacterIcon/Arthur/Left_Happy"), (l.Line, l.Name, l.LeftSide, l.Icon)),
            l => Assert.Equal(("<I>Another king...", "Merlin", false, "CharacterIcon/Merlin/Right_Worried"), (l.Line, l.Name, l.LeftSide, l.Icon)),
            l => Assert.Equal(("The <color=#FF0000FF>blobs</color> are coming!\\nTo the walls!", "Arthur", true, "CharacterIcon/Arthur/Left_Happy"), (l.Line, l.Name, l.LeftSide, l.Icon)));
    }

    [Fact]
    public void A_side_other_than_Left_is_the_right_and_a_missing_portrait_gives_no_icon()
    {
        var (manager, _) = Make(Language.FRANCAIS);

        var lines = manager.GetDialogLines("1-1-01-DBB");

        Assert.Equal(2, lines.Count);
        // The portrait's path is built as speaker, then side and mood, without an extension.
        Assert.Equal(("<B>Les cloches sonnent.", false, "CharacterIcon/Merlin/Right_Worried"), (lines[0].Line, lines[0].LeftSide, lines[0].Icon));
        Assert.Equal(("Aux armes !", "Soldat", false), (lines[1].Line, lines[1].Name, lines[1].LeftSide));
        // The line itself is kept when its portrait has no file; only the icon is null.
        Assert.Null(lines[1].Icon);
    }

    [Fact]
    public void A_line_without_speaker_or_portrait_keeps_its_empty_name()
    {
        var (manager, _) = Make(Language.ENGLISH);
        var line = Assert.Single(manager.GetDialogLines("1-1-01-DEB"));
        // The empty name stays an empty string and doesn't become null, while the absent portrait
        // does give null.
        Assert.Equal(("<S>Hooray!", "", true, (string?)null), (line.Line, line.Name, line.LeftSide, line.Icon));
    }

    /// <summary>
    /// Dialogue names are matched with their case, so "introduction" isn't "Introduction". The name
    /// is quoted in the log, which makes even an empty one visible.
    /// </summary>
    [Theory]
    [InlineData("9-9-99-DBB")]
    [InlineData("introduction")]
    [InlineData("")]
    public void An_unknown_dialogue_is_empty_and_the_log_names_it(string id)
    {
        var (manager, _) = Make(Language.ENGLISH);
        using var log = new LogCapture();

        Assert.Empty(manager.GetDialogLines(id));
        Assert.Contains(log.Messages, m => m.Contains($"\"{id}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_list_is_given_each_time()
    {
        var (manager, _) = Make(Language.ENGLISH);
        var first = manager.GetDialogLines("Introduction");
        // The caller may change the list it receives; emptying it must not touch what the next
        // call returns.
        first.Clear();
        Assert.Equal(3, manager.GetDialogLines("Introduction").Count);
    }

    /// <summary>
    /// Each refused case points at a file that exists, so a null result comes from the refusal and
    /// not from a missing file. ".." leads to inner/Left_Happy.svg, and the last case climbs three
    /// levels to Localization_UI.svg beside inner. CharacterIconX begins with the portrait folder's
    /// name, which would fool a check that compares only the start of the path.
    /// </summary>
    [Theory]
    [InlineData("Arthur", "Left", "Happy", true)]
    [InlineData("..", "Left", "Happy", false)]
    [InlineData("../CharacterIconX", "Left", "Happy", false)]
    [InlineData("Arthur/../../..", "Localization", "UI", false)]
    public void Portrait_names_cannot_leave_the_portrait_folder(string name, string side, string portrait, bool found)
    {
        using var content = new TempContent();
        content.Write("inner/CharacterIcon/Arthur/Left_Happy.svg", "<svg/>")
            .Write("inner/Left_Happy.svg", "<svg/>")
            .Write("inner/CharacterIconX/Left_Happy.png", "png")
            .Write("Localization_UI.svg", "<svg/>");
        // The content root is the inner folder, which leaves room for a file outside it.
        var manager = new LocalizationManager(Path.Combine(content.Root, "inner"));

        Assert.Equal(found, manager.FindPortrait(name, side, portrait) != null);
    }

    [Fact]
    public void Tables_are_read_once_and_kept()
    {
        using var content = new TempContent().Write("Localization/UI.txt", "Key;FR;EN\nYes;Oui;Yes\n");
        var manager = new LocalizationManager(content.Root);
        Assert.Equal("Oui", manager.GetTextByLocalizationID(LocalizationID.Yes));

        // The file is rewritten after the first lookup. The old text must still come back, so a
        // change to a table on disk is not seen by a manager that has already read it.
        content.Write("Localization/UI.txt", "Key;FR;EN\nYes;Ouais;Yeah\n");

        Assert.Equal("Oui", manager.GetTextByLocalizationID(LocalizationID.Yes));
    }

    /// <summary>
    /// Values fill the ## marks from left to right. Marks without a value stay, and spare values
    /// are ignored. In "###" the first two signs are the mark, which gives "4#". A value that is
    /// itself "##" isn't filled again, because the search goes on after the inserted text: "## and
    /// ##" with "##" and 2 gives "## and 2".
    /// </summary>
    [Theory]
    [InlineData("Level ##", new object[] { 3 }, "Level 3")]
    [InlineData("Stars: ##/##", new object[] { 7, 30 }, "Stars: 7/30")]
    [InlineData("Clear chapter ## in ##", new object[] { 2 }, "Clear chapter 2 in ##")]
    [InlineData("Cost: ##", new object[] { 5, 6 }, "Cost: 5")]
    [InlineData("No number here", new object[] { 5 }, "No number here")]
    [InlineData("<color=green>(+##)</color>", new object[] { 1.5f }, "<color=green>(+1.5)</color>")]
    [InlineData("###", new object[] { 4 }, "4#")]
    [InlineData("## and ##", new object[] { "##", 2 }, "## and 2")]
    [InlineData("##", new object[] { -12000 }, "-12000")]
    public void Placeholders_are_filled_first_occurrence_first(string text, object[] values, string expected)
    {
        Assert.Equal(expected, LocalizationManager.FillPlaceholders(text, values));
    }

    [Fact]
    public void Placeholder_numbers_ignore_the_machines_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // French writes 2.25 with a comma, so the result would be "2,25" if the numbers
            // followed the current culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            Assert.Equal("x 2.25 y 1000", LocalizationManager.FillPlaceholders("x ## y ##", 2.25, 1000));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
