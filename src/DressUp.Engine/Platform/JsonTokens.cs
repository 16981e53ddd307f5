using Newtonsoft.Json;

namespace DressUp.Engine.Platform;

/// <summary>
/// Steps for reading a small JSON file token by token as a tree parse reads it, without building the tree: the
/// tree types (JObject and its kin) bring the expression and type-descriptor libraries into the process at start.
/// </summary>
public static class JsonTokens
{
    /// <summary>Moves to the next token that is not a comment; false at the end of the text.</summary>
    public static bool ReadPastComments(JsonTextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Moves to the next token that is not a comment; the text ending here is an error.</summary>
    public static void Next(JsonTextReader reader)
    {
        if (!ReadPastComments(reader))
        {
            throw new JsonReaderException("Unexpected end when reading JSON.");
        }
    }

    /// <summary>Moves past the whole value the reader stands on; a value cut short is an error, as for a tree parse.</summary>
    public static void SkipValue(JsonTextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        int depth = reader.Depth;
        if (reader.TokenType is not (JsonToken.StartObject or JsonToken.StartArray or JsonToken.StartConstructor))
        {
            return;
        }
        while (reader.Read())
        {
            if (reader.Depth == depth && reader.TokenType is JsonToken.EndObject or JsonToken.EndArray or JsonToken.EndConstructor)
            {
                return;
            }
        }
        throw new JsonReaderException("Unexpected end when reading JSON.");
    }

    /// <summary>Checks that nothing but comments follows the value just read.</summary>
    public static void ExpectEndOfText(JsonTextReader reader)
    {
        if (ReadPastComments(reader))
        {
            throw new JsonReaderException("Additional text found in JSON string after parsing content.");
        }
    }

    /// <summary>
    /// For text the token reader refused: the reason the caller's tree parse gives (so the log reads as it did when
    /// the file was parsed as a tree), or the token reader's own when the tree parse takes the text.
    /// </summary>
    public static string TreeParseReason(Action parseAsTree, JsonException streamed)
    {
        ArgumentNullException.ThrowIfNull(parseAsTree);
        ArgumentNullException.ThrowIfNull(streamed);
        try
        {
            parseAsTree();
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        return streamed.Message;
    }
}
