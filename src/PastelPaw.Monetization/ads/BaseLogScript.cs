using DressUp.Engine;

namespace PastelPaw.Monetization.Ads;

/// <summary>Gives a class a name for its log lines: "name - text".</summary>
public abstract class BaseLogScript
{
    private string? _scriptName;

    protected virtual string? ScriptName
    {
        get => _scriptName;
        set => _scriptName = value;
    }

    /// <summary>Writes an information line made of the script name, " - " and the text.</summary>
    protected virtual void ScriptLog(string text) => Log.Info(ScriptName + " - " + text);
}
