/*
 * Inspects a bundle on disk and gathers its mismatches with a ProgramIdentity into one Report,
 * rather than stopping at the first. Check loads the keys through ReadPlist and gives up at once
 * if that fails, because the later steps depend on them. It then compares the keys and the
 * bundle's name, and follows the executable and icon names from the plist to their files.
 * CheckIcns walks the icon's entries, adding to the two lists that Check created and puts in the
 * report.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace DressUp.BuildTools.Packaging;

/// <summary>
/// Checks a macOS application bundle as Finder and Launch Services read it: the Info.plist keys that name, version
/// and start it, the executable it names, and the icon file it names, an ICNS whose every entry is a PNG of the size
/// its type stands for.
/// </summary>
public static class MacBundle
{
    /// <summary>The ICNS entry types that hold a PNG, with the pixel size of each.</summary>
    public static readonly IReadOnlyDictionary<string, int> IcnsPngSizes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
        ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
    };

    /// <summary>What the bundle says, and the problems against the expected identity (none when it is right).</summary>
    public sealed record Report(IReadOnlyDictionary<string, string> Keys, IReadOnlyList<string> IconEntries, IReadOnlyList<string> Problems);

    public static Report Check(string bundle, ProgramIdentity expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        var problems = new List<string>();
        var icons = new List<string>();
        string plist = Path.Combine(bundle, "Contents", "Info.plist");
        Dictionary<string, string> keys;
        try
        {
            keys = ReadPlist(plist);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException or InvalidDataException)
        {
            // The report has no keys and this single problem; going on would only add a "has no"
            // line for each expected key.
            return new Report(new Dictionary<string, string>(), icons, [$"'{plist}' cannot be read: {e.Message}"]);
        }

        // Adds at most one problem per key, telling a missing key from a different value. The
        // comparison is exact, case included.
        void Expect(string key, string value)
        {
            if (!keys.TryGetValue(key, out string? found))
            {
                problems.Add($"Info.plist has no {key}");
            }
            else if (found != value)
            {
                problems.Add($"Info.plist's {key} is '{found}', not '{value}'");
            }
        }

        // One product name has to match both name keys, and one version both version keys: a
        // version of 1.2.0 fails if either key says 1.2.
        Expect("CFBundleIdentifier", expected.BundleId);
        Expect("CFBundleName", expected.Product);
        Expect("CFBundleDisplayName", expected.Product);
        Expect("CFBundleShortVersionString", expected.Version);
        Expect("CFBundleVersion", expected.Version);
        Expect("CFBundlePackageType", "APPL");
        // Without the trim, a path ending in a separator would give an empty name. The extension
        // is dropped, so "Name.app" is compared as "Name".
        if (Path.GetFileNameWithoutExtension(Path.TrimEndingDirectorySeparator(bundle)) != expected.Product)
        {
            problems.Add($"the bundle is '{Path.GetFileName(Path.TrimEndingDirectorySeparator(bundle))}', not '{expected.Product}.app'");
        }

        if (keys.TryGetValue("CFBundleExecutable", out string? executable))
        {
            string program = Path.Combine(bundle, "Contents", "MacOS", executable);
            // The mode is looked at only when the file exists, and not on Windows, where
            // GetUnixFileMode is not supported. Only the owner's execute bit is tested.
            if (!File.Exists(program))
            {
                problems.Add($"the executable Contents/MacOS/{executable} is missing");
            }
            else if (!OperatingSystem.IsWindows() && !File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute))
            {
                problems.Add($"Contents/MacOS/{executable} is not executable");
            }
        }
        else
        {
            problems.Add("Info.plist has no CFBundleExecutable");
        }

        if (keys.TryGetValue("CFBundleIconFile", out string? iconName))
        {
            // Finder adds the extension when the key leaves it out.
            string icon = Path.Combine(bundle, "Contents", "Resources", Path.HasExtension(iconName) ? iconName : iconName + ".icns");
            if (File.Exists(icon))
            {
                // Adds the good entries to icons and the faults to problems; when the file is
                // missing, icons stays empty.
                CheckIcns(File.ReadAllBytes(icon), icons, problems);
            }
            else
            {
                problems.Add($"the icon Contents/Resources/{Path.GetFileName(icon)} is missing");
            }
        }
        else
        {
            problems.Add("Info.plist has no CFBundleIconFile");
        }

        return new Report(keys, icons, problems);
    }

    /// <summary>The top dictionary's string values (a boolean as true or false), by key.</summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        // Property lists usually carry a DOCTYPE, which XmlReader rejects by default. Ignore skips
        // it, and the null resolver keeps the reader from fetching anything outside the file.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        var dict = XDocument.Load(reader).Root?.Element("dict") ?? throw new InvalidDataException("no top dictionary");
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in dict.Elements("key"))
        {
            // A plist pairs each key with the element after it. A key followed by another key, or
            // by nothing, is left out: key A, key B, string x gives only B = x.
            if (key.ElementsAfterSelf().FirstOrDefault() is { } value && value.Name != "key")
            {
                // A boolean is an empty element whose Value would be an empty string, so its name
                // is stored instead. A repeated key keeps its last value.
                keys[key.Value] = value.Name.LocalName switch { "true" => "true", "false" => "false", _ => value.Value };
            }
        }

        return keys;
    }

    private static void CheckIcns(byte[] icns, List<string> entries, List<string> problems)
    {
        // The header is the four letters "icns" and a big-endian length that counts the whole
        // file, header included. The size test comes first so that the two reads stay inside the
        // array.
        if (icns.Length < 8 || Encoding.ASCII.GetString(icns, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4, 4)) != icns.Length)
        {
            problems.Add("the icon is not an ICNS file of its own length");
            return;
        }

        // Entries follow the 8-byte header, each with a 4-byte type and a 4-byte length that
        // includes those 8 bytes. An entry at 8 with length 108 holds 100 bytes of data, and the
        // next starts at 116.
        int at = 8;
        while (at < icns.Length)
        {
            if (at + 8 > icns.Length)
            {
                problems.Add($"the icon's entry at byte {at} is cut short");
                return;
            }

            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4, 4));
            // The lower bound also keeps the loop moving, since a length of 0 would read the same
            // entry again without end.
            if (length < 8 || at + length > icns.Length)
            {
                problems.Add($"the icon's {type} entry runs past the file");
                return;
            }

            var data = icns.AsSpan(at + 8, length - 8);
            // A type outside the table is passed over without a problem.
            if (IcnsPngSizes.TryGetValue(type, out int size))
            {
                // A PNG's width and height end at byte 24, after the 8-byte signature and the
                // 8-byte start of the first chunk, so shorter data is refused before Size reads
                // it. An ic13 entry must be 256 by 256.
                if (data.Length < 24 || !data[..8].SequenceEqual(Png.Signature) || Png.Size(data) != (size, size))
                {
                    problems.Add($"the icon's {type} entry is not a {size} px PNG");
                }
                else
                {
                    entries.Add($"{type} {size}px");
                }
            }

            at += length;
        }

        // Only entries that passed were added to the list, so a faulty ic09 with no good ic10 is
        // reported twice: once for itself and once here. A file whose structure is broken returned
        // earlier and does not reach this test.
        if (!entries.Any(e => e.StartsWith("ic09", StringComparison.Ordinal) || e.StartsWith("ic10", StringComparison.Ordinal)))
        {
            problems.Add("the icon has no 512 px picture, which Finder's large views use");
        }
    }
}
