/*
 * Filters a path-keyed asset dictionary by type and folder, sorts the surviving paths, then
 * fetches their objects in that order.
 */
namespace DressUp.Engine.Platform;

/// <summary>The folder look-up shared by the resource stores: assets directly in a folder, by path.</summary>
internal static class AssetFolder
{
    public static List<T> Collect<T>(Dictionary<string, object> assets, string folder) where T : class
    {
        ArgumentNullException.ThrowIfNull(folder);
        // The slash keeps "ui" from matching "uikit/a"; an empty folder selects keys without any
        // slash.
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        var paths = new List<string>();
        foreach (var pair in assets)
        {
            // For "ui", "ui/a" passes, but "ui/x/a" fails on the slash at index 4.
            if (pair.Value is T
                && pair.Key.Length > prefix.Length
                && pair.Key.StartsWith(prefix, StringComparison.Ordinal)
                && pair.Key.IndexOf('/', prefix.Length) < 0)
            {
                paths.Add(pair.Key);
            }
        }
        // Dictionary order is unspecified; the ordinal sort makes the result repeatable under any
        // culture.
        paths.Sort(StringComparer.Ordinal);
        var result = new List<T>(paths.Count);
        foreach (string path in paths)
        {
            result.Add((T)assets[path]);
        }

        return result;
    }
}
