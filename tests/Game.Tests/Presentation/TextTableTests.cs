using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

public class TextTableTests
{
    private static TextTable Table(string text, bool dialog = false) => TextTable.Parse("Test.txt", text, dialog);

    [Theory]
    // Line ends: line feeds alone, carriage returns before them, no final line feed.
    [InlineData("Key;FR;EN\nYes;Oui;Yes\n", "Yes", Language.FRANCAIS, "Oui")]
    [InlineData("Key;FR;EN\r\nYes;Oui;Yes\r\n", "Yes", Language.ENGLISH, "Yes")]
    [InlineData("Key;FR;EN\r\nYes;Oui;Yes", "Yes", Language.ENGLISH, "Yes")]
    // Only the two ends of a line are trimmed, spaces and tabs alike; inner blanks stay with their field.
    [InlineData("Key;FR;EN\n  \tYes;Oui;Yes \t \n", "Yes", Language.ENGLISH, "Yes")]
    [InlineData("Key;FR;EN\nYes; Oui ;Yes\n", "Yes", Language.FRANCAIS, " Oui ")]
    [InlineData("Key;FR;EN\nYes ;Oui;Yes\n", "Yes", Language.FRANCAIS, "")]
    // Header fields are not trimmed either: " FR" is a free title, not the French column.
    [InlineData("Key; FR;EN;FR\nYes;a;b;c\n", "Yes", Language.FRANCAIS, "c")]
    // Keys compare exactly.
    [InlineData("Key;FR;EN\nyes;oui;yes\n", "Yes", Language.FRANCAIS, "")]
    // The first line with the key wins, even when its cell is empty.
    [InlineData("Key;FR;EN\nYes;Oui;Yes\nYes;Si;Yeah\n", "Yes", Language.ENGLISH, "Yes")]
    [InlineData("Key;FR;EN\nYes;;Yes\nYes;Si;Yeah\n", "Yes", Language.FRANCAIS, "")]
    // The first header field equal to the code is the column; other titles are free.
    [InlineData("Key;Notes;EN;FR;EN\nYes;n;first;oui;second\n", "Yes", Language.ENGLISH, "first")]
    // The header is scanned like any other line.
    [InlineData("Key;FR;EN\nYes;Oui;Yes\n", "Key", Language.ENGLISH, "EN")]
    // No column for the language, or no line with the key: the empty text.
    [InlineData("Key;FR\nYes;Oui\n", "Yes", Language.ENGLISH, "")]
    [InlineData("Key;FR;EN\nYes;Oui;Yes\n", "No", Language.FRANCAIS, "")]
    // A line too short for the column is passed over; a later line with the key may answer.
    [InlineData("Key;FR;EN\nYes;Oui\nYes;Si;Yeah\n", "Yes", Language.ENGLISH, "Yeah")]
    [InlineData("Key;FR;EN\nYes;Oui\n", "Yes", Language.FRANCAIS, "Oui")]
    // Rich-text tags and placeholders pass through untouched.
    [InlineData("Key;FR;EN\nLevel;Niveau <color=green>(+##)</color>;Level\n", "Level", Language.FRANCAIS, "Niveau <color=green>(+##)</color>")]
    public void Lookup_follows_the_table_format(string text, string key, Language language, string expected)
    {
        Assert.Equal(expected, Table(text).Lookup(key, language));
    }

    [Fact]
    public void Empty_fields_are_kept_and_count_for_the_column()
    {
        var table = Table("Key;;FR;EN\nA;;un;one\n");
        Assert.Equal(["A", "", "un", "one"], table.Lines[1]);
        Assert.Equal(2, table.ColumnOf(Language.FRANCAIS));
        Assert.Equal("one", table.Lookup("A", Language.ENGLISH));
    }

    [Fact]
    public void A_value_outside_the_languages_finds_no_column()
    {
        Assert.Equal("", Table("Key;FR;EN\nA;un;one\n").Lookup("A", (Language)7));
    }

    [Theory]
    [InlineData("Key;FR;EN\nA;un;one\nB;deux\n\nC;trois;three\n", false, "line 3: key \"B\" has 2 fields where the header needs 3")]
    [InlineData("Key;FR\nA;un\n", false, "line 1: the header has no \"EN\" column")]
    [InlineData("", false, "the table is empty")]
    [InlineData("ID;Name;Side;Icon;FR;EN\nIntro;Bob;Left;Happy;Salut\n", true, "line 2: key \"Intro\" has 5 fields where the header needs 6")]
    [InlineData("ID;FR;Side;Icon;FR;EN\nIntro;Bob;Left;Happy;Salut;Hi\n", true, "line 1: the \"FR\" column is one of the name, side and portrait fields (1 to 3)")]
    public void Malformed_tables_give_one_problem_each_with_its_line(string text, bool dialog, string problem)
    {
        var table = Table(text, dialog);
        Assert.Equal([problem], table.Problems);
    }

    [Fact]
    public void Well_formed_tables_with_blank_lines_have_no_problem()
    {
        Assert.Empty(Table("Key;FR;EN\n\nA;un;one\n   \nB;deux;two\n\n").Problems);
    }

    [Fact]
    public void Loading_logs_each_problem_with_file_and_line_and_keeps_the_good_lines()
    {
        using var content = new TempContent().Write("Localization/UI.txt", "Key;FR;EN\nA;un\nB;deux;two\n");
        using var log = new LogCapture();

        var table = TextTable.Load(content.Root, TextTables.UI);

        Assert.Equal("two", table.Lookup("B", Language.ENGLISH));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("Localization/UI.txt: line 2: key \"A\" has 2 fields where the header needs 3", line.Message);
    }

    [Fact]
    public void A_missing_file_gives_an_empty_table_and_an_error()
    {
        using var content = new TempContent();
        using var log = new LogCapture();

        var table = TextTable.Load(content.Root, TextTables.Spells);

        Assert.Equal("", table.Lookup("MultiShot", Language.FRANCAIS));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Couldn't find text table Localization/Spells.txt", line.Message);
    }

    [Fact]
    public void A_byte_order_mark_does_not_become_part_of_the_header()
    {
        using var content = new TempContent();
        var path = Path.Combine(content.Root, "Localization", "UI.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "FR;EN\nA;B\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var table = TextTable.Load(content.Root, TextTables.UI);

        Assert.Equal(0, table.ColumnOf(Language.FRANCAIS));
    }
}
