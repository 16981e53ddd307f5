/*
 * Checks that the sound format comes from the leading bytes: RIFF counts only with WAVE at byte 8,
 * and unknown, short or empty data gives null.
 */
using System.Text;
using DressUp.Engine.Raylib.Audio;

namespace DressUp.Engine.Raylib.Tests.Audio;

public sealed class SoundFormatTests
{
    [Theory]
    [InlineData("RIFF\0\0\0\0WAVEfmt ", ".wav")]
    [InlineData("OggS\0\u0002\0\0", ".ogg")]
    [InlineData("RIFF\0\0\0\0AVI LIST", null)]
    [InlineData("ID3\u0003\0\0\0\0", null)]
    [InlineData("Ogg", null)]
    [InlineData("", null)]
    public void FilesAreToldApartByTheirSignature(string header, string? expected) =>
        Assert.Equal(expected, SoundFormat.Extension(Encoding.Latin1.GetBytes(header)));
}
