using System.Text;
using System.Text.Json;

namespace DressUp.Engine.Platform;

/// <summary>A place in JSON text: the 1-based line and column (counted in the characters of the text as a string); 0 and 0 when none is known.</summary>
public readonly record struct JsonPlace(int Line, int Column)
{
    /// <summary>True when the place is known.</summary>
    public bool IsKnown => Line > 0;

    /// <summary>"line L, column C: " and <paramref name="reason"/>, or the reason alone when no place is known.</summary>
    public string Before(string reason) => IsKnown ? "line " + Line + ", column " + Column + ": " + reason : reason;

    /// <summary>The place of the byte at <paramref name="offset"/> of UTF-8 text (the end of the text when it lies past it).</summary>
    public static JsonPlace At(ReadOnlySpan<byte> utf8, long offset)
    {
        var before = utf8[..(int)Math.Clamp(offset, 0, utf8.Length)];
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        return new JsonPlace(before.Count((byte)'\n') + 1, Encoding.UTF8.GetCharCount(before[lineStart..]) + 1);
    }

    /// <summary>
    /// Where the reader or the serializer refused <paramref name="utf8"/>: the offending character, or for a value that
    /// could not be converted its last character. None when the exception names no place.
    /// </summary>
    public static JsonPlace Of(JsonException exception, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception.LineNumber is not { } line || exception.BytePositionInLine is not { } inLine)
        {
            return default;
        }

        int start = 0;
        for (long l = 0; l < line; l++)
        {
            int next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0)
            {
                return default;
            }

            start += next + 1;
        }

        // The reader names the byte it refused. The serializer names the byte after the value it could not convert
        // (its exception does not come from the reader, which throws a type of its own, alone or inside).
        bool fromReader = exception.GetType() != typeof(JsonException) || exception.InnerException is JsonException;
        long offset = start + inLine - (fromReader || inLine == 0 ? 0 : 1);
        return At(utf8, offset);
    }
}
