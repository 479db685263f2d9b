/*
 * Sells castle levels for gold and shows the result on a page of the book. Initialize finds the
 * castle, hooks up the refusal message and fills the page; IncrementLevel takes the gold, raises
 * the level and fills it again. Both go through UpdateCastle, which also decides whether the
 * button can be pressed for the next purchase.
 */
using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>The page of the book where the castle's level is raised for gold: its name, description, level, health, picture and the next level's price.</summary>
public sealed class CastleSheet : MainUISheet
{
    public Text? _CastleName, _CastleDescription, _Level, _Cost;
    public Bar? _HealthBar;
    public Button? _UpgradeButton;

    /// <summary>
    /// Looked up once, in Initialize; while it is null, IncrementLevel and UpdateCastle return
    /// without changing anything.
    /// </summary>
    private Castle? _castle;

    public override void Initialize()
    {
        base.Initialize();
        _castle = _castleSceneManager?.Castle ?? GameManager.Instance?.Castle;
        // Gold and price are read when the callback runs, not now. A missing data manager counts
        // as 0 gold, and null means there is no refusal to explain.
        if (_UpgradeButton.IsAlive()) RefusedPress.On(_UpgradeButton, () =>
            _castle != null && (_dataManager?.Gold ?? 0) < _castle.CostToUpgrade() ? RefusedPress.Text(RefusedPress.NotEnoughGold) : null);
        if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = Text(LocalizationID.Castle);
        UpdateCastle();
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        if (_ImageSection.IsAlive()) _ImageSection.SetActive(true);
        _mainUIManager?.SetUpgradeSheetsBookmarks();
    }

    /// <summary>Pays the next level, raises the castle and refreshes the page. The button's state is the price check.</summary>
    public void IncrementLevel()
    {
        var data = _dataManager;
        if (_castle == null || data == null) return;
        // The price is read before AddLevel, so the charge is for the level being bought.
        data.AddGold(-_castle.CostToUpgrade());
        _castle.AddLevel(1);
        UpdateCastle();
        GameServices.LogEvent("castle_upgraded", AnalyticsParameter.Of("level", _castle.Level));
    }

    private void UpdateCastle()
    {
        var data = _dataManager;
        if (_castle == null || data == null) return;
        var location = data.CurrentLocation;
        var level = _castle.Level;
        if (_CastleName.IsAlive()) _CastleName.text = _localizationManager?.GetCastleNameByLocationAndLevel(location, level) ?? "";
        if (_CastleDescription.IsAlive()) _CastleDescription.text = _localizationManager?.GetCastleDescriptionByLocationAndLevel(location, level) ?? "";
        if (_Level.IsAlive()) _Level.text = level.ToString(CultureInfo.InvariantCulture);
        // The maximum is passed for both amounts, so the castle's current health plays no part
        // here.
        if (_HealthBar.IsAlive()) _HealthBar.UpdateBar(_castle.MaxHealthPoint, _castle.MaxHealthPoint, true, false, "");
        var ui = _castleSceneManager?.UIConfig;
        if (_FirstPageImage.IsAlive() && ui != null) _FirstPageImage.sprite = ui.GetCastleSpritesUpgrade(location, level);
        var cost = _castle.CostToUpgrade();
        if (_Cost.IsAlive()) _Cost.text = cost.ToString(CultureInfo.InvariantCulture);
        // Exact gold is enough: at a cost of 100, 100 gold enables the button and 99 disables it,
        // matching the refusal test in Initialize.
        if (_UpgradeButton.IsAlive()) _UpgradeButton.interactable = data.Gold >= cost;
        _castleSceneManager?.InitializeCastle(false);
    }
}
