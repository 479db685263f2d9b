using Rampart.Game.Data;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Scenes;

public class PictureAtlasesTests
{
    [Theory]
    // What the battle's world draws shares a page, and so does what its interface draws.
    [InlineData("Rigs/Blob/Body.svg", "battle")]
    [InlineData("Effects/Hit/Spark.svg", "battle")]
    [InlineData("Traps/SpikeTrap/Spike.svg", "battle")]
    [InlineData("UI/Bars/Frame_Enemy.svg", "battle-interface")]
    [InlineData("UI/Icons/PierceShot.svg", "battle-interface")]
    [InlineData("UI/Icons/Gold.svg", "battle-interface")]
    [InlineData("UI/Icons/Store.svg", null)]
    // A castle level's wall and towers go together, whatever their state.
    [InlineData("Castle/Lesname/Castle_3_0_Intact.svg", "castle-3")]
    [InlineData("Castle/Tours/Castle_3_2_Ruined.svg", "castle-3")]
    [InlineData("Castle/Tours/Castle_12_1_Damaged.svg", "castle-12")]
    // The rest is packed with its folder.
    [InlineData("Castle/Lesname/Upgrade_1.svg", null)]
    [InlineData("Castle/Lesname/Castle_x_0.svg", null)]
    [InlineData("Castle/Castle_.svg", null)]
    [InlineData("UI/Buttons/Green.svg", null)]
    public void Pictures_drawn_together_are_packed_in_one_group(string path, string? group) =>
        Assert.Equal(group, PictureAtlases.GroupOf(path));

    [Fact]
    public void Every_spell_icon_of_the_battle_display_is_on_its_page()
    {
        foreach (var spell in Enum.GetValues<ESpell>())
            Assert.Equal("battle-interface", PictureAtlases.GroupOf($"UI/Icons/{spell}.svg"));
    }
}
