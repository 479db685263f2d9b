using Rampart.Game.Battle;

namespace Rampart.Game.Presentation;

/// <summary>Every sound of the game, by name. The values are stored and must not move.</summary>
public enum EAudio
{
    BGMCastle = 0,
    BGMBattle = 1,
    HitEnemy = 2,
    ClickOnButton = 3,
    BattleWon = 4,
    DeathCute = 5,
    DeathDeep = 6,
    DeathRoar = 7,
    ArrowPierce = 8,
    HitWoodCastle = 9,
    CastSpell = 10,
    BreakWoodCastle = 11,
    NockArrow = 12,
    LevelUp = 13,
    Writing = 14,
    FlipPage = 15,
    Bells = 16,
    SoldiersShouts = 17,
    Trailer = 18,
    FireballHit = 19,
    BGMSkirmish = 20,
    BGMBoss = 21,
    BattleLost = 22,
    BossArrival = 23,
    HitStoneCastle = 24,
    BreakStoneCastle = 25,
    Coins = 26,
    SpikeTrap = 27,
    WallArcher = 28,
    EnemyProjectileHit = 29,
    OutcomeStar = 30,
}
