using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.UI;
using Rampart.Game.Common;
using Rampart.Game.Online;
using Rampart.Game.Online.Embedded;
using Rampart.Game.Online.Remote;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game;

/// <summary>What the executable asks of the game for one run.</summary>
public sealed record GameRunOptions
{
    /// <summary>The player's data folder (the database, the log, the settings).</summary>
    public required string DataDir { get; init; }
    /// <summary>No window and no sound device.</summary>
    public bool Headless { get; init; }
    /// <summary>Open the content gallery instead of the game.</summary>
    public bool Gallery { get; init; }
    /// <summary>The game server to keep accounts and progress on (null: everything stays in the data folder).</summary>
    public Uri? Server { get; init; }
    /// <summary>The quest to play at once instead of the hub, the first time a profile is loaded (--quest).</summary>
    public string? Quest { get; init; }
    /// <summary>Open the training room instead of the hub, the first time a profile is loaded (--training).</summary>
    public bool Training { get; init; }
}

/// <summary>Sets a runtime up for the game: services, scenes, the first scene.</summary>
public static class GameStartup
{
    /// <summary>
    /// Registers the scenes and the run's services (the online backend: embedded in the data folder, or
    /// the game server with the data folder as its local copy; the log viewer) and returns the name of the scene to load first.
    /// </summary>
    public static string Configure(Runtime runtime, GameRunOptions options)
    {
        GameScenes.Register(runtime);
        runtime.SetService(new FirstSceneRequest(options.Quest, options.Training));
        GalleryScene.Register(runtime);
        LogViewer.Install(runtime);
        ScreenNotice.Install(runtime);
        // The music and effects volumes live in settings.json of the data folder, beside the window's settings.
        runtime.SetService(new SoundSettings(options.DataDir));
        runtime.SetService(new LogViewerSwitch());
        if (runtime.TryGetService<IOnlineServices>() == null)
        {
            IOnlineServices backend = options.Server != null
                ? new RemoteBackend(new RemoteBackendOptions(options.Server, options.DataDir))
                : new EmbeddedBackend(new EmbeddedBackendOptions(options.DataDir));
            runtime.SetService<IOnlineServices>(backend);
        }
        return options.Gallery ? GalleryScene.Name : IntroScene.Name;
    }

    /// <summary>Ends the run: the last writes reach the disk before the process exits.</summary>
    public static void Shutdown(Runtime runtime)
    {
        if (runtime.TryGetService<IOnlineServices>() is { } services)
        {
            if (!services.Flush(TimeSpan.FromSeconds(10))) Log.Error("The last save could not be written within 10 seconds.");
            services.Dispose();
        }
    }
}
