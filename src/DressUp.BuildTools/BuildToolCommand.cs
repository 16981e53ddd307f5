/*
 * Turns one command line into one build-tool action and an exit code. Run offers the arguments to
 * SimulateCommand first; otherwise it sorts them into options and words in one pass, refuses an
 * option given with the wrong command, and dispatches on the first word. The validate, notices and
 * program checks go to their own methods, while update, check, list and export share one path that
 * parses the store, settles the project root and drives a GameContentUpdater. A bad command line
 * found here goes through UsageError and gives 2; a failure of the work itself gives 1.
 */
using DressUp.BuildTools.Packaging;
using DressUp.BuildTools.Simulation;
using DressUp.BuildTools.Updater;
using DressUp.BuildTools.Validation;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools;

/// <summary>
/// The command line: <c>update STORE</c>, <c>check STORE</c>, <c>list</c>, <c>export STORE OUT</c>, <c>validate FILE...</c>, with
/// <c>--root DIR</c>. Exit codes: 0 done, 1 a check failed or a file is invalid, 2 a bad command line.
/// </summary>
public static class BuildToolCommand
{
    /// <summary>
    /// ContentExport returns these constants as well, so a command's result passes through Run
    /// unchanged.
    /// </summary>
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>
    /// Printed to the output by --help and to the error writer after a usage problem. The text is
    /// not derived from the switch in Run, so a new command or option has to be added in both
    /// places. The indentation of the closing quotes is stripped from the text, so no line may be
    /// indented less than they are.
    /// </summary>
    public const string USAGE = """
        usage: dotnet run --project src/DressUp.BuildTools -- [--root DIR] COMMAND
          update STORE [--dry-run]  switch the packaged content to STORE's files (--dry-run: only say what would change)
          check STORE               the checks of an update alone (dropped files move back into their store)
          list                      the stores and what each holds
          export STORE OUT          write STORE's files for the content server into OUT at the paths the game
                                    requests (each file validated first; nothing written if one is invalid)
          validate [--kind priority|appconfig|profile] FILE...
                                    read each file as the game does: valid, or the reason with line and column
          notices [--deps FILE] PUBLISH OUT
                                    write the third-party notices of the published program folder PUBLISH to OUT
                                    (every file traced to its package or runtime pack, every font to its licence;
                                    exit 1, naming what is missing, when one is not; packages from NUGET_PACKAGES
                                    or ~/.nuget/packages, texts for packages without a licence file from
                                    tools/release/licenses); --deps names the build's .deps.json of a program
                                    compiled ahead of time, whose folder has none: the packages compiled in
          check-windows-program EXE  the version resource (product, company, versions) and the icon group of the
                                    Windows program EXE against the packaged settings; exit 1, naming each problem
          check-mac-bundle APP      the Info.plist keys (id, name, versions, executable, icon) and the ICNS icon of the
                                    macOS bundle APP against the packaged settings; exit 1, naming each problem
          simulate --store STORE --priority FILE --profile PROFILE.json --sessions N [--seed S] [--out DIR]
                   [--compare FILE_B] [--shard I/N] [--jobs J]
                                    play N sessions of the ads layer against a priority file (docs/simulate.md)
          simulate merge [--out DIR] DIR...
                                    combine the JSON of shards into one report
          --root DIR                the project root (default: the directory above that holds DressUp.sln)
        STORE is one store's name, as written here: STORE_GOOGLEPLAY, STORE_APPSTORE, STORE_AMAZON, STORE_HUAWEI,
          STORE_YANDEX, STORE_CRAZY, STORE_PIX, STORE_DISTRIBUTION.
        exit codes: 0 done, 1 a check failed or a file is invalid, 2 a bad command line.
        """;

    /// <summary>Runs one command; what changed goes to <paramref name="output"/>, problems to <paramref name="error"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);

        // This comes before the option loop because simulate has options of its own, such as
        // --seed and --jobs, which the loop would refuse as unknown. A null from Split means the
        // line is for another command.
        if (SimulateCommand.Split(args) is { } simulate)
        {
            return SimulateCommand.Run(simulate.Arguments, simulate.Root, output, error, currentDirectory);
        }

        // Null means "not given": the checks after the loop use it to tell whether an option was
        // named, and a null root starts the search for DressUp.sln.
        string? root = null;
        string? kind = null;
        string? nativeDeps = null;
        bool dryRun = false;
        var words = new List<string>();
        // Options may stand before or after the command: "--root DIR check STORE_PIX" and "check
        // STORE_PIX --root DIR" both leave the words check and STORE_PIX. An option given twice
        // keeps its last value.
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // Help ends the run with 0 as soon as it is reached, whatever follows; a mistake
                // earlier on the line is reported first.
                case "--help" or "-h":
                    output.WriteLine(USAGE);
                    return EXIT_OK;
                case "--root" or "--kind" or "--deps":
                    // A following option does not count as the value: "--root --dry-run" is
                    // reported as a missing value instead of naming a folder "--dry-run".
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        return UsageError(error, args[i] + " needs a value.");
                    }

                    if (args[i] == "--root")
                    {
                        // The increment steps over the value, so the loop does not take it for a
                        // word as well.
                        root = args[++i];
                    }
                    else if (args[i] == "--deps")
                    {
                        nativeDeps = args[++i];
                    }
                    else
                    {
                        kind = args[++i];
                    }

                    break;
                case "--dry-run":
                    dryRun = true;
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        return UsageError(error, "Unknown option '" + args[i] + "'.");
                    }

                    words.Add(args[i]);
                    break;
            }
        }
        if (words.Count == 0)
        {
            return UsageError(error, "Name a command.");
        }

        string command = words[0];
        // The loop accepts each option with any command, so these three tests refuse a misplaced
        // one instead of silently ignoring it. They run before the command name is checked: a
        // misspelt command with --dry-run gets this message, not "Unknown command".
        if (dryRun && command != "update")
        {
            return UsageError(error, "--dry-run goes with update.");
        }

        if (kind is not null && command != "validate")
        {
            return UsageError(error, "--kind goes with validate.");
        }

        if (nativeDeps is not null && command != "notices")
        {
            return UsageError(error, "--deps goes with notices.");
        }

        // The first three cases return here because they take no store and count their own words.
        // The four names that only break share the store and root handling below.
        switch (command)
        {
            case "validate":
                return Validate(words.Skip(1).ToList(), kind, output, error);
            case "notices":
                return Notices(words, root, nativeDeps, output, error, currentDirectory);
            case "check-windows-program" or "check-mac-bundle":
                return CheckProgram(words, root, output, error, currentDirectory);
            case "update" or "check" or "list" or "export":
                break;
            default:
                return UsageError(error, "Unknown command '" + command + "'.");
        }

        // The count includes the command itself: "export STORE OUT" is 3 words, "update STORE" and
        // "check STORE" are 2, and list stands alone.
        int expected = command switch { "list" => 1, "export" => 3, _ => 2 };
        if (words.Count != expected)
        {
            return UsageError(error, command switch
            {
                "list" => "list takes no store.",
                "export" => "export takes a store and an output folder.",
                _ => command + " takes one store.",
            });
        }

        // The default value only satisfies the compiler for list, which never reads it. The test
        // for list must come first in the condition, as list has no words[1].
        StoreId store = default;
        if (command != "list" && !TryParseStore(words[1], out store))
        {
            return UsageError(error, "Unknown store '" + words[1] + "': name one of " + string.Join(", ", AMultiTargetDirectoryUpdater.GetPlatformNames()) + ".");
        }

        root ??= FindProjectRoot(currentDirectory);
        if (root is null)
        {
            return UsageError(error, "No DressUp.sln in '" + currentDirectory + "' or above it; name the project root with --root DIR.");
        }

        // A relative --root is resolved against the directory passed in, not the process's own; an
        // absolute one keeps its place. The base must itself be a full path, or GetFullPath
        // throws.
        root = Path.GetFullPath(root, currentDirectory);
        // Tested before the updater is made, so that a mistyped --root counts as a bad command
        // line (2) and not as a failed check (1).
        if (!GameContentUpdater.IsProjectRoot(root))
        {
            return UsageError(error, "'" + root + "' is not a project root: it has no " + GameContentUpdater.ASSETS_DIRECTORY + "/Content.");
        }

        // The handlers are attached before the updater is put to work, so that no line is lost.
        // Changes and notes go to the output and warnings to the error writer; a warning does not
        // by itself alter the exit code chosen here.
        var updater = new GameContentUpdater(root) { DryRun = dryRun };
        updater.Changed += line => output.WriteLine(line);
        updater.Traced += line => output.WriteLine("note: " + line);
        updater.Warned += line => error.WriteLine("warning: " + line);
        try
        {
            switch (command)
            {
                case "update":
                    updater.UpdateContentForTarget(store);
                    break;
                case "check":
                    updater.CheckOnValid(store);
                    break;
                case "export":
                    // Export hands back its own code because it can fail without throwing, for
                    // instance when a file is invalid. Update and check have no result read here,
                    // so only an exception makes them fail.
                    return ContentExport.Run(updater, store, Path.GetFullPath(words[2], currentDirectory), output, error);
                // Only list can arrive here, since the earlier switch has turned away the other
                // names.
                default:
                    StoreList.Write(updater, output);
                    break;
            }
            return EXIT_OK;
        }
        catch (Exception e) when (e is ContentUpdateException or IOException or UnauthorizedAccessException)
        {
            // Only the exception types in the filter become a one-line problem and exit code 1;
            // another type passes on to the caller.
            error.WriteLine(OneLine(e.Message));
            return EXIT_FAILED;
        }
    }

    /// <summary>Exactly one store's name, in the case it is listed; "DEFAULT" is accepted (it has no directory, which the check says).</summary>
    public static bool TryParseStore(string text, out StoreId store) => StoreIdNames.TryParse(text, out store);

    /// <summary>The nearest directory at or above <paramref name="start"/> that holds DressUp.sln.</summary>
    public static string? FindProjectRoot(string start)
    {
        // Walks upwards until Parent is null at the top of the file system. With DressUp.sln in /a
        // and a start of /a/b/c, it tries /a/b/c, /a/b and then /a. Callers turn a null result
        // into a usage error that suggests --root.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DressUp.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    private static int Validate(List<string> files, string? kindName, TextWriter output, TextWriter error)
    {
        if (files.Count == 0)
        {
            return UsageError(error, "validate takes one or more files.");
        }

        // While this stays null, KindOf picks the kind for each file, so one command may mix
        // kinds; --kind imposes a single kind on the whole list.
        ContentFileKind? forced = null;
        if (kindName is not null)
        {
            if (!ContentFileValidator.TryParseKind(kindName, out var k))
            {
                return UsageError(error, "Unknown kind '" + kindName + "': priority, appconfig or profile.");
            }

            forced = k;
        }
        bool allValid = true;
        // The loop does not stop at an invalid file: with the second of three invalid, three
        // verdicts are printed and the result is 1. Valid and invalid verdicts alike go to the
        // output.
        foreach (string file in files)
        {
            var verdict = ContentFileValidator.Validate(file, forced ?? ContentFileValidator.KindOf(file));
            output.WriteLine(OneLine(verdict.ToString()));
            allValid &= verdict.IsValid;
        }
        return allValid ? EXIT_OK : EXIT_FAILED;
    }

    /// <summary>
    /// Gathers the notices in memory and writes OUT only when there are no problems, so a failed
    /// run leaves an earlier OUT as it was.
    /// </summary>
    private static int Notices(List<string> words, string? root, string? nativeDeps, TextWriter output, TextWriter error, string currentDirectory)
    {
        if (words.Count != 3)
        {
            return UsageError(error, "notices takes a published program folder and an output file.");
        }

        root ??= FindProjectRoot(currentDirectory);
        if (root is null)
        {
            return UsageError(error, "No DressUp.sln in '" + currentDirectory + "' or above it; name the project root with --root DIR.");
        }

        // An empty NUGET_PACKAGES is treated like an unset one and gives way to the folder under
        // the user's profile.
        string packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } set
            ? set
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        string publish = Path.GetFullPath(words[1], currentDirectory);
        // The trailing separator is trimmed because GetFileName returns an empty string for a path
        // that ends in one: "/out/linux-x64/" has to give "linux-x64".
        string title = "Third-party notices of Dress Up Dolls (" + Path.GetFileName(Path.TrimEndingDirectorySeparator(publish)) + ")";
        // The project root is needed only for the licence texts kept under it; the other paths are
        // resolved against the current directory.
        var result = ThirdPartyNotices.Make(publish, packages, Path.Combine(Path.GetFullPath(root, currentDirectory), "tools", "release", "licenses"), title,
            nativeDeps is null ? null : Path.GetFullPath(nativeDeps, currentDirectory));
        foreach (string problem in result.Problems)
        {
            error.WriteLine(problem);
        }

        if (result.Problems.Count > 0)
        {
            return EXIT_FAILED;
        }

        string outFile = Path.GetFullPath(words[2], currentDirectory);
        // Replaces an existing file but does not create a missing folder.
        File.WriteAllText(outFile, result.Text);
        output.WriteLine(outFile);
        return EXIT_OK;
    }

    /// <summary>
    /// Compares a built program with the identity in the packaged settings. Both branches fill the
    /// same problem list, which is printed at the end and decides the exit code.
    /// </summary>
    private static int CheckProgram(List<string> words, string? root, TextWriter output, TextWriter error, string currentDirectory)
    {
        string command = words[0];
        if (words.Count != 2)
        {
            return UsageError(error, command + (command == "check-mac-bundle" ? " takes one .app folder." : " takes one program file."));
        }

        root ??= FindProjectRoot(currentDirectory);
        if (root is null)
        {
            return UsageError(error, "No DressUp.sln in '" + currentDirectory + "' or above it; name the project root with --root DIR.");
        }

        ProgramIdentity expected;
        try
        {
            // The settings are read before the program is looked at, since without them there is
            // nothing to compare with; unreadable or malformed settings give 1.
            expected = ProgramIdentity.Read(ProgramIdentity.SettingsPath(Path.GetFullPath(root, currentDirectory)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            error.WriteLine(OneLine(e.Message));
            return EXIT_FAILED;
        }

        string target = Path.GetFullPath(words[1], currentDirectory);
        IReadOnlyList<string> problems;
        if (command == "check-mac-bundle")
        {
            // An Info.plist that cannot be read comes back as a problem in the report, with no
            // keys, so the summary line is still written.
            var report = MacBundle.Check(target, expected);
            problems = report.Problems;
            output.WriteLine($"{Path.GetFileName(target)}: {string.Join(", ", report.Keys.Where(k => k.Key.StartsWith("CFBundle", StringComparison.Ordinal)).Select(k => k.Key + "=" + k.Value))}; icon {string.Join(" ", report.IconEntries)}");
        }
        else
        {
            try
            {
                // If this throws, the summary line is skipped and the message becomes the only
                // problem, printed below with the file name like the others.
                var report = WindowsProgram.Check(target, expected);
                problems = report.Problems;
                output.WriteLine($"{Path.GetFileName(target)}: {string.Join(", ", report.Strings.Where(k => k.Key is "ProductName" or "CompanyName" or "FileDescription" or "ProductVersion" or "FileVersion").Select(k => k.Key + "=" + k.Value))}; file version {report.FixedFileVersion}; icons {string.Join(" ", report.IconSizes)} px");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems = [e.Message];
            }
        }

        foreach (string problem in problems)
        {
            error.WriteLine(Path.GetFileName(target) + ": " + OneLine(problem));
        }

        return problems.Count == 0 ? EXIT_OK : EXIT_FAILED;
    }

    /// <summary>
    /// Writes the problem first and the full usage after it, and returns the code so that callers
    /// can report and leave in one statement.
    /// </summary>
    internal static int UsageError(TextWriter error, string problem)
    {
        error.WriteLine(problem);
        error.WriteLine(USAGE);
        return EXIT_USAGE;
    }

    /// <summary>
    /// Keeps each message to one output line: a line break, CRLF included, becomes one space, so
    /// "a\r\nb" reads "a b".
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
