/*
 * Checks how a Doll puts items on and takes them off. Callers pass item templates; the doll shows
 * a copy of the template as its own child, while its slots keep referring to the template. That is
 * why the tests ask HasItemEquipped and ItemInSlot about templates, and HasDisplayedItemEquipped
 * about copies. Slots change at once, but a frame is stepped before copies are counted or checked
 * for destruction.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Game.Game;
using static DressUp.Game.Tests.Game.DressUpRig;

namespace DressUp.Game.Tests.Game;

public sealed class DollTests
{
    [Fact]
    public void DressNeedingTopAndLegsReplacesTopAndSkirtWithOneCopy()
    {
        using var host = new HeadlessHost();
        var top = Item("top", 140, Slot.TShirt);
        var skirt = Item("skirt", 130, Slot.UpperLegs);
        var dress = Item("dress", 145, Slot.TShirt, Slot.UpperLegs);
        var doll = NewDoll();
        doll.EquipItem(top);
        doll.EquipItem(skirt);
        // The dress needs both slots, so both earlier items must go. It then fills two slots with
        // a single copy.
        doll.EquipItem(dress);
        host.Step();
        Assert.False(doll.HasItemEquipped(top));
        Assert.False(doll.HasItemEquipped(skirt));
        Assert.Same(dress, doll.ItemInSlot(Slot.TShirt));
        Assert.Same(dress, doll.ItemInSlot(Slot.UpperLegs));
        Assert.Equal(1, CopiesOn(doll));
    }

    [Fact]
    public void TopOverADressFreesTheLegsToo()
    {
        using var host = new HeadlessHost();
        var top = Item("top", 140, Slot.TShirt);
        var dress = Item("dress", 145, Slot.TShirt, Slot.UpperLegs);
        var doll = NewDoll();
        doll.EquipItem(dress);
        // The top needs just one of the dress's two slots, but an item is worn whole or not at
        // all, so UpperLegs becomes empty as well.
        doll.EquipItem(top);
        host.Step();
        Assert.Null(doll.ItemInSlot(Slot.UpperLegs));
        Assert.Same(top, doll.ItemInSlot(Slot.TShirt));
        Assert.Equal(1, CopiesOn(doll));
    }

    [Fact]
    public void EquippingAWornItemAgainGivesAFreshCopyAndTheSameSlots()
    {
        using var host = new HeadlessHost();
        var hat = Item("hat", 220, Slot.Hat);
        var doll = NewDoll();
        doll.EquipItem(hat);
        // The copy is fetched before the second EquipItem, because afterwards DisplayedCopyOf
        // returns the new one.
        var first = doll.DisplayedCopyOf(hat)!;
        doll.EquipItem(hat);
        var second = doll.DisplayedCopyOf(hat)!;
        host.Step();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Same(hat, doll.ItemInSlot(Slot.Hat));
        Assert.True(doll.HasDisplayedItemEquipped(second));
        Assert.False(doll.HasDisplayedItemEquipped(first));
        Assert.Equal(1, CopiesOn(doll));
    }

    [Fact]
    public void TakingOffClearsTheSlotsAndTheOldCopy()
    {
        using var host = new HeadlessHost();
        var shoes = Item("shoes", 120, Slot.Shoes);
        var doll = NewDoll();
        doll.EquipItem(shoes);
        var copy = doll.DisplayedCopyOf(shoes)!;
        doll.UnequipItem(shoes);
        // No frame has passed yet: the slots and the copy's worn state must already be cleared,
        // and the step below is needed just for the child count.
        Assert.False(doll.HasItemEquipped(shoes));
        Assert.False(doll.HasDisplayedItemEquipped(copy));
        host.Step();
        Assert.Equal(0, CopiesOn(doll));
    }

    [Fact]
    public void TakingOffByTheShownCopyFindsItsTemplate()
    {
        using var host = new HeadlessHost();
        var glasses = Item("glasses", 210, Slot.Glasses);
        var doll = NewDoll();
        doll.EquipItem(glasses);
        // The doll has to map the shown copy back to its template to know which slots to clear.
        doll.UnequipDisplayedItem(doll.DisplayedCopyOf(glasses));
        Assert.False(doll.HasItemEquipped(glasses));
        doll.UnequipDisplayedItem(glasses); // the template is no shown copy: nothing happens
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void CopiesKeepTheWorldPlacementOfTheTemplate()
    {
        using var host = new HeadlessHost();
        // Template and doll both stand at (-1, 0.5), and the layer is offset by (1.5, -2), which
        // puts it at (0.5, -1.5) in the world. Had the copy kept its local position under the
        // doll, its root would land at (-2, 1) instead.
        var bag = Item("bag", 195, new System.Numerics.Vector2(1.5f, -2f), 0.5f, Slot.HandLeft);
        bag.Transform.Position = new System.Numerics.Vector3(-1, 0.5f, 0);
        var doll = NewDoll();
        doll.Transform.Position = new System.Numerics.Vector3(-1, 0.5f, 0);
        doll.EquipItem(bag);
        var copy = doll.DisplayedCopyOf(bag)!;
        Assert.Same(doll.SceneObject, copy.SceneObject.Parent);
        Assert.Equal(new System.Numerics.Vector3(-1, 0.5f, 0), copy.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(0.5f, -1.5f, 0), copy.SceneObject.Children[0].Transform.Position);
    }

    [Fact]
    public void DefaultItemsGoOnInOrderAndALaterOneWinsASharedSlot()
    {
        using var host = new HeadlessHost();
        var a = Item("hairA", 200, Slot.Hair);
        var b = Item("hairB", 200, Slot.Hair);
        var template = DollTemplate("Doll", a, b);
        // The instantiated doll still refers to the same item templates as the doll template, so
        // the slot can be compared with b itself. Both items want Hair, and the last in the array
        // stays on.
        var doll = SceneObject.Instantiate(template.SceneObject).GetComponent<Doll>()!;
        doll.EquipDefaultDollSpecificItems();
        Assert.Same(b, doll.ItemInSlot(Slot.Hair));
    }

    [Fact]
    public void IconWithoutIconSpriteOrPictureLeavesTheCallersValues()
    {
        using var host = new HeadlessHost();
        var bare = SceneObject.CreateTemplate("bare").AddComponent<EquippableItem>();
        Sprite? sprite = null;
        var color = Color.White;
        // GetIcon takes its values by reference and writes them only if it finds a picture, so a
        // caller must set its fallback first. An item without iconSprite falls back to its layer's
        // sprite and colour, as the second half shows.
        bare.GetIcon(ref sprite, ref color);
        Assert.Null(sprite);
        Assert.Equal(Color.White, color);

        var pictured = Item("pic", 1, Slot.Hat);
        pictured.SceneObject.Children[0].GetComponent<SpriteRenderer>()!.Color = Color.Red;
        pictured.GetIcon(ref sprite, ref color);
        Assert.NotNull(sprite);
        Assert.Equal(Color.Red, color);
    }

    [Fact]
    public void SpriteOfTheDollsOwnBodyBelongsToNoItem()
    {
        using var host = new HeadlessHost();
        var template = DollTemplate("Doll");
        var doll = SceneObject.Instantiate(template.SceneObject).GetComponent<Doll>()!;
        var hat = Item("hat", 220, Slot.Hat);
        doll.EquipItem(hat);
        // The body is the first child because it comes from the template, before the hat's copy is
        // added. No EquippableItem stands above it, so the lookup gives null, as it does for a
        // null sprite.
        var body = doll.SceneObject.Children[0].GetComponent<SpriteRenderer>();
        Assert.Null(EquippableItem.GetEquippableItemToWhichSpriteBelongs(body));
        var hatSprite = doll.DisplayedCopyOf(hat)!.SceneObject.Children[0].GetComponent<SpriteRenderer>();
        Assert.Same(doll.DisplayedCopyOf(hat), EquippableItem.GetEquippableItemToWhichSpriteBelongs(hatSprite));
        Assert.Null(EquippableItem.GetEquippableItemToWhichSpriteBelongs(null));
    }

    [Fact]
    public void ItemWithoutSlotsIsReportedWhenItsCopyIsMade()
    {
        using var host = new HeadlessHost();
        var nothing = Item("nothing", 1);
        var doll = NewDoll();
        doll.EquipItem(nothing);
        // Equipping does not throw; it logs the error and leaves the item unworn. Just the start
        // of the message is compared, which leaves open what follows the object's name.
        Assert.Contains(host.Log.Errors, e => e.StartsWith("neededSlots array empty in EquippableItem on object nothing", StringComparison.Ordinal));
        Assert.False(doll.HasItemEquipped(nothing));
    }
}
