/*
 * Choices narrow in a cascade: picking a volume re-applies a difficulty, which re-applies a
 * chapter, which rebuilds the rows. Each step writes its choice to the data manager before the
 * next one runs, because the tabs, the row filter and the chapter totals read the location,
 * difficulty and chapter from there. A pressed row hands its quest back to the sheet, which shows
 * the details and tells the other rows to drop their highlight. The go action then works on that
 * stored quest, charges its stamina, and reaches the battle scene either through a dialogue or
 * after a fade.
 */
using System.Globalization;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Hub;

/// <summary>
/// The page of the book where the player picks the next battle: right tabs choose the volume, left
/// tabs the difficulty, top tabs the chapter; the rows list the unlocked pages, and the go button pays
/// the stamina and starts the battle (after the quest's before-battle dialogue when the box is ticked).
/// </summary>
public sealed class QuestSheet : MainUISheet
{
    /// <summary>
    /// A label that is missing is skipped when its text would be written, so the sheet still works
    /// without it.
    /// </summary>
    public Text? _ChapterNumber, _Difficulty;
    /// <summary>Makes one row under the given parent.</summary>
    public Func<Transform, QuestRow>? _RowQuestPrefab;
    public GameObject? _PlayDialogCheck;
    public Text? _QuestTitle, _EnergyCost;
    public List<Image> _Stars = new();
    public Button? _GoToQuestButton;

    /// <summary>The left page before a quest is chosen: the chapter's picture, its stars and quests won.</summary>
    public GameObject? _ChapterSection;
    public Image? _ChapterPicture;
    public Text? _ChapterTitle, _ChapterStars, _ChapterQuests, _ChapterHint;
    /// <summary>The battle picture of a background (loaded when a chapter's page first shows it).</summary>
    public Func<EBackground, Sprite?>? _BackgroundPicture;

    /// <summary>
    /// The first two texts are filled with two numbers each, the amount reached and then the total;
    /// the hint is shown as it is.
    /// </summary>
    public const string ChapterStars = "ChapterStars", ChapterQuests = "ChapterQuestsWon", ChapterHint = "ChapterChooseQuest";
    /// <summary>The chapter page's texts, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [ChapterStars, ChapterQuests, ChapterHint];

    /// <summary>
    /// Set by SelectQuest and cleared by ShowChapterPage; while it is null, GoToQuest does nothing.
    /// </summary>
    private Quest? _quest;
    /// <summary>
    /// Replaced by a new list on each rebuild, in the order of the data manager's quests;
    /// LayoutRows stacks the rows in this same order.
    /// </summary>
    private List<QuestRow> _questRows = new();
    private UIConfig? _uiConfig;

    /// <summary>
    /// The check mark's own active state is the setting; CheckPlayDialog copies it to the data
    /// manager and DisplaySheet restores it from there.
    /// </summary>
    public bool PlayDialogIsChecked => _PlayDialogCheck.IsAlive() && _PlayDialogCheck.activeSelf;
    public Quest? SelectedQuest => _quest;
    public IReadOnlyList<QuestRow> QuestRows => _questRows;

    public override void Initialize()
    {
        base.Initialize();
        // The castle scene's configuration wins; the game manager's is used when there is no
        // castle scene manager or it has none.
        _uiConfig = _castleSceneManager?.UIConfig ?? GameManager.Instance?.UIConfig;
        // The callback is evaluated against the current quest and stamina. It returns the refusal
        // text when a chosen quest costs more than the player has, and null when there is nothing
        // to explain.
        if (_GoToQuestButton.IsAlive()) RefusedPress.On(_GoToQuestButton, () =>
            _quest != null && (_dataManager?.CurrentStamina ?? 0) < _quest.CostStamina ? RefusedPress.Text(RefusedPress.NotEnoughEnergy) : null);
    }

    /// <summary>
    /// Restores the last opened volume, difficulty and chapter from the data manager.
    /// SelectVolumeButton comes after the tabs are pressed and runs the whole cascade, so the rows
    /// are built even when a tab is missing.
    /// </summary>
    public override void DisplaySheet()
    {
        if (_scrollRect.IsAlive()) _scrollRect.content = _rowsSelection;
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        var data = _dataManager;
        if (data == null) return;
        SetTitle();
        if (_PlayDialogCheck.IsAlive()) _PlayDialogCheck.SetActive(data.PlayDialogIsChecked);
        Press(_leftBookmarks, (int)data.LastDifficultyOpened);
        // Locations count from 1 and tabs from 0, so location 1 presses tab 0; difficulties
        // already count from 0 and need no shift.
        Press(_rightBookmarks, (int)data.CurrentLocation - 1);
        ActivateTopBookmark();
        ActivateRightBookmark();
        SelectVolumeButton((int)data.CurrentLocation, false);
        ScrollToBottom();
    }

    /// <summary>
    /// A position outside the list is ignored, so a stored value with no matching tab, such as -1
    /// from location 0, presses nothing.
    /// </summary>
    private static void Press(List<Bookmark> edge, int position)
    {
        if (position >= 0 && position < edge.Count) edge[position].OnPressed();
    }

    private void SetTitle()
    {
        if (_mainTitleLabel.IsAlive() && _dataManager != null) _mainTitleLabel.text = _dataManager.CurrentLocation.ToString();
    }

    private void ScrollToBottom()
    {
        if (_scrollRect.IsAlive()) _scrollRect.verticalNormalizedPosition = 0;
    }

    /// <summary>
    /// DisplaySheet passes false to open without a fade, while a press on a volume tab passes true,
    /// which also hands the change of background to the fade.
    /// </summary>
    public void SelectVolumeButton(int volume, bool fadeBlackScreen)
    {
        var data = _dataManager;
        if (data == null) return;
        // Must be written first: the chapter tabs, the rows and the difficulty tabs below are
        // filtered by this location.
        data.CurrentLocation = (Location)volume;
        SelectDifficultyButton((int)data.LastDifficultyOpened, data.LastChapterOpened);
        ActivateLeftBookmarks();
        _castleSceneManager?.InitializeCastle(false);
        SetTitle();
        if (fadeBlackScreen) _castleSceneManager?.BlackBackgroundScreen?.FadeBlackScreen(0.25f, 0.25f, _castleSceneManager.SetBackgroundRandomly);
    }

    /// <summary>
    /// Stores the difficulty, refreshes its label and the chapter tabs, then opens the chapter,
    /// replacing one that is out of range.
    /// </summary>
    public void SelectDifficultyButton(int difficulty, int chapter)
    {
        var data = _dataManager;
        if (data == null) return;
        data.LastDifficultyOpened = (DifficultyQuest)difficulty;
        if (_Difficulty.IsAlive())
        {
            var colors = _uiConfig?.DifficultyColors;
            // The configured colour is adapted to the parchment plate the label lies on; a
            // difficulty without a configured colour keeps the label's present one.
            if (colors != null && difficulty >= 0 && difficulty < colors.Count) _Difficulty.color = Skin.Readable(colors[difficulty].Color, Skin.Plates.Parchment);
            // Only 1 and 2 have their own names; 0 and any other value read as easy.
            _Difficulty.text = Text(difficulty switch { 1 => LocalizationID.Medium, 2 => LocalizationID.Hard, _ => LocalizationID.Easy });
        }
        // A chapter outside the tabs (a damaged profile, a campaign that shrank) opens the last unlocked one.
        if (chapter < 1 || chapter > Math.Max(1, _topBookmarks.Count))
            chapter = Math.Max(1, data.GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty((DifficultyQuest)difficulty));
        // Runs after the difficulty is stored, because it decides which chapter tabs show by
        // reading that value back.
        ActivateTopBookmark();
        Press(_topBookmarks, chapter - 1);
        // Called directly as well as pressing the tab, since Press does nothing when no tab
        // exists; with an empty tab list, chapter 1 still gets its rows.
        SelectChapterButton(chapter);
    }

    /// <summary>
    /// Used by the difficulty tabs: it opens the last unlocked chapter of that difficulty instead
    /// of the one last viewed.
    /// </summary>
    public void SelectDifficultyButton(int difficulty) =>
        SelectDifficultyButton(difficulty, _dataManager?.GetIndexLastChapterAvailableForCurrentVolumeAndDifficulty((DifficultyQuest)difficulty) ?? 1);

    public void SelectChapterButton(int chapter)
    {
        // Stored before the rebuild, because InstantiateRows keeps the quests whose chapter equals
        // this value.
        if (_dataManager != null) _dataManager.LastChapterOpened = chapter;
        if (_ChapterNumber.IsAlive()) _ChapterNumber.text = chapter.ToString(CultureInfo.InvariantCulture);
        InstantiateRows();
    }

    public void ActivateTopBookmark()
    {
        var data = _dataManager;
        if (data == null) return;
        for (var i = 0; i < _topBookmarks.Count; i++)
        {
            // Declared inside the loop so that each listener captures its own chapter; capturing i
            // would give them all its final value.
            var chapter = i + 1;
            var tab = _topBookmarks[i];
            if (data.GetNumberQuestAvailableInChapterWithDifficulty(chapter, (int)data.CurrentLocation, data.LastDifficultyOpened) != 0)
            {
                tab.ActivateBookmark(DisplayInfos(_uiConfig?.ChapterBookmarkDisplayInfos, i));
                tab.SetNumberBookmark(chapter);
                tab.AddListener(() => SelectChapterButton(chapter));
            }
            else
            {
                tab.gameObject.SetActive(false);
                // When chapter 2 has nothing unlocked, the first tab goes too, so a lone chapter
                // shows no tab. Tab 0 was activated on the previous pass and is hidden again here.
                if (i == 1) _topBookmarks[0].gameObject.SetActive(false);
            }
        }
    }

    public void ActivateRightBookmark()
    {
        var data = _dataManager;
        if (data == null) return;
        for (var i = 0; i < _rightBookmarks.Count; i++)
        {
            var volume = i + 1;
            var tab = _rightBookmarks[i];
            // A volume needs both an unlocked quest and a number within the configured maximum;
            // with a maximum of 2, volume 3 stays hidden even if it has unlocked quests.
            if (data.GetNumberQuestAvailableInVolume(volume) != 0 && data.GameConfig.MaxVolume >= volume)
            {
                var list = _uiConfig?.LocationsBookmarkDisplayInfos;
                tab.ActivateBookmark(list != null && i < list.Count ? list[i].BookmarkDisplayInfos : new BookmarkDisplayInfos { Index = i });
                tab.AddListener(() => SelectVolumeButton(volume, true));
            }
            else tab.gameObject.SetActive(false);
        }
    }

    public void ActivateLeftBookmarks()
    {
        var data = _dataManager;
        if (data == null) return;
        for (var d = 0; d < _leftBookmarks.Count; d++)
        {
            var tab = _leftBookmarks[d];
            // Tabs beyond the defined difficulties are hidden before the data manager is asked
            // about them.
            if (Enum.IsDefined((DifficultyQuest)d) && data.GetNumberQuestAvailableInDifficultyAndLocation((DifficultyQuest)d, data.CurrentLocation) != 0)
            {
                tab.ActivateBookmark(DisplayInfos(_uiConfig?.DifficultyBookmarkDisplayInfos, d));
                // A copy for the listener: the loop has a single d, which would stand past the
                // last tab by the time of a press.
                var difficulty = d;
                tab.AddListener(() => SelectDifficultyButton(difficulty));
            }
            else tab.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// A missing or short list still yields display information, carrying the tab's own index.
    /// </summary>
    private static BookmarkDisplayInfos DisplayInfos(List<BookmarkDisplayInfos>? list, int i) =>
        list != null && i < list.Count ? list[i] : new BookmarkDisplayInfos { Index = i };

    public override void HideSheet()
    {
        base.HideSheet();
        if (_ChapterSection.IsAlive()) _ChapterSection.SetActive(false);
    }

    /// <summary>
    /// Destroys the old rows, then makes one for each unlocked quest of the open volume, difficulty
    /// and chapter. The list is renewed before the early return, so it never keeps destroyed rows
    /// when there is no data or container.
    /// </summary>
    public override void InstantiateRows()
    {
        _mainUIManager?.DestroyRows();
        _questRows = new List<QuestRow>();
        var data = _dataManager;
        if (data == null || _rowsSelection == null) return;
        var view = _scrollRect.IsAlive() ? _scrollRect.rectTransform : _rowsSelection;
        // Five rows fill the visible height; a sixth makes the list scroll.
        var h = view.rect.height / 5f;
        foreach (var quest in data.Quests)
        {
            // Page 0 marks a quest that is not listed; ChapterProgress leaves it out of its totals
            // as well.
            if (quest.Page == 0) continue;
            // A quest without a player record counts as locked.
            if (!(data.GetQuestDataWithID(quest.ID)?.Available ?? false)) continue;
            if (quest.Chapter != data.LastChapterOpened || quest.DifficultyQuest != data.LastDifficultyOpened || quest.Volume != (int)data.CurrentLocation) continue;
            // Leaves the loop rather than the method, so the layout and the chapter page below are
            // still set up with an empty list.
            if (_RowQuestPrefab == null) { Log.Error("Couldn't find the quest row template"); break; }
            var row = _RowQuestPrefab(_rowsSelection);
            var rt = (RectTransform)row.transform;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
            row.SetQuest(quest, this);
            _questRows.Add(row);
        }
        // Lowers the container's bottom edge by one row height for each row past five. With h =
        // 100, 3 rows give 100 * (5 - 5) = 0 and 8 rows give 100 * (5 - 8) = -300.
        _rowsSelection.offsetMin = new Vector2(_rowsSelection.offsetMin.X, h * (5 - Math.Max(_questRows.Count, 5)));
        _rowsSelection.offsetMax = Vector2.Zero;
        LayoutRows(h);
        ScrollToBottom();
        // A quest chosen in another chapter is not this one's: the page shows the chapter instead.
        if (_quest == null || !_questRows.Any(r => r.Quest == _quest)) ShowChapterPage();
    }

    /// <summary>What the left page shows of the open chapter: its stars and won quests out of all its quests.</summary>
    public (int Stars, int MaxStars, int Won, int Quests, Quest? First) ChapterProgress()
    {
        var data = _dataManager;
        if (data == null) return (0, 0, 0, 0, null);
        // Locked quests are counted here, unlike in the rows, so the totals cover the whole
        // chapter.
        var quests = data.Quests.Where(q => q.Page != 0 && q.Chapter == data.LastChapterOpened && q.DifficultyQuest == data.LastDifficultyOpened
            && q.Volume == (int)data.CurrentLocation).ToList();
        var stars = quests.Select(q => data.GetQuestDataWithID(q.ID)?.NumberStarReached ?? 0).ToList();
        // Each quest offers three stars and is won from its first one. Three quests with 3, 1 and
        // 0 stars give 4 of 9 stars and 2 of 3 won. First is the quest with the lowest page, or
        // null in an empty chapter.
        return (stars.Sum(), 3 * quests.Count, stars.Count(n => n > 0), quests.Count, quests.OrderBy(q => q.Page).FirstOrDefault());
    }

    private void ShowChapterPage()
    {
        // Dropped before the check for the chapter section, so the selection is cleared even when
        // there is no such section to show.
        _quest = null;
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(false);
        if (!_ChapterSection.IsAlive()) return;
        _ChapterSection.SetActive(true);
        var (stars, maxStars, won, count, first) = ChapterProgress();
        var data = _dataManager;
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (_ChapterTitle.IsAlive() && data != null)
            _ChapterTitle.text = Text(LocalizationID.Chapter) + "\u00a0" + N(data.LastChapterOpened) + " · " + (_mainTitleLabel.IsAlive() ? _mainTitleLabel.text : "");
        // "1 star", "2 stars"; in French 0 and 1 are singular ("1 quête gagnée").
        if (_ChapterStars.IsAlive()) _ChapterStars.text = UpgradeDescriptions.Fill(GameServices.InterfaceText(ChapterStars), [N(stars), N(maxStars)], false, red: false);
        if (_ChapterQuests.IsAlive()) _ChapterQuests.text = UpgradeDescriptions.Fill(GameServices.InterfaceText(ChapterQuests), [N(won), N(count)], false, red: false);
        if (_ChapterHint.IsAlive()) _ChapterHint.text = GameServices.InterfaceText(ChapterHint);
        if (_ChapterPicture.IsAlive())
        {
            // The chapter borrows the background of its first quest. Without a quest, a loader or
            // a picture, the image is disabled rather than drawn without a sprite.
            var picture = first != null ? _BackgroundPicture?.Invoke(first.Background) : null;
            _ChapterPicture.sprite = picture;
            _ChapterPicture.enabled = picture != null;
        }
    }

    /// <summary>Rows stack from the top of the container, one row height apart.</summary>
    private void LayoutRows(float h)
    {
        for (var i = 0; i < _questRows.Count; i++)
        {
            var rt = (RectTransform)_questRows[i].transform;
            // Anchored to the container's top edge and stretched across its width, so rows keep
            // their place when the container grows downwards.
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            // Offsets run downwards as negative values: with h = 100, the row at index 2 spans
            // -300 to -200.
            rt.offsetMin = new Vector2(0, -h * (i + 1));
            rt.offsetMax = new Vector2(0, -h * i);
        }
    }

    public void NextVolume(bool next)
    {
        var data = _dataManager;
        if (data == null) return;
        // The data manager moves the location first, since the rows and the title below are read
        // from it.
        data.NextVolume(next);
        InstantiateRows();
        _castleSceneManager?.InitializeCastle(false);
        SetTitle();
        _castleSceneManager?.BlackBackgroundScreen?.FadeBlackScreen(0.25f, 0.25f, _castleSceneManager.SetBackgroundRandomly);
    }

    public void CheckPlayDialog()
    {
        if (!_PlayDialogCheck.IsAlive()) return;
        // Flips the mark first, then stores the resulting state, so the two agree.
        _PlayDialogCheck.SetActive(!_PlayDialogCheck.activeSelf);
        if (_dataManager != null) _dataManager.PlayDialogIsChecked = _PlayDialogCheck.activeSelf;
    }

    public void SelectQuest(Quest quest)
    {
        _going = false;
        if (_ChapterSection.IsAlive()) _ChapterSection.SetActive(false);
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        _quest = quest;
        if (_QuestTitle.IsAlive()) _QuestTitle.text = quest.Title;
        if (_EnergyCost.IsAlive()) _EnergyCost.text = quest.CostStamina.ToString(CultureInfo.InvariantCulture);
        var stars = _dataManager?.GetQuestDataWithID(quest.ID)?.NumberStarReached ?? 0;
        // Every star is written, full or empty, so none remain from the quest shown before; 2
        // stars fill indexes 0 and 1.
        for (var i = 0; i < _Stars.Count; i++) _Stars[i].sprite = i < stars ? _uiConfig?.FullStar : _uiConfig?.EmptyStar;
        // Stamina equal to the cost is enough. Without a data manager the stamina counts as 0, so
        // only a quest that costs nothing can be started.
        if (_GoToQuestButton.IsAlive()) _GoToQuestButton.interactable = (_dataManager?.CurrentStamina ?? 0) >= quest.CostStamina;
    }

    /// <summary>
    /// The given quest's row is left alone; its highlight is set by QuestRow.SelectQuest. Rows that
    /// no longer exist are skipped.
    /// </summary>
    public void DeselectRows(Quest quest)
    {
        foreach (var row in _questRows) if (row && row.Quest != quest) row.Deselect();
    }

    /// <summary>Set from the press that pays until the battle is loaded: a second press (a double click, a press during the fade) pays nothing.</summary>
    private bool _going;

    public void GoToQuest()
    {
        var quest = _quest;
        var data = _dataManager;
        if (quest == null || data == null || _going) return;
        // The button is the guard; a press that slipped through (a key, a script) still pays nothing it cannot.
        if (data.CurrentStamina < quest.CostStamina) return;
        // Raised before the payment, so a repeated press stops at the check above instead of
        // paying again.
        _going = true;
        if (_GoToQuestButton.IsAlive()) _GoToQuestButton.interactable = false;
        GameServices.LogEvent(AnalyticsNames.EventLevelStart, AnalyticsParameter.Of(AnalyticsNames.ParameterLevelName, quest.AssetName));
        // The choice is kept on the quest itself and read again below to pick between the dialogue
        // and the direct start.
        quest.PlayDialog = PlayDialogIsChecked;
        data.AddStamina(-quest.CostStamina);
        data.CurrentQuest = quest;
        // The quest is under way: the tutorial step that pointed at this button is over, and nothing of it stays over the dialogue.
        GameManager.Instance?.TutorialManager?.gameObject.SetActive(false);
        var manager = _castleSceneManager;
        var config = data.GameConfig;
        var dialog = manager?.DialogManager;
        // The dialogue needs the ticked box, a quest that has one before battle, and both
        // managers; if any is missing, the battle loads directly.
        if (quest.PlayDialog && quest.DialogBeforeBattle && dialog != null && manager != null)
        {
            manager.BlackScreen?.FadeBlackScreen(config.DialogFadeInDuration, config.DialogFadeOutDuration);
            gameObject.SetActive(false);
            // The book closes with its sheet: the dialogue plays over the hub, and the battle follows it.
            _mainUIManager?.DisplayMainUI(false);
            // Set before the text starts, so the dialogue already knows to load the battle when it
            // ends.
            dialog.ActionAfterDialog = ActionAfterDialog.LoadGameScene;
            // Built from the name without its difficulty, so the versions of a quest that share
            // that name share their lines.
            var key = quest.NameWithoutDifficulty + "-DBB";
            // Without a localization manager the dialogue starts with an empty list of lines.
            dialog.StartTextDisplay(_localizationManager?.GetDialogLines(key) ?? new List<DialogLine>(), config.DialogFadeInDuration, config.DialogFadeOutDuration, key);
            manager.DisplayMainHeroAndSupportArchers(false);
            manager.InstantiateCharactersForCurrentQuest(config.DialogFadeInDuration);
        }
        else
        {
            manager?.BlackScreen?.FadeInBlackScreen(config.DialogFadeInDuration);
            // The delay equals the fade's duration, so the scene changes once the screen has had
            // time to darken; without a manager there is no fade to wait for and it loads at once.
            if (manager != null) manager.Invoke(LoadGameScene, config.DialogFadeInDuration);
            else LoadGameScene();
        }
    }

    private void LoadGameScene()
    {
        GameManager.Instance?.TutorialManager?.gameObject.SetActive(false);
        SceneManager.LoadScene(GameScene.Name);
    }

    /// <summary>
    /// Takes the container's first child rather than the first entry of the row list; an empty or
    /// missing container logs a warning and gives null, which the caller must handle.
    /// </summary>
    public RectTransform? GetFirstRectTransformQuest()
    {
        if (_rowsSelection != null && _rowsSelection.childCount > 0) return _rowsSelection.GetChild(0) as RectTransform;
        Log.Warning("Couldn't find the first quest");
        return null;
    }
}

/// <summary>One page of the quest list: its number, title and stars; a press selects it.</summary>
public sealed class QuestRow : Behaviour
{
    public Text? _PageQuest, _TitleQuest;
    public Image? _Image;
    public List<Image> _Stars = new();

    /// <summary>
    /// Null until SetQuest runs; SelectQuest needs both this and the sheet to select anything.
    /// </summary>
    private Quest? _quest;
    private QuestSheet? _questSelectionGroup;
    private UIConfig? _uiConfig;
    private DataManager? _dataManager;

    public Quest? Quest => _quest;

    /// <summary>
    /// Called by the sheet right after it makes the row, giving the row its quest and the sheet to
    /// report presses to.
    /// </summary>
    public void SetQuest(Quest quest, QuestSheet questSelectionGroup)
    {
        _uiConfig = GameManager.Instance?.UIConfig;
        _dataManager = GameServices.Data;
        _quest = quest;
        _questSelectionGroup = questSelectionGroup;
        if (_PageQuest.IsAlive()) _PageQuest.text = quest.Page.ToString(CultureInfo.InvariantCulture);
        if (_TitleQuest.IsAlive()) _TitleQuest.text = quest.Title;
        var stars = _dataManager?.GetQuestDataWithID(quest.ID)?.NumberStarReached ?? 0;
        // Only the earned stars are written; the others keep the sprite the row was made with. The
        // smaller of the two counts keeps the index inside the list if the record holds more stars
        // than the row has images.
        for (var i = 0; i < Math.Min(stars, _Stars.Count); i++) _Stars[i].sprite = _uiConfig?.FullStar;
        if (_Image.IsAlive() && _uiConfig != null) _Image.color = _uiConfig.QuestSelectionSlotColor;
    }

    public void SelectQuest()
    {
        var tutorial = GameManager.Instance?.TutorialManager;
        // Only a press at tutorial step 5 moves it to step 6, so later presses leave the tutorial
        // where it is.
        if (tutorial != null && tutorial.CurrentIndex == 5) tutorial.SetTutorial(6, true);
        if (_quest == null || _questSelectionGroup == null) return;
        _questSelectionGroup.SelectQuest(_quest);
        if (_Image.IsAlive() && _uiConfig != null) _Image.color = _uiConfig.QuestSelectionSlotSelectedColor;
        // Passing its own quest spares this row, so the highlight set just above survives while
        // the others lose theirs.
        _questSelectionGroup.DeselectRows(_quest);
    }

    public void Deselect()
    {
        if (_Image.IsAlive() && _uiConfig != null) _Image.color = _uiConfig.QuestSelectionSlotColor;
    }
}
