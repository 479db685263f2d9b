using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Scenes;

public class PictureAtlasesTests
{
    [Theory]
    // What the battle's world draws shares a page, and so do the controls of every screen.
    [InlineData("Rigs/Blob/Body.svg", "battle")]
    [InlineData("Effects/Hit/Spark.svg", "battle")]
    [InlineData("Traps/SpikeTrap/Spike.svg", "battle")]
    [InlineData("UI/Bars/Frame_Enemy.svg", "interface")]
    [InlineData("UI/Icons/PierceShot.svg", "interface")]
    [InlineData("UI/Buttons/Round_Orange.svg", "interface")]
    [InlineData("UI/Panels/Settings.svg", null)]
    // The backgrounds' moving parts and the boss's banner are drawn by the battle and the hub with the controls.
    [InlineData("Backgrounds/Parts/Cloud_1.svg", "interface")]
    [InlineData("UI/Outcome/Banner_Victory.svg", "interface")]
    [InlineData("UI/Outcome/Panel.svg", null)]
    // A castle level's wall and towers go together, whatever their state.
    [InlineData("Castle/Lesname/Castle_3_0_Intact.svg", "castle-3")]
    [InlineData("Castle/Tours/Castle_3_2_Ruined.svg", "castle-3")]
    [InlineData("Castle/Tours/Castle_12_1_Damaged.svg", "castle-12")]
    // The rest is packed with its folder.
    [InlineData("Castle/Lesname/Upgrade_1.svg", null)]
    [InlineData("Castle/Lesname/Castle_x_0.svg", null)]
    [InlineData("Castle/Castle_.svg", null)]
    [InlineData("UI/Book/Page.svg", null)]
    public void Pictures_drawn_together_are_packed_in_one_group(string path, string? group) =>
        Assert.Equal(group, PictureAtlases.GroupOf(path));
}
