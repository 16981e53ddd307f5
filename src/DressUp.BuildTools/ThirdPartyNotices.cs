using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace DressUp.BuildTools;

/// <summary>
/// THIRD-PARTY-NOTICES for one published program folder, made from what is in it: every file at the folder's top is
/// traced to the package or runtime pack it came from (by the publish's <c>.deps.json</c> and the package folders; for
/// a native program, by the build's <c>.deps.json</c> and the native compiler's packages for what is compiled in),
/// and every font under <c>Content</c> to the licence text beside it. A file that traces to nothing, a package with
/// no licence text, or a font with none is a problem, and the notices are not to be shipped.
/// </summary>
public static class ThirdPartyNotices
{
    /// <summary>The file's name in the program folder.</summary>
    public const string FILE_NAME = "THIRD-PARTY-NOTICES.txt";

    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    /// <summary>The notices' text and what stops them from being complete (empty when they are).</summary>
    public sealed record Result(string Text, IReadOnlyList<string> Problems);

    /// <param name="publishDir">The published program folder.</param>
    /// <param name="packagesDir">The NuGet packages folder the publish took its packages from.</param>
    /// <param name="licenceTexts">Texts for packages that carry no licence file: <c>ID.txt</c> by package id, else <c>EXPRESSION.txt</c> by licence expression.</param>
    /// <param name="title">The first line.</param>
    /// <param name="nativeBuildDeps">For a program compiled ahead of time into one executable, which leaves no
    /// <c>.deps.json</c> in its folder: the build's own <c>.deps.json</c>, naming what was compiled in.</param>
    public static Result Make(string publishDir, string packagesDir, string licenceTexts, string title, string? nativeBuildDeps = null)
    {
        var problems = new List<string>();
        string[] publishedDeps = Directory.GetFiles(publishDir, "*.deps.json");
        string? depsFile;
        if (nativeBuildDeps is null)
        {
            depsFile = publishedDeps.Length == 1 ? publishedDeps[0] : null;
            if (depsFile is null)
            {
                return new Result("", ["'" + publishDir + "' holds no single .deps.json: not a published program folder (a native one needs the build's .deps.json named)."]);
            }
        }
        else
        {
            // A folder with its own deps.json runs on a runtime beside it: the build's would describe another program.
            if (publishedDeps.Length > 0)
            {
                return new Result("", ["'" + publishDir + "' holds " + Path.GetFileName(publishedDeps[0]) + ": not a native program, so its own .deps.json says what it is made of."]);
            }

            if (!File.Exists(nativeBuildDeps))
            {
                return new Result("", ["The build's '" + nativeBuildDeps + "' does not exist."]);
            }

            depsFile = nativeBuildDeps;
        }

        bool native = nativeBuildDeps is not null;
        using var deps = JsonDocument.Parse(File.ReadAllText(depsFile));
        string program = Path.GetFileName(depsFile)[..^".deps.json".Length];
        var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { FILE_NAME, Path.GetFileName(depsFile) };
        var sources = new List<Source>();
        var compiledIn = new Dictionary<Source, List<string>>();
        string? nativeRuntimeVersion = null;
        foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            string[] nameVersion = library.Name.Split('/');
            string type = library.Value.GetProperty("type").GetString() ?? "";
            if (type == "project")
            {
                own.Add(nameVersion[0] + ".dll");
                continue;
            }

            string id = type == "runtimepack" ? nameVersion[0]["runtimepack.".Length..] : nameVersion[0];
            // The native compiler builds the program on its own runtime pack, not on the one the build ran with.
            if (native && id.StartsWith(CORE_RUNTIME_PACK, StringComparison.Ordinal))
            {
                nativeRuntimeVersion = nameVersion[1];
                continue;
            }

            var source = SourceOf(id, nameVersion[1], packagesDir, problems);
            if (source is null)
            {
                continue;
            }

            sources.Add(source);
            if (native && (type == "runtimepack" || RuntimeAssemblies(deps.RootElement, library.Name) is { Count: > 0 }))
            {
                compiledIn[source] = type == "runtimepack" ? [] : RuntimeAssemblies(deps.RootElement, library.Name);
            }
        }

        Source? runtime;
        if (native)
        {
            runtime = NativeCompilerSources(deps.RootElement, nativeRuntimeVersion, packagesDir, problems, compiledIn, sources);
            if (!File.Exists(Path.Combine(publishDir, program)) && !File.Exists(Path.Combine(publishDir, program + ".exe")))
            {
                problems.Add($"'{publishDir}' holds no native program {program}, the one '{depsFile}' describes.");
            }
        }
        else
        {
            runtime = sources.FirstOrDefault(s => s.Id.StartsWith(CORE_RUNTIME_PACK, StringComparison.Ordinal));
        }

        // The program's own start-up files: the host (named after the program) and its runtime configuration.
        own.UnionWith([program, program + ".exe", program + ".runtimeconfig.json"]);

        var shipped = new Dictionary<Source, List<string>>();
        foreach (string file in Directory.GetFiles(publishDir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!)
        {
            if (own.Contains(file!))
            {
                continue;
            }

            var from = sources.FirstOrDefault(s => s.Files.Contains(file!));
            if (from is null)
            {
                problems.Add($"'{file}' is in the publish but comes from no package or runtime pack it lists.");
                continue;
            }

            (shipped.TryGetValue(from, out var list) ? list : shipped[from] = []).Add(file!);
        }

        foreach (var source in compiledIn.Keys)
        {
            shipped.TryAdd(source, []);
        }

        var text = new StringBuilder(title).Append("\n\n");
        text.Append("This program carries the software and fonts below, made by others, each under its own licence.\n");
        if (native)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"The program ({program}) is compiled ahead of time into one executable: its own code, the packages below that say \"Compiled into {program}\", and the .NET runtime of {runtime?.Id} {runtime?.Version}.\n");
        }
        else if (runtime is not null)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"The program's own host ({program}) is the .NET host from {runtime.Id} {runtime.Version}.\n");
        }

        foreach (var (source, files) in shipped.OrderBy(p => p.Key.Id, StringComparer.OrdinalIgnoreCase))
        {
            text.Append('\n').Append(new string('=', 79)).Append('\n');
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{source.Id} {source.Version}\n");
            if (compiledIn.TryGetValue(source, out var assemblies))
            {
                text.Append("Compiled into ").Append(program).Append(assemblies.Count > 0 ? ": " + string.Join(", ", assemblies) : "").Append('\n');
            }

            if (files.Count > 0)
            {
                var nativeFiles = files.Where(f => !f.EndsWith(".dll", StringComparison.Ordinal) || f.StartsWith("lib", StringComparison.Ordinal)).ToList();
                text.Append(files.Count <= 12 ? "Files: " + string.Join(", ", files) : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{files.Count} files, among them: {string.Join(", ", nativeFiles.Take(40))}")).Append('\n');
            }

            string? licence = LicenceOf(source, licenceTexts, out string? expression);
            if (licence is null)
            {
                problems.Add($"{source.Id} {source.Version} carries no licence file, and '{licenceTexts}' has no {source.Id}.txt" + (expression is null ? "." : $" or {expression}.txt."));
                continue;
            }

            if (expression is not null)
            {
                text.Append("Licence: ").Append(expression).Append('\n');
            }

            text.Append('\n').Append(licence.TrimEnd()).Append('\n');
        }

        AppendFonts(publishDir, text, problems);
        return new Result(text.ToString(), problems);
    }

    private static void AppendFonts(string publishDir, StringBuilder text, List<string> problems)
    {
        string content = Path.Combine(publishDir, "Content");
        if (!Directory.Exists(content))
        {
            return;
        }

        foreach (var folder in Directory.GetFiles(content, "*", SearchOption.AllDirectories)
            .Where(f => FontExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .GroupBy(Path.GetDirectoryName))
        {
            // A licence beside the fonts names the family it covers after its first dash: OFL-Noto.txt covers Noto*.
            var licences = Directory.GetFiles(folder.Key!, "*.txt")
                .Select(f => (File: f, Family: Path.GetFileNameWithoutExtension(f).Split('-', 2) is [_, var family] ? family : null))
                .Where(l => l.Family is not null)
                .ToList();
            foreach (var fonts in folder.GroupBy(f => licences.FirstOrDefault(l => Path.GetFileName(f).StartsWith(l.Family!, StringComparison.Ordinal)).File))
            {
                string[] names = fonts.Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
                if (fonts.Key is null)
                {
                    problems.AddRange(names.Select(n => $"The font '{n}' has no licence text beside it (OFL-FAMILY.txt)."));
                    continue;
                }

                text.Append('\n').Append(new string('=', 79)).Append('\n');
                text.Append("Fonts: ").Append(string.Join(", ", names)).Append('\n');
                text.Append('\n').Append(File.ReadAllText(fonts.Key).TrimEnd()).Append('\n');
            }
        }
    }

    // The package's own licence files; else the kept text for the package, else for its licence expression.
    private static string? LicenceOf(Source source, string licenceTexts, out string? expression)
    {
        expression = null;
        string? nuspec = Directory.GetFiles(source.Folder, "*.nuspec").FirstOrDefault();
        string? copyright = null;
        if (nuspec is not null)
        {
            var root = XDocument.Load(nuspec).Root;
            var metadata = root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
            var licenceElement = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            expression = licenceElement?.Attribute("type")?.Value == "expression" ? licenceElement.Value : null;
            copyright = metadata?.Elements().FirstOrDefault(e => e.Name.LocalName == "copyright")?.Value;
        }

        var files = Directory.GetFiles(source.Folder)
            .Where(f => Path.GetFileName(f).StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase)
                || Path.GetFileName(f).StartsWith("LICENCE", StringComparison.OrdinalIgnoreCase)
                || Path.GetFileName(f).StartsWith("THIRD-PARTY-NOTICES", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0)
        {
            string byId = Path.Combine(licenceTexts, source.Id + ".txt");
            string? kept = File.Exists(byId) ? byId
                : expression is not null && File.Exists(Path.Combine(licenceTexts, expression + ".txt")) ? Path.Combine(licenceTexts, expression + ".txt")
                : null;
            if (kept is null)
            {
                return null;
            }

            files.Add(kept);
        }

        var text = new StringBuilder();
        if (!string.IsNullOrWhiteSpace(copyright))
        {
            text.Append(copyright.Trim()).Append("\n\n");
        }

        foreach (string file in files)
        {
            text.Append(File.ReadAllText(file).TrimEnd()).Append("\n\n");
        }

        return text.ToString();
    }

    private const string CORE_RUNTIME_PACK = "Microsoft.NETCore.App.Runtime.";

    private static Source? SourceOf(string id, string version, string packagesDir, List<string> problems)
    {
        string folder = Path.Combine(packagesDir, id.ToLowerInvariant(), version.ToLowerInvariant());
        if (!Directory.Exists(folder))
        {
            problems.Add($"{id} {version} is in the publish but not in '{packagesDir}'.");
            return null;
        }

        return new Source(id, version, folder, Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal)!);
    }

    // The managed assemblies a package gives the program, by the build's target for its runtime.
    private static List<string> RuntimeAssemblies(JsonElement deps, string library)
    {
        var names = new List<string>();
        foreach (var target in deps.GetProperty("targets").EnumerateObject())
        {
            if (target.Value.TryGetProperty(library, out var entry) && entry.TryGetProperty("runtime", out var runtime))
            {
                names.AddRange(runtime.EnumerateObject().Select(a => Path.GetFileName(a.Name)));
            }
        }

        return names.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
    }

    // The native compiler and its runtime pack, which the SDK takes at the version of the build's runtime pack for
    // the build's runtime: the runtime and the compiler's generated code are in the executable.
    private static Source? NativeCompilerSources(JsonElement deps, string? runtimeVersion, string packagesDir, List<string> problems,
        Dictionary<Source, List<string>> compiledIn, List<Source> sources)
    {
        string target = deps.TryGetProperty("runtimeTarget", out var t) && t.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        string rid = target.Contains('/', StringComparison.Ordinal) ? target[(target.IndexOf('/', StringComparison.Ordinal) + 1)..] : "";
        if (runtimeVersion is null || rid.Length == 0)
        {
            problems.Add("The build's .deps.json names no runtime pack for a runtime: not the build of a self-contained program.");
            return null;
        }

        Source? runtime = null;
        foreach (string id in new[] { CORE_RUNTIME_PACK + "NativeAOT." + rid, "Microsoft.DotNet.ILCompiler", "runtime." + rid + ".Microsoft.DotNet.ILCompiler" })
        {
            var source = SourceOf(id, runtimeVersion, packagesDir, problems);
            if (source is null)
            {
                continue;
            }

            if (id.StartsWith(CORE_RUNTIME_PACK, StringComparison.Ordinal))
            {
                runtime = source;
            }

            sources.Add(source);
            compiledIn[source] = [];
        }

        return runtime;
    }

    private sealed record Source(string Id, string Version, string Folder, HashSet<string> Files);
}
