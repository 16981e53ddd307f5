namespace DressUp.BuildTools.Updater;

/// <summary>What a <see cref="CheckRule"/> needs of its updater: content paths, checked and mapped onto the disk.</summary>
public interface IProjectFiles
{
    /// <summary>The content path of <paramref name="name"/> inside <paramref name="directory"/>, refused when the name climbs out.</summary>
    string Join(string directory, string name);

    bool FileExists(string projectPath);

    /// <summary>Moves a file into a place that must be free, creating the directories on the way.</summary>
    void MoveFile(string fromProjectPath, string toProjectPath);

    /// <summary>A development trace: something worth knowing that does not stop the update.</summary>
    void Trace(string message);
}
