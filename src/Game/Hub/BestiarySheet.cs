/*
 * Drives a book page that turns the saved kill counts of a location into a list of rows, a summary
 * and a detail view. Opening the page or choosing a location sets the current location, rebuilds
 * the rows and then fills the summary, which reads its portraits from those rows. Pressing an
 * unlocked row hands its enemy to the sheet, which swaps the summary for the details; the row then
 * makes a live copy of the battle template and has the sheet deselect the other rows. Rows own
 * their copies, so deselecting or destroying a row also removes its copy.
 */
using System.Globalization;
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Physics;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Hub;

/// <summary>What the bestiary shows of one enemy kind: its battle template and the size it is drawn at.</summary>
public sealed record EnemyPrefab
{
    public EEnemy EEnemy;
    /// <summary>
    /// The battle template to copy from; the page instantiates it and strips the copy, leaving this
    /// object untouched.
    /// </summary>
    public GameObject? Prefab;
    public float Scale = 1f;
}

/// <summary>
/// The page of the book listing the enemies met in a location: one row per kind, locked until one is
/// killed; the selected kind shows its name, kill count, description and a live copy of it.
/// </summary>
public sealed class BestiarySheet : MainUISheet
{
    public List<EnemyPrefab> _EnemiesPrefab = new();
    /// <summary>
    /// Makes a new row under the container passed in. Without it the list stays empty and an error
    /// is logged.
    /// </summary>
    public Func<Transform, EnemyRow>? _EnemyRowPrefab;
    public Text? _LocationName, _EnemyName, _EnemyDescription, _NumberKilled;
    /// <summary>
    /// Live copies are placed under this transform and not under their rows, so destroying a row
    /// does not by itself take its copy away.
    /// </summary>
    public Transform? _EnemyAnimationParent;
    /// <summary>An enemy kind's portrait, or its silhouette while it is locked.</summary>
    public Func<EEnemy, bool, Sprite?>? _Portrait;
    /// <summary>The left page before a kind is chosen: the location's summary.</summary>
    public Text? _SummaryTitle, _SummaryKinds, _SummaryKills, _SummaryHint;
    /// <summary>
    /// Fixed portrait slots, filled in row order; the count of slots limits how many kinds the
    /// summary can picture.
    /// </summary>
    public List<Image> _SummaryPortraits = new();

    public const string KindsMet = "BestiaryKindsMet", EnemiesBeaten = "BestiaryEnemiesBeaten", ChooseEnemy = "BestiaryChooseEnemy";
    /// <summary>The summary's texts, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [KindsMet, EnemiesBeaten, ChooseEnemy];

    private Location _currentLocation;
    private List<LocationBookmarkDisplayInfos> _locationsBookmarkDisplayInfos = new();
    /// <summary>
    /// Null while the summary is showing; set once a row has been selected.
    /// </summary>
    private EnemyData? _enemyData;
    /// <summary>
    /// Replaced by a new list at each rebuild, so a list obtained earlier through EnemyRows keeps
    /// the old rows.
    /// </summary>
    private List<EnemyRow> _enemiesRow = new();

    public IReadOnlyList<EnemyRow> EnemyRows => _enemiesRow;
    public Location CurrentLocation => _currentLocation;
    public EnemyData? SelectedEnemy => _enemyData;

    public override void Initialize()
    {
        base.Initialize();
        // Without a configuration the list is empty: SetTopBookmarks then hides all bookmarks and
        // GetIndexLocation returns -1.
        _locationsBookmarkDisplayInfos = _mainUIManager?.UIConfig?.LocationsBookmarkDisplayInfos ?? new();
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        _mainUIManager?.SetMenuSheetsBookmarks();
        SetTopBookmarks();
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(false);
        _enemyData = null;
        if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = Text(LocalizationID.Bestiary);
        _currentLocation = _dataManager?.CurrentLocation ?? default;
        var index = GetIndexLocation(_currentLocation);
        // The index comes from configuration and can be -1 or beyond the bookmarks, so it is
        // checked before the press.
        if (index >= 0 && index < _topBookmarks.Count) _topBookmarks[index].OnPressed();
        if (_LocationName.IsAlive()) _LocationName.text = _currentLocation.ToString();
        // Rows come before the summary, because ShowSummary takes its portraits and lock states
        // from _enemiesRow.
        InstantiateRows();
        ShowSummary();
    }

    /// <summary>The location's kinds met out of all its kinds, the enemies of them beaten, and their portraits (silhouettes until met).</summary>
    public (int Met, int Kinds, int Beaten) Summary()
    {
        var data = _dataManager;
        if (data == null) return (0, 0, 0);
        var kinds = data.EnemiesData.Where(e => data.EnemyPresentInLocation(e.EEnemy, _currentLocation)).ToList();
        // A kind counts as met from its first kill. Three kinds present with 0, 4 and 7 kills give
        // Met 2, Kinds 3 and Beaten 11.
        return (kinds.Count(e => e.TotalNumberKilled > 0), kinds.Count, kinds.Sum(e => e.TotalNumberKilled));
    }

    private void ShowSummary()
    {
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(false);
        if (!_ImageSection.IsAlive()) return;
        _ImageSection.SetActive(true);
        var (met, kinds, beaten) = Summary();
        if (_SummaryTitle.IsAlive()) _SummaryTitle.text = _currentLocation.ToString();
        if (_SummaryKinds.IsAlive()) _SummaryKinds.text = LocalizationManager.FillPlaceholders(GameServices.InterfaceText(KindsMet), met, kinds);
        if (_SummaryKills.IsAlive()) _SummaryKills.text = LocalizationManager.FillPlaceholders(GameServices.InterfaceText(EnemiesBeaten), beaten);
        if (_SummaryHint.IsAlive()) _SummaryHint.text = GameServices.InterfaceText(ChooseEnemy);
        // Kinds beyond the last slot get no portrait, though they still count in the totals above;
        // the warning makes the shortage visible.
        if (_enemiesRow.Count > _SummaryPortraits.Count)
            Log.Warning($"The bestiary's summary shows {_SummaryPortraits.Count} portraits; {_currentLocation} has {_enemiesRow.Count} kinds.");
        for (var i = 0; i < _SummaryPortraits.Count; i++)
        {
            var image = _SummaryPortraits[i];
            // Slots past the last row get null and are hidden: with 8 slots and 5 rows, slots 0 to
            // 4 show and 5 to 7 do not.
            var row = i < _enemiesRow.Count ? _enemiesRow[i] : null;
            // The face's frame shows with it.
            (image.transform.parent ?? image.transform).gameObject.SetActive(row != null);
            if (row?.EnemyData != null) image.sprite = _Portrait?.Invoke(row.EnemyData.EEnemy, row.IsLocked);
        }
    }

    public override void HideSheet()
    {
        base.HideSheet();
        // Deselecting removes the live copy of the selected kind, so it does not outlast the page
        // being shown. The test on the row skips those already destroyed.
        foreach (var row in _enemiesRow) if (row) row.Deselect();
    }

    public override void InstantiateRows()
    {
        _mainUIManager?.DestroyRows();
        // The copies live outside the rows, so the old rows are deselected here to drop them
        // before their list is let go.
        foreach (var old in _enemiesRow) if (old) old.Deselect();
        _enemiesRow = new List<EnemyRow>();
        var data = _dataManager;
        if (data == null || _rowsSelection == null) return;
        var view = _scrollRect.IsAlive() ? _scrollRect.rectTransform : _rowsSelection;
        // A row is a fifth of the visible height, so five fit in view: a view 600 high gives rows
        // of 120. The rows' own container is measured when there is no scroll area.
        var h = view.rect.height / 5f;
        foreach (var enemyData in data.EnemiesData)
        {
            if (!data.EnemyPresentInLocation(enemyData.EEnemy, _currentLocation)) continue;
            // Tested inside the loop, so a missing template is reported only if the location has
            // an enemy to list, and only once.
            if (_EnemyRowPrefab == null) { Log.Error("Couldn't find the enemy row template"); break; }
            var row = _EnemyRowPrefab(_rowsSelection);
            row.name = enemyData.EEnemy.ToString();
            row.SetEnemy(enemyData, GetEnemyPrefabWithEEnemy(enemyData.EEnemy), _EnemyAnimationParent, this);
            _enemiesRow.Add(row);
        }
        UpgradeRows.Layout(_rowsSelection, _enemiesRow.Select(r => (RectTransform)r.transform).ToList(), h, 5);
        if (_scrollRect.IsAlive()) _scrollRect.verticalNormalizedPosition = 1;
    }

    public void SelectLocationButton(Location location)
    {
        // The location must change before the rebuild, since both the row filter and the summary's
        // counts read it.
        _currentLocation = location;
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(false);
        _enemyData = null;
        InstantiateRows();
        ShowSummary();
    }

    /// <summary>
    /// Replaces the summary with the enemy's details. It does not test for a lock itself:
    /// EnemyRow.SelectEnemy turns locked rows away before calling it.
    /// </summary>
    public void SelectEnemy(EnemyData enemyData)
    {
        if (_ImageSection.IsAlive()) _ImageSection.SetActive(false);
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        _enemyData = enemyData;
        if (_EnemyName.IsAlive()) _EnemyName.text = GameServices.Localization?.GetEnemyName(enemyData.EEnemy) ?? enemyData.EEnemy.ToString();
        if (_NumberKilled.IsAlive()) _NumberKilled.text = enemyData.TotalNumberKilled.ToString(CultureInfo.InvariantCulture);
        if (_EnemyDescription.IsAlive()) _EnemyDescription.text = _localizationManager?.GetEnemyDescriptionByEEnemy(enemyData.EEnemy) ?? "";
    }

    public void DeselectRows(EnemyData activeEnemy)
    {
        // Run after the new selection is in place; the row holding the active enemy is passed over
        // and keeps its colour and copy.
        foreach (var row in _enemiesRow) if (row && row.EnemyData != activeEnemy) row.Deselect();
    }

    private void SetTopBookmarks()
    {
        for (var i = 0; i < _topBookmarks.Count; i++)
        {
            if (i < _locationsBookmarkDisplayInfos.Count)
            {
                // Declared inside the loop, so the listener below captures its own entry and
                // selects that bookmark's location, not the last one's.
                var entry = _locationsBookmarkDisplayInfos[i];
                _topBookmarks[i].ActivateBookmark(entry.BookmarkDisplayInfos);
                _topBookmarks[i].AddListener(() => SelectLocationButton(entry.Location));
            }
            else _topBookmarks[i].gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Returns the index configured for the location's bookmark, which is not necessarily its
    /// position in the list, or -1 with a warning when the location has no entry.
    /// </summary>
    internal int GetIndexLocation(Location location)
    {
        foreach (var entry in _locationsBookmarkDisplayInfos)
            if (entry.Location == location) return entry.BookmarkDisplayInfos.Index;
        Log.Warning("Couldn't find locationColor in _locationsColor for " + location);
        return -1;
    }

    internal EnemyPrefab? GetEnemyPrefabWithEEnemy(EEnemy eEnemy)
    {
        foreach (var entry in _EnemiesPrefab) if (entry.EEnemy == eEnemy) return entry;
        Log.Warning("Couldn't find the enemy prefab with this EEenemy : " + eEnemy);
        // An unknown kind borrows the first entry, so its row would show that enemy's look. With
        // no entries the result is null and the row can be selected but shows no live copy.
        return _EnemiesPrefab.Count > 0 ? _EnemiesPrefab[0] : null;
    }
}

/// <summary>One enemy kind of the bestiary: its name once killed, a locked look before; selecting it shows a live copy.</summary>
public sealed class EnemyRow : Behaviour
{
    public GameObject? _EnemyUnlockedGroup, _EnemyLockedGroup;
    public Text? _EnemyName;
    public Image? _Image;
    /// <summary>The picture socket: the kind's portrait, or its silhouette while locked.</summary>
    public Image? _Portrait;
    /// <summary>
    /// The holder made by MakeDisplayCopy, with the copy inside it; null until the row is selected
    /// and again after it is deselected.
    /// </summary>
    public GameObject? enemyInstantiation;

    private BestiarySheet? _bestiarySheet;
    private UIConfig? _uiConfig;
    private EnemyData? _enemyData;
    private bool _enemyLocked;
    private EnemyPrefab? _enemyPrefab;
    private Transform? _parent;

    public EnemyData? EnemyData => _enemyData;
    public bool IsLocked => _enemyLocked;

    public void SetEnemy(EnemyData enemyData, EnemyPrefab? enemyPrefab, Transform? parent, BestiarySheet bestiarySheet)
    {
        _uiConfig = GameManager.Instance?.UIConfig;
        _enemyData = enemyData;
        _bestiarySheet = bestiarySheet;
        // Copies the record, so a later change of Scale on the sheet's entry does not reach this
        // row; the Prefab reference is still shared.
        _enemyPrefab = enemyPrefab == null ? null : enemyPrefab with { };
        _parent = parent;
        // Decided once, when the row is filled: a first kill made afterwards unlocks the row only
        // when SetEnemy runs again, as it does on a rebuild.
        _enemyLocked = enemyData.TotalNumberKilled == 0;
        if (_EnemyUnlockedGroup.IsAlive()) _EnemyUnlockedGroup.SetActive(!_enemyLocked);
        if (_EnemyLockedGroup.IsAlive()) _EnemyLockedGroup.SetActive(_enemyLocked);
        if (!_enemyLocked && _EnemyName.IsAlive()) _EnemyName.text = GameServices.Localization?.GetEnemyName(enemyData.EEnemy) ?? enemyData.EEnemy.ToString();
        if (_Portrait.IsAlive())
        {
            var picture = bestiarySheet._Portrait?.Invoke(enemyData.EEnemy, _enemyLocked);
            _Portrait.sprite = picture;
            // With no picture the image is switched off, so no empty frame content is drawn.
            _Portrait.enabled = picture != null;
        }
    }

    public void SelectEnemy()
    {
        if (_enemyLocked || _enemyData == null || _bestiarySheet == null) return;
        GameServices.PlaySFX(EAudio.ClickOnButton);
        _bestiarySheet.SelectEnemy(_enemyData);
        if (_Image.IsAlive() && _uiConfig != null) _Image.color = _uiConfig.EnemySelectedColor;
        // Pressing a row already selected keeps its present copy instead of stacking a second one
        // under the parent.
        if (!enemyInstantiation && _enemyPrefab?.Prefab != null && _parent != null) enemyInstantiation = MakeDisplayCopy(_enemyPrefab, _parent);
        _bestiarySheet.DeselectRows(_enemyData);
    }

    public void Deselect()
    {
        if (_Image.IsAlive() && _uiConfig != null) _Image.color = _uiConfig.EnemyNotSelectedColor;
        if (enemyInstantiation) Destroy(enemyInstantiation);
        // Cleared so that the next selection builds a new copy.
        enemyInstantiation = null;
    }

    protected override void OnDestroy()
    {
        // Covers a row destroyed while still selected, whose copy would otherwise stay on the
        // page.
        if (enemyInstantiation) Destroy(enemyInstantiation);
        enemyInstantiation = null;
    }

    /// <summary>
    /// A copy of the battle template that only shows itself: it neither fights nor collides, and it is drawn
    /// on the page (not in the world behind the book), standing at the bottom centre of the parent.
    /// </summary>
    private static GameObject MakeDisplayCopy(EnemyPrefab enemyPrefab, Transform parent)
    {
        var view = UIBuild.Fill("EnemyCopy", parent);
        // Made under the inactive view, so the battle behaviours are removed before any of them wakes.
        view.gameObject.SetActive(false);
        var copy = Instantiate(enemyPrefab.Prefab!, view, false);
        copy.name = enemyPrefab.Prefab!.name;
        // Removal must be immediate: a deferred destroy would leave these behaviours in place when
        // the view is activated below, and they would wake. Only components on the copy's root
        // object are searched.
        foreach (var boss in copy.GetComponents<Boss>()) DestroyImmediate(boss);
        foreach (var enemy in copy.GetComponents<Enemy>()) DestroyImmediate(enemy);
        foreach (var box in copy.GetComponents<BoxCollider2D>()) DestroyImmediate(box);
        copy.transform.localPosition = Vector3.Zero;
        // One number scales all three axes: 1.5 gives (1.5, 1.5, 1.5).
        copy.transform.localScale = new Vector3(enemyPrefab.Scale);
        var skeleton = copy.GetComponent<SkeletonAnimation>();
        if (skeleton.IsAlive())
        {
            skeleton.sortingOrder = 7;
            skeleton.initialFlipX = false;
            // Turns off the skeleton's own drawing; the UISkeleton added below draws it as part of
            // the page instead.
            skeleton.rendererEnabled = false;
            var picture = view.gameObject.AddComponent<UISkeleton>();
            // Keeps the picture from catching pointer input meant for the page.
            picture.raycastTarget = false;
            picture.Skeleton = skeleton;
        }
        // Activated last, once the battle parts are gone and the picture is set. The view is
        // returned rather than the copy, so destroying it removes both.
        view.gameObject.SetActive(true);
        return view.gameObject;
    }
}
