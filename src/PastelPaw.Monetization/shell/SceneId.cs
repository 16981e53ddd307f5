namespace PastelPaw.Monetization.Shell;

/// <summary>The scenes of the app. No run-time code reads it.</summary>
public enum SceneId
{
    None = 0,
    Main = 1,
}
