/*
 * Turns the command line into a GameOptions, or into one error line or a help request. Parse first
 * tries ReadPlain, which handles exact names with simple values by itself and gives null for
 * anything it doesn't know, and then System.CommandLine reads the same words from the start. Both
 * readings end in Validate, which checks ranges and combinations, so a rule added there holds for
 * either path. The two readers share only the option names, so an option that both of them know
 * must mean the same in each.
 */
using System.CommandLine;
using System.Globalization;

namespace App;

/// <summary>Parses the options of the executable; a bad option or value is one line of error.</summary>
public static class CommandLine
{
    /// <summary>
    /// Reading this property builds the whole parser with its options, the cost that ReadPlain
    /// spares a plain command line.
    /// </summary>
    public static RootCommand Command => Parser.Command;

    /// <summary>The options, or an error line; <paramref name="helpRequested"/> when help or the version was asked for.</summary>
    public static GameOptions? Parse(string[] args, out string? error, out bool helpRequested)
    {
        // Both out values are set here because the parser call to the right of ?? does not run
        // when ReadPlain succeeds.
        error = null;
        helpRequested = false;
        var options = ReadPlain(args) ?? ParseWithParser(args, out error, out helpRequested);
        // Null here means the parser has already set error, or has answered help or the version
        // and set helpRequested with error left null. A caller therefore has to tell these two
        // cases apart before printing an error.
        if (options is null) return null;
        error = Validate(options);
        return error is null ? options : null;
    }

    /// <summary>The options as the parser reads them, before they are checked against each other.</summary>
    internal static GameOptions? ParseWithParser(string[] args, out string? error, out bool helpRequested) =>
        Parser.Parse(args, out error, out helpRequested);

    /// <summary>
    /// The options of a plain command line, read without the parser: every word the exact name of an option or the
    /// plain value after one, no option twice. Making and running the parser costs a fresh start 20-30 ms (most of
    /// it loading and preparing its code), and the runs started by scripts and benchmarks pass nothing else. Null for
    /// anything else (another form the parser accepts, such as --level=3 or a response file; a value starting with
    /// '-' or '@'; a number that is not plain digits; help; a mistake): the parser then reads it and words any error.
    /// </summary>
    internal static GameOptions? ReadPlain(string[] args)
    {
        // Options that are not given keep the values GameOptions starts with, whereas Parser.Parse
        // writes 50 and 60 itself for an absent --autoplay-power and --fps-cap. The two sets of
        // defaults have to agree, or the same command line would mean different things on the two
        // paths.
        var options = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Only names enter the set, since the value after a name is skipped below. So "--level
            // 3 --seed 3" passes, while a second --level hands the whole line to the parser.
            if (!seen.Add(name)) return null;
            if (name == Name.Headless) options = options with { Headless = true };
            else if (name == Name.Autoplay) options = options with { Autoplay = true };
            else if (name == Name.ListNotifications) options = options with { ListNotifications = true };
            else if (name == Name.Verbose) options = options with { Verbose = true };
            else if (i + 1 >= args.Length || args[i + 1] is not { Length: > 0 } value || value[0] is '-' or '@') return null;
            else
            {
                // Steps over the value so that the loop does not take it for a name: with "--level
                // 3", i goes from 0 to 1 here and the loop ends at 2.
                i++;
                // The text options are tested before the number is parsed, so "--report 5" names a
                // file called 5. --frames comes before the int.MaxValue test because it holds a
                // long: "--frames 3000000000" is read here, but "--level 3000000000" goes to the
                // parser. A name that matches nothing, such as --at, ends in null on every route
                // through this chain.
                if (name == Name.DataDir) options = options with { DataDir = value };
                else if (name == Name.Report) options = options with { ReportFile = value };
                else if (name == Name.Screenshot) options = options with { ScreenshotFile = value };
                else if (name == Name.Record) options = options with { RecordFile = value };
                else if (name == Name.Replay) options = options with { ReplayFile = value };
                else if (name == Name.Content) options = options with { ContentDir = value };
                else if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long number)) return null;
                else if (name == Name.Frames) options = options with { Frames = number };
                else if (number > int.MaxValue) return null;
                else if (name == Name.Level) options = options with { Level = (int)number };
                else if (name == Name.Seed) options = options with { Seed = (int)number };
                else if (name == Name.Levels) options = options with { Levels = (int)number };
                else if (name == Name.AutoplayPower) options = options with { AutoplayPower = (int)number };
                else if (name == Name.FpsCap) options = options with { FpsCap = (int)number };
                else return null;
            }
        }
        // Ranges are not checked yet: "--level 0" is plain digits and comes back as Level 0, which
        // Validate then refuses.
        return options;
    }

    /// <summary>
    /// Gives the first rule broken, or null when all hold, so the order decides which message is
    /// shown: "--at -1" without --screenshot is told about the number, not the missing option. The
    /// range patterns do not match null, so an option that was not given passes them.
    /// </summary>
    private static string? Validate(GameOptions o)
    {
        if (o.Level is < 1 or > Constants.MAX_LEVEL) return $"--level must be from 1 to {Constants.MAX_LEVEL}";
        if (o.Frames is < 0) return "--frames must be 0 or more";
        if (o.Levels is < 1) return "--levels must be 1 or more";
        if (o.FpsCap is < 0) return "--fps-cap must be 0 (uncapped) or more";
        if (o.AutoplayPower is < 1 or > 100) return "--autoplay-power must be from 1 to 100";
        // NaN is not below zero, so only the IsFinite test catches it; that test also refuses
        // infinity.
        if (o.ScreenshotAt is { } at && (at < 0 || !float.IsFinite(at))) return "--at must be a number of seconds, 0 or more";
        if (o.ScreenshotFile is not null && o.Headless) return "--screenshot needs a window; leave out --headless";
        if (o.ScreenshotAt is not null && o.ScreenshotFile is null) return "--at goes with --screenshot";
        // An empty value gets this far only through the parser, because ReadPlain refuses values
        // of length zero.
        if (o.DataDir is { Length: 0 }) return "--data-dir needs a folder";
        if (o.ReportFile is { Length: 0 }) return "--report needs a file";
        if (o.RecordFile is not null && o.ReplayFile is not null) return "--record and --replay do not go together";
        // Level and Seed are compared with null and not with a number, so giving either one
        // counts, whatever its value. This relies on both readers leaving them null when absent.
        if (o.ReplayFile is not null && (o.Autoplay || o.Level is not null || o.Seed is not null)) return "--replay brings its own input, seed and level; leave out --autoplay, --seed and --level";
        return null;
    }

    // The parser names CLR types ("System.Int32"); a player wants to read "a whole number".
    private static string Readable(string message) => message
        .Replace("'System.Int32'", "whole number", StringComparison.Ordinal)
        .Replace("'System.Int64'", "whole number", StringComparison.Ordinal)
        .Replace("'System.Single'", "number", StringComparison.Ordinal)
        .TrimEnd('.');

    /// <summary>The options' names, shared by the parser and <see cref="ReadPlain"/>.</summary>
    private static class Name
    {
        /// <summary>
        /// These constants are what ReadPlain compares and what the parser's options are built
        /// from, so a rename here reaches both. A new option also needs a field in Parser, a place
        /// in Build's list and a line in Parser.Parse. A branch in ReadPlain is optional, since a
        /// name unknown there falls through to the parser.
        /// </summary>
        public const string Headless = "--headless";
        public const string Level = "--level";
        public const string DataDir = "--data-dir";
        public const string Seed = "--seed";
        public const string Report = "--report";
        public const string Screenshot = "--screenshot";
        public const string At = "--at";
        public const string Frames = "--frames";
        public const string ListNotifications = "--list-notifications";
        public const string Autoplay = "--autoplay";
        public const string Levels = "--levels";
        public const string Verbose = "--verbose";
        public const string AutoplayPower = "--autoplay-power";
        public const string CheckContent = "--check-content";
        public const string Record = "--record";
        public const string Replay = "--replay";
        public const string Content = "--content";
        public const string FpsCap = "--fps-cap";
    }

    /// <summary>The parser and its options, made on first use only: a plain command line never needs them.</summary>
    private static class Parser
    {
        private static readonly Option<bool> Headless = new(Name.Headless) { Description = "No window and no GPU; a fixed 60 Hz frame step, as fast as the machine goes" };
        private static readonly Option<int> Level = new(Name.Level) { Description = "Store N as the level number before the loading scene runs", HelpName = "N" };
        private static readonly Option<string?> DataDir = new(Name.DataDir) { Description = "Where preferences, analytics events and scheduled notifications live", HelpName = "DIR" };
        private static readonly Option<int> Seed = new(Name.Seed) { Description = "The seed of every random number, for repeatable runs", HelpName = "N" };
        private static readonly Option<string?> Report = new(Name.Report) { Description = "At exit, write a JSON report of the run", HelpName = "FILE" };
        private static readonly Option<string?> Screenshot = new(Name.Screenshot) { Description = "In a window, save the frame at the game time given by --at, then exit", HelpName = "FILE" };
        private static readonly Option<float> At = new(Name.At) { Description = "Game seconds at which --screenshot is taken", HelpName = "SECONDS" };
        private static readonly Option<long> Frames = new(Name.Frames) { Description = "Stop after N frames", HelpName = "N" };
        private static readonly Option<bool> ListNotifications = new(Name.ListNotifications) { Description = "Print the scheduled reminders and exit" };
        private static readonly Option<bool> Autoplay = new(Name.Autoplay) { Description = "An autopilot steers the player's thief through the joystick and makes the taps" };
        private static readonly Option<int> Levels = new(Name.Levels) { Description = "Play N levels in a row, then exit", HelpName = "N" };
        private static readonly Option<bool> Verbose = new(Name.Verbose) { Description = "Print raylib's own log (window, graphics, sound device) as well" };
        /// <summary>
        /// The default in this text is only words for the help; the value itself is set in Parse
        /// below, so the two change together. The same goes for --fps-cap.
        /// </summary>
        private static readonly Option<int> AutoplayPower = new(Name.AutoplayPower) { Description = "Strength of the autopilot, 1 to 100 (default 50)", HelpName = "N" };

        /// <summary>
        /// The folder may be left out, so a null value does not tell whether the option was given.
        /// Parse therefore reports its presence and its folder separately, and
        /// ContentCheckCommand.Run takes a null folder as the content folder beside the program.
        /// </summary>
        private static readonly Option<string?> CheckContent = new(Name.CheckContent) { Description = "Check every scene and prefab under content/ (or DIR, a folder of the same layout), print one line per problem and exit: 0 when clean, 3 when not", HelpName = "DIR", Arity = ArgumentArity.ZeroOrOne };
        private static readonly Option<string?> Record = new(Name.Record) { Description = "Write the seed and every frame's input to FILE, a replay to attach to a bug report", HelpName = "FILE" };
        private static readonly Option<string?> Replay = new(Name.Replay) { Description = "Play a replay written by --record, frame for frame, headless or in a window", HelpName = "FILE" };
        private static readonly Option<string?> Content = new(Name.Content) { Description = "Play from DIR, a content folder of the shipped layout; in a window, an edited house reloads, and a broken one shows its problems", HelpName = "DIR" };
        private static readonly Option<int> FpsCap = new(Name.FpsCap) { Description = "Frames per second a window waits for (default 60; 0 = uncapped)", HelpName = "N" };

        /// <summary>
        /// Static fields are initialised in the order they are written, so this one has to stay
        /// below all the options: placed above them, Build would add nulls to the command.
        /// </summary>
        public static readonly RootCommand Command = Build();

        private static RootCommand Build()
        {
            // An option missing from this list is an unknown word to the parser, even if its field
            // exists and Parse reads it.
            var root = new RootCommand("Housebreakers: a 3D arcade heist game")
            {
                Headless, CheckContent, ListNotifications, Autoplay, Levels, AutoplayPower, Level, DataDir, Seed, Report, Screenshot, At, Frames, Verbose, FpsCap, Record, Replay, Content,
            };
            return root;
        }

        /// <summary>The options as the parser reads them, before they are checked against each other.</summary>
        public static GameOptions? Parse(string[] args, out string? error, out bool helpRequested)
        {
            error = null;
            helpRequested = false;
            var result = Command.Parse(args);
            if (result.Errors.Count > 0)
            {
                // Only the first error is passed on, to keep to one line, after Readable has
                // replaced the CLR type names and cut the final full stop.
                error = Readable(result.Errors[0].Message);
                return null;
            }
            // Build gives the root command no action of its own, so an ordinary command line has
            // none here and goes on to be read.
            if (result.Action is not null)
            {
                // --help and --version are answered by the parser itself.
                helpRequested = true;
                result.Invoke();
                return null;
            }
            // GetValue gives 0 for a number option that is absent, which would turn a missing
            // --level into Level 0 and make Validate refuse it. Present keeps "not given" apart
            // from a typed 0, which matters for --fps-cap, where 0 means uncapped and absence
            // means 60. Switches and text options need no such test, as their absent values are
            // already false and null.
            return new GameOptions
            {
                Headless = result.GetValue(Headless),
                Level = Present(result, Level) ? result.GetValue(Level) : null,
                DataDir = result.GetValue(DataDir),
                Seed = Present(result, Seed) ? result.GetValue(Seed) : null,
                ReportFile = result.GetValue(Report),
                ScreenshotFile = result.GetValue(Screenshot),
                ScreenshotAt = Present(result, At) ? result.GetValue(At) : null,
                Frames = Present(result, Frames) ? result.GetValue(Frames) : null,
                Autoplay = result.GetValue(Autoplay),
                ListNotifications = result.GetValue(ListNotifications),
                Levels = Present(result, Levels) ? result.GetValue(Levels) : null,
                AutoplayPower = Present(result, AutoplayPower) ? result.GetValue(AutoplayPower) : 50,
                CheckContent = Present(result, CheckContent),
                CheckContentDir = result.GetValue(CheckContent),
                Verbose = result.GetValue(Verbose),
                FpsCap = Present(result, FpsCap) ? result.GetValue(FpsCap) : 60,
                RecordFile = result.GetValue(Record),
                ReplayFile = result.GetValue(Replay),
                ContentDir = result.GetValue(Content),
            };
        }

        /// <summary>
        /// Works because no option declares a default value of its own: the library can create a
        /// result for an option with a default even when it was not typed, and this would then be
        /// true for it. That is why the defaults are written in Parse.
        /// </summary>
        private static bool Present(ParseResult result, Option option) => result.GetResult(option) is not null;
    }
}
