/*
 * Gives the generic upgrade sheet its spell data and adds two spell slots to it. WriteTitle does
 * more than write: it finds the main hero and stores it in _hero, which the list, the opening
 * level, the description, the magic check and the slots all read, so WriteTitle or SetHero has to
 * run before them. Levels and slot choices are written straight into each group's SpellData.
 * MayUpgrade and DisplaySheet share one flag that makes the magic warning appear once per display
 * of the sheet.
 */
using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The page of the book where the main hero's spells are raised for gold and placed in the two spell
/// slots; a spell opens with the hero's level. The upgrade warns first when the hero's magic cannot pay
/// a cast at the next level.
/// </summary>
public sealed class SpellSheet : UpgradeSheet<SpellGroup>
{
    public Text? _CurrentMagicCost, _NextMagicCost;
    public GameObject? _FirstSpellCheck, _SecondSpellCheck;

    /// <summary>
    /// One flag for the whole sheet, not one per spell: once a warning was shown, MayUpgrade lets
    /// every later press through until DisplaySheet clears it.
    /// </summary>
    private bool _warningDisplayed;
    private Hero? _hero;

    public Hero? Hero => _hero;

    public override ESheet Sheet => ESheet.Spells;
    protected override string Kind => "spell";

    public void SetHero(Hero hero) => _hero = hero;

    public override void DisplaySheet()
    {
        _warningDisplayed = false;
        base.DisplaySheet();
    }

    protected override void WriteTitle()
    {
        // There is no break, so the last living main hero in the list wins. When none is found,
        // _hero and the title keep their earlier values.
        foreach (var hero in _castleSceneManager?.Heroes ?? new List<Hero>())
        {
            if (!hero || !hero.IsTheMainHero) continue;
            _hero = hero;
            if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = hero.name;
        }
    }

    protected override List<SpellGroup>? Groups() => _hero?.SpellGroups;
    protected override int OpeningLevel => _hero?.Level ?? 0;
    protected override int UnlockLevel(SpellGroup group) => group.SpellConfig.UnlockLevel;
    protected override int LevelOf(SpellGroup group) => group.SpellData.Level;
    protected override int UpgradeCost(SpellGroup group) => group.UpgradeCost;
    protected override string AssetName(SpellGroup group) => group.SpellConfig.AssetName;
    protected override string EnumName(SpellGroup group) => group.SpellConfig.Enum.ToString();
    protected internal override string DisplayName(SpellGroup group) => GameServices.Localization?.GetSpellName(group.SpellConfig) ?? group.SpellConfig.Name;
    protected internal override Sprite? Icon(SpellGroup group, UIConfig ui) => ui.GetSpellIconFromSpellEnum(group.SpellConfig.Enum);
    protected internal override Color RowColour(UIConfig ui, bool selected) => selected ? ui.SpellSelectedColor : ui.SpellNotSelectedColor;
    protected override void RaiseLevel(SpellGroup group) => group.SpellData.Level += 1;

    protected override string Description(SpellGroup group, int level)
    {
        // Without a hero the attack counts as 0, so the text can still be filled.
        var attack = _hero != null ? _hero.AttackDamage.Value : 0f;
        var text = _localizationManager?.GetSpellDescriptionByIndex(group.SpellConfig.Enum.ToString()) ?? "";
        // The numbers are written in the player's language, and the level is a parameter, so the
        // same text can describe a level the spell has not reached.
        var (values, cut) = UpgradeDescriptions.SpellValues(group.SpellConfig, level, attack, LanguageExtensions.NumberCulture(GameServices.Localization?.Language));
        return UpgradeDescriptions.Fill(text, values, cut);
    }

    /// <summary>Magic per cast now and at the next level, and the spell's slots.</summary>
    protected override void ShowMore(SpellGroup group, bool locked)
    {
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (_CurrentMagicCost.IsAlive()) _CurrentMagicCost.text = N(group.MagicCost);
        if (_NextMagicCost.IsAlive()) _NextMagicCost.text = N(group.MagicCostNextLevel);
        if (_FirstSpellCheck.IsAlive()) _FirstSpellCheck.SetActive(group.SpellData.IsFirstSpell);
        if (_SecondSpellCheck.IsAlive()) _SecondSpellCheck.SetActive(group.SpellData.IsSecondSpell);
    }

    /// <summary>The first press warns when the hero's magic cannot pay a cast at the next level, and nothing is paid; the second goes ahead.</summary>
    protected override bool MayUpgrade(SpellGroup group)
    {
        // With no hero there is no magic to compare, so the largest float lets the upgrade pass
        // without a warning.
        var magic = _hero != null ? _hero.Magic.Value : float.MaxValue;
        // With magic 40 and a next cost of 45, the first press sets the flag, warns and returns
        // false; the second finds the flag set and returns true. Magic equal to the cost is
        // enough.
        if (magic >= group.MagicCostNextLevel || _warningDisplayed) return true;
        _warningDisplayed = true;
        _castleSceneManager?.DisplayWarningMessage(Text(LocalizationID.NotEnoughMagicToUpgradeSpell));
        return false;
    }

    public void CheckFirstSpell() => CheckSlot(first: true);

    public void CheckSecondSpell() => CheckSlot(first: false);

    /// <summary>
    /// Toggles the selected spell in one slot, keeping two rules: a slot holds at most one spell,
    /// and a spell chosen here sits in at most one slot.
    /// </summary>
    private void CheckSlot(bool first)
    {
        // A spell the hero cannot use yet goes in no slot.
        if (SelectedLocked) return;
        var spell = Selected;
        if (spell == null || _hero == null) return;
        var mine = first ? _FirstSpellCheck : _SecondSpellCheck;
        var other = first ? _SecondSpellCheck : _FirstSpellCheck;
        // Pressing the slot the spell already holds empties it; no other spell takes its place.
        if (first ? spell.SpellData.IsFirstSpell : spell.SpellData.IsSecondSpell)
        {
            if (first) spell.SpellData.IsFirstSpell = false; else spell.SpellData.IsSecondSpell = false;
            if (mine.IsAlive()) mine.SetActive(false);
        }
        else
        {
            // The slot is cleared on all the hero's spells before the chosen one takes it, so the
            // previous holder loses it.
            foreach (var s in _hero.SpellGroups)
                if (first) s.SpellData.IsFirstSpell = false; else s.SpellData.IsSecondSpell = false;
            if (mine.IsAlive()) mine.SetActive(true);
            if (first) spell.SpellData.IsFirstSpell = true; else spell.SpellData.IsSecondSpell = true;
            // With A in the first slot and B in the second, choosing B for the first takes A out
            // and moves B over, leaving the second slot empty.
            if (first ? spell.SpellData.IsSecondSpell : spell.SpellData.IsFirstSpell)
            {
                if (other.IsAlive()) other.SetActive(false);
                if (first) spell.SpellData.IsSecondSpell = false; else spell.SpellData.IsFirstSpell = false;
            }
        }
        // Called only after both flags are final, so the hero never assigns from a half-made
        // change.
        _hero.AssignSpells();
        Select(spell);
    }
}

/// <summary>One spell of the spell sheet.</summary>
public sealed class SpellRow : UpgradeRow<SpellGroup>;
