using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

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
}

/// <summary>
/// Reads JSON text (a packaged resource, a file or a string) into a type with Newtonsoft's rules. It never throws
/// for bad input and logs nothing: the caller gets the reason, a single line fit for the one log line (or the
/// exception) the caller writes in its own words.
/// </summary>
public static class JsonResource
{
    /// <summary>The reason given for <see cref="JsonReadProblem.Missing"/> when there is no message of the system's.</summary>
    public const string MissingReason = "missing";

    /// <summary>The reason given for <see cref="JsonReadProblem.Empty"/>.</summary>
    public const string EmptyReason = "it holds no value";

    /// <summary>Reads the packaged resource at <paramref name="path"/>.</summary>
    public static JsonRead<T> Load<T>(IResources resources, string path, JsonSerializerSettings? settings = null)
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
        return text is null ? Fail<T>(JsonReadProblem.Missing, MissingReason) : Parse<T>(text, settings);
    }

    /// <summary>Reads the file at <paramref name="path"/>; a file that is not there is <see cref="JsonReadProblem.Missing"/> with the system's message.</summary>
    public static JsonRead<T> LoadFile<T>(string path, JsonSerializerSettings? settings = null)
        where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Fail<T>(JsonReadProblem.Missing, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail<T>(JsonReadProblem.Unreadable, e.Message);
        }
        return Parse<T>(text, settings);
    }

    /// <summary>Parses <paramref name="text"/>; null text is <see cref="JsonReadProblem.Missing"/>.</summary>
    public static JsonRead<T> Parse<T>(string? text, JsonSerializerSettings? settings = null)
        where T : class
    {
        if (text is null)
        {
            return Fail<T>(JsonReadProblem.Missing, MissingReason);
        }

        T? value;
        try
        {
            // As JsonConvert.DeserializeObject reads (text after the value is an error), with the resolver that
            // compiles nothing unless the caller brought its own.
            var serializer = JsonSerializer.CreateDefault(settings);
            serializer.CheckAdditionalContent = true;
            if (settings?.ContractResolver is null)
            {
                serializer.ContractResolver = ReflectionContractResolver.Instance;
            }

            using var reader = new JsonTextReader(new StringReader(text));
            value = serializer.Deserialize<T>(reader);
        }
        catch (JsonException e)
        {
            return Invalid<T>(e);
        }
        return value is null ? Fail<T>(JsonReadProblem.Empty, EmptyReason) : new JsonRead<T>(value, JsonReadProblem.None, "");
    }

    /// <summary>
    /// Makes ahead, from any thread, what the reader learns about <paramref name="types"/> and every type their
    /// members hold the first time it reads one: a start-up worker calls it while the composition that reads them
    /// gets there (which then finds it done, or does the rest itself).
    /// </summary>
    public static void Prepare(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(types);
        while (pending.Count > 0)
        {
            var type = pending.Pop();
            if (type.IsPrimitive || type == typeof(string) || !seen.Add(type))
            {
                continue;
            }

            switch (ReflectionContractResolver.Instance.ResolveContract(type))
            {
                case JsonObjectContract o:
                    foreach (var p in o.Properties)
                    {
                        if (!p.Ignored && p.PropertyType is { } t)
                        {
                            pending.Push(t);
                        }
                    }

                    break;
                case JsonArrayContract { CollectionItemType: { } item }:
                    pending.Push(item);
                    break;
                case JsonDictionaryContract d:
                    if (d.DictionaryKeyType is { } key)
                    {
                        pending.Push(key);
                    }

                    if (d.DictionaryValueType is { } value)
                    {
                        pending.Push(value);
                    }

                    break;
            }
        }
    }

    /// <summary>Text the reader refused, with the reader's reason and the place it stopped.</summary>
    public static JsonRead<T> Invalid<T>(JsonException exception)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(exception);
        (int line, int column) = exception switch
        {
            JsonReaderException r => (r.LineNumber, r.LinePosition),
            JsonSerializationException s => (s.LineNumber, s.LinePosition),
            _ => (0, 0),
        };
        // The reader counts a position 0 before the first character of a line; a place is never before the line.
        return Fail<T>(JsonReadProblem.Invalid, exception.Message) with { Line = line, Column = line > 0 ? Math.Max(column, 1) : 0 };
    }

    /// <summary>Text that is JSON but not of the expected shape, refused at <paramref name="place"/> (a token of the parsed text).</summary>
    public static JsonRead<T> Invalid<T>(string reason, IJsonLineInfo? place)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(reason);
        bool known = place is not null && place.HasLineInfo();
        return Fail<T>(JsonReadProblem.Invalid, reason) with
        {
            Line = known ? place!.LineNumber : 0,
            Column = known ? Math.Max(place!.LinePosition, 1) : 0,
        };
    }

    private static JsonRead<T> Fail<T>(JsonReadProblem problem, string message)
        where T : class => new(null, problem, FirstLine(message));

    // A reason ends up inside one log line; a message of several lines would break the log's one-line-per-entry rule.
    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
