/*
 * Checks the dress-up controller on a headless host: laying out group and item buttons, putting
 * items on and off, asking before an item comes off, resetting, muting and quitting. Apart from
 * the pure PanelSize check, a test makes its own host and lets ScreenRig.Create build and start
 * the screen; where items matter, StartGameWithDoll then supplies the doll, unless the rig was
 * given a fixed one. Actions go in through the controller's handlers or through host input, and
 * results are read from scene objects, the doll and the recording ads service. Time moves on when
 * the test steps the host.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using static DressUp.Game.Tests.Game.DressUpRig;
using static DressUp.Game.Tests.Game.ScreenRig;

namespace DressUp.Game.Tests.Game;

public sealed class GameDressUpTests
{
    /// <summary>
    /// Makes n items named prefix0, prefix1 and so on, all for one slot, so putting one on has to
    /// replace another that is worn.
    /// </summary>
    private static EquippableItem[] Items(string prefix, int n, Slot slot)
    {
        var items = new EquippableItem[n];
        for (int i = 0; i < n; i++)
        {
            items[i] = Item(prefix + i, 140, slot);
        }

        return items;
    }

    /// <summary>A touch that goes down and ends as a tap at the world point, as the touch screen reports one.</summary>
    private static void TapScreen(ScreenRig rig, Vector3 world)
    {
        // The handlers are called directly with the rig camera's screen position, so neither host
        // input nor the canvas hit test takes part. Down comes before tap, as in a real touch.
        var at = new Vector3(rig.ScreenOf(world), 0);
        rig.Game.HandleOnTouchDownEvent(at);
        rig.Game.HandleOnTapEvent(at);
    }

    /// <summary>
    /// The rig builds two group buttons, the second 120 below the first, so a third group needs a
    /// button made at run time. It belongs two steps from the first, 2 × -120 = -240, under the
    /// same parent.
    /// </summary>
    [Fact]
    public void ThirdGroupButtonIsACopyPlacedOneStepFurther()
    {
        using var host = new HeadlessHost();
        var rig = Create(host, new[] { Group("a"), Group("b"), Group("c") });
        var b0 = rig.Find("BtnItemGroup0")!;
        var b2 = rig.Find("BtnItemGroup2");
        Assert.NotNull(b2);
        Assert.Equal(b0.Transform.LocalPosition + new Vector3(0, -240, 0), b2!.Transform.LocalPosition);
        Assert.Same(b0.Parent, b2.Parent);
        Assert.Equal(3, rig.Game.GroupButtons.Count);
    }

    /// <summary>
    /// The two template buttons exist whatever the group count, so surplus ones must be switched
    /// off. With no groups there is nothing to select, and the index has to stay -1 even once a
    /// doll has started the game.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    public void FewGroupsHideTheUnusedTemplateButtons(int groups, bool first, bool second)
    {
        using var host = new HeadlessHost();
        var gs = new EquippableItemGroup[groups];
        for (int i = 0; i < groups; i++)
        {
            gs[i] = Group("g" + i);
        }

        var rig = Create(host, gs);
        Assert.Equal(first, rig.Find("BtnItemGroup0")!.ActiveSelf);
        Assert.Equal(second, rig.Find("BtnItemGroup1")!.ActiveSelf);
        if (groups == 0)
        {
            var doll = DollTemplate("Doll");
            rig.Game.StartGameWithDoll(doll);
            Assert.Equal(-1, rig.Game.SelectedItemGroupIndex);
        }
    }

    /// <summary>
    /// The size is the step's absolute length times the count on each axis, plus 50 on a vertical
    /// list: 120 × 5 + 50 = 650. The horizontal row gets no addition, 150 × 4 = 600, and an axis
    /// without a step stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, -120, 5, 0, 650)]
    [InlineData(150, 0, 4, 600, 0)]
    public void PanelSizeIsStepsTimesCountWithFiftyMoreForVerticalLists(float sx, float sy, int n, float w, float h)
    {
        Assert.Equal(new Vector2(w, h), GameDressUp.PanelSize(new Vector3(sx, sy, 0), n));
    }

    /// <summary>
    /// The controller has to measure the step from the distance between the two template buttons.
    /// Five groups at 120 apart give 5 × 120 + 50 = 650, and the width is 0 because the buttons do
    /// not differ in x.
    /// </summary>
    [Fact]
    public void GroupPanelIsSizedFromTheTemplateButtons()
    {
        using var host = new HeadlessHost();
        var groups = new EquippableItemGroup[5];
        for (int i = 0; i < 5; i++)
        {
            groups[i] = Group("g" + i);
        }

        var rig = Create(host, groups, groupStep: new Vector3(0, -120, 0));
        Assert.Equal(new Vector2(0, 650), ((RectTransform)rig.Find("PanelItemGroups")!.Transform).SizeDelta);
    }

    /// <summary>
    /// Item buttons are a pool that grows to the largest group shown and is then reused. Going from
    /// 7 items to 3 must hide the last four rather than destroy them, and switching back and forth
    /// must add none.
    /// </summary>
    [Fact]
    public void ItemButtonsGrowOnceAndAreHiddenForSmallerGroups()
    {
        using var host = new HeadlessHost();
        var small = Group("small", Items("s", 3, Slot.Hat));
        var big = Group("big", Items("b", 7, Slot.Hat));
        var rig = Create(host, new[] { small, big });
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        rig.Game.SelectItemGroup(1);
        // A snapshot, so that the later comparison shows the same objects in the same order even
        // if the controller's own list changes.
        var created = rig.Game.ItemButtons.ToArray();
        Assert.Equal(7, created.Length);
        // Buttons 0 and 1 come from the rig; those from 2 on are made by the controller. Number k
        // sits k steps of -130 below the first, so button 3 is at -390.
        for (int k = 2; k < 7; k++)
        {
            Assert.Equal("BtnItem" + k, created[k].Name);
            Assert.Equal(created[0].Transform.LocalPosition + new Vector3(0, -130 * k, 0), created[k].Transform.LocalPosition);
        }
        rig.Game.SelectItemGroup(0);
        rig.Game.SelectItemGroup(1);
        rig.Game.SelectItemGroup(0);
        Assert.Equal(created, rig.Game.ItemButtons);
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal(k < 3, created[k].ActiveSelf);
        }

        // The group selected last is 0, so its button carries the selected sprite and the other
        // one has gone back to the plain sprite.
        Assert.Equal(GroupOn, rig.Find("BtnItemGroup0")!.GetComponent<Image>()!.Sprite);
        Assert.Equal(GroupOff, rig.Find("BtnItemGroup1")!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Passing null to the params argument leaves the group's items null rather than an empty
    /// array. The controller has to present that as an empty selection, with the template item
    /// buttons hidden too.
    /// </summary>
    [Fact]
    public void GroupWithoutAnItemListHidesEveryItemButton()
    {
        using var host = new HeadlessHost();
        var rig = Create(host, new[] { Group("none", null) });
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        Assert.Empty(rig.Game.ItemsInSelectedGroup);
        Assert.All(rig.Game.ItemButtons, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// Both hats share a slot, so pressing the second button's neighbour swaps hats and must also
    /// turn the first pressed button's sprite back. Pressing the button of a worn item takes it off
    /// again.
    /// </summary>
    [Fact]
    public void PressingAnItemButtonPutsItOnAndShowsItWorn()
    {
        using var host = new HeadlessHost();
        var hats = Items("hat", 2, Slot.Hat);
        var rig = Create(host, new[] { Group("hats", hats) });
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        var button1 = rig.Game.ItemButtons[1];
        rig.Game.OnItemBtnPressed(button1);
        Assert.True(rig.Game.doll!.HasItemEquipped(hats[1]));
        Assert.Equal(On, button1.GetComponent<Image>()!.Sprite);
        Assert.Equal(Off, rig.Game.ItemButtons[0].GetComponent<Image>()!.Sprite);
        rig.Game.OnItemBtnPressed(rig.Game.ItemButtons[0]);
        Assert.False(rig.Game.doll.HasItemEquipped(hats[1]));
        Assert.Equal(Off, button1.GetComponent<Image>()!.Sprite);
        rig.Game.OnItemBtnPressed(rig.Game.ItemButtons[0]);
        Assert.False(rig.Game.doll.HasItemEquipped(hats[0]));
        // An object that is not one of the item buttons must be ignored; the test passes here as
        // long as nothing is thrown.
        rig.Game.OnItemBtnPressed(new SceneObject("stranger"));
    }

    /// <summary>
    /// The hair comes with the doll template and its slot is listed in keep. Neither way of taking
    /// an item off may work: a tap on it opens no question, and pressing its button, which would
    /// otherwise toggle it, leaves it on.
    /// </summary>
    [Fact]
    public void HairThatMayNotBeEmptiedStaysOnAndAsksNothing()
    {
        using var host = new HeadlessHost();
        var hair = Item("hair", 200, Vector2.Zero, 1f, Slot.Hair);
        var rig = Create(host, new[] { Group("hair", hair) }, keep: new[] { Slot.Hair });
        rig.Game.StartGameWithDoll(DollTemplate("Doll", hair));
        Assert.True(rig.Game.doll!.HasItemEquipped(hair));
        TapScreen(rig, Vector3.Zero);
        Assert.False(rig.Unequip.ActiveSelf);
        rig.Game.OnItemBtnPressed(rig.Game.ItemButtons[0]);
        Assert.True(rig.Game.doll.HasItemEquipped(hair));
    }

    /// <summary>
    /// Both items lie on the origin, so the tap hits both, and the scarf with 175 must win over the
    /// jacket with 170. The defaults name the scarf first, so choosing whichever was put on last
    /// would pick the wrong one.
    /// </summary>
    [Fact]
    public void TappingOverlappingItemsAsksAboutTheFrontOneWithItsPicture()
    {
        using var host = new HeadlessHost();
        var back = Item("jacket", 170, Vector2.Zero, 2f, Slot.Jacket);
        var front = Item("scarf", 175, Vector2.Zero, 1f, Slot.Scarf);
        var icon = Sp("scarfIcon");
        front.iconSprite = icon;
        var rig = Create(host, new[] { Group("g", back, front) }, defaults: new[] { front, back });
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        host.Step();
        // This tap goes through host input instead of TapScreen, so the touch component's own
        // recognition of a tap is covered as well; the frames after it let the press and release
        // be handled.
        host.Input.Tap(rig.ScreenOf(Vector3.Zero));
        host.StepFrames(3);
        Assert.True(rig.Unequip.ActiveSelf);
        // The doll wears a displayed copy, so the pending item is compared with that copy and not
        // with the catalogue item.
        Assert.Same(rig.Game.doll!.DisplayedCopyOf(front), rig.Game.DisplayedItemToUnequip);
        Assert.Same(icon, rig.UnequipImage.Sprite);
        rig.Game.OnUnequipItemA(true);
        Assert.False(rig.Unequip.ActiveSelf);
        Assert.False(rig.Game.doll.HasItemEquipped(front));
        Assert.True(rig.Game.doll.HasItemEquipped(back));
        Assert.Null(rig.Game.DisplayedItemToUnequip);
    }

    /// <summary>
    /// The counterpart of the yes answer above: false must leave the worn hat where it is.
    /// </summary>
    [Fact]
    public void AnsweringNoKeepsTheItemOn()
    {
        using var host = new HeadlessHost();
        var hat = Item("hat", 220, Vector2.Zero, 1f, Slot.Hat);
        var rig = Create(host, new[] { Group("g", hat) }, defaults: new[] { hat });
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        host.Step();
        TapScreen(rig, Vector3.Zero);
        Assert.True(rig.Unequip.ActiveSelf);
        rig.Game.OnUnequipItemA(false);
        Assert.True(rig.Game.doll!.HasItemEquipped(hat));
    }

    /// <summary>
    /// The hat is on offer but not worn, so there is nothing to ask about. The second point is
    /// still on screen: the camera shows 5 units up and down and about 8.9 to either side, so (6,
    /// -4) is empty stage, not a point outside the view.
    /// </summary>
    [Fact]
    public void TappingTheDollsBodyOrEmptyStageAsksNothing()
    {
        using var host = new HeadlessHost();
        var rig = Create(host, new[] { Group("g", Item("hat", 220, new Vector2(0, 3), 0.5f, Slot.Hat)) });
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        host.Step();
        TapScreen(rig, Vector3.Zero);
        TapScreen(rig, new Vector3(6, -4, 0));
        Assert.False(rig.Unequip.ActiveSelf);
    }

    /// <summary>
    /// Without a fixed doll, a reset returns to choosing one. The doll's object is kept in a local
    /// because Game.doll is null afterwards, and the host is stepped before its destruction is
    /// checked.
    /// </summary>
    [Fact]
    public void ResetRemovesTheDollShowsTheSelectionAndAsksForAnInterstitial()
    {
        using var host = new HeadlessHost();
        var rig = Create(host, new[] { Group("g", Items("x", 2, Slot.Hat)) });
        Assert.True(rig.DollPanel.ActiveSelf);
        rig.Game.StartGameWithDoll(DollTemplate("Doll"));
        Assert.False(rig.DollPanel.ActiveSelf);
        var dollObject = rig.Game.doll!.SceneObject;
        rig.Game.OnBtnResetPressed();
        host.Step();
        Assert.True(dollObject.IsDestroyed);
        Assert.Null(rig.Game.doll);
        Assert.True(rig.DollPanel.ActiveSelf);
        Assert.Equal(1, rig.Ads.Interstitials);
    }

    /// <summary>
    /// With a fixed doll the game starts during Create, without StartGameWithDoll. The top comes
    /// from the defaults and the hair from the template, and both must be back directly after the
    /// reset, with no frame in between. The single interstitial shows that starting the game asks
    /// for none.
    /// </summary>
    [Fact]
    public void FixedDollSkipsTheSelectionAndComesBackDressedAfterReset()
    {
        using var host = new HeadlessHost();
        var top = Item("top", 140, Slot.TShirt);
        var hair = Item("hair", 200, Slot.Hair);
        var rig = Create(host, new[] { Group("g", top) }, fixedDoll: DollTemplate("Fixed", hair), defaults: new[] { top });
        Assert.False(rig.DollPanel.ActiveSelf);
        Assert.True(rig.Game.doll!.HasItemEquipped(top) && rig.Game.doll.HasItemEquipped(hair));
        rig.Game.OnBtnResetPressed();
        Assert.True(rig.Game.doll!.HasItemEquipped(top) && rig.Game.doll.HasItemEquipped(hair));
        Assert.Equal(1, rig.Ads.Interstitials);
    }

    /// <summary>
    /// No doll is started, so back must quit while the doll selection is still showing.
    /// </summary>
    [Fact]
    public void BackKeyQuitsFromTheDressUpScreen()
    {
        using var host = new HeadlessHost();
        Create(host, new[] { Group("g") });
        host.Input.PressKey(Key.Escape);
        host.StepFrames(2);
        Assert.True(host.Application.QuitRequested);
    }

    /// <summary>
    /// The first press has to mute, which means the screen starts in the audible state; a toggle
    /// that began the other way round would leave the volume at 1 here.
    /// </summary>
    [Fact]
    public void MuteButtonSilencesFirstThenRestores()
    {
        using var host = new HeadlessHost();
        var rig = Create(host, new[] { Group("g") });
        var src = rig.Game.GetComponent<AudioSource>()!;
        rig.Game.MuteButton();
        Assert.Equal(0f, src.Volume);
        rig.Game.MuteButton();
        Assert.Equal(1f, src.Volume);
    }

    /// <summary>
    /// Guards the rig as well as the controller: a scene object that the controller looks up and
    /// does not find would be expected to show up as a logged error.
    /// </summary>
    [Fact]
    public void SceneSetUpWithoutErrorsLogsNone()
    {
        using var host = new HeadlessHost();
        Create(host, new[] { Group("g", Items("x", 1, Slot.Hat)) });
        Assert.Empty(host.Log.Errors);
    }
}
