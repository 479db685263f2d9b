using Rampart.Engine.Logging;
using Rampart.Game.Data;

namespace Rampart.Game.Battle;

/// <summary>
/// The hero roster: hero objects that carry each hero's progress from scene to scene, kept with the
/// profile (<see cref="PlayerProfile.Roster"/>) and made the first time a scene asks for it. Before a
/// save the scene's heroes go back into the roster and each roster hero replaces its record; after a
/// load each roster hero takes its records and its spell groups, and the scene's heroes follow.
/// </summary>
public sealed class HeroRoster : IHeroRoster
{
    private HeroRoster() { }

    public List<Hero> Heroes { get; } = new();

    /// <summary>The profile's roster, made and set on it when it has none of this kind.</summary>
    public static HeroRoster Of(PlayerProfile profile)
    {
        if (profile.Roster is HeroRoster roster) return roster;
        roster = new HeroRoster();
        profile.Roster = roster;
        return roster;
    }

    public bool InTrainingRoom => GameManager.Instance is { IsTrainingRoom: true };

    public void SaveInto(PlayerProfile profile)
    {
        GameManager.Instance?.SaveHeroes();
        var records = profile.HeroesData;
        foreach (var hero in Heroes)
        {
            if (!hero) continue;
            var record = new HeroData(hero.EHero, hero.Level, hero.Experience, hero.UnspentPoint, hero.IsAvailable, hero.IsTheMainHero, hero.PointSpentStats);
            var last = records.FindLastIndex(h => h.EHero == hero.EHero);
            if (last >= 0) records.RemoveAt(last);
            records.Add(record);
        }
    }

    public void LoadFrom(PlayerProfile profile)
    {
        foreach (var hero in Heroes)
        {
            if (!hero) continue;
            foreach (var record in profile.HeroesData)
                if (record.EHero == hero.EHero) hero.LoadHeroData(record);
            hero.SpellGroups = profile.GetSpellsGroupOfHero(hero.EHero);
        }
        GameManager.Instance?.LoadHeroes();
    }

    /// <summary>
    /// A fresh profile's roster: level 1, no experience or points, Sylphe the main hero, spell groups from
    /// the catalogue; the saved records follow the roster's heroes.
    /// </summary>
    public void ResetForFreshProfile(PlayerProfile profile)
    {
        foreach (var hero in Heroes)
        {
            if (!hero) continue;
            hero.Level = 1;
            hero.Experience = 0;
            hero.PointSpentStats = null;
            hero.UnspentPoint = 0;
            hero.IsTheMainHero = hero.EHero == EHero.Sylphe;
            hero.SpellGroups = profile.GetSpellsGroupOfHero(hero.EHero);
            var record = profile.HeroesData.Find(r => r.EHero == hero.EHero);
            if (record != null) record.IsAvailable = hero.IsAvailable;
        }
    }

    /// <summary>Adds a hero to the roster with its saved progress and spell groups (for a roster built after the profile).</summary>
    public void Add(Hero hero, PlayerProfile profile)
    {
        Heroes.Add(hero);
        foreach (var record in profile.HeroesData)
            if (record.EHero == hero.EHero) hero.LoadHeroData(record);
        hero.SpellGroups = profile.GetSpellsGroupOfHero(hero.EHero);
    }

    public Hero? Find(EHero eHero)
    {
        foreach (var hero in Heroes)
            if (hero && hero.EHero == eHero) return hero;
        Log.Warning("Couldn't find hero with this EHero : " + eHero);
        return null;
    }

    public int AvailableCount()
    {
        var count = 0;
        foreach (var hero in Heroes)
            if (hero && hero.IsAvailable) count++;
        return count;
    }
}

/// <summary>The roster's members under the data manager's names, for the battle, the hub and the scenes.</summary>
public static class DataManagerRoster
{
    extension(DataManager data)
    {
        /// <summary>The hero roster: hero objects that carry each hero's progress from scene to scene.</summary>
        public List<Hero> Heroes => HeroRoster.Of(data.Profile).Heroes;

        /// <inheritdoc cref="HeroRoster.Add"/>
        public void AddRosterHero(Hero hero) => HeroRoster.Of(data.Profile).Add(hero, data.Profile);

        public Hero? GetHeroByEHero(EHero eHero) => HeroRoster.Of(data.Profile).Find(eHero);

        public int GetHeroAvailableQuantity() => HeroRoster.Of(data.Profile).AvailableCount();
    }
}
