using System.Text;
using DressUp.Engine;

namespace DressUp.Game.Game;

/// <summary>
/// Each doll's outfit is kept across runs in the stored preferences, one key per doll: the ids of what she wears, in
/// slot order. It is written whenever the outfit changes, put back when she is chosen again, and forgotten by reset.
/// </summary>
public partial class GameDressUp
{
    /// <summary>The stored outfit of a doll is kept under this prefix and the name of her template.</summary>
    public const string OutfitKeyPrefix = "outfit.";

    public const char OutfitSeparator = ',';

    [NonSerialized]
    private string? _dollTemplateName;

    /// <summary>The key of the outfit of the doll in play (null while none is).</summary>
    public string? OutfitKey => _dollTemplateName is null ? null : OutfitKeyPrefix + _dollTemplateName;

    /// <summary>The ids of what the doll wears, in slot order, each once.</summary>
    public static string DescribeOutfit(Doll doll)
    {
        var ids = new StringBuilder();
        EquippableItem? last = null;
        for (int s = 0; s < (int)Slot.NUM_OF; s++)
        {
            var item = doll.ItemInSlot((Slot)s);
            if (item is null || ReferenceEquals(item, last) || IsListedBefore(doll, item, s))
            {
                continue;
            }

            if (ids.Length > 0)
            {
                ids.Append(OutfitSeparator);
            }

            ids.Append(item.Name);
            last = item;
        }

        return ids.ToString();
    }

    private static bool IsListedBefore(Doll doll, EquippableItem item, int slot)
    {
        for (int s = 0; s < slot; s++)
        {
            if (ReferenceEquals(doll.ItemInSlot((Slot)s), item))
            {
                return true;
            }
        }

        return false;
    }

    private void SaveOutfit()
    {
        if (doll is null || OutfitKey is not { } key)
        {
            return;
        }

        Services.Preferences.SetString(key, DescribeOutfit(doll));
        Services.Preferences.Save();
    }

    private void ForgetOutfit()
    {
        if (OutfitKey is not { } key || !Services.Preferences.HasKey(key))
        {
            return;
        }

        Services.Preferences.DeleteKey(key);
        Services.Preferences.Save();
    }

    // The stored outfit replaces the defaults, as long as the catalogue still knows something of it.
    private void RestoreOutfit()
    {
        if (doll is null || OutfitKey is not { } key || !Services.Preferences.HasKey(key))
        {
            return;
        }

        var known = new List<EquippableItem>();
        foreach (string id in Services.Preferences.GetString(key).Split(OutfitSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (FindItem(id) is { } item)
            {
                known.Add(item);
            }
        }

        if (known.Count == 0)
        {
            return;
        }

        for (int s = 0; s < (int)Slot.NUM_OF; s++)
        {
            if (doll.ItemInSlot((Slot)s) is { } worn)
            {
                doll.UnequipItem(worn);
            }
        }

        foreach (var item in known)
        {
            doll.EquipItem(item);
        }
    }

    private EquippableItem? FindItem(string id)
    {
        foreach (var group in itemGroups ?? Array.Empty<EquippableItemGroup>())
        {
            foreach (var item in group?.items ?? Array.Empty<EquippableItem>())
            {
                if (item is not null && item.Name == id)
                {
                    return item;
                }
            }
        }

        foreach (var item in itemsEquippedByDefault ?? Array.Empty<EquippableItem>())
        {
            if (item is not null && item.Name == id)
            {
                return item;
            }
        }

        foreach (var item in doll?.defaultDollSpecificItems ?? Array.Empty<EquippableItem>())
        {
            if (item is not null && item.Name == id)
            {
                return item;
            }
        }

        return null;
    }
}
