/*
 * Runs the simulate command from its arguments to its report files. Split recognises the command
 * and takes off a leading root option; Run then parses the options, checks every input and builds
 * a plan for SimulationRunner, or turns to Merge when the first word is "merge". Merge reads
 * finished runs back from their JSON and has them added up. Both paths end in Write, which saves
 * the JSON, CSV and HTML and prints the headline. Each check returns an exit code at once, so no
 * session is played and no report written until all input has passed.
 */
using System.Globalization;
using System.Text.Json;
using DressUp.BuildTools.Updater;
using DressUp.BuildTools.Validation;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Simulation;

/// <summary>
/// <c>simulate</c>: plays sessions of the composed ads layer against a priority file and writes the report
/// (simulation.json, simulation.csv, simulation.html in the output directory); <c>simulate merge</c> adds shards up.
/// </summary>
public static class SimulateCommand
{
    /// <summary>
    /// Merge looks for this name when it is given a directory, so what Write saves and what Merge
    /// reads must stay the same.
    /// </summary>
    public const string JSON_FILE = "simulation.json";
    public const string CSV_FILE = "simulation.csv";
    public const string HTML_FILE = "simulation.html";

    /// <summary>The arguments after "simulate" and the "--root" before it, when the command is simulate; otherwise null.</summary>
    public static (List<string> Arguments, string? Root)? Split(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? root = null;
        int i = 0;
        // The root option counts only as the very first argument and with a value after it; i then
        // points at the word that must be the command.
        if (args.Count >= 2 && args[0] == "--root")
        {
            root = args[1];
            i = 2;
        }

        // "--root p simulate --seed 5" gives the arguments "--seed 5" and the root "p". With
        // nothing left after the root, or another word there, the result is null.
        return i < args.Count && args[i] == "simulate" ? (args.Skip(i + 1).ToList(), root) : null;
    }

    public static int Run(List<string> args, string? root, TextWriter output, TextWriter error, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Options and plain words are collected first and interpreted later, so their order on the
        // command line does not matter, except that "merge" must be the first plain word.
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var words = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(a);
                continue;
            }

            if (a is not ("--store" or "--priority" or "--profile" or "--sessions" or "--seed" or "--out" or "--compare" or "--shard" or "--jobs"))
            {
                return BuildToolCommand.UsageError(error, "Unknown option '" + a + "'.");
            }

            // A value may not begin with two dashes, so a forgotten value is noticed instead of
            // swallowing the next option. A single dash is fine, which lets "--seed -5" through.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return BuildToolCommand.UsageError(error, a + " needs a value.");
            }

            // The increment steps over the value, so the loop does not take it for a plain word on
            // its next turn.
            if (!options.TryAdd(a, args[++i]))
            {
                return BuildToolCommand.UsageError(error, a + " is given twice.");
            }
        }

        // A relative path is resolved against the directory passed in, not the process's own;
        // without the option the report goes to "simulation" below it.
        string outDir = Path.GetFullPath(options.GetValueOrDefault("--out", "simulation"), currentDirectory);
        // Merge branches off before the check for required options, because it needs none of them.
        if (words.Count > 0 && words[0] == "merge")
        {
            return Merge(words.Skip(1).ToList(), options, outDir, output, error, currentDirectory);
        }

        if (words.Count > 0)
        {
            return BuildToolCommand.UsageError(error, "simulate takes options only (or 'merge DIR...'), not '" + words[0] + "'.");
        }

        // Presence is checked here once, so the code below can index these four options directly.
        foreach (string needed in new[] { "--store", "--priority", "--profile", "--sessions" })
        {
            if (!options.ContainsKey(needed))
            {
                return BuildToolCommand.UsageError(error, "simulate needs " + needed + ".");
            }
        }

        if (!BuildToolCommand.TryParseStore(options["--store"], out var store))
        {
            return BuildToolCommand.UsageError(error, "Unknown store '" + options["--store"] + "': name one of " + string.Join(", ", AMultiTargetDirectoryUpdater.GetPlatformNames()) + ".");
        }

        if (store != TargetStore.StoreId)
        {
            // The store is a build constant of the layer: another store's sessions would be this store's in disguise.
            error.WriteLine("This build is made for " + TargetStore.StoreId + "; its sessions cannot be played as " + store + ".");
            return BuildToolCommand.EXIT_FAILED;
        }

        // NumberStyles.None takes digits only: a sign, a blank or a thousands separator is
        // refused, and so is 0.
        if (!long.TryParse(options["--sessions"], NumberStyles.None, CultureInfo.InvariantCulture, out long sessions) || sessions < 1)
        {
            return BuildToolCommand.UsageError(error, "--sessions takes a whole number of 1 or more.");
        }

        // The seed is 1 when the option is absent, because the parse is then skipped; negative
        // seeds are allowed.
        long seed = 1;
        if (options.TryGetValue("--seed", out string? seedText) && !long.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
        {
            return BuildToolCommand.UsageError(error, "--seed takes a whole number.");
        }

        // 0 stands for "not given" and goes into the plan as it is; a user cannot type it, since
        // the option demands at least 1.
        int jobs = 0;
        if (options.TryGetValue("--jobs", out string? jobsText) && (!int.TryParse(jobsText, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1))
        {
            return BuildToolCommand.UsageError(error, "--jobs takes a whole number of 1 or more.");
        }

        ShardInfo? shard = null;
        if (options.TryGetValue("--shard", out string? shardText))
        {
            // The index counts from zero: "0/4" to "3/4" are accepted and "4/4" is refused.
            // Digits-only parsing already rules out a negative index.
            string[] parts = shardText.Split('/');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1 || index >= count)
            {
                return BuildToolCommand.UsageError(error, "--shard takes I/N with 0 <= I < N (a job array's index and size).");
            }

            shard = ShardInfo.Of(index, count, sessions);
        }

        // A root given by the user is taken as it is; the search upwards from the current
        // directory runs only without one.
        root ??= BuildToolCommand.FindProjectRoot(currentDirectory);
        if (root is null)
        {
            return BuildToolCommand.UsageError(error, "No DressUp.sln in '" + currentDirectory + "' or above it; name the project root with --root DIR.");
        }

        string content = Path.Combine(Path.GetFullPath(root, currentDirectory), GameContentUpdater.ASSETS_DIRECTORY, "Content");
        if (!Directory.Exists(content))
        {
            return BuildToolCommand.UsageError(error, "'" + root + "' is not a project root: it has no " + GameContentUpdater.ASSETS_DIRECTORY + "/Content.");
        }

        // The priority file goes in first and the optional comparison file second, each as its
        // bare file name and its text.
        var files = new List<(string, string)>();
        foreach (string option in new[] { "--priority", "--compare" })
        {
            if (!options.TryGetValue(option, out string? file))
            {
                continue;
            }

            string path = Path.GetFullPath(file, currentDirectory);
            // Validation comes before the text is read for the plan, so an invalid file ends the
            // command with the validator's reason.
            var verdict = ContentFileValidator.Validate(path, ContentFileKind.PriorityFile);
            if (!verdict.IsValid)
            {
                error.WriteLine(file + ": invalid (priority file): " + verdict.Problem);
                return BuildToolCommand.EXIT_FAILED;
            }

            files.Add((Path.GetFileName(path), BoundedFile.ReadAllText(path, FileCap.ContentText)));
        }

        string profilePath = Path.GetFullPath(options["--profile"], currentDirectory);
        string profileText;
        try
        {
            profileText = BoundedFile.ReadAllText(profilePath, FileCap.Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(options["--profile"] + ": cannot be read: " + e.Message);
            return BuildToolCommand.EXIT_FAILED;
        }

        // A fresh list, as ProfileReader.Read requires; it is filled whenever the profile comes
        // back null.
        var problems = new List<string>();
        var profile = ProfileReader.Read(profileText, problems);
        if (profile is null)
        {
            error.WriteLine(options["--profile"] + ": invalid (simulation profile): " + string.Join("; ", problems));
            return BuildToolCommand.EXIT_FAILED;
        }

        var plan = new SimulationPlan
        {
            Profile = profile,
            ProfileName = Path.GetFileName(profilePath),
            Store = store,
            ContentFolder = content,
            PriorityFiles = files,
            Sessions = sessions,
            Seed = seed,
            Shard = shard,
            Jobs = jobs,
        };
        var bar = new ProgressBar(error);
        // The runner reports its progress through the bar; Done must follow, so that later
        // messages start on a new line and not behind the bar.
        var run = SimulationRunner.Run(plan, bar.Report);
        bar.Done();
        return Write(run, outDir, output, error);
    }

    /// <summary>
    /// One unreadable input ends the whole merge before anything is written, so a total never
    /// silently lacks a shard.
    /// </summary>
    private static int Merge(List<string> inputs, Dictionary<string, string> options, string outDir, TextWriter output, TextWriter error, string currentDirectory)
    {
        // The shared parser also accepts the options of a normal run, so "merge a b --seed 3" gets
        // this far and is refused here.
        if (options.Keys.Any(static k => k != "--out"))
        {
            return BuildToolCommand.UsageError(error, "simulate merge takes --out DIR and the shards' directories only.");
        }

        if (inputs.Count == 0)
        {
            return BuildToolCommand.UsageError(error, "simulate merge takes the directories (or " + JSON_FILE + " files) of the shards.");
        }

        var runs = new List<SimulationRun>();
        foreach (string input in inputs)
        {
            string path = Path.GetFullPath(input, currentDirectory);
            // A directory stands for the JSON file inside it; any other path is taken as the file
            // itself.
            if (Directory.Exists(path))
            {
                path = Path.Combine(path, JSON_FILE);
            }

            try
            {
                runs.Add(ReadRun(BoundedFile.ReadAllText(path, FileCap.SavedData)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                error.WriteLine(input + ": not a simulation's JSON: " + e.Message);
                return BuildToolCommand.EXIT_FAILED;
            }
        }

        SimulationRun merged;
        try
        {
            // Runs that the runner refuses to combine arrive as InvalidDataException, whose
            // message becomes the reason shown.
            merged = SimulationRunner.Merge(runs);
        }
        catch (InvalidDataException e)
        {
            error.WriteLine("Cannot merge: " + e.Message + ".");
            return BuildToolCommand.EXIT_FAILED;
        }

        return Write(merged, outDir, output, error);
    }

    /// <summary>Reads a run's JSON as the tool wrote it.</summary>
    public static SimulationRun ReadRun(string json) =>
        JsonSerializer.Deserialize(json, SimulationJson.Default.SimulationRun) ?? throw new InvalidDataException("the file holds no run");

    /// <summary>The run's JSON, byte for byte the same for the same run.</summary>
    public static string ToJson(SimulationRun run) => JsonSerializer.Serialize(run, SimulationJson.Default.SimulationRun).ReplaceLineEndings("\n") + "\n";

    /// <summary>
    /// The files are written one after the other, JSON first, so a failure partway leaves those
    /// already written in place. The headline and the report path are printed only after all three
    /// are saved.
    /// </summary>
    private static int Write(SimulationRun run, string outDir, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(outDir);
            DressUp.Engine.Platform.AtomicFile.WriteText(Path.Combine(outDir, JSON_FILE), ToJson(run));
            DressUp.Engine.Platform.AtomicFile.WriteText(Path.Combine(outDir, CSV_FILE), SimulationReport.Csv(run));
            DressUp.Engine.Platform.AtomicFile.WriteText(Path.Combine(outDir, HTML_FILE), SimulationReport.Html(run));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("Cannot write the report to '" + outDir + "': " + e.Message);
            return BuildToolCommand.EXIT_FAILED;
        }

        SimulationReport.Headline(run, output);
        output.WriteLine("report: " + Path.Combine(outDir, HTML_FILE) + " (and " + JSON_FILE + ", " + CSV_FILE + ")");
        return BuildToolCommand.EXIT_OK;
    }

    /// <summary>A progress bar on standard error, redrawn at each whole per cent.</summary>
    private sealed class ProgressBar(TextWriter error)
    {
        /// <summary>
        /// Guards the shown percentage together with the drawing, so overlapping reports cannot mix
        /// their output or draw the same step twice.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// Starts at -1, which no percentage equals, so the first report is drawn even at 0 per
        /// cent.
        /// </summary>
        private int _shown = -1;

        public void Report(long done, long total)
        {
            // Whole-number division rounds down: 1 of 200 is still 0 and 199 of 200 is 99, so 100
            // appears only at the end. A total of zero counts as finished and avoids dividing by
            // zero.
            int percent = total == 0 ? 100 : (int)(done * 100 / total);
            lock (_gate)
            {
                if (percent == _shown)
                {
                    return;
                }

                _shown = percent;
                // The bar is 30 characters wide: 50 per cent gives 15 filled and 15 dots, 7 per
                // cent gives 2 and 28.
                int filled = percent * 30 / 100;
                // The carriage return moves back to the start of the line, so each drawing covers
                // the one before; padding the number to three places keeps the bar's text aligned.
                error.Write("\r[" + new string('#', filled) + new string('.', 30 - filled) + "] " + percent.ToString(CultureInfo.InvariantCulture).PadLeft(3)
                    + "% " + done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + " sessions");
            }
        }

        public void Done()
        {
            lock (_gate)
            {
                // Without a drawn bar there is no line to end, and no empty one is written.
                if (_shown >= 0)
                {
                    error.WriteLine();
                }
            }
        }
    }
}
