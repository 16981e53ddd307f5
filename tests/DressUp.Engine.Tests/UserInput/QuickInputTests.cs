/*
 * Checks that input arriving between two frames is neither lost nor repeated, and that captured
 * input reaches its owner alone. The tests queue events on the host's input, step one frame, and
 * read the result through the engine's input, the primary pointer sample or the clicks a button
 * counted. The order matters: events queued before a step show up in that step, and down and up
 * are reported for that one frame. The last three tests capture the input first, so the game's
 * view of it must stay empty until it is released.
 */
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;

namespace DressUp.Engine.Tests.UserInput;

/// <summary>Presses and releases that both happen between two frames must both show in the next one.</summary>
public class QuickInputTests
{
    private static HeadlessHost Host() => new(new HeadlessOptions { ScreenWidth = 400, ScreenHeight = 300 });

    [Fact]
    public void AClickBetweenFramesIsADownAndAnUpInOneFrameAndNothingAfter()
    {
        using var host = Host();
        host.Input.QuickClick(new Vector2(10, 10));
        host.Step();

        var input = host.Engine.Input;
        // Down and up are both true in the same frame, although the button is already released
        // when the frame starts. Reading only the final state would miss the click.
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButtonUp(0));

        host.Step();
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0) || input.GetMouseButton(0));
    }

    [Fact]
    public void AKeyTapBetweenFramesIsADownAndAnUpInOneFrame()
    {
        using var host = Host();
        host.Input.PressKey(Key.Escape);
        host.Step();

        var input = host.Engine.Input;
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyUp(Key.Escape));

        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKeyUp(Key.Escape) || input.GetKey(Key.Escape));
    }

    [Fact]
    public void AHeldButtonLetGoAndPressedAgainBetweenFramesEndsOnePressAndBeginsTheNext()
    {
        using var host = Host();
        host.Input.MouseDown(new Vector2(10, 10));
        host.Step();
        // Both changes are fed before the step, so the button is held at the end of both frames.
        // Comparing the held states would show no change; the up and the down have to be recorded
        // as they arrive.
        host.Engine.Input.Feed.SetMouseButton(0, false);
        host.Engine.Input.Feed.SetMouseButton(0, true);
        host.Step();

        var input = host.Engine.Input;
        Assert.True(input.GetMouseButtonUp(0) && input.GetMouseButtonDown(0) && input.GetMouseButton(0));
        var sample = EventSystem.PrimaryPointerOf(host.Engine);
        Assert.True(sample.WentDown);
        // A quick tap also has a down and an up in one frame. The order tells them apart: here the
        // up belongs to the earlier press, so this is not a tap and the new press goes on.
        Assert.True(sample.EndedBeforeBegan);
        Assert.False(sample.Tapped);
    }

    [Fact]
    public void ATouchBetweenFramesBeginsAndEndsInOneFrame()
    {
        using var host = Host();
        host.Input.QuickTouch(4, new Vector2(30, 40));
        host.Step();

        var input = host.Engine.Input;
        // The touch is still listed in the frame in which it ended, with its phase Ended and its
        // beginning flagged, so code looking for either finds it. One frame later it is gone.
        Assert.Equal(1, input.TouchCount);
        var touch = input.GetTouch(0);
        Assert.Equal((4, TouchPhase.Ended, true, true), (touch.FingerId, touch.Phase, touch.BeganThisFrame, touch.WentDown));
        var sample = EventSystem.PrimaryPointerOf(host.Engine);
        Assert.True(sample.WentDown && sample.WentUp && sample.Tapped);

        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQuickClickOrTouchOnAButtonClicksIt(bool touch)
    {
        using var host = Host();
        var canvas = UiFactory.CreateCanvas("Canvas");
        UiFactory.EnsureEventSystem();
        int clicks = 0;
        var button = UiFactory.CreateButton(canvas.SceneObject, "Music", null, new Vector2(100, 100), onClick: () => clicks++);
        UiFactory.Place(button.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // One frame passes before the first input, so the button is in place, covering x 150 to
        // 250 and y 100 to 200 around the point used.
        host.Step();

        // One click per frame with no idle frame between them: six in, six counted, so none is
        // merged with the one before.
        for (int i = 0; i < 6; i++)
        {
            if (touch)
            {
                host.Input.QuickTouch(1, new Vector2(200, 150));
            }
            else
            {
                host.Input.QuickClick(new Vector2(200, 150));
            }

            host.Step();
        }

        Assert.Equal(6, clicks);
    }

    [Fact]
    public void WhileTheInputIsCapturedTheGameSeesNothingAndTheOwnerSeesAll()
    {
        using var host = Host();
        object owner = new();
        var input = host.Engine.Input;
        // Capturing comes before any event is queued, so everything in the coming frame falls
        // under the capture.
        input.Capture(owner);
        host.Input.QuickClick(new Vector2(10, 10));
        host.Input.PressKey(Key.Escape);
        host.Input.QuickTouch(2, new Vector2(5, 5));
        host.Input.Type("a");
        host.Step();

        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0) || input.GetMouseButton(0));
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKey(Key.Escape));
        Assert.Equal((0, ""), (input.TouchCount, input.InputString));
        Assert.Equal(PointerSource.None, EventSystem.PrimaryPointerOf(host.Engine).Source);
        // Access goes by the owner object: reading as some other object gives the same nothing as
        // the game gets.
        Assert.False(input.ReadAs(new object()).GetKeyDown(Key.Escape));

        var owned = input.ReadAs(owner);
        Assert.True(owned.GetMouseButtonDown(0) && owned.GetMouseButtonUp(0));
        Assert.True(owned.GetKeyDown(Key.Escape));
        Assert.Equal(1, owned.TouchCount);

        // Released with the object that captured it; the next key press then reaches the game
        // again.
        input.Release(owner);
        host.Input.PressKey(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void WhileCapturedWithoutAUiRootNoControlIsPressed()
    {
        using var host = Host();
        var canvas = UiFactory.CreateCanvas("Canvas");
        UiFactory.EnsureEventSystem();
        int clicks = 0;
        // The button covers the whole 400 x 300 screen, so a missing click cannot come from a
        // missed position.
        var button = UiFactory.CreateButton(canvas.SceneObject, "Music", null, new Vector2(400, 300), onClick: () => clicks++);
        UiFactory.Place(button.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        object dialog = new();
        host.Engine.Input.Capture(dialog);
        host.Step();

        host.Input.QuickClick(new Vector2(200, 150));
        host.Step();
        Assert.Equal(0, clicks);

        host.Engine.Input.Release(dialog);
        host.Input.QuickClick(new Vector2(200, 150));
        host.Step();
        // One click and not two: the click made during the capture was dropped, not kept until the
        // release.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WhileCapturedWithAUiRootOnlyItsControlsArePressed()
    {
        using var host = Host();
        UiFactory.EnsureEventSystem();
        var game = UiFactory.CreateCanvas("Game", sortingOrder: 0);
        var over = UiFactory.CreateCanvas("Over", sortingOrder: 10);
        int gameClicks = 0, overClicks = 0;
        var gameButton = UiFactory.CreateButton(game.SceneObject, "Game", null, new Vector2(400, 300), onClick: () => gameClicks++);
        UiFactory.Place(gameButton.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var overButton = UiFactory.CreateButton(over.SceneObject, "Close", null, new Vector2(50, 50), onClick: () => overClicks++);
        UiFactory.Place(overButton.SceneObject, new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));
        // The second argument names the UI subtree that may still be pressed while the input is
        // captured; here it is the upper canvas.
        host.Engine.Input.Capture(over, over.SceneObject);
        host.Step();

        // The centre lies over the game button alone, which must stay silent. The second point is
        // inside both buttons, as the close button covers x 350 to 400 and y 250 to 300, and only
        // the captured canvas may count it.
        host.Input.QuickClick(new Vector2(200, 150));
        host.Step();
        host.Input.QuickClick(new Vector2(390, 290));
        host.Step();

        Assert.Equal((0, 1), (gameClicks, overClicks));
    }
}
