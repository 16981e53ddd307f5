/*
 * Covers saving objects as XML in the cache and persistent folders through XMLSerialization, and
 * the save files that IOUtils names after the active scene. The host supplies both folders, and
 * many tests read or plant raw files there to check what really lies on disk. Tests that write
 * scene saves call LoadScene first, because the scene's name becomes part of the file name.
 * Failures take different routes: refused names, unreadable content and missing files raise
 * exceptions, while a failed delete of a scene save is only logged.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

/// <summary>
/// Payload for the round trips: a text, a number and a list. The text and list start out empty
/// rather than null, so a test sets only what it checks.
/// </summary>
public class SavedRecord
{
    public string Title = "";
    public int Count;
    public List<string> Items = new();
}

public class XmlStorageTests
{
    /// <summary>
    /// Registers an empty scene and makes it the active one. The step comes before the name check
    /// because the load has to be carried out first, and a caller needs the new name in place
    /// before it builds a save path.
    /// </summary>
    private static void LoadScene(HeadlessHost host, string name)
    {
        host.Engine.Scenes.Register(name, _ => { });
        host.Engine.Scenes.LoadScene(name);
        host.Step();
        Assert.Equal(name, host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ObjectFileStartsWithTheMarkAndHoldsTheDocumentOnOneLine()
    {
        using var host = new HeadlessHost();
        // The title mixes an ampersand, which XML must escape, with letters outside ASCII, so both
        // escaping and encoding are tested by the round trip.
        XMLSerialization.SaveObjectToCacheFile(new SavedRecord { Title = "Äpfel & 日本", Count = 3, Items = { "a", "b" } }, "record.xml");

        byte[] bytes = File.ReadAllBytes(Path.Combine(host.Folders.TemporaryCachePath, "record.xml"));
        // EF BB BF is the UTF-8 byte order mark, and the document must follow it at once. The file
        // is read as bytes because reading it as text would drop the mark.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'<' }, bytes[..4]);
        // Searching bytes is enough: in UTF-8 the value of a line feed never occurs inside a
        // longer character.
        Assert.DoesNotContain((byte)'\n', bytes);
        var back = XMLSerialization.LoadObjectFromCacheFile<SavedRecord>("record.xml")!;
        Assert.Equal("Äpfel & 日本", back.Title);
        Assert.Equal(3, back.Count);
        Assert.Equal(["a", "b"], back.Items);
    }

    /// <summary>
    /// Each name is paired with a part of the message it must cause. The backslash counts as a
    /// separator like the slash, and two dots are refused even inside a name that would stay in the
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("../escaped.xml", "directory separator")]
    [InlineData("sub/record.xml", "directory separator")]
    [InlineData("..\\escaped.xml", "directory separator")]
    [InlineData("..", "names a folder")]
    [InlineData("record..xml", "'..'")]
    [InlineData("", "empty")]
    [InlineData("rec\nord.xml", "control character")]
    public void ANameThatIsNotAPlainFileNameIsRefusedAndNothingIsWritten(string name, string reason)
    {
        using var host = new HeadlessHost();
        var record = new SavedRecord { Title = "x" };
        // The name check guards the existence queries and deletes as well as saves and loads, so a
        // bad name raises there too instead of answering false or doing nothing.
        Action[] uses =
        [
            () => XMLSerialization.SaveObjectToCacheFile(record, name),
            () => XMLSerialization.SaveObjectToPersistentFile(record, name),
            () => XMLSerialization.LoadObjectFromCacheFile<SavedRecord>(name),
            () => XMLSerialization.LoadObjectFromPersistentFile<SavedRecord>(name),
            () => XMLSerialization.DeleteFileFromCache(name),
            () => XMLSerialization.DeleteFileFromPersistentStorage(name),
            () => XMLSerialization.FileExistsInCache(name),
            () => XMLSerialization.FileExistsInPersistentStorage(name),
        ];
        foreach (var use in uses)
        {
            // Assert.Throws wants exactly this type, so a derived exception such as
            // ArgumentNullException would fail the test.
            var e = Assert.Throws<ArgumentException>(use);
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
            Assert.Contains("is not a file name of the storage folder", e.Message, StringComparison.Ordinal);
        }

        foreach (string folder in new[] { host.Folders.TemporaryCachePath, host.Folders.PersistentDataPath })
        {
            // This is where "../escaped.xml" would land if the name were simply joined to the
            // folder.
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "escaped.xml")));
            // The search goes into subfolders, so it would also find a "sub" folder or a leftover
            // temporary file.
            Assert.Empty(Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TemporaryFilesOfAKilledSaveGoAtTheNextSaveOrLoad(bool save)
    {
        using var host = new HeadlessHost();
        XMLSerialization.SaveObjectToPersistentFile(new SavedRecord { Title = "kept" }, "record.xml");
        string folder = host.Folders.PersistentDataPath;
        // Plants what an interrupted save leaves behind: the target's file name followed by a
        // ".tmp-" ending, with cut-off content.
        string left = Path.Combine(folder, "record.xml.tmp-99999-0badf00d");
        File.WriteAllText(left, "<Saved");
        // The same kind of leftover for a different target. Cleaning up must go by the target's
        // name, since this one may belong to another save.
        string other = Path.Combine(folder, "other.xml.tmp-99999-0badf00d");
        File.WriteAllText(other, "<Saved");

        if (save)
        {
            XMLSerialization.SaveObjectToPersistentFile(new SavedRecord { Title = "new" }, "record.xml");
        }
        else
        {
            Assert.Equal("kept", XMLSerialization.LoadObjectFromPersistentFile<SavedRecord>("record.xml")!.Title);
        }

        Assert.False(File.Exists(left), "the killed save's temporary file is still there");
        Assert.True(File.Exists(other), "another file's temporary file went too");
        // In the load case this is a second load, which shows that the cleanup has not touched the
        // stored record.
        Assert.Equal(save ? "new" : "kept", XMLSerialization.LoadObjectFromPersistentFile<SavedRecord>("record.xml")!.Title);
    }

    [Fact]
    public void SerializedTextBeginsWithTheMarkCharacterAndConversionsAddNone()
    {
        // The serialized text itself carries the mark as its first character, which becomes the
        // three mark bytes once encoded.
        string text = XMLSerialization.SerializeObject(new SavedRecord { Title = "x" });
        Assert.Equal('\uFEFF', text[0]);
        // One letter gives one byte, so the converter adds no mark of its own; otherwise a saved
        // file would start with two.
        Assert.Equal(new byte[] { 0x41 }, XMLSerialization.StringToUTF8ByteArray("A"));
        Assert.Equal("A", XMLSerialization.UTF8ByteArrayToString([0x41]));
        // Text that still has its leading mark can be read back directly.
        Assert.Equal("x", XMLSerialization.DeserializeObject<SavedRecord>(text)!.Title);
    }

    [Fact]
    public void LoadXmlSkipsALeadingMark()
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.Folders.PersistentDataPath, "plain.xml");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'<', (byte)'a', (byte)'/', (byte)'>']);
        Assert.Equal("<a/>", XMLSerialization.LoadXML(path));
    }

    [Fact]
    public void SavingTwiceToTheSameCacheFileLeavesOnlyTheSecondContent()
    {
        using var host = new HeadlessHost();
        // The first title is longer on purpose: overwriting the file in place without shortening
        // it would leave the tail of the old document behind.
        XMLSerialization.SaveObjectToCacheFile(new SavedRecord { Title = "first, and a much longer title than the second" }, "twice.xml");
        XMLSerialization.SaveObjectToCacheFile(new SavedRecord { Title = "second" }, "twice.xml");

        Assert.Equal("second", XMLSerialization.LoadObjectFromCacheFile<SavedRecord>("twice.xml")!.Title);
        Assert.DoesNotContain("first", File.ReadAllText(Path.Combine(host.Folders.TemporaryCachePath, "twice.xml")));
        // The folder holds the target alone, so neither save left a temporary file.
        Assert.Equal(["twice.xml"], Directory.GetFiles(host.Folders.TemporaryCachePath).Select(Path.GetFileName));
    }

    [Fact]
    public void PersistentFilesExistUntilDeleted()
    {
        using var host = new HeadlessHost();
        Assert.False(XMLSerialization.FileExistsInPersistentStorage("p.xml"));
        XMLSerialization.SaveObjectToPersistentFile(new SavedRecord { Count = 7 }, "p.xml");
        Assert.True(XMLSerialization.FileExistsInPersistentStorage("p.xml"));
        // The two storage folders are separate, so the same name in one says nothing about the
        // other.
        Assert.False(XMLSerialization.FileExistsInCache("p.xml"));
        Assert.Equal(7, XMLSerialization.LoadObjectFromPersistentFile<SavedRecord>("p.xml")!.Count);

        XMLSerialization.DeleteFileFromPersistentStorage("p.xml");
        Assert.False(XMLSerialization.FileExistsInPersistentStorage("p.xml"));
        XMLSerialization.SaveObjectToCacheFile(new SavedRecord(), "c.xml");
        XMLSerialization.DeleteFileFromCache("c.xml");
        Assert.False(XMLSerialization.FileExistsInCache("c.xml"));
    }

    /// <summary>
    /// The first value only labels the case in the test report. The entity case is well-formed XML,
    /// but it declares its own entity in a document type, and that must be refused like the damaged
    /// texts.
    /// </summary>
    [Theory]
    [InlineData("truncated", "\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><SavedRecord><Title>hal")]
    [InlineData("malformed", "<SavedRecord><Title>x</Count></SavedRecord>")]
    [InlineData("not xml", "{\"Title\": \"json\"}")]
    [InlineData("entity", "<!DOCTYPE r [<!ENTITY e \"boom\">]><SavedRecord><Title>&e;</Title></SavedRecord>")]
    public void AnUnreadableFileRaisesToTheCallerNamingTheFile(string _, string content)
    {
        using var host = new HeadlessHost();
        string path = Path.Combine(host.Folders.PersistentDataPath, "broken.xml");
        File.WriteAllText(path, content);

        var e = Assert.Throws<InvalidDataException>(() => XMLSerialization.LoadObjectFromPersistentFile<SavedRecord>("broken.xml"));
        // The message has to give the full path and the expected type, so that the caller can tell
        // which file failed.
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains("SavedRecord", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadingAMissingFileRaises()
    {
        using var host = new HeadlessHost();
        // A missing file keeps its own exception type, so callers can tell it from a damaged one,
        // which raises InvalidDataException.
        Assert.Throws<FileNotFoundException>(() => XMLSerialization.LoadObjectFromCacheFile<SavedRecord>("none.xml"));
        Assert.Throws<FileNotFoundException>(() => IOUtils.LoadXMLDataFromFile("_none"));
    }

    [Fact]
    public void SaveFileIsNamedAfterTheLoadedSceneAndTheSuffix()
    {
        using var host = new HeadlessHost();
        LoadScene(host, "Dressing");

        IOUtils.SaveToFile("<doll/>", "_2");

        // The name is built as "save_", the scene name, the suffix and ".xml", so "_2" in the
        // scene Dressing gives save_Dressing_2.xml.
        string expected = Path.Combine(host.Folders.PersistentDataPath, "save_Dressing_2.xml");
        Assert.True(File.Exists(expected));
        Assert.Equal(expected, Path.GetFullPath(IOUtils.FileSuffixToPath("_2")));
        Assert.True(IOUtils.SaveFileExists("_2"));
        // Without a suffix the path is save_Dressing.xml, a different file that has not been
        // written yet.
        Assert.False(IOUtils.SaveFileExists());
        Assert.Equal("<doll/>", IOUtils.LoadXMLDataFromFile("_2"));

        IOUtils.SaveToFile("<plain/>");
        Assert.True(File.Exists(Path.Combine(host.Folders.PersistentDataPath, "save_Dressing.xml")));
        Assert.Equal("<plain/>", IOUtils.LoadXMLDataFromFile());
    }

    [Fact]
    public void RenameMovesTheSaveFileAndAMissingOldFileChangesNothing()
    {
        using var host = new HeadlessHost();
        LoadScene(host, "Dressing");
        IOUtils.SaveToFile("<kept/>", "_b");
        // Clears what came before, so that the empty log checked below speaks for the rename
        // alone.
        host.Log.Clear();

        // The target "_b" already exists here: a rename that removed its target before looking for
        // the source would lose the kept save.
        IOUtils.RenameSaveFile("_missing", "_b");
        Assert.Equal("<kept/>", IOUtils.LoadXMLDataFromFile("_b"));
        Assert.Empty(host.Log.Lines);

        IOUtils.RenameSaveFile("_b", "_c");
        Assert.False(IOUtils.SaveFileExists("_b"));
        Assert.Equal("<kept/>", IOUtils.LoadXMLDataFromFile("_c"));
    }

    [Fact]
    public void DeletingASaveFileAbsorbsErrorsAndLogsThem()
    {
        using var host = new HeadlessHost();
        LoadScene(host, "Dressing");
        IOUtils.SaveToFile("<x/>");
        IOUtils.DeleteSaveFile();
        Assert.False(IOUtils.SaveFileExists());

        // A folder in the save file's place cannot be deleted as a file.
        Directory.CreateDirectory(IOUtils.FileSuffixToPath("_dir"));
        // The failed delete must not raise. It leaves one info line that names the file, and
        // nothing in the error log.
        IOUtils.DeleteSaveFile("_dir");
        Assert.Single(host.Log.Infos, l => l.Contains("save_Dressing_dir.xml", StringComparison.Ordinal));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Opening a pipe that has no writer can block for good, so the load runs under a timeout. The
    /// other case is a file of 3 GB.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    public async Task AStoredFileThatIsNoRegularFileOrTooLargeIsRefusedAsUnreadable(string kind)
    {
        using var host = new HeadlessHost();
        string file = Path.Combine(host.Folders.TemporaryCachePath, "record.xml");
        Directory.CreateDirectory(host.Folders.TemporaryCachePath);
        // The L suffix makes the product a long: 3 × 1024³ is 3,221,225,472, more than an int can
        // hold.
        _ = kind == "fifo" ? SpecialFiles.Fifo(file) : SpecialFiles.Sparse(file, 3L * 1024 * 1024 * 1024);

        var e = await SpecialFiles.WithinTimeout(() => Record.Exception(() => XMLSerialization.LoadObjectFromCacheFile<SavedRecord>("record.xml")));

        // Any kind of IOException will do here. InvalidDataException does not derive from it, so
        // the type used for broken XML would not pass.
        Assert.IsAssignableFrom<IOException>(e);
        Assert.DoesNotContain('\n', e.Message);
    }
}
