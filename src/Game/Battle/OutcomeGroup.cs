using System.Collections;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Game.Battle;

/// <summary>
/// The end-of-battle panel: the outcome text, the stars of a win shown one by one, then the blinking
/// instruction to tap back to the hub (a win's stars are recorded and saved at that moment).
/// </summary>
public sealed class OutcomeGroup : Behaviour
{
    public Text? _TextOutcome;
    public GameObject? _StarsGroup;
    public Text? _Instruction;
    /// <summary>What the battle paid: its gold and experience (in the training room, that nothing is paid).</summary>
    public Text? _Earnings;
    public List<GameObject> _Stars = new();
    /// <summary>The banners behind the outcome text: one shown for a win, the other for a loss.</summary>
    public GameObject? _VictoryBanner, _DefeatBanner;
    /// <summary>The outcome text's ink on each banner (dark on the gold one, light on the red one); unset keeps the label's own.</summary>
    public Color? _VictoryTextColor, _DefeatTextColor;
    /// <summary>The sunburst behind a win's banner and stars.</summary>
    public GameObject? _Rays;
    /// <summary>A loss's progress, tip and buttons.</summary>
    public DefeatPanel? _Defeat;
    internal GameSceneManager? _gameSceneManager;
    private Coroutine? _blink;

    /// <summary>Stars shown so far in this showing of the panel.</summary>
    public int StarsShown { get; private set; }

    public const string Earned = "OutcomeEarned", TrainingNothingEarned = "OutcomeTrainingNothingEarned", TrainingWon = "TrainingWon", TrainingLost = "TrainingLost";

    /// <summary>The panel's texts beyond the interface words, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [Earned, TrainingNothingEarned, TrainingWon, TrainingLost];

    private static string Text(string key) => GameServices.InterfaceText(key);

    protected override void OnEnable()
    {
        _gameSceneManager = GameSceneManager.Current;
        var battle = _gameSceneManager;
        var won = battle != null && battle.HasWon;
        if (won)
        {
            GameServices.Audio?.StopMusic();
            GameServices.PlaySFX(EAudio.BattleWon);
        }
        var training = battle != null && battle.IsTrainingRoom;
        if (_TextOutcome.IsAlive())
        {
            if (training) _TextOutcome.text = Text(won ? TrainingWon : TrainingLost);
            else
            {
                var localization = GameServices.Localization;
                var id = won ? LocalizationID.HasWon : LocalizationID.HasLost;
                _TextOutcome.text = localization?.GetTextByLocalizationID(id) ?? id.ToString();
            }
            if ((won ? _VictoryTextColor : _DefeatTextColor) is { } ink) _TextOutcome.color = ink;
        }
        if (_Earnings.IsAlive())
        {
            // What was earned is kept whether the battle was won or lost.
            _Earnings.text = training ? Text(TrainingNothingEarned)
                : LocalizationManager.FillPlaceholders(Text(Earned), battle?.GoldEarned ?? 0, battle?.ExperienceEarned ?? 0);
        }
        if (_StarsGroup.IsAlive()) _StarsGroup.SetActive(won);
        if (_VictoryBanner.IsAlive()) _VictoryBanner.SetActive(won);
        if (_DefeatBanner.IsAlive()) _DefeatBanner.SetActive(!won);
        if (_Rays.IsAlive()) _Rays.SetActive(won);
        if (_Defeat.IsAlive())
        {
            _Defeat.gameObject.SetActive(!won);
            if (!won && battle != null) _Defeat.Show(battle);
        }
        foreach (var star in _Stars) if (star) star.SetActive(false);
        StarsShown = 0;
        if (_Instruction.IsAlive()) _Instruction.gameObject.SetActive(false);
        if (won) StartCoroutine(StarAnimation());
    }

    private IEnumerator StarAnimation()
    {
        yield return new WaitForSeconds(0.5f);
        var stars = Math.Min(_gameSceneManager?.StarsGained ?? 0, _Stars.Count);
        for (var i = 0; i < stars; i++)
        {
            var star = _Stars[i];
            star.SetActive(true);
            // Each star chimes a step higher: a rising major triad.
            GameServices.PlaySFX(EAudio.OutcomeStar, MathF.Pow(2, s_starSteps[Math.Min(i, s_starSteps.Length - 1)] / 12f));
            StarsShown++;
            StartCoroutine(ScaleDown(star.transform));
            yield return new WaitForSeconds(0.5f);
        }
        FadeInAndOutContinuously(true);
    }

    private static readonly int[] s_starSteps = [0, 4, 7];

    private static IEnumerator ScaleDown(Transform star)
    {
        star.localScale = new Vector3(2, 2, 2);
        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            yield return null;
            elapsed += Time.deltaTime;
            var s = Mathf.Lerp(2f, 1f, elapsed / 0.5f);
            star.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>Shows the blinking instruction and allows the return; a win is recorded and saved first.</summary>
    public void FadeInAndOutContinuously(bool unlockQuest)
    {
        var battle = _gameSceneManager ?? GameSceneManager.Current;
        if (_Instruction.IsAlive()) _Instruction.gameObject.SetActive(true);
        if (unlockQuest) battle?.UnlockQuestAndSave();
        if (battle != null) battle.CanReturnToCastleScreen = true;
        if (_blink != null) StopCoroutine(_blink);
        if (isActiveAndEnabled && _Instruction.IsAlive()) _blink = StartCoroutine(Blink(_Instruction));
    }

    /// <summary>The instruction breathes in size; its ink stays whole, so it never fades into the parchment.</summary>
    private static IEnumerator Blink(Text label)
    {
        var t = label.transform;
        for (var time = 0f; ; time += Time.deltaTime)
        {
            var s = 1f + 0.05f * MathF.Sin(time * MathF.PI * 2f / 1.6f);
            t.localScale = new Vector3(s, s, 1);
            yield return null;
        }
    }
}
