/*
 * Builds the item and doll templates that the dress-up tests share, and counts the item copies a
 * doll shows. Templates are a root holding the game component plus one child with the sprite and
 * the collider, so tests reach the picture through the root's first child.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

/// <summary>Item and doll templates made in code, with a picture and a tap shape, as the catalogue would make them.</summary>
internal static class DressUpRig
{
    public static EquippableItem Item(string name, int order, params Slot[] slots) => Item(name, order, Vector2.Zero, 1f, slots);

    /// <summary>
    /// The picture is 100 pixels at 50 per unit, so 2 x 2 units. halfSize changes just the tap
    /// area: 1 matches the picture, 0.5 gives a 1 x 1 area in its middle.
    /// </summary>
    public static EquippableItem Item(string name, int order, Vector2 at, float halfSize, params Slot[] slots)
    {
        var root = SceneObject.CreateTemplate(name);
        var item = root.AddComponent<EquippableItem>();
        item.neededSlots = slots;
        var layer = SceneObject.CreateTemplate(name + "_layer");
        layer.SetParent(root, false);
        layer.Transform.LocalPosition = new Vector3(at, 0);
        var r = layer.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture2D(name, 100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 50f);
        r.SortingOrder = order;
        layer.AddComponent<BoxCollider2D>().Size = new Vector2(halfSize * 2, halfSize * 2);
        return item;
    }

    public static Doll DollTemplate(string name, params EquippableItem[] defaults)
    {
        var root = SceneObject.CreateTemplate(name);
        var doll = root.AddComponent<Doll>();
        doll.defaultDollSpecificItems = defaults;
        var body = SceneObject.CreateTemplate(name + "_body");
        body.SetParent(root, false);
        var r = body.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture2D(name, 100, 200), new Rect(0, 0, 100, 200), new Vector2(0.5f, 0.5f), 50f);
        // Items meant to appear in front of the body need an order above 100.
        r.SortingOrder = 100;
        body.AddComponent<BoxCollider2D>().Size = new Vector2(2, 4);
        return doll;
    }

    /// <summary>
    /// This doll is a live object with no body and no default items, so its children are just the
    /// copies it puts on.
    /// </summary>
    public static Doll NewDoll() => new SceneObject("Doll").AddComponent<Doll>();

    public static int CopiesOn(Doll doll)
    {
        int n = 0;
        foreach (var child in doll.SceneObject.Children)
        {
            // Destroyed children are skipped, and so is the body, which carries no EquippableItem.
            if (!child.IsDestroyed && child.GetComponent<EquippableItem>() is not null)
            {
                n++;
            }
        }

        return n;
    }
}
