/*
 * Checks what the player sees and can do after losing a battle: the tip, the paid retry, the way
 * to the upgrades, and how the texts fit and read. The advice cases test `DefeatFacts.Advice()` on
 * plain values, while the panel tests run a simulated battle through `BattleFixture`, mostly by
 * way of `Lost`, which starts a battle, declares it lost and hands back the panel. Time moves only
 * when a test steps the fixture, so an assertion about the screen follows a step.
 * `SheetAfterBattle` in the saved data links the panel to the hub, and one test covers each end of
 * that link.
 */
using Rampart.Engine.Rendering;
using System.Numerics;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Tests.Content;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Presentation;
using Rampart.Game.Tests.Hub;

namespace Rampart.Game.Tests.Battle;

public class DefeatPanelTests
{
    /// <summary>
    /// The first row names its arguments and serves as the key to the positional rows below. Row
    /// order carries no meaning to the test, but the facts overlap on purpose: the first row also
    /// has untouched flyers and a castle behind the hero, so it proves which tip wins.
    /// </summary>
    public static TheoryData<DefeatFacts, DefeatAdvice> AdviceCases => new()
    {
        // Points waiting come first, whatever else happened.
        { new DefeatFacts(UnspentPoints: 3, FlyersSpawned: 4, FlyersHit: 0, CastleLevel: 1, HeroLevel: 5, Gold: 0, CastleUpgradeCost: 100), DefeatAdvice.SpendPoints },
        // Flyers came and none was touched.
        { new DefeatFacts(0, 4, 0, 1, 5, 0, 100), DefeatAdvice.AimAtFlyers },
        // One flyer hit is enough not to be told to aim at them; the castle lags behind the hero.
        { new DefeatFacts(0, 4, 1, 1, 5, 0, 100), DefeatAdvice.RaiseCastle },
        // No flyer came: nothing to say about them.
        { new DefeatFacts(0, 0, 0, 3, 3, 0, 100), DefeatAdvice.General },
        // The castle is level with the hero but the gold in hand pays its next level.
        { new DefeatFacts(0, 0, 0, 3, 3, 150, 150), DefeatAdvice.RaiseCastle },
        // A castle at its last level (no cost) is never the advice.
        { new DefeatFacts(0, 0, 0, 3, 3, 9999, 0), DefeatAdvice.General },
    };

    [Theory]
    [MemberData(nameof(AdviceCases))]
    public void The_tip_comes_from_what_beat_the_player(DefeatFacts facts, DefeatAdvice expected) => Assert.Equal(expected, facts.Advice());

    /// <summary>
    /// Brings a battle to its defeat panel with an exact stamina. The steps before `StartBattle`
    /// and after `HasLost` let the scene and then the panel come up; without the last ones the
    /// panel's state would be read too early. The caller owns the returned fixture and must dispose
    /// it.
    /// </summary>
    private static BattleFixture Lost(int stamina, out DefeatPanel panel, string quest = "1-1-02_E")
    {
        var f = new BattleFixture(d =>
        {
            BattleFixture.Veteran(quest)(d);
            // Adds the difference, so the total lands on the wanted amount whatever the veteran
            // profile holds: from 80, asking for 50 adds -30.
            d.AddStamina(stamina - d.CurrentStamina);
        });
        f.Step(2);
        f.Battle.StartBattle();
        f.Seconds(2);
        f.Battle.HasLost("Blob");
        f.Step(2);
        panel = f.Battle._OutcomeGroup!._Defeat!;
        return f;
    }

    [Fact]
    public void A_loss_shows_how_far_the_battle_went_a_tip_and_its_buttons_with_the_defeat_sting()
    {
        using var f = Lost(stamina: 50, out var panel);
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.False(f.Battle._OutcomeGroup!._Rays!.activeSelf);
        Assert.Equal(EAudio.BattleLost, f.Audio.Music.Last());
        var waves = f.Battle.WaveCount;
        // The space before the number stops wave 3 from being found inside "13". A battle that
        // reached its boss shows another line without that number, hence the alternative.
        Assert.True(panel._Progress!.text.Contains($" {waves}") || f.Battle.BossReached, panel._Progress.text + " / " + waves);
        Assert.False(string.IsNullOrWhiteSpace(panel._Tip!.text));
        Assert.True(panel._Advice!.activeInHierarchy);
        Assert.Equal(f.Battle.CurrentQuestCost.ToString(), panel._RetryCost!.text);
        Assert.True(panel._RetryButton!.interactable);
        Assert.Same(panel._RetryReady, panel._RetryImage!.sprite);
    }

    [Fact]
    public void Retry_pays_the_stamina_again_and_reloads_the_battle_once()
    {
        using var f = Lost(stamina: 50, out var panel);
        var cost = f.Battle.CurrentQuestCost;
        // With a free quest the stamina check below would pass even if the retry charged nothing.
        Assert.True(cost > 0);
        var loads = 0;
        SceneManager.sceneLoaded += (_, _) => loads++;
        // Both calls come before any step, like a double press within one frame. Only the first
        // may count: at a cost of 6, stamina must end at 44, not 38.
        panel.RetryBattle();
        panel.RetryBattle();
        f.Step(3);
        Assert.Equal(50 - cost, f.Data.CurrentStamina);
        Assert.Equal(1, loads);
        Assert.False(f.Data.CurrentQuest!.PlayDialog);
    }

    [Fact]
    public void Without_the_stamina_the_retry_button_is_grey_and_does_nothing()
    {
        using var f = Lost(stamina: 0, out var panel);
        Assert.False(panel._RetryButton!.interactable);
        Assert.Same(panel._RetryUnavailable, panel._RetryImage!.sprite);
        // Calls the method directly, past the disabled button, so the refusal has to come from the
        // panel's own check.
        panel.RetryBattle();
        f.Step(2);
        Assert.Equal(0, f.Data.CurrentStamina);
        Assert.True(panel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_press_on_the_grey_retry_button_says_the_energy_is_missing()
    {
        using var f = Lost(stamina: 0, out var panel);
        var notice = ScreenNotice.Install(f.Runtime);
        var button = (RectTransform)panel._RetryButton!.transform;
        var corners = new Vector3[4];
        button.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the middle: (100, 40) and
        // (300, 100) give (200, 70).
        var centre = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        f.Runtime.Input.Queue(new InputEvent.PointerDown(centre));
        f.Step();
        f.Runtime.Input.Queue(new InputEvent.PointerUp(centre));
        f.Step(2);
        Assert.Equal(RefusedPress.Text(RefusedPress.NotEnoughEnergy), notice.Shown);
        Assert.Equal(0, f.Data.CurrentStamina);
    }

    [Fact]
    public void Upgrades_leaves_for_the_hub_with_the_tips_sheet_to_open()
    {
        using var f = Lost(stamina: 50, out var panel);
        panel.OpenUpgrades();
        // The expected sheet is derived from the tip on show, so the test holds whichever advice
        // this battle earns.
        Assert.Equal(DefeatFacts.SheetFor(panel.Advice), f.Data.SheetAfterBattle);
    }

    [Fact]
    public void The_hub_opens_the_sheet_the_defeat_panel_sent_the_player_to_once()
    {
        using var hub = new HubFixture(d => d.SheetAfterBattle = SheetAfterBattle.Castle);
        hub.Step(3);
        Assert.True(hub.Book.IsOpen);
        Assert.True(hub.Book.GetMainUISheet(ESheet.Castle)!.gameObject.activeInHierarchy);
        // The request is cleared once served; left in place, it would open the sheet again at the
        // next visit.
        Assert.Null(hub.Data.SheetAfterBattle);
    }

    [Fact]
    public void The_training_room_shows_the_progress_but_no_tip_nor_retry()
    {
        using var f = new BattleFixture(training: true);
        f.Step(2);
        f.Battle.StartBattle();
        f.Seconds(1);
        f.Battle.HasLost("Blob");
        f.Step(2);
        var panel = f.Battle._OutcomeGroup!._Defeat!;
        Assert.True(panel.gameObject.activeInHierarchy);
        Assert.False(panel._Advice!.activeInHierarchy);
        Assert.False(panel.CanRetry);
    }

    public static TheoryData<Language> Languages => new(LanguageExtensions.All);

    /// <summary>Every tip, with a two-digit number where it has one, and the wave line fit their labels at their full size.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_panel_fits_at_its_own_size(Language language)
    {
        using var f = Lost(stamina: 50, out var panel);
        var table = TextTable.Load(CampaignContentTests.ContentRoot, TextTables.UI);
        var column = table.ColumnOf(language);
        // Looks the key up in the first column and reads the language's column. A key missing from
        // the table makes `First` throw, so it cannot pass as an empty text that fits.
        string Of(string key) => LocalizationManager.FillPlaceholders(table.Lines.First(l => l[0] == key)[column], 88, 88);
        var faults = new List<string>();
        // Best fit is switched off first, since a label allowed to shrink its text would hide an
        // overflow. Wrapping text is limited by height, a single line by width, with 0.01 spared
        // for float rounding. Failures are gathered so that one run names every text that is too
        // large.
        void Check(Text label, string key, bool wraps)
        {
            label.text = Of(key);
            label.resizeTextForBestFit = false;
            var fits = wraps ? label.preferredHeight <= label.rectTransform.rect.height + 0.01f : label.preferredWidth <= label.rectTransform.rect.width + 0.01f;
            if (!fits) faults.Add($"{key}: {label.text}");
        }
        foreach (var key in new[] { DefeatPanel.TipPoints, DefeatPanel.TipFlyers, DefeatPanel.TipCastle, DefeatPanel.TipGeneral }) Check(panel._Tip!, key, wraps: true);
        Check(panel._Progress!, DefeatPanel.WaveReached, wraps: false);
        Check(panel._Progress!, DefeatPanel.BossReached, wraps: false);
        Check(panel._RetryCaption!, DefeatPanel.Retry, wraps: false);
        Check(panel._UpgradesCaption!, DefeatPanel.Upgrades, wraps: false);
        Assert.True(faults.Count == 0, "texts larger than their labels:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Relative luminance, from 0 for black to 1 for white. Each channel is made linear before
    /// weighting: 0.5 becomes about 0.21. The weights add up to 1.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    [Fact]
    public void The_footer_never_fades_below_four_and_a_half_to_one_on_the_parchment()
    {
        using var f = Lost(stamina: 50, out _);
        var footer = f.Battle._OutcomeGroup!._Instruction!;
        var parchment = UIBuild.Hex("#f3e3bf"); // the outcome panel art's page
        var lowest = double.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            f.Step();
            if (!footer.gameObject.activeInHierarchy) continue;
            var c = footer.color;
            // What the eye sees: the ink laid over the parchment at its opacity.
            var seen = new Color(parchment.r + (c.r - parchment.r) * c.a, parchment.g + (c.g - parchment.g) * c.a, parchment.b + (c.b - parchment.b) * c.a, 1);
            var (a, b) = (Luminance(seen), Luminance(parchment));
            // The lighter colour goes on top, so the ratio is at least 1 whichever is darker. Ink
            // faded to nothing equals the page and gives exactly 1, which is why the opacity is
            // blended in before measuring.
            lowest = Math.Min(lowest, (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05));
        }
        Assert.True(lowest >= 4.5, $"the footer fell to {lowest:0.0}:1");
    }
}
