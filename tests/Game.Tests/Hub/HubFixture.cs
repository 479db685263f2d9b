/*
 * Gives the hub tests a complete castle scene without a window: a runtime, services that record
 * instead of acting, and fixture data. The constructor registers the services, lets the test
 * prepare the profile, then loads the scene, so whatever the scene reads while it is built is
 * already in place. Tests afterwards advance time by hand with Step or Seconds and read what was
 * recorded in Saves, Erased and Analytics. Disposing the fixture disposes its runtime.
 */
using Rampart.Game.Tests.Battle;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Hub;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Hub;

/// <summary>The hub scene built headless on the fixture content, with a profile the test prepares.</summary>
internal sealed class HubFixture : IDisposable
{
    public const float Frame = 1 / 50f;
    public readonly Runtime Runtime;
    public readonly DataManager Data;
    public readonly TestClock Clock = new(DataFixture.Noon);
    public readonly List<string> Saves = new();
    public readonly List<string> Erased = new();
    public readonly RecordingAnalytics Analytics = new();
    /// <summary>
    /// Assigned once, at the end of construction. If a test loads the castle scene again through
    /// Runtime, this still holds the manager of the first load.
    /// </summary>
    public CastleSceneManager Hub { get; }
    public ButtonCastleSceneManager Buttons => Hub.ButtonCastleSceneManager!;
    public MainUIManager Book => Hub.MainUIManager!;
    public QuestSheet Quests => (QuestSheet)Book.GetMainUISheet(ESheet.Quests)!;

    /// <param name="pictures">A content folder for pictures (the repository's, to see the real art); the data stays the fixture's.</param>
    public HubFixture(Action<DataManager>? prepare = null, bool veteran = true, bool dev = false, string? pictures = null)
    {
        Runtime = new Runtime(3);
        Runtime.Logger.WriteToConsole = false;
        Runtime.MakeCurrent();
        if (dev) Runtime.Switches.Dev = true;
        Runtime.SetService(new ContentLibrary(pictures ?? DataFixture.ContentRoot));
        Data = DataFixture.Fresh(Clock);
        Runtime.SetService(Data);
        Runtime.SetService<IAnalyticsService>(Analytics);
        Runtime.SetService<IGameAudio>(new RecordingAudio());
        Runtime.SetService(new LocalizationManager(DataFixture.ContentRoot, () => Data));
        // Subscribed before prepare runs, so a save requested during preparation is recorded too;
        // tests that count saves clear the list or compare with an earlier count.
        Data.SaveRequested += (_, document) => Saves.Add(document);
        Data.EraseRequested += id => Erased.Add(id);
        // Parts 0 to 7 of the tutorial are marked as played before prepare, which can therefore
        // still change them.
        if (veteran) Data.AddTutoPartsPlayed(Enumerable.Range(0, 8).ToList());
        prepare?.Invoke(Data);
        Runtime.Scenes.Register(CastleScene.Name, scene => CastleScene.Build(scene));
        // An empty builder: a test can go to the battle scene by name without building a battle.
        Runtime.Scenes.Register(GameScene.Name, _ => { });
        Runtime.Scenes.LoadNow(CastleScene.Name);
        Hub = CastleSceneManager.Current!;
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>
    /// Rounded up to whole frames, so at least the time asked for passes: 0.03 s is 1.5 frames and
    /// runs 2.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Adds quests of the Easy difficulty to chapter 1 of volume 1, pages from <paramref name="firstPage"/>, each available.</summary>
    public static void AddEasyPages(DataManager data, int firstPage, int lastPage)
    {
        // Both ends are included. Page 3 gives the asset 1-1-03_E, and its Quest and QuestData
        // share one ID, which ties the availability to the quest.
        for (var page = firstPage; page <= lastPage; page++)
        {
            var quest = new Quest { AssetName = $"1-1-{page:00}_E", ID = $"extra-1-1-{page:00}-easy", CostStamina = 5, Title = "Page " + page };
            data.Quests.Add(quest);
            data.QuestsData.Add(new QuestData(quest.ID) { Available = true });
        }
    }

    public void Dispose() => Runtime.Dispose();
}
