/*
 * Runs the hero sheet of a headless hub through its cycle: points are previewed on the statistic
 * rows, then saved to the hero, dropped when the book closes, or given back by a reset that costs
 * gold. The tests start from Open, which sets the hero's points, level and gold before the sheet
 * is shown. They then work the rows and the sheet directly, and check labels, buttons and the
 * hero's own numbers. A preview lives in its row, so the hero's count of unspent points stays put
 * until Save or Reset.
 */
using Rampart.Engine.Input;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

public class HeroSheetTests
{
    /// <summary>
    /// The hero is prepared before the button opens the sheet, and two frames then run so that the
    /// sheet has updated when a test reads it. The fixture is returned with the sheet because the
    /// caller has to dispose it.
    /// </summary>
    private static (HubFixture f, HeroSheet sheet) Open(int unspent, int gold = 0, int level = 1, int attackSpent = 0)
    {
        var f = new HubFixture(d => d.Gold = gold);
        var hero = f.Hub.MainHero!;
        hero.UnspentPoint = unspent;
        hero.Level = level;
        hero.GetPointSpentStatByStatEnum(EStat.AttackDamage)!.PointSpent = attackSpent;
        f.Buttons.OpenSheetGroup(ESheet.Heroes);
        f.Step(2);
        return (f, (HeroSheet)f.Book.GetMainUISheet(ESheet.Heroes)!);
    }

    private static StatGroup Row(HeroSheet sheet, EStat stat) => sheet._StatsGroup.Single(g => g._Stat == stat);

    [Fact]
    public void Previewing_every_unspent_point_turns_all_plus_buttons_off_and_save_on()
    {
        var (f, sheet) = Open(unspent: 3);
        using var _ = f;
        var attack = Row(sheet, EStat.AttackDamage);
        Assert.False(sheet._SaveButton!.interactable);
        // Three previews use up the three points, so the label falls to 0 and even the untouched
        // rows lose their plus. The hero still holds 3, because a preview is not yet spent.
        for (var i = 0; i < 3; i++) attack.IncrementPointSpent(1);
        Assert.Equal("0", sheet._UnspentPoint!.text);
        Assert.All(sheet._StatsGroup, g => Assert.False(g._PlusPointSpent!.interactable));
        Assert.True(sheet._SaveButton.interactable);
        Assert.Contains("<color=green>(+", attack._StatNumber!.text);
        Assert.Equal(3, f.Hub.MainHero!.UnspentPoint);

        attack.IncrementPointSpent(-1);
        attack.IncrementPointSpent(-1);
        attack.IncrementPointSpent(-1);
        Assert.DoesNotContain("<color", attack._StatNumber.text);
        Assert.False(sheet._SaveButton.interactable);
        Assert.False(attack._MinusPointSpent!.interactable);
    }

    [Fact]
    public void A_full_gauge_accepts_exactly_the_points_it_has_room_for()
    {
        var (f, sheet) = Open(unspent: 5, attackSpent: 14);
        using var _ = f;
        var attack = Row(sheet, EStat.AttackDamage);
        // With 14 points spent there is room for one more. After it the plus goes off although
        // four points are left, and Magic's plus stays on: the limit belongs to the row, not to
        // the sheet.
        Assert.True(attack._PlusPointSpent!.interactable);
        attack.IncrementPointSpent(1);
        Assert.False(attack._PlusPointSpent.interactable);
        var ui = f.Hub.UIConfig!;
        Assert.Same(ui.RightPointPrevisualize, attack._StatRightFrame!.sprite);
        Assert.Equal(f.Data.GameConfig.MaxPointSpent - 2, attack.MiddleCells.Count);
        Assert.True(Row(sheet, EStat.Magic)._PlusPointSpent!.interactable);
    }

    [Fact]
    public void Saving_spends_the_previews_on_the_hero_and_logs_each_statistic()
    {
        var (f, sheet) = Open(unspent: 3);
        using var _ = f;
        var hero = f.Hub.MainHero!;
        var before = hero.AttackDamage.Value;
        Row(sheet, EStat.AttackDamage).IncrementPointSpent(1);
        Row(sheet, EStat.AttackDamage).IncrementPointSpent(1);
        Row(sheet, EStat.Magic).IncrementPointSpent(1);
        // Emptied here so that the single save counted below is the one Save makes.
        f.Saves.Clear();
        sheet.Save();
        Assert.Equal(0, hero.UnspentPoint);
        Assert.Equal(2, hero.GetPointSpentStatByStatEnum(EStat.AttackDamage)!.PointSpent);
        Assert.True(hero.AttackDamage.Value > before);
        Assert.Single(f.Saves);
        // Every row logs an event, even those with nothing previewed; the AttackDamage event
        // carries 2, the points just spent on it.
        Assert.Equal(sheet._StatsGroup.Count, f.Analytics.Count("stat_increased"));
        Assert.Equal(2, f.Analytics.Events.Where(e => e.Name == "stat_increased").Single(e => e.Parameters.Any(p => p.Text == "AttackDamage")).Parameters.Single(p => p.Name == "level").Integer);
        Assert.False(sheet._SaveButton!.interactable);
    }

    [Fact]
    public void Closing_the_book_discards_the_previews()
    {
        var (f, sheet) = Open(unspent: 2);
        using var _ = f;
        Row(sheet, EStat.Magic).IncrementPointSpent(1);
        // The book closes without Save, so the previews go back to 0 and the hero keeps both
        // points.
        f.Buttons.QuitFrontCanvas();
        Assert.Equal(0, sheet.TotalPointSpent);
        Assert.Equal(0, Row(sheet, EStat.Magic).PointPrevisualize);
        Assert.Equal(2, f.Hub.MainHero!.UnspentPoint);
    }

    /// <summary>
    /// At level 1 the price is 1200, so 1199 gold falls one short and 1200 is just enough. Level 5
    /// brings in the squared term of the price.
    /// </summary>
    [Theory]
    [InlineData(1, 1199, false)]
    [InlineData(1, 1200, true)]
    [InlineData(5, 10000, true)]
    public void The_reset_confirmation_shows_its_price_and_freezes_the_rows(int level, int gold, bool canConfirm)
    {
        var (f, sheet) = Open(unspent: 2, gold: gold, level: level);
        using var _ = f;
        Row(sheet, EStat.Magic).IncrementPointSpent(1);
        // Magic holds a preview that could otherwise be taken back or saved, so its minus and the
        // save button prove that the confirmation itself locks them.
        sheet.DisplayResetConfirm(true);
        var config = f.Data.GameConfig;
        Assert.Equal((level * config.ResetStatCostByLevelFactor1 + config.ResetStatCostByLevelFactor2 * level * level).ToString(), sheet._GoldToReset!.text);
        Assert.Equal(canConfirm, sheet._ResetButtonConfirm!.interactable);
        Assert.False(Row(sheet, EStat.Magic)._MinusPointSpent!.interactable);
        Assert.All(sheet._StatsGroup, g => Assert.False(g._PlusPointSpent!.interactable));
        Assert.False(sheet._SaveButton!.interactable);
    }

    [Fact]
    public void A_reset_gives_every_point_back_and_charges_the_price()
    {
        var (f, sheet) = Open(unspent: 1, gold: 5000, attackSpent: 4);
        using var _ = f;
        sheet.DisplayResetConfirm(true);
        sheet.Reset();
        var hero = f.Hub.MainHero!;
        // The 1 unspent point and the 4 taken back from AttackDamage make 5.
        Assert.Equal(5, hero.UnspentPoint);
        Assert.Equal(0, hero.GetPointSpentStatByStatEnum(EStat.AttackDamage)!.PointSpent);
        Assert.Equal(5000 - 1200, f.Data.Gold);
        Assert.False(sheet.ResetConfirmIsDisplayed);
        Assert.Equal("5", sheet._UnspentPoint!.text);
    }
}
