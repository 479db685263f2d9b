using Rampart.Engine.Core;
using Rampart.Engine.UI;
using Rampart.Game.Battle;
using Rampart.Game.Tests.Battle;

namespace Rampart.Game.Tests.Scenes;

/// <summary>What the battle draws over what.</summary>
public sealed class BattleLayerTests
{
    private static Canvas CanvasOf(Transform t)
    {
        while (t.parent != null) t = t.parent;
        return t.gameObject.GetComponent<Canvas>()!;
    }

    // The damage numbers and the coins fly over the field and its enemy bars, but under the interface: a
    // pause, a question, an outcome panel or a dialogue box is not drawn under numbers frozen over it.
    [Fact]
    public void The_battle_s_numbers_and_coins_are_drawn_over_the_field_and_under_its_panels()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-02_E"));
        f.Step(2);
        var feedback = f.All<BattleFeedback>().Single().GetComponent<Canvas>()!;
        var panels = CanvasOf(f.Battle._SettingsPanel!.transform);
        Assert.True(feedback.sortingOrder < panels.sortingOrder, $"numbers {feedback.sortingOrder}, panels {panels.sortingOrder}");
        foreach (var bar in f.All<Canvas>().Where(c => c != feedback && c != panels && c.renderMode == RenderMode.WorldSpace))
            Assert.True(bar.sortingOrder < feedback.sortingOrder, $"{bar.gameObject.name} {bar.sortingOrder}");
    }
}
