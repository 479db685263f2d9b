/*
 * Finds the profile's trap, spell, quest and enemy records by scanning its lists, and fills those
 * lists up from the catalogue and the enumerations. The private Find methods answer null quietly;
 * the public lookups by identifier or enemy kind wrap them and hand a miss to the catalogue's
 * NotFound with a message. The Populate methods for these records use the quiet scans, because a
 * miss there is the ordinary reason to add a record. PutStartingSpellsInSlots marks only records
 * that exist, so it has to run after PopulateSpellsData.
 */
using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

// The profile's records looked up by identifier or kind, and completing them after a load.
public partial class PlayerProfile
{
    public TrapData? GetTrapDataWithID(string trapID) =>
        FindTrapData(trapID) ?? NotFound<TrapData>("Couldn't find the trap data with this ID : " + trapID);

    /// <summary>
    /// Searches the trap groups, a list the Populate methods leave alone: a record added by
    /// PopulateTrapsData does not by itself make its kind findable here.
    /// </summary>
    public TrapGroup? GetTrapGroupWithTrapEnum(ETrap eTrap)
    {
        foreach (var group in _trapGroups)
            if (group.TrapConfig.Enum == eTrap) return group;
        return NotFound<TrapGroup>("Couldn't find the Trap group of " + eTrap);
    }

    public SpellData? GetSpellDataWithID(string spellID) =>
        FindSpellData(spellID) ?? NotFound<SpellData>("Couldn't find the spell data with this ID : " + spellID);

    public EnemyData? GetEnemyDataWithEEnemy(EEnemy eEnemy) =>
        FindEnemyData(eEnemy) ?? NotFound<EnemyData>("Couldn't find the enemy data with this EEnemy : " + eEnemy);

    /// <summary>Counts a kill of that kind today and in total.</summary>
    public void IncrementEnemyDataKilledToday(EEnemy eEnemy) => GetEnemyDataWithEEnemy(eEnemy)?.IncrementNumberKilledToday();

    /// <summary>The stars of every quest record together.</summary>
    public int GetStarsCollected()
    {
        // Summed afresh from the records at each call, so a change to a quest's stars shows at
        // once; with no records the result is 0.
        var sum = 0;
        foreach (var quest in _questsData) sum += quest.NumberStarReached;
        return sum;
    }

    private TrapData? FindTrapData(string id)
    {
        // A missing castle or a null trap list reads as empty, so PopulateTrapsData can search
        // before anything has been added.
        foreach (var trap in _castleData?.TrapsData ?? [])
            if (string.Equals(trap.ID, id, StringComparison.Ordinal)) return trap;
        return null;
    }

    /// <summary>
    /// Identifiers match ordinally, as for traps and quests: case counts and the device's culture
    /// has no influence, so "a1" and "A1" are two different records.
    /// </summary>
    private SpellData? FindSpellData(string id)
    {
        foreach (var spell in _spellsData)
            if (string.Equals(spell.ID, id, StringComparison.Ordinal)) return spell;
        return null;
    }

    private QuestData? FindQuestData(string id)
    {
        foreach (var quest in _questsData)
            if (string.Equals(quest.ID, id, StringComparison.Ordinal)) return quest;
        return null;
    }

    private EnemyData? FindEnemyData(EEnemy eEnemy)
    {
        // The first match wins; should a kind be recorded twice, its kills are all counted on the
        // earlier record.
        foreach (var enemy in _enemiesData)
            if (enemy.EEnemy == eEnemy) return enemy;
        return null;
    }

    private static T? NotFound<T>(string line) where T : class => ContentCatalogue.NotFound<T>(line);

    // Completing the profile: each adds the records that the catalogues or enumerations call for and
    // never removes or changes one, so a document saved before the content grew loses nothing.

    private void PopulateTrapsData()
    {
        _castleData ??= new CastleData { Level = 1, TrapsData = new List<TrapData>() };
        // Tested apart from the castle, since a castle can be present with a null list, and the
        // Add below would then throw.
        _castleData.TrapsData ??= new List<TrapData>();
        foreach (var trap in Catalogue.Traps)
        {
            // The scan also sees records added earlier in this loop, so an identifier listed twice
            // in the catalogue still gets one record.
            if (FindTrapData(trap.ID) != null) continue;
            Log.Info("Couldn't find the trap data with this ID : " + trap.ID + "; a new one is added.");
            _castleData.TrapsData.Add(new TrapData(trap.ID, 0));
        }
    }

    /// <summary>
    /// A fresh hero (level 1) has the spells open to it from the start offered to its two slots, lowest
    /// unlock level first; later spells are offered as levels open them (the battle's <c>Hero.OfferSpellsUnlockedAbove</c>).
    /// </summary>
    private void PutStartingSpellsInSlots()
    {
        foreach (var hero in Enum.GetValues<EHero>())
        {
            var slots = 0;
            // The sort is stable, so spells with equal unlock levels keep catalogue order. With A
            // at 1, B at 0 and C at 1, B takes the first slot, A the second, and C ends the loop.
            foreach (var spell in Catalogue.Spells.Where(s => s.HeroEnum == hero && s.UnlockLevel <= 1).OrderBy(s => s.UnlockLevel))
            {
                var data = FindSpellData(spell.ID);
                // A spell without a record is passed over before the count goes up, so the next
                // one gets the slot.
                if (data == null) continue;
                // Flags are set here but none is cleared, so the hero's spells are expected to
                // have no slot yet.
                if (slots == 0) data.IsFirstSpell = true;
                else if (slots == 1) data.IsSecondSpell = true;
                else break;
                slots++;
            }
        }
    }

    private void PopulateSpellsData()
    {
        foreach (var spell in Catalogue.Spells)
        {
            if (FindSpellData(spell.ID) != null) continue;
            Log.Info("Couldn't find the spell data with this ID : " + spell.ID + "; a new one is added.");
            _spellsData.Add(new SpellData(spell.ID, 1, false, false));
        }
    }

    private void PopulateQuestsData()
    {
        foreach (var quest in Catalogue.Quests)
        {
            if (FindQuestData(quest.ID) != null) continue;
            Log.Info("Couldn't find the quest data with this ID : " + quest.ID + "; a new one is added.");
            _questsData.Add(new QuestData(quest.ID));
        }
    }

    private void PopulateEnemyData()
    {
        // Driven by the enumeration, not the catalogue: a new enemy kind gets its record the next
        // time this runs on an older profile.
        foreach (var enemy in Enum.GetValues<EEnemy>())
        {
            if (FindEnemyData(enemy) != null) continue;
            Log.Info("Couldn't find the enemy data with this EEnemy : " + enemy + "; a new one is added.");
            _enemiesData.Add(new EnemyData(enemy));
        }
    }

    private void PopulateRewardsClaimedEnemyExtermination()
    {
        // Each of the three reward methods creates the missing object itself, so they do not
        // depend on the order they are called in.
        _rewardsClaimed ??= new RewardsClaimed();
        foreach (var enemy in Enum.GetValues<EEnemy>())
        {
            if (_rewardsClaimed.FindEnemyExtermination(enemy) != null) continue;
            Log.Info("Couldn't find the EnemyExterminationRewardsClaimed with this EEnemy : " + enemy + "; a new one is added.");
            _rewardsClaimed.AddEnemyExterminationRewardsClaimed(enemy);
        }
    }

    private void PopulateRewardsClaimedHeroLevels()
    {
        _rewardsClaimed ??= new RewardsClaimed();
        foreach (var hero in Enum.GetValues<EHero>())
        {
            if (_rewardsClaimed.FindHeroLevels(hero) != null) continue;
            Log.Info("Couldn't find the HeroLevelsRewardsClaimed with this EHero : " + hero + "; a new one is added.");
            _rewardsClaimed.AddHeroLevelsRewardsClaimed(hero);
        }
    }

    /// <summary>A damaged document may lack the per-difficulty chapter entries, which only a new record holds; put back the missing ones.</summary>
    private void PopulateRewardsClaimedChapterCleared()
    {
        _rewardsClaimed ??= new RewardsClaimed();
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
        {
            // Tested per difficulty, so a partly filled list keeps its entries and their claims
            // and gains only the absent ones, appended at the end.
            if (_rewardsClaimed.ChapterClearedByDifficulty.Exists(c => c.DifficultyQuest == difficulty)) continue;
            Log.Info("Couldn't find the ClearChapterRewardsClaimed with this difficultyQuest : " + difficulty + "; a new one is added.");
            _rewardsClaimed.ChapterClearedByDifficulty.Add(new ClearChapterRewardsClaimed(difficulty));
        }
    }
}
