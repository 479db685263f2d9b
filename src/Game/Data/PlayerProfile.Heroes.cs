using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

// The heroes' records, and the spell groups each hero carries. The hero objects themselves (the roster)
// belong to the battle; the profile reaches them through its roster.
public partial class PlayerProfile
{
    /// <summary>The hero records of a new player: each hero at level 1 with no point spent; Sylphe is the main hero.</summary>
    private void CreateHeroesData()
    {
        foreach (var hero in Enum.GetValues<EHero>())
            _heroesData.Add(NewHeroData(hero));
    }

    private static HeroData NewHeroData(EHero hero) => new(hero, 1, 0, 0, true, hero == EHero.Sylphe, null);

    private void PopulateHeroesData()
    {
        foreach (var hero in Enum.GetValues<EHero>())
        {
            if (_heroesData.Exists(h => h.EHero == hero)) continue;
            Log.Info("Couldn't find the hero data with this EHero : " + hero + "; a new one is added.");
            _heroesData.Add(NewHeroData(hero));
        }
    }

    /// <summary>The first hero record of that hero, or null.</summary>
    public HeroData? GetHeroDataWithEHero(EHero eHero)
    {
        foreach (var hero in _heroesData)
            if (hero.EHero == eHero) return hero;
        Log.Warning("Couldn't find hero with this EHero : " + eHero);
        return null;
    }

    /// <summary>One group per spell of the hero in catalogue order, each with its saved record.</summary>
    public List<SpellGroup> GetSpellsGroupOfHero(EHero heroEnum)
    {
        var groups = new List<SpellGroup>();
        foreach (var config in Catalogue.Spells)
        {
            if (config.HeroEnum != heroEnum) continue;
            var data = GetSpellDataWithID(config.ID);
            if (data != null) groups.Add(new SpellGroup(config, data));
        }
        return groups;
    }
}

/// <summary>
/// The hero objects the scenes carry from scene to scene, as the profile sees them: they take their
/// records after a load, give back their progress before a save, and start again for a fresh profile.
/// </summary>
public interface IHeroRoster
{
    /// <summary>Before a save: the scene's heroes' progress into the roster, then each roster hero into its record.</summary>
    void SaveInto(PlayerProfile profile);

    /// <summary>After a load: each roster hero takes its records and spell groups, then the scene's heroes follow.</summary>
    void LoadFrom(PlayerProfile profile);

    /// <summary>For a fresh profile: each roster hero back at level 1, its record following it.</summary>
    void ResetForFreshProfile(PlayerProfile profile);

    /// <summary>Whether the scene being played is the training room, which records nothing.</summary>
    bool InTrainingRoom { get; }
}
