using System.Numerics;
using Rampart.Game.Tests.Data;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;
using Rampart.Game.Battle;
using Rampart.Game.Common;
using Rampart.Game.Data;
using Rampart.Game.Online;
using Rampart.Game.Presentation;
using Rampart.Game.Scenes;

namespace Rampart.Game.Tests.Battle;

/// <summary>Records analytics events.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Events.Add((name, parameters));
    public int Count(string name) => Events.Count(e => e.Name == name);
    public string? Text(string name, string parameter) =>
        Events.Where(e => e.Name == name).SelectMany(e => e.Parameters).FirstOrDefault(p => p.Name == parameter).Text;
}

/// <summary>Records the sounds played.</summary>
internal sealed class RecordingAudio : IGameAudio
{
    public readonly List<EAudio> Effects = new();
    public readonly List<EAudio> Music = new();
    public float Volume = -1;
    public void PlaySFX(EAudio audio) => Effects.Add(audio);
    public void PlayMusic(EAudio audio, bool loop) => Music.Add(audio);
    public void SetMasterVolume(float value) => Volume = value;
    public int Stopped;
    public void StopMusic() => Stopped++;
}

/// <summary>
/// A headless battle on the fixture content: a runtime with a seed, a fresh profile (or one the test
/// prepares), the real battle scene, and recorders for analytics, sounds and saves.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public const float Frame = 1 / 50f;
    public readonly Runtime Runtime;
    public readonly DataManager Data;
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingAudio Audio = new();
    public readonly List<string> Saves = new();
    public GameSceneManager Battle { get; private set; } = null!;

    /// <param name="pictures">A content folder for pictures and rigs (the repository's, to see the real art); the data stays the fixture's.</param>
    /// <param name="training">Loads the training room (its waves from the content's TrainingRoom.json) instead of the quest's battle.</param>
    public BattleFixture(Action<DataManager>? prepare = null, int seed = 7, string? pictures = null, bool training = false)
    {
        Runtime = new Runtime(seed);
        Runtime.Logger.WriteToConsole = false;
        Runtime.MakeCurrent();
        Runtime.SetService(new ContentLibrary(pictures ?? DataFixture.ContentRoot));
        Data = DataFixture.Fresh(new TestClock(DataFixture.Noon));
        Runtime.SetService(Data);
        Runtime.SetService<IAnalyticsService>(Analytics);
        Runtime.SetService<IGameAudio>(Audio);
        Data.SaveRequested += (_, document) => Saves.Add(document);
        Runtime.SetService(new LocalizationManager(DataFixture.ContentRoot, () => Data));
        prepare?.Invoke(Data);
        Runtime.Scenes.Register(GameScene.Name, scene => GameScene.Build(scene));
        TrainingRoom.Register(Runtime);
        Runtime.Scenes.LoadNow(training ? TrainingRoom.Name : GameScene.Name);
        Battle = GameSceneManager.Current!;
    }

    /// <summary>A profile back from its first battle (tutorial parts recorded) playing a quest.</summary>
    public static Action<DataManager> Veteran(string quest, Action<Quest>? change = null) => data =>
    {
        data.AddTutoPartsPlayed(new List<int> { 0, 1, 2, 3, 4, 5, 6, 7 });
        var q = DataFixture.Quest(data, quest);
        q.PlayDialog = false;
        change?.Invoke(q);
        data.CurrentQuest = q;
    };

    public static Wave Wave(EEnemy enemy, int count, float before, float between, int level = 1) => new()
    {
        Enemy = enemy,
        NumberEnemy = count,
        DelayBeforeFirstSpawn = before,
        DelayBetweenEachSpawn = between,
        LevelRangeByDifficulty = [new LevelRangeByDifficulty(DifficultyQuest.Easy, level, level), new LevelRangeByDifficulty(DifficultyQuest.Medium, level, level), new LevelRangeByDifficulty(DifficultyQuest.Hard, level, level)],
    };

    public static void SetTrapLevel(DataManager data, ETrap trap, int level)
    {
        foreach (var group in data.TrapGroups)
            if (group.TrapConfig.Enum == trap && group.TrapData != null) group.TrapData.Level = level;
    }

    public float Time => Runtime.Time.time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds; false after the given battle seconds.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 120) =>
        Wait.Until(condition, () => Runtime.Step(Frame), maxFrames: (int)(maxSeconds / Frame));

    /// <summary>Every enemy on the field dies at once, as if shot.</summary>
    public void KillAll(string hitter = "Sylphe")
    {
        foreach (var enemy in Battle.Enemies.ToList()) enemy.IsHit(1e9f, hitter);
    }

    public Sylphe Hero => (Sylphe)Battle.MainHero!;
    public Castle Castle => Battle.Castle!;

    public IEnumerable<T> All<T>() where T : class => EngineObject.FindObjectsOfType<T>();

    public int LogCount(string text) => Runtime.Logger.Recent().Count(e => e.Message.Contains(text));

    public void Dispose() => Runtime.Dispose();
}
