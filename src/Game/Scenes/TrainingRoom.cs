using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;

namespace Rampart.Game.Scenes;

/// <summary>
/// The training room (--training): a battle of the waves of content/TrainingRoom.json with the player's
/// hero, which pays nothing, records nothing and saves nothing; its outcome says "You won" or "You lost".
/// </summary>
public static class TrainingRoom
{
    public const string Name = SceneNames.TrainingRoom;
    public const string ConfigFile = "TrainingRoom.json";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    public static TrainingRoomConfig? LoadConfig(string contentRoot)
    {
        var path = Path.Combine(contentRoot, ConfigFile);
        var config = ContentJson.TryRead<TrainingRoomConfig>(path, out var error);
        if (config == null) Log.Error($"{ConfigFile}: {error ?? "couldn't be read"}; the training room cannot open");
        return config;
    }

    public static void Build(Scene scene)
    {
        var data = GameServices.Data;
        if (data != null && data.Heroes.Count == 0) data.AddRosterHero(GameSceneTemplates.CreateRosterHero());
        var config = LoadConfig(Resources.Library.Root.FullPath) ?? new TrainingRoomConfig();
        var battle = GameScene.Build();
        battle.IsTrainingRoom = true;
        battle.WavePoolTrainingRoom = config.WavePool;
        battle.LocationTrainingRoom = config.Location;
        battle.CastleLevelTrainingRoom = config.CastleLevel;
        battle.DifficultyQuestTrainingRoom = config.Difficulty;
        if (data != null) battle.HeroesTrainingRoom = new List<Hero>(data.Heroes);
    }
}
