using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Presentation;

public class TextTableChecksTests
{
    private const string MissingSoldier = "Localization/Dialog.txt: line 6: portrait CharacterIcon/Soldat/Middle_Missing not found";

    [Fact]
    public void The_fixture_tables_are_complete_but_for_one_portrait()
    {
        Assert.Equal([MissingSoldier], TextTableChecks.Check(Fixture.ContentRoot));
    }

    [Theory]
    [InlineData("Localization/UI.txt", "Skip;Passer;Skip", "", "Localization/UI.txt: key \"Skip\" is missing")]
    [InlineData("Localization/UI.txt", "ENGLISH;Anglais;English", "", "Localization/UI.txt: key \"ENGLISH\" is missing")]
    [InlineData("Localization/UI.txt", "Yes;Oui;Yes", "Yes;Oui;", "Localization/UI.txt: line {line}: key \"Yes\" has no EN text")]
    [InlineData("Localization/UI.txt", "Yes;Oui;Yes", "Yes;;Yes", "Localization/UI.txt: line {line}: key \"Yes\" has no FR text")]
    [InlineData("Localization/Missions.txt", "GoldAmassingDaily;Amasser ## pièces d'or;Amass ## gold", "", "Localization/Missions.txt: key \"GoldAmassingDaily\" is missing")]
    [InlineData("Localization/Spells.txt", "BrutalShot;Un tir brutal.;A brutal shot.", "MultiShot;Encore;Again", "Localization/Spells.txt: line 4: key \"MultiShot\" repeats line 2; only the first is used")]
    [InlineData("Localization/Traps.txt", "Trap;FR;EN", "Trap;FR;English", "Localization/Traps.txt: line 1: the header has no \"EN\" column")]
    [InlineData("Localization/Enemies.txt", "Mucci;Un champignon grincheux.;A grumpy mushroom.", ";Un champignon grincheux.;A grumpy mushroom.", "Localization/Enemies.txt: line 3: the key is empty")]
    [InlineData("Localization/Enemies.txt", "Mucci;Un champignon grincheux.;A grumpy mushroom.", "Mucci;Un champignon grincheux.;A grumpy; mushroom.", "Localization/Enemies.txt: line 3: key \"Mucci\" has 4 fields where the header has 3: a \";\" inside a text cuts it")]
    [InlineData("Localization/Dialog.txt", "1-1-01-DEB;;Left;;<S>Hourra !;<S>Hooray!", "1-1-01-DEB;;Left;<S>Hourra !;<S>Hooray!", "Localization/Dialog.txt: line 7: key \"1-1-01-DEB\" has 5 fields where the header needs 6")]
    [InlineData("Localization/Dialog.txt", "1-1-01-DEB;;Left;;<S>Hourra !;<S>Hooray!", "1-1-01-DEB;;;;<S>Hourra !;<S>Hooray!", "Localization/Dialog.txt: line 7: dialogue \"1-1-01-DEB\" has no side (\"Left\" or \"Right\")")]
    [InlineData("Localization/Dialog.txt", "1-1-01-DEB;;Left;;<S>Hourra !;<S>Hooray!", "1-1-01-DEB;;Left;;<S>Hourra !", "Localization/Dialog.txt: line 7: key \"1-1-01-DEB\" has no EN text")]
    public void A_planted_fault_is_reported(string file, string line, string replacement, string problem)
    {
        using var content = new TempContent(copyFixture: true);
        var path = Path.Combine(content.Root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(line + "\n", text);
        // "{line}": the line the planted fault stands on, wherever the table has it today.
        problem = problem.Replace("{line}", (text[..text.IndexOf(line + "\n", StringComparison.Ordinal)].Count(c => c == '\n') + 1).ToString());
        File.WriteAllText(path, text.Replace(line + "\n", replacement.Length == 0 ? "" : replacement + "\n"));

        var problems = TextTableChecks.Check(content.Root);

        Assert.Contains(problem, problems);
    }

    [Fact]
    public void Repeated_dialogue_ids_are_the_dialogue_not_a_fault()
    {
        var problems = TextTableChecks.Check(Fixture.ContentRoot);
        Assert.DoesNotContain(problems, p => p.Contains("repeats", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_table_is_named()
    {
        using var content = new TempContent(copyFixture: true);
        content.Delete("Localization/Tuto.txt");

        Assert.Contains("Localization/Tuto.txt: the file is missing", TextTableChecks.Check(content.Root));
    }

    [Fact]
    public void Keys_asked_by_other_content_are_checked_in_their_table()
    {
        var required = new Dictionary<string, IEnumerable<string>>
        {
            [TextTables.Enemies] = ["Blob", "Shad"],
            [TextTables.Castles] = ["Lesname_1_Name", "Tours_2_Name"],
        };

        var problems = TextTableChecks.Check(Fixture.ContentRoot, required);

        Assert.Equal(
            ["Localization/Castles.txt: key \"Tours_2_Name\" is missing", MissingSoldier, "Localization/Enemies.txt: key \"Shad\" is missing"],
            problems.Order(StringComparer.Ordinal));
    }
}
