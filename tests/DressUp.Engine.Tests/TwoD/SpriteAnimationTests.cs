/*
 * Checks that a sprite animation shows the right frame on its renderer as game time passes. Frames
 * makes one-pixel sprites whose texture names carry the clip name and frame index, and Shown reads
 * that name back, so a test can tell which frame is visible. Each test creates its own host first,
 * then builds the object, adds clips and steps time.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.TwoD;

public sealed class SpriteAnimationTests
{
    private static Sprite[] Frames(string clip, int count) =>
        Enumerable.Range(0, count).Select(i => Sprite.Create(Texture2D.Solid(clip + i, 1, 1, Color.White))).ToArray();

    /// <summary>
    /// Gives an empty string when no sprite is set, so a missing frame fails a comparison instead
    /// of throwing.
    /// </summary>
    private static string Shown(SpriteRenderer r) => r.Sprite?.Texture.Name ?? "";

    [Fact]
    public void ALoopingClipAdvancesInGameTimeAndStartsOver()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Bird");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<SpriteAnimation>();
        animation.AddClip(new SpriteAnimationClip("fly", Frames("fly", 3), framesPerSecond: 10f));

        Assert.True(animation.Play("fly"));
        // Recorded before any step: Play puts the first frame on the renderer at once.
        var seen = new List<string> { Shown(renderer) };
        for (int i = 0; i < 4; i++)
        {
            // At 10 frames per second, one step of 0.1 s moves on by exactly one frame, and the
            // fourth frame shown is the first again.
            host.Step(0.1f);
            seen.Add(Shown(renderer));
        }

        Assert.Equal(["fly0", "fly1", "fly2", "fly0", "fly1"], seen);
        Assert.True(animation.IsPlaying("fly"));

        // The animation runs on scaled time, unlike audio playback, so half a second of steps
        // changes nothing.
        Time.TimeScale = 0f;
        host.StepFrames(5, 0.1f);
        Assert.Equal("fly1", Shown(renderer));
    }

    [Fact]
    public void AClipThatDoesNotLoopStopsOnItsLastFrame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Door");
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<SpriteAnimation>();
        animation.AddClip(new SpriteAnimationClip("open", Frames("open", 2), framesPerSecond: 10f, loop: false));
        animation.Play("open");

        host.StepFrames(5, 0.1f);

        Assert.Equal("open1", Shown(renderer));
        Assert.False(animation.IsPlaying("open"));
        Assert.False(animation.IsAnyPlaying);
        // The finished clip stays current even though nothing plays.
        Assert.Equal("open", animation.CurrentClip!.Name);
    }

    [Fact]
    public void AnUnknownClipChangesNothingAndTheStartClipPlaysByItself()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Cat");
        // Kept inactive until the clip and PlayOnStart are set, so that the start, which the step
        // below lets happen, finds them.
        obj.SetActive(false);
        var renderer = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<SpriteAnimation>();
        animation.AddClip(new SpriteAnimationClip("sit", Frames("sit", 2)));
        animation.PlayOnStart = "sit";
        obj.SetActive(true);
        host.Step();

        Assert.True(animation.IsPlaying("sit"));
        // An unknown name returns false and leaves the running clip alone.
        Assert.False(animation.Play("jump"));
        Assert.True(animation.IsPlaying("sit"));
        Assert.Equal("sit0", Shown(renderer));
    }

    [Fact]
    public void ACopyPlaysOnItsOwnRenderer()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Bird");
        var child = SceneObject.CreateTemplate("Body");
        // The renderer sits on a child, not beside the animation, so the animation has to find it
        // below its own object.
        child.SetParent(template);
        child.AddComponent<SpriteRenderer>();
        template.AddComponent<SpriteAnimation>().AddClip(new SpriteAnimationClip("fly", Frames("fly", 2)));

        var copy = SceneObject.Instantiate(template);
        copy.GetComponent<SpriteAnimation>()!.Play("fly");

        Assert.Equal("fly0", Shown(copy.Children[0].GetComponent<SpriteRenderer>()!));
        // The copy must drive its own child; a reference still pointing at the template's renderer
        // would show up here as a sprite.
        Assert.Null(child.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
