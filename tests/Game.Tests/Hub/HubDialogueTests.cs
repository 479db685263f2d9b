using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

public class HubDialogueTests
{
    private static readonly List<DialogLine> ThreeLines =
    [
        new("One.", "Sylphe", true, null),
        new("Two.", "Sylphe", true, null),
        new("Three.", "Sylphe", true, null),
    ];

    // While a dialogue plays, a press on the header opens nothing: it only moves the dialogue on.
    [Theory]
    [InlineData("GoldSlot")]
    [InlineData("DiamondSlot")]
    [InlineData("StaminaSlot")]
    [InlineData("SettingsButton")]
    [InlineData("AccountButton")]
    public void During_a_dialogue_the_header_takes_no_press_and_the_dialogue_does(string control)
    {
        using var hub = new HubFixture(d => d.ETypingSpeed = ETypingSpeed.Instant);
        var dialog = hub.Hub.DialogManager!;
        dialog.StartTextDisplay(ThreeLines, 0, 0, "Test");
        hub.Step(3);
        Assert.Equal("One.", dialog.ShownText);
        var rect = (RectTransform)GameObject.Find(control)!.transform;

        Presses.On(hub, rect);

        Assert.Equal("Two.", dialog.ShownText);
        Assert.True(dialog.IsDialogOngoing);
        Assert.False(hub.Buttons.GoldPopUpDisplayed || hub.Buttons.DiamondPopUpDisplayed || hub.Buttons.StaminaPopUpDisplayed);
        Assert.False(hub.Buttons.Settings!.activeSelf);
        Assert.False(hub.Buttons.ConnectionPanel!.activeSelf);

        // Once it is over, the same press works again.
        dialog.FinishText();
        hub.Seconds(2);
        Presses.On(hub, rect);
        Assert.True(hub.Buttons.GoldPopUpDisplayed || hub.Buttons.DiamondPopUpDisplayed || hub.Buttons.StaminaPopUpDisplayed
            || hub.Buttons.Settings.activeSelf || hub.Buttons.ConnectionPanel.activeSelf);
    }
}

public class AfterBattleDialogueTests
{
    private static int Played(HubFixture hub) => hub.Runtime.Logger.Recent().Count(e => e.Message.StartsWith("Couldn't find any line of the dialogue \"1-1-02-DAB\"", StringComparison.Ordinal));

    // The hub plays the dialogue that follows a won battle once; loading the hub again (after a log-in
    // or a reload of the start-up) plays it no more, and a new win owes it again.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    public void The_after_battle_dialogue_plays_once_for_the_battle_it_follows(int hubStarts, int played)
    {
        using var hub = new HubFixture(d =>
        {
            var quest = Data.DataFixture.Quest(d, "1-1-02_E");
            quest.PlayDialog = true;
            quest.DialogAfterBattle = true;
            quest.HasWon = true;
            d.CurrentQuest = quest;
        });
        for (var i = 1; i < hubStarts; i++)
        {
            hub.Seconds(3);
            hub.Runtime.Scenes.LoadNow(CastleScene.Name);
            hub.Step(2);
        }
        Assert.Equal(played, Played(hub));

        hub.Data.CurrentQuest!.HasWon = true;
        hub.Runtime.Scenes.LoadNow(CastleScene.Name);
        hub.Step(2);
        Assert.Equal(played + 1, Played(hub));
    }
}
