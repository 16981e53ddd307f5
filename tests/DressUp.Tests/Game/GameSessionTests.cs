using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>A whole session played through input, as a child would: start, a doll, every group, and back.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class GameSessionTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void ChildPlaysThroughEveryFeatureWithoutAnErrorLine(int width, int height)
    {
        using var d = new GameDriver(width, height);
        var host = d.Host;
        host.Engine.Scenes.LoadScene(GameScenes.Start);
        d.Frames(5);
        Assert.True(PersistentMusicPlayer.instance!.Source!.IsPlaying);
        var music = PersistentMusicPlayer.instance;

        // Start → dress-up scene, music carries on.
        d.Tap("BtnPlay");
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == GameScenes.GameDressUp, 30));
        d.Frames(3);
        Assert.Same(music, PersistentMusicPlayer.instance);
        var game = d.Game!;
        var cat = GameContent.For(host.Engine).Catalogue;
        Assert.True(d.Find("PanelDollSelection").ActiveSelf);

        // Choose a doll: she comes with her own hair and her own clothes, as on the start screen, on the stage.
        d.Tap("BtnDoll_doll_maya");
        var doll = game.doll!;
        Assert.False(d.Find("PanelDollSelection").ActiveSelf);
        Assert.Same(cat.Item("hair_pigtails_black"), doll.ItemInSlot(Slot.Hair));
        foreach (string id in new[] { "bg_meadow", "decor_podium", "dress_sun_yellow", "shoes_sneakers", "hat_bow_red" })
        {
            Assert.True(doll.HasItemEquipped(cat.Item(id)), id);
        }

        // Every group: select it, put its third item on.
        for (int g = 0; g < cat.Groups.Count; g++)
        {
            d.Tap("BtnItemGroup" + g);
            Assert.Equal(g, game.SelectedItemGroupIndex);
            var item = cat.Groups[g].Items[2];
            d.Tap("BtnItem2");
            Assert.True(doll.HasItemEquipped(item), cat.Groups[g].Id + ": " + item.Name);
            Assert.Same(ScreenRigSprites.Equipped(game), d.Find("BtnItem2").GetComponent<Image>()!.Sprite);
        }

        // Replace, then take off by the button.
        int hats = IndexOf(cat, "hats");
        d.Tap("BtnItemGroup" + hats);
        EquippableItem hat0 = cat.Groups[hats].Items[0], hat3 = cat.Groups[hats].Items[3];
        d.Tap("BtnItem3");
        Assert.True(doll.HasItemEquipped(hat3));
        Assert.False(doll.HasItemEquipped(cat.Groups[hats].Items[2]));
        d.Tap("BtnItem3");
        Assert.Null(doll.ItemInSlot(Slot.Hat));

        // Take off by tapping the doll: the question shows the item's picture.
        d.Tap("BtnItem0");
        var hatLayer = doll.DisplayedCopyOf(hat0)!.SceneObject.Children[0];
        d.TapWorld(hatLayer);
        Assert.True(d.Find("PopupUnequipQ").ActiveSelf);
        Assert.Same(hat0.iconSprite, d.Find("ImgItemToUnequip").GetComponent<Image>()!.Sprite);
        d.Tap("BtnNo");
        Assert.True(doll.HasItemEquipped(hat0));
        d.TapWorld(doll.DisplayedCopyOf(hat0)!.SceneObject.Children[0]);
        d.Tap("BtnYes");
        Assert.False(d.Find("PopupUnequipQ").ActiveSelf);
        Assert.False(doll.HasItemEquipped(hat0));

        // Hair may be changed but never emptied: neither its button nor a tap on it takes it off.
        int hairGroup = IndexOf(cat, "hair");
        d.Tap("BtnItemGroup" + hairGroup);
        var hair = doll.ItemInSlot(Slot.Hair)!;
        d.Tap("BtnItem2");
        Assert.Same(hair, doll.ItemInSlot(Slot.Hair));
        d.TapWorld(doll.DisplayedCopyOf(hair)!.SceneObject.Children[1]);
        Assert.False(d.Find("PopupUnequipQ").ActiveSelf);

        // Music off and on: remembered, and the music's source follows at the next frame.
        d.Tap("BtnMusic");
        Assert.Equal(0, host.Preferences.GetInt("muz", 1));
        d.Frames(1);
        Assert.Equal(0f, PersistentMusicPlayer.instance!.Source!.Volume);
        d.Tap("BtnMusic");
        Assert.Equal(1, host.Preferences.GetInt("muz", 1));
        Assert.Equal(1f, PersistentMusicPlayer.instance.Source.Volume);

        // A picture for the gallery, with its status popup.
        d.Tap("BtnScreenshot");
        d.Frames(3);
        Assert.True(d.Find("PopupScreenshot").ActiveSelf);
        Assert.StartsWith("The picture is saved in the album '", d.Find("TextStatus").GetComponent<Text>()!.Value, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(host.Folders.PicturesPath, "*.png"));
        d.Tap("BtnClose");
        Assert.False(d.Find("PopupScreenshot").ActiveSelf);

        // Reset: the doll goes, the selection returns, an interstitial is asked for; then another doll.
        var dollObject = doll.SceneObject;
        d.Tap("BtnReset");
        Assert.True(dollObject.IsDestroyed);
        Assert.True(d.Find("PanelDollSelection").ActiveSelf);
        Assert.Equal(1, d.Ads.Interstitials);
        d.Tap("BtnDoll_doll_amara");
        Assert.Same(cat.Item("hair_puffs_black"), game.doll!.ItemInSlot(Slot.Hair));

        Assert.Empty(host.Log.Errors);
        Assert.Equal(0, host.Engine.UnhandledExceptionCount);
    }

    private static int IndexOf(Catalogue cat, string id)
    {
        for (int i = 0; i < cat.Groups.Count; i++)
        {
            if (cat.Groups[i].Id == id)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no group " + id);
    }
}

internal static class ScreenRigSprites
{
    public static Sprite? Equipped(GameDressUp game) => game.btn_item_equipped;
}
