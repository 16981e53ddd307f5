/*
 * Checks the small animations that answer a touch by sampling a transform after every frame and
 * keeping its extremes. Each test starts from Dressing, which loads the scene and starts with the
 * first doll, then triggers one action, steps past the animation's end and checks two things: that
 * the movement was visible, and that the transform came back exactly to rest.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>Every touch answers: an item pops on, the hair that stays on wiggles, a released button springs.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class TouchAnswerTests
{
    /// <summary>
    /// The caller owns the returned driver and must dispose it, as each test does straight after
    /// unpacking the tuple.
    /// </summary>
    private static (GameDriver Driver, GameDressUp Game, Catalogue Cat) Dressing()
    {
        var d = new GameDriver(1280, 720);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        var cat = GameContent.For(d.Host.Engine).Catalogue;
        d.Game!.StartGameWithDoll(cat.Dolls[0].Template);
        d.Frames(3);
        return (d, d.Game, cat);
    }

    [Fact]
    public void AnItemGoingOnPopsPastItsSizeAndSettlesAtIt()
    {
        var (d, game, cat) = Dressing();
        using var _ = d;
        var hat = cat.Item("hat_crown_gold")!;
        game.ToggleItemEquippedState(hat);
        Assert.NotNull(SceneObject.FindObjectOfType<Sparkle>());
        var copy = game.doll!.DisplayedCopyOf(hat)!.Transform;
        // Sampling begins before the first step, so a small scale set at the moment of equipping
        // counts towards the least.
        float least = copy.LocalScale.X, most = least;
        for (int f = 0; f < 30; f++)
        {
            d.Frames(1);
            least = Math.Min(least, copy.LocalScale.X);
            most = Math.Max(most, copy.LocalScale.X);
        }

        Assert.Null(SceneObject.FindObjectOfType<Sparkle>());
        Assert.True(least < 0.9f, "starts smaller: " + least);
        Assert.True(most > 1.005f, "bounces past its size: " + most);
        // Exact equality: the animation must finish by writing the resting scale, since merely
        // coming close would leave the item slightly wrong.
        Assert.Equal(Vector3.One, copy.LocalScale);
    }

    [Fact]
    public void TheHairThatStaysOnWigglesAndStaysOn()
    {
        var (d, game, cat) = Dressing();
        using var _ = d;
        var hair = game.doll!.ItemInSlot(Slot.Hair)!;
        var copy = game.doll.DisplayedCopyOf(hair)!.Transform;
        // The hair is already on, so toggling asks to take it off; the game must keep it equipped
        // and answer with movement.
        game.ToggleItemEquippedState(hair);
        float turned = 0;
        for (int f = 0; f < 40; f++)
        {
            d.Frames(1);
            turned = Math.Max(turned, Math.Abs(copy.LocalRotation.Z));
        }

        Assert.True(game.doll.HasItemEquipped(hair));
        // The value is a quaternion's Z part, the sine of half the angle, so 0.01 means a turn of
        // a little over one degree.
        Assert.True(turned > 0.01f, "no wiggle: " + turned);
        Assert.Equal(Quaternion.Identity, copy.LocalRotation);
    }

    [Fact]
    public void AReleasedButtonSpringsPastItsSizeAndBack()
    {
        var (d, _, _) = Dressing();
        using var __ = d;
        var button = d.Find("BtnReset");
        var at = d.ScreenPoint(button);
        d.Host.Input.MouseDown(at);
        d.Frames(2);
        Assert.Equal(PressFeedback.PressedScale, button.Transform.LocalScale.X, 3);
        // Let go at (5, 5) and not at the pressed point: the spring must follow the release
        // wherever the pointer is by then.
        d.Host.Input.MouseUp(new Vector2(5, 5));
        float most = 0;
        for (int f = 0; f < 20; f++)
        {
            d.Frames(1);
            most = Math.Max(most, button.Transform.LocalScale.X);
        }

        Assert.True(most > 1.005f, "no spring: " + most);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }
}
