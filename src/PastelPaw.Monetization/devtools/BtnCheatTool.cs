using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.DevTools;

/// <summary>One button of the tool bar: its label is the panel id it opens.</summary>
public class BtnCheatTool : Behaviour, IPointerClickHandler
{
    public Text? _text;
    [NotCopied] private string _cheatPanelId = "";
    [NotCopied] private Action<string>? _clickCallback;

    /// <summary>The panel this button opens.</summary>
    public string CheatPanelId => _cheatPanelId;

    public void Init(string cheatPanelId, Action<string> clickCallback)
    {
        _cheatPanelId = cheatPanelId ?? "";
        _clickCallback = clickCallback;
        if (_text is not null)
        {
            _text.Value = _cheatPanelId;
        }

        SceneObject.SetActive(true);
    }

    public void OnPointerClick(PointerEventData eventData) => _clickCallback?.Invoke(_cheatPanelId);
}
