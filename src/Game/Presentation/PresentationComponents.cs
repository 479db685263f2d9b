using System.Collections;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;

namespace Rampart.Game.Presentation;

/// <summary>A full-screen black panel whose alpha is faded for scene and dialogue transitions.</summary>
public sealed class BlackScreen : Behaviour
{
    public Image? _Image;
    private Coroutine? _fade;

    private Image? Image => _Image ??= GetComponent<Image>();

    public float Alpha => Image?.color.a ?? 0f;

    /// <summary>Shows the panel and fades it to black; it stays shown.</summary>
    public void FadeInBlackScreen(float fadeDuration) => Run(Fade(Alpha, 1f, fadeDuration, hideAtEnd: false));

    /// <summary>Black at once, then fades out and hides the panel.</summary>
    public void FadeOutBlackScreen(float fadeDuration) => Run(Fade(1f, 0f, fadeDuration, hideAtEnd: true));

    /// <summary>Fades to black, optionally asks for a new background, then fades out and hides.</summary>
    public void FadeBlackScreen(float fadeInDuration, float fadeOutDuration, bool setRandomlyNewBackground) =>
        Run(FadeInAndOut(fadeInDuration, fadeOutDuration, setRandomlyNewBackground));

    private void Run(IEnumerator routine)
    {
        gameObject.SetActive(true);
        if (_fade != null) StopCoroutine(_fade);
        _fade = StartCoroutine(routine);
    }

    private IEnumerator FadeInAndOut(float fadeIn, float fadeOut, bool newBackground)
    {
        yield return Fade(Alpha, 1f, fadeIn, hideAtEnd: false);
        if (newBackground) GameManager.Instance?.SetBackgroundRandomly();
        yield return Fade(1f, 0f, fadeOut, hideAtEnd: true);
    }

    private IEnumerator Fade(float from, float to, float duration, bool hideAtEnd)
    {
        // Going to black (and while black), the screen takes the presses: nothing behind it can be pressed
        // again on its way out. A fade that uncovers the scene gives the presses back at once.
        if (Image != null) Image.raycastTarget = to > from || to >= 1f;
        SetAlpha(from);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            SetAlpha(Mathf.Lerp(from, to, elapsed / duration));
        }
        SetAlpha(to);
        if (hideAtEnd) gameObject.SetActive(false);
    }

    private void SetAlpha(float a)
    {
        var image = Image;
        if (image == null) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }
}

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

/// <summary>The tutorial arrow: slides back and forth along its own right axis near its start.</summary>
public sealed class MoveBackAndForth : Behaviour
{
    public Transform? RectTranforme;
    public float TranslationValue = 0.75f;
    public Vector2 MaxTranslationValue = new(0.3f, 0.3f);
    internal Vector3 _initialRightVector;
    internal Vector3 _initialPosition;
    internal bool _rightWay = true;

    protected override void Start()
    {
        _initialRightVector = transform.right;
        _initialPosition = transform.position;
    }

    public void SetArrowPosition(Vector3 position, Vector3 rotation)
    {
        _initialPosition = position;
        transform.position = position;
        transform.localEulerAngles = rotation;
        _initialRightVector = transform.right;
    }

    protected override void Update() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        var p = transform.position;
        var r = _initialRightVector;
        var m = MaxTranslationValue;
        float minX = _initialPosition.X - m.X, maxX = _initialPosition.X + m.X;
        float minY = _initialPosition.Y - m.Y, maxY = _initialPosition.Y + m.Y;
        bool inside;
        if (_rightWay)
            inside = (r.X >= 0 ? p.X <= maxX : p.X >= minX) && (r.Y >= 0 ? p.Y <= maxY : p.Y >= minY);
        else
            inside = (r.X >= 0 ? p.X >= minX : p.X <= maxX) && (r.Y >= 0 ? p.Y >= minY : p.Y <= maxY);
        if (!inside) { _rightWay = !_rightWay; return; }
        transform.position = p + (_rightWay ? r : -r) * (TranslationValue * dt);
    }
}

/// <summary>A spinning decoration: 100 degrees per second about the vertical axis.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 angle;

    protected override void Start() => angle = transform.localEulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Time.deltaTime;
        transform.localEulerAngles = angle;
    }
}

/// <summary>A mask scaled to the screen's shape.</summary>
public sealed class AdjustMaskScale : Behaviour
{
    public Camera? UICamera;
    public float WidthFactor = 1f, HeightFactor = 1f;

    protected override void Start()
    {
        if (!UICamera.IsAlive()) return;
        var rt = Runtime.Current;
        var width = rt?.ScreenWidth ?? 1920;
        var height = Math.Max(1, rt?.ScreenHeight ?? 1080);
        var s = UICamera.orthographicSize * width / height;
        transform.localScale = new Vector3(s * WidthFactor, s * HeightFactor, 1);
    }
}

/// <summary>A button that opens a web address in the player's browser.</summary>
public sealed class OpenLink : Behaviour
{
    public string Link = "";
    /// <summary>Opens an address; the host supplies it (a headless run records instead of opening).</summary>
    public static Action<string>? Opener;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick.AddListener(OpenAssociatedLink);
    }

    /// <summary>Opens only web addresses (http or https): the link is content, and any other scheme could start a program.</summary>
    public void OpenAssociatedLink()
    {
        if (!Uri.TryCreate(Link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Couldn't open the link \"" + Link + "\": only web addresses are opened.");
            return;
        }
        if (Opener != null) { Opener(uri.AbsoluteUri); return; }
        try
        {
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't open the link " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}
