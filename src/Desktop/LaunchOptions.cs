/*
 * Turns the program's arguments into a typed options object or a list of error messages. Parse
 * builds the root command with Command, runs the parser, and calls Read only when no rule was
 * broken, so Read can rely on values that passed the checks. Checks on one value sit on its
 * option, and rules between options sit on the root command. Sizes, trap levels, aims and
 * difficulties arrive as text, and their Parse helpers return null for bad text; the same helper
 * serves the check, which reports the null, and Read, which takes the value. The static option
 * objects are shared by all these steps as the keys to the values.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rampart.Desktop;

/// <summary>
/// The command line, in one place: each option is declared once below (name, help, parsing and checks)
/// and read into <see cref="LaunchOptions"/> in <see cref="Read"/>. To add one: declare it, add it to
/// <see cref="All"/>, read it in <see cref="Read"/>, and say what it does in the README.
/// </summary>
internal sealed partial class LaunchOptions
{
    public bool Headless;
    /// <summary>
    /// Zero when --frames is not given; a typed 0 is refused by Positive, so zero here means that
    /// no limit was asked for.
    /// </summary>
    public int Frames;
    public int Seed;
    public string? DataDir;
    /// <summary>--server: an address, <see cref="NoServer"/>, or null when not given.</summary>
    public string? Server;
    public string? InputScript;
    public string? Screenshot;
    /// <summary>
    /// Filled with DefaultScreenshotFrame when --at-frame is absent, so it holds a frame number
    /// even in a run without a screenshot.
    /// </summary>
    public int AtFrame;
    /// <summary>
    /// Null when not given, and the launcher then takes the size from the saved settings. A size
    /// given here also overrides a saved full-screen setting, unless --fullscreen is typed.
    /// </summary>
    public (int width, int height)? Windowed;
    public bool FullScreen;
    public bool Dev;
    public string? Font;
    public bool Demo;
    public bool Gallery;
    public bool ValidateContent;
    public string? ExportProfile;
    public string? ImportProfile;
    public bool ListBackups;
    /// <summary>
    /// Nullable because the presence of the option is what selects this tool: the launcher tests
    /// for null and would otherwise go on to start the game. SaveLoop works the same way.
    /// </summary>
    public int? RestoreBackup;
    public int? SaveLoop;
    public string? Quest;
    public string? Simulate;
    public int Runs;
    public int Speed;
    public int HeroLevel, CastleLevel;
    /// <summary>
    /// Both are 0 when --trap-levels is absent; each level lies between 0 and 1000, as
    /// ParseTrapLevels enforces.
    /// </summary>
    public (int spikes, int archers) TrapLevels;
    public string? Bench;
    public bool Training;
    /// <summary>With --bench battle: the stress battle in a window.</summary>
    public bool Window;
    public bool SimulateCampaign;
    public int Seeds;
    /// <summary>
    /// All three roads when --difficulty is absent, a single entry when one is named.
    /// </summary>
    public IReadOnlyList<Game.Data.DifficultyQuest> Difficulties = [];
    /// <summary>
    /// int.MaxValue when --chapters is absent, which stands for no limit.
    /// </summary>
    public int Chapters;
    public int Jobs;
    /// <summary>
    /// Player numbers start at 0, so 0 cannot double as "not given"; null does that.
    /// </summary>
    public int? Player;
    /// <summary>The aimers named by --aim (null: the mode's default).</summary>
    public IReadOnlyList<Game.Tools.AimProfile>? Aims;

    /// <summary>
    /// Shared by the help text, Read and the check against --frames, so the three cannot drift
    /// apart.
    /// </summary>
    public const int DefaultScreenshotFrame = 60;

    /// <summary>The --server word that goes back to keeping everything in the data folder.</summary>
    public const string NoServer = "none";

    /// <summary>The benchmarks that --bench runs.</summary>
    public static readonly string[] Benches = ["battle", "campaign", "scaling", "sprites", "startup"];

    /// <summary>
    /// The option objects here double as lookup keys: Read and the validators pass the same
    /// instance to GetValue or GetResult, so an option must be declared once and that instance
    /// registered through All.
    /// </summary>
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window, no GPU, no sound device: the same frame loop at a fixed frame time, as fast as it goes" };
    private static readonly Option<int> FramesOption = Positive(new("--frames") { Description = "Stop after N frames", HelpName = "N" });
    private static readonly Option<int> SeedOption = new("--seed") { Description = "Seed of the random source (repeatable runs)", HelpName = "N" };
    private static readonly Option<string> DataDirOption = new("--data-dir") { Description = "Where the player's data lives (default: the platform's per-user data folder)", HelpName = "DIR" };
    private static readonly Option<string> ServerOption = new("--server") { Description = $"Keep the account and progress on this game server (for example http://192.168.1.20:5080), with the data folder as this computer's copy; remembered in settings.json. '{NoServer}' goes back to the data folder alone", HelpName = "URL" };
    private static readonly Option<string> InputScriptOption = ExistingFile(new("--input-script") { Description = "Play timed mouse and key events from a file", HelpName = "FILE" });
    private static readonly Option<string> ScreenshotOption = new("--screenshot") { Description = "Write a PNG of what the window shows at the frame of --at-frame, then quit", HelpName = "FILE" };
    private static readonly Option<int> AtFrameOption = Positive(new("--at-frame") { Description = $"The frame of --screenshot (default {DefaultScreenshotFrame})", HelpName = "N" });
    /// <summary>
    /// Kept as text rather than a pair of numbers: the validator added in Command and Read both
    /// pass it through ParseSize.
    /// </summary>
    private static readonly Option<string> WindowedOption = new("--windowed") { Description = "A window of this drawing size, for example 1280x720", HelpName = "WxH" };
    private static readonly Option<bool> FullScreenOption = new("--fullscreen") { Description = "Full screen (F11 or Alt+Enter switch it)" };
    private static readonly Option<bool> DevOption = new("--dev") { Description = "Development inputs (shortcuts for testing; off for players)" };
    private static readonly Option<string> FontOption = ExistingFile(new("--font") { Description = "A font file to draw text with instead of the game's own typeface", HelpName = "FILE" });
    private static readonly Option<bool> DemoOption = new("--demo") { Description = "A small demonstration scene of the drawing and input instead of the game" };
    private static readonly Option<bool> GalleryOption = new("--gallery") { Description = "The content gallery: every picture, every rig playing its animations, every sound" };
    private static readonly Option<bool> ValidateContentOption = new("--validate-content") { Description = "Check every content file and text table, print 'file: problem' lines, exit 1 when any is found" };
    private static readonly Option<string> ExportProfileOption = new("--export-profile") { Description = "Write the player's saved profile to FILE ('-' for the console) and exit: a backup", HelpName = "FILE" };
    private static readonly Option<string> ImportProfileOption = ExistingFile(new("--import-profile") { Description = "Check FILE as a saved profile and make it the player's (the previous one is kept as a backup), then exit", HelpName = "FILE" });
    private static readonly Option<bool> ListBackupsOption = new("--list-backups") { Description = "List the backups of the player's profile, newest first, numbered for --restore-backup, then exit" };
    private static readonly Option<int> RestoreBackupOption = Positive(new("--restore-backup") { Description = "Make backup N of --list-backups the player's profile (the current one is kept as a backup first), then exit", HelpName = "N" });
    private static readonly Option<int> SaveLoopOption = Positive(new("--save-loop") { Description = "Save the profile N times in a row, one line per save on the disk (the crash test's loop)", HelpName = "N", Hidden = true });

    private static readonly Option<string> QuestOption = new("--quest") { Description = "Straight into the battle of that quest (for example 1-1-01_E) on the player's profile", HelpName = "NAME" };
    private static readonly Option<string> SimulateOption = new("--simulate") { Description = "Play that quest's battle headless with an aiming autopilot; one JSON line per run and a summary", HelpName = "NAME" };
    private static readonly Option<int> RunsOption = Positive(new("--runs") { Description = "With --simulate: how many battles (seeds --seed, --seed+1, ...)", HelpName = "N" });
    /// <summary>
    /// Positive sets the lower bound; the upper one is checked in Command against
    /// Runtime.MaxStepsPerFrame.
    /// </summary>
    private static readonly Option<int> SpeedOption = Positive(new("--speed") { Description = "With --simulate: the battle's speed, 1, 2 or 3 (default 1); the results are the same at every speed", HelpName = "N" });
    private static readonly Option<int> HeroLevelOption = Positive(new("--hero-level") { Description = "With --simulate: the hero's level (default 1)", HelpName = "L" });
    private static readonly Option<int> CastleLevelOption = Positive(new("--castle-level") { Description = "With --simulate: the castle's level (default 1)", HelpName = "C" });
    private static readonly Option<string> TrapLevelsOption = new("--trap-levels") { Description = "With --simulate: the spike trap's and the wall archers' levels, for example 2,1 (default 0,0)", HelpName = "A,B" };
    private static readonly Option<bool> WindowOption = new("--window") { Description = "With --bench battle: the stress battle in a window (1280x720 unless --windowed says otherwise), each frame's step, draw submission and present measured" };
    private static readonly Option<bool> TrainingOption = new("--training") { Description = "The training room: the waves of content/TrainingRoom.json with your hero; nothing is paid, recorded or saved" };
    private static readonly Option<string> BenchOption = new("--bench") { Description = "Run a benchmark and print JSON lines: battle (the stress battle and the busiest content battle, headless), campaign (the Hard road played headless, the memory held between battles), scaling (the stress battle with 100 to 3,000 enemies), startup (the game started as a process in a window, cold and warm, until its first frame), sprites (sprites, labels and rigs drawn in the window against a bare SpriteBatch loop; --frames sets the measured frames, default 600)", HelpName = "NAME" };
    private static readonly Option<bool> SimulateCampaignOption = new("--simulate-campaign") { Description = "Play the whole campaign headless with the autopilot, spending gold and stat points between battles; a table per difficulty and JSON lines" };
    private static readonly Option<int> SeedsOption = Positive(new("--seeds") { Description = "With --simulate-campaign: how many players, each with its own seed (default 3)", HelpName = "N" });
    private static readonly Option<string> DifficultyOption = new("--difficulty") { Description = "With --simulate-campaign: the road to play, Easy, Medium, Hard or all (default all)", HelpName = "D" };
    private static readonly Option<int> ChaptersOption = Positive(new("--chapters") { Description = "With --simulate-campaign: play only the first N chapters", HelpName = "N" });
    private static readonly Option<int> JobsOption = Positive(new("--jobs") { Description = "With --simulate-campaign: play the players and roads in N processes at once (default 1)", HelpName = "N" });
    private static readonly Option<string> AimOption = new("--aim") { Description = "With --simulate or --simulate-campaign: how the autopilot aims, human (a quarter of a second late, 5 moves a second, a few percent off; the default of --simulate), perfect (on the target every frame) or both (the default of --simulate-campaign)", HelpName = "HOW" };
    /// <summary>
    /// Not wrapped in Positive, because 0 is a valid player; the root validator refuses negative
    /// numbers.
    /// </summary>
    private static readonly Option<int> PlayerOption = new("--player") { Description = "With --simulate-campaign: play only that player (0 for the first) of one road and print its battles' JSON lines (what --jobs runs)", HelpName = "P", Hidden = true };

    /// <summary>
    /// Command registers exactly what is listed here. An option declared above but left out is
    /// unknown to the parser, so typing it is an error and its field keeps the default.
    /// </summary>
    private static Option[] All =>
    [
        HeadlessOption, FramesOption, SeedOption, DataDirOption, ServerOption, InputScriptOption, ScreenshotOption, AtFrameOption,
        WindowedOption, FullScreenOption, DevOption, FontOption, DemoOption, GalleryOption,
        ValidateContentOption, ExportProfileOption, ImportProfileOption, ListBackupsOption, RestoreBackupOption, SaveLoopOption,
        QuestOption, TrainingOption, WindowOption, SimulateOption, RunsOption, SpeedOption, HeroLevelOption, CastleLevelOption, TrapLevelsOption, BenchOption,
        SimulateCampaignOption, SeedsOption, DifficultyOption, ChaptersOption, JobsOption, PlayerOption, AimOption,
    ];

    /// <summary>
    /// GetValue gives the type's default for an absent option, which is enough where false, 0 or
    /// null means "not given". Where the default differs, GetResult first tells whether the option
    /// is there: without --runs, GetValue alone would yield 0 battles, so 1 is filled in. The
    /// fallbacks after ParseTrapLevels and ParseDifficulties satisfy the types only, since text
    /// that makes them return null has already failed validation.
    /// </summary>
    private static LaunchOptions Read(ParseResult r) => new()
    {
        Headless = r.GetValue(HeadlessOption),
        Frames = r.GetValue(FramesOption),
        Seed = r.GetValue(SeedOption),
        DataDir = r.GetValue(DataDirOption),
        Server = r.GetValue(ServerOption)?.Trim(),
        InputScript = r.GetValue(InputScriptOption),
        Screenshot = r.GetValue(ScreenshotOption),
        AtFrame = r.GetResult(AtFrameOption) != null ? r.GetValue(AtFrameOption) : DefaultScreenshotFrame,
        Windowed = r.GetValue(WindowedOption) is { } w ? ParseSize(w) : null,
        FullScreen = r.GetValue(FullScreenOption),
        Dev = r.GetValue(DevOption),
        Font = r.GetValue(FontOption),
        Demo = r.GetValue(DemoOption),
        Gallery = r.GetValue(GalleryOption),
        ValidateContent = r.GetValue(ValidateContentOption),
        ExportProfile = r.GetValue(ExportProfileOption),
        ImportProfile = r.GetValue(ImportProfileOption),
        ListBackups = r.GetValue(ListBackupsOption),
        RestoreBackup = r.GetResult(RestoreBackupOption) != null ? r.GetValue(RestoreBackupOption) : null,
        SaveLoop = r.GetResult(SaveLoopOption) != null ? r.GetValue(SaveLoopOption) : null,
        Quest = r.GetValue(QuestOption),
        Simulate = r.GetValue(SimulateOption),
        Runs = r.GetResult(RunsOption) != null ? r.GetValue(RunsOption) : 1,
        Speed = r.GetResult(SpeedOption) != null ? r.GetValue(SpeedOption) : 1,
        HeroLevel = r.GetResult(HeroLevelOption) != null ? r.GetValue(HeroLevelOption) : 1,
        CastleLevel = r.GetResult(CastleLevelOption) != null ? r.GetValue(CastleLevelOption) : 1,
        TrapLevels = r.GetValue(TrapLevelsOption) is { } t ? ParseTrapLevels(t) ?? (0, 0) : (0, 0),
        Bench = r.GetValue(BenchOption),
        Training = r.GetValue(TrainingOption),
        Window = r.GetValue(WindowOption),
        SimulateCampaign = r.GetValue(SimulateCampaignOption),
        Seeds = r.GetResult(SeedsOption) != null ? r.GetValue(SeedsOption) : 3,
        Difficulties = ParseDifficulties(r.GetValue(DifficultyOption) ?? "all") ?? [],
        Chapters = r.GetResult(ChaptersOption) != null ? r.GetValue(ChaptersOption) : int.MaxValue,
        Jobs = r.GetResult(JobsOption) != null ? r.GetValue(JobsOption) : 1,
        Player = r.GetResult(PlayerOption) != null ? r.GetValue(PlayerOption) : null,
        Aims = r.GetValue(AimOption) is { } aim ? ParseAims(aim) : null,
    };

    /// <summary>human, perfect (any case) or both; null for anything else.</summary>
    public static IReadOnlyList<Game.Tools.AimProfile>? ParseAims(string text)
    {
        // Surrounding spaces are dropped before either comparison, so " Both " is read as both.
        var t = text.Trim();
        if (t.Equals("both", StringComparison.OrdinalIgnoreCase)) return Game.Tools.AimProfile.All;
        // A single profile is wrapped in a list, so callers loop over the result the same way for
        // one aimer or several. An unknown name gives null, which the root validator turns into
        // the --aim error.
        return Game.Tools.AimProfile.Named(t) is { } one ? [one] : null;
    }

    /// <summary>Easy, Medium, Hard (any case) or all; null for anything else.</summary>
    public static IReadOnlyList<Game.Data.DifficultyQuest>? ParseDifficulties(string text)
    {
        var t = text.Trim();
        // Spelled out in this order, which is the order of the returned list.
        if (t.Equals("all", StringComparison.OrdinalIgnoreCase)) return [Game.Data.DifficultyQuest.Easy, Game.Data.DifficultyQuest.Medium, Game.Data.DifficultyQuest.Hard];
        // Comparing with the member names accepts names alone. Enum.TryParse would also take
        // numbers, so "1" would pass there, while here it falls through to null; " hard " gives a
        // list with just Hard.
        foreach (var d in Enum.GetValues<Game.Data.DifficultyQuest>())
            if (t.Equals(d.ToString(), StringComparison.OrdinalIgnoreCase)) return [d];
        return null;
    }

    /// <summary>
    /// Reads "A,B" as the spike and archer levels, or returns null when the text breaks a rule.
    /// "2,1" and "2, 1" both give (2, 1); "2", "2,1,0", "-1,0" and "1001,0" give null.
    /// </summary>
    public static (int, int)? ParseTrapLevels(string text)
    {
        // Split keeps empty pieces, so "2," passes the count with two parts and is then refused
        // when the empty second part fails to parse.
        var parts = text.Split(',');
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, without sign or spaces, which is why the part is
        // trimmed first. Negative levels and numbers too large for an int fail here.
        if (!int.TryParse(parts[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var a)) return null;
        if (!int.TryParse(parts[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var b)) return null;
        // The limit is inclusive: 1000 is accepted for either trap and 1001 makes the whole pair
        // null.
        return a <= 1000 && b <= 1000 ? (a, b) : null;
    }

    /// <summary>The root command with every option and the checks between them.</summary>
    public static RootCommand Command()
    {
        var root = new RootCommand("Rampart: a castle-defence game. Waves of enemies march on your castle; aim the hero's arrows with the mouse.");
        // Registration comes from All, so the validators below can look up any option listed
        // there.
        foreach (var o in All) root.Options.Add(o);
        WindowedOption.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>();
            // Missing text is left alone here; only text that is present and that ParseSize
            // refuses gets this message. For example, 99999x720 matches the pattern but is wider
            // than MaxSide.
            if (text != null && ParseSize(text) == null)
                result.AddError($"--windowed takes WIDTHxHEIGHT between {Engine.Hosting.HostOptions.MinWidth}x{Engine.Hosting.HostOptions.MinHeight} and {MaxSide}x{MaxSide}, for example 1280x720; got '{text}'");
        });
        ServerOption.Validators.Add(result =>
        {
            var text = result.GetValueOrDefault<string>();
            // The word for "no server" is tested before ParseServer because it is not an address.
            // It is trimmed for the comparison, and Read trims the stored value too, so the
            // launcher's own comparison with NoServer also works for " none ".
            if (text != null && !text.Trim().Equals(NoServer, StringComparison.OrdinalIgnoreCase) && Game.Online.Remote.RemoteBackendOptions.ParseServer(text, out var problem) == null)
                result.AddError($"--server: {problem}");
        });
        // Rules that involve more than one option live here, where the whole command's result is
        // in view. AddError does not leave the lambda, so one pass can report several mistakes
        // together.
        root.Validators.Add(result =>
        {
            // Asks whether the option is present, not what its value is; the rules below use it to
            // tell an absent option from one holding a default.
            bool Has(Option o) => result.GetResult(o) != null;
            if (Has(WindowedOption) && Has(FullScreenOption)) result.AddError("--windowed and --fullscreen cannot be used together: choose one");
            if (Has(AtFrameOption) && !Has(ScreenshotOption)) result.AddError("--at-frame says when to take the --screenshot: give --screenshot FILE too");
            if (Has(ScreenshotOption) && Has(HeadlessOption)) result.AddError("--screenshot needs the window: a headless run draws nothing to take a picture of. Leave out --headless (under Xvfb if there is no display)");
            // The frame used is the one typed or, failing that, the default, just as in Read. With
            // --frames 30 and no --at-frame, 60 > 30 is an error; with --frames 60 the two are
            // equal and it passes. Benchmarks are exempt because there --frames counts measured
            // frames and the picture is of the last one.
            if (Has(ScreenshotOption) && !Has(BenchOption) && Has(FramesOption) && result.GetValue(FramesOption) is var f and > 0
                && (Has(AtFrameOption) ? result.GetValue(AtFrameOption) : DefaultScreenshotFrame) is var at && at > f)
                result.AddError($"--screenshot is taken at frame {at}, after the run ends at --frames {f}");
            // A string option accepts blank text as a value, so presence alone does not prove that
            // a name was given. The next two checks are there for the same reason.
            if (Has(ScreenshotOption) && string.IsNullOrWhiteSpace(result.GetValue(ScreenshotOption))) result.AddError("--screenshot needs a file name");
            if (Has(ExportProfileOption) && string.IsNullOrWhiteSpace(result.GetValue(ExportProfileOption))) result.AddError("--export-profile needs a file name ('-' for the console)");
            if (Has(DataDirOption) && string.IsNullOrWhiteSpace(result.GetValue(DataDirOption))) result.AddError("--data-dir needs a folder");
            // An option present without text is passed on as "", which has one part instead of two
            // and so gets the same message as any other bad pair.
            if (Has(TrapLevelsOption) && ParseTrapLevels(result.GetValue(TrapLevelsOption) ?? "") == null)
                result.AddError($"--trap-levels takes two whole numbers, the spike trap's and the archers' levels, for example 2,1; got '{result.GetValue(TrapLevelsOption)}'");
            // Values below 1 are already refused by Positive, which leaves the top to check. The
            // message spells out the speeds, so it has to be changed along with MaxStepsPerFrame.
            if (Has(SpeedOption) && result.GetValue(SpeedOption) > Engine.Core.Runtime.MaxStepsPerFrame)
                result.AddError($"--speed takes 1, 2 or 3; got {result.GetValue(SpeedOption)}");
            // These options are read by the simulation alone; refusing them elsewhere tells the
            // user, where ignoring them would hide the mistake. An option added for --simulate
            // belongs in this list too.
            foreach (var o in new Option[] { RunsOption, SpeedOption, HeroLevelOption, CastleLevelOption, TrapLevelsOption })
                if (Has(o) && !Has(SimulateOption)) result.AddError($"{o.Name} goes with --simulate");
            if (Has(AimOption) && ParseAims(result.GetValue(AimOption) ?? "") == null)
                result.AddError($"--aim takes human, perfect or both; got '{result.GetValue(AimOption)}'");
            // --aim serves two modes, so it has its own test instead of a place in either of the
            // single-mode lists.
            if (Has(AimOption) && !Has(SimulateOption) && !Has(SimulateCampaignOption)) result.AddError("--aim goes with --simulate or --simulate-campaign");
            if (Has(DifficultyOption) && ParseDifficulties(result.GetValue(DifficultyOption) ?? "") == null)
                result.AddError($"--difficulty takes Easy, Medium, Hard or all; got '{result.GetValue(DifficultyOption)}'");
            // The pattern wants exactly one road. An absent --difficulty counts as "all", which
            // gives three and is refused; an unknown word gives null and is refused as well.
            // --player 0 --difficulty Hard passes.
            if (Has(PlayerOption) && (result.GetValue(PlayerOption) < 0 || ParseDifficulties(result.GetValue(DifficultyOption) ?? "all") is not { Count: 1 }))
                result.AddError("--player plays one player of one road: give a player from 0 and --difficulty Easy, Medium or Hard");
            // The counterpart of the --simulate list above, for options that have a meaning only
            // in the campaign simulation.
            foreach (var o in new Option[] { SeedsOption, DifficultyOption, ChaptersOption, JobsOption, PlayerOption })
                if (Has(o) && !Has(SimulateCampaignOption)) result.AddError($"{o.Name} goes with --simulate-campaign");
            // The name must match an entry of Benches exactly, including case: "Battle" is
            // refused. The checks below rely on this when they compare the value with lower-case
            // names.
            if (Has(BenchOption) && result.GetValue(BenchOption) is var b && Array.IndexOf(Benches, b) < 0)
                result.AddError($"--bench knows: {string.Join(", ", Benches)} (the engine's benchmarks run with: dotnet run -c Release --project bench); got '{b}'");
            if (Has(BenchOption) && result.GetValue(BenchOption) == "sprites" && Has(HeadlessOption))
                result.AddError("--bench sprites measures drawing in the window: leave out --headless (under Xvfb if there is no display)");
            // GetValue is null when --bench is absent, and null differs from "battle", so this one
            // comparison covers both a missing benchmark and a different one.
            if (Has(WindowOption) && result.GetValue(BenchOption) != "battle")
                result.AddError("--window goes with --bench battle (the stress battle in a window)");
            if (Has(WindowOption) && Has(HeadlessOption))
                result.AddError("--bench battle --window measures the window: leave out --headless (under Xvfb if there is no display)");
            if (Has(BenchOption) && result.GetValue(BenchOption) == "startup" && Has(HeadlessOption))
                result.AddError("--bench startup measures the start up to the window's first frame: leave out --headless (under Xvfb if there is no display)");
            if (Has(BenchOption) && Has(ScreenshotOption) && result.GetValue(BenchOption) != "sprites")
                result.AddError("--screenshot goes with --bench sprites only (pictures of its last frame, ours and the bare loop's)");
            // Needed besides the earlier --at-frame rule, which is satisfied once --screenshot is
            // present: --bench sprites --screenshot a.png --at-frame 10 would get past that one.
            if (Has(BenchOption) && Has(AtFrameOption))
                result.AddError("--at-frame does not go with --bench: its pictures are of the last measured frame");
            // Each of these decides what the whole run does. The launcher tests them one after
            // another, so with two given the first tested would win silently; a new mode must be
            // added here to be covered. The names appear in the order of this array, not as typed:
            // --quest X --demo reports "--demo and --quest".
            var modes = new Option[] { DemoOption, GalleryOption, ValidateContentOption, ExportProfileOption, ImportProfileOption, ListBackupsOption, RestoreBackupOption, SaveLoopOption, QuestOption, TrainingOption, SimulateOption, BenchOption, SimulateCampaignOption }.Where(Has).Select(o => o.Name).ToList();
            if (modes.Count > 1) result.AddError($"{string.Join(" and ", modes)} cannot be used together: choose one");
        });
        return root;
    }

    /// <summary>Reads the arguments; null with the problems when they are wrong.</summary>
    public static LaunchOptions? Parse(string[] args, out ParseResult result, out IReadOnlyList<string> errors)
    {
        // Wrong arguments do not throw; the parser collects them as errors in the result. The
        // result is handed out as well because the caller needs its Action to answer --help and
        // --version.
        result = Command().Parse(args);
        errors = result.Errors.Select(e => e.Message).ToList();
        // A request for help alone has no errors, so it too yields an options object, filled with
        // defaults. The caller must therefore look at the result's Action before acting on the
        // options.
        return errors.Count == 0 ? Read(result) : null;
    }

    /// <summary>
    /// Largest width or height that ParseSize accepts, in pixels and inclusive; the --windowed
    /// message quotes it too.
    /// </summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// Returns null for text of the wrong shape and for sizes out of range alike, leaving the
    /// message to the validator. "1280x720" and " 1280X720 " both give (1280, 720) if the host's
    /// minimums allow it; "1280*720" and "1280" give null.
    /// </summary>
    public static (int width, int height)? ParseSize(string text)
    {
        var m = SizePattern().Match(text.Trim());
        if (!m.Success) return null;
        // The pattern does not make this test redundant: \d in .NET also matches digits of other
        // scripts, which int.TryParse refuses. Overflow is ruled out, since six digits reach
        // 999999 at most.
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // The bounds are inclusive on both ends: a side of 16384 passes and 16385 does not. Width
        // and height have separate minimums but share the maximum.
        if (w < Engine.Hosting.HostOptions.MinWidth || h < Engine.Hosting.HostOptions.MinHeight || w > MaxSide || h > MaxSide) return null;
        return (w, h);
    }

    /// <summary>
    /// Anchored at both ends, so extra text around the size is refused. The separator may be x, X
    /// or the multiplication sign. The method body is generated at build time, which is why the
    /// method and its class are partial.
    /// </summary>
    [GeneratedRegex(@"^(\d{1,6})[xX×](\d{1,6})$")]
    private static partial Regex SizePattern();

    /// <summary>
    /// Replaces the option's built-in number parsing with a stricter one and returns the same
    /// object, so the call can wrap a declaration without changing which instance is the lookup
    /// key.
    /// </summary>
    private static Option<int> Positive(Option<int> o)
    {
        o.CustomParser = r =>
        {
            // Anything other than a single token becomes "", which fails the test below and so
            // ends in the same error message.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Digits only: "+5", "-1" and "1,000" fail, as does 3000000000, which does not fit in
            // an int. "0" parses but is stopped by the lower bound.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
            r.AddError($"{o.Name} takes a whole number from 1 up; got '{text}'");
            // The parser must return something; the error added above keeps Parse from calling
            // Read, so this 0 does not reach a field.
            return 0;
        };
        return o;
    }

    /// <summary>
    /// Adds a check that the named file is there, so a mistyped path is reported with the other
    /// argument errors before any work starts. It returns the same option, like Positive.
    /// </summary>
    private static Option<string> ExistingFile(Option<string> o)
    {
        o.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // File.Exists is false for a folder, so a folder's path gets this message too. The
            // check covers the moment of parsing only: the file can still vanish or be unreadable
            // later, so code that opens it must handle that itself.
            if (string.IsNullOrWhiteSpace(path) || !File.Exists(path)) r.AddError($"{o.Name}: couldn't find the file '{path}'");
        });
        return o;
    }
}
