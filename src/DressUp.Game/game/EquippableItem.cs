using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// Descriptor on the root of an item template: the slots the item occupies and the icon that stands for it.
/// The item's picture is the sprite renderers on this object and below.
/// </summary>
public class EquippableItem : CheckedComponent
{
    /// <summary>Every slot the item occupies; an empty list is reported, since such an item never counts as worn.</summary>
    public Slot[] neededSlots = Array.Empty<Slot>();

    /// <summary>Picture for buttons and the unequip question; when unset the item's first sprite is used.</summary>
    [CanBeNull]
    public Sprite? iconSprite;

    /// <summary>Tint of <see cref="iconSprite"/>.</summary>
    public Color iconColor = Color.White;

    /// <summary>
    /// The picture and tint that represent the item: the icon when set, else the first sprite renderer on the
    /// item or below it; with neither, the caller's values stay as they were.
    /// </summary>
    public void GetIcon(ref Sprite? iconSprite, ref Color iconColor)
    {
        if (this.iconSprite is not null)
        {
            iconSprite = this.iconSprite;
            iconColor = this.iconColor;
            return;
        }
        var renderer = SceneObject.GetComponent<SpriteRenderer>() ?? SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer is not null)
        {
            iconSprite = renderer.Sprite;
            iconColor = renderer.Color;
        }
    }

    /// <summary>The item that the sprite renderer is part of (its own object first, then each parent), or null.</summary>
    public static EquippableItem? GetEquippableItemToWhichSpriteBelongs(SpriteRenderer? spr)
    {
        if (spr is null)
        {
            return null;
        }

        for (var o = spr.SceneObject; o is not null; o = o.Parent)
        {
            var item = o.GetComponent<EquippableItem>();
            if (item is not null)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>Moves the renderer's object by minus the main camera's position.</summary>
    public static void SnapToScreen(SpriteRenderer spr)
    {
        var cam = Camera.Main;
        if (spr is null || cam is null)
        {
            return;
        }

        spr.Transform.Position -= cam.Transform.Position;
    }
}
