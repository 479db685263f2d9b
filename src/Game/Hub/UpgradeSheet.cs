using System.Globalization;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The tutorial's part on an upgrade sheet. While <see cref="Part"/> is not played, each opening of the
/// sheet shows step <see cref="FirstRowStep"/>, which points at the sheet's first row, and the first
/// row chosen records every step of <see cref="PlayedByChoosing"/>.
/// </summary>
public sealed record UpgradeSheetTutorial(int Part, int FirstRowStep, IReadOnlyList<int> PlayedByChoosing);

/// <summary>
/// What the spell and trap sheets share: a list of rows on the right page, one a spell or a trap, each
/// locked until a level opens it, and the left page that shows the chosen one with its level, this
/// level's and the next level's effects, its price and the upgrade button (or, for one still locked,
/// the level that opens it).
/// </summary>
public abstract class UpgradeSheet : MainUISheet
{
    public Text? _Name, _Level, _CurrentLevelDescription, _NextLevelDescription, _GoldCost;
    public Button? _UpgradeButton;
    /// <summary>The page's buying line (price and upgrade button), and the note that takes its place for a row still locked.</summary>
    public GameObject? _BuyRow;
    public Text? _LockedNote;

    public const string UnlocksAt = "UnlocksAtLevel";
    /// <summary>The upgrade pages' texts beyond the interface words, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [UnlocksAt];

    /// <summary>The tutorial's part on each upgrade sheet.</summary>
    public static IReadOnlyDictionary<ESheet, UpgradeSheetTutorial> Tutorials { get; } = new Dictionary<ESheet, UpgradeSheetTutorial>
    {
        // The hero's level-4 part: the hero (18), the spells' bookmark (19), the first spell (24).
        [ESheet.Spells] = new(Part: 18, FirstRowStep: 24, PlayedByChoosing: [18, 19, 24]),
        // The player's level-6 part: the castle (22), the traps' bookmark (23), the first trap (25).
        [ESheet.Traps] = new(Part: 22, FirstRowStep: 25, PlayedByChoosing: [22, 23, 25]),
    };

    /// <summary>The upgrade sheet whose first row tutorial step <paramref name="step"/> points at; <see cref="ESheet.None"/> for any other step.</summary>
    public static ESheet SheetOfFirstRowStep(int step)
    {
        foreach (var (sheet, tutorial) in Tutorials) if (tutorial.FirstRowStep == step) return sheet;
        return ESheet.None;
    }

    /// <summary>The book's sheet this is.</summary>
    public abstract ESheet Sheet { get; }

    /// <summary>The tutorial's part on this sheet.</summary>
    public UpgradeSheetTutorial Tutorial => Tutorials[Sheet];

    /// <summary>What one row holds, in the log: "spell", "trap".</summary>
    protected abstract string Kind { get; }

    /// <summary>The first row of the list, where the tutorial points; null (and a warning) while the list is empty.</summary>
    public RectTransform? FirstRow()
    {
        if (_rowsSelection != null && _rowsSelection.childCount > 0) return _rowsSelection.GetChild(0) as RectTransform;
        Log.Warning("Couldn't find the first " + Kind);
        return null;
    }

    /// <summary>The upgrade button: pays, raises the row on the left page one level, saves, and tells the analytics.</summary>
    public abstract void Upgrade();

    public void Save() => _dataManager?.SavePlayerData();
}

/// <summary>An upgrade sheet whose rows are <typeparamref name="TGroup"/>s: a spell or a trap with the player's progress in it.</summary>
public abstract class UpgradeSheet<TGroup> : UpgradeSheet where TGroup : class
{
    public Func<Transform, UpgradeRow<TGroup>>? _RowPrefab;

    private List<UpgradeRow<TGroup>> _rows = new();
    private TGroup? _selected;
    private bool _selectedLocked;

    public IReadOnlyList<UpgradeRow<TGroup>> Rows => _rows;
    /// <summary>The row shown on the left page.</summary>
    public TGroup? Selected => _selected;
    /// <summary>Whether the row on the left page is a preview of one still locked.</summary>
    protected bool SelectedLocked => _selectedLocked;

    // What the kind says of its rows.

    /// <summary>The rows to list, in the order they are kept (the sheet sorts them in place); null when there is nobody to list them for.</summary>
    protected abstract List<TGroup>? Groups();
    /// <summary>The level that opens the rows: the hero's for the spells, the player's for the traps.</summary>
    protected abstract int OpeningLevel { get; }
    protected abstract int UnlockLevel(TGroup group);
    protected abstract int LevelOf(TGroup group);
    protected abstract int UpgradeCost(TGroup group);
    protected abstract string AssetName(TGroup group);
    /// <summary>The name the enumeration gives it, in the analytics.</summary>
    protected abstract string EnumName(TGroup group);
    protected internal abstract string DisplayName(TGroup group);
    protected internal abstract Sprite? Icon(TGroup group, UIConfig ui);
    protected internal abstract Color RowColour(UIConfig ui, bool selected);
    /// <summary>The effects' text at <paramref name="level"/>, its numbers filled in.</summary>
    protected abstract string Description(TGroup group, int level);
    /// <summary>One level more, already paid for.</summary>
    protected abstract void RaiseLevel(TGroup group);

    /// <summary>Whether the upgrade goes ahead when pressed (a sheet may refuse, or warn first); nothing is paid otherwise.</summary>
    protected virtual bool MayUpgrade(TGroup group) => true;

    /// <summary>What the kind shows on the left page beyond the shared lines.</summary>
    protected virtual void ShowMore(TGroup group, bool locked) { }

    public override void Initialize()
    {
        base.Initialize();
        if (_UpgradeButton.IsAlive()) RefusedPress.On(_UpgradeButton, () =>
            _selected != null && (_dataManager?.Gold ?? 0) < UpgradeCost(_selected) ? RefusedPress.Text(RefusedPress.NotEnoughGold) : null);
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        _mainUIManager?.SetUpgradeSheetsBookmarks();
        WriteTitle();
        InstantiateRows();
    }

    /// <summary>The book's title while the sheet is shown.</summary>
    protected abstract void WriteTitle();

    public override void InstantiateRows()
    {
        _mainUIManager?.DestroyRows();
        _rows = new List<UpgradeRow<TGroup>>();
        var groups = Groups();
        if (groups == null || _rowsSelection == null) return;
        var view = _scrollRect.IsAlive() ? _scrollRect.rectTransform : _rowsSelection;
        var h = view.rect.height * 0.25f;
        var sorted = groups.OrderBy(UnlockLevel).ToList();
        groups.Clear();
        groups.AddRange(sorted);
        foreach (var group in groups)
        {
            if (_RowPrefab == null) { Log.Error("Couldn't find the " + Kind + " row template"); break; }
            var row = _RowPrefab(_rowsSelection);
            row.Set(group, this);
            row.name = AssetName(group);
            _rows.Add(row);
            if (OpeningLevel < UnlockLevel(group)) row.SetLocked(UnlockLevel(group));
        }
        UpgradeRows.Layout(_rowsSelection, _rows.Select(r => (RectTransform)r.transform).ToList(), h, 4);
        if (_scrollRect.IsAlive()) _scrollRect.verticalNormalizedPosition = 1;
        ShowOpeningRow();
    }

    /// <summary>
    /// The left page never opens empty: it shows the row chosen before, else the first that can be used,
    /// else the first to come, as a preview that cannot be bought (or put in a slot) yet.
    /// </summary>
    private void ShowOpeningRow()
    {
        if (_rows.Count == 0) return;
        var row = _rows.FirstOrDefault(r => !r.IsLocked && r.Group == _selected) ?? _rows.FirstOrDefault(r => !r.IsLocked) ?? _rows[0];
        if (row.Group == null) return;
        Show(row.Group, row.IsLocked);
        row.ShowSelected();
        DeselectRows(row.Group);
    }

    public void Select(TGroup group) => Show(group, locked: false);

    private void Show(TGroup group, bool locked)
    {
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        _selected = group;
        _selectedLocked = locked;
        if (_BuyRow.IsAlive()) _BuyRow.SetActive(!locked);
        if (_LockedNote.IsAlive())
        {
            // The note's line, padlock and text together.
            (_LockedNote.transform.parent ?? _LockedNote.transform).gameObject.SetActive(locked);
            _LockedNote.text = LocalizationManager.FillPlaceholders(GameServices.InterfaceText(UnlocksAt), UnlockLevel(group));
        }
        if (_Name.IsAlive()) _Name.text = DisplayName(group);
        if (_Level.IsAlive()) _Level.text = LevelOf(group).ToString(CultureInfo.InvariantCulture);
        if (_GoldCost.IsAlive()) _GoldCost.text = UpgradeCost(group).ToString(CultureInfo.InvariantCulture);
        if (_CurrentLevelDescription.IsAlive()) _CurrentLevelDescription.text = Description(group, LevelOf(group));
        if (_NextLevelDescription.IsAlive()) _NextLevelDescription.text = Description(group, LevelOf(group) + 1);
        ShowMore(group, locked);
        if (_UpgradeButton.IsAlive()) _UpgradeButton.interactable = !locked && (_dataManager?.Gold ?? 0) >= UpgradeCost(group);
    }

    public void DeselectRows(TGroup active)
    {
        foreach (var row in _rows) if (row && row.Group != active) row.Deselect();
    }

    public override void Upgrade()
    {
        var group = _selected;
        var data = _dataManager;
        if (group == null || data == null || _selectedLocked || !MayUpgrade(group)) return;
        data.AddGold(-UpgradeCost(group));
        RaiseLevel(group);
        Select(group);
        data.SavePlayerData();
        GameServices.LogEvent(Kind + "_increased", AnalyticsParameter.Of(Kind, EnumName(group)), AnalyticsParameter.Of("level", LevelOf(group)));
    }
}

/// <summary>One row of an upgrade sheet: its icon and name, and the padlock with the level that opens it.</summary>
public abstract class UpgradeRow : Behaviour
{
    public Image? _Icon, _RowImage;
    public GameObject? _LockedGroup;
    public Text? _Name, _LevelUnlocked;

    private bool _locked;

    public bool IsLocked => _locked;

    public void SetLocked(int levelUnlocked)
    {
        if (_LockedGroup.IsAlive()) _LockedGroup.SetActive(true);
        _locked = true;
        if (_LevelUnlocked.IsAlive()) _LevelUnlocked.text = levelUnlocked.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The row's press: shows it on the left page (a locked row ignores it).</summary>
    public abstract void SelectRow();
}

/// <summary>A row of an <see cref="UpgradeSheet{TGroup}"/>.</summary>
public abstract class UpgradeRow<TGroup> : UpgradeRow where TGroup : class
{
    private TGroup? _group;
    private UpgradeSheet<TGroup>? _sheet;

    public TGroup? Group => _group;

    public void Set(TGroup group, UpgradeSheet<TGroup> sheet)
    {
        _sheet = sheet;
        _group = group;
        if (_Name.IsAlive()) _Name.text = sheet.DisplayName(group);
        var ui = GameManager.Instance?.UIConfig;
        if (_Icon.IsAlive()) _Icon.sprite = ui == null ? null : sheet.Icon(group, ui);
    }

    /// <summary>The first row chosen plays the sheet's tutorial part, if it has not been played.</summary>
    public override void SelectRow()
    {
        if (IsLocked || _group == null || _sheet == null) return;
        var data = GameServices.Data;
        var tutorial = _sheet.Tutorial;
        if (data != null && !(data.TutoPartsPlayed?.Contains(tutorial.Part) ?? false))
        {
            data.AddTutoPartsPlayed(tutorial.PlayedByChoosing.ToList());
            GameManager.Instance?.TutorialManager?.ActiveInteractablesAndDisableTuto();
        }
        GameServices.PlaySFX(EAudio.ClickOnButton);
        _sheet.Select(_group);
        Paint(selected: true);
        _sheet.DeselectRows(_group);
    }

    public void Deselect() => Paint(selected: false);

    /// <summary>Drawn as the chosen row, without the press's sound or tutorial step.</summary>
    public void ShowSelected() => Paint(selected: true);

    private void Paint(bool selected)
    {
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null && _sheet != null) _RowImage.color = _sheet.RowColour(ui, selected);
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
