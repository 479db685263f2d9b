using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Game.Battle;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tools;

/// <summary>
/// A battle without a window, set up as the benchmark and the simulations play it: a runtime made
/// current with its log kept off the console, the content's library and catalogues, a profile on a
/// fixed clock (fresh with the tutorials done, or read back from a stored document), then the battle
/// scene with the roster's hero and, if asked, the autopilot at its bow. What each tool does with the
/// profile before the battle, and how it plays the frames, stays with the tool. Disposing it puts back
/// the runtime that was current before and lets go of its own.
/// </summary>
public sealed class HeadlessBattle : IDisposable
{
    /// <summary>The length of a frame in every headless battle: fifty a second.</summary>
    public const float FrameSeconds = 1 / 50f;

    /// <summary>The profile's clock: the same day on every run, so that nothing depends on when it runs.</summary>
    public static readonly DateTime Clock = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly Runtime? _previous;
    private readonly bool _ownsRuntime;

    public Runtime Runtime { get; }

    /// <summary>The content folder the pictures and catalogues come from.</summary>
    public string ContentRoot { get; }

    /// <summary>The profile and the catalogues; handed to the runtime by <see cref="Start"/>.</summary>
    public DataManager Data { get; }

    private HeadlessBattle(Runtime? previous, Runtime runtime, bool ownsRuntime, string? contentRoot, string? profile, bool packPictures)
    {
        _previous = previous;
        _ownsRuntime = ownsRuntime;
        Runtime = runtime;
        try
        {
            runtime.Logger.WriteToConsole = false;
            runtime.MakeCurrent();
            ContentRoot = ContentFolder(contentRoot);
            // A runtime of the game's (a benchmark's window) keeps the picture cache its library was given.
            var pictureCache = runtime.TryGetService<ContentLibrary>()?.PictureCacheFolder;
            runtime.SetService(new ContentLibrary(ContentRoot) { PictureCacheFolder = pictureCache });
            if (packPictures)
            {
                // The pictures packed as the game packs them (from the cache after the first run): batches are counted as a window draws them.
                PictureAtlases.Start();
                PictureAtlases.Current?.Task.Wait();
                _ = PictureAtlases.Ready;
            }
            Data = new DataManager(new PlayerProfile(ContentCatalogue.Load(ContentRoot)) { UtcNow = () => Clock });
            if (profile == null)
            {
                Data.CreateFreshProfile();
                Data.AddTutoPartsPlayed(Enumerable.Range(0, 30).ToList());
            }
            else if (Data.ApplyStoredDocument(profile) != ProfileLoadOutcome.Applied)
                throw new InvalidOperationException("The simulated profile could not be read back.");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The content folder a tool was given, or the game's own.</summary>
    public static string ContentFolder(string? contentRoot) => contentRoot ?? Resources.Library.Root.FullPath;

    /// <summary>
    /// A battle on a runtime of its own (seeded with <paramref name="seed"/>) over the content at
    /// <paramref name="contentRoot"/> (the game's own when null), with <paramref name="profile"/> (a
    /// stored document) or a fresh profile; the pictures packed into atlases if asked.
    /// </summary>
    public static HeadlessBattle Open(int seed, string? contentRoot, string? profile = null, bool packPictures = false)
    {
        // A new runtime makes itself current: the one to put back is the one before it.
        var previous = Runtime.Current;
        return new(previous, new Runtime(seed), true, contentRoot, profile, packPictures);
    }

    /// <summary>A battle on a runtime the caller made and keeps (a window's): made current and left so.</summary>
    public static HeadlessBattle On(Runtime runtime, string? contentRoot, bool packPictures = false) =>
        new(null, runtime, false, contentRoot, null, packPictures);

    /// <summary>
    /// The quest of that asset name or id, its dialogue off, as the profile's current quest. An unknown
    /// name throws <see cref="ArgumentException"/> with the known names.
    /// </summary>
    public Quest ChooseQuest(string name) =>
        ChooseQuest(Data.Quests.FirstOrDefault(q => q.AssetName == name || q.ID == name)
            ?? throw new ArgumentException($"Couldn't find the quest {name}; known quests: {string.Join(", ", Data.Quests.Select(q => q.AssetName))}"));

    /// <summary>That quest, its dialogue off, as the profile's current quest.</summary>
    public Quest ChooseQuest(Quest quest)
    {
        quest.PlayDialog = false;
        Data.CurrentQuest = quest;
        return quest;
    }

    /// <summary>The roster's hero, given the profile's record and spells and the character tables.</summary>
    public Sylphe AddHero()
    {
        var hero = GameSceneTemplates.CreateRosterHero();
        Data.AddRosterHero(hero);
        hero._characterConfig = Data.CharacterConfig;
        return hero;
    }

    /// <summary>Counts the kills of the battle by hitter, in place of the analytics.</summary>
    public IReadOnlyDictionary<string, int> CountKills()
    {
        var kills = new KillCounter();
        Runtime.SetService<IAnalyticsService>(kills);
        return kills.Kills;
    }

    /// <summary>
    /// Hands the profile to the runtime and loads the battle scene; with <paramref name="autopilot"/>,
    /// the autopilot plays it aiming so. The battle's controller.
    /// </summary>
    public GameSceneManager Start(AimProfile? autopilot = null)
    {
        Runtime.SetService(Data);
        Runtime.Scenes.Register(GameScene.Name, GameScene.Build);
        Runtime.Scenes.LoadNow(GameScene.Name);
        if (autopilot != null) new GameObject("Autopilot").AddComponent<BattleAutopilot>().Aim = autopilot;
        return GameSceneManager.Current ?? throw new InvalidOperationException("The battle scene has no battle controller.");
    }

    public void Dispose()
    {
        if (!_ownsRuntime) return;
        _previous?.MakeCurrent();
        Runtime.Dispose();
    }
}

/// <summary>Counts the kills by hitter from the analytics events of a simulated battle.</summary>
internal sealed class KillCounter : IAnalyticsService
{
    public readonly Dictionary<string, int> Kills = new(StringComparer.Ordinal);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (name != "enemy_killed") return;
        foreach (var p in parameters)
            if (p.Name == "hitter" && p.Text != null) Kills[p.Text] = Kills.GetValueOrDefault(p.Text) + 1;
    }
}
