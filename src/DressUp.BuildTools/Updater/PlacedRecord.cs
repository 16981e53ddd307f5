namespace DressUp.BuildTools.Updater;

/// <summary>
/// What a store switch put into the destination: the store, whether the switch finished, and each file it
/// placed (relative to the destination). The clean step of the next switch removes exactly these files, so a
/// file the destination held before (shared content) is never taken for a store's.
/// </summary>
/// <remarks>
/// A switch writes the record twice: before it touches the destination (not finished, listing the files the
/// last switch placed and the files this one will place) and when it is done. A switch killed half-way leaves
/// the first record, which names every file that may be in the destination because of a store.
/// </remarks>
public sealed record PlacedRecord(string Store, bool Finished, IReadOnlyList<string> Files)
{
    /// <summary>The first line of the file, for the person who finds it.</summary>
    public const string HEADER = "# Written by src/DressUp.BuildTools (docs/content-updater.md): the files the last store switch put into the content. Do not edit.";

    private const string STORE = "store ";
    private const string FINISHED = "finished ";
    private const string FILE = "file ";

    /// <summary>The file's text: the header, then one line per field, then one line per file.</summary>
    public string Format()
    {
        var lines = new List<string> { HEADER, STORE + Store, FINISHED + (Finished ? "yes" : "no") };
        lines.AddRange(Files.Select(f => FILE + f));
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Reads a record; null with the reason when the text is not one.</summary>
    public static PlacedRecord? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? store = null;
        bool? finished = null;
        var files = new List<string>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.StartsWith(STORE, StringComparison.Ordinal) && store is null)
            {
                store = line[STORE.Length..];
            }
            else if (line == FINISHED + "yes" || line == FINISHED + "no")
            {
                finished = line.EndsWith("yes", StringComparison.Ordinal);
            }
            else if (line.StartsWith(FILE, StringComparison.Ordinal) && line.Length > FILE.Length)
            {
                files.Add(line[FILE.Length..]);
            }
            else
            {
                problem = "line " + (i + 1) + " is not 'store NAME', 'finished yes|no' or 'file PATH'";
                return null;
            }
        }
        if (store is null || finished is null)
        {
            problem = "it names no " + (store is null ? "store" : "state ('finished yes|no')");
            return null;
        }

        problem = null;
        return new PlacedRecord(store, finished.Value, files);
    }
}
