/*
 * Walks the back key through the dress-up screen's popups, using a GameDriver that taps and steps
 * the real scene. Each case opens the take-off question, the picture's popup or both, then presses
 * back once per open popup and checks what closed. The order matters: the picture's popup goes
 * first, then the question, and one more press must ask the application to quit.
 */
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>
/// The back key on the dress-up screen with its own popups open: it closes the topmost (the picture's popup over the
/// take-off question), answers the question "no" (nothing comes off), and only with nothing open quits.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class BackKeyOverPopupsTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void BackClosesTheScreensPopupsTopmostFirstAndOnlyThenQuits(bool question, bool picture)
    {
        using var d = new GameDriver(1280, 720);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        var game = d.Game!;
        var cat = GameContent.For(d.Host.Engine).Catalogue;
        // The group and item buttons are named by index, so the group's position in the catalogue
        // is needed to build "BtnItemGroup" + hats.
        int hats = cat.Groups.Select(static g => g.Id).ToList().IndexOf("hats");
        var hat = cat.Groups[hats].Items[0];
        if (question)
        {
            d.Tap("BtnItemGroup" + hats);
            // The doll may already wear this hat at the start, and then the item button is left
            // alone. Either way the hat is on her before she is tapped.
            if (!game.doll!.HasItemEquipped(hat))
            {
                d.Tap("BtnItem0");
            }

            // Tapping the worn copy on the doll, through its first picture layer, is what brings
            // up the question.
            d.TapWorld(game.doll!.DisplayedCopyOf(hat)!.SceneObject.Children[0]);
            Assert.True(d.Find("PopupUnequipQ").ActiveSelf);
        }

        if (picture)
        {
            SceneObject.FindObjectOfType<ScreenPopupLocalize>()!.ShowScreenshotStatusPopup("saved");
            d.Frames(1);
        }

        if (picture)
        {
            Back(d);
            Assert.False(d.Find("PopupScreenshot").ActiveSelf, "back left the picture's popup open");
            // One press may close one popup only: with both open, the question must still be
            // showing here.
            Assert.Equal(question, d.Find("PopupUnequipQ").ActiveSelf);
            Assert.False(d.Host.Application.QuitRequested, "back over the picture's popup quit the game");
        }

        if (question)
        {
            Back(d);
            Assert.False(d.Find("PopupUnequipQ").ActiveSelf, "back left the take-off question open");
            Assert.True(game.doll!.HasItemEquipped(hat), "back over the question took the hat off");
            Assert.False(d.Host.Application.QuitRequested, "back over the take-off question quit the game");
        }

        Back(d);
        Assert.True(d.Host.Application.QuitRequested);
    }

    private static void Back(GameDriver d)
    {
        d.Host.Input.PressKey(Key.Escape);
        // The key press is queued on the host, so frames must pass before the checks; without them
        // they would see the state from before the press.
        d.Frames(2);
    }
}
