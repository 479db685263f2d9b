using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The menu book of the hub: one panel with a title, a scrolling list of rows and tabs on three edges.
/// It shows one sheet at a time and lays out the left tabs of the upgrade and menu families.
/// </summary>
public sealed class MainUIManager : Singleton<MainUIManager>
{
    public GameObject? _MainUI;
    /// <summary>The sheets of the book, in the order they are visited when one is opened.</summary>
    public List<KeyValuePair<ESheet, MainUISheet>> _MainUISheets = new();
    public ScrollRect? _ScrollRect;
    public Text? _MainTitleLabel;
    public RectTransform? _RowsSelection;
    public List<Bookmark> _LeftBookmarks = new(), _TopBookmarks = new(), _RightBookmarks = new();
    /// <summary>The look of the book's tabs by the sheet each opens: the upgrade family's, the menu family's (each tab's index its place on its edge).</summary>
    public List<SheetBookmarkDisplayInfos> _UpgradeSheetsColor = new(), _MenuSheetsColor = new();

    private CastleSceneManager? _castleSceneManager;
    private UIConfig? _uiConfig;
    private DataManager? _dataManager;

    public UIConfig? UIConfig => _uiConfig ?? GameManager.Instance?.UIConfig;
    public IReadOnlyList<SheetBookmarkDisplayInfos> UpgradeSheetsColor => _UpgradeSheetsColor;
    public IReadOnlyList<SheetBookmarkDisplayInfos> MenuSheetsColor => _MenuSheetsColor;
    public ScrollRect? ScrollRect => _ScrollRect;
    public RectTransform? RowsSelection => _RowsSelection;
    public Text? MainTitleLabel => _MainTitleLabel;
    public List<Bookmark> LeftBookmarks => _LeftBookmarks;
    public List<Bookmark> TopBookmarks => _TopBookmarks;
    public List<Bookmark> RightBookmarks => _RightBookmarks;
    public bool IsOpen => _MainUI.IsAlive() && _MainUI.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _dataManager = GameServices.Data;
        _castleSceneManager = CastleSceneManager.Current;
        _uiConfig = GameManager.Instance?.UIConfig;
        foreach (var tab in _LeftBookmarks) tab.Initialize(this);
        foreach (var tab in _TopBookmarks) tab.Initialize(this);
        foreach (var tab in _RightBookmarks) tab.Initialize(this);
    }

    public void DisplayMainUI(bool display)
    {
        DestroyRows();
        if (_MainUI.IsAlive()) _MainUI.SetActive(display);
    }

    public void DestroyRows()
    {
        if (!_RowsSelection.IsAlive()) return;
        // Taken out of the container at once, so the rows built next are its only children this frame.
        foreach (var child in _RowsSelection.Children().ToList())
        {
            child.SetParent(null, false);
            Destroy(child.gameObject);
        }
    }

    public void DisplayMainUISheet(ESheet eSheet)
    {
        DisplayMainUI(true);
        foreach (var (key, sheet) in _MainUISheets)
        {
            if (!sheet) continue;
            if (key == eSheet)
            {
                sheet.gameObject.SetActive(true);
                sheet.Initialize();
                sheet.DisplaySheet();
            }
            else sheet.HideSheet();
        }
    }

    public void DisplayUpgradeSheet(ESheet eSheet)
    {
        DisplayMainUISheet(eSheet);
        PressLeft(GetUpgradeSheetsColorIndex(eSheet));
        if (UpgradeSheet.Tutorials.TryGetValue(eSheet, out var tutorial) && !PartPlayed(tutorial.Part))
            Invoke(() => PointAtFirstRow(eSheet, tutorial.FirstRowStep), 0.05f);
    }

    public void DisplayMenuSheet(ESheet eSheet)
    {
        DisplayMainUISheet(eSheet);
        PressLeft(GetMenuSheetsColorIndex(eSheet));
    }

    private void PressLeft(int index)
    {
        if (index >= 0 && index < _LeftBookmarks.Count) _LeftBookmarks[index].OnPressed();
    }

    private bool PartPlayed(int part) => (_dataManager ?? GameServices.Data)?.TutoPartsPlayed?.Contains(part) ?? false;

    public void SetUpgradeSheetsBookmarks() => SetFamilyBookmarks(_UpgradeSheetsColor, DisplayUpgradeSheet);

    public void SetMenuSheetsBookmarks() => SetFamilyBookmarks(_MenuSheetsColor, DisplayMenuSheet);

    private void SetFamilyBookmarks(List<SheetBookmarkDisplayInfos> family, Action<ESheet> open)
    {
        foreach (var tab in _TopBookmarks) tab.gameObject.SetActive(false);
        foreach (var tab in _RightBookmarks) tab.gameObject.SetActive(false);
        for (var i = 0; i < _LeftBookmarks.Count; i++)
        {
            if (i < family.Count)
            {
                var entry = family[i];
                _LeftBookmarks[i].ActivateBookmark(entry.BookmarkDisplayInfos);
                _LeftBookmarks[i].AddListener(() => open(entry.Esheet));
            }
            else _LeftBookmarks[i].gameObject.SetActive(false);
        }
    }

    public void DeselectBookmarks(FourSides side, Bookmark bookmarkSelected)
    {
        var edge = side switch
        {
            FourSides.Right => _RightBookmarks,
            FourSides.Top => _TopBookmarks,
            FourSides.Left => _LeftBookmarks,
            _ => null,
        };
        if (edge == null) return;
        foreach (var tab in edge) if (tab != bookmarkSelected) tab.Deselect();
    }

    public MainUISheet? GetMainUISheet(ESheet eSheet)
    {
        foreach (var (key, sheet) in _MainUISheets) if (key == eSheet) return sheet;
        Log.Warning("Couldn't find " + eSheet + " in _MainUISheets");
        return null;
    }

    internal int GetUpgradeSheetsColorIndex(ESheet eSheet) => IndexIn(_UpgradeSheetsColor, eSheet, "_UpgradeSheetsColor");

    internal int GetMenuSheetsColorIndex(ESheet eSheet) => IndexIn(_MenuSheetsColor, eSheet, "_MenuSheetsColor");

    private static int IndexIn(List<SheetBookmarkDisplayInfos> family, ESheet eSheet, string listName)
    {
        foreach (var entry in family) if (entry.Esheet == eSheet) return entry.BookmarkDisplayInfos.Index;
        Log.Warning("Couldn't find sheetBookmark in " + listName + " for " + eSheet);
        return -1;
    }

    private void PointAtFirstRow(ESheet eSheet, int step)
    {
        var row = (GetMainUISheet(eSheet) as UpgradeSheet)?.FirstRow();
        CallTutoOnFirstRow(step, row != null && row.GetComponent<UpgradeRow>() is { IsLocked: false });
    }

    /// <summary>
    /// Shows the step that points at the sheet's first row. A row that cannot be chosen yet would leave
    /// the book locked under a step nobody can finish, so the step waits for a later opening instead.
    /// </summary>
    private static void CallTutoOnFirstRow(int index, bool canBeChosen)
    {
        var tutorial = GameManager.Instance?.TutorialManager;
        if (tutorial == null) return;
        if (!canBeChosen)
        {
            Log.Info("Tutorial step " + index + " waits: the sheet's first row cannot be chosen yet.");
            if (tutorial is TutorialManager shown && shown.gameObject.activeSelf) shown.HideAndUnlock();
            return;
        }
        tutorial.gameObject.SetActive(true);
        tutorial.SetTutorial(index, true);
    }
}
