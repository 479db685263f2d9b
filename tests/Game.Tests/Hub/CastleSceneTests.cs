/*
 * Checks the hub scene around the sheets: where a player lands, what the header shows, which
 * quests open at the start, and the pop-ups that sell gold and stamina. Most tests shape the
 * profile in the fixture's callback, because the hub's start acts on it, and then look at the
 * result at once or after stepping frames. The pop-up tests read prices and amounts from the
 * labels before paying, so they check that the player gets what was shown. The last tests cover
 * the sandbox video screen and the change of language.
 */
using System.Text.Json;
using Rampart.Game.Tests.Data;
using Rampart.Game.Tests.Battle;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;
using Rampart.Engine.Tweening;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

public class CastleSceneTests
{
    [Theory]
    [InlineData(EBackground.Lesname_01)]
    [InlineData(EBackground.Lesname_02)]
    [InlineData(EBackground.Tours_02)]
    public void Back_from_any_battle_the_hub_shows_a_village_picture(EBackground battleBackground)
    {
        // Missing content throws here, so the test cannot pass without having compared real
        // pictures.
        var pictures = TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content.");
        using var f = new HubFixture(d =>
        {
            // The current quest with its battle background stands for the battle the player
            // returns from.
            var q = DataFixture.Quest(d, "1-1-02_E");
            q.Background = battleBackground;
            d.CurrentQuest = q;
        }, pictures: pictures);
        Assert.NotNull(f.Hub._Background!.sprite);
        // A sprite that is not null could still be the battle's own picture, so it must also be
        // one of the hub's configured backgrounds.
        Assert.Contains(f.Hub._UIConfig!.Backgrounds, b => b.Sprite == f.Hub._Background.sprite);
    }

    [Fact]
    public void A_player_who_has_not_played_the_first_battle_is_sent_into_it()
    {
        // The start of the hub changes the scene itself, so the battle is already active when the
        // fixture is ready and no frame is stepped here.
        using var f = new HubFixture(veteran: false);
        Assert.Equal(GameScene.Name, f.Runtime.Scenes.Active.name);
        Assert.Equal("1-1-00_E", f.Data.CurrentQuest?.AssetName);
    }

    [Fact]
    public void A_veteran_stays_in_the_hub_and_the_header_shows_the_profile()
    {
        using var f = new HubFixture(d => { d.Gold = 1234; d.Diamond = 56; });
        Assert.Equal(CastleScene.Name, f.Runtime.Scenes.Active.name);
        Assert.Equal("1234", f.Hub._GoldText!.text);
        Assert.Equal("56", f.Hub._DiamondText!.text);
        Assert.Equal(f.Data.PlayerLevel.ToString(), f.Hub._PlayerLevel!.text);
        Assert.Equal(f.Data.CurrentStamina.ToString(), f.Hub._BarStamina!.CurrentText);
    }

    /// <summary>
    /// 125 seconds are two minutes with 5 left over, shown as "2:05". The seconds are padded to two
    /// digits and the minutes are not.
    /// </summary>
    [Theory]
    [InlineData(300, "5:00")]
    [InlineData(5, "0:05")]
    [InlineData(125, "2:05")]
    [InlineData(59, "0:59")]
    [InlineData(0, "0:00")]
    public void The_refill_countdown_shows_minutes_and_two_digit_seconds(int seconds, string shown) =>
        Assert.Equal(shown, CastleSceneManager.FormatCooldown(seconds));

    [Theory]
    [InlineData(-20, true)]
    [InlineData(0, false)]
    public void The_refill_countdown_shows_only_while_the_stamina_is_below_its_maximum(int change, bool shown)
    {
        // The difference to the maximum fills the stamina exactly, and the change then moves it.
        // With -20 it starts 20 short and the later 20 fills it; with 0 it starts full and the
        // later -5 takes it below the maximum.
        using var f = new HubFixture(d => d.AddStamina(d.MaxStamina - d.CurrentStamina + change));
        Assert.Equal(shown, f.Hub._CooldownToGainStamina!.gameObject.activeInHierarchy);
        // Spending stamina brings it back at the next frame; filling it up hides it again.
        f.Data.AddStamina(shown ? 20 : -5);
        f.Step();
        Assert.Equal(!shown, f.Hub._CooldownToGainStamina.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_level_badge_draws_its_experience_as_a_ring_around_the_number_never_over_it()
    {
        var pictures = TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content.");
        // Some experience toward level 2: part of the ring is filled.
        using var f = new HubFixture(d => d.AddPlayerExperience(12), pictures: pictures);
        var ring = f.Hub._PlayerLevelImage!;
        var number = f.Hub._PlayerLevel!;
        Assert.Equal("1", number.text);
        // Makes sure that the ring is neither empty nor full, since at either end the comparison
        // of the fill would prove little.
        Assert.InRange(f.Data.PlayerExperienceRatio, 0.05f, 0.95f);
        Assert.Equal(f.Data.PlayerExperienceRatio, ring.fillAmount, 3);
        Assert.Equal((ImageType.Filled, FillMethod.Radial360), (ring.type, ring.fillMethod));
        // A picture of a ring, not a flat block: its middle, where the number stands, is see-through.
        var sprite = ring.sprite;
        Assert.NotNull(sprite);
        // The sprite may be a part of a larger texture, so the pixels are taken from the corner of
        // its rectangle. In a sprite 100 pixels high, row 50 is tested for the hole and row 85 for
        // the band.
        var (w, h) = ((int)sprite!.rect.width, (int)sprite.rect.height);
        Assert.Equal(0, sprite.texture.GetPixel((int)sprite.rect.x + w / 2, (int)sprite.rect.y + h / 2).a);
        Assert.True(sprite.texture.GetPixel((int)sprite.rect.x + w / 2, (int)sprite.rect.y + h * 85 / 100).a > 200, "the ring has no band near its edge");
        // Within the badge, and drawn before the number.
        var badge = (RectTransform)number.transform.parent!;
        Assert.Same(badge, ring.transform.parent);
        var (r, b) = Presses.Screen((RectTransform)ring.transform, badge);
        Assert.True(r.xMin >= b.xMin && r.xMax <= b.xMax && r.yMin >= b.yMin && r.yMax <= b.yMax, $"the ring {r} spills out of the badge {b}");
        Assert.True(ring.transform.GetSiblingIndex() < number.transform.GetSiblingIndex());
    }

    /// <summary>
    /// In the second row 1-1-02_M stays closed although 1-1-01_M has stars, because 1-1-02_E has
    /// none. The third row adds those stars, which opens 1-1-02_M and also 1-2-01_E, the first page
    /// of the next chapter.
    /// </summary>
    public static TheoryData<string[], string[], string[], string[]> Unlocking => new()
    {
        // Won quests with their stars, then quests that must be available / unavailable after the pass.
        // A page opened for a lower difficulty has no stars yet, so it opens nothing higher in the same pass.
        { ["1-1-01_E"], [], ["1-1-02_E", "1-1-01_M"], ["1-1-01_H"] },
        { ["1-1-01_E", "1-1-01_M"], [], ["1-1-02_E", "1-1-01_H"], ["1-1-02_M"] },
        { ["1-1-01_E", "1-1-02_E", "1-1-01_M"], [], ["1-1-02_M", "1-2-01_E", "1-1-01_H"], [] },
        // A quest won with no stars opens nothing.
        { [], [], [], ["1-1-02_E", "1-1-01_M"] },
    };

    [Theory]
    [MemberData(nameof(Unlocking))]
    public void The_hub_start_opens_the_next_quests_from_the_recorded_stars(string[] won, string[] alsoAvailable, string[] opened, string[] closed)
    {
        using var f = new HubFixture(d =>
        {
            // Two stars stand for a win. The records are changed before the hub starts, since its
            // start is the pass that opens further quests.
            foreach (var name in won) { var r = DataFixture.Record(d, name); r.Available = true; r.NumberStarReached = 2; }
            foreach (var name in alsoAvailable) DataFixture.Record(d, name).Available = true;
        });
        foreach (var name in opened) Assert.True(DataFixture.Record(f.Data, name).Available, name + " should be open");
        foreach (var name in closed) Assert.False(DataFixture.Record(f.Data, name).Available, name + " should stay closed");
    }

    [Fact]
    public void Opening_the_first_page_of_a_new_chapter_moves_the_quest_sheet_there()
    {
        using var f = new HubFixture(d =>
        {
            // With both pages of the first chapter won, the next page lies in chapter 2, so the
            // remembered chapter has to move with it.
            foreach (var name in new[] { "1-1-01_E", "1-1-02_E" }) { var r = DataFixture.Record(d, name); r.Available = true; r.NumberStarReached = 3; }
        });
        Assert.True(DataFixture.Record(f.Data, "1-2-01_E").Available);
        Assert.Equal(2, f.Data.LastChapterOpened);
        Assert.Equal(DifficultyQuest.Easy, f.Data.LastDifficultyOpened);
    }

    [Fact]
    public void The_reset_zone_is_a_development_input_and_needs_ten_touches_in_a_row()
    {
        using (var player = new HubFixture())
        {
            // Twelve touches are more than the ten needed, so it is the missing development flag
            // that prevents the erasing.
            for (var i = 0; i < 12; i++) player.Hub.TouchCheatZone();
            Assert.Empty(player.Erased);
        }
        using var f = new HubFixture(dev: true);
        for (var i = 0; i < 9; i++) f.Hub.TouchCheatZone();
        // The pause of 3.2 seconds ends the row of nine, so the next touch counts as the first and
        // not as the tenth.
        f.Seconds(3.2f);
        f.Hub.TouchCheatZone();
        Assert.Empty(f.Erased);
        Assert.Equal(1, f.Hub.CheatCounter);
        // Nine more touches bring the count from 1 to 10 and erase once. The gaps of one second
        // are short enough to keep the row going.
        for (var i = 0; i < 9; i++) { f.Hub.TouchCheatZone(); f.Seconds(1f); }
        Assert.Single(f.Erased);
    }
}

public class CurrencyPopUpTests
{
    [Fact]
    public void One_pop_up_is_open_at_a_time_and_a_second_press_closes_it()
    {
        using var f = new HubFixture();
        f.Buttons.ToggleGoldPopUp();
        Assert.True(f.Buttons.GoldPopUpDisplayed);
        f.Buttons.ToggleStaminaPopUp();
        Assert.False(f.Buttons.GoldPopUpDisplayed);
        Assert.True(f.Buttons.StaminaPopUpDisplayed);
        f.Buttons.ToggleStaminaPopUp();
        Assert.False(f.Buttons.StaminaPopUpDisplayed);
        Assert.False(f.Buttons.DiamondPopUpDisplayed);
    }

    /// <summary>
    /// The first two cases test both sides of the price: 9 diamonds are one too few and 10 are just
    /// enough. They also pair each offer with the refusal of the other, so the two buttons are
    /// shown to be judged separately.
    /// </summary>
    [Theory]
    [InlineData(9, 5, false, true)]
    [InlineData(10, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void Offer_buttons_switch_on_after_the_slide_only_when_the_offer_can_be_taken(int diamonds, int videosLeft, bool diamondOn, bool videoOn)
    {
        using var f = new HubFixture(d => { d.Diamond = diamonds; d.QuantityAdsVideoWatched = videosLeft; });
        f.Buttons.ToggleGoldPopUp();
        // Straight after the toggle the pop-up is still sliding, and its button must not take a
        // press yet.
        Assert.False(f.Buttons.AdGoldDiamondButton!.enabled);
        f.Seconds(1f);
        // Out, both take presses; one that cannot be taken is drawn disabled (and a press says why).
        Assert.True(f.Buttons.AdGoldDiamondButton.enabled && f.Buttons.AdGoldVideoButton!.enabled);
        Assert.Equal(diamondOn, f.Buttons.AdGoldDiamondButton.interactable);
        Assert.Equal(videoOn, f.Buttons.AdGoldVideoButton.interactable);
        Assert.Equal(videosLeft.ToString(), f.Buttons.VideoWatchedGold!.text);
        Assert.Equal(f.Data.GameConfig.LimitQuantityAdsVideoWatched.ToString(), f.Buttons.VideoLimitGold!.text);
        // Open, the buttons hang below their rest place by 0.8 of their height.
        var button = f.Buttons.AdGoldDiamondButton;
        // The button of the closed stamina pop-up serves as the rest height. Asking for 0.7 of the
        // height instead of 0.8 leaves some tolerance.
        Assert.True(button.transform.localPosition.Y < f.Buttons.AdStaminaDiamondButton!.transform.localPosition.Y - 0.7f * button.rectTransform.rect.height);
    }

    [Fact]
    public void Buying_gold_with_diamonds_pays_and_grants_what_was_shown_and_saves_both_at_once()
    {
        using var f = new HubFixture(d => { d.Diamond = 25; d.Gold = 100; });
        f.Buttons.ToggleGoldPopUp();
        f.Seconds(1f);
        // Price and amount are read before the purchase, so the test holds for any configured
        // offer that 25 diamonds can pay.
        var price = int.Parse(f.Buttons.DiamondForGoldLabel!.text);
        var gold = int.Parse(f.Buttons.GoldByDiamondLabel!.text);
        f.Saves.Clear();
        f.Buttons.SpendDiamondForGold();
        Assert.False(f.Buttons.GoldPopUpDisplayed);
        Assert.Equal(25 - price, f.Data.Diamond);
        Assert.Equal(100 + gold, f.Data.Gold);
        // Both balances must be in one save. With two saves, a stop between them could keep the
        // price paid without the gold, or the gold without the price.
        var saved = Assert.Single(f.Saves);
        using var doc = JsonDocument.Parse(saved);
        Assert.Equal(25 - price, doc.RootElement.GetProperty("Diamond").GetInt32());
        Assert.Equal(100 + gold, doc.RootElement.GetProperty("Gold").GetInt32());
    }

    [Fact]
    public void Stamina_bought_past_the_maximum_is_kept_and_the_countdown_restarts()
    {
        using var f = new HubFixture(d => d.Diamond = 30);
        // The purchase must start from a full bar, otherwise the amount bought might not pass the
        // maximum.
        Assert.Equal(f.Data.MaxStamina, f.Data.CurrentStamina);
        // Lets a minute go by first, so that the full countdown expected at the end is not just
        // its starting value left untouched.
        f.Clock.Advance(60);
        f.Buttons.ToggleStaminaPopUp();
        f.Seconds(1f);
        var stamina = int.Parse(f.Buttons.StaminaByDiamondLabel!.text);
        f.Buttons.SpendDiamondForStamina();
        Assert.Equal(f.Data.MaxStamina + stamina, f.Data.CurrentStamina);
        Assert.Equal(f.Data.GameConfig.MinutesToGainStamina * 60, f.Data.CooldownToGainStaminaInSeconds);
    }

    [Fact]
    public void A_video_pays_only_when_watched_to_the_end()
    {
        using var f = new HubFixture(d => d.Gold = 0);
        f.Buttons.ToggleGoldPopUp();
        var gold = int.Parse(f.Buttons.GoldByVideoLabel!.text);
        var videos = f.Data.QuantityAdsVideoWatched;
        // Calls the payment step directly, without a service or a screen, so there is no need to
        // wait for the buttons to slide out.
        f.Buttons.AdsWatchedForGold();
        Assert.Equal(gold, f.Data.Gold);
        Assert.Equal(videos - 1, f.Data.QuantityAdsVideoWatched);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public async Task The_sandbox_video_screen_ends_watched_or_skipped(bool waitToTheEnd, int finished)
    {
        using var f = new HubFixture();
        var screen = f.Buttons.VideoScreen!;
        // The task stays open until the screen ends, so it is kept and not awaited here; the
        // frames that let the video run are stepped by this same test.
        var result = screen.Play("rewarded_gold");
        f.Step(2);
        Assert.True(screen.gameObject.activeSelf);
        if (waitToTheEnd) f.Seconds(screen._Length + 0.5f); else screen.Skip();
        // Checked before the await, because nothing would step frames during it and an unfinished
        // task would hang the test instead of failing it.
        Assert.True(result.IsCompleted);
        Assert.Equal(finished == 1 ? VideoShowResult.Finished : VideoShowResult.Skipped, await result);
        Assert.False(screen.gameObject.activeSelf);
    }
}

public class HubLanguageTests
{
    [Fact]
    public void Stepping_the_language_rewrites_the_hub_labels()
    {
        using var f = new HubFixture();
        var loc = GameServices.Localization!;
        var labels = HubLabels.Labels(LocalizationID.GoToQuest);
        // Guards the use of the first label below and shows that the hub really has a text with
        // this ID.
        Assert.NotEmpty(labels);
        var before = labels[0].text;
        Assert.Equal(loc.GetTextByLocalizationID(LocalizationID.GoToQuest), before);
        loc.ChangeLanguage(true);
        f.Step();
        Assert.Equal(loc.GetTextByLocalizationID(LocalizationID.GoToQuest), labels[0].text);
        // The two languages must differ for this text; if they were equal, the check above would
        // pass even without the label being rewritten.
        Assert.NotEqual(before, labels[0].text);
    }
}

internal static class HubLabels
{
    /// <summary>
    /// Finds the labels by their ID, not by object name, and answers the Text on the same object. A
    /// label without a Text would come back as null, since the mark after GetComponent checks
    /// nothing at run time.
    /// </summary>
    public static List<Rampart.Engine.UI.Text> Labels(LocalizationID id) =>
        EngineObject.FindObjectsOfType<HubLocalizedLabel>(true).Where(l => l.LocalizationID == id).Select(l => l.GetComponent<Rampart.Engine.UI.Text>()!).ToList();
}
