using Rampart.Game.Tests.Battle;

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
        hub.Data.Diamond += 5;
        hub.Step(3);
        Assert.Equal(2, audio.Effects.Count(e => e == EAudio.Coins));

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
        Assert.Equal([EAudio.FlipPage], audio.Effects);
    }
}
