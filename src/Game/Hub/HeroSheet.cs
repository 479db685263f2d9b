/*
 * Lets the player spend the main hero's stat points by preview first and commit later.
 * DisplaySheet finds the main hero and SetHero hands it to each StatGroup row. A plus or minus
 * press changes the row's own preview and the sheet's TotalPointSpent together, then the sheet
 * redraws all its rows, because they draw on one pool of unspent points. Save writes the previews
 * into the hero and stores the player data, while ResetPointsSpent drops them. TotalPointSpent
 * must stay equal to the sum of the rows' previews, so both are cleared together.
 */
using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The page of the book where the main hero's stat points are spent: plus and minus preview points on
/// each statistic's gauge, save commits them, and a paid reset (after a confirmation) gives them all back.
/// </summary>
public sealed class HeroSheet : MainUISheet
{
    public Text? _HeroLevel, _UnspentPoint, _GoldToReset;
    public GameObject? _ResetConfirm;
    public List<StatGroup> _StatsGroup = new();
    public Bar? _ExperienceBar;
    public Button? _ResetButton, _SaveButton, _ResetButtonConfirm;

    private Hero? _hero;

    /// <summary>The points previewed over all the rows; each row adds its own.</summary>
    internal int TotalPointSpent { get; set; }

    public bool ResetConfirmIsDisplayed => _ResetConfirm.IsAlive() && _ResetConfirm.activeSelf;
    public bool HeroSet => _hero != null;
    public Hero? Hero => _hero;

    /// <summary>
    /// The refusal callback gives the "not enough gold" text only when a hero is set and the gold
    /// is below the reset price; otherwise it gives null. Without a data manager the gold counts as
    /// 0.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        if (_ResetButtonConfirm.IsAlive()) RefusedPress.On(_ResetButtonConfirm, () =>
            _hero != null && (_dataManager?.Gold ?? 0) < ResetPrice() ? RefusedPress.Text(RefusedPress.NotEnoughGold) : null);
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        if (_ImageSection.IsAlive()) _ImageSection.SetActive(true);
        _mainUIManager?.SetUpgradeSheetsBookmarks();
        foreach (var hero in _castleSceneManager?.Heroes ?? new List<Hero>())
        {
            // There is no break: if several heroes were marked as main, the last one in the list
            // would stay on the page.
            if (!hero || !hero.IsTheMainHero) continue;
            SetHero(hero);
            (_castleSceneManager?.SpellSheet as SpellSheet)?.SetHero(hero);
        }
        if (_hero == null) return;
        if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = _hero.name;
        if (_HeroLevel.IsAlive()) _HeroLevel.text = _hero.Level.ToString(CultureInfo.InvariantCulture);
        var ui = _castleSceneManager?.UIConfig;
        if (_FirstPageImage.IsAlive() && ui != null)
            foreach (var entry in ui.HeroesSelectionImage)
                if (entry.HeroEnum == _hero.EHero) _FirstPageImage.sprite = entry.Image;
        UpdateUnspentPoint();
        if (_SaveButton.IsAlive()) _SaveButton.interactable = TotalPointSpent != 0;
        // Experience is cumulative, so the bar is measured from the previous level's threshold:
        // with 250 experience between thresholds 200 and 300 it shows 50 out of 100. The floor of
        // 0 covers experience below the previous threshold.
        if (_ExperienceBar.IsAlive())
            _ExperienceBar.UpdateBar(Math.Max(0, _hero.Experience - _hero.PreviousExperienceToLevelUp), _hero.ExperienceToLevelUp - _hero.PreviousExperienceToLevelUp, true, false, "");
    }

    /// <summary>
    /// Setting the group's Hero drops its cached statistic, so the refresh that follows must come
    /// after it. Previewed points are left as they are.
    /// </summary>
    public void SetHero(Hero hero)
    {
        _hero = hero;
        foreach (var group in _StatsGroup)
        {
            group.HeroSheetGroup = this;
            group.Hero = hero;
            group.UpdateStatGroup();
        }
    }

    public void UpdateUnspentPoint()
    {
        if (_UnspentPoint.IsAlive() && _hero != null) _UnspentPoint.text = (_hero.UnspentPoint - TotalPointSpent).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateStatGroups()
    {
        _castleSceneManager?.UpdateUnspentPointIcon();
        UpdateUnspentPoint();
        // The confirmation freezes the page: save stays off while it is shown, previews or not.
        if (_SaveButton.IsAlive()) _SaveButton.interactable = TotalPointSpent != 0 && !ResetConfirmIsDisplayed;
        foreach (var group in _StatsGroup) group.UpdateStatGroup();
    }

    /// <summary>Discards the previewed points; the hero keeps what it had.</summary>
    public void ResetPointsSpent()
    {
        foreach (var group in _StatsGroup) group.ResetPointSpent();
        TotalPointSpent = 0;
    }

    /// <summary>
    /// Grows with the square of the level: at level 3 it is 3 times factor 1 plus 9 times factor 2.
    /// Without a hero it is 0.
    /// </summary>
    internal int ResetPrice()
    {
        if (_hero == null) return 0;
        var config = GameManager.Instance?.GameConfig ?? _dataManager?.GameConfig ?? new GameConfig();
        var l = _hero.Level;
        return l * config.ResetStatCostByLevelFactor1 + config.ResetStatCostByLevelFactor2 * l * l;
    }

    /// <summary>
    /// The panel is switched before UpdateStatGroups runs, because the rows and the save button
    /// read ResetConfirmIsDisplayed from its active state. That last call also has the final word
    /// on the save button, which stays off when nothing is previewed.
    /// </summary>
    public void DisplayResetConfirm(bool display)
    {
        var price = ResetPrice();
        if (_GoldToReset.IsAlive()) _GoldToReset.text = price.ToString(CultureInfo.InvariantCulture);
        if (_ResetConfirm.IsAlive()) _ResetConfirm.SetActive(display);
        if (_ResetButtonConfirm.IsAlive()) _ResetButtonConfirm.interactable = (_dataManager?.Gold ?? 0) >= price;
        if (_SaveButton.IsAlive()) _SaveButton.interactable = !display;
        if (_ResetButton.IsAlive()) _ResetButton.interactable = !display;
        UpdateStatGroups();
    }

    /// <summary>
    /// The hero gets its points back before the previews are cleared and the rows redrawn, so they
    /// show the new counts. Closing the confirmation comes last and redraws once more, since the
    /// plus and minus buttons stay locked while it is displayed.
    /// </summary>
    public void Reset()
    {
        GameServices.LogEvent("reset_stat");
        _castleSceneManager?.UpdateUnspentPointIcon();
        _hero?.ResetPointSpent();
        ResetPointsSpent();
        UpdateStatGroups();
        DisplayResetConfirm(false);
    }

    /// <summary>
    /// The rows hand over their points first, then the hero's statistics are recomputed from them,
    /// and only then is the player data saved.
    /// </summary>
    public void Save()
    {
        foreach (var group in _StatsGroup) group.Save();
        TotalPointSpent = 0;
        _hero?.ComputeAllStats();
        _dataManager?.SavePlayerData();
        UpdateStatGroups();
    }
}

/// <summary>One statistic of the hero sheet: its value with the preview, its gauge of cells, and the plus and minus buttons.</summary>
public sealed class StatGroup : Behaviour
{
    public EStat _Stat;
    public Text? _StatNumber;
    public Image? _StatLeftFrame, _StatRightFrame;
    public Transform? _PointSpentFrame;
    public Button? _MinusPointSpent, _PlusPointSpent;

    private HeroSheet? _heroSheetGroup;
    /// <summary>
    /// Looked up at the first refresh and kept until another hero is set.
    /// </summary>
    private CharacterStat? _currentCharacterStat;
    private int _pointPrevisualize;
    private Hero? _hero;
    private readonly List<Image> _cells = new();

    public Hero? Hero { set { _hero = value; _currentCharacterStat = null; } }
    public HeroSheet? HeroSheetGroup { set => _heroSheetGroup = value; }
    public int PointPrevisualize => _pointPrevisualize;
    internal IReadOnlyList<Image> MiddleCells => _cells;

    private int TotalPointSpent => _heroSheetGroup?.TotalPointSpent ?? 0;

    public void UpdateStatGroup()
    {
        if (_hero == null) return;
        var manager = GameManager.Instance;
        var ui = manager?.UIConfig;
        var max = (manager?.GameConfig ?? new GameConfig()).MaxPointSpent;
        _currentCharacterStat ??= _hero.GetCharacterStatByStatEnum(_Stat);
        var stat = _currentCharacterStat;
        var spent = _hero.GetPointSpentStatByStatEnum(_Stat)?.PointSpent ?? 0;
        var preview = _pointPrevisualize;
        if (_StatNumber.IsAlive())
        {
            var text = UpgradeDescriptions.Float(stat?.Value ?? 0);
            if (preview > 0) text += "<color=green>(+" + UpgradeDescriptions.Float(_hero.PrevisualizePointSpent(_Stat, preview)) + ")</color>";
            _StatNumber.text = text;
        }
        // Cells fill from the left, counted from 0: with 3 points spent and 2 previewed, cells 0
        // to 2 are spent, 3 and 4 previewed, and the rest unspent.
        Sprite? Cell(int k, Sprite? spentSprite, Sprite? previewSprite, Sprite? unspentSprite) =>
            k < spent ? spentSprite : k < spent + preview ? previewSprite : unspentSprite;
        if (_StatLeftFrame.IsAlive()) _StatLeftFrame.sprite = Cell(0, ui?.LeftPointSpent, ui?.LeftPointPrevisualize, ui?.LeftPointUnspent);
        // The left and right frames are the first and last cells, so a maximum of 10 leaves 8 in
        // the middle. They are rebuilt before the loop below gives them their sprites.
        RebuildMiddleCells(Math.Max(0, max - 2));
        for (var k = 1; k <= max - 2; k++) _cells[k - 1].sprite = Cell(k, ui?.PointSpent, ui?.PointPrevisualize, ui?.PointUnspent);
        if (_StatRightFrame.IsAlive() && max >= 2)
            _StatRightFrame.sprite = spent == max ? ui?.RightPointSpent : spent + preview == max ? ui?.RightPointPrevisualize : ui?.RightPointUnspent;
        var confirm = _heroSheetGroup?.ResetConfirmIsDisplayed ?? false;
        if (_MinusPointSpent.IsAlive()) _MinusPointSpent.interactable = preview > 0 && !confirm;
        // Points previewed on other rows count too: with 5 unspent, 3 previewed here and 2
        // elsewhere, plus is off on every row.
        if (_PlusPointSpent.IsAlive()) _PlusPointSpent.interactable = _hero.UnspentPoint - TotalPointSpent > 0 && !confirm && spent + preview < max;
    }

    /// <summary>The middle cells are made anew each refresh, laid edge to edge across the gauge's middle.</summary>
    private void RebuildMiddleCells(int count)
    {
        if (_PointSpentFrame == null) return;
        // Old cells are detached as well as destroyed, so they leave the frame before the new ones
        // are added.
        foreach (var cell in _cells) if (cell) { cell.transform.SetParent(null, false); Destroy(cell.gameObject); }
        _cells.Clear();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Cell" + (i + 1));
            var rt = go.AddComponent<RectTransform>();
            rt.SetParent(_PointSpentFrame, false);
            // Anchors are fractions of the frame's width: with 4 cells, the second runs from 0.25
            // to 0.5. The cast to float avoids integer division, which would give 0.
            rt.anchorMin = new System.Numerics.Vector2(i / (float)count, 0);
            rt.anchorMax = new System.Numerics.Vector2((i + 1) / (float)count, 1);
            rt.offsetMin = rt.offsetMax = System.Numerics.Vector2.Zero;
            go.transform.localScale = System.Numerics.Vector3.One;
            var image = go.AddComponent<Image>();
            image.raycastTarget = false;
            _cells.Add(image);
        }
    }

    /// <summary>
    /// The increment is signed and not checked here; the limits are kept by the buttons'
    /// interactable state. The sheet's total changes before the redraw, which reads it.
    /// </summary>
    public void IncrementPointSpent(int increment)
    {
        GameServices.PlaySFX(EAudio.ClickOnButton);
        _pointPrevisualize += increment;
        if (_heroSheetGroup != null) _heroSheetGroup.TotalPointSpent += increment;
        _heroSheetGroup?.UpdateStatGroups();
    }

    public void Save()
    {
        if (_hero == null) return;
        var level = _hero.AddPointSpentIn(_Stat, _pointPrevisualize);
        _pointPrevisualize = 0;
        GameServices.LogEvent("stat_increased", AnalyticsParameter.Of("stat", _Stat.ToString()), AnalyticsParameter.Of("level", level));
    }

    /// <summary>
    /// Clears only this row's preview; the sheet resets the shared total itself.
    /// </summary>
    public void ResetPointSpent() => _pointPrevisualize = 0;
}
