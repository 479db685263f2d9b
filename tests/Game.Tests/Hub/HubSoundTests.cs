/*
 * Checks which effects the hub asks the audio service to play, and the volume sliders of the
 * settings panel. A recording service stands in for real sound; each sound test empties its list
 * once the hub is up, so that only the effects of its own actions are counted.
 */
using Rampart.Game.Data;
using Rampart.Game.Tests.Battle;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Hub;

/// <summary>The hub's own sounds: coins for what is gained, the page flip of the bookmarks.</summary>
public sealed class HubSoundTests
{
    [Fact]
    public void Gold_or_diamonds_gained_ring_the_coins_once_and_spending_or_a_new_profile_does_not()
    {
        using var hub = new HubFixture();
        var audio = (RecordingAudio)hub.Runtime.GetService<IGameAudio>();
        audio.Effects.Clear();
        hub.Data.AddGold(150);
        hub.Step();
        Assert.Equal(1, audio.Effects.Count(e => e == EAudio.Coins));
        // Three frames pass but the count rises by one only: a gain rings once, not on each frame
        // that follows it.
        hub.Data.Diamond += 5;
        hub.Step(3);
        Assert.Equal(2, audio.Effects.Count(e => e == EAudio.Coins));

        // The count is read again only at the end, so neither the spending nor the new profile may
        // add to the 2 rings heard so far.
        hub.Data.AddGold(-100);
        hub.Step(3);
        // Another profile (an account switched to) arriving with more gold is no reward.
        hub.Data.CreateFreshProfile();
        hub.Data.Gold = 5000;
        hub.Step(3);
        Assert.Equal(2, audio.Effects.Count(e => e == EAudio.Coins));
    }

    [Fact]
    public void A_bookmark_turns_the_page_with_the_page_flip()
    {
        using var hub = new HubFixture();
        var audio = (RecordingAudio)hub.Runtime.GetService<IGameAudio>();
        audio.Effects.Clear();
        var bookmark = hub.Book.TopBookmarks[1];
        bookmark.OnPressed();
        // The whole list is compared, so a second effect beside the page flip would fail the test
        // too.
        Assert.Equal([EAudio.FlipPage], audio.Effects);
    }

    /// <summary>
    /// Each row starts in one language and ends in the other after a press on Next. The numbers
    /// must change with the words: 0.25 in English is 0,25 in French, while the effects slider
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(Language.ENGLISH, new[] { "Music", "Effects", "0.25", "1" }, new[] { "Musique", "Effets", "0,25", "1" })]
    [InlineData(Language.FRANCAIS, new[] { "Musique", "Effets", "0,25", "1" }, new[] { "Music", "Effects", "0.25", "1" })]
    public void The_settings_panel_has_music_and_effects_sliders_in_the_players_language(Language from, string[] before, string[] after)
    {
        using var hub = new HubFixture(d => d.Language = from);
        hub.Buttons.DisplaySettings(true);
        hub.Step(2);
        var panel = hub.Buttons.Settings!;
        var sliders = panel.GetComponentsInChildren<VolumeSlider>(true);
        Assert.Equal([VolumeChannel.Music, VolumeChannel.Effects], sliders.Select(s => s.Channel));
        sliders[0]._Slider!.value = 0.25f;
        // Reads the panel anew at each call, so the same helper serves before and after the
        // language change; hidden texts are left out.
        List<string> Shown() => panel.GetComponentsInChildren<Text>(true).Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToList();
        Assert.All(before, word => Assert.Contains(word, Shown()));

        Presses.On(hub, (RectTransform)panel.GetComponentsInChildren<Button>(true).First(b => b.name == "Next").transform);
        Assert.All(after, word => Assert.Contains(word, Shown()));
    }
}
