/*
 * Measures the bytes the current thread allocates while a dressed doll's scene is stepped, and
 * demands exactly zero. One test steps the game through GameDriver at two screen sizes; the other
 * composes the whole program and steps its engine directly. Both follow the same order: load the
 * scene, start with a doll, equip items, run warm-up frames, then read the allocation counter on
 * either side of the measured frames.
 */
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>The per-frame path of a steady dress-up screen allocates nothing, so the collector never runs mid-game.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    /// <summary>
    /// At the 1/60 second step used below this is five seconds of play, long enough to catch an
    /// allocation that happens only every few frames.
    /// </summary>
    private const int MeasuredFrames = 300;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void ASteadyDressUpSceneAllocatesNothingPerFrame(int width, int height)
    {
        using var d = new GameDriver(width, height);
        var host = d.Host;
        host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        var game = d.Game!;
        var cat = GameContent.For(host.Engine).Catalogue;
        game.StartGameWithDoll(cat.Dolls[1].Template);
        // A full outfit with a pet and decorations, so the measured frames update and draw many
        // kinds of item rather than a bare doll.
        foreach (string id in new[] { "dress_party_lilac", "hat_crown_gold", "necklace_pearls", "earrings_hearts", "held_wand_star", "pet_kitten", "decor_arch", "decor_sun" })
        {
            game.doll!.EquipItem(cat.Item(id));
        }

        // Warm-up: the first frames grow lists, fill caches and compile; they are not the steady state.
        d.Frames(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Frames(MeasuredFrames);
        // Read before the assertion builds its message, whose string would otherwise be counted.
        // The counter covers this thread alone, so work done on other threads is not measured.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes over {MeasuredFrames} frames ({allocated / (double)MeasuredFrames:0.0} per frame)");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void TheDressUpSceneOfTheComposedProgramAllocatesNothingPerFrame()
    {
        // The whole program: the game's container with the advertising service and the SDK stand-ins pumping.
        string data = Path.Combine(Path.GetTempPath(), "dressup-alloc-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cl = CommandLine.Parse(["--headless", "--offline", "--data-dir", data]);
            using var app = AppHost.Create(cl, AssetGenReproducesContentTests.ContentRoot());
            GameWiring.Compose(app);
            var engine = app.Engine;
            engine.Scenes.LoadScene(GameScenes.GameDressUp);
            for (int i = 0; i < 3; i++)
            {
                engine.Step(1f / 60f);
            }

            var game = SceneObject.FindObjectOfType<GameDressUp>()!;
            var cat = GameContent.For(engine).Catalogue;
            game.StartGameWithDoll(cat.Dolls[0].Template);
            game.doll!.EquipItem(cat.Item("hat_crown_gold"));

            // Ten seconds of warm-up at this step, longer than in the test above, before the first
            // reading.
            for (int i = 0; i < 600; i++)
            {
                engine.Step(1f / 60f);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                engine.Step(1f / 60f);
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated == 0, $"{allocated} bytes over {MeasuredFrames} frames ({allocated / (double)MeasuredFrames:0.0} per frame)");
            Assert.Equal(0, app.Errors);
        }
        finally
        {
            // The app is declared inside the try, so it is disposed before this runs and the
            // folder is deleted after it has shut down. The check covers a failure before the
            // folder was created.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
