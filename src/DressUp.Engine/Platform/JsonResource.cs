using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace DressUp.Engine.Platform;

/// <summary>Why a JSON resource gave no value.</summary>
public enum JsonReadProblem
{
    /// <summary>Read: the value is there.</summary>
    None = 0,

    /// <summary>There is no such resource or file.</summary>
    Missing = 1,

    /// <summary>It exists but could not be read (locked, no permission, a bad path).</summary>
    Unreadable = 2,

    /// <summary>Its text is not JSON of the expected shape.</summary>
    Invalid = 3,

    /// <summary>Its text is the JSON <c>null</c> (or nothing at all).</summary>
    Empty = 4,
}

/// <summary>The outcome of reading JSON into a type: the value, or what was wrong and a one-line reason.</summary>
public readonly record struct JsonRead<T>(T? Value, JsonReadProblem Problem, string Reason)
    where T : class
{
    /// <summary>True when <see cref="Value"/> holds the read value.</summary>
    public bool Succeeded => Problem == JsonReadProblem.None;

    /// <summary>For text that is not valid: the 1-based line where the reader stopped; 0 when no place is known.</summary>
    public int Line { get; init; }

    /// <summary>For text that is not valid: the 1-based column where the reader stopped (the offending character or the one before it); 0 when no place is known.</summary>
    public int Column { get; init; }

    /// <summary>The reason after its place ("line L, column C: reason") when the place is known: the one line a caller writes.</summary>
    public string Message => new JsonPlace(Line, Column).Before(Reason);
}

/// <summary>
/// Reads JSON text (a packaged resource, a file or a string) into a type through the metadata that the owning
/// assembly's source-generated serializer context made for it: nothing is reflected over or compiled at run time.
/// It never throws for bad input and logs nothing: the caller gets the reason, a single line fit for the one log line
/// (or the exception) the caller writes in its own words.
/// </summary>
public static partial class JsonResource
{
    /// <summary>The reason given for <see cref="JsonReadProblem.Missing"/> when there is no message of the system's.</summary>
    public const string MissingReason = "missing";

    /// <summary>The reason given for <see cref="JsonReadProblem.Empty"/>.</summary>
    public const string EmptyReason = "it holds no value";

    /// <summary>
    /// What the game's files may hold beyond strict JSON: comments, and a comma after the last entry of a list or an
    /// object. The readers that walk a file token by token use these; the serializer contexts of the assemblies that
    /// own records allow the same, and also match names regardless of case, take public fields as members and read
    /// enumerations by name or by number.
    /// </summary>
    public static JsonReaderOptions ReaderOptions { get; } = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the packaged resource at <paramref name="path"/>.</summary>
    public static JsonRead<T> Load<T>(IResources resources, string path, JsonTypeInfo<T> type)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(resources);
        string? text;
        try
        {
            text = resources.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail<T>(JsonReadProblem.Unreadable, e.Message);
        }
        return text is null ? Fail<T>(JsonReadProblem.Missing, MissingReason) : Parse(text, type);
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>; a file that is not there is <see cref="JsonReadProblem.Missing"/>
    /// with the system's message, one that is not a regular file or is over <paramref name="cap"/> is
    /// <see cref="JsonReadProblem.Unreadable"/>.
    /// </summary>
    public static JsonRead<T> LoadFile<T>(string path, JsonTypeInfo<T> type, FileCap cap)
        where T : class
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, cap);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Fail<T>(JsonReadProblem.Missing, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail<T>(JsonReadProblem.Unreadable, e.Message);
        }
        return Parse(text, type);
    }

    /// <summary>
    /// Parses <paramref name="text"/>: one value, nothing but comments after it. Null text is
    /// <see cref="JsonReadProblem.Missing"/>; text of nothing but white space, like the JSON null, is
    /// <see cref="JsonReadProblem.Empty"/>.
    /// </summary>
    public static JsonRead<T> Parse<T>(string? text, JsonTypeInfo<T> type)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(type);
        if (text is null)
        {
            return Fail<T>(JsonReadProblem.Missing, MissingReason);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return Fail<T>(JsonReadProblem.Empty, EmptyReason);
        }

        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(utf8, type);
        }
        catch (JsonException e)
        {
            return Invalid<T>(e, utf8);
        }
        return value is null ? Fail<T>(JsonReadProblem.Empty, EmptyReason) : new JsonRead<T>(value, JsonReadProblem.None, "");
    }

    /// <summary>Text the reader or the serializer refused, with its reason and the place it stopped in <paramref name="utf8"/>.</summary>
    public static JsonRead<T> Invalid<T>(JsonException exception, ReadOnlySpan<byte> utf8)
        where T : class => Invalid<T>(ReasonOf(exception), JsonPlace.Of(exception, utf8));

    /// <summary>Text that is JSON but not of the expected shape, refused at <paramref name="place"/>.</summary>
    public static JsonRead<T> Invalid<T>(string reason, JsonPlace place)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(reason);
        return Fail<T>(JsonReadProblem.Invalid, reason) with { Line = place.Line, Column = place.Column };
    }

    /// <summary>The place and the reason of a refusal of <paramref name="utf8"/>, as one line ("line L, column C: reason").</summary>
    public static string Describe(JsonException exception, ReadOnlySpan<byte> utf8) => JsonPlace.Of(exception, utf8).Before(ReasonOf(exception));

    /// <summary>
    /// The reader's or the serializer's reason, on one line, without the place it appends in its own terms (a line
    /// counted from 0 and a byte offset): the place is given once, as line and column (<see cref="JsonPlace"/>). The
    /// path of the refused member stays, unless it is the whole text.
    /// </summary>
    public static string ReasonOf(JsonException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = FirstLine(exception.Message);
        var match = ReaderPlace().Match(message);
        if (!match.Success)
        {
            return message;
        }

        var path = match.Groups["path"];
        return match.Groups["text"].Value + (path.Success && path.Value != "$" ? " Path: " + path.Value : "");
    }

    [GeneratedRegex(@"^(?<text>.*?)(?: Path: (?<path>.*) \|)? LineNumber: \d+ \| BytePositionInLine: \d+\.$")]
    private static partial Regex ReaderPlace();

    private static JsonRead<T> Fail<T>(JsonReadProblem problem, string message)
        where T : class => new(null, problem, FirstLine(message));

    // A reason ends up inside one log line; a message of several lines would break the log's one-line-per-entry rule.
    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
