/*
 * Checks who is put in the scene during a dialogue, from the name in the content to the picture on
 * screen. The first tests ask DialogueCast for the template of a name. The next ones have a battle
 * or the hub stage groups of names at their anchors, then look at positions, facing and removal. A
 * second class reads the quests and GameConfig.json from disk and checks that each character they
 * stage has a picture. The tests that stage characters use the repository's own art, so a missing
 * file fails them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Rampart.Engine;
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Content;
using Rampart.Game.Tests.Hub;

namespace Rampart.Game.Tests.Presentation;

/// <summary>The characters who stand in the scene while a dialogue plays.</summary>
public sealed class DialogueCastTests
{
    /// <summary>
    /// Throws when the repository's content isn't found, so that a wrong working folder shows up as
    /// an error and not as a passing test.
    /// </summary>
    private static string Pictures => TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content.");

    /// <summary>
    /// The runtime must be current and hold the content library before a DialogueCast is asked for
    /// a template, since the pictures are loaded through that service.
    /// </summary>
    private static Runtime RuntimeOnRepositoryArt()
    {
        var runtime = new Runtime(1);
        runtime.Logger.WriteToConsole = false;
        runtime.MakeCurrent();
        runtime.SetService(new ContentLibrary(Pictures));
        return runtime;
    }

    /// <summary>
    /// Heights are in world units: 1.6 for the hero's scale, and 1.76 for Krom, who is a tenth
    /// taller. The flag tells whether the picture was drawn facing left.
    /// </summary>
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
        // The template is built once per name and kept, so asking again gives the same object.
        Assert.Same(template, cast.Template(name));
        // The template stays inactive because it is only copied from; active, it would show up in
        // the scene by itself.
        Assert.False(template!.activeSelf);
        var renderer = template.GetComponent<SpriteRenderer>();
        Assert.NotNull(renderer);
        var sprite = renderer!.sprite;
        Assert.NotNull(sprite);
        Assert.False(sprite!.isStandIn);
        // The pivot is at the middle of the bottom edge, so placing a character at an anchor puts
        // the feet there whatever the height.
        Assert.Equal(0f, sprite.pivot.Y);
        Assert.Equal(0.5f, sprite.pivot.X);
        // The size on screen is the sprite's own height times the template's scale, compared to
        // two decimals.
        Assert.Equal(height, sprite.size.Y * template.transform.localScale.Y, 2);
        // Every template faces right; the villains, drawn facing left, are mirrored to do so.
        Assert.Equal(drawnFacingLeft, renderer.flipX);
        Assert.True(renderer.sortingOrder > GameScene.CastleOrder);
    }

    /// <summary>
    /// Names are matched with their case, and a name that climbs out of the folder is refused even
    /// though it points at the hero's picture.
    /// </summary>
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
        // The second call must add no log line, so a name that wasn't found is remembered like one
        // that was.
        Assert.Null(cast.Template(name));
        var lines = log.Messages.Where(m => m.StartsWith("Couldn't find the dialogue character", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // An empty name is left out because every string contains it, so the check would prove
        // nothing.
        if (name.Length > 0) Assert.Contains(name, lines[0]);
    }

    /// <summary>
    /// The battle gets one small wave and no boss. The change runs after the wave pool is set, so a
    /// test can still replace the wave or fill in the dialogue's settings.
    /// </summary>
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
        // The lists are left, middle left, middle right and right, and the staged list keeps that
        // order: indexes 0 to 2, 3, 4 to 5, and 6. The same name may stand in several groups.
        m.InstantiateCharactersForDialogs(["Bram", "Garen", "Maelle"], ["Garen"], ["Maelle", "Bram"], ["Vexa"]);
        var staged = m._charactersSpawnedForDialog;
        Assert.Equal(["Bram", "Garen", "Maelle", "Garen", "Maelle", "Bram", "Vexa"], staged.Select(g => g.name));
        Assert.All(staged, g => Assert.True(g.activeInHierarchy));
        Assert.All(staged, g => Assert.Same(m._CharactersForDialogParent, g.transform.parent));

        // 0.0005 of the view's width in reference pixels (1920 at 16:9): 0.96 units apart.
        var left = m._PositionForCharactersToSpawnOnLeft!.position;
        // The left group spreads away from the middle: the first stands on the anchor, the second
        // 0.96 to its left and the third 1.92. Their depth is the anchor's plus 10.
        for (var i = 0; i < 3; i++)
        {
            var p = staged[i].transform.position;
            Assert.Equal(left.X - 0.96f * i, p.X, 3);
            Assert.Equal(left.Y, p.Y, 3);
            Assert.Equal(left.Z + 10, p.Z, 3);
        }
        var middleRight = m._PositionForCharactersToSpawnOnMiddleRight!.position;
        Assert.Equal(middleRight.X, staged[4].transform.position.X, 3);
        // On the right-hand side the group spreads the other way, so the second character stands
        // 0.96 further right.
        Assert.Equal(middleRight.X + 0.96f, staged[5].transform.position.X, 3);

        // Vexa's picture is drawn facing left, so for her flipX means facing right; comparing with
        // her name turns the flag into the real direction for everyone.
        bool FacesLeft(GameObject g) => g.GetComponent<SpriteRenderer>()!.flipX != (g.name == "Vexa");
        Assert.All(staged.Take(4), g => Assert.False(FacesLeft(g)));
        Assert.All(staged.Skip(4), g => Assert.True(FacesLeft(g)));

        m.DestroyCharactersForDialog();
        // The step gives the engine a frame to carry out the destruction before the objects are
        // checked; a destroyed object then counts as false.
        f.Step();
        Assert.All(staged, g => Assert.False(g));
        Assert.Empty(m._CharactersForDialogParent!.GetComponentsInChildren<SpriteRenderer>(true));
    }

    /// <summary>
    /// These windows are all 16:9, so the view is 1920 reference pixels wide in each and the gap
    /// stays 1920 x 0.0005 = 0.96. Spacing taken from real pixels would give 0.64 at 1280.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void A_group_keeps_its_spacing_whatever_the_window_s_size(int width, int height)
    {
        using var f = Battle();
        // The size is set before the step and the staging, as the spacing is worked out when the
        // characters are placed.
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
        // The hero still stands on the wall, so "Sylphe" is passed over, and "Nobody" is logged
        // once although two groups ask for that name.
        f.Battle.InstantiateCharactersForDialogs([], ["Sylphe", "Nobody"], ["Nobody", "Bram"], []);
        Assert.Equal(["Bram"], f.Battle._charactersSpawnedForDialog.Select(g => g.name));
        Assert.Single(log.Messages, m => m.Contains("Nobody", StringComparison.Ordinal));

        // Once the hero has left the wall she stands with the others.
        f.Battle.DisplayMainHeroAndSupportArchers(false);
        f.Battle.InstantiateCharactersForDialogs([], ["Sylphe"], [], []);
        // Only Sylphe is listed now, so a new staging replaces the list of the one before.
        Assert.Equal(["Sylphe"], f.Battle._charactersSpawnedForDialog.Select(g => g.name));
    }

    /// <summary>
    /// Sylphe is named for the middle left but isn't staged, since she remains on the wall through
    /// the dialogue and after it.
    /// </summary>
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
        // The dialogue is set for the end of the battle, so nobody may stand on the road while the
        // enemy is alive.
        Assert.Empty(f.Battle._charactersSpawnedForDialog);
        f.KillAll();
        f.Seconds(3);
        var dialog = f.Battle.DialogManager!;
        Assert.True(dialog.IsDialogOngoing);
        // A copy is taken because the battle's own list can change when the dialogue ends, and the
        // test still needs the objects to see that they are gone.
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
        // The configuration is changed in the callback so that it is in place when the hub opens
        // and starts its introduction.
        using var f = new HubFixture(d =>
        {
            d.AddTutoPartsPlayed(7);
            d.GameConfig.IntroCharactersToSpawnMiddleLeft = ["Sylphe"];
            d.GameConfig.IntroCharactersToSpawnMiddleRight = ["Maelle"];
        }, veteran: false, pictures: Pictures);
        var hub = f.Hub;
        Assert.True(hub.DialogManager!.IsDialogOngoing);
        // The hub hides its own hero during the introduction, which lets her be staged without
        // appearing twice; she comes back once the dialogue is over.
        Assert.False(hub.MainHero!.gameObject.activeSelf);
        var staged = hub._charactersSpawnedForDialog.ToList();
        Assert.Equal(["Sylphe", "Maelle"], staged.Select(g => g.name));
        // Neither picture is drawn facing left, so flipX alone tells the direction: Sylphe on the
        // left looks right, and Maelle on the right looks left.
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
        // The cast stands at least 0.6 in front of the castle and no further right than 8.3, so
        // that no anchor sits against the wall or at the edge of the view.
        Assert.All(anchors, a => Assert.InRange(a.position.X, GameScene.CastleFrontX + 0.6f, 8.3f));
        // The anchors must run from left to right in the order listed, as the groups' names
        // promise.
        Assert.True(anchors.Select(a => a.position.X).SequenceEqual(anchors.Select(a => a.position.X).Order()));
        // The view is 10 units high and starts at y = -5, and the hub's box takes 32% of it, so
        // its top is at -5 + 3.2 = -1.8 and the feet must be above that.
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
        // A picture counts as drawn when it exists either as svg or as png. The path comes without
        // its extension from DialogueCast.PicturePath, so the test follows the same naming rule as
        // the game.
        bool Exists(string path) => File.Exists(Path.Combine(root, path + ".svg")) || File.Exists(Path.Combine(root, path + ".png"));
        var named = new List<(string Where, string Name)>();
        // These are the field names as written in the quest files. A quest may leave a list out,
        // which counts as empty, so a renamed field would go unnoticed here.
        string[] lists = ["CharactersToSpawnOnLeft", "CharactersToSpawnOnMiddleLeft", "CharactersToSpawnOnMiddleRight", "CharactersToSpawnOnRight"];
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Quests"), "*.json"))
        {
            var quest = JsonNode.Parse(File.ReadAllText(file))!;
            foreach (var list in lists)
                foreach (var name in quest[list]?.AsArray() ?? [])
                    named.Add((Path.GetFileName(file), (string)name!));
        }
        // GameConfig.json may hold comments and trailing commas, which the parser refuses by
        // default. Unlike the quests, it must have both introduction lists.
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "GameConfig.json")),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        foreach (var list in new[] { "IntroCharactersToSpawnMiddleLeft", "IntroCharactersToSpawnMiddleRight" })
            foreach (var name in config[list]!.AsArray())
                named.Add(("GameConfig.json", (string)name!));

        // Checking each item of an empty list passes, so the test first makes sure that some names
        // were read.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(DialogueCast.PicturePath(n.Name, Exists) != null, $"{n.Where} stages {n.Name}, who is not drawn"));
        // A name known to be in the introduction proves that the lists of GameConfig.json were
        // reached too.
        Assert.Contains(("GameConfig.json", "Maelle"), named);
    }

    [Fact]
    public void The_first_battle_stages_bram_on_the_road_and_leaves_the_hero_on_the_wall()
    {
        var quest = JsonNode.Parse(File.ReadAllText(Path.Combine(CampaignContentTests.ContentRoot, "Quests", "1-1-00_E.json")))!;
        Assert.Equal(["Bram"], quest["CharactersToSpawnOnMiddleRight"]!.AsArray().Select(n => (string)n!));
        // The middle-left list must be there and be empty: the hero speaks from the wall, not from
        // the road.
        Assert.Empty(quest["CharactersToSpawnOnMiddleLeft"]!.AsArray());
    }
}
