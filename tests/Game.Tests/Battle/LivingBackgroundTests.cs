/*
 * Checks that each chapter gets its look, that the content holds every picture a scenery needs,
 * and that the layers move without allocating. The constructor makes a runtime current and
 * registers the content library, since loading sprites and finding files go through it. Background
 * then puts a flat picture and its living counterpart on one object and steps once, after which
 * the tests read the result. Parts groups the layers by name, so a test can compare where they
 * stand before and after further steps.
 */
using System.Numerics;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Game.Data;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Battle;

/// <summary>The backgrounds live: layers of the chapter's look, clouds, sails, flags, leaves and rain that move, at no cost in allocations.</summary>
public sealed class LivingBackgroundTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no scenery or registered
    /// service carries over from one to the next.
    /// </summary>
    private readonly Runtime _runtime;

    public LivingBackgroundTests()
    {
        _runtime = new Runtime(1);
        _runtime.Logger.WriteToConsole = false;
        _runtime.MakeCurrent();
        // Throws outside the repository, so the tests fail with a clear reason instead of running
        // without pictures.
        _runtime.SetService(new ContentLibrary(TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content.")));
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Chapters count from 1 through a location's list. Tours has three looks, so chapter 4 comes
    /// back to the first, Day. Below 1 the answer is Day and not the list's first look: Lesname at
    /// 0 gives Day, though its chapter 1 is Morning.
    /// </summary>
    [Theory]
    [InlineData(Location.Lesname, 1, BackgroundLook.Morning)]
    [InlineData(Location.Lesname, 2, BackgroundLook.Day)]
    [InlineData(Location.Lesname, 3, BackgroundLook.Dusk)]
    [InlineData(Location.Tours, 1, BackgroundLook.Day)]
    [InlineData(Location.Tours, 2, BackgroundLook.Overcast)]
    [InlineData(Location.Tours, 3, BackgroundLook.Rain)]
    [InlineData(Location.Tours, 4, BackgroundLook.Day)]      // past the list, it starts again
    [InlineData(Location.Lesname, 0, BackgroundLook.Day)]    // no chapter: the training room, a hub without a quest
    [InlineData(Location.Tours, -2, BackgroundLook.Day)]
    public void Each_chapter_of_a_location_has_its_look(Location location, int chapter, BackgroundLook look) =>
        Assert.Equal(look, LivingBackground.LookOf(location, chapter));

    [Fact]
    public void Every_look_of_every_location_has_its_sky_and_every_picture_its_layers()
    {
        // Asks for each pairing of location and look, even those no chapter in the table above
        // reaches, such as a rainy Lesname.
        foreach (var location in new[] { Location.Lesname, Location.Tours })
            foreach (var look in Enum.GetValues<BackgroundLook>())
                Assert.NotNull(Resources.Library.FindFile($"Backgrounds/Sky/{location}_{look}", ContentLibrary.PictureExtensions, onlyThese: true));
        foreach (var (picture, scenery) in LivingBackground.Sceneries)
        {
            Assert.NotNull(Resources.Library.FindFile(picture, ContentLibrary.PictureExtensions, onlyThese: true));
            Assert.NotNull(Resources.Library.FindFile(scenery.Far, ContentLibrary.PictureExtensions, onlyThese: true));
            Assert.NotNull(Resources.Library.FindFile(scenery.Near, ContentLibrary.PictureExtensions, onlyThese: true));
        }
        // A value added to the enum without a scenery fails here. The key is the enum's name after
        // the folder, so the two must be spelled alike.
        foreach (var background in Enum.GetValues<EBackground>()) Assert.True(LivingBackground.Sceneries.ContainsKey("Backgrounds/" + background));
    }

    /// <summary>
    /// The picture, _Base and ChapterOf are set before the step, so the first update already finds
    /// what it has to build from. ChapterOf ignores its argument and gives the fixed chapter, which
    /// frees the tests from any saved quest.
    /// </summary>
    private (LivingBackground Living, SpriteRenderer Flat) Background(string picture, int chapter)
    {
        var go = new GameObject("Background");
        var flat = go.AddComponent<SpriteRenderer>();
        flat.sortingOrder = -1000;
        flat.sprite = Resources.LoadSprite(picture);
        var living = go.AddComponent<LivingBackground>();
        living._Base = flat;
        living.ChapterOf = _ => chapter;
        _runtime.Step(1 / 50f);
        return (living, flat);
    }

    /// <summary>
    /// Several layers share a name, so each name maps to a list in child order, and [0] is the
    /// first made. Only direct children are gathered. The lists hold the live transforms, whose
    /// positions go on changing, but a rebuild calls for a new dictionary.
    /// </summary>
    private static Dictionary<string, List<Transform>> Parts(LivingBackground living)
    {
        var parts = new Dictionary<string, List<Transform>>();
        for (var i = 0; i < living.transform.childCount; i++)
        {
            var child = living.transform.GetChild(i);
            if (!parts.TryGetValue(child.name, out var list)) parts[child.name] = list = new List<Transform>();
            list.Add(child);
        }
        return parts;
    }

    [Fact]
    public void A_rainy_chapter_of_Tours_rains_and_drops_leaves_and_the_flat_picture_gives_way()
    {
        var (living, flat) = Background("Backgrounds/Tours_02", chapter: 3);
        Assert.True(living.Living);
        Assert.Equal(BackgroundLook.Rain, living.Look);
        // The layers replace the flat picture, so its renderer must be off while they are drawn.
        Assert.False(flat.enabled);
        var parts = Parts(living);
        Assert.Equal(LivingBackground.DropCount, parts["Raindrop"].Count);
        Assert.Equal(LivingBackground.LeafCount, parts["Leaf"].Count);
        Assert.Equal(2, parts["Flag"].Count);
        Assert.False(parts.ContainsKey("Sails"));
        // The sky is drawn behind the far land, the far land behind the near, the rain in front of it.
        int Order(string name) => parts[name][0].GetComponent<SpriteRenderer>()!.sortingOrder;
        // Compares the first part of each name; the renderer with the smaller sortingOrder is
        // drawn earlier and so lies behind.
        Assert.True(Order("Sky") < Order("Cloud") && Order("Cloud") < Order("Far") && Order("Far") < Order("Near") && Order("Near") < Order("Raindrop"));
        Assert.True(Order("Raindrop") < -100, "the weather stays behind the castle");

        // A position is a struct, so leaf and drop keep the starting values while the transforms
        // move on.
        var leaf = parts["Leaf"][0].localPosition;
        var drop = parts["Raindrop"][0].localPosition;
        // Fifty steps of 1/50 s make one second of weather.
        for (var i = 0; i < 50; i++) _runtime.Step(1 / 50f);
        Assert.NotEqual(leaf, parts["Leaf"][0].localPosition);
        Assert.True(parts["Raindrop"][0].localPosition.Y < drop.Y || parts["Raindrop"][0].localPosition.Y > 4, "a drop falls (or has started again at the top)");
    }

    [Fact]
    public void Clouds_drift_the_sails_turn_the_flags_wave_and_the_sky_sways_apart_from_the_road()
    {
        // Chapter 2 of Lesname is a Day, so neither rain nor leaves may appear.
        var (living, _) = Background("Backgrounds/Lesname_02", chapter: 2);
        Assert.Equal(BackgroundLook.Day, living.Look);
        var parts = Parts(living);
        Assert.False(parts.ContainsKey("Raindrop"));
        Assert.False(parts.ContainsKey("Leaf"));
        var cloud = parts["Cloud"][0].localPosition;
        var sails = parts["Sails"][0].localEulerAngles.Z;
        var flag = parts["Flag"][0].GetComponent<SpriteRenderer>()!;
        // Collects the different sprites the flag shows. Over 100 steps, two seconds, it must go
        // through exactly four, so a flag stuck on one frame fails.
        var frames = new HashSet<Sprite?>();
        var sky = new HashSet<float>();
        for (var i = 0; i < 100; i++)
        {
            _runtime.Step(1 / 50f);
            frames.Add(flag.sprite);
            sky.Add(parts["Sky"][0].localPosition.X);
        }
        Assert.True(parts["Cloud"][0].localPosition.X > cloud.X, "the clouds go with the wind");
        Assert.NotEqual(sails, parts["Sails"][0].localEulerAngles.Z);
        Assert.Equal(4, frames.Count);
        // More than 50 different positions in 100 steps mean the sky glides; one that jumped now
        // and then would give only a few.
        Assert.True(sky.Count > 50);
        // The near layer carries the road, which must stay where it was while the sky moves.
        Assert.Equal(Vector3.Zero, parts["Near"][0].localPosition);
    }

    [Fact]
    public void A_picture_without_layers_stays_still_and_drawn()
    {
        // With no layers to take over, the flat renderer must stay enabled or nothing would be
        // drawn.
        var (living, flat) = Background("Castle/FirstStone", chapter: 1);
        Assert.False(living.Living);
        Assert.True(flat.enabled);
        Assert.Equal(0, living.transform.childCount);
    }

    [Fact]
    public void Changing_the_picture_rebuilds_the_scenery_once()
    {
        var (living, flat) = Background("Backgrounds/Tours_01", chapter: 1);
        // Swaps the sprite on the same renderer while the chapter stays 1. The look must be worked
        // out again for the new location: Tours gives Day for that chapter, Lesname gives Morning.
        flat.sprite = Resources.LoadSprite("Backgrounds/Lesname_01");
        _runtime.Step(1 / 50f);
        // The second step would reveal a rebuild repeated each frame: more than one Sky would then
        // be left, as it would if the old layers stayed.
        _runtime.Step(1 / 50f);
        var parts = Parts(living);
        Assert.False(parts.ContainsKey("Leaf"));
        Assert.Single(parts["Sky"]);
        Assert.Equal(BackgroundLook.Morning, living.Look);
    }

    [Fact]
    public void A_frame_of_the_living_background_allocates_nothing()
    {
        var (living, _) = Background("Backgrounds/Tours_02", chapter: 3);
        // Warms up first, so that work done only once, such as compiling methods or growing lists,
        // isn't counted as a cost per frame.
        for (var i = 0; i < 300; i++) living.Advance(1 / 60f);
        var least = long.MaxValue;
        // Keeps the least of up to three measurements and stops at the first zero. A stray
        // allocation may spoil one of them, but a cost in each frame shows in all three.
        for (var attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Calls Advance directly, so the count covers the background alone and not the rest of
            // a runtime step.
            for (var i = 0; i < 600; i++) living.Advance(1 / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
