using Rampart.Engine.Core;
using Rampart.Game.Common;
using Rampart.Game.Presentation;

namespace Rampart.Game.Tests.Common;

public class SingletonTests
{
    private sealed class Keeper : Singleton<Keeper>
    {
        public int Woken;
        protected override void Awake()
        {
            base.Awake();
            if (IsDuplicate) return;
            Woken++;
            DontDestroyOnLoad(gameObject);
        }
    }

    [Fact]
    public void The_first_instance_stays_and_a_newcomers_object_is_destroyed()
    {
        using var rt = new Runtime(seed: 1);
        Assert.Null(Keeper.Instance);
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
        rt.Scenes.Register("Intro", _ => new GameObject("keeper").AddComponent<Keeper>());
        rt.Scenes.Register("Other", _ => { });
        rt.Scenes.LoadNow("Intro");
        var first = Keeper.Instance;
        SceneManager.LoadScene("Other");
        rt.Step(1 / 60f);
        SceneManager.LoadScene("Intro");
        rt.Step(1 / 60f);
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
        using var fresh = new Runtime(seed: 2);
        Assert.Null(Keeper.Instance);
        var k = new GameObject("k2").AddComponent<Keeper>();
        Assert.Same(k, Keeper.Instance);
    }
}
