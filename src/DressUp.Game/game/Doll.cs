using DressUp.Engine;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>
/// The doll: which item template occupies each slot, and a live copy of every worn template as a child of
/// the doll's object. At most one item per slot; putting an item on first takes off whatever shares its slots.
/// </summary>
/// <remarks>
/// Invariant: every template found in the slot table holds all of its own slots, and its entry in the shown
/// copies is its live copy. Main thread only.
/// </remarks>
public class Doll : CheckedComponent
{
    /// <summary>Item templates put on this doll when a game starts with it.</summary>
    [CanBeEmpty]
    public EquippableItem[] defaultDollSpecificItems = Array.Empty<EquippableItem>();

    [CanHaveNullElements]
    [NotCopied]
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private EquippableItem?[] itemPrefabsForSlots = new EquippableItem?[(int)Slot.NUM_OF];
#pragma warning restore IDE1006

    // Entries stay after an item comes off (with no copy), so the map's order is the order items were first worn.
    [NotCopied]
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    private Dictionary<EquippableItem, EquippableItem?> displayedItems = new(ReferenceEqualityComparer.Instance);
#pragma warning restore IDE1006

    private EquippableItem?[] Slots => itemPrefabsForSlots ??= new EquippableItem?[(int)Slot.NUM_OF];

    private Dictionary<EquippableItem, EquippableItem?> Displayed => displayedItems ??= new(ReferenceEqualityComparer.Instance);

    /// <summary>The template in <paramref name="slot"/>, or null.</summary>
    public EquippableItem? ItemInSlot(Slot slot) => (int)slot >= 0 && (int)slot < (int)Slot.NUM_OF ? Slots[(int)slot] : null;

    /// <summary>The live copy shown for <paramref name="item"/>, or null.</summary>
    public EquippableItem? DisplayedCopyOf(EquippableItem item) =>
        Displayed.TryGetValue(item, out var copy) && SceneObject.IsAlive(copy) ? copy : null;

    public bool HasItemEquipped(EquippableItem? item)
    {
        if (item is null)
        {
            return false;
        }

        var slots = Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            if (ReferenceEquals(slots[i], item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts the template on, first taking off every item that shares one of its slots (itself included).</summary>
    public void EquipItem(EquippableItem? newItem)
    {
        if (newItem is null)
        {
            return;
        }

        var needed = newItem.neededSlots ?? Array.Empty<Slot>();
        var slots = Slots;
        foreach (var s in needed)
        {
            if (!IsRealSlot(s))
            {
                continue;
            }

            var occupant = slots[(int)s];
            if (occupant is not null)
            {
                UnequipItem(occupant);
            }
        }
        foreach (var s in needed)
        {
            if (IsRealSlot(s))
            {
                slots[(int)s] = newItem;
            }
        }

        var copyObject = SceneObject.Instantiate(newItem.SceneObject);
        var copy = copyObject.GetComponent<EquippableItem>();
        Displayed[newItem] = copy;
        copyObject.SetParent(SceneObject, worldPositionStays: true);
    }

    /// <summary>Frees every slot of the template and destroys its shown copy.</summary>
    public void UnequipItem(EquippableItem? item)
    {
        if (item is null)
        {
            return;
        }

        var slots = Slots;
        foreach (var s in item.neededSlots ?? Array.Empty<Slot>())
        {
            if (IsRealSlot(s))
            {
                slots[(int)s] = null;
            }
        }

        if (Displayed.TryGetValue(item, out var copy) && SceneObject.IsAlive(copy))
        {
            SceneObject.Destroy(copy!.SceneObject);
            Displayed[item] = null;
        }
    }

    /// <summary>Takes off the item whose shown copy is <paramref name="displayedItem"/>; nothing when it is no current copy.</summary>
    public void UnequipDisplayedItem(EquippableItem? displayedItem)
    {
        if (displayedItem is null)
        {
            return;
        }

        foreach (var pair in Displayed)
        {
            if (ReferenceEquals(pair.Value, displayedItem))
            {
                UnequipItem(pair.Key);
                return;
            }
        }
    }

    /// <summary>Whether <paramref name="displayedItem"/> is the current copy of some worn item.</summary>
    public bool HasDisplayedItemEquipped(EquippableItem? displayedItem)
    {
        if (displayedItem is null)
        {
            return false;
        }

        foreach (var pair in Displayed)
        {
            if (ReferenceEquals(pair.Value, displayedItem))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts on this doll's own default items, in order.</summary>
    public void EquipDefaultDollSpecificItems()
    {
        if (defaultDollSpecificItems is null)
        {
            return;
        }

        foreach (var item in defaultDollSpecificItems)
        {
            EquipItem(item);
        }
    }

    private static bool IsRealSlot(Slot s) => s >= 0 && s < Slot.NUM_OF;
}
