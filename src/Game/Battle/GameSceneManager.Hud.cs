/*
 * Shows the hero's level, the gold and the spell buttons, and holds the battle's pause switch.
 * UpdateSpells gives each button its icon, while UpdateSpellAvailability compares the hero's magic
 * with each spell's cost and passes on that button's own played flag. DisplaySettingsPanel pauses
 * through PauseBattle, so the panel and the pause change together. HideUI clears the display once
 * the outcome is shown, on a win or a loss.
 */
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>The battle's head-up display: the hero's level, the gold, the spell buttons and their magic, the pause panel, and the display hidden at the end.</summary>
public partial class GameSceneManager
{
    /// <summary>
    /// True once the button's effect has played for the current spell of affordability; cleared
    /// when magic falls below the cost.
    /// </summary>
    internal bool _firstSpellAvailableVFXPlayed, _secondSpellAvailableVFXPlayed;

    public void SetHeroLevel()
    {
        if (_Level.IsAlive() && _mainHero.IsAlive()) _Level.text = LevelTexts.Of(_mainHero.Level);
    }

    public void SetGoldValue()
    {
        var data = _dataManager ?? GameServices.Data;
        if (_GoldText.IsAlive() && data != null) _GoldText.text = data.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateSpells()
    {
        SetSpellButton(_FirstSpellButton, _firstSpell);
        SetSpellButton(_SecondSpellButton, _secondSpell);
    }

    private void SetSpellButton(Button? button, SpellGroup? spell)
    {
        if (!button.IsAlive()) return;
        // An empty slot hides its whole button, so no stale icon stays on screen.
        if (spell == null) { button.gameObject.SetActive(false); return; }
        var icon = _UIConfig?.GetSpellIconFromSpellEnum(spell.SpellConfig.Enum);
        var own = button.FillImage();
        if (own != null) own.sprite = icon;
        // The first child gets the same icon, because only the button's own fill image is cut by
        // fillAmount.
        if (button.transform.childCount > 0)
        {
            var childImage = button.transform.GetChild(0).GetComponent<Image>();
            if (childImage != null) childImage.sprite = icon;
        }
    }

    private void UpdateSpellAvailability()
    {
        var hero = _mainHero;
        if (!hero.IsAlive()) return;
        var magic = hero.Magic.CurrentValue;
        if (_firstSpell != null) UpdateSpellButton(_FirstSpellButton, _firstSpell, magic, _FirstSpellAvailableVFX, ref _firstSpellAvailableVFXPlayed);
        if (_secondSpell != null) UpdateSpellButton(_SecondSpellButton, _secondSpell, magic, _SecondSpellAvailableVFX, ref _secondSpellAvailableVFXPlayed);
    }

    /// <summary>
    /// The effect plays on the change to affordable, not on each call. With a cost of 40, magic
    /// going from 39 to 40 plays it once, 50 stays silent, and 10 rearms it.
    /// </summary>
    private static void UpdateSpellButton(Button? button, SpellGroup spell, float magic, AnimationVFX? vfx, ref bool played)
    {
        var cost = spell.MagicCost;
        var affordable = magic >= cost;
        if (button.IsAlive()) button.interactable = affordable;
        if (affordable)
        {
            if (!played) { if (vfx.IsAlive()) vfx.PlayAnimation(); played = true; }
        }
        else played = false;
        var fill = button.IsAlive() ? button.FillImage() : null;
        // A free spell shows full, which avoids dividing by zero; magic 10 against a cost of 40
        // fills 0.25.
        if (fill != null) fill.fillAmount = cost == 0 ? 1f : magic / cost;
    }

    /// <summary>
    /// The spell is read from the hero at the press, not from the field that drives the button.
    /// </summary>
    public void UseFirstSpell() { if (_mainHero.IsAlive() && _mainHero.FirstSpell != null) _mainHero.UseSpell(_mainHero.FirstSpell); }
    public void UseSecondSpell() { if (_mainHero.IsAlive() && _mainHero.SecondSpell != null) _mainHero.UseSpell(_mainHero.SecondSpell); }

    public void PauseBattle(bool pause)
    {
        // Must be set before ApplyBattleSpeed, which reads it: at x3, pausing drops to 1 step per
        // frame and resuming a running battle restores 3.
        IsPaused = pause;
        Time.timeScale = pause ? 0 : 1;
        ApplyBattleSpeed();
    }

    public void DisplaySettingsPanel(bool display)
    {
        if (_SettingsPanel.IsAlive()) _SettingsPanel.SetActive(display);
        // Runs even without a panel, so the battle still pauses.
        PauseBattle(display);
    }

    private void HideUI()
    {
        if (_EnemiesBarParent.IsAlive()) _EnemiesBarParent.gameObject.SetActive(false);
        if (_FirstSpellButton.IsAlive()) _FirstSpellButton.gameObject.SetActive(false);
        if (_SecondSpellButton.IsAlive()) _SecondSpellButton.gameObject.SetActive(false);
        Castle?.DisplayHealthBar(false);
        // The gold's parent is hidden, taking along whatever else sits under it.
        if (_GoldText.IsAlive() && _GoldText.transform.parent != null) _GoldText.transform.parent.gameObject.SetActive(false);
        if (_SettingsButton.IsAlive()) _SettingsButton.SetActive(false);
        if (_HeroBar.IsAlive()) _HeroBar.SetActive(false);
        if (_BossHealthBar.IsAlive()) _BossHealthBar.gameObject.SetActive(false);
        if (_ProgressionBar.IsAlive()) _ProgressionBar.gameObject.SetActive(false);
        if (_SpeedButton.IsAlive()) _SpeedButton.gameObject.SetActive(false);
    }
}
