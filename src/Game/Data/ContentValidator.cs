
/*
 * Reads a content root once and runs a list of checks over the result, collecting broken rules as
 * lines of text instead of stopping at the first. Validate is the entry point: it lets
 * GameContent.Load write its own problems into the list, then appends what each check yields, in
 * list order. The built-in checks are static iterators that share nothing but the loaded content,
 * so they do not depend on one another's results. The larger ones hand nested data to helpers
 * (CheckStats, CheckWavePool, CheckWave) and yield the helpers' lines as their own. A check passed
 * to Add takes part only in later calls of Validate.
 */
namespace Rampart.Game.Data;

/// <summary>A content check: given the content root and what was read from it, the problems found as "file: problem" lines.</summary>
public delegate IEnumerable<string> ContentCheck(string contentRoot, GameContent content);

/// <summary>
/// Checks a content root against the rules the game relies on and lists every problem as a
/// "file: problem" line (file relative to the root). Files that cannot be read are listed first.
/// More checks (the text tables, for instance) are added with <see cref="Add"/>.
/// </summary>
public sealed class ContentValidator
{
    /// <summary>
    /// The order here is the order of the report. The list belongs to the instance, so a check
    /// added to one validator does not run in another.
    /// </summary>
    private readonly List<ContentCheck> _checks = [CheckGameConfig, CheckCharacterConfig, CheckMissionConfig, CheckQuests, CheckSpells, CheckTraps, CheckStore, CheckAdverts];

    /// <summary>Adds a check run after the built-in ones.</summary>
    public ContentValidator Add(ContentCheck check)
    {
        _checks.Add(check);
        // Returning the validator lets calls be chained. Nothing filters duplicates: a check added
        // twice runs twice and reports its lines twice.
        return this;
    }

    /// <summary>Reads the content under <paramref name="contentRoot"/> and runs every check; an empty list means the content is sound.</summary>
    public List<string> Validate(string contentRoot)
    {
        var problems = new List<string>();
        // Without a folder there is nothing to load, so the result is this single line and no
        // check runs, not even an added one.
        if (!Directory.Exists(contentRoot))
        {
            problems.Add(contentRoot + ": the content folder does not exist");
            return problems;
        }
        // Load appends to the same list, which is why its lines come first. The checks run
        // afterwards on whatever was loaded, even when Load reported something.
        var content = GameContent.Load(contentRoot, problems);
        // An iterator check does no work when it is called; its body runs while AddRange
        // enumerates it. An exception thrown by a check is not caught here and ends the whole
        // validation.
        foreach (var check in _checks)
            problems.AddRange(check(contentRoot, content));
        return problems;
    }

    /// <summary>
    /// These three rebuild a path relative to the root from the asset name, with "/" on every
    /// platform, so that a report reads the same everywhere.
    /// </summary>
    private static string QuestFile(Quest quest) => GameContent.QuestsFolder + "/" + quest.AssetName + ".json";
    private static string SpellFile(SpellConfig spell) => GameContent.SpellsFolder + "/" + spell.AssetName + ".json";
    private static string TrapFile(TrapConfig trap) => GameContent.TrapsFolder + "/" + trap.AssetName + ".json";

    /// <summary>
    /// Infinity equals its own floor, so only the IsFinite test rejects it. A negative whole number
    /// such as -3 passes, and callers that need 0 or more test the sign themselves; 2.5 fails
    /// because its floor is 2.
    /// </summary>
    private static bool IsWhole(float value) => float.IsFinite(value) && value == MathF.Floor(value);

    private static IEnumerable<string> CheckGameConfig(string root, GameContent content)
    {
        const string file = GameContent.GameConfigFile;
        var c = content.GameConfig;
        if (!IsWhole(c.DiamondNecessaryForGold) || c.DiamondNecessaryForGold < 0)
            yield return $"{file}: DiamondNecessaryForGold is {c.DiamondNecessaryForGold}; a diamond price is a whole number, 0 or more";
        if (!IsWhole(c.DiamondNecessaryForStamina) || c.DiamondNecessaryForStamina < 0)
            yield return $"{file}: DiamondNecessaryForStamina is {c.DiamondNecessaryForStamina}; a diamond price is a whole number, 0 or more";
        if (c.MinutesToGainStamina < 1)
            yield return $"{file}: MinutesToGainStamina is {c.MinutesToGainStamina}; it must be at least 1";
        if (c.CastleLevelToChangeSprite < 1)
            yield return $"{file}: CastleLevelToChangeSprite is {c.CastleLevelToChangeSprite}; it must be at least 1";
        if (c.LimitQuantityAdsVideoWatched < 0)
            yield return $"{file}: LimitQuantityAdsVideoWatched is {c.LimitQuantityAdsVideoWatched}; it must be 0 or more";
        if (c.MaxPointSpent < 0)
            yield return $"{file}: MaxPointSpent is {c.MaxPointSpent}; it must be 0 or more";
        // The upper limit is the highest number in the Location enum, so a location added at the
        // end raises it without a change here.
        var lastLocation = Enum.GetValues<Location>().Max(l => (int)l);
        if (c.MaxVolume < 1 || c.MaxVolume > lastLocation)
            yield return $"{file}: MaxVolume is {c.MaxVolume}; it must name a location, 1 to {lastLocation}";
        // The condition is written as the negation of the valid case because every comparison with
        // NaN is false: a NaN threshold is therefore reported. Equal thresholds pass; 0.6 for one
        // star with 0.5 for two stars does not.
        if (!(c.PercentageFor1Star >= 0 && c.PercentageFor1Star <= c.PercentageFor2Stars && c.PercentageFor2Stars <= 1))
            yield return $"{file}: the star thresholds must satisfy 0 <= PercentageFor1Star ({c.PercentageFor1Star}) <= PercentageFor2Stars ({c.PercentageFor2Stars}) <= 1";
        // The sign tests come first, so -1 and 1 are caught as negative. Once neither factor is
        // negative, a sum of 0 means that both are 0.
        if (c.ExperienceNecessaryFactorToLevelUp < 0 || c.LevelFactorForExperienceNecessaryToLevelUp < 0
            || c.ExperienceNecessaryFactorToLevelUp + c.LevelFactorForExperienceNecessaryToLevelUp == 0)
            yield return $"{file}: the player level curve factors must be 0 or more and not both 0";
        // Walking the enum rather than the list is what reveals a missing entry. The loop after
        // this one walks the list, to find entries whose number is outside the enum.
        foreach (var speed in Enum.GetValues<ETypingSpeed>())
        {
            var count = c.TypingSpeedCombinations.Count(t => t.ETypingSpeed == speed);
            if (count == 0) yield return $"{file}: TypingSpeedCombinations has no entry for {speed}";
            else if (count > 1) yield return $"{file}: TypingSpeedCombinations has {count} entries for {speed}; only the first is used";
        }
        foreach (var combination in c.TypingSpeedCombinations)
        {
            if (!Enum.IsDefined(combination.ETypingSpeed))
                yield return $"{file}: TypingSpeedCombinations names the typing speed {(int)combination.ETypingSpeed}, which does not exist";
            // Negated so that NaN is reported along with negative speeds; 0 is accepted.
            if (!(combination.TypingSpeed >= 0))
                yield return $"{file}: the typing speed of {combination.ETypingSpeed} is {combination.TypingSpeed}; it must be 0 or more";
        }
    }

    /// <summary>
    /// Checks the level curve, then heroes and enemies in two directions: each enum value against
    /// the entries, and each entry against the enum. It also reads the quests, because whether an
    /// enemy needs statistics depends on who is spawned.
    /// </summary>
    private static IEnumerable<string> CheckCharacterConfig(string root, GameContent content)
    {
        const string file = GameContent.CharacterConfigFile;
        var c = content.CharacterConfig;
        if (c.ExperienceNecessaryFactorToLevelUp < 0 || c.LevelFactorForExperienceNecessaryToLevelUp < 0
            || c.ExperienceNecessaryFactorToLevelUp + c.LevelFactorForExperienceNecessaryToLevelUp == 0)
            yield return $"{file}: the hero level curve factors must be 0 or more and not both 0";
        foreach (var hero in Enum.GetValues<EHero>())
        {
            var entries = c.HeroesStat.Where(h => h.HeroEnum == hero).ToList();
            // The continue matters: entries[^1] below would throw on an empty list.
            if (entries.Count == 0) { yield return $"{file}: HeroesStat has no entry for the hero {hero}"; continue; }
            if (entries.Count > 1) yield return $"{file}: HeroesStat has {entries.Count} entries for the hero {hero}; only the last is used";
            // With several entries, only the last has its statistics checked, since that is the
            // one in use. Gaps in the earlier ones are not reported.
            foreach (var line in CheckStats(file, "the hero " + hero, entries[^1].Stats, CharacterConfig.HeroStats)) yield return line;
        }
        foreach (var hero in c.HeroesStat.Where(h => !Enum.IsDefined(h.HeroEnum)))
            yield return $"{file}: HeroesStat names the hero {(int)hero.HeroEnum}, which does not exist";

        // Collects the enemies named by any normal or boss wave, whatever the wave's NumberEnemy.
        // Quests without a WavePool are skipped here, as they have no waves to read; CheckWavePool
        // reports that lack.
        var used = content.Quests.Where(q => q.WavePool != null)
            .SelectMany(q => q.WavePool!.Waves.Concat(q.WavePool.Boss)).Select(w => w.Enemy).ToHashSet();
        foreach (var enemy in Enum.GetValues<EEnemy>())
        {
            var entries = c.EnemiesStat.Where(e => e.EnemyEnum == enemy).ToList();
            // Unlike a hero, an enemy may lack an entry as long as no quest names it. Either way
            // the loop moves on, because there are no statistics to check.
            if (entries.Count == 0)
            {
                if (used.Contains(enemy)) yield return $"{file}: EnemiesStat has no entry for the enemy {enemy}, which a quest spawns";
                continue;
            }
            if (entries.Count > 1) yield return $"{file}: EnemiesStat has {entries.Count} entries for the enemy {enemy}; only the last is used";
            foreach (var line in CheckStats(file, "the enemy " + enemy, entries[^1].Stats, CharacterConfig.EnemyStats)) yield return line;
        }
        foreach (var enemy in c.EnemiesStat.Where(e => !Enum.IsDefined(e.EnemyEnum)))
            yield return $"{file}: EnemiesStat names the enemy {(int)enemy.EnemyEnum}, which does not exist";
    }

    /// <summary>
    /// Compares one hero's or enemy's statistics with the needed ones, then looks for numbers
    /// outside the enum. A statistic that exists but is not needed passes silently, and the values
    /// themselves are not examined. Duplicates resolve differently at the two levels: the first
    /// statistic counts here, while the callers take the last entry.
    /// </summary>
    private static IEnumerable<string> CheckStats(string file, string who, List<CharacterStat> stats, EStat[] needed)
    {
        foreach (var stat in needed)
        {
            var count = stats.Count(s => s.StatEnum == stat);
            if (count == 0) yield return $"{file}: {who} has no {stat} statistic";
            else if (count > 1) yield return $"{file}: {who} has {count} {stat} statistics; only the first is used";
        }
        foreach (var stat in stats.Where(s => !Enum.IsDefined(s.StatEnum)))
            yield return $"{file}: {who} has the statistic {(int)stat.StatEnum}, which does not exist";
    }

    private static IEnumerable<string> CheckMissionConfig(string root, GameContent content)
    {
        const string file = GameContent.MissionConfigFile;
        var c = content.MissionConfig;
        // An achievement's goal grows in steps of its Goal; a step of 0 would pay its reward again and again.
        foreach (var (name, goal) in new[]
                 {
                     ("PlayerLevelThreshold", c.PlayerLevelThreshold), ("StarsCollectedThreshold", c.StarsCollectedThreshold),
                     ("HeroLevelsThreshold", c.HeroLevelsThreshold),
                 })
        {
            if (goal.Goal < 1) yield return $"{file}: {name}.Goal is {goal.Goal}; an achievement step must be at least 1";
            if (goal.Rewards < 0) yield return $"{file}: {name}.Rewards is {goal.Rewards}; it must be 0 or more";
        }
        // Daily goals may be 0, whereas the achievement steps above must be at least 1; this is
        // why the two sets have separate loops.
        foreach (var (name, goal) in new[]
                 {
                     ("CompleteQuestDaily", c.CompleteQuestDaily), ("HeroLevelToGainDaily", c.HeroLevelToGainDaily),
                     ("EnemiesToKillDaily", c.EnemiesToKillDaily), ("SpellsToUseDaily", c.SpellsToUseDaily),
                 })
        {
            if (goal.Goal < 0) yield return $"{file}: {name}.Goal is {goal.Goal}; it must be 0 or more";
            if (goal.Rewards < 0) yield return $"{file}: {name}.Rewards is {goal.Rewards}; it must be 0 or more";
        }
        // The names are typed by hand beside the values and appear in the report, so a renamed
        // setting needs its text changed here too.
        foreach (var (name, value) in new[]
                 {
                     ("ClearingAChapterRewards", c.ClearingAChapterRewards), ("GoldAmassingRewardsDaily", c.GoldAmassingRewardsDaily),
                     ("ConnectDuringTheDayRewardsDaily", c.ConnectDuringTheDayRewardsDaily), ("AchieveAllDailyMissionsRewards", c.AchieveAllDailyMissionsRewards),
                     ("GoldToAmassByPlayerLevel", c.GoldToAmassByPlayerLevel),
                 })
            if (value < 0) yield return $"{file}: {name} is {value}; it must be 0 or more";
        // Grouping gives one duplicate line per enemy however many entries it has. GroupBy keeps
        // the list's order, so First() below is the entry that comes first in the file's list, and
        // only its goal is checked.
        foreach (var group in c.EnemiesExtermination.GroupBy(e => e.EEnemy))
        {
            if (!Enum.IsDefined(group.Key)) yield return $"{file}: EnemiesExtermination names the enemy {(int)group.Key}, which does not exist";
            if (group.Count() > 1) yield return $"{file}: EnemiesExtermination has {group.Count()} entries for {group.Key}; only the first is used";
            var first = group.First();
            if (first.MissionGoalRewards.Goal < 1) yield return $"{file}: the extermination goal of {group.Key} is {first.MissionGoalRewards.Goal}; it must be at least 1";
        }
    }

    /// <summary>
    /// Checks each quest alone, then the quests against one another: unique IDs, unique places and
    /// pages without gaps. The later passes go over all loaded quests again, including those the
    /// first loop left early.
    /// </summary>
    private static IEnumerable<string> CheckQuests(string root, GameContent content)
    {
        // Set when the loop meets the one allowed page 0, and read after it to tell whether the
        // first battle exists.
        var firstBattle = false;
        foreach (var quest in content.Quests)
        {
            var file = QuestFile(quest);
            var name = quest.AssetName;
            // An unknown difficulty ends this quest's own checks, since the name suffix and the
            // waves' level ranges are both looked up by difficulty.
            if (!Enum.IsDefined(quest.DifficultyQuest)) { yield return $"{file}: the difficulty {(int)quest.DifficultyQuest} does not exist"; continue; }
            if (!name.EndsWith(QuestName.Suffix(quest.DifficultyQuest), StringComparison.Ordinal))
                yield return $"{file}: the name ends with \"{name[^2..]}\" but the quest is {quest.DifficultyQuest} (\"{QuestName.Suffix(quest.DifficultyQuest)}\")";
            // A quest's volume is the number of a location, hence the cast before the enum test.
            if (!Enum.IsDefined((Location)quest.Volume)) yield return $"{file}: volume {quest.Volume} is no location";
            if (quest.Chapter < 1) yield return $"{file}: chapter {quest.Chapter} cannot be reached; chapters are 1 to 9";
            if (quest.Page == 0)
            {
                if (quest.Volume == 1 && quest.Chapter == 1 && quest.DifficultyQuest == DifficultyQuest.Easy) firstBattle = true;
                else yield return $"{file}: page 0 exists only in volume 1, chapter 1, Easy (the first battle)";
            }
            if (string.IsNullOrWhiteSpace(quest.ID)) yield return $"{file}: the ID is empty";
            if (quest.CostStamina < 0) yield return $"{file}: CostStamina is {quest.CostStamina}; it must be 0 or more";
            if (!Enum.IsDefined(quest.Background)) yield return $"{file}: the background {(int)quest.Background} does not exist";
            foreach (var line in CheckWavePool(file, quest)) yield return line;
        }
        // With no quests loaded, this line is left out.
        if (content.Quests.Count > 0 && !firstBattle)
            yield return $"{GameContent.QuestsFolder}: there is no first battle ({QuestName.Format(1, 1, 0, DifficultyQuest.Easy)})";

        // Blank IDs are excluded so that they do not count as duplicates of one another. Each
        // shared ID gives one line, filed under the last quest that has it: with A, B and C
        // sharing an ID, the line is for C and names A and B. The comparison is ordinal, so IDs
        // that differ in case are distinct.
        foreach (var group in content.Quests.Where(q => !string.IsNullOrWhiteSpace(q.ID)).GroupBy(q => q.ID, StringComparer.Ordinal).Where(g => g.Count() > 1))
            yield return $"{QuestFile(group.Last())}: the ID \"{group.Key}\" is also the ID of {string.Join(", ", group.SkipLast(1).Select(QuestFile))}";

        // A place is all four values together; the same page in another difficulty is a different
        // place.
        var places = content.Quests.GroupBy(q => (q.Volume, q.Chapter, q.Page, q.DifficultyQuest));
        foreach (var group in places.Where(g => g.Count() > 1))
            yield return $"{QuestFile(group.Last())}: volume {group.Key.Volume}, chapter {group.Key.Chapter}, page {group.Key.Page}, {group.Key.DifficultyQuest} is also the place of {string.Join(", ", group.SkipLast(1).Select(QuestFile))}";

        // The book counts a chapter's quests to know its last page, so pages run 1, 2, 3... without a gap.
        foreach (var chapter in content.Quests.GroupBy(q => (q.Volume, q.Chapter, q.DifficultyQuest)))
        {
            // Page 0 is dropped because the count starts at 1. Distinct keeps two quests on one
            // page, reported above, from looking like a gap: 1, 1, 2 becomes 1, 2.
            var pages = chapter.Select(q => q.Page).Where(p => p >= 1).Distinct().Order().ToList();
            for (var expected = 1; expected <= pages.Count; expected++)
            {
                // In a sorted list without gaps, page n sits at index n - 1. With pages 1, 2, 4,
                // the third slot holds 4, so page 3 is reported missing, up to page 4.
                if (pages[expected - 1] == expected) continue;
                yield return $"{GameContent.QuestsFolder}: volume {chapter.Key.Volume}, chapter {chapter.Key.Chapter}, {chapter.Key.DifficultyQuest} has no page {expected} but goes up to page {pages[^1]}";
                // After the first gap every later slot is shifted as well, so going on would only
                // repeat the same finding.
                break;
            }
        }
    }

    private static IEnumerable<string> CheckWavePool(string file, Quest quest)
    {
        if (quest.WavePool == null) { yield return $"{file}: the quest has no WavePool"; yield break; }
        var pool = quest.WavePool;
        // Summed as long because Sum over int throws on overflow: two waves of 2,000,000,000 must
        // give a reported total, not an exception.
        var bosses = pool.Boss.Sum(w => (long)w.NumberEnemy);
        if (bosses < 1 || bosses > 3) yield return $"{file}: the boss waves spawn {bosses} enemies; a battle has 1 to 3 bosses";
        for (var i = 0; i < pool.Waves.Count; i++)
        {
            var wave = pool.Waves[i];
            if (wave.NumberEnemy < 1) yield return $"{file}: Waves[{i}] spawns {wave.NumberEnemy} enemies; a wave spawns at least 1";
            foreach (var line in CheckWave(file, $"Waves[{i}]", wave, quest.DifficultyQuest)) yield return line;
        }
        for (var i = 0; i < pool.Boss.Count; i++)
        {
            var wave = pool.Boss[i];
            // A boss wave of 0 is accepted, as the total above decides whether there are enough
            // bosses. Negative counts need their own test because they can hide in that total: -1
            // and 3 add up to a valid 2.
            if (wave.NumberEnemy < 0) yield return $"{file}: Boss[{i}] spawns {wave.NumberEnemy} enemies";
            foreach (var line in CheckWave(file, $"Boss[{i}]", wave, quest.DifficultyQuest)) yield return line;
        }
    }

    private static IEnumerable<string> CheckWave(string file, string where, Wave wave, DifficultyQuest difficulty)
    {
        if (!Enum.IsDefined(wave.Enemy)) yield return $"{file}: {where} names the enemy {(int)wave.Enemy}, which does not exist";
        // Only the range for the quest's own difficulty matters; ranges for other difficulties are
        // not looked at. If there are several for it, the first is checked.
        var range = wave.LevelRangeByDifficulty.FirstOrDefault(r => r.Difficulty == difficulty);
        if (range == null) yield return $"{file}: {where} has no level range for {difficulty}";
        else if (range.MinLevelRange < 1 || range.MaxLevelRange < range.MinLevelRange)
            yield return $"{file}: {where} has the level range {range.MinLevelRange} to {range.MaxLevelRange} for {difficulty}; it must be 1 or more, lowest first";
        // The negated tests also catch NaN. One line covers both delays, even if both are wrong.
        if (!(wave.DelayBetweenEachSpawn >= 0) || !(wave.DelayBeforeFirstSpawn >= 0))
            yield return $"{file}: {where} has a negative spawn delay";
    }

    private static IEnumerable<string> CheckSpells(string root, GameContent content)
    {
        foreach (var spell in content.Spells)
        {
            var file = SpellFile(spell);
            if (string.IsNullOrWhiteSpace(spell.ID)) yield return $"{file}: the ID is empty";
            if (!Enum.IsDefined(spell.Enum)) { yield return $"{file}: the spell {(int)spell.Enum} does not exist"; continue; }
            if (!Enum.IsDefined(spell.HeroEnum)) yield return $"{file}: the hero {(int)spell.HeroEnum} does not exist";
            // The class a spell's configuration must have, as its "Type" name; null means the
            // spell has no parameters of its own. A new spell with its own class needs an arm in
            // both switches, or the two will disagree.
            var expected = spell.Enum switch { ESpell.MultiShot => "MultiShot", ESpell.PierceShot => "PierceShot", _ => null };
            var actual = spell switch { MultiShotConfig => "MultiShot", PierceShotConfig => "PierceShot", _ => null };
            // A plain spell gives null on both sides and passes. A MultiShot spell loaded without
            // its type gives "MultiShot" against null, and the message says the type is missing.
            if (expected != actual)
                yield return $"{file}: the spell is {spell.Enum} but its \"Type\" is {(actual == null ? "missing" : "\"" + actual + "\"")}"
                             + (expected == null ? "; this spell has no parameters of its own" : $"; it must be \"{expected}\"");
            if (spell.UnlockLevel < 0) yield return $"{file}: UnlockLevel is {spell.UnlockLevel}; it must be 0 or more";
            // Tests the loaded class, not the Enum, so the limit is checked even when the two
            // disagree.
            if (spell is MultiShotConfig multi && multi.MaxArrowBySalve < 1)
                yield return $"{file}: MaxArrowBySalve is {multi.MaxArrowBySalve}; it must be at least 1";
        }
        foreach (var group in content.Spells.Where(s => !string.IsNullOrWhiteSpace(s.ID)).GroupBy(s => s.ID, StringComparer.Ordinal).Where(g => g.Count() > 1))
            yield return $"{SpellFile(group.Last())}: the ID \"{group.Key}\" is also the ID of {string.Join(", ", group.SkipLast(1).Select(SpellFile))}";
    }

    private static IEnumerable<string> CheckTraps(string root, GameContent content)
    {
        foreach (var trap in content.Traps)
        {
            var file = TrapFile(trap);
            if (string.IsNullOrWhiteSpace(trap.ID)) yield return $"{file}: the ID is empty";
            if (!Enum.IsDefined(trap.Enum)) { yield return $"{file}: the trap {(int)trap.Enum} does not exist"; continue; }
            // Every trap kind needs a class of its own, unlike spells. A kind added to the enum is
            // reported as a mismatch until it gets an arm here.
            var matches = trap.Enum switch { ETrap.SpikeTrap => trap is SpikeTrapConfig, ETrap.SupportArcher => trap is SupportArcherConfig, _ => false };
            if (!matches) yield return $"{file}: the trap is {trap.Enum} but its \"Type\" is not \"{trap.Enum}\"";
            if (trap.UnlockLevel < 0) yield return $"{file}: UnlockLevel is {trap.UnlockLevel}; it must be 0 or more";
            if (trap is SpikeTrapConfig spikes && spikes.NextSpriteLevel < 1)
                yield return $"{file}: NextSpriteLevel is {spikes.NextSpriteLevel}; it must be at least 1";
            if (trap is SupportArcherConfig archers && archers.NextArcherLevel < 1)
                yield return $"{file}: NextArcherLevel is {archers.NextArcherLevel}; it must be at least 1";
        }
        // Battle needs exactly one trap of each kind. For a surplus, one line is given, filed
        // under the second trap in loading order, even if there are three.
        foreach (var kind in Enum.GetValues<ETrap>())
        {
            var traps = content.Traps.Where(t => t.Enum == kind).ToList();
            if (traps.Count == 0) yield return $"{GameContent.TrapsFolder}: there is no {kind} trap";
            else if (traps.Count > 1) yield return $"{TrapFile(traps[1])}: a second {kind} trap; only the first is used in battle";
        }
        foreach (var group in content.Traps.Where(t => !string.IsNullOrWhiteSpace(t.ID)).GroupBy(t => t.ID, StringComparer.Ordinal).Where(g => g.Count() > 1))
            yield return $"{TrapFile(group.Last())}: the ID \"{group.Key}\" is also the ID of {string.Join(", ", group.SkipLast(1).Select(TrapFile))}";
    }

    private static IEnumerable<string> CheckStore(string root, GameContent content)
    {
        const string file = GameContent.StoreConfigFile;
        var c = content.StoreConfig;
        if (string.IsNullOrWhiteSpace(c.CurrencySymbol)) yield return $"{file}: CurrencySymbol is empty; the prices need their currency";
        for (var i = 0; i < c.StoreProducts.Count; i++)
        {
            var p = c.StoreProducts[i];
            var where = $"{file}: StoreProducts[{i}]";
            if (!Enum.IsDefined(p.EStoreItem)) yield return $"{where} names the pack {(int)p.EStoreItem}, which does not exist";
            // The blank test comes first, so a null identifier never reaches Any.
            if (string.IsNullOrWhiteSpace(p.ProductID) || p.ProductID.Any(char.IsWhiteSpace))
                yield return $"{where} ({p.EStoreItem}) has the product identifier \"{p.ProductID}\"; it must be a word without spaces";
            if (p.Amount < 1) yield return $"{where} ({p.EStoreItem}) gives {p.Amount} diamonds; a pack gives at least 1";
            // The first half rejects NaN, infinity, 0 and negatives before any arithmetic. The
            // second allows a small tolerance because a float cannot hold most cent values
            // exactly: 4.99 comes within 0.001 of 499 and passes, while 4.995 gives about 499.5
            // and is reported.
            if (!(float.IsFinite(p.Price) && p.Price > 0) || MathF.Abs(p.Price * 100 - MathF.Round(p.Price * 100)) > 0.001f)
                yield return $"{where} ({p.EStoreItem}) costs {p.Price}; a price is more than 0, in whole cents";
        }
        // Each pack needs one product; walking the enum finds those with none.
        foreach (var item in Enum.GetValues<EStoreItem>())
        {
            var count = c.StoreProducts.Count(p => p.EStoreItem == item);
            if (count == 0) yield return $"{file}: StoreProducts has no entry for the pack {item}; its tile would sell nothing";
            else if (count > 1) yield return $"{file}: StoreProducts has {count} entries for the pack {item}; only the first is shown";
        }
        // Here the line names the packs that share the identifier, since they all sit in the same
        // file.
        foreach (var group in c.StoreProducts.Where(p => !string.IsNullOrWhiteSpace(p.ProductID)).GroupBy(p => p.ProductID, StringComparer.Ordinal).Where(g => g.Count() > 1))
            yield return $"{file}: the product identifier \"{group.Key}\" is used by {string.Join(", ", group.Select(p => p.EStoreItem))}; each pack needs its own, or one purchase would credit both";
    }

    private static IEnumerable<string> CheckAdverts(string root, GameContent content)
    {
        const string file = GameContent.AdvertsConfigFile;
        var c = content.AdvertsConfig;
        // All four identifiers are required, whichever platform the game is being built for.
        foreach (var (name, value) in new[] { ("AndroidGameId", c.AndroidGameId), ("IOsGameId", c.IOsGameId), ("AndroidAdUnitId", c.AndroidAdUnitId), ("IOsAdUnitId", c.IOsAdUnitId) })
            if (string.IsNullOrWhiteSpace(value)) yield return $"{file}: {name} is empty; the advert service needs it";
    }
}
