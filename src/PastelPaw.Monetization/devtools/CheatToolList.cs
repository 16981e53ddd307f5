namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// A data asset of the "CheatPanels" resource folder: the panels one group of tool buttons opens, and where the
/// group stands among the others. Each id is the button's label and the name of the panel template.
/// </summary>
public class CheatToolList
{
    public int _order;
    public List<string> _cheatToolList = [];

    public CheatToolList()
    {
    }

    public CheatToolList(int order, params string[] ids)
    {
        _order = order;
        _cheatToolList = [.. ids];
    }

    public virtual int Order => _order;

    /// <summary>A copy of the ids, so that a caller cannot change the asset.</summary>
    public virtual List<string> GetIds() => [.. _cheatToolList ?? []];
}
