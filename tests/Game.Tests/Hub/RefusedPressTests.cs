/*
 * Checks what a press does on a hub button that the player cannot afford or use: it is drawn
 * disabled, shows a warning with the reason, and neither spends nor saves anything. Control opens
 * whatever holds the named button and returns it, then Presses.On sends a press to its rectangle.
 * A second test covers the opposite edge, where a valid press spends the last gold and so disables
 * its own button.
 */
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

public class RefusedPressTests
{
    /// <summary>Opens what holds the control and gives the control.</summary>
    private static Button Control(HubFixture hub, string control)
    {
        // The names are those of the InlineData rows. Pop-ups are given a second to open and
        // sheets two frames, so that the button is in place and up to date when it is returned.
        switch (control)
        {
            case "gold for diamonds":
                hub.Buttons.ToggleGoldPopUp();
                hub.Seconds(1);
                return hub.Buttons.AdGoldDiamondButton!;
            case "stamina for diamonds":
                hub.Buttons.ToggleStaminaPopUp();
                hub.Seconds(1);
                return hub.Buttons.AdStaminaDiamondButton!;
            case "gold for a video":
                hub.Buttons.ToggleGoldPopUp();
                hub.Seconds(1);
                return hub.Buttons.AdGoldVideoButton!;
            case "spell upgrade":
                hub.Buttons.OpenSheetGroup(ESheet.Spells);
                hub.Step(2);
                var spells = (SpellSheet)hub.Book.GetMainUISheet(ESheet.Spells)!;
                // The upgrade button speaks for the selected spell, so a row has to be chosen
                // first.
                spells.Rows[0].SelectRow();
                hub.Step();
                return spells._UpgradeButton!;
            case "castle upgrade":
                hub.Buttons.OpenSheetGroup(ESheet.Castle);
                hub.Step(2);
                return ((CastleSheet)hub.Book.GetMainUISheet(ESheet.Castle)!)._UpgradeButton!;
            case "quest":
                hub.Buttons.DisplayQuestSelectionGroup(true);
                hub.Step(2);
                // The quest is chosen by a press on its row, because the go button needs a
                // selected quest before it can weigh the cost against the stamina.
                Presses.On(hub, hub.Quests.GetFirstRectTransformQuest()!);
                return hub.Quests._GoToQuestButton!;
        }
        // A name with no case fails loudly, so a mistyped row cannot pass without testing a
        // button.
        throw new ArgumentException(control);
    }

    // A control that cannot be used now is drawn disabled, and a press on it says why instead of doing nothing.
    [Theory]
    [InlineData("gold for diamonds", "Not enough diamonds")]
    [InlineData("stamina for diamonds", "Not enough diamonds")]
    [InlineData("gold for a video", "No more videos today. Come back tomorrow!")]
    [InlineData("spell upgrade", "Not enough gold")]
    [InlineData("castle upgrade", "Not enough gold")]
    [InlineData("quest", "Not enough energy")]
    public void A_control_that_cannot_be_used_looks_it_and_a_press_says_why(string control, string why)
    {
        using var hub = new HubFixture(d =>
        {
            d.Language = Language.ENGLISH;
            // No tutorial step stands in front: every part has been seen.
            d.AddTutoPartsPlayed(Enumerable.Range(8, 30).ToList());
            d.Diamond = 9;
            d.Gold = 0;
            // With 0 here the test expects the video to be refused for today, so the number acts
            // as what is left to watch, whatever its name suggests.
            d.QuantityAdsVideoWatched = 0;
            // Adding the negative of the current amount brings the stamina to exactly 0.
            d.AddStamina(-d.CurrentStamina);
        });
        var button = Control(hub, control);
        // The button stays enabled and visible with only interactable off. That gives the disabled
        // look while leaving a component there to receive the press.
        Assert.True(button.enabled && button.gameObject.activeInHierarchy);
        Assert.False(button.interactable);
        // Taken after the page is open, so that only the effects of the press itself are compared.
        var (diamonds, gold, stamina, saves) = (hub.Data.Diamond, hub.Data.Gold, hub.Data.CurrentStamina, hub.Saves.Count);

        Presses.On(hub, (RectTransform)button.transform);

        Assert.True(hub.Hub._WarningMessage!.activeSelf);
        Assert.Equal(why, hub.Hub._WarningMessageText!.text);
        Assert.Equal((diamonds, gold, stamina, saves), (hub.Data.Diamond, hub.Data.Gold, hub.Data.CurrentStamina, hub.Saves.Count));
    }
    // The press that buys the last upgrade the gold pays for shuts the button as it upgrades: the same press
    // must not go on to say the gold is missing.
    [Fact]
    public void The_press_that_spends_the_last_gold_upgrades_without_a_warning()
    {
        using var hub = new HubFixture(d =>
        {
            d.Language = Language.ENGLISH;
            // Range takes a start and a count, so this marks parts 8 to 37 as played.
            d.AddTutoPartsPlayed(Enumerable.Range(8, 30).ToList());
            d.Gold = 0;
        });
        var castle = hub.Hub.Castle!;
        var level = castle.Level;
        // Starting from 0, the gold equals the price exactly, so one upgrade is affordable and the
        // next is not. It is added after the start because the price comes from the hub's castle.
        hub.Data.AddGold(castle.CostToUpgrade());
        var button = Control(hub, "castle upgrade");
        Assert.True(button.interactable);

        Presses.On(hub, (RectTransform)button.transform);
        // One more frame, so that a warning raised late by the same press would be seen.
        hub.Step();

        Assert.Equal(level + 1, castle.Level);
        Assert.Equal(0, hub.Data.Gold);
        Assert.False(button.interactable);
        Assert.False(hub.Hub._WarningMessage!.activeSelf);
    }
}
