/*
 * Checks that touches on the dress-up and start screens are answered with movement, sparkles or
 * sound. Dressing and StartScreen each return a running GameDriver with its scene loaded, and the
 * test that receives it disposes it. A test then sends input or calls the game, steps frame by
 * frame while recording scale, rotation or sounds, and finally checks that everything is back at
 * rest. Sound checks read the shared "Sfx" source, whose last clip is compared with the one Clip
 * looks up in the game's content.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Sounds;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>Every touch answers: an item pops on, the hair that stays on wiggles, a released button springs, pictures that are no control move and sound.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class TouchAnswerTests
{
    /// <summary>
    /// Starts a game with the catalogue's first doll directly, without going through the choosing
    /// screen. The three frames after each step let the scene and the doll settle before a test
    /// measures anything.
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
        // Deconstructing the tuple cannot declare a using variable, so this second name takes over
        // the disposal of the driver.
        using var _ = d;
        var hat = cat.Item("hat_crown_gold")!;
        game.ToggleItemEquippedState(hat);
        Assert.NotNull(SceneObject.FindObjectOfType<Sparkle>());
        // The doll shows a copy of the catalogue's item, and it is the copy that is animated, so
        // the scale is read there.
        var copy = game.doll!.DisplayedCopyOf(hat)!.Transform;
        // The first sample is taken before any frame runs, so a small starting size counts even if
        // it grows at once.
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
        // Exact equality: the animation has to finish on the resting scale itself, or repeated
        // pops would leave the item slightly off size.
        Assert.Equal(Vector3.One, copy.LocalScale);
    }

    [Fact]
    public void TheHairThatStaysOnWigglesAndStaysOn()
    {
        var (d, game, cat) = Dressing();
        using var _ = d;
        var hair = game.doll!.ItemInSlot(Slot.Hair)!;
        var copy = game.doll.DisplayedCopyOf(hair)!.Transform;
        // Toggling the hair she already wears does not take it off; the wiggle is the answer
        // instead.
        game.ToggleItemEquippedState(hair);
        float turned = 0;
        for (int f = 0; f < 40; f++)
        {
            d.Frames(1);
            // For a turn about the Z axis, the quaternion's Z is the sine of half the angle. The
            // 0.01 asked for below is therefore a turn of a little over one degree.
            turned = Math.Max(turned, Math.Abs(copy.LocalRotation.Z));
        }

        Assert.True(game.doll.HasItemEquipped(hair));
        Assert.True(turned > 0.01f, "no wiggle: " + turned);
        Assert.Equal(Quaternion.Identity, copy.LocalRotation);
    }

    [Fact]
    public void AReleasedButtonSpringsPastItsSizeAndBack()
    {
        var (d, _, _) = Dressing();
        using var __ = d;
        var button = d.Find("BtnReset");
        // The point is taken while the button is at rest, before the press shrinks it.
        var at = d.ScreenPoint(button);
        d.Host.Input.MouseDown(at);
        d.Frames(2);
        Assert.Equal(PressFeedback.PressedScale, button.Transform.LocalScale.X, 3);
        // The finger lifts in the corner of the screen instead of at the point it pressed, and the
        // spring is still expected.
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

    /// <summary>A point where the frontmost picture under the finger is the doll's own (her face, an arm), not what she wears.</summary>
    private static Vector3 BareDollPoint(Doll doll)
    {
        var body = doll.SceneObject.Children.First(c => c.GetComponent<Collider2D>() is not null).GetComponent<SpriteRenderer>()!.Bounds;
        var hits = new List<Collider2D>();
        // Walks down the middle of the body's picture from its top in steps of 0.1 world units, so
        // the highest uncovered point is returned, which favours the face.
        for (float y = body.Max.Y; y > body.Min.Y; y -= 0.1f)
        {
            var p = new Vector2(body.Center.X, y);
            Physics2D.OverlapPointAll(p, hits);
            // Colliders without a sprite are dropped, and the highest sorting order is what the
            // player sees in front. With no hit at all the result is null and the walk goes on.
            var front = hits.Select(h => h.GetComponent<SpriteRenderer>()).Where(r => r is not null).MaxBy(r => r!.SortingOrder);
            if (front is not null && front.SceneObject.GetComponentInParent<Doll>() == doll && EquippableItem.GetEquippableItemToWhichSpriteBelongs(front) is null)
            {
                return new Vector3(p, 0);
            }
        }

        // Failing here with a clear message is better than returning a covered point, which would
        // make the calling test fail for a confusing reason.
        throw new InvalidOperationException("the doll is covered everywhere");
    }

    /// <summary>
    /// Attribute arguments must be constants, so the test tables name their sounds and this turns a
    /// name into the loaded clip. An unknown name throws.
    /// </summary>
    private static AudioClip? Clip(GameDriver d, string sound)
    {
        var content = GameContent.For(d.Host.Engine);
        return sound switch
        {
            "tap" => content.Tap,
            "boing" => content.Boing,
            "giggle" => content.Giggle,
            "twinkle" => content.Twinkle,
            _ => throw new ArgumentException(sound),
        };
    }

    private static AudioSource Sfx() => SceneObject.FindByName("Sfx")!.GetComponent<AudioSource>()!;

    private static GameDriver StartScreen(bool soundOn)
    {
        var d = new GameDriver(540, 960);
        if (!soundOn)
        {
            // Stored before the scene loads, so the scene already finds sound switched off when it
            // starts.
            d.Host.Preferences.SetInt("sound", 0);
        }

        d.Host.Engine.Scenes.LoadScene(GameScenes.Start);
        d.Frames(3);
        return d;
    }

    [Theory]
    [InlineData("Dolls", "tap")] // the first tap waves
    [InlineData("Title", "boing")]
    public void APictureOnTheStartScreenMovesAndSoundsInTheFrameOfTheTap(string name, string sound)
    {
        using var d = StartScreen(soundOn: true);
        var picture = d.Find(name);
        var answer = picture.GetComponent<TapAnswer>()!;
        // Scale and rotation are kept as a pair: a change in either one counts as movement, but
        // both must return to rest.
        var rest = (picture.Transform.LocalScale, picture.Transform.LocalRotation);
        // Counting from the current number keeps sounds played while the scene started from being
        // taken for the answer.
        int played = Sfx().OneShotsPlayed;
        d.Host.Input.Tap(d.ScreenPoint(picture));
        d.Frames(2); // down, then up: the click is answered in the frame it ends
        Assert.Equal(1, answer.Taps);
        Assert.True(answer.IsPlaying);
        Assert.Equal(played + 1, Sfx().OneShotsPlayed);
        Assert.Same(Clip(d, sound), Sfx().LastOneShot!.Value.Clip);
        d.Frames(1);
        Assert.NotEqual(rest, (picture.Transform.LocalScale, picture.Transform.LocalRotation));
        d.Frames(40);
        Assert.Equal(rest, (picture.Transform.LocalScale, picture.Transform.LocalRotation));
    }

    [Fact]
    public void TheStartScreensDollsTakeTurnsToWaveAndToGiggle()
    {
        using var d = StartScreen(soundOn: true);
        var dolls = d.Find("Dolls").GetComponent<TapAnswer>()!;
        var giggled = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            d.TapWorld(dolls.SceneObject);
            giggled.Add(dolls.Giggled);
            // Forty frames let one answer finish before the next tap.
            d.Frames(40);
        }

        // Wave, giggle, wave: the third tap shows that the turns go round, and the last sound is
        // the wave's again.
        Assert.Equal(new[] { false, true, false }, giggled);
        Assert.Same(Clip(d, "tap"), Sfx().LastOneShot!.Value.Clip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStartBackgroundSparklesWhereTouchedAndIsSilentWithSoundOff(bool soundOn)
    {
        using var d = StartScreen(soundOn);
        var sparkle = Camera.Main!.SceneObject.GetComponent<SparkleWhereTouched>()!;
        // Between the title and the dolls' picture, on the picture behind the controls.
        var title = ((RectTransform)d.Find("Title").Transform).GetScreenRect();
        // Four pixels in from the title's left edge and six pixels outside its lower edge, so the
        // touch misses the title itself.
        var at = new Vector2(title.X + 4, title.Y - 6);
        Assert.Null(SceneObject.FindObjectOfType<Sparkle>());
        d.Host.Input.MouseDown(at);
        d.Frames(1);
        Assert.Equal(1, sparkle.Bursts);
        var burst = SceneObject.FindObjectOfType<Sparkle>()!;
        var world = Camera.Main.ScreenToWorldPoint(new Vector3(at, 0));
        // Only X and Y are compared, since the depth of the sparkle has no bearing on where it
        // appears on screen. The burst is expected with sound off too; only the clip is left out.
        Assert.True(Vector2.Distance(new Vector2(burst.Transform.Position.X, burst.Transform.Position.Y), new Vector2(world.X, world.Y)) < 1e-3f);
        Assert.Equal(soundOn ? 1 : 0, Sfx().OneShotsPlayed);
        d.Host.Input.MouseUp(at);
        d.Frames(2);

        d.Tap("BtnMusic"); // a control: its own answer, no sparkle
        // The count is still the one from the first touch, so tapping the button added no burst.
        Assert.Equal(1, sparkle.Bursts);
    }

    [Fact]
    public void TheStageSparklesWhereTouchedAndTheDollHopsAndGigglesWhenTapped()
    {
        var (d, game, _) = Dressing();
        using var _d = d;
        var stage = ((RectTransform)d.Find("Stage").Transform).GetScreenRect();
        // Near the stage's left edge at half its height, to touch the background beside the doll
        // and not her.
        var beside = new Vector2(stage.X + 40, stage.Y + (stage.Height / 2));
        d.Host.Input.MouseDown(beside);
        d.Frames(1);
        Assert.NotNull(SceneObject.FindObjectOfType<Sparkle>());
        Assert.Same(Clip(d, "twinkle"), Sfx().LastOneShot!.Value.Clip);
        d.Host.Input.MouseUp(beside);
        // The first sparkle has to be gone before the face is touched, so that the two answers do
        // not overlap.
        d.Frames(40);
        Assert.Null(SceneObject.FindObjectOfType<Sparkle>());

        // The face is the doll's own: she answers, nothing is asked.
        var face = Camera.Main!.WorldToScreenPoint(BareDollPoint(game.doll!));
        d.Host.Input.MouseDown(new Vector2(face.X, face.Y));
        d.Frames(1);
        Assert.Same(Clip(d, "giggle"), Sfx().LastOneShot!.Value.Clip);
        // The pattern also fails when the doll has no ItemPop at all, so this covers both its
        // presence and its playing.
        Assert.True(game.doll!.GetComponent<ItemPop>() is { IsPlaying: true });
        Assert.False(d.Find("PopupUnequipQ").ActiveSelf);
        d.Host.Input.MouseUp(new Vector2(face.X, face.Y));
        d.Frames(40);
        Assert.Equal(Vector3.One, game.doll.Transform.LocalScale);
    }
}
