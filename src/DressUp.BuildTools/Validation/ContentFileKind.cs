namespace DressUp.BuildTools.Validation;

/// <summary>The kinds of file the studio edits by hand and uploads to its content server.</summary>
public enum ContentFileKind
{
    /// <summary>The remote priority file (and its packaged and saved copies).</summary>
    PriorityFile = 0,

    /// <summary>An app configuration record: the app's own, or a promoted game's.</summary>
    AppConfiguration = 1,

    /// <summary>A simulation profile: the world <c>simulate</c> plays a priority file in.</summary>
    SimulationProfile = 2,
}
