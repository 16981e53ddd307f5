namespace DressUp.Engine.Raylib.Audio;

/// <summary>Tells the sound files the game ships apart by their signatures.</summary>
internal static class SoundFormat
{
    /// <summary>".wav" or ".ogg" (the decoder's file type) by the file's signature; null for anything else.</summary>
    public static string? Extension(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return ".wav";
        }

        return bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8) ? ".ogg" : null;
    }
}
