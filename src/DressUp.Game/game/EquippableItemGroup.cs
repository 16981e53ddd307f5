using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>One category of items offered by the dress-up screen (hats, hair, backgrounds, ...).</summary>
public class EquippableItemGroup : CheckedComponent
{
    /// <summary>Shown on the group's button.</summary>
    public Sprite? icon;

    /// <summary>Item templates in display order.</summary>
    [CanBeEmpty]
    public EquippableItem[]? items = Array.Empty<EquippableItem>();
}
