/*
 * Checks that BoundedFile reads regular files up to the cap of their kind and refuses everything
 * else with FileRefusedException. Paths that could block or never end are read through
 * SpecialFiles.WithinTimeout, so a regression fails instead of hanging the run. The remaining
 * tests cover decoding, partial reads, missing files and how FileCap picks a cap from a path.
 */
using System.Text;
using DressUp.Engine.Platform;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform;

public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// 3,221,225,472 bytes, more than an int can hold, so a length narrowed to int would come out
    /// wrong.
    /// </summary>
    private const long ThreeGigabytes = 3L * 1024 * 1024 * 1024;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Holds kind names rather than paths because member data is static, while the paths need the
    /// instance's temporary folder. Make turns a name into a path inside the test.
    /// </summary>
    public static TheoryData<string> NotRegular => ["fifo", "device", "folder"];

    private string Make(string kind) => kind switch
    {
        "fifo" => SpecialFiles.Fifo(_dir.Combine("pipe")),
        "device" => SpecialFiles.EndlessDevice,
        "folder" => Directory.CreateDirectory(_dir.Combine("folder")).FullName,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task WhatIsNotARegularFileIsRefusedWithoutWaitingOnIt(string kind)
    {
        string path = Make(kind);

        // Opening a pipe nobody writes to can block, and an endless device never reaches its end,
        // so the refusal must come before either is waited on. Record.Exception hands the
        // exception back as a value to check afterwards.
        var whole = await SpecialFiles.WithinTimeout(() => Record.Exception(() => BoundedFile.ReadAllBytes(path, FileCap.Settings)));
        var head = await SpecialFiles.WithinTimeout(() => Record.Exception(() => BoundedFile.ReadStart(path, 24, FileCap.Picture, out _)));

        Assert.Equal(BoundedFile.NotRegularReason, Assert.IsType<FileRefusedException>(whole).Message);
        Assert.Equal(BoundedFile.NotRegularReason, Assert.IsType<FileRefusedException>(head).Message);
    }

    [Fact]
    public async Task AFileOverItsKindsCapIsRefusedBeforeAnythingIsRead()
    {
        string path = SpecialFiles.Sparse(_dir.Combine("huge.json"), ThreeGigabytes);

        var e = await SpecialFiles.WithinTimeout(() => Record.Exception(() => BoundedFile.ReadAllText(path, FileCap.Settings)));

        // The message gives both the real length and the cap, so the length is known without
        // reading the content.
        Assert.Equal(
            $"it holds {ThreeGigabytes} bytes, over the cap of {FileCap.Settings.MaxBytes} bytes for a settings file",
            Assert.IsType<FileRefusedException>(e).Message);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    public void AFileAtItsCapIsReadAndOneByteMoreIsRefused(long over)
    {
        // The cap is inclusive: 4096 bytes are read, 4097 are refused.
        var cap = new FileCap("test file", 4096);
        string path = SpecialFiles.Sparse(_dir.Combine("edge.bin"), cap.MaxBytes + over);

        if (over == 0)
        {
            Assert.Equal(cap.MaxBytes, BoundedFile.ReadAllBytes(path, cap).LongLength);
        }
        else
        {
            Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, cap));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"a\": 1 }")]
    [InlineData("\uFEFFé")]
    public void ARegularFileReadsWholeAsUtf8WithoutItsMark(string text)
    {
        string path = _dir.Combine("t.txt");
        // GetBytes encodes the leading U+FEFF like any other character, so the third case puts EF
        // BB BF C3 A9 on disk and must read back as "é".
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

        Assert.Equal(text.TrimStart('\uFEFF'), BoundedFile.ReadAllText(path, FileCap.Settings));
    }

    [Fact]
    public void TheStartOfAFileComesWithTheWholeLength()
    {
        string path = _dir.Combine("p.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);

        byte[] head = BoundedFile.ReadStart(path, 3, FileCap.Picture, out long length);
        // Asking for 24 bytes of a 5-byte file returns just the 5, with no padding.
        byte[] all = BoundedFile.ReadStart(path, 24, FileCap.Picture, out _);

        Assert.Equal([1, 2, 3], head);
        Assert.Equal(5, length);
        Assert.Equal([1, 2, 3, 4, 5], all);
    }

    [Fact]
    public void AMissingFileThrowsWhatThePlatformThrowsForOne()
    {
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(_dir.Combine("none.json"), FileCap.Settings));
        // A missing folder and a missing file give different exception types, and Assert.Throws
        // accepts no derived type in their place.
        Assert.Throws<DirectoryNotFoundException>(() => BoundedFile.ReadAllBytes(_dir.Combine("no", "none.json"), FileCap.Settings));
    }

    /// <summary>
    /// Case is ignored (.PNG), and the Game folder alone decides nothing: it holds both a sound and
    /// a content file.
    /// </summary>
    [Theory]
    [InlineData("Pictures/a.PNG", "picture")]
    [InlineData("b.jpeg", "picture")]
    [InlineData("Game/sounds/music.wav", "sound")]
    [InlineData("Fonts/x.otf", "font")]
    [InlineData("Game/catalogue.json", "content file")]
    [InlineData("data.bytes", "content file")]
    public void APackagedFilesCapFollowsItsExtension(string path, string kind) =>
        Assert.Equal(kind, FileCap.ForContent(path).Kind);
}
