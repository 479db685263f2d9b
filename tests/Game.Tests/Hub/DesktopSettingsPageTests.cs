/*
 * Works the desktop settings page the way a player does, by pressing its buttons and queuing key
 * events, and then compares what the page shows, the live settings and the settings read back from
 * a temporary folder. Open builds the hub and brings up the page, RowOf finds a row by its text
 * key, and Key sends a whole key press. Other cases give GameSettings a hand-written file or go
 * straight to KeyBindings. The second class runs battles and steers the aim by keyboard and
 * gamepad, where a queued press or stick position stays in force until a later event changes it.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;
using Rampart.Game.Tests.Battle;

namespace Rampart.Game.Tests.Hub;

/// <summary>The settings panel's desktop and keys pages, the keys themselves, and the settings file behind them.</summary>
public sealed class DesktopSettingsPageTests
{
    /// <summary>
    /// Returns a hub that the caller must dispose, with the page already open. The steps between
    /// the presses give the interface a frame to react before the next object is looked up.
    /// </summary>
    private static (HubFixture hub, GameSettings settings, DesktopSettingsPage page) Open(TempFolder folder)
    {
        var hub = new HubFixture();
        var settings = new GameSettings { Folder = folder.Path };
        // The settings have to be registered before the panel opens, so that the page works on the
        // temporary folder.
        hub.Runtime.SetService(settings);
        hub.Buttons.DisplaySettings(true);
        hub.Step();
        var opener = hub.Buttons.Settings!.transform.Find("DesktopPage")!.GetComponent<Button>()!;
        opener.onClick.Invoke();
        hub.Step();
        return (hub, settings, DesktopSettingsPage.Current!);
    }

    /// <summary>
    /// Looks in the display view first and then in the keys view. A key found in neither gives a
    /// row without a transform, which fails at its first use.
    /// </summary>
    private static Row RowOf(DesktopSettingsPage page, string key) => new(page.transform.Find("Panel/DisplayView/Row_" + key) ?? page.transform.Find("Panel/KeysView/Row_" + key)!);

    /// <summary>
    /// Keeps the transform and not the text, so one row can be read again after a change.
    /// </summary>
    private readonly record struct Row(Transform T)
    {
        /// <summary>
        /// In some rows Value holds the text itself; where Value is a button, as in the key rows,
        /// the text is in its Label child.
        /// </summary>
        public string Value => T.Find("Value")!.GetComponent<Text>() is { } t ? t.text : T.Find("Value/Label")!.GetComponent<Text>()!.text;
        public void Next() => T.Find("Next")!.GetComponent<Button>()!.onClick.Invoke();
        public void Previous() => T.Find("Previous")!.GetComponent<Button>()!.onClick.Invoke();
        public void Press() => T.Find("Value")!.GetComponent<Button>()!.onClick.Invoke();
    }

    /// <summary>
    /// The press and the release get a step each, so the game sees them in separate frames and no
    /// key is still held when the next one is sent.
    /// </summary>
    private static void Key(HubFixture hub, KeyCode key)
    {
        hub.Runtime.Input.Queue(new InputEvent.KeyDown(key));
        hub.Step();
        hub.Runtime.Input.Queue(new InputEvent.KeyUp(key));
        hub.Step();
    }

    [Fact]
    public void Each_change_applies_at_once_is_kept_in_the_file_and_reset_brings_the_defaults_back()
    {
        using var folder = new TempFolder();
        var (hub, settings, page) = Open(folder);
        using var _ = hub;
        Assert.True(page.IsOpen);
        var applied = new List<DisplayRequest>();
        // Records the display part on each change, so the last entry is what the window was asked
        // for after the final press.
        settings.Changed += s => applied.Add(s.Display);

        // One press of Next moves each row a single choice on from its default: 100 to 125
        // percent, VSync on to off, cap 0 to 30, shake on to off, colours off to on, and 1280 by
        // 720 to 1600 by 900.
        RowOf(page, DesktopTexts.TextSize).Next();
        Assert.Equal("125 %", RowOf(page, DesktopTexts.TextSize).Value);
        Assert.Equal(1.25f, Text.GetInterfaceScale(hub.Runtime));
        RowOf(page, DesktopTexts.VSync).Next();
        RowOf(page, DesktopTexts.FrameRateCap).Next();
        RowOf(page, DesktopTexts.ScreenShake).Next();
        RowOf(page, DesktopTexts.ColourBlind).Next();
        RowOf(page, DesktopTexts.WindowSize).Next();
        // Loads a second object from the folder, so the values compared come from the file and not
        // from the settings in memory.
        var kept = GameSettings.Load(folder.Path);
        Assert.Equal((125, false, 30, false, true, 1600, 900), (kept.TextScale, kept.VSync, kept.FrameRateCap, kept.ScreenShake, kept.ColourBlindSafe, kept.WindowWidth, kept.WindowHeight));
        Assert.Equal(new DisplayRequest(1600, 900, false, false, 30), applied[^1]);
        Assert.Equal("1600 × 900", RowOf(page, DesktopTexts.WindowSize).Value);
        Assert.Equal("30", RowOf(page, DesktopTexts.FrameRateCap).Value);

        page.transform.Find("Panel/Reset")!.GetComponent<Button>()!.onClick.Invoke();
        kept = GameSettings.Load(folder.Path);
        Assert.Equal((100, true, 0, true, false, 1280, 720), (kept.TextScale, kept.VSync, kept.FrameRateCap, kept.ScreenShake, kept.ColourBlindSafe, kept.WindowWidth, kept.WindowHeight));
        Assert.Equal(1f, Text.GetInterfaceScale(hub.Runtime));
        Assert.Equal("Off", RowOf(page, DesktopTexts.ColourBlind).Value);
    }

    /// <summary>
    /// A size is offered when both its sides fit the screen: 2560 by 1600 has room for 2560 by
    /// 1440. The smallest size stays even when it does not fit, as on 1024 by 768, so the list is
    /// not empty.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, new[] { "1280x720" })]
    [InlineData(1920, 1080, new[] { "1280x720", "1600x900", "1920x1080" })]
    [InlineData(2560, 1600, new[] { "1280x720", "1600x900", "1920x1080", "2560x1440" })]
    [InlineData(1024, 768, new[] { "1280x720" })]
    public void The_window_sizes_offered_are_the_16_9_ones_that_fit_the_screen(int w, int h, string[] expected) =>
        Assert.Equal(expected, DesktopSettingsPage.SizesFor((w, h)).Select(s => $"{s.w}x{s.h}"));

    /// <summary>
    /// Unlike the other rows, this one is kept in the player's profile, so the checks read hub.Data
    /// and the latest saved text. Reset therefore has to write the profile as well as the settings.
    /// </summary>
    [Fact]
    public void The_aim_marker_row_turns_the_reticle_off_in_the_saved_profile_and_reset_turns_it_back_on()
    {
        using var folder = new TempFolder();
        var (hub, _, page) = Open(folder);
        using var _h = hub;
        var row = RowOf(page, DesktopTexts.AimMarker);
        Assert.Equal("On", row.Value);

        row.Next();
        Assert.False(hub.Data.ShowAimMarker);
        Assert.Equal("Off", RowOf(page, DesktopTexts.AimMarker).Value);
        Assert.Contains("\"ShowAimMarker\":false", hub.Saves[^1]);

        page.transform.Find("Panel/Reset")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(hub.Data.ShowAimMarker);
        Assert.Equal("On", RowOf(page, DesktopTexts.AimMarker).Value);
        Assert.Contains("\"ShowAimMarker\":true", hub.Saves[^1]);
    }

    [Fact]
    public void The_page_speaks_the_player_s_language_and_changes_with_it()
    {
        using var folder = new TempFolder();
        var (hub, _, page) = Open(folder);
        using var _h = hub;
        var title = page.transform.Find("Panel/Title")!.GetComponent<Text>()!;
        var before = title.text;
        GameServices.Localization!.ChangeLanguage(true);
        hub.Step();
        Assert.NotEqual(before, title.text);
        // Accepts either language, as the test does not depend on which one the hub starts in; the
        // check above already proves that the title changed.
        Assert.Contains(new[] { "Display and controls", "Affichage et commandes" }, t => t == title.text);
    }

    /// <summary>
    /// Each press of Esc closes one layer, from the innermost outwards. If one press reached two
    /// layers, the page or the settings would be gone too early.
    /// </summary>
    [Fact]
    public void Esc_closes_the_keys_page_then_the_desktop_page_then_the_settings()
    {
        using var folder = new TempFolder();
        var (hub, _, page) = Open(folder);
        using var _h = hub;
        page.transform.Find("Panel/DisplayView/Keys")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(page.ShowsKeys);
        Key(hub, KeyCode.Escape);
        Assert.True(page.IsOpen);
        Assert.False(page.ShowsKeys);
        Key(hub, KeyCode.Escape);
        Assert.False(page.IsOpen);
        Assert.True(hub.Buttons.Settings!.activeSelf);
        Key(hub, KeyCode.Escape);
        Assert.False(hub.Buttons.Settings!.activeSelf);
    }

    [Fact]
    public void A_key_is_given_to_an_action_on_the_keys_page_and_a_key_already_used_is_refused_with_a_message()
    {
        using var folder = new TempFolder();
        var (hub, settings, page) = Open(folder);
        using var _h = hub;
        // Installed before any key is refused, so that the message has somewhere to appear and can
        // be read back.
        var notice = ScreenNotice.Install(hub.Runtime);
        page.ShowKeys(true);
        var fire = RowOf(page, DesktopTexts.ActionKey(GameAction.Fire));
        Assert.Equal("Space", fire.Value);
        // Pressing the row starts the wait for a key, and the next key that goes down is taken for
        // that action.
        fire.Press();
        Assert.Equal(GameAction.Fire, page.Capturing);
        Key(hub, KeyCode.K);
        Assert.Equal(KeyCode.K, KeyBindings.KeyOf(GameAction.Fire, settings));
        Assert.Equal("K", RowOf(page, DesktopTexts.ActionKey(GameAction.Fire)).Value);
        Assert.Equal("K", GameSettings.Load(folder.Path).Keys["Fire"]);

        // Q belongs to the first spell, so it is refused, the message names that action, and Fire
        // stays on K from the step before.
        fire.Press();
        Key(hub, KeyCode.Q);
        Assert.Equal(KeyCode.K, KeyBindings.KeyOf(GameAction.Fire, settings));
        Assert.Contains("First spell", notice.Shown);

        // Esc while waiting keeps the key and leaves the page open.
        fire.Press();
        Key(hub, KeyCode.Escape);
        Assert.Null(page.Capturing);
        Assert.True(page.ShowsKeys);
        Assert.Equal(KeyCode.K, KeyBindings.KeyOf(GameAction.Fire, settings));
    }

    /// <summary>
    /// Fire may take Space because it already holds it, so an action does not clash with itself. W
    /// names its holder, SecondSpell, while Escape, F12 and Tab are reserved and have no holder to
    /// report.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Fire, KeyCode.J, KeyBindings.Refusal.None, null)]
    [InlineData(GameAction.Fire, KeyCode.Space, KeyBindings.Refusal.None, null)]
    [InlineData(GameAction.Fire, KeyCode.W, KeyBindings.Refusal.TakenByAnother, GameAction.SecondSpell)]
    [InlineData(GameAction.Pause, KeyCode.Escape, KeyBindings.Refusal.Reserved, null)]
    [InlineData(GameAction.BattleSpeed, KeyCode.F12, KeyBindings.Refusal.Reserved, null)]
    [InlineData(GameAction.AimUp, KeyCode.Tab, KeyBindings.Refusal.Reserved, null)]
    public void Rebinding_refuses_keys_the_game_keeps_and_keys_another_action_has(GameAction action, KeyCode key, KeyBindings.Refusal expected, GameAction? holder)
    {
        var settings = new GameSettings();
        var before = KeyBindings.KeyOf(action, settings);
        var refusal = KeyBindings.Rebind(action, key, settings, out var who);
        Assert.Equal((expected, holder), (refusal, who));
        // An accepted key becomes the binding; after a refusal the earlier key must still be in
        // place.
        Assert.Equal(expected == KeyBindings.Refusal.None ? key : before, KeyBindings.KeyOf(action, settings));
    }

    /// <summary>
    /// Covers a name that is no key, a reserved key, a usable key, and a missing table. Only G is
    /// taken over; the others leave the action on its default, so a damaged file cannot leave it
    /// without a key.
    /// </summary>
    [Theory]
    [InlineData("{ \"Keys\": { \"Fire\": \"NoSuchKey\" } }", GameAction.Fire, KeyCode.Space)]
    [InlineData("{ \"Keys\": { \"Fire\": \"Escape\" } }", GameAction.Fire, KeyCode.Space)]
    [InlineData("{ \"Keys\": { \"Fire\": \"G\" } }", GameAction.Fire, KeyCode.G)]
    [InlineData("{ \"Keys\": null }", GameAction.Pause, KeyCode.P)]
    public void Keys_from_the_file_that_the_game_cannot_use_fall_back_to_the_default(string json, GameAction action, KeyCode expected)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(GameSettings.FileName), json);
        Assert.Equal(expected, KeyBindings.KeyOf(action, GameSettings.Load(folder.Path)));
    }

    /// <summary>
    /// Text size goes to a choice on offer, 130 to 125 and 500 to 150. Battle speed is held between
    /// 1 and 3. A negative frame cap becomes 0, while a positive one that is too low, such as 5, is
    /// raised to 15. An empty object gives the defaults.
    /// </summary>
    [Theory]
    [InlineData("{ \"TextScale\": 130, \"BattleSpeed\": 9, \"FrameRateCap\": -5 }", 125, 3, 0)]
    [InlineData("{ \"TextScale\": 500, \"BattleSpeed\": 0, \"FrameRateCap\": 5 }", 150, 1, 15)]
    [InlineData("{ }", 100, 1, 0)]
    public void Values_outside_what_the_page_offers_are_brought_back_inside(string json, int text, int speed, int cap)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(GameSettings.FileName), json);
        var s = GameSettings.Load(folder.Path);
        Assert.Equal((text, speed, cap), (s.TextScale, s.BattleSpeed, s.FrameRateCap));
    }

    [Fact]
    public void The_colour_blind_safe_setting_recolours_the_battle_bars_at_once()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E"), pictures: Content.CampaignContentTests.ContentRoot);
        var settings = new GameSettings();
        f.Runtime.SetService(settings);
        f.Step(2);
        var magic = f.Battle._HeroMagicBar!._BarFilling!;
        var usual = magic.sprite;
        settings.ColourBlindSafe = true;
        // Commit announces the change, and the battle, already running, picks it up within the
        // next step.
        settings.Commit();
        f.Step();
        Assert.NotSame(usual, magic.sprite);
        // Needed beside the check above, which a bar that had lost its picture would also pass.
        Assert.NotNull(magic.sprite);
        settings.ColourBlindSafe = false;
        settings.Commit();
        f.Step();
        // Compares the object itself, so the bar must return to the very sprite it had and not to
        // a lookalike.
        Assert.Same(usual, magic.sprite);
    }
}

public sealed class KeyboardAndPadBattleTests
{
    /// <summary>
    /// Replaces the level's waves with a single wave of blobs and no boss, which keeps the battle
    /// simple while the aim is tested.
    /// </summary>
    private static Action<DataManager> Blobs() => BattleFixture.Veteran("1-1-02_E", q =>
        q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 3, 1, 1)], Boss = null! });

    /// <summary>
    /// A single key-down is queued, and the aim goes on moving right over the next 20 steps, so
    /// movement comes from the key being held and not from repeated events. The key-up ends both
    /// the reticle's press and the aim's hold.
    /// </summary>
    [Fact]
    public void The_arrows_move_the_aim_as_a_held_press_would_and_letting_go_releases_it()
    {
        using var f = new BattleFixture(Blobs());
        f.Step(3);
        var aim = AimManager.Instance!;
        var reticle = f.Battle.GetComponent<KeyboardAim>()!;
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.RightArrow));
        f.Step(2);
        Assert.True(aim.HasAim);
        Assert.True(aim.IsHeld);
        var first = aim.AimPoint;
        f.Step(20);
        Assert.True(aim.AimPoint.X > first.X);
        Assert.True(reticle.IsPressing);
        f.Runtime.Input.Queue(new InputEvent.KeyUp(KeyCode.RightArrow));
        f.Step(3);
        Assert.False(reticle.IsPressing);
        Assert.False(aim.IsHeld);
        Assert.Equal(InputDevice.Keyboard, f.Runtime.Input.lastDevice);
    }

    [Fact]
    public void A_gamepad_s_stick_aims_its_a_button_holds_and_x_casts_the_first_spell()
    {
        using var f = new BattleFixture(Blobs());
        f.Step(3);
        var aim = AimManager.Instance!;
        var reticle = f.Battle.GetComponent<KeyboardAim>()!;
        var input = f.Runtime.Input;
        input.Queue(new InputEvent.Stick(new System.Numerics.Vector2(0, 1)));
        f.Step(10);
        Assert.True(aim.IsHeld);
        // Full tilt up: the reticle climbs at its pace from where it was placed (the first step places it).
        var h = f.Runtime.ScreenHeight;
        var climbed = reticle.Point.Y;
        // Of the ten steps, the first only places the reticle, at 0.45 of the height, which leaves
        // nine for climbing. The bound asks for eight, each worth Speed times the height over 60,
        // so there is one step to spare.
        Assert.True(climbed > 0.45f * h + 8 * KeyboardAim.Speed * h / 60f, $"the reticle is at {climbed} of {h}");
        // The stick is centred and A goes down before the same step, so the aim passes from one
        // hold to the other without a release in between.
        input.Queue(new InputEvent.Stick(System.Numerics.Vector2.Zero));
        input.Queue(new InputEvent.KeyDown(KeyCode.GamepadA, FromGamepad: true));
        f.Step(30);
        Assert.True(aim.IsHeld);
        Assert.Equal(climbed, reticle.Point.Y, 1);
        // A holds the aim where the stick left it: it settles and stays.
        var settled = aim.AimPoint;
        f.Step(10);
        Assert.Equal(settled.Y, aim.AimPoint.Y, 3);
        Assert.Equal(settled.X, aim.AimPoint.X, 3);
        Assert.Equal(InputDevice.Gamepad, input.lastDevice);
        input.Queue(new InputEvent.KeyUp(KeyCode.GamepadA, FromGamepad: true));

        // Fills the magic so the spell can be paid for, and so any cost shows as a drop below the
        // full value after X is pressed.
        f.Hero.Magic.CurrentValue = f.Hero.Magic.Value;
        f.Step();
        input.Queue(new InputEvent.KeyDown(KeyCode.GamepadX, FromGamepad: true));
        f.Step(2);
        Assert.True(f.Hero.Magic.CurrentValue < f.Hero.Magic.Value);
    }

    /// <summary>
    /// The text is fetched again after each input, because it follows the device used last. Before
    /// any input it is the mouse wording.
    /// </summary>
    [Fact]
    public void The_first_battle_s_aiming_tip_names_the_keys_or_buttons_of_the_device_used_last()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E"));
        var loc = GameServices.Localization!;
        var mouse = loc.GetTutoTextByID(0);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.K));
        f.Step();
        var keys = loc.GetTutoTextByID(0);
        f.Runtime.Input.Queue(new InputEvent.KeyDown(KeyCode.GamepadA, FromGamepad: true));
        f.Step();
        var pad = loc.GetTutoTextByID(0);
        Assert.Equal(3, new[] { mouse, keys, pad }.Distinct().Count());
        // Three different texts could still include an empty one, so each is also checked for
        // content.
        Assert.All(new[] { mouse, keys, pad }, t => Assert.False(string.IsNullOrEmpty(t)));
    }
}
