/*
 * Checks that the templates turn the content into complete enemies and a hero, and that a damaged
 * kinds file doesn't stop the game. RepositoryContent finds the real content folder; other test
 * classes call it too when they need the shipped pictures. The damaged file is written to a
 * temporary content folder instead.
 */
using Rampart.Game.Tests.Data;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Battle;

public sealed class TemplateTests
{
    /// <summary>The repository's own content, when the tests run inside the repository.</summary>
    internal static string? RepositoryContent()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file;
        // dir ends as null when the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rampart.slnx"))) dir = dir.Parent;
        var content = dir == null ? null : Path.Combine(dir.FullName, "content");
        // The kinds file must be there as well, so a content folder without it counts as none.
        // Callers get null and decide how to fail.
        return content != null && File.Exists(Path.Combine(content, GameSceneTemplates.EnemyKindsPath)) ? content : null;
    }

    [Fact]
    public void Every_kind_of_the_content_makes_an_enemy_that_walks_strikes_and_dies_and_the_hero_has_her_aiming_bones()
    {
        var root = RepositoryContent();
        Assert.NotNull(root);
        using var runtime = new Runtime(1);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        runtime.SetService(new ContentLibrary(root!));
        var templates = new GameSceneTemplates();
        // Goes through the enum, so a kind added there without its content fails here.
        foreach (var kind in Enum.GetValues<EEnemy>())
        {
            var enemy = templates.Enemy(kind, false)!;
            var rig = enemy.GetComponent<SkeletonAnimation>()!.skeletonData!;
            Assert.DoesNotContain("stand-in", rig.Name);
            foreach (var name in new[] { "Walk", "Attack", "Dead" }) Assert.NotNull(rig.FindAnimation(name));
            // An animation called Attack isn't enough: it must also carry the event that marks the
            // blow.
            Assert.Contains(rig.FindAnimation("Attack")!.Events, e => e.Name == Enemy.DamagingEvent);
            // Holds both ways: a ranged kind without a projectile fails, and so does a
            // close-combat kind with one.
            Assert.Equal(enemy.IsRanged, enemy._Projectile != null);
        }
        var hero = templates.Hero(null);
        var heroRig = hero.GetComponent<SkeletonAnimation>()!.skeletonData!;
        foreach (var bone in new[] { "ShoulderL", "ForearmR", "Arrow", "Torso" }) Assert.Contains(heroRig.Bones, b => b.Name == bone);
        Assert.NotNull(heroRig.FindAnimation("Attack"));
    }

    [Fact]
    public void A_damaged_kinds_file_is_reported_and_the_built_in_kinds_stand_in()
    {
        using var content = new TempContent();
        // The text breaks off inside an object, so it can't be parsed as JSON at all, whatever the
        // kind's name.
        content.Write(GameSceneTemplates.EnemyKindsPath, "[ { \"EEnemy\": \"Blob\", ");
        using var runtime = new Runtime(1);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        runtime.SetService(new ContentLibrary(content.Root));
        var kinds = GameSceneTemplates.LoadEnemyKinds();
        // One entry for each enum value: the whole built-in set must come back, not an empty or
        // partial list.
        Assert.Equal(Enum.GetValues<EEnemy>().Length, kinds.Count);
        Assert.Contains(runtime.Logger.Recent(), e => e.Message.StartsWith("Couldn't read " + GameSceneTemplates.EnemyKindsPath));
    }
}
