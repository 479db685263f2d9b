namespace Rampart.Game.Data;

/// <summary>The training room's setting, read from content/TrainingRoom.json.</summary>
public sealed class TrainingRoomConfig
{
    public Location Location = Location.Lesname;
    public DifficultyQuest Difficulty = DifficultyQuest.Easy;
    public int CastleLevel = 1;
    public WavePool WavePool = new();
}
