using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Hub;

namespace Rampart.Game.Tests.Content;

/// <summary>
/// Every line of the game's dialogue table, laid out in the speaker boxes the two scenes really build
/// (their sizes, the dialogue font size, italics for thoughts), stays inside its box: no line is cut at
/// the bottom of the scroll in either language, on either side.
/// </summary>
public class DialogueBoxFitTests
{
    /// <summary>Both languages at the three interface text sizes of the settings (100, 125, 150 %).</summary>
    public static TheoryData<Language, int> Languages()
    {
        var data = new TheoryData<Language, int>();
        foreach (var language in LanguageExtensions.All)
            foreach (var size in GameSettings.TextScales) data.Add(language, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_fits_the_hub_boxes(Language language, int textSize)
    {
        using var hub = new HubFixture();
        Text.SetInterfaceScale(hub.Runtime, textSize / 100f);
        AssertEveryLineFits(hub.Hub.DialogManager!, language, () => hub.Step(), textSize);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_fits_the_battle_boxes(Language language, int textSize)
    {
        using var battle = new BattleFixture(BattleFixture.Veteran("1-1-01_E"));
        Text.SetInterfaceScale(battle.Runtime, textSize / 100f);
        AssertEveryLineFits(battle.Battle.DialogManager!, language, () => battle.Runtime.Step(BattleFixture.Frame), textSize);
    }

    [Fact]
    public void A_larger_text_size_makes_a_short_line_larger_and_a_long_one_only_as_large_as_its_box_holds()
    {
        using var hub = new HubFixture();
        Text.SetInterfaceScale(hub.Runtime, 1.5f);
        var box = Box(hub.Hub.DialogManager!._DialogGroupLeft!, () => hub.Step());
        var own = box.fontSize;
        box.text = "Bonjour.";
        hub.Step();
        Assert.Equal((int)MathF.Round(own * 1.5f), box.shownFontSize);
        box.text = string.Join(" ", Enumerable.Repeat("Les cloches sonnent encore au loin.", 5));
        hub.Step();
        Assert.InRange(box.shownFontSize, own, (int)MathF.Round(own * 1.5f) - 1);
        Assert.True(Fits(box, box.text, italic: false, () => hub.Step(), 150));
    }

    [Fact]
    public void A_line_too_long_for_the_box_is_caught()
    {
        using var hub = new HubFixture();
        var box = Box(hub.Hub.DialogManager!._DialogGroupLeft!, () => hub.Step());
        Assert.False(Fits(box, string.Join(" ", Enumerable.Repeat("Les cloches sonnent encore au loin.", 12)), italic: false));
        Assert.True(Fits(box, "Les cloches sonnent encore au loin.", italic: false));
        Assert.False(Fits(box, string.Join(" ", Enumerable.Repeat("Les cloches sonnent encore au loin.", 12)), italic: false, () => hub.Step(), 150));
    }

    private static void AssertEveryLineFits(DialogManager dialog, Language language, Action step, int textSize)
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
                if (!Fits(box, shown, italic: marked && text[1] is 'I' or 'B' or 'S', step, textSize))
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

    /// <summary>Whether the line fits at the size it is shown at: its own at 100 %, what the larger text size grew it to otherwise.</summary>
    private static bool Fits(Text label, string text, bool italic, Action? step = null, int textSize = 100)
    {
        label.text = text;
        label.fontStyle = italic ? FontStyle.Italic : FontStyle.Normal;
        if (textSize == 100 || step == null) return label.preferredHeight <= label.rectTransform.rect.height + 0.01f;
        step();
        var own = label.fontSize;
        var shown = label.shownFontSize;
        if (shown < own) return false;
        label.fontSize = shown;
        var height = label.preferredHeight;
        label.fontSize = own;
        return height <= label.rectTransform.rect.height + 0.01f;
    }
}
