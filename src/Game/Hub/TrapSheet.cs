/*
 * Gives the generic upgrade sheet the castle's traps, taken from the data manager and opened by
 * the player's level instead of a hero's. A trap's TrapData may be null, and three members agree
 * on that case: LevelOf reports 0, MayUpgrade refuses and RaiseLevel changes nothing. Names, icons
 * and costs do not need the record, as they come from the group and its TrapConfig.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>The page of the book where the castle's traps are raised for gold; a trap opens with the player level.</summary>
public sealed class TrapSheet : UpgradeSheet<TrapGroup>
{
    public override ESheet Sheet => ESheet.Traps;
    protected override string Kind => "trap";

    protected override void WriteTitle()
    {
        if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = Text(LocalizationID.Traps);
    }

    /// <summary>
    /// Null without a data manager, in which case OpeningLevel is 0 as well.
    /// </summary>
    protected override List<TrapGroup>? Groups() => _dataManager?.TrapGroups;
    protected override int OpeningLevel => _dataManager?.PlayerLevel ?? 0;
    protected override int UnlockLevel(TrapGroup group) => group.TrapConfig.UnlockLevel;
    protected override int LevelOf(TrapGroup group) => group.TrapData?.Level ?? 0;
    protected override int UpgradeCost(TrapGroup group) => group.UpgradeCost;
    protected override string AssetName(TrapGroup group) => group.TrapConfig.AssetName;
    protected override string EnumName(TrapGroup group) => group.TrapConfig.Enum.ToString();
    /// <summary>
    /// Falls back to the name in the config when there is no localization or it returns null.
    /// </summary>
    protected internal override string DisplayName(TrapGroup group) => GameServices.Localization?.GetTrapName(group.TrapConfig) ?? group.TrapConfig.Name;
    protected internal override Sprite? Icon(TrapGroup group, UIConfig ui) => ui.GetTrapIconFromTrapEnum(group.TrapConfig.Enum);
    protected internal override Color RowColour(UIConfig ui, bool selected) => selected ? ui.TrapSelectedColor : ui.TrapNotSelectedColor;

    protected override string Description(TrapGroup group, int level)
    {
        var text = _localizationManager?.GetTrapDescriptionByIndex(group.TrapConfig.Enum.ToString()) ?? "";
        // TrapValues yields only the values, so the last argument is a fixed false, where the
        // spell sheet passes on the flag it gets with its values.
        return UpgradeDescriptions.Fill(text, UpgradeDescriptions.TrapValues(group.TrapConfig, level, LanguageExtensions.NumberCulture(GameServices.Localization?.Language)), false);
    }

    /// <summary>A trap whose record is missing (a damaged pairing) is not raised.</summary>
    protected override bool MayUpgrade(TrapGroup group) => group.TrapData != null;

    protected override void RaiseLevel(TrapGroup group)
    {
        // Checks the record again, so the method does not depend on MayUpgrade having been asked
        // first.
        if (group.TrapData != null) group.TrapData.Level += 1;
    }
}

/// <summary>One trap of the trap sheet.</summary>
public sealed class TrapRow : UpgradeRow<TrapGroup>;
