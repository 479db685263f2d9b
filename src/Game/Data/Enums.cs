
namespace Rampart.Game.Data;

// Every enumeration is stored in the save document as its integer value; these values never change.

/// <summary>The heroes.</summary>
public enum EHero
{
    Sylphe = 0,
}

/// <summary>The enemy kinds.</summary>
public enum EEnemy
{
    Blob = 0,
    Mucci = 1,
    Timoon = 2,
    Biblob = 3,
    Cramoss = 4,
    Craboss = 5,
    Giblob = 6,
    Weebam = 7,
    Grokk = 8,
    Weeboum = 9,
    Grokko = 10,
    Flywer = 11,
    Toltree = 12,
    Toltrom = 13,
    Doroot = 14,
    MountainBlob = 15,
    Sunnit = 16,
    Cragma = 17,
    MountainBiblob = 18,
    MountainGiblob = 19,
    Holo = 20,
    Spig = 21,
    Spigoss = 22,
    Grakk = 23,
    Grakka = 24,
    Fost = 25,
    Fiwer = 26,
    Golmag = 27,
    Golmagass = 28,
    Toltire = 29,
    Toltirom = 30,
    Shad = 31,
}

/// <summary>The statistics of a character. Heroes use the first six; enemies attack damage, attack speed, health and speed.</summary>
public enum EStat
{
    AttackDamage = 0,
    AttackSpeed = 1,
    CriticalChance = 2,
    CriticalChanceMultiplier = 3,
    Magic = 4,
    MagicRegeneration = 5,
    Health = 6,
    Speed = 7,
}

/// <summary>The spells. <see cref="BrutalShot"/> is a name only: it has no behaviour.</summary>
public enum ESpell
{
    MultiShot = 0,
    PierceShot = 1,
    BrutalShot = 2,
}

/// <summary>The traps.</summary>
public enum ETrap
{
    SpikeTrap = 0,
    SupportArcher = 1,
}

/// <summary>The difficulty of a quest; the next difficulty is the one whose value is one higher.</summary>
public enum DifficultyQuest
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}

/// <summary>A location, the same number as a quest volume (volume 1 is Lesname). There is no location 0.</summary>
public enum Location
{
    Lesname = 1,
    Tours = 2,
}

/// <summary>What a castle is built of; it sounds so when struck and when it breaks.</summary>
public enum CastleMaterial { Wood, Stone }

/// <summary>The battle backgrounds.</summary>
public enum EBackground
{
    Lesname_01 = 0,
    Lesname_02 = 1,
    Tours_01 = 2,
    Tours_02 = 3,
}
