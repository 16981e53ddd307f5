namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Save files of the loaded scene: the persistent data folder + "/save_" + scene name + suffix + ".xml". The
/// forms without a suffix use the empty one. Only <see cref="DeleteSaveFile(string)"/> absorbs errors; the
/// others let them reach the caller.
/// </summary>
public static class IOUtils
{
    /// <summary>The save file path of <paramref name="sFileSuffix"/> in the loaded scene.</summary>
    public static string FileSuffixToPath(string sFileSuffix) =>
        Services.Folders.PersistentDataPath + "/save_" + Services.Scenes.ActiveScene.Name + sFileSuffix + ".xml";

    public static bool SaveFileExists() => SaveFileExists("");

    public static bool SaveFileExists(string sFileSuffix) => File.Exists(FileSuffixToPath(sFileSuffix));

    public static void SaveToFile(string sData) => SaveToFile(sData, "");

    public static void SaveToFile(string sData, string sFileSuffix) => XMLSerialization.CreateXML(FileSuffixToPath(sFileSuffix), sData);

    public static string LoadXMLDataFromFile() => LoadXMLDataFromFile("");

    public static string LoadXMLDataFromFile(string sFileSuffix) => XMLSerialization.LoadXML(FileSuffixToPath(sFileSuffix));

    public static void DeleteSaveFile() => DeleteSaveFile("");

    /// <summary>Deletes the save file; a failure is logged (information) and goes no further.</summary>
    public static void DeleteSaveFile(string sFileSuffix)
    {
        try
        {
            File.Delete(FileSuffixToPath(sFileSuffix));
        }
        catch (Exception e)
        {
            if (Services.Running)
            {
                Log.Info(e.Message);
            }
        }
    }

    /// <summary>Moves the old suffix's save file to the new suffix's path; nothing when there is no old file.</summary>
    public static void RenameSaveFile(string sOldFileSuffix, string sNewFileSuffix)
    {
        string from = FileSuffixToPath(sOldFileSuffix);
        if (File.Exists(from))
        {
            File.Move(from, FileSuffixToPath(sNewFileSuffix));
        }
    }
}
