/*
 * Checks how a Singleton component and the services of a run are found, replaced and forgotten,
 * using a small Keeper component. The first Keeper to wake becomes the instance, and a later one
 * is marked as a duplicate and its object destroyed. Registrations belong to a Runtime, so each
 * test creates its own and disposes of it. Destruction and ordinary scene loads are checked only
 * after a step.
 */
using Rampart.Engine.Core;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Common;

public class SingletonTests
{
    private interface IKept { }

    /// <summary>
    /// A plain implementer with no game object, registered by hand to compete with Keeper for the
    /// interface.
    /// </summary>
    private sealed class Kept : IKept { }

    private sealed class Keeper : Singleton<Keeper>, IKept
    {
        /// <summary>
        /// Counts the wakings that got past the duplicate check; 1 means the instance was set up
        /// once.
        /// </summary>
        public int Woken;
        protected override void Awake()
        {
            // Must come first, as the next line reads IsDuplicate. Returning there keeps a copy
            // from standing for the interface or surviving scene loads.
            base.Awake();
            if (IsDuplicate) return;
            Woken++;
            StandFor<IKept>();
            DontDestroyOnLoad(gameObject);
        }
    }

    [Fact]
    public void The_first_instance_stays_and_a_newcomers_object_is_destroyed()
    {
        using var rt = new Runtime(seed: 1);
        Assert.Null(Keeper.Instance);
        // AddComponent wakes the component at once, so Instance is set without a step.
        var first = new GameObject("first").AddComponent<Keeper>();
        Assert.Same(first, Keeper.Instance);
        var second = new GameObject("second").AddComponent<Keeper>();
        Assert.Same(first, Keeper.Instance);
        rt.Step(1 / 60f);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(1, first.Woken);
    }

    [Fact]
    public void A_copy_placed_in_a_scene_loaded_again_is_discarded()
    {
        using var rt = new Runtime(seed: 1);
        // The builder runs at each load, so going back to Intro makes a second Keeper while the
        // first, kept by DontDestroyOnLoad, is still alive.
        rt.Scenes.Register("Intro", _ => new GameObject("keeper").AddComponent<Keeper>());
        rt.Scenes.Register("Other", _ => { });
        rt.Scenes.LoadNow("Intro");
        var first = Keeper.Instance;
        SceneManager.LoadScene("Other");
        rt.Step(1 / 60f);
        SceneManager.LoadScene("Intro");
        rt.Step(1 / 60f);
        // One step more than the load needs, so the copy's destruction is over before the Keepers
        // are counted.
        rt.Step(1 / 60f);
        Assert.Same(first, Keeper.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<Keeper>());
    }

    [Fact]
    public void A_new_runtime_starts_with_no_instance()
    {
        using (var rt = new Runtime(seed: 1))
        {
            new GameObject("k").AddComponent<Keeper>();
            Assert.NotNull(Keeper.Instance);
        }
        // The first Keeper was never destroyed by the test; ending its run must be enough to make
        // the next one start empty.
        using var fresh = new Runtime(seed: 2);
        Assert.Null(Keeper.Instance);
        var k = new GameObject("k2").AddComponent<Keeper>();
        Assert.Same(k, Keeper.Instance);
    }

    [Fact]
    public void A_woken_instance_is_found_by_its_type_and_its_interface_until_it_is_destroyed()
    {
        using var rt = new Runtime(seed: 1);
        var keeper = new GameObject("k").AddComponent<Keeper>();
        Assert.Same(keeper, GameServices.Find<Keeper>());
        Assert.Same(keeper, GameServices.Find<IKept>());
        EngineObject.Destroy(keeper.gameObject);
        rt.Step(1 / 60f);
        Assert.Null(GameServices.Find<Keeper>());
        Assert.Null(GameServices.Find<IKept>());
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void A_run_given_its_own_interface_keeps_it_and_one_registered_by_hand_gives_way_to_a_woken_one()
    {
        using var rt = new Runtime(seed: 1);
        var given = new Kept();
        rt.SetService<IKept>(given);
        // Made with new, so it never wakes and has no game object; only SetService makes it the
        // instance.
        var byHand = new Keeper();
        rt.SetService(byHand);
        Assert.Same(byHand, Keeper.Instance);

        var woken = new GameObject("k").AddComponent<Keeper>();
        Assert.Same(woken, Keeper.Instance);
        // Woken is 1, so the instance registered by hand did not turn the woken one into a
        // duplicate.
        Assert.Equal(1, woken.Woken);
        // The interface follows another rule than the type: StandFor leaves a service already
        // given in place.
        Assert.Same(given, GameServices.Find<IKept>());
        EngineObject.Destroy(woken.gameObject);
        rt.Step(1 / 60f);
        // The Keeper must not take away, on its destruction, a registration that belongs to
        // another object.
        Assert.Same(given, GameServices.Find<IKept>());
    }

    [Fact]
    public void A_run_with_nothing_registered_finds_nothing_and_plays_logs_and_translates_without_failing()
    {
        using var rt = new Runtime(seed: 1);
        Assert.Null(GameServices.Find<Keeper>());
        Assert.Null(GameServices.Audio);
        Assert.Null(GameServices.Localization);
        Assert.Null(GameServices.Analytics);
        // These calls pass if they don't throw: without a service, sounds and events are dropped.
        // InterfaceText hands back its key, so a label still shows something.
        GameServices.PlaySFX(EAudio.Coins);
        GameServices.PlaySFX(EAudio.Coins, 1.5f);
        GameServices.LogEvent("reset_stat");
        Assert.Equal("Missions", GameServices.InterfaceText("Missions"));
    }
}
