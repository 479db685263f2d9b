/*
 * Checks what the hub's upgrade pages say and do. UpgradeDescriptionTests feeds small configs to
 * the static UpgradeDescriptions: TrapValues and SpellValues turn a config and a level into
 * strings, and Fill puts such strings into a description text. UpgradeSheetTests works on live
 * pages: Open builds a HubFixture, opens a sheet and steps it, then a test presses rows and
 * buttons through their methods and compares the data with the widgets. A row must be selected
 * before Upgrade or a slot check, since these act on the sheet's selection.
 */
using Rampart.Game.Tests.Data;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

public class UpgradeDescriptionTests
{
    /// <summary>
    /// The delay shrinks by 0.1 per level: 5.1 - 2 × 0.1 = 4.9 at level 2, then 4.8. Float
    /// subtraction need not land on a single decimal, so the text has to be rounded, and a whole
    /// result loses its decimals: 5.1 - 0.1 reads "5", not "5.0".
    /// </summary>
    [Theory]
    [InlineData(2, "4.9", "4.8")]
    [InlineData(0, "5.1", "5")]
    public void Spike_delays_are_written_as_short_floats(int level, string current, string next)
    {
        var spikes = new SpikeTrapConfig { Enum = ETrap.SpikeTrap, DelayBetweenActivation = 5.1f, DelayReductionUpgradeByLevel = 0.1f };
        // Entry 1 of the returned array is the delay. The order matters, because Fill hands values
        // to placeholders by position.
        Assert.Equal(current, UpgradeDescriptions.TrapValues(spikes, level)[1]);
        Assert.Equal(next, UpgradeDescriptions.TrapValues(spikes, level + 1)[1]);
    }

    /// <summary>
    /// The level stays at 2, so the value is 4.9 throughout and only the separator changes. A null
    /// language gets the point, as English does.
    /// </summary>
    [Theory]
    [InlineData(Language.FRANCAIS, "4,9")]
    [InlineData(Language.ENGLISH, "4.9")]
    [InlineData(null, "4.9")]
    public void Numbers_with_decimals_are_written_as_the_players_language_writes_them(Language? language, string delay)
    {
        var spikes = new SpikeTrapConfig { Enum = ETrap.SpikeTrap, DelayBetweenActivation = 5.1f, DelayReductionUpgradeByLevel = 0.1f };
        Assert.Equal(delay, UpgradeDescriptions.TrapValues(spikes, 2, LanguageExtensions.NumberCulture(language))[1]);
    }

    /// <summary>
    /// The rows fit 1 + level / NextArcherLevel in whole numbers: 4 / 5 adds none, 5 / 5 adds one.
    /// An interval of 0 must give one archer instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "1")]
    [InlineData(4, 5, "1")]
    [InlineData(5, 5, "2")]
    [InlineData(7, 0, "1")]
    public void The_wall_archer_count_grows_every_few_levels(int level, int nextArcherLevel, string archers)
    {
        var config = new SupportArcherConfig { Enum = ETrap.SupportArcher, NextArcherLevel = nextArcherLevel };
        Assert.Equal(archers, UpgradeDescriptions.TrapValues(config, level)[0]);
    }

    /// <summary>
    /// Arrows are 3 + level × 1, so 5 at level 2 and 6 at level 3. Salvoes are arrows divided by
    /// MaxArrowBySalve, rounded up: 5 / 2 and 6 / 2 both give 3, the last salvo of the first case
    /// being half full.
    /// </summary>
    [Theory]
    [InlineData(2, "3", "5")]
    [InlineData(3, "3", "6")]
    public void Multi_shot_counts_its_arrows_and_salvoes(int level, string salvoes, string arrows)
    {
        var config = new MultiShotConfig { Enum = ESpell.MultiShot, BasicArrowQuantity = 3, ArrowQuantityUpgradeByLevel = 1, MaxArrowBySalve = 2 };
        // The flag returned beside the values is the kind Fill takes as its third argument, to
        // shorten long decimals.
        var (values, cut) = UpgradeDescriptions.SpellValues(config, level, 10);
        Assert.True(cut);
        Assert.Equal(salvoes, values[0]);
        Assert.Equal(arrows, values[1]);
    }

    /// <summary>
    /// With the cut on, "12.345" keeps one decimal and "3" stays as it is; with it off, values go
    /// in untouched. Values beyond the last placeholder are dropped, and a text without
    /// placeholders comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Deals ## damage every ## s", new[] { "12.345", "3" }, true, "Deals <color=red>12.3</color> damage every <color=red>3</color> s")]
    [InlineData("Deals ## damage", new[] { "12.345", "3" }, false, "Deals <color=red>12.345</color> damage")]
    [InlineData("No numbers", new[] { "1" }, false, "No numbers")]
    public void Values_fill_the_placeholders_in_order_in_red(string text, string[] values, bool cut, string shown) =>
        Assert.Equal(shown, UpgradeDescriptions.Fill(text, values, cut));

    /// <summary>
    /// The words in braces follow the value just before them. English takes the singular for 1
    /// alone, so 0 gives "volleys"; French keeps it for 0 and 1,5 and takes the plural at 2. When
    /// the values run out, the next placeholder and its braces stay as written, and a brace that is
    /// not closed is plain text.
    /// </summary>
    [Theory]
    [InlineData("Fires ## {volley|volleys}, ## {arrow|arrows}", new[] { "1", "4" }, Language.ENGLISH, "Fires <color=red>1</color> volley, <color=red>4</color> arrows")]
    [InlineData("Fires ## {volley|volleys}", new[] { "0" }, Language.ENGLISH, "Fires <color=red>0</color> volleys")]
    [InlineData("Tire ## {salve|salves}", new[] { "0" }, Language.FRANCAIS, "Tire <color=red>0</color> salve")]
    [InlineData("Tire ## {salve|salves}", new[] { "1,5" }, Language.FRANCAIS, "Tire <color=red>1,5</color> salve")]
    [InlineData("Tire ## {salve|salves}", new[] { "2" }, Language.FRANCAIS, "Tire <color=red>2</color> salves")]
    [InlineData("## {archer shoots|archers shoot} for ## {a|b}", new[] { "1" }, Language.ENGLISH, "<color=red>1</color> archer shoots for ## {a|b}")]
    [InlineData("## {unclosed|words", new[] { "1" }, Language.ENGLISH, "<color=red>1</color> {unclosed|words")]
    public void A_word_after_a_value_agrees_with_it(string text, string[] values, Language language, string shown) =>
        Assert.Equal(shown, UpgradeDescriptions.Fill(text, values, false, language));

    /// <summary>
    /// Runs the real localization files through Fill, so a malformed choice of words in a shipped
    /// text fails here. Each line is split at semicolons: the first column is skipped, the next two
    /// are read as French and English.
    /// </summary>
    [Fact]
    public void The_shipped_descriptions_read_right_at_one()
    {
        // Skip(1) passes over the first line of each file. Zip stops at the shorter side, so
        // columns after the second text are not read.
        foreach (var file in new[] { "Spells.txt", "Traps.txt" })
            foreach (var line in File.ReadLines(Path.Combine(Rampart.Game.Tests.Content.CampaignContentTests.ContentRoot, "Localization", file)).Skip(1))
                foreach (var (text, language) in line.Split(';').Skip(1).Zip([Language.FRANCAIS, Language.ENGLISH]))
                {
                    // Eight values serve texts of up to eight placeholders. A choice of words
                    // after a ninth would keep its braces and fail the check below.
                    var shown = UpgradeDescriptions.Fill(text, Enumerable.Repeat("1", 8), false, language);
                    Assert.False(shown.Contains('{') || shown.Contains('|'), $"{file}: a choice of words left in \"{shown}\"");
                }
    }
}

/// <summary>
/// Most expectations are worked out from the loaded configs, so a changed price or unlock level
/// moves both sides of the comparison. The test of the emptied slot is the exception: it names its
/// spells and counts on their opening levels.
/// </summary>
public class UpgradeSheetTests
{
    /// <summary>
    /// The prepare action goes to the fixture's constructor, so gold or hero levels set there are
    /// in place before the sheet opens. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static HubFixture Open(ESheet sheet, Action<DataManager>? prepare = null)
    {
        var f = new HubFixture(prepare);
        f.Buttons.OpenSheetGroup(sheet);
        f.Step(2);
        return f;
    }

    [Fact]
    public void Traps_are_listed_by_unlock_level_and_locked_by_the_player_level_not_the_hero_level()
    {
        using var f = Open(ESheet.Traps, d => d.Gold = 100000);
        var sheet = (TrapSheet)f.Book.GetMainUISheet(ESheet.Traps)!;
        var levels = sheet.Rows.Select(r => r.Group!.TrapConfig.UnlockLevel).ToList();
        // Comparing with a sorted copy allows traps that share an unlock level, since only the
        // numbers are compared.
        Assert.Equal(levels.OrderBy(l => l), levels);
        // The comparison is strict: a player exactly at the unlock level has the trap open.
        foreach (var row in sheet.Rows)
            Assert.Equal(f.Data.PlayerLevel < row.Group!.TrapConfig.UnlockLevel, row.IsLocked);
        // First throws if nothing is locked, so the starting player must be below at least one
        // trap's unlock level.
        var locked = sheet.Rows.First(r => r.IsLocked);
        Assert.Equal(locked.Group!.TrapConfig.UnlockLevel.ToString(), locked._LevelUnlocked!.text);
        // Pressing a locked row must leave the selection on the very same group, hence the
        // reference comparison.
        var shown = sheet.Selected;
        locked.SelectRow();
        Assert.Same(shown, sheet.Selected);
    }

    [Fact]
    public void The_trap_page_opens_on_the_first_unlocked_trap_and_a_locked_one_is_only_a_preview()
    {
        using var f = Open(ESheet.Traps, d => d.Gold = 100000);
        var sheet = (TrapSheet)f.Book.GetMainUISheet(ESheet.Traps)!;
        Assert.True(sheet._DescriptionSection!.activeSelf);
        // If every trap is locked, the page falls back to the first row and shows it as a preview.
        var first = sheet.Rows.FirstOrDefault(r => !r.IsLocked) ?? sheet.Rows[0];
        Assert.Same(first.Group, sheet.Selected);
        Assert.Equal(first.IsLocked, sheet._LockedNote!.gameObject.activeInHierarchy);
        Assert.Equal(!first.IsLocked, sheet._BuyRow!.activeSelf);
        // What follows concerns a locked preview only: Upgrade must leave gold and level alone. A
        // trap may have no TrapData, and then null is compared with null.
        if (!first.IsLocked) return;
        var (gold, level) = (f.Data.Gold, first.Group!.TrapData?.Level);
        sheet.Upgrade();
        Assert.Equal((gold, level), (f.Data.Gold, first.Group.TrapData?.Level));
    }

    [Fact]
    public void A_trap_upgrade_pays_raises_the_level_and_saves()
    {
        using var f = Open(ESheet.Traps, d => d.Gold = 100000);
        var sheet = (TrapSheet)f.Book.GetMainUISheet(ESheet.Traps)!;
        var row = sheet.Rows.First(r => !r.IsLocked);
        row.SelectRow();
        var group = row.Group!;
        var level = group.TrapData!.Level;
        // Read before the upgrade, because the cost follows the level; the label checked at the
        // end must already show the price of the next one.
        var cost = group.UpgradeCost;
        // Drops the saves made while opening, so that Assert.Single counts only what the upgrade
        // writes.
        f.Saves.Clear();
        sheet.Upgrade();
        Assert.Equal(level + 1, group.TrapData.Level);
        Assert.Equal(100000 - cost, f.Data.Gold);
        Assert.Single(f.Saves);
        Assert.Equal(group.UpgradeCost.ToString(), sheet._GoldCost!.text);
    }

    /// <summary>
    /// Opens the spell page with a level 10 hero. The caller disposes the fixture from the returned
    /// pair.
    /// </summary>
    private static (HubFixture f, SpellSheet sheet) OpenSpells(int gold = 100000)
    {
        var f = Open(ESheet.Spells, d => d.Gold = gold);
        var hero = f.Hub.MainHero!;
        hero.Level = 10;
        var sheet = (SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!;
        // The level was changed after the page opened, so the page has to be shown again to work
        // out its locks anew.
        sheet.DisplaySheet();
        return (f, sheet);
    }

    [Fact]
    public void A_spell_above_the_hero_level_is_locked_and_ignores_presses()
    {
        using var f = Open(ESheet.Spells);
        var sheet = (SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!;
        Assert.NotEmpty(sheet.Rows);
        var levels = sheet.Rows.Select(r => r.Group!.SpellConfig.UnlockLevel).ToList();
        Assert.Equal(levels.OrderBy(l => l), levels);
        // Spells are locked by the level of the main hero, where traps go by the level of the
        // player.
        foreach (var row in sheet.Rows)
            Assert.Equal(f.Hub.MainHero!.Level < row.Group!.SpellConfig.UnlockLevel, row.IsLocked);
        var locked = sheet.Rows.FirstOrDefault(r => r.IsLocked);
        if (locked == null) return;
        var shown = sheet.Selected;
        locked.SelectRow();
        Assert.Same(shown, sheet.Selected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void The_spell_page_opens_on_a_spell_and_a_locked_one_can_be_neither_bought_nor_slotted(int heroLevel)
    {
        // Every hero gets the level before the hub is built, so it holds whichever one becomes the
        // main hero.
        using var f = Open(ESheet.Spells, d => { d.Gold = 100000; foreach (var h in d.HeroesData) h.Level = heroLevel; });
        var sheet = (SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!;
        Assert.True(sheet._DescriptionSection!.activeSelf);
        var first = sheet.Rows.FirstOrDefault(r => !r.IsLocked) ?? sheet.Rows[0];
        Assert.Same(first.Group, sheet.Selected);
        Assert.Equal(first.IsLocked, sheet._LockedNote!.gameObject.activeInHierarchy);
        Assert.Equal(first.IsLocked, !sheet._UpgradeButton!.interactable);
        // Only a locked spell has a note to check; for an open one the line compares the level
        // with itself.
        Assert.Contains(first.Group!.SpellConfig.UnlockLevel.ToString(), first.IsLocked ? sheet._LockedNote.text : first.Group.SpellConfig.UnlockLevel.ToString());
        if (!first.IsLocked) return;
        var (gold, level, slot) = (f.Data.Gold, first.Group.SpellData.Level, first.Group.SpellData.IsFirstSpell);
        // Two presses, because the first may only warn about missing magic and the second would
        // then buy. A locked spell must withstand both.
        sheet.Upgrade();
        sheet.Upgrade();
        sheet.CheckFirstSpell();
        Assert.Equal((gold, level, slot), (f.Data.Gold, first.Group.SpellData.Level, first.Group.SpellData.IsFirstSpell));
    }

    [Fact]
    public void Without_the_magic_for_the_next_level_the_first_press_warns_and_the_second_upgrades()
    {
        var (f, sheet) = OpenSpells();
        // Here the underscore is a real variable, which keeps the fixture alive until the test
        // ends.
        using var _ = f;
        var row = sheet.Rows[0];
        row.SelectRow();
        var spell = row.Group!;
        // Puts the magic cost out of the hero's reach, so the first press must warn and take no
        // gold.
        spell.SpellConfig.BasicMagicCost = 100000;
        var level = spell.SpellData.Level;
        sheet.Upgrade();
        Assert.Equal(level, spell.SpellData.Level);
        Assert.Equal(100000, f.Data.Gold);
        Assert.True(f.Hub._WarningMessage!.activeSelf);
        var cost = spell.UpgradeCost;
        sheet.Upgrade();
        Assert.Equal(level + 1, spell.SpellData.Level);
        Assert.Equal(100000 - cost, f.Data.Gold);
    }

    [Fact]
    public void Ticking_the_first_slot_on_the_second_spell_moves_it_and_frees_the_old_first()
    {
        var (f, sheet) = OpenSpells();
        using var _ = f;
        Assert.True(sheet.Rows.Count >= 2);
        var a = sheet.Rows[0].Group!;
        var b = sheet.Rows[1].Group!;
        sheet.Rows[0].SelectRow();
        // The slot checks are toggles: pressing one that is already ticked would empty the slot,
        // so it is pressed only if needed.
        if (!a.SpellData.IsFirstSpell) sheet.CheckFirstSpell();
        sheet.Rows[1].SelectRow();
        if (!b.SpellData.IsSecondSpell) sheet.CheckSecondSpell();
        Assert.True(a.SpellData.IsFirstSpell);
        Assert.True(b.SpellData.IsSecondSpell);

        // The second spell is still selected. Ticking the first slot must move it there, clear its
        // second-slot flag and push out the old holder.
        sheet.CheckFirstSpell();
        Assert.True(b.SpellData.IsFirstSpell);
        Assert.False(b.SpellData.IsSecondSpell);
        Assert.False(a.SpellData.IsFirstSpell);
        Assert.True(sheet._FirstSpellCheck!.activeSelf);
        Assert.False(sheet._SecondSpellCheck!.activeSelf);
        Assert.Same(b, f.Hub.MainHero!.FirstSpell);

        // Unticking empties the slot: nothing fills it behind the player's back.
        sheet.CheckFirstSpell();
        Assert.DoesNotContain(sheet.Rows, r => r.Group!.SpellData.IsFirstSpell);
        Assert.Null(f.Hub.MainHero!.FirstSpell);
        Assert.False(sheet._FirstSpellCheck!.activeSelf);
    }

    // A slot the player emptied stays empty; only a spell that a new level opens may take it
    // (here the first spell is open from the start, the second opens at level 3).
    [Theory]
    [InlineData("the sheet shown again", 0, null)]
    [InlineData("the hero copied into the next scene", 0, null)]
    [InlineData("a level that opens nothing", 1, null)]
    [InlineData("a level that opens the second spell", 2, ESpell.PierceShot)]
    public void An_emptied_slot_stays_empty_until_a_newly_opened_spell_takes_it(string after, int levels, ESpell? first)
    {
        using var f = Open(ESheet.Spells);
        var hero = f.Hub.MainHero!;
        // The rows count from level 1: one more level reaches 2 and opens nothing, two more reach
        // 3 and open PierceShot.
        Assert.Equal(1, hero.Level);
        var sheet = (SpellSheet)f.Book.GetMainUISheet(ESheet.Spells)!;
        var row = sheet.Rows.Single(r => r.Group!.SpellConfig.Enum == ESpell.MultiShot);
        Assert.Same(row.Group, hero.FirstSpell);
        row.SelectRow();
        sheet.CheckFirstSpell();
        Assert.Null(hero.FirstSpell);

        if (after == "the sheet shown again") sheet.DisplaySheet();
        // The copy comes from the stored data of the same hero, so the empty slot has to survive
        // there too.
        if (after == "the hero copied into the next scene") hero.CopyValueFrom(f.Data.GetHeroByEHero(hero.EHero)!);
        if (levels > 0) hero.AddLevel(levels);

        Assert.Equal(first, hero.FirstSpell?.SpellConfig.Enum);
        // MultiShot must not slip back into either slot, even when a new spell fills the first.
        Assert.False(row.Group!.SpellData.IsFirstSpell || row.Group.SpellData.IsSecondSpell);
        Assert.Null(hero.SecondSpell);
    }
}
