using System.Globalization;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>The page of the book where the castle's traps are raised for gold; a trap opens with the player level.</summary>
public sealed class TrapSheet : MainUISheet
{
    public Func<Transform, TrapRow>? _TrapRowPrefab;
    public Text? _TrapName, _Level, _CurrentLevelDescription, _NextLevelDescription, _GoldCost;
    public Button? _UpgradeButton;
    /// <summary>The page's buying line, and the note that takes its place for a trap still locked.</summary>
    public GameObject? _BuyRow;
    public Text? _LockedNote;
    private bool _selectedLocked;

    private List<TrapRow> _trapRows = new();
    private float _initalLayoutTrapsBottom;
    private TrapGroup? _trapGroup;

    public IReadOnlyList<TrapRow> TrapRows => _trapRows;
    public TrapGroup? SelectedTrap => _trapGroup;

    public override void Initialize()
    {
        base.Initialize();
        if (_rowsSelection.IsAlive()) _initalLayoutTrapsBottom = _rowsSelection.offsetMin.Y;
        if (_UpgradeButton.IsAlive()) RefusedPress.On(_UpgradeButton, () =>
            _trapGroup != null && (_dataManager?.Gold ?? 0) < _trapGroup.UpgradeCost ? RefusedPress.Text(RefusedPress.NotEnoughGold) : null);
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        _mainUIManager?.SetUpgradeSheetsBookmarks();
        if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = Text(LocalizationID.Traps);
        InstantiateTraps();
    }

    public void InstantiateTraps()
    {
        _mainUIManager?.DestroyRows();
        _trapRows = new List<TrapRow>();
        var data = _dataManager;
        if (data == null || _rowsSelection == null) return;
        var view = _scrollRect.IsAlive() ? _scrollRect.rectTransform : _rowsSelection;
        var h = view.rect.height * 0.25f;
        var groups = data.TrapGroups;
        var sorted = groups.OrderBy(g => g.TrapConfig.UnlockLevel).ToList();
        groups.Clear();
        groups.AddRange(sorted);
        foreach (var group in groups)
        {
            if (_TrapRowPrefab == null) { Log.Error("Couldn't find the trap row template"); break; }
            var row = _TrapRowPrefab(_rowsSelection);
            row.SetTrap(group, this);
            row.name = group.TrapConfig.AssetName;
            _trapRows.Add(row);
            if (data.PlayerLevel < group.TrapConfig.UnlockLevel) row.SetTrapLocked(group.TrapConfig.UnlockLevel);
        }
        UpgradeRows.Layout(_rowsSelection, _trapRows.Select(r => (RectTransform)r.transform).ToList(), h, 4);
        if (_scrollRect.IsAlive()) _scrollRect.verticalNormalizedPosition = 1;
        ShowOpeningTrap();
    }

    /// <summary>The left page opens on the trap chosen before, else the first unlocked, else the first to come (a preview).</summary>
    private void ShowOpeningTrap()
    {
        if (_trapRows.Count == 0) return;
        var row = _trapRows.FirstOrDefault(r => !r.IsLocked && r.TrapGroup == _trapGroup) ?? _trapRows.FirstOrDefault(r => !r.IsLocked) ?? _trapRows[0];
        if (row.TrapGroup == null) return;
        ShowTrap(row.TrapGroup, row.IsLocked);
        row.ShowSelected();
        DeselectRows(row.TrapGroup);
    }

    public void SelectTrap(TrapGroup trapGroup) => ShowTrap(trapGroup, locked: false);

    private void ShowTrap(TrapGroup trapGroup, bool locked)
    {
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        _trapGroup = trapGroup;
        _selectedLocked = locked;
        if (_BuyRow.IsAlive()) _BuyRow.SetActive(!locked);
        if (_LockedNote.IsAlive())
        {
            // The note's line, padlock and text together.
            (_LockedNote.transform.parent ?? _LockedNote.transform).gameObject.SetActive(locked);
            _LockedNote.text = LocalizationManager.FillPlaceholders(GameServices.InterfaceText(SpellSheet.UnlocksAt), trapGroup.TrapConfig.UnlockLevel);
        }
        if (_TrapName.IsAlive()) _TrapName.text = GameServices.Localization?.GetTrapName(trapGroup.TrapConfig) ?? trapGroup.TrapConfig.Name;
        if (_Level.IsAlive()) _Level.text = (trapGroup.TrapData?.Level ?? 0).ToString(CultureInfo.InvariantCulture);
        if (_GoldCost.IsAlive()) _GoldCost.text = trapGroup.UpgradeCost.ToString(CultureInfo.InvariantCulture);
        SetDescription(true);
        SetDescription(false);
        if (_UpgradeButton.IsAlive()) _UpgradeButton.interactable = !locked && (_dataManager?.Gold ?? 0) >= trapGroup.UpgradeCost;
    }

    public void DeselectRows(TrapGroup activeTrap)
    {
        foreach (var row in _trapRows) if (row && row.TrapGroup != activeTrap) row.Deselect();
    }

    public void UpgradeTrap()
    {
        var group = _trapGroup;
        var data = _dataManager;
        if (group?.TrapData == null || data == null || _selectedLocked) return;
        data.AddGold(-group.UpgradeCost);
        group.TrapData.Level += 1;
        SelectTrap(group);
        data.SavePlayerData();
        GameServices.LogEvent("trap_increased", AnalyticsParameter.Of("trap", group.TrapConfig.Enum.ToString()), AnalyticsParameter.Of("level", group.TrapData.Level));
    }

    public void Save() => _dataManager?.SavePlayerData();

    public RectTransform? GetFirstRectTransformTrap()
    {
        if (_rowsSelection != null && _rowsSelection.childCount > 0) return _rowsSelection.GetChild(0) as RectTransform;
        Log.Warning("Couldn't find the first trap");
        return null;
    }

    private void SetDescription(bool isCurrentLevel)
    {
        var label = isCurrentLevel ? _CurrentLevelDescription : _NextLevelDescription;
        if (!label.IsAlive() || _trapGroup == null) return;
        var level = (_trapGroup.TrapData?.Level ?? 0) + (isCurrentLevel ? 0 : 1);
        var text = _localizationManager?.GetTrapDescriptionByIndex(_trapGroup.TrapConfig.Enum.ToString()) ?? "";
        label.text = UpgradeDescriptions.Fill(text, UpgradeDescriptions.TrapValues(_trapGroup.TrapConfig, level, LanguageExtensions.NumberCulture(GameServices.Localization?.Language)), false);
    }
}

/// <summary>One trap of the trap sheet: its icon and name, locked until the player level opens it.</summary>
public sealed class TrapRow : Behaviour
{
    public Image? _Icon, _RowImage;
    public GameObject? _TrapLockedGroup;
    public Text? _TrapName, _TrapLevelUnlocked;

    private TrapGroup? _trapGroup;
    private TrapSheet? _trapSheet;
    private bool _trapLocked;

    public TrapGroup? TrapGroup => _trapGroup;
    public bool IsLocked => _trapLocked;

    public void SetTrap(TrapGroup trapGroup, TrapSheet trapSheet)
    {
        _trapSheet = trapSheet;
        _trapGroup = trapGroup;
        if (_TrapName.IsAlive()) _TrapName.text = GameServices.Localization?.GetTrapName(trapGroup.TrapConfig) ?? trapGroup.TrapConfig.Name;
        if (_Icon.IsAlive()) _Icon.sprite = GameManager.Instance?.UIConfig?.GetTrapIconFromTrapEnum(trapGroup.TrapConfig.Enum);
    }

    public void SetTrapLocked(int levelUnlocked)
    {
        if (_TrapLockedGroup.IsAlive()) _TrapLockedGroup.SetActive(true);
        _trapLocked = true;
        if (_TrapLevelUnlocked.IsAlive()) _TrapLevelUnlocked.text = levelUnlocked.ToString(CultureInfo.InvariantCulture);
    }

    public void SelectRow()
    {
        if (_trapLocked || _trapGroup == null || _trapSheet == null) return;
        var data = GameServices.Data;
        if (data != null && !(data.TutoPartsPlayed?.Contains(22) ?? false))
        {
            data.AddTutoPartsPlayed(new List<int> { 22, 23, 25 });
            (GameManager.Instance?.TutorialManager as TutorialManager)?.ActiveInteractablesAndDisableTuto();
        }
        GameServices.PlaySFX(EAudio.ClickOnButton);
        _trapSheet.SelectTrap(_trapGroup);
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null) _RowImage.color = ui.TrapSelectedColor;
        _trapSheet.DeselectRows(_trapGroup);
    }

    public void Deselect()
    {
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null) _RowImage.color = ui.TrapNotSelectedColor;
    }

    /// <summary>Drawn as the chosen row, without the press's sound or tutorial step.</summary>
    public void ShowSelected()
    {
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null) _RowImage.color = ui.TrapSelectedColor;
    }
}

/// <summary>Stacks the rows of an upgrade sheet from the top and sizes the container: exactly the view for up to <c>fill</c> rows, one row height more per further row.</summary>
internal static class UpgradeRows
{
    public static void Layout(RectTransform container, List<RectTransform> rows, float h, int fill)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var rt = rows[i];
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.offsetMin = new Vector2(0, -h * (i + 1));
            rt.offsetMax = new Vector2(0, -h * i);
        }
        container.offsetMin = new Vector2(container.offsetMin.X, h * (fill - Math.Max(rows.Count, fill)));
        container.offsetMax = Vector2.Zero;
    }
}
