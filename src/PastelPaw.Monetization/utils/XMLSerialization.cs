using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Objects kept as XML files in the cache folder or the persistent data folder. Files written from an object
/// start with the UTF-8 byte-order mark and hold the document on one line. Errors of the file system and of
/// parsing reach the caller; a file that does not parse is named in the error.
/// </summary>
/// <remarks>Synchronous, on the calling thread (the main thread in practice).</remarks>
public static class XMLSerialization
{
    // The serializer reads and writes a stored type's public fields and properties and makes it through its public
    // constructor: the players' build keeps those on every type named here.
    private const DynamicallyAccessedMemberTypes Stored = DynamicallyAccessedMemberTypes.PublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    // Why the platform's serializer is safe in the build compiled ahead of time: without code generation it runs in
    // its reflection mode, and the stored types are flat records of public fields of strings, numbers and flags,
    // whose members the annotation above keeps. The save and load round trip of the published build proves it.
    private const string SafeWhy = "Stored types are flat public records kept by the Stored annotation; the serializer's reflection mode needs no generated code.";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The XML text of <paramref name="pObject"/> as a <typeparamref name="T"/>; it begins with U+FEFF.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = SafeWhy)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = SafeWhy)]
    public static string SerializeObject<[DynamicallyAccessedMembers(Stored)] T>(T pObject)
    {
        var stream = new MemoryStream();
        // Encoding.UTF8 emits its mark first; the text keeps it as U+FEFF so the file starts with EF BB BF.
        using (var writer = XmlWriter.Create(stream, new XmlWriterSettings { Encoding = Encoding.UTF8, Indent = false }))
        {
            new XmlSerializer(typeof(T)).Serialize(writer, pObject);
        }

        return UTF8ByteArrayToString(stream.ToArray());
    }

    /// <summary>The object read from <paramref name="pXmlizedString"/>; the default when what it holds is not a <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The text is not a readable <typeparamref name="T"/> document.</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = SafeWhy)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = SafeWhy)]
    public static T? DeserializeObject<[DynamicallyAccessedMembers(Stored)] T>(string pXmlizedString)
    {
        using var stream = new MemoryStream(StringToUTF8ByteArray(pXmlizedString));
        // A document type declaration has no place in our files; refusing it keeps entity expansion out.
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return new XmlSerializer(typeof(T)).Deserialize(reader) is T result ? result : default;
    }

    /// <summary>UTF-8 bytes of the text, without adding a mark.</summary>
    public static byte[] StringToUTF8ByteArray(string pXmlString) => Utf8NoMark.GetBytes(pXmlString);

    /// <summary>The text of UTF-8 bytes; a mark in the bytes stays in the text as U+FEFF.</summary>
    public static string UTF8ByteArrayToString(byte[] characters) => Utf8NoMark.GetString(characters);

    /// <summary>
    /// Replaces the file at <paramref name="sPath"/> with <paramref name="_data"/> (UTF-8, no mark added). The new
    /// content is complete on disk before it takes the old one's place, so an interrupted write leaves the old file.
    /// </summary>
    /// <remarks>Temporary files a killed save of that file left behind are removed first.</remarks>
    public static void CreateXML(string sPath, string _data)
    {
        AtomicFile.DeleteLeftovers(sPath);
        AtomicFile.Write(sPath, StringToUTF8ByteArray(_data));
    }

    /// <summary>The whole file as text; a leading mark is skipped. Temporary files a killed save left beside it are removed.</summary>
    public static string LoadXML(string sPath)
    {
        AtomicFile.DeleteLeftovers(sPath);
        return BoundedFile.ReadAllText(sPath, FileCap.SavedData);
    }

    public static void SaveObjectToCacheFile<[DynamicallyAccessedMembers(Stored)] T>(T obj, string fileName) => CreateXML(CachePath(fileName), SerializeObject(obj));

    public static void SaveObjectToPersistentFile<[DynamicallyAccessedMembers(Stored)] T>(T obj, string fileName) => CreateXML(PersistentPath(fileName), SerializeObject(obj));

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is not a readable <typeparamref name="T"/>; the message names the file.</exception>
    public static T? LoadObjectFromCacheFile<[DynamicallyAccessedMembers(Stored)] T>(string fileName) => LoadObjectFromFile<T>(CachePath(fileName));

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="InvalidDataException">The file is not a readable <typeparamref name="T"/>; the message names the file.</exception>
    public static T? LoadObjectFromPersistentFile<[DynamicallyAccessedMembers(Stored)] T>(string fileName) => LoadObjectFromFile<T>(PersistentPath(fileName));

    public static void DeleteFileFromCache(string fileName) => File.Delete(CachePath(fileName));

    public static void DeleteFileFromPersistentStorage(string fileName) => File.Delete(PersistentPath(fileName));

    public static bool FileExistsInCache(string fileName) => File.Exists(CachePath(fileName));

    public static bool FileExistsInPersistentStorage(string fileName) => File.Exists(PersistentPath(fileName));

    /// <exception cref="ArgumentException">The name is not a plain file name (see <see cref="CheckFileName"/>).</exception>
    internal static string CachePath(string fileName) => Folders.TemporaryCachePath + "/" + CheckFileName(fileName);

    /// <exception cref="ArgumentException">The name is not a plain file name (see <see cref="CheckFileName"/>).</exception>
    internal static string PersistentPath(string fileName) => Folders.PersistentDataPath + "/" + CheckFileName(fileName);

    /// <summary>
    /// The name itself when it names a file directly in its folder; a directory separator, "." or "..", a control
    /// character or an empty name would read or write outside the folder (or nowhere) and is refused.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a plain file name; the message says why.</exception>
    internal static string CheckFileName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        string? why = fileName.Length == 0 ? "it is empty"
            : fileName.IndexOfAny(['/', '\\']) >= 0 ? "it holds a directory separator"
            : fileName is "." or ".." ? "it names a folder"
            : fileName.Contains("..", StringComparison.Ordinal) ? "it holds '..'"
            : fileName.Any(char.IsControl) ? "it holds a control character"
            : null;
        if (why is not null)
        {
            throw new ArgumentException($"XML storage: '{LogText.Quote(fileName)}' is not a file name of the storage folder ({why}); nothing was read or written.", nameof(fileName));
        }

        return fileName;
    }

    private static IAppFolders Folders => Services.Folders;

    private static T? LoadObjectFromFile<[DynamicallyAccessedMembers(Stored)] T>(string path)
    {
        string text = LoadXML(path);
        try
        {
            return DeserializeObject<T>(text);
        }
        catch (InvalidOperationException e)
        {
            // The serializer names a line and column but not the file; the caller needs both.
            string detail = e.InnerException is null ? "" : " " + e.InnerException.Message;
            throw new InvalidDataException($"'{path}' is not a readable {typeof(T).Name}: {e.Message}{detail}", e);
        }
    }
}
