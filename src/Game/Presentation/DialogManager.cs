using System.Collections;
using System.Numerics;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Presentation;

/// <summary>What runs when a dialogue's last line is dismissed.</summary>
public enum ActionAfterDialog
{
    Nothing = 0,
    LoadGameScene = 1,
    StartBattle = 2,
    DisplayOutcomeGroup = 3,
    DestroyCharactersForDialog = 4,
    PlayFirstTutorial = 5,
}

/// <summary>
/// The scene a dialogue plays over, as the dialogue box sees it: the game's timings, its black screen,
/// its languages, and what it does as a dialogue ends. The scene's manager is it.
/// </summary>
public interface IDialogueScene
{
    GameConfig GameConfig { get; }
    BlackScreen? BlackScreen { get; }
    LocalizationManager? LocalizationManager { get; }

    /// <summary>The hub's first tutorial, once the hub's introduction is over; nothing elsewhere.</summary>
    void PlayHubFirstTutorial();

    /// <summary>While the screen is black after a dialogue: its speakers leave.</summary>
    void DialogueEnding(ActionAfterDialog action);

    /// <summary>Once the screen has cleared after a dialogue: what it was to lead to.</summary>
    void DialogueEnded(ActionAfterDialog action);
}

/// <summary>One speaker box: the line, the speaker's name and portrait.</summary>
public sealed class DialogGroup : Behaviour
{
    public Text? _Text;
    public Text? _Name;
    public Image? _Icon;
    public Text? Text => _Text;
    public Text? Name => _Name;
    public Image? Icon => _Icon;
}

/// <summary>
/// Plays one dialogue in a box over the scene: hides the interface, shows each line in the left or
/// right speaker box, types it at the player's speed, lets a press finish the line or go on, and runs
/// the chosen action after the last line.
/// </summary>
public sealed class DialogManager : Singleton<DialogManager>
{
    public ETypingSpeed _ETypingSpeed = ETypingSpeed.Medium;
    public List<GameObject> _AllUI = new();
    public DialogGroup? _DialogGroupLeft, _DialogGroupRight;
    public GameObject? _SkipButton, _DialogGroup, _DialogGreyBackground;
    public Text? _TypingSpeedText;
    /// <summary>
    /// A screen-wide catch of presses under the dialogue box, shown while a dialogue plays: the controls
    /// behind it (the hub's header) take no press then; only the dialogue does. May be absent.
    /// </summary>
    public GameObject? _InputBlocker;
    /// <summary>Finds a portrait picture by its content path.</summary>
    /// <summary>Turns a portrait path into a picture; by default the content library's (null when it cannot be read).</summary>
    public Func<string, Sprite?>? PortraitLoader = LoadPortrait;

    private static Sprite? LoadPortrait(string path)
    {
        try { return Resources.LoadSprite(path); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { return null; }
    }

    internal DialogGroup? _currentDialogGroup;
    internal Text? _currentText, _currentName;
    internal Image? _currentImage;
    internal readonly DialogSession _session = new();
    internal GameConfig? _gameConfig;
    internal DataManager? _dataManager;
    internal List<GameObject> _allUIActivated = new();
    internal bool isDialogOngoing;
    private Coroutine? _typeCoroutine, _openingCoroutine;
    private bool _boxShown;
    private int _openedFrame = -1;

    public ActionAfterDialog ActionAfterDialog { get; set; }
    /// <summary>The scene the dialogues play over (its manager gives itself when it wakes); none in a scene without one.</summary>
    public IDialogueScene? Scene { get; set; }
    public bool IsDialogOngoing => isDialogOngoing;
    public DialogSession Session => _session;
    public ETypingSpeed ETypingSpeed => _ETypingSpeed;

    /// <summary>Raised when a dialogue's closing routine has run its action.</summary>
    public event Action<ActionAfterDialog>? DialogClosed;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _session.SoundRequested += GameServices.PlaySFX;
    }

    protected override void Start()
    {
        _gameConfig = Scene?.GameConfig;
        _dataManager = GameServices.Data;
        if (_dataManager != null) _ETypingSpeed = _dataManager.ETypingSpeed;
        SetTypingSpeedText();
        RecordActiveInterface();
    }

    /// <summary>Notes which interface objects are shown now: only these are hidden and shown again by dialogues.</summary>
    public void RecordActiveInterface()
    {
        _allUIActivated = new List<GameObject>();
        foreach (var ui in _AllUI) if (ui && ui.activeInHierarchy) _allUIActivated.Add(ui);
    }

    private GameConfig Config => _gameConfig ?? Scene?.GameConfig ?? GameServices.Data?.GameConfig ?? new GameConfig();

    public void StartTextDisplay(List<DialogLine> dialogLine, float fadeInDuration, float fadeOutDuration, string? dialogId = null)
    {
        isDialogOngoing = true;
        if (_InputBlocker.IsAlive()) _InputBlocker.SetActive(true);
        DisplayBox(_DialogGroupLeft, false);
        DisplayBox(_DialogGroupRight, false);
        if (_SkipButton.IsAlive()) _SkipButton.SetActive(false);
        if (_openingCoroutine != null) StopCoroutine(_openingCoroutine);
        _openingCoroutine = StartCoroutine(Opening(dialogLine, fadeInDuration, fadeOutDuration, dialogId));
    }

    private IEnumerator Opening(List<DialogLine> lines, float fadeIn, float fadeOut, string? dialogId)
    {
        yield return new WaitForSeconds(fadeIn);
        DisplayDialog(true);
        DisplayUI(false);
        yield return new WaitForSeconds(fadeOut);
        if (_SkipButton.IsAlive()) _SkipButton.SetActive(true);
        _openingCoroutine = null;
        _session.Instant = _ETypingSpeed == ETypingSpeed.Instant;
        if (!_session.Start(lines, dialogId))
        {
            FinishText();
            yield break;
        }
        ShowCurrentLine();
    }

    /// <summary>The skip button stands inside the scroll at the end away from the speaker's portrait.</summary>
    private void PlaceSkipButton(bool speakerOnLeft)
    {
        if (!_SkipButton.IsAlive() || _SkipButton.transform is not RectTransform skip) return;
        var end = speakerOnLeft ? 1f : 0f;
        var inset = MathF.Abs(skip.anchoredPosition.X);
        skip.anchorMin = new Vector2(end, skip.anchorMin.Y);
        skip.anchorMax = new Vector2(end, skip.anchorMax.Y);
        skip.anchoredPosition = new Vector2(speakerOnLeft ? -inset : inset, skip.anchoredPosition.Y);
    }

    private static void DisplayBox(DialogGroup? group, bool display)
    {
        if (group.IsAlive()) group.gameObject.SetActive(display);
    }

    /// <summary>Shows the next line (a press on a complete line that is not the last).</summary>
    public void IncrementCurrentText()
    {
        _session.IncrementCurrentText();
        ShowCurrentLine();
    }

    private void ShowCurrentLine()
    {
        var line = _session.CurrentLine;
        if (line == null) return;
        DisplayBox(_DialogGroupLeft, line.LeftSide);
        DisplayBox(_DialogGroupRight, !line.LeftSide);
        PlaceSkipButton(line.LeftSide);
        _currentDialogGroup = line.LeftSide ? _DialogGroupLeft : _DialogGroupRight;
        _currentText = _currentDialogGroup?.Text;
        _currentName = _currentDialogGroup?.Name;
        _currentImage = _currentDialogGroup?.Icon;
        if (_currentImage.IsAlive())
        {
            var hasIcon = !string.IsNullOrEmpty(line.Icon);
            _currentImage.gameObject.SetActive(hasIcon);
            if (hasIcon) _currentImage.sprite = PortraitLoader?.Invoke(line.Icon!);
        }
        if (_currentName.IsAlive())
        {
            _currentName.text = line.Name;
            _currentName.gameObject.SetActive(!string.IsNullOrEmpty(line.Name));
        }
        ApplyStyle();
        if (_currentText.IsAlive()) _currentText.text = _session.Typewriter.Shown;
        if (_typeCoroutine != null) StopCoroutine(_typeCoroutine);
        _typeCoroutine = StartCoroutine(Type());
    }

    private void ApplyStyle()
    {
        var style = _session.Typewriter.Current?.Style ?? DialogLineStyle.Normal;
        if (_DialogGreyBackground.IsAlive()) _DialogGreyBackground.SetActive(style.GreyBackground);
        if (!_currentText.IsAlive()) return;
        _currentText.italic = style.Thought;
        _currentText.color = style.Thought ? Config.DialogThoughtColor : DialogMarkup.NormalColor;
    }

    /// <summary>Types the line shown, one step per wait of the player's speed.</summary>
    private IEnumerator Type()
    {
        var wait = new WaitForSeconds(Math.Max(0, Config.GetTypingSpeedByEnum(_ETypingSpeed)));
        while (_session.Step())
        {
            if (_currentText.IsAlive()) _currentText.text = _session.Typewriter.Shown;
            if (!_session.Typewriter.IsTyping) break;
            yield return wait;
        }
        _typeCoroutine = null;
    }

    /// <summary>The current label's text.</summary>
    public string ShownText => _currentText.IsAlive() ? _currentText.text : _session.Typewriter.Shown;

    /// <summary>A press on the dialogue area.</summary>
    public void OnPointerDown()
    {
        if (_session.Lines == null || !isDialogOngoing || _openingCoroutine != null) return;
        switch (_session.Press())
        {
            case DialogPress.CompletedLine:
                if (_typeCoroutine != null) { StopCoroutine(_typeCoroutine); _typeCoroutine = null; }
                ApplyStyle();
                if (_currentText.IsAlive()) _currentText.text = _session.Typewriter.Shown;
                break;
            case DialogPress.NextLine:
                ShowCurrentLine();
                break;
            case DialogPress.Finished:
                FinishText();
                break;
        }
    }

    protected override void Update()
    {
        if (!isDialogOngoing || !_boxShown || Time.frameCount == _openedFrame) return;
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) OnPointerDown();
    }

    /// <summary>Ends the dialogue (also the skip control) and runs the closing routine of the chosen action.</summary>
    public void FinishText()
    {
        var data = _dataManager ?? GameServices.Data;
        var parts = data?.TutoPartsPlayed;
        if (parts != null && parts.Contains(7) && !parts.Contains(0)) Scene?.PlayHubFirstTutorial();
        if (_openingCoroutine != null) { StopCoroutine(_openingCoroutine); _openingCoroutine = null; }
        if (_typeCoroutine != null) { StopCoroutine(_typeCoroutine); _typeCoroutine = null; }
        _session.Finish();
        isDialogOngoing = false;
        if (_InputBlocker.IsAlive()) _InputBlocker.SetActive(false);
        DisplayDialog(false);
        if (_SkipButton.IsAlive()) _SkipButton.SetActive(false);
        if (_DialogGreyBackground.IsAlive()) _DialogGreyBackground.SetActive(false);
        StartCoroutine(Closing(ActionAfterDialog));
    }

    private IEnumerator Closing(ActionAfterDialog action)
    {
        var config = Config;
        var scene = Scene;
        var black = scene?.BlackScreen;
        switch (action)
        {
            case ActionAfterDialog.Nothing:
                DisplayUI(true);
                break;
            case ActionAfterDialog.LoadGameScene:
                black?.FadeInBlackScreen(config.DialogFadeInDuration);
                yield return new WaitForSeconds(config.DialogFadeInDuration);
                if (Runtime.Current?.Scenes.IsRegistered(SceneNames.Game) ?? false) SceneManager.LoadScene(SceneNames.Game);
                else Log.Warning("Couldn't find the scene " + SceneNames.Game + " to load.");
                break;
            default:
                black?.FadeBlackScreen(config.DialogFadeInDuration, config.DialogFadeOutDuration);
                yield return new WaitForSeconds(config.DialogFadeInDuration);
                DisplayUI(true);
                DisplayBox(_DialogGroupLeft, false);
                DisplayBox(_DialogGroupRight, false);
                scene?.DialogueEnding(action);
                yield return new WaitForSeconds(config.DialogFadeOutDuration);
                scene?.DialogueEnded(action);
                break;
        }
        ActionAfterDialog = ActionAfterDialog.Nothing;
        DialogClosed?.Invoke(action);
    }

    public void DisplayDialog(bool display)
    {
        _boxShown = display;
        if (display) _openedFrame = Time.frameCount;
        if (_DialogGroup.IsAlive()) _DialogGroup.SetActive(display);
    }

    public void DisplayUI(bool display)
    {
        foreach (var ui in _allUIActivated) if (ui) ui.SetActive(display);
    }

    /// <summary>Steps the typing speed forward or back, wrapping at both ends; the profile follows.</summary>
    public void ChangeTypingSpeed(bool next)
    {
        var count = Enum.GetValues<ETypingSpeed>().Length;
        var value = ((int)_ETypingSpeed + (next ? 1 : -1) + count) % count;
        _ETypingSpeed = (ETypingSpeed)value;
        SetTypingSpeedText();
        var data = _dataManager ?? GameServices.Data;
        if (data != null) data.ETypingSpeed = _ETypingSpeed;
    }

    public void SetTypingSpeedText()
    {
        if (!_TypingSpeedText.IsAlive()) return;
        var localization = Scene?.LocalizationManager ?? GameServices.Localization;
        _TypingSpeedText.text = localization?.GetTextByLocalizationIDString(_ETypingSpeed.ToString()) ?? _ETypingSpeed.ToString();
    }
}
