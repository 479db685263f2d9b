using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Hub;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Content;

/// <summary>
/// Every line of the game's dialogue table, laid out in the speaker boxes the two scenes really build
/// (their sizes, the dialogue font size, italics for thoughts), stays inside its box: no line is cut at
/// the bottom of the scroll in either language, on either side.
/// </summary>
public class DialogueBoxFitTests
{
    public static TheoryData<Language> Languages => new(LanguageExtensions.All);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_fits_the_hub_boxes(Language language)
    {
        using var hub = new HubFixture();
        AssertEveryLineFits(hub.Hub.DialogManager!, language, () => hub.Step());
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_fits_the_battle_boxes(Language language)
    {
        using var battle = new BattleFixture(BattleFixture.Veteran("1-1-01_E"));
        AssertEveryLineFits(battle.Battle.DialogManager!, language, () => battle.Runtime.Step(BattleFixture.Frame));
    }

    [Fact]
    public void A_line_too_long_for_the_box_is_caught()
    {
        using var hub = new HubFixture();
        var box = Box(hub.Hub.DialogManager!._DialogGroupLeft!, () => hub.Step());
        Assert.False(Fits(box, string.Join(" ", Enumerable.Repeat("Les cloches sonnent encore au loin.", 12)), italic: false));
        Assert.True(Fits(box, "Les cloches sonnent encore au loin.", italic: false));
    }

    private static void AssertEveryLineFits(DialogManager dialog, Language language, Action step)
    {
        var table = TextTable.Load(CampaignContentTests.ContentRoot, TextTables.Dialog, dialog: true);
        var column = table.ColumnOf(language);
        var faults = new List<string>();
        foreach (var group in new[] { dialog._DialogGroupLeft!, dialog._DialogGroupRight! })
        {
            var box = Box(group, step);
            foreach (var line in table.Lines.Skip(1).Where(l => l.Length > column && l[column].Length > 0))
            {
                var text = line[column];
                var marked = text.Length >= 3 && text[0] == '<' && text[2] == '>';
                var shown = (marked ? text[3..] : text).Replace("\\n", "\n");
                if (!Fits(box, shown, italic: marked && text[1] is 'I' or 'B' or 'S'))
                    faults.Add($"{line[0]} ({group.name}): {shown}");
            }
        }
        Assert.True(faults.Count == 0, "lines taller than their box:\n" + string.Join("\n", faults));
    }

    /// <summary>The speaker box's text label, shown so that its rectangle is laid out.</summary>
    private static Text Box(DialogGroup group, Action step)
    {
        group.transform.parent!.gameObject.SetActive(true);
        group.gameObject.SetActive(true);
        step();
        return group.Text!;
    }

    private static bool Fits(Text label, string text, bool italic)
    {
        label.text = text;
        label.fontStyle = italic ? FontStyle.Italic : FontStyle.Normal;
        return label.preferredHeight <= label.rectTransform.rect.height + 0.01f;
    }
}
