using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>Mission goals and their rewards; every reward is a number of diamonds.</summary>
public sealed class MissionConfig
{
    public List<EnemyExtermination> EnemiesExtermination = new();
    public MissionGoalRewards PlayerLevelThreshold = new();
    public MissionGoalRewards StarsCollectedThreshold = new();
    public MissionGoalRewards HeroLevelsThreshold = new();
    public int ClearingAChapterRewards = 20;
    public MissionGoalRewards CompleteQuestDaily = new();
    public MissionGoalRewards HeroLevelToGainDaily = new();
    public MissionGoalRewards EnemiesToKillDaily = new();
    public MissionGoalRewards SpellsToUseDaily = new();
    public int GoldAmassingRewardsDaily = 5;
    public int ConnectDuringTheDayRewardsDaily = 5;
    public int AchieveAllDailyMissionsRewards = 50;
    /// <summary>The daily gold goal is this times the player level.</summary>
    public int GoldToAmassByPlayerLevel = 1000;

    /// <summary>The first extermination entry of that enemy kind, or null with a log line.</summary>
    public EnemyExtermination? GetEnemyExterminationByEEnemy(EEnemy eEnemy)
    {
        foreach (var entry in EnemiesExtermination)
            if (entry.EEnemy == eEnemy) return entry;
        Log.Warning("Couldn't find the EnemyExtermination with this EEnemy : " + eEnemy);
        return null;
    }
}

/// <summary>A goal and its reward in diamonds.</summary>
public sealed class MissionGoalRewards
{
    public int Goal;
    public int Rewards;

    public MissionGoalRewards() { }
    public MissionGoalRewards(int goal, int rewards) { Goal = goal; Rewards = rewards; }
}

/// <summary>The kill-count achievement of one enemy kind.</summary>
public sealed class EnemyExtermination
{
    public EEnemy EEnemy;
    public bool IsABoss;
    public MissionGoalRewards MissionGoalRewards = new();
}
