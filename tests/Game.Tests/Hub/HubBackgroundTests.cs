/*
 * Builds the hub on the repository's own pictures and checks that its living background takes its
 * look from the last chapter opened, first at the start and then after the chapter changes while
 * the scene runs.
 */
using Rampart.Game.Tests.Battle;
using Rampart.Engine.Core;
using Rampart.Engine.Rendering;
using Rampart.Game.Data;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

/// <summary>The hub's view lives too, in the look of the chapter open in the book.</summary>
public class HubBackgroundTests
{
    [Fact]
    public void The_hub_shows_the_look_of_the_chapter_open_in_the_book_and_follows_a_change()
    {
        using var hub = new HubFixture(d => { d.CurrentLocation = Location.Lesname; d.LastChapterOpened = 3; },
            pictures: TemplateTests.RepositoryContent() ?? throw new InvalidOperationException("The tests need the repository's content."));
        hub.Step(3);
        var living = EngineObject.FindObjectsOfType<LivingBackground>().Single();
        Assert.True(living.Living);
        Assert.Equal(BackgroundLook.Dusk, living.Look);
        Assert.False(living.GetComponent<SpriteRenderer>()!.enabled);

        // Only the data changes and no scene is loaded again, so the background has to notice by
        // itself; the single Sky shows that the old layers do not pile up.
        hub.Data.LastChapterOpened = 1;
        hub.Step(3);
        Assert.Equal(BackgroundLook.Morning, living.Look);
        Assert.Equal(1, living.transform.GetComponentsInChildren<SpriteRenderer>().Count(r => r.gameObject.name == "Sky"));
    }
}
