using System.Globalization;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>What the lost battle tells the player to do first, and the book's sheet that does it.</summary>
public enum DefeatAdvice
{
    /// <summary>The hero has stat points waiting: the hero sheet.</summary>
    SpendPoints,
    /// <summary>Flyers came and none was ever hit: aim higher (the spell sheet, whose spells reach them).</summary>
    AimAtFlyers,
    /// <summary>The castle lags behind the hero, or its next level is already paid for in gold: the castle sheet.</summary>
    RaiseCastle,
    /// <summary>Nothing stands out: upgrades in general, from the hero sheet.</summary>
    General,
}

/// <summary>What is known of a lost battle when its panel opens.</summary>
public readonly record struct DefeatFacts(int UnspentPoints, int FlyersSpawned, int FlyersHit, int CastleLevel, int HeroLevel, int Gold, int CastleUpgradeCost)
{
    /// <summary>
    /// The one piece of advice, the most direct first: points waiting to be spent, then flyers never
    /// touched, then a castle behind the hero (or one the gold in hand can raise), else the general one.
    /// </summary>
    public DefeatAdvice Advice()
    {
        if (UnspentPoints > 0) return DefeatAdvice.SpendPoints;
        if (FlyersSpawned > 0 && FlyersHit == 0) return DefeatAdvice.AimAtFlyers;
        if (CastleLevel < HeroLevel || (CastleUpgradeCost > 0 && Gold >= CastleUpgradeCost)) return DefeatAdvice.RaiseCastle;
        return DefeatAdvice.General;
    }

    public static SheetAfterBattle SheetFor(DefeatAdvice advice) => advice switch
    {
        DefeatAdvice.AimAtFlyers => Data.SheetAfterBattle.Spells,
        DefeatAdvice.RaiseCastle => Data.SheetAfterBattle.Castle,
        _ => Data.SheetAfterBattle.Hero,
    };
}

/// <summary>
/// The lower half of the outcome panel after a loss: Sylphe's sad portrait, how far the battle went
/// (the wave reached and the progression bar's share), one tip taken from what beat the player, and
/// the buttons to try again (when the stamina allows, at the quest's cost) or to open the upgrade sheet
/// the tip points at. The training room shows the progress only: it costs nothing and upgrades nothing.
/// </summary>
public sealed class DefeatPanel : Behaviour
{
    public Text? _Progress, _Tip, _RetryCost, _RetryCaption, _UpgradesCaption;
    /// <summary>The retry button's picture: its colour when the stamina is there, grey when it is not.</summary>
    public Image? _RetryImage;
    public Sprite? _RetryReady, _RetryUnavailable;
    public Bar? _ProgressBar;
    public Button? _RetryButton, _UpgradesButton;
    /// <summary>The tip and the two buttons: hidden in the training room.</summary>
    public GameObject? _Advice;

    internal GameSceneManager? _battle;
    internal DefeatAdvice _advice;
    private bool _leaving;

    public const string WaveReached = "DefeatWaveReached", BossReached = "DefeatBossReached", TipPoints = "DefeatTipPoints",
        TipFlyers = "DefeatTipFlyers", TipCastle = "DefeatTipCastle", TipGeneral = "DefeatTipGeneral", Retry = "DefeatRetry", Upgrades = "DefeatUpgrades";

    /// <summary>The panel's texts, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [WaveReached, BossReached, TipPoints, TipFlyers, TipCastle, TipGeneral, Retry, Upgrades];

    private static string Text(string key) => GameServices.InterfaceText(key);

    public DefeatAdvice Advice => _advice;

    /// <summary>Fills the panel from the battle that was just lost.</summary>
    public void Show(GameSceneManager battle)
    {
        _battle = battle;
        _leaving = false;
        var data = battle._dataManager ?? GameServices.Data;
        var waves = Math.Max(1, battle.WaveCount);
        if (_Progress.IsAlive())
            _Progress.text = battle.BossReached ? Text(BossReached)
                : LocalizationManager.FillPlaceholders(Text(WaveReached), Math.Clamp(battle.WavesStarted, 1, waves), waves);
        var total = battle.PlannedEnemies;
        _ProgressBar?.UpdateBar(Math.Min(battle.CurrentNumberEnemies, total), total, true, false, "");
        var hero = battle.MainHero;
        var castle = battle.Castle;
        var facts = new DefeatFacts(hero.IsAlive() ? hero.UnspentPoint : 0, battle.FlyersSpawned, battle.FlyersHit, castle?.Level ?? 1,
            hero.IsAlive() ? hero.Level : 1, data?.Gold ?? 0, castle?.CostToUpgrade() ?? 0);
        _advice = facts.Advice();
        if (_Tip.IsAlive())
            _Tip.text = _advice switch
            {
                DefeatAdvice.SpendPoints => LocalizationManager.FillPlaceholders(Text(TipPoints), facts.UnspentPoints),
                DefeatAdvice.AimAtFlyers => Text(TipFlyers),
                DefeatAdvice.RaiseCastle => LocalizationManager.FillPlaceholders(Text(TipCastle), facts.CastleLevel),
                _ => Text(TipGeneral),
            };
        if (_Advice.IsAlive()) _Advice.SetActive(!battle.IsTrainingRoom);
        var cost = battle.CurrentQuestCost;
        if (_RetryCost.IsAlive()) _RetryCost.text = cost.ToString(CultureInfo.InvariantCulture);
        if (_RetryCaption.IsAlive()) _RetryCaption.text = Text(Retry);
        if (_UpgradesCaption.IsAlive()) _UpgradesCaption.text = Text(Upgrades);
        var canRetry = CanRetry;
        if (_RetryButton.IsAlive())
        {
            _RetryButton.interactable = canRetry;
            RefusedPress.On(_RetryButton, RetryRefusal);
        }
        if (_RetryImage.IsAlive() && (canRetry ? _RetryReady : _RetryUnavailable) is { } look) _RetryImage.sprite = look;
    }

    /// <summary>A retry needs a quest and the stamina to pay for it again.</summary>
    public bool CanRetry
    {
        get
        {
            var battle = _battle;
            var data = battle?._dataManager ?? GameServices.Data;
            return battle != null && data != null && !battle.IsTrainingRoom && battle.CurrentQuest != null && data.CurrentStamina >= battle.CurrentQuestCost;
        }
    }

    /// <summary>Why a press on the grey retry button does nothing: the stamina it costs is missing.</summary>
    public string? RetryRefusal() =>
        !CanRetry && _battle is { IsTrainingRoom: false, CurrentQuest: not null } ? RefusedPress.Text(RefusedPress.NotEnoughEnergy) : null;

    /// <summary>Pays the quest's stamina again and starts the same battle over, without its dialogues.</summary>
    public void RetryBattle()
    {
        if (_leaving || !CanRetry) return;
        _leaving = true;
        _battle!.Retry();
    }

    /// <summary>Back to the hub, which opens the sheet the tip points at.</summary>
    public void OpenUpgrades()
    {
        if (_leaving || _battle == null) return;
        _leaving = true;
        var data = _battle._dataManager ?? GameServices.Data;
        if (data != null) data.SheetAfterBattle = DefeatFacts.SheetFor(_advice);
        _battle.ReturnToCastleScene();
    }
}
