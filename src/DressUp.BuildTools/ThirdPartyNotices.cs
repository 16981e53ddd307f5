using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace DressUp.BuildTools;

/// <summary>
/// THIRD-PARTY-NOTICES for one published program folder, made from what is in it: every file at the folder's top is
/// traced to the package or runtime pack it came from (by the publish's <c>.deps.json</c> and the package folders),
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
    public static Result Make(string publishDir, string packagesDir, string licenceTexts, string title)
    {
        var problems = new List<string>();
        string? depsFile = Directory.GetFiles(publishDir, "*.deps.json").SingleOrDefault();
        if (depsFile is null)
        {
            return new Result("", ["'" + publishDir + "' holds no single .deps.json: not a published program folder."]);
        }

        using var deps = JsonDocument.Parse(File.ReadAllText(depsFile));
        var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { FILE_NAME, Path.GetFileName(depsFile) };
        var sources = new List<Source>();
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
            string folder = Path.Combine(packagesDir, id.ToLowerInvariant(), nameVersion[1].ToLowerInvariant());
            if (!Directory.Exists(folder))
            {
                problems.Add($"{id} {nameVersion[1]} is in the publish but not in '{packagesDir}'.");
                continue;
            }

            sources.Add(new Source(id, nameVersion[1], folder, Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal)!));
        }

        // The program's own start-up files: the host (named after the program) and its runtime configuration.
        string program = Path.GetFileName(depsFile)[..^".deps.json".Length];
        own.UnionWith([program, program + ".exe", program + ".runtimeconfig.json"]);
        var runtime = sources.FirstOrDefault(s => s.Id.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal));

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

        var text = new StringBuilder(title).Append("\n\n");
        text.Append("This program carries the software and fonts below, made by others, each under its own licence.\n");
        if (runtime is not null)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"The program's own host ({program}) is the .NET host from {runtime.Id} {runtime.Version}.\n");
        }

        foreach (var (source, files) in shipped.OrderBy(p => p.Key.Id, StringComparer.OrdinalIgnoreCase))
        {
            text.Append('\n').Append(new string('=', 79)).Append('\n');
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{source.Id} {source.Version}\n");
            var native = files.Where(f => !f.EndsWith(".dll", StringComparison.Ordinal) || f.StartsWith("lib", StringComparison.Ordinal)).ToList();
            text.Append(files.Count <= 12 ? "Files: " + string.Join(", ", files) : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{files.Count} files, among them: {string.Join(", ", native.Take(40))}")).Append('\n');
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

    private sealed record Source(string Id, string Version, string Folder, HashSet<string> Files);
}
