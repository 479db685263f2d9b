/*
 * Runs the hub's front layer: currency offers, the menu book, panels and the sandbox's rewarded
 * video. Opening a currency pop-up writes its prices and amounts into labels and slides its offers
 * out; paying or finishing a video reads those labels back, so the player gets what was shown. The
 * three pop-up flags are shared state, and at most one is true at a time. Opening the book or a
 * panel closes the pop-ups and locks the hub through the InteractableManager, and QuitFrontCanvas
 * unlocks it. SandboxVideoScreen works apart from this, answering each Play with a task that ends
 * as finished or skipped.
 */
using System.Globalization;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Hub;

/// <summary>
/// The handlers of the hub's buttons: the three currency pop-ups with their video and diamond offers,
/// the buttons that open the menu book on a sheet, the settings, account, store and credits panels,
/// and closing whatever stands in front of the hub.
/// </summary>
public sealed class ButtonCastleSceneManager : Behaviour
{
    public ITutorialManager? _TutorialManager;
    public UIConfig? _UIConfig;
    public MainUISheet? HeroSheetGroup;
    public GameObject? WarningMessage, Settings, Credits, Store, ConnectionPanel, GreyBackground;
    public Button? AdGoldVideoButton, AdGoldDiamondButton, AdStaminaVideoButton, AdStaminaDiamondButton, AdDiamondVideoButton;
    /// <summary>The panels the offers of each currency drop into, with their title and close button.</summary>
    public GameObject? GoldPanel, StaminaPanel, DiamondPanel;
    /// <summary>How far an offer drops from under the header when its pop-up opens; 0 takes 0.8 of its height.</summary>
    public float OfferDrop;

    public const string GoldTitle = "PopUpGold", DiamondTitle = "PopUpDiamond", StaminaTitle = "PopUpStamina";
    /// <summary>The pop-ups' titles, keys of the interface table.</summary>
    public static IReadOnlyList<string> TextKeys { get; } = [GoldTitle, DiamondTitle, StaminaTitle];
    public Text? VideoWatchedGold, VideoWatchedStamina, VideoWatchedDiamond, VideoLimitGold, VideoLimitStamina, VideoLimitDiamond;
    public Text? GoldByVideoLabel, DiamondForGoldLabel, GoldByDiamondLabel, StaminaByVideoLabel, DiamondForStaminaLabel, StaminaByDiamondLabel, DiamondByVideoLabel;
    /// <summary>The sandbox video screen the embedded video service plays on (<see cref="AdsManager"/> hands it over).</summary>
    public SandboxVideoScreen? VideoScreen;

    private DataManager? _dataManager;
    private MainUIManager? _mainUIManager;
    private CastleSceneManager? _castleSceneManager;
    /// <summary>
    /// Starts as a default config so that the pop-ups can read it without a null check; Start
    /// replaces it.
    /// </summary>
    private GameConfig _gameConfig = new();
    /// <summary>
    /// At most one is true: each toggle clears the other two before it flips its own.
    /// </summary>
    private bool _goldPopUpDisplayed, _staminaPopUpDisplayed, _diamondPopUpDisplayed;
    /// <summary>
    /// Read once in Start; the amounts the pop-ups show are worked out from this value.
    /// </summary>
    private int _playerLevel;
    /// <summary>
    /// The offers share one resting height and one drop, both measured on the gold video button.
    /// Without that button they stay 0.
    /// </summary>
    private float _slideDuration = 0.5f, _initialAdPositionY, _adOffset;

    public bool GoldPopUpDisplayed => _goldPopUpDisplayed;
    public bool StaminaPopUpDisplayed => _staminaPopUpDisplayed;
    public bool DiamondPopUpDisplayed => _diamondPopUpDisplayed;
    private ITutorialManager? Tutorial => _TutorialManager ?? GameManager.Instance?.TutorialManager;

    protected override void Start()
    {
        _dataManager = GameServices.Data;
        _mainUIManager = GameServices.Find<MainUIManager>();
        _castleSceneManager = CastleSceneManager.Current;
        _playerLevel = _dataManager?.PlayerLevel ?? 1;
        // The hub controller's config comes first, then the data manager's, then the defaults.
        _gameConfig = _castleSceneManager?.GameConfig ?? _dataManager?.GameConfig ?? new GameConfig();
        _slideDuration = (_UIConfig ?? _castleSceneManager?.UIConfig)?.BookmarkSlideDuration ?? 0.5f;
        if (AdGoldVideoButton.IsAlive())
        {
            _initialAdPositionY = AdGoldVideoButton.transform.localPosition.Y;
            // Negative because offers drop downwards: a height of 100 with OfferDrop 0 gives -80,
            // and an OfferDrop of 60 gives -60.
            _adOffset = OfferDrop > 0 ? -OfferDrop : -0.8f * AdGoldVideoButton.rectTransform.rect.height;
        }
        DisableAllAdsPopUp(AdCategory.None);
        // An open offer that cannot be taken shows so, and a press on it says why.
        string? NoVideo() => VideosLeft ? null : RefusedPress.Text(RefusedPress.NoVideoLeft);
        // Null means the press is allowed. The balance is read at the time of the call, and
        // without a data manager it counts as 0.
        string? Diamonds(float price) => price <= (_dataManager?.Diamond ?? 0) ? null : RefusedPress.Text(RefusedPress.NotEnoughDiamonds);
        // Each refusal reason uses the same condition that Open uses for interactable, so the two
        // must be changed together.
        foreach (var video in new[] { AdGoldVideoButton, AdStaminaVideoButton, AdDiamondVideoButton })
            if (video.IsAlive()) RefusedPress.On(video, NoVideo);
        if (AdGoldDiamondButton.IsAlive()) RefusedPress.On(AdGoldDiamondButton, () => Diamonds(_gameConfig.DiamondNecessaryForGold));
        if (AdStaminaDiamondButton.IsAlive()) RefusedPress.On(AdStaminaDiamondButton, () => Diamonds(_gameConfig.DiamondNecessaryForStamina));
    }

    // ---- Pop-ups --------------------------------------------------------------------------------

    private IEnumerable<Button> OfferButtons()
    {
        foreach (var b in new[] { AdGoldVideoButton, AdGoldDiamondButton, AdStaminaVideoButton, AdStaminaDiamondButton, AdDiamondVideoButton })
            if (b.IsAlive()) yield return b;
    }

    /// <summary>
    /// Moves only the height, to an absolute target. The earlier tween of the same button is ended
    /// first, so that opening and closing in quick succession do not compete for its position.
    /// </summary>
    private void Slide(Button button, float targetY, Action? onComplete = null)
    {
        var t = button.transform;
        Tween.Kill(button);
        Tween.To(() => t.localPosition.Y, y => t.localPosition = new Vector3(t.localPosition.X, y, t.localPosition.Z), targetY, _slideDuration)
            .SetTarget(button).OnComplete(onComplete);
    }

    /// <summary>
    /// Stops the offers from taking presses and clears the flags except that of the given category.
    /// A toggle passes its own category because it still needs the old value to flip; None clears
    /// all three.
    /// </summary>
    public void DisableAllAdsPopUp(AdCategory adCategory)
    {
        foreach (var b in OfferButtons()) b.enabled = false;
        if (adCategory != AdCategory.Gold) _goldPopUpDisplayed = false;
        if (adCategory != AdCategory.Stamina) _staminaPopUpDisplayed = false;
        if (adCategory != AdCategory.Diamond) _diamondPopUpDisplayed = false;
        ShowPanels();
    }

    /// <summary>Each currency's panel shows while its pop-up is open.</summary>
    private void ShowPanels()
    {
        if (GoldPanel.IsAlive()) GoldPanel.SetActive(_goldPopUpDisplayed);
        if (StaminaPanel.IsAlive()) StaminaPanel.SetActive(_staminaPopUpDisplayed);
        if (DiamondPanel.IsAlive()) DiamondPanel.SetActive(_diamondPopUpDisplayed);
    }

    /// <summary>The close button of a pop-up's panel, and Esc: whichever is open closes.</summary>
    public void CloseCurrencyPopUp()
    {
        // Toggling an open pop-up closes it. One branch is enough, as no two are open together,
        // and with none open nothing happens.
        if (_goldPopUpDisplayed) ToggleGoldPopUp();
        else if (_staminaPopUpDisplayed) ToggleStaminaPopUp();
        else if (_diamondPopUpDisplayed) ToggleDiamondPopUp();
    }

    public void HideAllPopUp(AdCategory adCategory)
    {
        // Offers already at rest are sent to the same height, so there is no need to know which
        // ones are out.
        foreach (var b in OfferButtons()) Slide(b, _initialAdPositionY);
        DisableAllAdsPopUp(adCategory);
    }

    private void ToggleRoutine() => HideAllPopUp(AdCategory.None);

    /// <summary>
    /// Despite its name, QuantityAdsVideoWatched counts the videos still available: each reward
    /// takes 1 off it, and at 0 no video is left. Without a data manager it counts as 0.
    /// </summary>
    private bool VideosLeft => (_dataManager?.QuantityAdsVideoWatched ?? 0) > 0;

    /// <summary>
    /// Slides an offer out; once out it takes presses, and it is interactable only when the offer can be
    /// taken at that moment (otherwise it shows its disabled colour, and a press says why).
    /// </summary>
    private void Open(Button? button, Func<bool> available)
    {
        if (!button.IsAlive()) return;
        var b = button;
        // The offer stays disabled while it slides, because HideAllPopUp has switched it off and
        // only this completion switches it on again.
        Slide(b, _initialAdPositionY + _adOffset, () =>
        {
            b.interactable = available();
            b.enabled = true;
        });
    }

    private void WriteVideos(Text? watched, Text? limit)
    {
        Write(watched, _dataManager?.QuantityAdsVideoWatched ?? 0);
        Write(limit, _gameConfig.LimitQuantityAdsVideoWatched);
    }

    private static void Write(Text? label, int value)
    {
        if (label.IsAlive()) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void Write(Text? label, float value)
    {
        // The invariant culture gives a decimal point on any system, as Shown parses with the same
        // culture. An amount that is to be read back must be whole: "62.5" would be rejected
        // there.
        if (label.IsAlive()) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void ToggleGoldPopUp()
    {
        // Keeps the gold flag and clears the others. With gold open, the flag stays true and the
        // next line flips it to false, which closes the pop-up; with diamonds open, gold goes from
        // false to true and takes their place.
        HideAllPopUp(AdCategory.Gold);
        _goldPopUpDisplayed = !_goldPopUpDisplayed;
        // HideAllPopUp set the panels from the flag's old value, so they have to be set again
        // after the flip.
        ShowPanels();
        if (!_goldPopUpDisplayed) return;
        var c = _gameConfig;
        // Rounded up to a whole number, which Shown can read back: a base of 50 with 2.5 per level
        // gives 57.5 at level 3, shown as 58.
        Write(GoldByVideoLabel, (int)MathF.Ceiling(c.BasicGoldGainedWithVideo + _playerLevel * c.GoldGainedWithVideoByPlayerLevel));
        Write(DiamondForGoldLabel, c.DiamondNecessaryForGold);
        Write(GoldByDiamondLabel, c.BasicGoldGainedWitDiamond + _playerLevel * c.GoldGainedWithDiamondByPlayerLevel);
        WriteVideos(VideoWatchedGold, VideoLimitGold);
        Open(AdGoldVideoButton, () => VideosLeft);
        Open(AdGoldDiamondButton, () => _gameConfig.DiamondNecessaryForGold <= (_dataManager?.Diamond ?? 0));
    }

    /// <summary>
    /// Follows the same steps as ToggleGoldPopUp, with the stamina labels and offers.
    /// </summary>
    public void ToggleStaminaPopUp()
    {
        HideAllPopUp(AdCategory.Stamina);
        _staminaPopUpDisplayed = !_staminaPopUpDisplayed;
        ShowPanels();
        if (!_staminaPopUpDisplayed) return;
        var c = _gameConfig;
        Write(StaminaByVideoLabel, (int)MathF.Ceiling(c.StaminaGainedWithVideoByPlayerLevel * _playerLevel + c.BasicStaminaGainedWithVideo));
        Write(DiamondForStaminaLabel, c.DiamondNecessaryForStamina);
        Write(StaminaByDiamondLabel, c.BasicStaminaGainedWithDiamond + _playerLevel * c.StaminaGainedWithDiamondByPlayerLevel);
        WriteVideos(VideoWatchedStamina, VideoLimitStamina);
        Open(AdStaminaVideoButton, () => VideosLeft);
        Open(AdStaminaDiamondButton, () => _gameConfig.DiamondNecessaryForStamina <= (_dataManager?.Diamond ?? 0));
    }

    /// <summary>
    /// Diamonds have a video offer only, so there is no price to write or compare.
    /// </summary>
    public void ToggleDiamondPopUp()
    {
        HideAllPopUp(AdCategory.Diamond);
        _diamondPopUpDisplayed = !_diamondPopUpDisplayed;
        ShowPanels();
        if (!_diamondPopUpDisplayed) return;
        var c = _gameConfig;
        Write(DiamondByVideoLabel, (int)MathF.Ceiling(c.DiamondGainedWithVideoByPlayerLevel * _playerLevel + c.BasicDiamondGainedWithVideo));
        WriteVideos(VideoWatchedDiamond, VideoLimitDiamond);
        Open(AdDiamondVideoButton, () => VideosLeft);
    }

    /// <summary>The whole number an open pop-up shows; null (and a logged error) when the label holds something else.</summary>
    private static int? Shown(Text? label, string what)
    {
        // A missing label counts as empty text, which fails to parse and so ends in the error and
        // null.
        var text = label.IsAlive() ? label.text : "";
        // Accepts a sign and surrounding spaces, but no decimals or thousands separators: "1,000"
        // is refused.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Error("Couldn't read the " + what + " of the offer: \"" + text + "\" is not a whole number.");
        return null;
    }

    /// <summary>Pays the diamonds and adds the gold the pop-up showed, then saves once, so the save holds both.</summary>
    public void SpendDiamondForGold()
    {
        // Closes the open pop-up. The toggle returns before it writes the labels when closing, so
        // they still hold the price and amount the player saw.
        ToggleGoldPopUp();
        var data = _dataManager;
        if (data == null || Shown(DiamondForGoldLabel, "diamond price") is not { } price || Shown(GoldByDiamondLabel, "gold") is not { } gold) return;
        // The balance is checked again at payment: with a price of 20 and 15 diamonds, nothing is
        // paid, added or saved.
        if (data.Diamond < price) return;
        data.Diamond -= price;
        data.AddGold(gold);
        data.SavePlayerData();
    }

    /// <summary>Pays the diamonds and adds the stamina the pop-up showed, then saves once.</summary>
    public void SpendDiamondForStamina()
    {
        // As with gold, closing leaves the labels unchanged for the reads below.
        ToggleStaminaPopUp();
        var data = _dataManager;
        if (data == null || Shown(DiamondForStaminaLabel, "diamond price") is not { } price || Shown(StaminaByDiamondLabel, "stamina") is not { } stamina) return;
        if (data.Diamond < price) return;
        data.Diamond -= price;
        data.AddStamina(stamina);
        data.SavePlayerData();
    }

    public void AdsWatchedForGold()
    {
        // Toggled only when open, since the toggle would open a pop-up that was closed before the
        // reward arrived. The label keeps its amount either way.
        if (_goldPopUpDisplayed) ToggleGoldPopUp();
        var data = _dataManager;
        // Read before the count goes down, so an unreadable amount does not use up a video.
        if (data == null || Shown(GoldByVideoLabel, "gold") is not { } gold) return;
        data.QuantityAdsVideoWatched -= 1;
        data.AddGold(gold);
    }

    public void AdsWatchedForStamina()
    {
        // A pop-up that is already closed must stay closed, so the flag is tested before toggling.
        if (_staminaPopUpDisplayed) ToggleStaminaPopUp();
        var data = _dataManager;
        if (data == null || Shown(StaminaByVideoLabel, "stamina") is not { } stamina) return;
        data.QuantityAdsVideoWatched -= 1;
        data.AddStamina(stamina);
    }

    public void AdsWatchedForDiamond()
    {
        if (_diamondPopUpDisplayed) ToggleDiamondPopUp();
        var data = _dataManager;
        if (data == null || Shown(DiamondByVideoLabel, "diamonds") is not { } diamonds) return;
        // Reached only once the amount has been read, so the video and its reward go together.
        data.QuantityAdsVideoWatched -= 1;
        data.AddDiamond(diamonds);
    }

    // ---- Book and panels ------------------------------------------------------------------------

    private void SetInteractable(bool value)
    {
        var gate = GameManager.Instance?.InteractableManager;
        if (gate != null) gate.IsInteractable = value;
    }

    public void DisplayQuestSelectionGroup(bool display)
    {
        if (GreyBackground.IsAlive()) GreyBackground.SetActive(display);
        SetInteractable(false);
        HideAllPopUp(AdCategory.None);
        (_mainUIManager ?? GameServices.Find<MainUIManager>())?.DisplayMainUISheet(ESheet.Quests);
        // Runs NextTuto a moment later, after the call that displays the quest sheet has returned.
        Invoke(NextTuto, 0.05f);
    }

    private void NextTuto()
    {
        var tutorial = Tutorial;
        // Moves the tutorial on only from step 4; at another step, opening the quests leaves it
        // alone.
        if (tutorial != null && tutorial.CurrentIndex == 4) tutorial.SetTutorial(5, true);
    }

    public void OpenSheetGroup(ESheet eSheet)
    {
        GameServices.PlaySFX(EAudio.ClickOnButton);
        if (GreyBackground.IsAlive()) GreyBackground.SetActive(true);
        // The hub stays locked behind the sheet until QuitFrontCanvas opens the gate again.
        SetInteractable(false);
        HideAllPopUp(AdCategory.None);
        (_mainUIManager ?? GameServices.Find<MainUIManager>())?.DisplayUpgradeSheet(eSheet);
    }

    public void OpenMenuGroup()
    {
        GameServices.PlaySFX(EAudio.ClickOnButton);
        if (GreyBackground.IsAlive()) GreyBackground.SetActive(true);
        SetInteractable(false);
        HideAllPopUp(AdCategory.None);
        // The first sheet of the menu family that the book holds.
        var book = _mainUIManager ?? GameServices.Find<MainUIManager>();
        var first = book?.MenuSheetsColor.FirstOrDefault();
        // Falls back to the missions sheet when the book lists no menu sheets.
        book?.DisplayMenuSheet(first?.Esheet ?? ESheet.Missions);
    }

    public void QuitFrontCanvas()
    {
        var tutorial = Tutorial;
        // While the tutorial overlay is on show nothing closes, so the player cannot leave the
        // sheet a step points at. A caller that wants the book closed before a tutorial part must
        // call this before activating the overlay.
        if (tutorial != null && tutorial.gameObject.activeInHierarchy) return;
        // Prefers the sheet the hub controller found in the book and falls back to HeroSheetGroup.
        // If neither is a HeroSheet, the point handling below is skipped.
        var heroSheet = _castleSceneManager?.HeroSheet as HeroSheet ?? HeroSheetGroup as HeroSheet;
        if (heroSheet != null && heroSheet.HeroSet)
        {
            heroSheet.ResetPointsSpent();
            heroSheet.UpdateUnspentPoint();
        }
        // Undoes the lock set when the book or a panel was opened; the next call does the same for
        // the interactable objects.
        SetInteractable(true);
        GameManager.Instance?.InteractableManager?.SetInteractableObjectTo(true, true);
        // The icon depends on which rewards are claimed, which may have changed while the book was
        // open.
        _castleSceneManager?.UpdateMissionClaimableIcon();
        foreach (var panel in new[] { Settings, Store, Credits, ConnectionPanel, GreyBackground })
            if (panel.IsAlive()) panel.SetActive(false);
        (_mainUIManager ?? GameServices.Find<MainUIManager>())?.DisplayMainUI(false);
    }

    /// <summary>Esc: the front-most thing closes: the video screen plays on, the warning box first, then an open pop-up, then the book and panels.</summary>
    public void CloseFrontPanel()
    {
        // Each test returns once it has acted, so one press closes one layer. With the credits
        // over the settings panel, the first press hides the credits and the second reaches
        // QuitFrontCanvas, which hides the settings. A new panel belongs here at the place that
        // matches how far in front it stands.
        if (VideoScreen.IsAlive() && VideoScreen.gameObject.activeSelf) return;
        // An open checkout is declined and not just hidden, so the purchase gets an answer.
        if (GameServices.Find<StoreManager>()?._Checkout is { IsOpen: true } checkout) { checkout.Decline(); return; }
        if (WarningMessage.IsAlive() && WarningMessage.activeSelf) { CloseWarningMessage(); return; }
        if (DesktopSettingsPage.CloseIfOpen()) return;
        if (Credits.IsAlive() && Credits.activeSelf) { DisplayCredits(false); return; }
        if (_goldPopUpDisplayed || _staminaPopUpDisplayed || _diamondPopUpDisplayed) { CloseCurrencyPopUp(); return; }
        QuitFrontCanvas();
    }

    public void CloseWarningMessage()
    {
        if (WarningMessage.IsAlive()) WarningMessage.SetActive(false);
    }

    public void DisplaySettings(bool display) => DisplayPanel(Settings, display);
    public void DisplayConnectionPanel(bool display) => DisplayPanel(ConnectionPanel, display);
    public void DisplayStore(bool display)
    {
        // Clears the store's message before the panel appears, so an earlier one is not shown on
        // reopening.
        if (display) GameServices.Find<StoreManager>()?.ClearMessage();
        DisplayPanel(Store, display);
    }

    private void DisplayPanel(GameObject? panel, bool display)
    {
        if (GreyBackground.IsAlive()) GreyBackground.SetActive(true);
        HideAllPopUp(AdCategory.None);
        // The gate takes the opposite of display: showing a panel locks the hub and hiding it
        // unlocks it.
        SetInteractable(!display);
        if (panel.IsAlive()) panel.SetActive(display);
    }

    /// <summary>
    /// Leaves the gate, the grey background and the other panels as they are, so closing the
    /// credits returns to whatever was open beneath them.
    /// </summary>
    public void DisplayCredits(bool display)
    {
        if (Credits.IsAlive()) Credits.SetActive(display);
    }
}

/// <summary>
/// The sandbox's rewarded video: a clearly labelled screen that counts down a few seconds; it ends
/// watched when the count reaches zero, skipped when the player presses skip.
/// </summary>
public sealed class SandboxVideoScreen : Behaviour
{
    public Text? _Countdown;
    public float _Length = 5f;
    /// <summary>
    /// Holds the caller's unanswered task; non-null means a video is playing.
    /// </summary>
    private TaskCompletionSource<VideoShowResult>? _pending;
    /// <summary>
    /// Seconds left, set from _Length at each start.
    /// </summary>
    private float _left;

    /// <summary>Shows the screen (from any thread) and answers how the video ended.</summary>
    public Task<VideoShowResult> Play(string placementId)
    {
        // Continuations run asynchronously, so code awaiting the video does not run inside Update
        // or End when the result is set.
        var pending = new TaskCompletionSource<VideoShowResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var dispatcher = Runtime.Current?.Dispatcher;
        void Show()
        {
            // A second Play while one is running answers the first as skipped, so its caller is
            // not left waiting.
            _pending?.TrySetResult(VideoShowResult.Skipped);
            _pending = pending;
            _left = _Length;
            gameObject.SetActive(true);
        }
        // Show changes scene objects, so it is posted to the dispatcher when there is one, and the
        // task may be returned before the screen appears. Without a dispatcher it runs at once on
        // the caller's thread.
        if (dispatcher != null) dispatcher.Post(Show); else Show();
        return pending.Task;
    }

    public bool IsPlaying => _pending != null;

    public void Skip() => End(VideoShowResult.Skipped);

    private void End(VideoShowResult result)
    {
        // The field is cleared before the result is set, so IsPlaying is already false when the
        // caller learns of it. A second End finds null and only hides the screen.
        var pending = _pending;
        _pending = null;
        gameObject.SetActive(false);
        pending?.TrySetResult(result);
    }

    protected override void Update()
    {
        if (_pending == null) return;
        // Unscaled time keeps the countdown running while the game's time scale is 0.
        _left -= Time.unscaledDeltaTime;
        // Rounded up, so 4.2 seconds left shows 5 and 0 appears only at the end; Max keeps a late
        // frame from showing a negative number.
        if (_Countdown.IsAlive()) _Countdown.text = Math.Max(0, (int)MathF.Ceiling(_left)).ToString(CultureInfo.InvariantCulture);
        if (_left <= 0) End(VideoShowResult.Finished);
    }
}
