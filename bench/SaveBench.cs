/*
 * Measures three costs of a player profile: the stamina computation, a save and a load, and
 * returns them as one line of text. Run silences the console log around Measure, which builds a
 * catalogue and a filled profile in memory. One store then saves that profile, its SaveRequested
 * handler keeps the text, and a second store loads the same text. The clock is a local variable
 * that the loops advance, so no result depends on the real date.
 */
using System.Diagnostics;
using Rampart.Game.Battle;
using Rampart.Game.Data;

namespace Rampart.Bench;

/// <summary>
/// The profile's costs: the every-frame stamina computation (time and bytes, which must be 0), and a
/// save (gather and write the document) and a load (read and apply it) of a profile over a catalogue
/// of 297 quests.
/// </summary>
internal static class SaveBench
{
    public static string Run(int rounds = 200)
    {
        var console = Rampart.Engine.Logging.Log.Current.WriteToConsole;
        Rampart.Engine.Logging.Log.Current.WriteToConsole = false; // a load logs a line; printing it is not what is measured
        // The finally puts the console setting back even when the measurement throws, since the
        // log is shared with the benchmarks that run afterwards.
        try { return Measure(rounds); }
        finally { Rampart.Engine.Logging.Log.Current.WriteToConsole = console; }
    }

    private static string Measure(int rounds)
    {
        var content = new GameContent();
        // Nine chapters of eleven pages give 99 quests per difficulty, each with a distinct ID.
        foreach (var difficulty in Enum.GetValues<DifficultyQuest>())
            for (var chapter = 1; chapter <= 9; chapter++)
                for (var page = 1; page <= 11; page++)
                    content.Quests.Add(new Quest
                    {
                        AssetName = QuestName.Format(1, chapter, page, difficulty), DifficultyQuest = difficulty,
                        ID = $"quest-{chapter}-{page}-{difficulty}",
                    });
        content.Spells.Add(new MultiShotConfig { AssetName = "MultiShot Config", ID = "multi" });
        content.Spells.Add(new PierceShotConfig { AssetName = "PierceShot Config", Enum = ESpell.PierceShot, ID = "pierce" });
        content.Traps.Add(new SpikeTrapConfig { AssetName = "SpikeTrap Config", ID = "spikes" });
        content.Traps.Add(new SupportArcherConfig { AssetName = "SupportArcher Config", Enum = ETrap.SupportArcher, ID = "archers" });

        var now = new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);
        var catalogue = new ContentCatalogue(content);
        // The lambda captures the variable, not its value, so moving now forward later also moves
        // the profile's clock.
        var manager = new PlayerProfile(catalogue) { UtcNow = () => now, DeviceLanguage = () => Language.ENGLISH };
        var store = new ProfileStore(manager);
        store.CreateFreshProfile();
        foreach (var record in manager.QuestsData) { record.Available = true; record.NumberStarReached = 3; }
        manager.AddStamina(-50);
        string document = "";
        // Must be attached before the first save, because the load reads whatever text this
        // handler stored last.
        store.SaveRequested += (_, text) => document = text;

        // Stamina: one call per frame, the clock moving by a frame each time.
        const int frames = 100_000;
        // 166,667 ticks of 100 ns are 16.67 ms, one frame at 60 per second. These 1,000 calls warm
        // the code up before the count begins.
        for (var i = 0; i < 1000; i++) { now = now.AddTicks(166_667); manager.ComputeStamina(); }
        var sw = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) { now = now.AddTicks(166_667); manager.ComputeStamina(); }
        // A total over all the frames, not an average, so even a single small allocation shows.
        var staminaBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var staminaNs = sw.Elapsed.TotalNanoseconds / frames;

        var saveMs = new double[rounds];
        var loadMs = new double[rounds];
        long saveBytes = 0;
        // A separate profile over the same catalogue, so that loading does not touch the profile
        // being saved.
        var reader = new ProfileStore(new PlayerProfile(catalogue) { UtcNow = () => now });
        for (var i = 0; i < rounds + 20; i++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            store.SavePlayerData();
            var save = sw.Elapsed.TotalMilliseconds;
            var saveAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            sw.Restart();
            reader.ApplyStoredDocument(document);
            var load = sw.Elapsed.TotalMilliseconds;
            // The first 20 rounds are warm-up and are thrown away; round 20 fills index 0 and
            // round rounds + 19 the last one.
            if (i < 20) continue;
            saveMs[i - 20] = save;
            loadMs[i - 20] = load;
            // Overwritten each round, so the report shows the allocation of the last save, not a
            // median.
            saveBytes = saveAllocated;
        }
        Array.Sort(saveMs);
        Array.Sort(loadMs);
        return $"save: stamina {staminaNs:0} ns/frame, {staminaBytes} bytes over {frames} frames; " +
               $"document {document.Length / 1024.0:0.0} KB, save median {saveMs[rounds / 2]:0.000} ms ({saveBytes / 1024} KB allocated), " +
               $"load median {loadMs[rounds / 2]:0.000} ms";
    }
}
