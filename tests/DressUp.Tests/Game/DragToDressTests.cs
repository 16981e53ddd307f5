using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>Dressing by drag, played through the mouse on the real screen: from the strip onto the doll, beside her, along the strip, off her.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DragToDressTests
{
    private static GameDriver Dressing(int width, int height)
    {
        var d = new GameDriver(width, height);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        return d;
    }

    /// <summary>Shows the item's group and brings its button into view; returns the button.</summary>
    private static SceneObject ShowButtonOf(GameDriver d, EquippableItem item)
    {
        var game = d.Game!;
        for (int g = 0; g < game.itemGroups.Length; g++)
        {
            int j = Array.IndexOf(game.itemGroups[g].items ?? Array.Empty<EquippableItem>(), item);
            if (j >= 0)
            {
                game.SelectItemGroup(g);
                d.Frames(2);
                var button = game.ItemButtons[j];
                d.ScrollIntoView(button);
                return button;
            }
        }

        throw new InvalidOperationException(item.Name + " is in no group");
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The middle of the doll's own body (not what she wears), on screen.</summary>
    private static Vector2 DollMiddle(GameDriver d) => Screen(GameDressUp.CentreOf(d.Game!.doll!.SceneObject.Children[0]));

    /// <summary>A point of the free stage well to the left of the doll, clear of every control.</summary>
    private static Vector2 BesideDoll(GameDriver d)
    {
        var stage = ((RectTransform)d.Find("Stage").Transform).GetScreenRect();
        return new Vector2(stage.X + 40, stage.Y + (stage.Height / 2));
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps, holds, lets go; then lets the answer play out.</summary>
    private static void DragAndDrop(GameDriver d, Vector2 from, Vector2 to, Action? whileHeld = null)
    {
        d.Host.Input.MouseDown(from);
        d.Frames(1);
        for (int i = 1; i <= 12; i++)
        {
            d.Host.Input.MouseMove(Vector2.Lerp(from, to, i / 12f));
            d.Frames(1);
        }

        whileHeld?.Invoke();
        d.Host.Input.MouseUp(to);
        d.Frames(40);
    }

    [Theory]
    [InlineData(540, 960, "hat_crown_gold")]
    [InlineData(1280, 720, "hat_crown_gold")]
    [InlineData(1280, 720, "dress_sun_yellow")]
    public void AnItemDroppedOnTheDollGoesOnReplacingWhatSharesItsSlots(int width, int height, string id)
    {
        using var d = Dressing(width, height);
        var game = d.Game!;
        var item = GameContent.For(d.Host.Engine).Catalogue.Item(id)!;
        var button = ShowButtonOf(d, item);
        var before = game.doll!.ItemInSlot(item.neededSlots[0]);
        bool heldRightSize = false, glowed = false;
        DragAndDrop(d, d.ScreenPoint(button), DollMiddle(d), () =>
        {
            // Under the finger at the size it has on the doll, the doll glowing where it goes.
            var carried = game.CarriedPicture;
            Assert.NotNull(carried);
            Assert.Equal(GameDressUp.CarryKind.FromStrip, game.Carrying);
            var under = Screen(GameDressUp.CentreOf(carried));
            Assert.True(Vector2.Distance(under, DollMiddle(d)) < 2f, "not under the finger: " + under);
            heldRightSize = carried.Transform.LocalScale == item.Transform.LocalScale;
            glowed = game.LandingGlow is { } glow && Vector3.Distance(GameDressUp.CentreOf(glow), GameDressUp.CentreOf(item.SceneObject)) < 1e-3f;
            Assert.False(game.doll.HasItemEquipped(item), "on before the drop");
        });

        Assert.True(heldRightSize);
        Assert.True(glowed, "no glow where it lands");
        Assert.True(game.doll.HasItemEquipped(item));
        Assert.Equal(item, game.doll.ItemInSlot(item.neededSlots[0]));
        if (before is not null && !ReferenceEquals(before, item))
        {
            Assert.False(game.doll.HasItemEquipped(before));
        }

        Assert.Equal(GameDressUp.CarryKind.None, game.Carrying);
        Assert.Empty(FindCarried());
        Assert.Equal(game.btn_item_equipped, button.GetComponent<Image>()!.Sprite);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AnItemDroppedBesideTheDollFliesBackIntoItsButton(int width, int height)
    {
        using var d = Dressing(width, height);
        var game = d.Game!;
        var hat = GameContent.For(d.Host.Engine).Catalogue.Item("hat_crown_gold")!;
        var button = ShowButtonOf(d, hat);
        var home = d.ScreenPoint(button);
        var beside = BesideDoll(d);
        d.Host.Input.MouseDown(home);
        d.Frames(1);
        for (int i = 1; i <= 12; i++)
        {
            d.Host.Input.MouseMove(Vector2.Lerp(home, beside, i / 12f));
            d.Frames(1);
        }

        d.Host.Input.MouseUp(beside);
        d.Frames(1);
        var flying = Assert.Single(FindCarried());
        float start = Vector2.Distance(Screen(GameDressUp.CentreOf(flying)), home);
        d.Frames(10);
        Assert.True(Vector2.Distance(Screen(GameDressUp.CentreOf(flying)), home) < start, "does not fly home");
        d.Frames(30);

        Assert.False(game.doll!.HasItemEquipped(hat));
        Assert.Empty(FindCarried());
        Assert.Equal(GameDressUp.CarryKind.None, game.Carrying);
        Assert.Null(SceneObject.FindByName("LandingGlow_" + hat.Name));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ADragAlongTheStripScrollsItAndPicksNothingUp(int width, int height)
    {
        using var d = Dressing(width, height);
        var game = d.Game!;
        game.SelectItemGroup(game.itemGroups.Length - 4); // the jewellery: longer than the strip at every size
        d.Frames(2);
        var scroll = d.Find(GameDressUp.ScrollRectItemsName).GetComponent<ScrollRect>()!;
        var first = game.ItemButtons[0];
        var from = d.ScreenPoint(first);
        // Towards the strip's end: to the left on a horizontal strip, upwards on a vertical one.
        var to = scroll.Horizontal ? from - new Vector2(250, 0) : from + new Vector2(0, 250);
        string wornBefore = GameDressUp.DescribeOutfit(game.doll!);
        bool carried = false;
        DragAndDrop(d, from, to, () => carried = game.Carrying != GameDressUp.CarryKind.None);

        Assert.False(carried);
        Assert.True(Vector2.Distance(d.ScreenPoint(first), from) > 100, "the strip did not scroll");
        Assert.Equal(wornBefore, GameDressUp.DescribeOutfit(game.doll!));
        Assert.Empty(FindCarried());
    }

    [Theory]
    [InlineData("hat_crown_gold", false)]
    [InlineData("shoes_ballet_pink", false)]
    [InlineData("hair_long_brown", true)] // the hair may not come off: it springs back
    public void AWornItemDraggedOffTheDollComesOffWhereItMay(string id, bool staysOn)
    {
        using var d = Dressing(1280, 720);
        var game = d.Game!;
        var item = GameContent.For(d.Host.Engine).Catalogue.Item(id)!;
        if (!game.doll!.HasItemEquipped(item))
        {
            game.ToggleItemEquippedState(item);
            d.Frames(30);
        }

        var copy = game.doll.DisplayedCopyOf(item)!;
        var rest = copy.Transform.Position;
        var layer = copy.SceneObject.Children.Where(c => c.GetComponent<Collider2D>() is not null).MaxBy(c => c.GetComponent<SpriteRenderer>()!.SortingOrder)!;
        bool lifted = false;
        DragAndDrop(d, d.ScreenPoint(layer), BesideDoll(d), () => lifted = game.Carrying == GameDressUp.CarryKind.FromDoll && ReferenceEquals(game.CarriedPicture, copy.SceneObject));

        Assert.True(lifted, "the worn item did not follow the finger");
        Assert.Equal(staysOn, game.doll.HasItemEquipped(item));
        Assert.False(d.Find("PopupUnequipQ").ActiveSelf, "the take-off question stays up after a drag");
        if (staysOn)
        {
            Assert.Equal(rest, copy.Transform.Position);
            Assert.True(copy.GetComponentsInChildren<SpriteRenderer>().All(r => r.SortingOrder < GameDressUp.CarriedOrderOffset));
        }
    }

    [Fact]
    public void AWornItemLetGoOnTheDollSpringsBack()
    {
        using var d = Dressing(1280, 720);
        var game = d.Game!;
        var hat = GameContent.For(d.Host.Engine).Catalogue.Item("hat_crown_gold")!;
        game.ToggleItemEquippedState(hat);
        d.Frames(30);
        var copy = game.doll!.DisplayedCopyOf(hat)!;
        var rest = copy.Transform.Position;
        var from = d.ScreenPoint(copy.SceneObject.Children[0]);
        DragAndDrop(d, from, DollMiddle(d));

        Assert.True(game.doll.HasItemEquipped(hat));
        Assert.Equal(rest, copy.Transform.Position);
    }

    /// <summary>
    /// A press on a worn hat, by mouse or finger, held still for some frames, then a drag off the doll, a wobble
    /// smaller than the drag threshold, or no move at all; then let go. The take-off question, and its sound, come
    /// only when the touch ended as a tap: never in any frame of a drag, never before the finger lifts.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false, 0, "drag", false)]
    [InlineData(1280, 720, false, 0, "drag", false)]
    [InlineData(1280, 720, true, 0, "drag", false)]
    [InlineData(1280, 720, false, 20, "drag", false)] // held still before it moves: still a drag
    [InlineData(540, 960, true, 20, "drag", false)]
    [InlineData(540, 960, false, 0, "tap", true)]
    [InlineData(1280, 720, true, 0, "tap", true)]
    [InlineData(1280, 720, true, 30, "tap", true)] // a long still press is a tap
    [InlineData(540, 960, false, 5, "wobble", true)] // a shaky finger is still a tap
    [InlineData(1280, 720, true, 5, "wobble", true)]
    public void TheTakeOffQuestionComesOnlyForATapNeverForADrag(int width, int height, bool finger, int holdFrames, string gesture, bool asks)
    {
        using var d = Dressing(width, height);
        var game = d.Game!;
        var hat = GameContent.For(d.Host.Engine).Catalogue.Item("hat_crown_gold")!;
        if (!game.doll!.HasItemEquipped(hat))
        {
            game.ToggleItemEquippedState(hat);
            d.Frames(30);
        }

        var question = d.Find("PopupUnequipQ");
        var sfx = game.sfxSource!;
        var copy = game.doll.DisplayedCopyOf(hat)!;
        var from = d.ScreenPoint(copy.SceneObject.Children[0]);
        var to = gesture switch
        {
            "drag" => BesideDoll(d),
            "wobble" => from + new Vector2(4, -3),
            _ => from,
        };
        int shownFrames = 0, questionSounds = 0, shots = sfx.OneShotsPlayed;
        void Frame()
        {
            d.Frames(1);
            shownFrames += question.ActiveSelf ? 1 : 0;
            if (sfx.OneShotsPlayed != shots && ReferenceEquals(sfx.LastOneShot?.Clip, game.sndQuestion))
            {
                questionSounds++;
            }

            shots = sfx.OneShotsPlayed;
        }

        void Press(Vector2 p)
        {
            if (finger)
            {
                d.Host.Input.TouchDown(0, p);
            }
            else
            {
                d.Host.Input.MouseDown(p);
            }
        }

        Press(from);
        Frame();
        for (int i = 0; i < holdFrames; i++)
        {
            Frame();
        }

        for (int i = 1; i <= 12 && to != from; i++)
        {
            var p = Vector2.Lerp(from, to, i / 12f);
            if (finger)
            {
                d.Host.Input.TouchDown(0, p);
            }
            else
            {
                d.Host.Input.MouseMove(p);
            }

            Frame();
        }

        Assert.Equal(0, shownFrames);
        Assert.Equal(0, questionSounds);
        if (finger)
        {
            d.Host.Input.TouchUp(0);
        }
        else
        {
            d.Host.Input.MouseUp(to);
        }

        Frame();
        Assert.Equal(asks, question.ActiveSelf);
        for (int i = 0; i < 20; i++)
        {
            Frame();
        }

        Assert.Equal(asks ? 21 : 0, shownFrames);
        Assert.Equal(asks ? 1 : 0, questionSounds);
        Assert.Equal(asks ? copy : null, game.DisplayedItemToUnequip);
        Assert.Equal(asks, game.doll.HasItemEquipped(hat)); // dragged off, it came off; asked, it waits for the answer
    }

    /// <summary>
    /// What the finger carries is drawn above the strips and round buttons it crosses (the world is drawn below every
    /// canvas): images on a layer after the controls and before the popups, each where its layer is on screen, the
    /// layers themselves made transparent; let go, the layers get their colours back and the images go. From the
    /// strip onto the doll, from the strip beside her (after its flight home), and a worn item springing back.
    /// </summary>
    [Theory]
    [InlineData(800, 600, "strip", "doll")]
    [InlineData(540, 960, "strip", "beside")]
    [InlineData(1280, 720, "strip", "beside")]
    [InlineData(1280, 720, "doll", "doll")]
    public void ACarriedItemIsDrawnAboveTheControlsUntilItIsLetGo(int width, int height, string from, string to)
    {
        using var d = Dressing(width, height);
        var game = d.Game!;
        var hat = GameContent.For(d.Host.Engine).Catalogue.Item("hat_crown_gold")!;
        Vector2 start;
        if (from == "doll")
        {
            game.ToggleItemEquippedState(hat);
            d.Frames(30);
            start = d.ScreenPoint(game.doll!.DisplayedCopyOf(hat)!.SceneObject.Children[0]);
        }
        else
        {
            start = d.ScreenPoint(ShowButtonOf(d, hat));
        }

        var overlayObject = d.Find("CarriedPicture");
        var overlay = overlayObject.GetComponent<CarriedPictureOverlay>()!;
        var siblings = overlayObject.Parent!.Children.ToList();
        int at = siblings.IndexOf(overlayObject);
        int Place(string name)
        {
            var o = d.Find(name);
            while (o.Parent is { } p && !ReferenceEquals(p, overlayObject.Parent))
            {
                o = p;
            }

            return siblings.IndexOf(o);
        }

        Assert.True(at > Place("Buttons") && at > Place(GameDressUp.ScrollRectItemsName) && at > Place("ScrollRectItemGroups"), "below a control");
        Assert.True(at < Place("PopupUnequipQ") && at < Place("PopupScreenshot"), "above a popup");
        var layers = Array.Empty<SpriteRenderer>();
        DragAndDrop(d, start, to == "doll" ? DollMiddle(d) : BesideDoll(d), () =>
        {
            var carried = game.CarriedPicture!;
            Assert.Same(carried, overlay.Picture);
            layers = carried.GetComponentsInChildren<SpriteRenderer>().OrderBy(r => r.SortingOrder).ToArray();
            Assert.Equal(layers.Length, overlay.LayerCount);
            for (int i = 0; i < layers.Length; i++)
            {
                Assert.Equal(0f, layers[i].Color.A);
                var image = overlay.Images[i];
                Assert.True(image.SceneObject.ActiveInHierarchy);
                Assert.False(image.RaycastTarget);
                Assert.Same(layers[i].Sprite, image.Sprite);
                var drawn = ((RectTransform)image.Transform).GetScreenRect();
                var b = layers[i].Bounds;
                var low = Screen(b.Min);
                var high = Screen(b.Max);
                Assert.True(Vector2.Distance(drawn.Center, (low + high) / 2) < 1f, "not where the layer is: " + drawn);
                Assert.True(Math.Abs(drawn.Width - (high.X - low.X)) < 1f && Math.Abs(drawn.Height - (high.Y - low.Y)) < 1f, "not the layer's size: " + drawn);
            }
        });

        Assert.Null(overlay.Picture);
        Assert.All(overlay.Images, image => Assert.False(image.SceneObject.ActiveSelf));
        Assert.True(game.doll!.HasItemEquipped(hat) == (to == "doll"));
        if (game.doll.DisplayedCopyOf(hat) is { } worn)
        {
            Assert.All(worn.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(1f, r.Color.A));
        }

        if (from == "doll")
        {
            Assert.All(layers, r => Assert.Equal(1f, r.Color.A));
        }
    }

    private static List<SceneObject> FindCarried() =>
        SceneObject.FindObjectsOfType<EquippableItem>().Select(i => i.SceneObject).Where(o => o.Name.StartsWith("Carried_", StringComparison.Ordinal) && SceneObject.IsAlive(o)).ToList();
}
