using System.Text.Json.Nodes;
using Rampart.Engine.Core;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Data;

/// <summary>The data manager's parts used on their own: a profile over a catalogue, its store, and the run's one data manager.</summary>
public class ProfilePartsTests
{
    [Fact]
    public void A_profile_built_alone_plays_its_rules_and_its_store_saves_what_a_rule_asks_to_save()
    {
        var clock = new TestClock(DataFixture.Noon);
        var profile = DataFixture.Profile(clock);
        profile.MakeFresh();
        profile.FinishLoad();
        // Without a store a rule that saves at once saves nowhere, and nothing fails.
        profile.AddDiamond(5);
        Assert.Equal(5, profile.Diamond);

        var store = new ProfileStore(profile);
        var documents = new List<string>();
        store.SaveRequested += (_, document) => documents.Add(document);
        clock.Advance(60);
        profile.AddDiamond(7);
        var saved = JsonNode.Parse(Assert.Single(documents))!;
        Assert.Equal(12, (int)saved["Diamond"]!);
        Assert.Equal(SaveDocument.FormatDateTime(clock.Now), (string)saved["LastDateTime"]!);

        // Another profile over the same catalogue reads the document back through its own store.
        var again = new PlayerProfile(profile.Catalogue) { UtcNow = () => clock.Now };
        Assert.Equal(ProfileLoadOutcome.Applied, new ProfileStore(again).ApplyStoredDocument(documents[0]));
        Assert.Equal((profile.Diamond, profile.Gold, profile.QuestsData.Count), (again.Diamond, again.Gold, again.QuestsData.Count));
        Assert.Null(again.Roster); // no scene asked for hero objects: the records alone were read
    }

    [Fact]
    public void A_profile_made_fresh_by_its_store_raises_the_load_once_and_an_erased_one_is_never_saved_again()
    {
        var profile = DataFixture.Profile(new TestClock(DataFixture.Noon));
        var store = new ProfileStore(profile);
        var loads = new List<bool>();
        var saves = 0;
        string? erased = null;
        store.ProfileLoaded += loads.Add;
        store.SaveRequested += (_, _) => saves++;
        store.EraseRequested += key => erased = key;

        store.CreateFreshProfile(reloadGame: true);
        Assert.Equal([true], loads);
        Assert.True(store.SetUSERIDKEY("abc"));
        store.EraseAllData();
        profile.AddDiamond(1); // a rule asking to save after the erase
        store.SavePlayerData();
        Assert.Equal((0, "users/abc"), (saves, erased));
        Assert.True(store.DataErased);
    }

    [Fact]
    public void The_run_has_one_data_manager_found_through_its_services_and_a_newcomer_destroys_itself()
    {
        using var run = new Runtime(seed: 3);
        Assert.Null(GameServices.Data);
        var first = new GameObject("first").AddComponent<DataManager>();
        Assert.Same(first, GameServices.Data);
        var second = new GameObject("second").AddComponent<DataManager>();
        Assert.Same(first, GameServices.Data);
        // The newcomer going does not take the run's data manager with it.
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Same(first, GameServices.Data);

        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(GameServices.Data);
    }
}
