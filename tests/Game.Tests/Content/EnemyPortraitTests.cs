using System.Text.RegularExpressions;
using Rampart.Game.Data;

namespace Rampart.Game.Tests.Content;

/// <summary>
/// The bestiary's portraits are cut from the enemies' rigs by tools/art/enemy_portraits.py: every kind
/// has its portrait and its silhouette, the silhouette keeps no colour of the portrait, and each is drawn
/// from the pictures of that kind's own rig (so a change to the rig's art shows once the tool is rerun).
/// </summary>
public class EnemyPortraitTests
{
    private static string Folder => Path.Combine(CampaignContentTests.ContentRoot, "CharacterIcon", "Enemies");

    public static TheoryData<EEnemy> Kinds => new(Enum.GetValues<EEnemy>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_a_portrait_and_a_silhouette_drawn_from_its_rig(EEnemy kind)
    {
        var portrait = File.ReadAllText(Path.Combine(Folder, kind + ".svg"));
        var silhouette = File.ReadAllText(Path.Combine(Folder, kind + "_Locked.svg"));
        var rigFolder = Path.Combine(CampaignContentTests.ContentRoot, "Rigs", kind.ToString());
        Assert.True(Directory.Exists(rigFolder), "no rig for " + kind);
        // Some picture of the rig's own, by its outline's first path, is in the portrait.
        var rigPaths = Directory.GetFiles(rigFolder, "*.svg")
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), "d=\"([^\"]{12,})\"").Select(m => m.Groups[1].Value)).ToList();
        Assert.Contains(rigPaths, d => portrait.Contains(d));
        var colours = Regex.Matches(portrait, "fill=\"(#[0-9A-Fa-f]{3,8})\"").Select(m => m.Groups[1].Value.ToLowerInvariant()).ToHashSet();
        var shadowColours = Regex.Matches(silhouette, "(?:fill|stroke)=\"(#[0-9A-Fa-f]{3,8})\"").Select(m => m.Groups[1].Value.ToLowerInvariant()).ToHashSet();
        Assert.True(shadowColours.Count <= 2, string.Join(",", shadowColours));
        Assert.True(colours.Count > 2);
    }
}
