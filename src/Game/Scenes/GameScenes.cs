/*
 * Pairs scene names with the methods that build them in the runtime's registry, leaving
 * TrainingRoom to register itself.
 */
using Rampart.Engine.Core;

namespace Rampart.Game.Scenes;

/// <summary>Registers the game's scenes on a runtime.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        TrainingRoom.Register(runtime);
        // Build is passed as a delegate, not called here.
        runtime.Scenes.Register(IntroScene.Name, IntroScene.Build);
        runtime.Scenes.Register(CastleScene.Name, CastleScene.Build);
        runtime.Scenes.Register(GameScene.Name, GameScene.Build);
    }
}
