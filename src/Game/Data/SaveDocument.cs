/*
 * Turns one PlayerData into compact JSON text and back. Write sends the record field by field
 * through a Utf8JsonWriter into memory; TryRead parses the text, refuses what is not an object,
 * then hands the root to a Reader made for that one call. The Reader's small typed helpers answer
 * with a usable value whatever they find and add a line to the warnings, which ProfileStore counts
 * to tell a clean load from a repaired one. Both halves spell the keys by hand, so a field added,
 * renamed or dropped has to change in Write and in Reader together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rampart.Engine.Animation;
using Rampart.Engine.Input;
using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

/// <summary>
/// The save document: the JSON text of one <see cref="PlayerData"/>, keys in field order, no whitespace.
/// Writing is exact; reading is forgiving: keys in any order, unknown keys ignored, absent keys empty,
/// a value of the wrong kind read as its empty value with a warning. Only a text that is not a JSON
/// object at all is refused, so the caller can keep it aside before making a fresh profile.
/// </summary>
public static class SaveDocument
{
    /// <summary>The form of <see cref="PlayerData.LastDateTime"/> as written: the invariant culture's general date and long time.</summary>
    public const string DateTimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The UTC moment as the document stores it (to the second).</summary>
    public static string FormatDateTime(DateTime utc) => utc.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date: the invariant form this game writes, then the current culture's general form
    /// (short date, a space, long time), then anything the current culture can read. Null when none fits.
    /// </summary>
    public static DateTime? ParseDateTime(string? text)
    {
        // Null, empty and blank texts all mean no stored date, which is what Write leaves behind
        // for a missing LastDateTime.
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        // A text without an offset is taken as UTC and the result stays UTC. Without
        // AdjustToUniversal the parser would hand back local time, shifted by the machine's offset
        // from what FormatDateTime wrote.
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        // The written form has to be tried first. It puts the month before the day, so on a
        // day-first culture a date such as 03/04 would otherwise be taken as 3 April instead of 4
        // March.
        if (DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, styles, out var value)) return value;
        var culture = CultureInfo.CurrentCulture;
        // This pattern follows the machine's regional settings, so the same text can fit on one
        // device and not on another; a miss falls through to the looser attempts.
        var general = culture.DateTimeFormat.ShortDatePattern + " " + culture.DateTimeFormat.LongTimePattern;
        if (DateTime.TryParseExact(text, general, culture, styles, out value)) return value;
        // The looser attempts ask the current culture before the invariant one, so an ambiguous
        // day and month follow the player's settings here.
        if (DateTime.TryParse(text, culture, styles, out value)) return value;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out value)) return value;
        return null;
    }

    /// <summary>The document text of <paramref name="data"/>.</summary>
    public static string Write(PlayerData data)
    {
        var buffer = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so the stream is complete
        // only after this block ends; that is why the text is taken from it below and not inside.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            // These key texts are the format. The Reader looks up the same strings, and a key it
            // can't find counts as absent with no warning, so a name changed on one side alone
            // loses the stored value silently.
            w.WriteStartObject();
            w.WriteStartArray("HeroesData");
            // A null list is written as an empty array, here and for the other lists, so the
            // record may hold nulls in their place.
            foreach (var hero in data.HeroesData ?? []) WriteHero(w, hero);
            w.WriteEndArray();
            w.WriteStartArray("QuestsData");
            foreach (var quest in data.QuestsData ?? [])
            {
                w.WriteStartObject();
                w.WriteString("ID", quest.ID ?? "");
                w.WriteBoolean("Available", quest.Available);
                w.WriteNumber("NumberStarReached", quest.NumberStarReached);
                w.WriteString("Name", quest.Name ?? "");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("SpellsData");
            foreach (var spell in data.SpellsData ?? [])
            {
                w.WriteStartObject();
                w.WriteString("ID", spell.ID ?? "");
                w.WriteNumber("Level", spell.Level);
                w.WriteBoolean("IsFirstSpell", spell.IsFirstSpell);
                w.WriteBoolean("IsSecondSpell", spell.IsSecondSpell);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Numbers go out just as the record holds them. Limits are applied only on reading, so
            // a value out of range is saved as it is and brought back at the next load.
            w.WriteNumber("Gold", data.Gold);
            w.WriteNumber("Diamond", data.Diamond);
            w.WriteNumber("VolumeUnlocked", data.VolumeUnlocked);
            w.WriteNumber("CurrentStamina", data.CurrentStamina);
            w.WriteNumber("MaxStamina", data.MaxStamina);
            w.WriteNumber("CooldownToGainStaminaInSeconds", data.CooldownToGainStaminaInSeconds);
            // The date is already text in the record; nothing here checks or reformats it.
            // FormatDateTime gives the form that ParseDateTime tries first.
            w.WriteString("LastDateTime", data.LastDateTime ?? "");
            w.WriteNumber("PlayerLevel", data.PlayerLevel);
            w.WriteNumber("PlayerExperience", data.PlayerExperience);
            w.WriteBoolean("PlayDialogIsChecked", data.PlayDialogIsChecked);
            w.WriteStartObject("CastleData");
            // A null castle still produces the object, with level 0 and no traps, so the
            // CastleData key that ProfileKeys asks for is present in each written document.
            w.WriteNumber("Level", data.CastleData?.Level ?? 0);
            w.WriteStartArray("TrapsData");
            foreach (var trap in data.CastleData?.TrapsData ?? [])
            {
                w.WriteStartObject();
                w.WriteString("ID", trap.ID ?? "");
                w.WriteNumber("Level", trap.Level);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteNumber("QuantityAdsVideoWatched", data.QuantityAdsVideoWatched);
            w.WriteStartArray("TutoPartsPlayed");
            foreach (var part in data.TutoPartsPlayed ?? []) w.WriteNumberValue(part);
            w.WriteEndArray();
            w.WriteStartArray("EnemiesData");
            foreach (var enemy in data.EnemiesData ?? [])
            {
                w.WriteStartObject();
                // Enumerations are stored by number, not by name. Renumbering or reordering the
                // members of one would change the meaning of profiles already saved.
                w.WriteNumber("EEnemy", (int)enemy.EEnemy);
                w.WriteNumber("NumberKilledToday", enemy.NumberKilledToday);
                w.WriteNumber("TotalNumberKilled", enemy.TotalNumberKilled);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            WriteRewards(w, data.RewardsClaimed ?? RewardsClaimed.Empty());
            w.WriteNumber("QuestsCompletedDaily", data.QuestsCompletedDaily);
            w.WriteNumber("EnemiesKilledDaily", data.EnemiesKilledDaily);
            w.WriteNumber("GoldAmassedDaily", data.GoldAmassedDaily);
            w.WriteNumber("SpellsUsedDaily", data.SpellsUsedDaily);
            w.WriteNumber("HeroLevelGainedDaily", data.HeroLevelGainedDaily);
            w.WriteNumber("Language", (int)data.Language);
            // The volume must be finite: JSON has no form for NaN or infinity, and the writer
            // throws on them, which would stop the whole save.
            w.WriteNumber("MasterVolume", data.MasterVolume);
            w.WriteNumber("ETypingSpeed", (int)data.ETypingSpeed);
            w.WriteBoolean("ShowAimMarker", data.ShowAimMarker);
            w.WriteEndObject();
        }
        // GetBuffer returns the stream's whole inner array, which may be longer than what was
        // written, so the length limits the decoding; without it the text could end in stray zero
        // characters.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Writes one nameless object, so the caller must have an array open on the writer. ReadHero is
    /// its counterpart and looks for the same keys.
    /// </summary>
    private static void WriteHero(Utf8JsonWriter w, HeroData hero)
    {
        w.WriteStartObject();
        w.WriteNumber("EHero", (int)hero.EHero);
        w.WriteNumber("Level", hero.Level);
        w.WriteNumber("Experience", hero.Experience);
        w.WriteNumber("UnspentPoint", hero.UnspentPoint);
        w.WriteBoolean("IsAvailable", hero.IsAvailable);
        w.WriteBoolean("IsTheMainHero", hero.IsTheMainHero);
        w.WriteStartArray("PointSpentStats");
        foreach (var point in hero.PointSpentStats ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("StatEnum", (int)point.StatEnum);
            w.WriteNumber("PointSpent", point.PointSpent);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes its own property name before the object, so it has to be called directly inside the
    /// open root object. PlayerLevel and the RewardsClaimed counters in here are separate values
    /// from the root's keys of the same name.
    /// </summary>
    private static void WriteRewards(Utf8JsonWriter w, RewardsClaimed r)
    {
        w.WriteStartObject("RewardsClaimed");
        w.WriteBoolean("CompleteQuestsDaily", r.CompleteQuestsDaily);
        w.WriteBoolean("HeroLevelToGainDaily", r.HeroLevelToGainDaily);
        w.WriteBoolean("EnemiesToKillDaily", r.EnemiesToKillDaily);
        w.WriteBoolean("GoldAmassingDaily", r.GoldAmassingDaily);
        w.WriteBoolean("SpellsToUseDaily", r.SpellsToUseDaily);
        w.WriteBoolean("ConnectDuringTheDayDaily", r.ConnectDuringTheDayDaily);
        w.WriteBoolean("AchieveAllDailyMissions", r.AchieveAllDailyMissions);
        w.WriteNumber("PlayerLevel", r.PlayerLevel);
        w.WriteNumber("StarsCollected", r.StarsCollected);
        w.WriteStartArray("HeroLevels");
        foreach (var entry in r.HeroLevels ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("EHero", (int)entry.EHero);
            w.WriteNumber("RewardsClaimed", entry.RewardsClaimed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("EnemyExtermination");
        foreach (var entry in r.EnemyExtermination ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("EEnemy", (int)entry.EEnemy);
            w.WriteNumber("RewardsClaimed", entry.RewardsClaimed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("ChapterClearedByDifficulty");
        foreach (var entry in r.ChapterClearedByDifficulty ?? [])
        {
            w.WriteStartObject();
            w.WriteNumber("DifficultyQuest", (int)entry.DifficultyQuest);
            w.WriteNumber("ChapterCleared", entry.ChapterCleared);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads a document. False (with the reason) only when the text is not a JSON object; otherwise
    /// true, with every value of the wrong kind read as empty and described in <paramref name="warnings"/>
    /// (each warning is also logged).
    /// </summary>
    public static bool TryRead(string json, out PlayerData data, out string? error, List<string>? warnings = null) =>
        TryRead(json, out data, out error, warnings, null, requireProfile: false);

    /// <summary>The keys without which a document is not a profile: the heroes, the quests and the castle.</summary>
    public static readonly string[] ProfileKeys = ["HeroesData", "QuestsData", "CastleData"];

    /// <summary>
    /// Reads a document with every number brought into <paramref name="limits"/> (the shipped defaults when
    /// null; each value brought back is a warning). With <paramref name="requireProfile"/>, a document
    /// without the <see cref="ProfileKeys"/> is refused: it is not a profile (an empty object, a settings file).
    /// </summary>
    public static bool TryRead(string json, out PlayerData data, out string? error, List<string>? warnings, ProfileLimits? limits, bool requireProfile)
    {
        // Set before parsing so that the refusals below still hand out a non-null, empty record.
        // The caller has to check the result first: applying this record after a false would blank
        // the profile.
        data = Empty();
        JsonDocument document;
        try
        {
            // The default options accept neither comments nor trailing commas. Those, an empty
            // text, a text cut short and nesting deeper than 64 levels all raise JsonException and
            // end as a refusal.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            // The reasons are clauses without a capital or a final full stop, because ProfileStore
            // sets them in the middle of its own log sentence.
            error = "the save document is not valid JSON (" + e.Message + ")";
            return false;
        }
        // Elements are views into the document's memory and can't be read once it is disposed. The
        // Reader copies what it needs into strings, numbers and lists inside this block, so the
        // record outlives the document.
        using (document)
        {
            // Texts such as [], 3 or null are valid JSON and pass the parser, yet hold no keys to
            // look up; TryGetProperty would throw on them.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the save document is not a JSON object but " + Describe(document.RootElement.ValueKind);
                return false;
            }
            // Only the presence of the keys counts, not their content:
            // {"HeroesData":null,"CastleData":{}} is refused for QuestsData alone. A key with null
            // or the wrong kind passes here and is dealt with by the Reader.
            if (requireProfile && ProfileKeys.Where(k => !document.RootElement.TryGetProperty(k, out _)).ToList() is { Count: > 0 } missing)
            {
                error = $"the document has no {string.Join(", ", missing)}: it is not a saved profile";
                return false;
            }
            var reader = new Reader(warnings, limits ?? ProfileLimits.Default);
            data = reader.ReadPlayerData(document.RootElement);
        }
        error = null;
        return true;
    }

    /// <summary>A profile with every value empty: what an empty document reads as.</summary>
    public static PlayerData Empty() => new([], [], [], 0, 0, 0, 0, 0, 0, "", 0, 0, false, new CastleData { Level = 0, TrapsData = [] },
        0, [], [], RewardsClaimed.Empty(), 0, 0, 0, 0, 0, default, 0, default);

    /// <summary>
    /// Gives the words used in the refusal and warning sentences, article included, so that they
    /// fit after "but" and "holds".
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Lives for one TryRead. Each helper takes the enclosing object, a key and the path of that
    /// object; the path serves only the warnings, for example PlayerData.HeroesData[2].Level. With
    /// no warnings list the lines still go to the log.
    /// </summary>
    private sealed class Reader(List<string>? warnings, ProfileLimits limits)
    {
        private const int Ceiling = ProfileLimits.CurrencyCeiling, LevelCeiling = ProfileLimits.UpgradeLevelCeiling;

        /// <summary>A whole number brought into [min, max]; a stored value outside is a warning. Absent reads as 0, as before.</summary>
        public int Bounded(JsonElement obj, string key, string path, int min, int max)
        {
            // The 0 returned here skips the range, even when min is above 0: an absent PlayerLevel
            // reads as 0 although its range starts at 1. The fallback for a wrong kind below does
            // the same.
            if (!TryGet(obj, key, out var value)) return 0;
            // Held as a long so that a number too large for an int can be compared and clamped
            // instead of wrapping to a wrong value.
            long number;
            // AsInt covers what fits an int; the next branch catches whole numbers beyond it. With
            // a range of 0 to 3, both 5 and 3000000000 end as 3 with a warning, whereas 2.5 is not
            // whole and reads as 0.
            if (AsInt(value) is int whole) number = whole;
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var real) && double.IsFinite(real) && real == Math.Floor(real))
                number = real > long.MaxValue ? long.MaxValue : real < long.MinValue ? long.MinValue : (long)real;
            else
            {
                Warn(path + "." + key, value, "a whole number", "0");
                return 0;
            }
            if (number >= min && number <= max) return (int)number;
            // Clamp throws when min is greater than max, so limits passed in must not fall below
            // the lower bound. The cast is exact because both bounds are ints.
            var kept = (int)Math.Clamp(number, min, max);
            var line = $"Save document: {path}.{key} is {number}, outside {min} to {max}; read as {kept}.";
            Log.Warning(line);
            warnings?.Add(line);
            return kept;
        }

        /// <summary>
        /// For amounts that can't be negative: a stored -5 reads as 0 with a warning, and a value
        /// above the ceiling as the ceiling.
        /// </summary>
        private int Count(JsonElement obj, string key, string path) => Bounded(obj, key, path, 0, Ceiling);

        /// <summary>
        /// Only reports. The caller returns the fallback itself, so the fallback text given here
        /// has to agree with that value.
        /// </summary>
        private void Warn(string path, JsonElement value, string expected, string fallback)
        {
            var line = $"Save document: {path} holds {Describe(value.ValueKind)} where {expected} belongs; read as {fallback}.";
            Log.Warning(line);
            warnings?.Add(line);
        }

        /// <summary>
        /// The element must be an object, since TryGetProperty throws on other kinds; callers check
        /// that first. When a key occurs twice, the last one is used.
        /// </summary>
        private static bool TryGet(JsonElement obj, string key, out JsonElement value)
        {
            // Absent and null both leave the field empty, without a warning.
            if (obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null) return true;
            value = default;
            return false;
        }

        /// <summary>
        /// Has no range, unlike Bounded: a negative number comes through unchanged and without a
        /// warning.
        /// </summary>
        public int Int(JsonElement obj, string key, string path)
        {
            if (!TryGet(obj, key, out var value)) return 0;
            if (AsInt(value) is int number) return number;
            Warn(path + "." + key, value, "a whole number", "0");
            return 0;
        }

        /// <summary>
        /// Null means the value is no whole number within int range, and the caller decides what
        /// that leads to. A number in quotes is a text and gives null too.
        /// </summary>
        private static int? AsInt(JsonElement value)
        {
            if (value.ValueKind != JsonValueKind.Number) return null;
            if (value.TryGetInt32(out var number)) return number;
            // TryGetInt32 refuses a whole number written with a fraction or exponent, so 3.0 and
            // 1e3 are accepted here as 3 and 1000. 2.5 fails the Floor test and 2147483648 the
            // upper bound.
            if (value.TryGetDouble(out var real) && real == Math.Floor(real) && real >= int.MinValue && real <= int.MaxValue) return (int)real;
            return null;
        }

        public bool Bool(JsonElement obj, string key, string path)
        {
            if (!TryGet(obj, key, out var value)) return false;
            // Only the JSON literals count; 1 or "true" in quotes reads as false with a warning.
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            Warn(path + "." + key, value, "true or false", "false");
            return false;
        }

        public float Float(JsonElement obj, string key, string path)
        {
            if (!TryGet(obj, key, out var value)) return 0;
            // The check comes after narrowing to float: 1e39 is a finite double but becomes
            // infinity as a float, and Write could not save that again. The size is not limited
            // otherwise.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var real) && float.IsFinite((float)real)) return (float)real;
            Warn(path + "." + key, value, "a number", "0");
            return 0;
        }

        public string String(JsonElement obj, string key, string path)
        {
            if (!TryGet(obj, key, out var value)) return "";
            // Other kinds are not converted: an ID stored as the number 12 reads as empty text,
            // not "12".
            if (value.ValueKind == JsonValueKind.String) return value.GetString() ?? "";
            Warn(path + "." + key, value, "a text", "empty text");
            return "";
        }

        /// <summary>An enumeration stored as its number. A number that names no member is kept as it is, unless <paramref name="memberOnly"/>.</summary>
        public T Enum<T>(JsonElement obj, string key, string path, bool memberOnly = false) where T : struct, System.Enum
        {
            // The default is the member numbered 0, whatever its name.
            if (!TryGet(obj, key, out var value)) return default;
            if (AsInt(value) is not int number)
            {
                Warn(path + "." + key, value, "a whole number", default(T).ToString());
                return default;
            }
            // Unboxing works only when T is stored as an int; an enumeration declared on byte or
            // long would throw here.
            var result = (T)(object)number;
            // A kept number goes back out unchanged at the next save, because Write casts the
            // value to int again. Kept or replaced, it adds a warning, so the load counts as
            // repaired.
            if (!System.Enum.IsDefined(result))
            {
                var line = $"Save document: {path}.{key} is {number}, which is no {typeof(T).Name}; " + (memberOnly ? "read as " + default(T) + "." : "kept.");
                Log.Warning(line);
                warnings?.Add(line);
                if (memberOnly) return default;
            }
            return result;
        }

        /// <summary>
        /// Reads an array through readElement, which returns null to leave an element out after
        /// giving its own warning. The result is an empty list, not null, when the key is absent or
        /// holds something else.
        /// </summary>
        public List<T> List<T>(JsonElement obj, string key, string path, Func<JsonElement, string, T?> readElement)
        {
            var result = new List<T>();
            if (!TryGet(obj, key, out var value)) return result;
            if (value.ValueKind != JsonValueKind.Array)
            {
                Warn(path + "." + key, value, "a list", "an empty list");
                return result;
            }
            var index = 0;
            foreach (var element in value.EnumerateArray())
            {
                var item = readElement(element, $"{path}.{key}[{index}]");
                if (item != null) result.Add(item);
                // Counts elements that were left out as well, so the index in a warning is the
                // position in the stored text: if [1] is dropped, the next one is still reported
                // as [2].
                index++;
            }
            return result;
        }

        /// <summary>The element as an object, or a warning (the element is left out of its list).</summary>
        private bool IsObject(JsonElement element, string path)
        {
            if (element.ValueKind == JsonValueKind.Object) return true;
            Warn(path, element, "an object", "nothing (left out)");
            return false;
        }

        /// <summary>
        /// Expects an object, which TryRead has checked. Warnings are added in the order of these
        /// reads, not in the order of the keys in the text.
        /// </summary>
        public PlayerData ReadPlayerData(JsonElement o)
        {
            const string p = "PlayerData";
            var heroes = List(o, "HeroesData", p, ReadHero);
            // An entry is left out only when it is not an object. One without an ID is kept with
            // empty text, and stars outside 0 to 3 are brought to the nearer end.
            var quests = List(o, "QuestsData", p, (e, path) => !IsObject(e, path) ? null
                : new QuestData(String(e, "ID", path)) { Available = Bool(e, "Available", path), NumberStarReached = Bounded(e, "NumberStarReached", path, 0, 3), Name = String(e, "Name", path) });
            var spells = List(o, "SpellsData", p, (e, path) => !IsObject(e, path) ? null
                : new SpellData(String(e, "ID", path), Bounded(e, "Level", path, 0, LevelCeiling), Bool(e, "IsFirstSpell", path), Bool(e, "IsSecondSpell", path)));
            var gold = Count(o, "Gold", p);
            var diamond = Count(o, "Diamond", p);
            var volumeUnlocked = Bounded(o, "VolumeUnlocked", p, 0, LevelCeiling);
            var currentStamina = Count(o, "CurrentStamina", p);
            var maxStamina = Count(o, "MaxStamina", p);
            // The cooldown goes through Int, so ProfileLimits has no effect on it.
            var cooldown = Int(o, "CooldownToGainStaminaInSeconds", p);
            // Stays text: a date nobody can parse causes no warning here and shows only when
            // ParseDateTime returns null.
            var lastDateTime = String(o, "LastDateTime", p);
            // A stored 0 is raised to 1 with a warning, while an absent level stays 0 without one.
            var playerLevel = Bounded(o, "PlayerLevel", p, 1, limits.MaxPlayerLevel);
            var playerExperience = Bounded(o, "PlayerExperience", p, 0, int.MaxValue);
            var playDialog = Bool(o, "PlayDialogIsChecked", p);
            var castle = ReadCastle(o, p);
            var ads = Bounded(o, "QuantityAdsVideoWatched", p, 0, limits.MaxVideosPerDay);
            // The list is of int? because with a plain int the reader would have no null to return
            // for an element to leave out. Those nulls are not added, so the Value read afterwards
            // can't fail.
            var tuto = List<int?>(o, "TutoPartsPlayed", p, (e, path) =>
            {
                if (AsInt(e) is int number) return number;
                Warn(path, e, "a whole number", "nothing (left out)");
                return null;
            }).Select(n => n!.Value).ToList();
            var enemies = List(o, "EnemiesData", p, (e, path) => !IsObject(e, path) ? null
                : new EnemyData(Enum<EEnemy>(e, "EEnemy", path)) { NumberKilledToday = Count(e, "NumberKilledToday", path), TotalNumberKilled = Count(e, "TotalNumberKilled", path) });
            var rewards = ReadRewards(o, p);
            // The arguments go by position, and many neighbours are ints, so two swapped ones
            // would still compile; keep them in the order of the record's parameters.
            // ShowAimMarker is the one flag that is true when absent or null, while a wrong kind
            // reads as false with a warning.
            return new PlayerData(heroes, quests, spells, gold, diamond, volumeUnlocked, currentStamina, maxStamina, cooldown, lastDateTime,
                playerLevel, playerExperience, playDialog, castle, ads, tuto, enemies, rewards,
                Count(o, "QuestsCompletedDaily", p), Count(o, "EnemiesKilledDaily", p), Count(o, "GoldAmassedDaily", p),
                Count(o, "SpellsUsedDaily", p), Count(o, "HeroLevelGainedDaily", p),
                Enum<Language>(o, "Language", p, memberOnly: true), Float(o, "MasterVolume", p), Enum<ETypingSpeed>(o, "ETypingSpeed", p, memberOnly: true))
            {
                ShowAimMarker = !TryGet(o, "ShowAimMarker", out _) || Bool(o, "ShowAimMarker", p),
            };
        }

        private HeroData? ReadHero(JsonElement e, string path)
        {
            if (!IsObject(e, path)) return null;
            // An unknown hero or stat number is kept, with a warning. The Max keeps the upper
            // bound for spent points from going below 0, where Clamp would throw.
            return new HeroData(Enum<EHero>(e, "EHero", path), Bounded(e, "Level", path, 1, limits.MaxHeroLevel), Bounded(e, "Experience", path, 0, int.MaxValue), Bounded(e, "UnspentPoint", path, 0, Ceiling),
                Bool(e, "IsAvailable", path), Bool(e, "IsTheMainHero", path),
                List(e, "PointSpentStats", path, (s, sp) => !IsObject(s, sp) ? null : new PointSpentStat(Enum<EStat>(s, "StatEnum", sp), Bounded(s, "PointSpent", sp, 0, Math.Max(limits.MaxPointSpent, 0)))));
        }

        private CastleData ReadCastle(JsonElement o, string p)
        {
            // Returned as it is when the castle is absent or no object, so callers get a castle
            // with a trap list and not null.
            var castle = new CastleData { Level = 0, TrapsData = [] };
            if (!TryGet(o, "CastleData", out var value)) return castle;
            var path = p + ".CastleData";
            if (value.ValueKind != JsonValueKind.Object) { Warn(path, value, "an object", "an empty castle"); return castle; }
            // The range starts at 1, so a castle stored with level 0 comes back at 1 with a
            // warning. Traps may stay at 0.
            castle.Level = Bounded(value, "Level", path, 1, LevelCeiling);
            castle.TrapsData = List(value, "TrapsData", path, (e, tp) => !IsObject(e, tp) ? null : new TrapData(String(e, "ID", tp), Bounded(e, "Level", tp, 0, LevelCeiling)));
            return castle;
        }

        private RewardsClaimed ReadRewards(JsonElement o, string p)
        {
            // Starting from the empty record gives the early returns below a complete object with
            // nothing claimed.
            var rewards = RewardsClaimed.Empty();
            if (!TryGet(o, "RewardsClaimed", out var r)) return rewards;
            var path = p + ".RewardsClaimed";
            if (r.ValueKind != JsonValueKind.Object) { Warn(path, r, "an object", "nothing claimed"); return rewards; }
            rewards.CompleteQuestsDaily = Bool(r, "CompleteQuestsDaily", path);
            rewards.HeroLevelToGainDaily = Bool(r, "HeroLevelToGainDaily", path);
            rewards.EnemiesToKillDaily = Bool(r, "EnemiesToKillDaily", path);
            rewards.GoldAmassingDaily = Bool(r, "GoldAmassingDaily", path);
            rewards.SpellsToUseDaily = Bool(r, "SpellsToUseDaily", path);
            rewards.ConnectDuringTheDayDaily = Bool(r, "ConnectDuringTheDayDaily", path);
            rewards.AchieveAllDailyMissions = Bool(r, "AchieveAllDailyMissions", path);
            // Starts at 0, unlike the player's own level, so a profile with no level reward
            // claimed yet reads without a warning.
            rewards.PlayerLevel = Bounded(r, "PlayerLevel", path, 0, LevelCeiling);
            rewards.StarsCollected = Bounded(r, "StarsCollected", path, 0, Ceiling);
            rewards.HeroLevels = List(r, "HeroLevels", path, (e, ep) => !IsObject(e, ep) ? null
                : new HeroLevelsRewardsClaimed(Enum<EHero>(e, "EHero", ep)) { RewardsClaimed = Bounded(e, "RewardsClaimed", ep, 0, LevelCeiling) });
            rewards.EnemyExtermination = List(r, "EnemyExtermination", path, (e, ep) => !IsObject(e, ep) ? null
                : new EnemyExterminationRewardsClaimed(Enum<EEnemy>(e, "EEnemy", ep)) { RewardsClaimed = Bounded(e, "RewardsClaimed", ep, 0, LevelCeiling) });
            // As in the two lists above, an entry whose enumeration number is unknown is kept with
            // its count; only an element that is not an object is left out.
            rewards.ChapterClearedByDifficulty = List(r, "ChapterClearedByDifficulty", path, (e, ep) => !IsObject(e, ep) ? null
                : new ClearChapterRewardsClaimed(Enum<DifficultyQuest>(e, "DifficultyQuest", ep)) { ChapterCleared = Bounded(e, "ChapterCleared", ep, 0, LevelCeiling) });
            return rewards;
        }
    }
}
