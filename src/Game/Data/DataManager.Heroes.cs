using Rampart.Engine.Logging;
using Rampart.Game.Battle;

namespace Rampart.Game.Data;

public partial class DataManager
{
    /// <summary>The hero roster: hero objects that carry each hero's progress from scene to scene.</summary>
    public List<Hero> _Heroes = new();

    public List<Hero> Heroes => _Heroes;

    /// <summary>The scene's heroes go back into the roster, then each roster hero replaces its saved record.</summary>
    partial void SaveHeroes()
    {
        GameManager.Instance?.SaveHeroes();
        foreach (var hero in _Heroes)
        {
            if (!hero) continue;
            var record = new HeroData(hero.EHero, hero.Level, hero.Experience, hero.UnspentPoint, hero.IsAvailable, hero.IsTheMainHero, hero.PointSpentStats);
            var last = _heroesData.FindLastIndex(h => h.EHero == hero.EHero);
            if (last >= 0) _heroesData.RemoveAt(last);
            _heroesData.Add(record);
        }
    }

    /// <summary>Each roster hero takes its saved records and its spell groups; then the scene's heroes follow.</summary>
    partial void LoadHeroes()
    {
        foreach (var hero in _Heroes)
        {
            if (!hero) continue;
            foreach (var record in _heroesData)
                if (record.EHero == hero.EHero) hero.LoadHeroData(record);
            hero.SpellGroups = GetSpellsGroupOfHero(hero.EHero);
        }
        GameManager.Instance?.LoadHeroes();
    }

    /// <summary>
    /// A fresh profile's roster: level 1, no experience or points, Sylphe the main hero, spell groups from
    /// the catalogue; the saved records follow the roster's heroes.
    /// </summary>
    internal void ResetRosterForFreshProfile()
    {
        foreach (var hero in _Heroes)
        {
            if (!hero) continue;
            hero.Level = 1;
            hero.Experience = 0;
            hero.PointSpentStats = null;
            hero.UnspentPoint = 0;
            hero.IsTheMainHero = hero.EHero == EHero.Sylphe;
            hero.SpellGroups = GetSpellsGroupOfHero(hero.EHero);
            var record = GetHeroDataOrNull(hero.EHero);
            if (record != null) record.IsAvailable = hero.IsAvailable;
        }
    }

    private HeroData? GetHeroDataOrNull(EHero eHero)
    {
        foreach (var record in _heroesData)
            if (record.EHero == eHero) return record;
        return null;
    }

    /// <summary>Adds a hero to the roster with its saved progress and spell groups (for a roster built after the profile).</summary>
    public void AddRosterHero(Hero hero)
    {
        _Heroes.Add(hero);
        foreach (var record in _heroesData)
            if (record.EHero == hero.EHero) hero.LoadHeroData(record);
        hero.SpellGroups = GetSpellsGroupOfHero(hero.EHero);
    }

    public Hero? GetHeroByEHero(EHero eHero)
    {
        foreach (var hero in _Heroes)
            if (hero && hero.EHero == eHero) return hero;
        Log.Warning("Couldn't find hero with this EHero : " + eHero);
        return null;
    }

    public int GetHeroAvailableQuantity()
    {
        var count = 0;
        foreach (var hero in _Heroes)
            if (hero && hero.IsAvailable) count++;
        return count;
    }

    /// <summary>One group per spell of the hero in catalogue order, each with its saved record.</summary>
    internal List<SpellGroup> GetSpellsGroupOfHero(EHero heroEnum)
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
