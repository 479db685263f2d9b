using System.Numerics;
using System.Text.Json.Nodes;
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Content;
using Rampart.Game.Tests.Hub;
using Rampart.Game.Tests.Presentation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Scenes;

/// <summary>The characters who stand in the scene while a dialogue plays.</summary>
public sealed class DialogueCastTests
{
    private static string Pictures => TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content.");

    private static Runtime RuntimeOnRepositoryArt()
    {
        var runtime = new Runtime(1);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        runtime.SetService(new ContentLibrary(Pictures));
        return runtime;
    }

    [Theory]
    [InlineData("Bram", 1.6f, false)]
    [InlineData("Maelle", 1.6f, false)]
    [InlineData("Garen", 1.6f, false)]
    [InlineData("Vexa", 1.6f, true)]
    [InlineData("Krom", 1.76f, true)]
    [InlineData("Sylphe", 1.6f, false)]
    public void A_known_name_gives_its_standing_picture_at_the_hero_s_scale_facing_right(string name, float height, bool drawnFacingLeft)
    {
        RuntimeOnRepositoryArt();
        var cast = new DialogueCast();
        var template = cast.Template(name);
        Assert.NotNull(template);
        Assert.Same(template, cast.Template(name));
        Assert.False(template!.activeSelf);
        var renderer = template.GetComponent<SpriteRenderer>();
        Assert.NotNull(renderer);
        var sprite = renderer!.sprite;
        Assert.NotNull(sprite);
        Assert.False(sprite!.isStandIn);
        Assert.Equal(0f, sprite.pivot.Y);
        Assert.Equal(0.5f, sprite.pivot.X);
        Assert.Equal(height, sprite.size.Y * template.transform.localScale.Y, 2);
        // Every template faces right; the villains, drawn facing left, are mirrored to do so.
        Assert.Equal(drawnFacingLeft, renderer.flipX);
        Assert.True(renderer.sortingOrder > GameScene.CastleOrder);
    }

    [Theory]
    [InlineData("Nobody")]
    [InlineData("bram")]
    [InlineData("../Heroes/Sylphe")]
    [InlineData("")]
    public void An_unknown_name_is_logged_once_and_gives_nothing(string name)
    {
        RuntimeOnRepositoryArt();
        var cast = new DialogueCast();
        using var log = new LogCapture();
        Assert.Null(cast.Template(name));
        Assert.Null(cast.Template(name));
        var lines = log.Messages.Where(m => m.StartsWith("Couldn't find the dialogue character", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        if (name.Length > 0) Assert.Contains(name, lines[0]);
    }

    private static BattleFixture Battle(Action<Quest>? change = null) =>
        new(BattleFixture.Veteran("1-1-02_E", q =>
        {
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 30, 1)], Boss = null! };
            change?.Invoke(q);
        }), pictures: Pictures);

    [Fact]
    public void Staging_puts_each_group_by_its_anchor_side_by_side_and_turns_the_right_hand_groups_round()
    {
        using var f = Battle();
        f.Step();
        var m = f.Battle;
        m.InstantiateCharactersForDialogs(["Bram", "Garen", "Maelle"], ["Garen"], ["Maelle", "Bram"], ["Vexa"]);
        var staged = m._charactersSpawnedForDialog;
        Assert.Equal(["Bram", "Garen", "Maelle", "Garen", "Maelle", "Bram", "Vexa"], staged.Select(g => g.name));
        Assert.All(staged, g => Assert.True(g.activeInHierarchy));
        Assert.All(staged, g => Assert.Same(m._CharactersForDialogParent, g.transform.parent));

        // 0.0005 of the view's width in reference pixels (1920 at 16:9): 0.96 units apart.
        var left = m._PositionForCharactersToSpawnOnLeft!.position;
        for (var i = 0; i < 3; i++)
        {
            var p = staged[i].transform.position;
            Assert.Equal(left.X - 0.96f * i, p.X, 3);
            Assert.Equal(left.Y, p.Y, 3);
            Assert.Equal(left.Z + 10, p.Z, 3);
        }
        var middleRight = m._PositionForCharactersToSpawnOnMiddleRight!.position;
        Assert.Equal(middleRight.X, staged[4].transform.position.X, 3);
        Assert.Equal(middleRight.X + 0.96f, staged[5].transform.position.X, 3);

        bool FacesLeft(GameObject g) => g.GetComponent<SpriteRenderer>()!.flipX != (g.name == "Vexa");
        Assert.All(staged.Take(4), g => Assert.False(FacesLeft(g)));
        Assert.All(staged.Skip(4), g => Assert.True(FacesLeft(g)));

        m.DestroyCharactersForDialog();
        f.Step();
        Assert.All(staged, g => Assert.False(g));
        Assert.Empty(m._CharactersForDialogParent!.GetComponentsInChildren<SpriteRenderer>(true));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void A_group_keeps_its_spacing_whatever_the_window_s_size(int width, int height)
    {
        using var f = Battle();
        f.Runtime.ScreenWidth = width;
        f.Runtime.ScreenHeight = height;
        f.Step();
        f.Battle.InstantiateCharactersForDialogs([], [], ["Bram", "Maelle", "Garen"], []);
        var xs = f.Battle._charactersSpawnedForDialog.Select(g => g.transform.position.X).ToList();
        Assert.Equal(0.96f, xs[1] - xs[0], 3);
        Assert.Equal(0.96f, xs[2] - xs[1], 3);
    }

    [Fact]
    public void The_hero_on_the_wall_is_not_staged_twice_and_unknown_names_are_skipped()
    {
        using var f = Battle();
        f.Step();
        using var log = new LogCapture();
        f.Battle.InstantiateCharactersForDialogs([], ["Sylphe", "Nobody"], ["Nobody", "Bram"], []);
        Assert.Equal(["Bram"], f.Battle._charactersSpawnedForDialog.Select(g => g.name));
        Assert.Single(log.Messages, m => m.Contains("Nobody", StringComparison.Ordinal));

        // Once the hero has left the wall she stands with the others.
        f.Battle.DisplayMainHeroAndSupportArchers(false);
        f.Battle.InstantiateCharactersForDialogs([], ["Sylphe"], [], []);
        Assert.Equal(["Sylphe"], f.Battle._charactersSpawnedForDialog.Select(g => g.name));
    }

    [Fact]
    public void The_speakers_of_the_end_dialogue_stand_on_the_road_until_it_ends()
    {
        using var f = new BattleFixture(BattleFixture.Veteran("1-1-01_E", q =>
        {
            q.WavePool = new WavePool { Waves = [BattleFixture.Wave(EEnemy.Blob, 1, 0, 1)], Boss = null! };
            q.PlayDialog = true;
            q.DialogBeforeBattle = false;
            q.DialogEndBattle = true;
            q.CharactersToSpawnOnMiddleLeft = ["Sylphe"];
            q.CharactersToSpawnOnMiddleRight = ["Bram"];
        }), pictures: Pictures);
        f.StepUntil(() => f.Battle.Enemies.Count == 1, 5);
        Assert.Empty(f.Battle._charactersSpawnedForDialog);
        f.KillAll();
        f.Seconds(3);
        var dialog = f.Battle.DialogManager!;
        Assert.True(dialog.IsDialogOngoing);
        var staged = f.Battle._charactersSpawnedForDialog.ToList();
        Assert.Equal(["Bram"], staged.Select(g => g.name));
        Assert.True(staged[0].activeInHierarchy);
        Assert.True(f.Battle.MainHero!.gameObject.activeInHierarchy);
        dialog.FinishText();
        f.Seconds(3);
        Assert.False(staged[0]);
        Assert.True(f.Battle._OutcomeGroup!.gameObject.activeSelf);
        Assert.True(f.Battle.MainHero!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_hub_s_introduction_stages_the_hero_and_maelle_facing_each_other_and_clears_them_after()
    {
        using var f = new HubFixture(d =>
        {
            d.AddTutoPartsPlayed(7);
            d.GameConfig.IntroCharactersToSpawnMiddleLeft = ["Sylphe"];
            d.GameConfig.IntroCharactersToSpawnMiddleRight = ["Maelle"];
        }, veteran: false, pictures: Pictures);
        var hub = f.Hub;
        Assert.True(hub.DialogManager!.IsDialogOngoing);
        Assert.False(hub.MainHero!.gameObject.activeSelf);
        var staged = hub._charactersSpawnedForDialog.ToList();
        Assert.Equal(["Sylphe", "Maelle"], staged.Select(g => g.name));
        Assert.False(staged[0].GetComponent<SpriteRenderer>()!.flipX);
        Assert.True(staged[1].GetComponent<SpriteRenderer>()!.flipX);
        Assert.True(staged[0].transform.position.X < staged[1].transform.position.X);

        hub.DialogManager.FinishText();
        f.Seconds(4f);
        Assert.All(staged, g => Assert.False(g));
        Assert.True(hub.MainHero!.gameObject.activeSelf);
    }

    [Fact]
    public void The_scenes_stand_the_cast_above_the_dialogue_box_and_in_front_of_the_castle()
    {
        using var f = Battle();
        f.Step();
        var m = f.Battle;
        Transform[] anchors = [m._PositionForCharactersToSpawnOnLeft!, m._PositionForCharactersToSpawnOnMiddleLeft!, m._PositionForCharactersToSpawnOnMiddleRight!, m._PositionForCharactersToSpawnOnRight!];
        // The dialogue box takes the bottom quarter of the view (from y = -2.5 down); the castle ends at its front.
        Assert.All(anchors, a => Assert.InRange(a.position.Y, -2.5f, -1.5f));
        Assert.All(anchors, a => Assert.InRange(a.position.X, GameScene.CastleFrontX + 0.6f, 8.3f));
        Assert.True(anchors.Select(a => a.position.X).SequenceEqual(anchors.Select(a => a.position.X).Order()));
        Assert.True(CastleScene.CastFeetY > -5f + 0.32f * 10f, "the hub's cast stands above its taller dialogue box");
    }
}

/// <summary>The cast the content stages is drawn.</summary>
public sealed class DialogueCastContentTests
{
    [Fact]
    public void The_quests_and_the_introduction_name_only_characters_that_are_drawn()
    {
        var root = CampaignContentTests.ContentRoot;
        var content = GameContent.Load(root, new List<string>());
        Assert.Contains("Maelle", content.GameConfig.IntroCharactersToSpawnMiddleRight);
        Assert.Contains(content.Quests, q => q.CharactersToSpawnOnMiddleRight.Count > 0);
        Assert.Empty(DialogueCast.CheckNames(root, content));
    }

    [Fact]
    public void A_character_without_a_picture_is_reported_with_its_quest()
    {
        var root = CampaignContentTests.ContentRoot;
        var content = GameContent.Load(root, new List<string>());
        var quest = content.Quests.First(q => q.AssetName == "1-1-00_E");
        quest.CharactersToSpawnOnRight = ["Vexa", "Morgane"];
        content.GameConfig.IntroCharactersToSpawnMiddleLeft = ["../UI/Icons/Gold"];
        var problems = DialogueCast.CheckNames(root, content).ToList();
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("GameConfig.json: IntroCharactersToSpawnMiddleLeft names \"../UI/Icons/Gold\"", problems[0]);
        Assert.StartsWith("Quests/1-1-00_E.json: CharactersToSpawnOnRight names \"Morgane\"", problems[1]);
    }

    // The speakers stand by the side they speak from, villains toward the road; the hero is staged
    // only for a quest with a dialogue in the hub, where she leaves the wall while they talk.
    [Theory]
    [InlineData("1-1-00_E", "", "", "Bram", "")]
    [InlineData("1-1-01_E", "", "Sylphe", "Bram", "")]
    [InlineData("1-1-03_E", "", "", "Bram", "")]
    [InlineData("1-1-04_E", "", "", "", "")]
    [InlineData("1-1-05_E", "", "Sylphe", "Bram Maelle", "")]
    [InlineData("1-1-05_M", "", "", "", "")]
    [InlineData("2-1-03_E", "", "", "", "Vexa")]
    [InlineData("2-3-05_E", "", "Sylphe", "Garen Maelle Bram", "Vexa")]
    public void The_quests_stage_the_speakers_of_their_dialogues(string quest, string left, string middleLeft, string middleRight, string right)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(CampaignContentTests.ContentRoot, "Quests", quest + ".json")))!;
        string Names(string list) => string.Join(' ', node[list]!.AsArray().Select(n => (string)n!));
        Assert.Equal(left, Names("CharactersToSpawnOnLeft"));
        Assert.Equal(middleLeft, Names("CharactersToSpawnOnMiddleLeft"));
        Assert.Equal(middleRight, Names("CharactersToSpawnOnMiddleRight"));
        Assert.Equal(right, Names("CharactersToSpawnOnRight"));
    }
}
