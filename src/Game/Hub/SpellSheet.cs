using System.Globalization;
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

/// <summary>
/// The page of the book where the main hero's spells are raised for gold and placed in the two spell
/// slots; a spell opens with the hero's level.
/// </summary>
public sealed class SpellSheet : MainUISheet
{
    public Func<Transform, SpellRow>? _SpellRowPrefab;
    public Text? _SpellName, _Level, _CurrentLevelDescription, _NextLevelDescription, _CurrentMagicCost, _NextMagicCost, _GoldCost;
    public GameObject? _FirstSpellCheck, _SecondSpellCheck;
    public Button? _UpgradeButton;
    /// <summary>The page's buying line (price and upgrade button), and the note that takes its place for a spell still locked.</summary>
    public GameObject? _BuyRow;
    public Text? _LockedNote;
    private bool _selectedLocked;

    public const string UnlocksAt = "UnlocksAtLevel";
    /// <summary>The upgrade pages' texts beyond the interface words, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [UnlocksAt];

    private bool _warningDisplayed;
    private List<SpellRow> _spellRows = new();
    private Hero? _hero;
    private SpellGroup? _spellGroup;

    public IReadOnlyList<SpellRow> SpellRows => _spellRows;
    public SpellGroup? SelectedSpell => _spellGroup;
    public Hero? Hero => _hero;

    public override void Initialize()
    {
        base.Initialize();
        if (_UpgradeButton.IsAlive()) RefusedPress.On(_UpgradeButton, () =>
            _spellGroup != null && (_dataManager?.Gold ?? 0) < _spellGroup.UpgradeCost ? RefusedPress.Text(RefusedPress.NotEnoughGold) : null);
    }

    public override void DisplaySheet()
    {
        base.DisplaySheet();
        _warningDisplayed = false;
        if (_SubtitleSection.IsAlive()) _SubtitleSection.SetActive(true);
        _mainUIManager?.SetUpgradeSheetsBookmarks();
        foreach (var hero in _castleSceneManager?.Heroes ?? new List<Hero>())
        {
            if (!hero || !hero.IsTheMainHero) continue;
            _hero = hero;
            if (_mainTitleLabel.IsAlive()) _mainTitleLabel.text = hero.name;
        }
        InstantiateSpells();
    }

    public void SetHero(Hero hero) => _hero = hero;

    private void InstantiateSpells()
    {
        _mainUIManager?.DestroyRows();
        _spellRows = new List<SpellRow>();
        if (_hero == null || _rowsSelection == null) return;
        var view = _scrollRect.IsAlive() ? _scrollRect.rectTransform : _rowsSelection;
        var h = view.rect.height * 0.25f;
        var sorted = _hero.SpellGroups.OrderBy(s => s.SpellConfig.UnlockLevel).ToList();
        _hero.SpellGroups.Clear();
        _hero.SpellGroups.AddRange(sorted);
        foreach (var spell in _hero.SpellGroups)
        {
            if (_SpellRowPrefab == null) { Log.Error("Couldn't find the spell row template"); break; }
            var row = _SpellRowPrefab(_rowsSelection);
            row.SetSpell(spell, this);
            row.name = spell.SpellConfig.AssetName;
            _spellRows.Add(row);
            if (_hero.Level < spell.SpellConfig.UnlockLevel) row.SetSpellLocked(spell.SpellConfig.UnlockLevel);
        }
        UpgradeRows.Layout(_rowsSelection, _spellRows.Select(r => (RectTransform)r.transform).ToList(), h, 4);
        if (_scrollRect.IsAlive()) _scrollRect.verticalNormalizedPosition = 1;
        ShowOpeningSpell();
    }

    /// <summary>
    /// The left page never opens empty: it shows the spell chosen before, else the first the hero can use,
    /// else the first to come, as a preview that cannot be bought or put in a slot yet.
    /// </summary>
    private void ShowOpeningSpell()
    {
        if (_spellRows.Count == 0) return;
        var row = _spellRows.FirstOrDefault(r => !r.IsLocked && r.SpellGroup == _spellGroup) ?? _spellRows.FirstOrDefault(r => !r.IsLocked) ?? _spellRows[0];
        if (row.SpellGroup == null) return;
        ShowSpell(row.SpellGroup, row.IsLocked);
        row.ShowSelected();
        DeselectRows(row.SpellGroup);
    }

    public void SelectSpell(SpellGroup spellGroup) => ShowSpell(spellGroup, locked: false);

    private void ShowSpell(SpellGroup spellGroup, bool locked)
    {
        if (_DescriptionSection.IsAlive()) _DescriptionSection.SetActive(true);
        _spellGroup = spellGroup;
        _selectedLocked = locked;
        if (_BuyRow.IsAlive()) _BuyRow.SetActive(!locked);
        if (_LockedNote.IsAlive())
        {
            // The note's line, padlock and text together.
            (_LockedNote.transform.parent ?? _LockedNote.transform).gameObject.SetActive(locked);
            _LockedNote.text = LocalizationManager.FillPlaceholders(GameServices.InterfaceText(UnlocksAt), spellGroup.SpellConfig.UnlockLevel);
        }
        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (_SpellName.IsAlive()) _SpellName.text = GameServices.Localization?.GetSpellName(spellGroup.SpellConfig) ?? spellGroup.SpellConfig.Name;
        if (_Level.IsAlive()) _Level.text = N(spellGroup.SpellData.Level);
        if (_CurrentMagicCost.IsAlive()) _CurrentMagicCost.text = N(spellGroup.MagicCost);
        if (_NextMagicCost.IsAlive()) _NextMagicCost.text = N(spellGroup.MagicCostNextLevel);
        if (_GoldCost.IsAlive()) _GoldCost.text = N(spellGroup.UpgradeCost);
        SetDescription(true);
        SetDescription(false);
        if (_FirstSpellCheck.IsAlive()) _FirstSpellCheck.SetActive(spellGroup.SpellData.IsFirstSpell);
        if (_SecondSpellCheck.IsAlive()) _SecondSpellCheck.SetActive(spellGroup.SpellData.IsSecondSpell);
        if (_UpgradeButton.IsAlive()) _UpgradeButton.interactable = !locked && (_dataManager?.Gold ?? 0) >= spellGroup.UpgradeCost;
    }

    public void DeselectRows(SpellGroup activeSpell)
    {
        foreach (var row in _spellRows) if (row && row.SpellGroup != activeSpell) row.Deselect();
    }

    /// <summary>Raises the selected spell; the first press warns when the hero's magic cannot pay a cast at the next level, and nothing is paid.</summary>
    public void UpgradeSpell()
    {
        var spell = _spellGroup;
        var data = _dataManager;
        if (spell == null || data == null || _selectedLocked) return;
        var magic = _hero != null ? _hero.Magic.Value : float.MaxValue;
        if (magic >= spell.MagicCostNextLevel || _warningDisplayed)
        {
            data.AddGold(-spell.UpgradeCost);
            spell.SpellData.Level += 1;
            SelectSpell(spell);
            data.SavePlayerData();
            GameServices.LogEvent("spell_increased", AnalyticsParameter.Of("spell", spell.SpellConfig.Enum.ToString()), AnalyticsParameter.Of("level", spell.SpellData.Level));
        }
        else
        {
            _warningDisplayed = true;
            _castleSceneManager?.DisplayWarningMessage(Text(LocalizationID.NotEnoughMagicToUpgradeSpell));
        }
    }

    public void CheckFirstSpell() => CheckSlot(first: true);

    public void CheckSecondSpell() => CheckSlot(first: false);

    private void CheckSlot(bool first)
    {
        // A spell the hero cannot use yet goes in no slot.
        if (_selectedLocked) return;
        var spell = _spellGroup;
        if (spell == null || _hero == null) return;
        var mine = first ? _FirstSpellCheck : _SecondSpellCheck;
        var other = first ? _SecondSpellCheck : _FirstSpellCheck;
        if (first ? spell.SpellData.IsFirstSpell : spell.SpellData.IsSecondSpell)
        {
            if (first) spell.SpellData.IsFirstSpell = false; else spell.SpellData.IsSecondSpell = false;
            if (mine.IsAlive()) mine.SetActive(false);
        }
        else
        {
            foreach (var s in _hero.SpellGroups)
                if (first) s.SpellData.IsFirstSpell = false; else s.SpellData.IsSecondSpell = false;
            if (mine.IsAlive()) mine.SetActive(true);
            if (first) spell.SpellData.IsFirstSpell = true; else spell.SpellData.IsSecondSpell = true;
            if (first ? spell.SpellData.IsSecondSpell : spell.SpellData.IsFirstSpell)
            {
                if (other.IsAlive()) other.SetActive(false);
                if (first) spell.SpellData.IsSecondSpell = false; else spell.SpellData.IsFirstSpell = false;
            }
        }
        _hero.AssignSpells();
        SelectSpell(spell);
    }

    public void Save() => _dataManager?.SavePlayerData();

    public RectTransform? GetFirstRectTransformSpell()
    {
        if (_rowsSelection != null && _rowsSelection.childCount > 0) return _rowsSelection.GetChild(0) as RectTransform;
        Log.Warning("Couldn't find the first spell");
        return null;
    }

    private void SetDescription(bool isCurrentLevel)
    {
        var label = isCurrentLevel ? _CurrentLevelDescription : _NextLevelDescription;
        if (!label.IsAlive() || _spellGroup == null) return;
        var level = _spellGroup.SpellData.Level + (isCurrentLevel ? 0 : 1);
        var attack = _hero != null ? _hero.AttackDamage.Value : 0f;
        var text = _localizationManager?.GetSpellDescriptionByIndex(_spellGroup.SpellConfig.Enum.ToString()) ?? "";
        var (values, cut) = UpgradeDescriptions.SpellValues(_spellGroup.SpellConfig, level, attack, LanguageExtensions.NumberCulture(GameServices.Localization?.Language));
        label.text = UpgradeDescriptions.Fill(text, values, cut);
    }
}

/// <summary>One spell of the spell sheet: its icon and name, locked until the hero's level opens it.</summary>
public sealed class SpellRow : Behaviour
{
    public Image? _Icon, _RowImage;
    public GameObject? _SpellLockedGroup;
    public Text? _SpellName, _SpellLevelUnlocked;

    private SpellGroup? _spellGroup;
    private SpellSheet? _spellSheet;
    private bool _spellLocked;

    public SpellGroup? SpellGroup => _spellGroup;
    public bool IsLocked => _spellLocked;

    public void SetSpell(SpellGroup spellGroup, SpellSheet spellSheet)
    {
        _spellSheet = spellSheet;
        _spellGroup = spellGroup;
        if (_SpellName.IsAlive()) _SpellName.text = GameServices.Localization?.GetSpellName(spellGroup.SpellConfig) ?? spellGroup.SpellConfig.Name;
        if (_Icon.IsAlive()) _Icon.sprite = GameManager.Instance?.UIConfig?.GetSpellIconFromSpellEnum(spellGroup.SpellConfig.Enum);
    }

    public void SetSpellLocked(int levelUnlocked)
    {
        if (_SpellLockedGroup.IsAlive()) _SpellLockedGroup.SetActive(true);
        _spellLocked = true;
        if (_SpellLevelUnlocked.IsAlive()) _SpellLevelUnlocked.text = levelUnlocked.ToString(CultureInfo.InvariantCulture);
    }

    public void SelectRow()
    {
        if (_spellLocked || _spellGroup == null || _spellSheet == null) return;
        var data = GameServices.Data;
        if (data != null && !(data.TutoPartsPlayed?.Contains(18) ?? false))
        {
            data.AddTutoPartsPlayed(new List<int> { 18, 19, 24 });
            (GameManager.Instance?.TutorialManager as TutorialManager)?.ActiveInteractablesAndDisableTuto();
        }
        GameServices.PlaySFX(EAudio.ClickOnButton);
        _spellSheet.SelectSpell(_spellGroup);
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null) _RowImage.color = ui.SpellSelectedColor;
        _spellSheet.DeselectRows(_spellGroup);
    }

    public void Deselect()
    {
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null) _RowImage.color = ui.SpellNotSelectedColor;
    }

    /// <summary>Drawn as the chosen row, without the press's sound or tutorial step.</summary>
    public void ShowSelected()
    {
        var ui = GameManager.Instance?.UIConfig;
        if (_RowImage.IsAlive() && ui != null) _RowImage.color = ui.SpellSelectedColor;
    }
}
