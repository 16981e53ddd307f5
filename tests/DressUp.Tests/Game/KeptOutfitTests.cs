/*
 * Plays a "next run" by opening a second GameDriver and handing it the outfit preferences read
 * from the first. Dressing seeds the preferences, loads the dress-up scene and starts with a doll;
 * Outfits reads the stored entries back out. Outfits are compared by the text DescribeOutfit
 * gives, which stays valid after the run that made it is disposed.
 */
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>Each doll's outfit is kept in the stored preferences, comes back in the next run, and reset forgets it.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class KeptOutfitTests
{
    /// <summary>
    /// Takes the doll's index in the catalogue and returns a running driver that the caller must
    /// dispose. Without stored entries the run starts with no outfit kept.
    /// </summary>
    private static GameDriver Dressing(int doll, IReadOnlyDictionary<string, string>? stored = null)
    {
        var d = new GameDriver(1280, 720);
        // Written before the scene loads and the doll is started, so the stored outfit is there
        // when she gets dressed.
        foreach (var (key, value) in stored ?? new Dictionary<string, string>())
        {
            d.Host.Preferences.SetString(key, value);
        }

        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.Game!.StartGameWithDoll(GameContent.For(d.Host.Engine).Catalogue.Dolls[doll].Template);
        d.Frames(3);
        return d;
    }

    /// <summary>
    /// Collects only the keys that exist, so a doll without a kept outfit is absent from the
    /// result. Call it before the driver is disposed.
    /// </summary>
    private static Dictionary<string, string> Outfits(GameDriver d)
    {
        var kept = new Dictionary<string, string>();
        foreach (var entry in GameContent.For(d.Host.Engine).Catalogue.Dolls)
        {
            string key = GameDressUp.OutfitKeyPrefix + entry.Template.Name;
            if (d.Host.Preferences.HasKey(key))
            {
                kept[key] = d.Host.Preferences.GetString(key);
            }
        }

        return kept;
    }

    [Theory]
    [InlineData(0, "hat_crown_gold", "dress_sun_yellow")]
    [InlineData(2, "bg_beach", "necklace_heart")]
    public void TheOutfitSheWoreComesBackInTheNextRun(int doll, string first, string second)
    {
        Dictionary<string, string> kept;
        string worn;
        using (var run1 = Dressing(doll))
        {
            var cat = GameContent.For(run1.Host.Engine).Catalogue;
            run1.Game!.ToggleItemEquippedState(cat.Item(first)!);
            run1.Game.ToggleItemEquippedState(cat.Item(second)!);
            worn = GameDressUp.DescribeOutfit(run1.Game.doll!);
            // Taken inside the using block: the plain strings outlive the first run, its host need
            // not.
            kept = Outfits(run1);
        }

        // The toggle would take off an item she already wore, so this makes sure that the first
        // one really ended up on her.
        Assert.Contains(first, worn, StringComparison.Ordinal);
        // Exactly one doll may have an entry, the one who was dressed, and it holds the same text
        // as her description.
        Assert.Equal(worn, Assert.Single(kept).Value);
        using var run2 = Dressing(doll, kept);
        // Items are looked up again in the second run's own catalogue, not carried over from the
        // first.
        var again = GameContent.For(run2.Host.Engine).Catalogue;
        Assert.Equal(worn, GameDressUp.DescribeOutfit(run2.Game!.doll!));
        Assert.True(run2.Game.doll!.HasItemEquipped(again.Item(second)));
    }

    /// <summary>
    /// Doll 0 is dressed and her entry is handed to a run with doll 1, who must look the same as in
    /// a run with nothing stored.
    /// </summary>
    [Fact]
    public void ADollNotDressedYetStartsInHerOwnOutfitAndAnotherDollsOutfitStaysHers()
    {
        Dictionary<string, string> kept;
        string fresh;
        using (var run1 = Dressing(0))
        {
            run1.Game!.ToggleItemEquippedState(GameContent.For(run1.Host.Engine).Catalogue.Item("hat_crown_gold")!);
            kept = Outfits(run1);
        }

        using (var untouched = Dressing(1))
        {
            fresh = GameDressUp.DescribeOutfit(untouched.Game!.doll!);
        }

        using var run2 = Dressing(1, kept);
        Assert.Equal(fresh, GameDressUp.DescribeOutfit(run2.Game!.doll!));
        Assert.DoesNotContain("hat_crown_gold", fresh, StringComparison.Ordinal);
    }

    [Fact]
    public void ResetForgetsTheOutfitSoSheStartsOverInHerOwn()
    {
        using var d = Dressing(0);
        var cat = GameContent.For(d.Host.Engine).Catalogue;
        string own = GameDressUp.DescribeOutfit(d.Game!.doll!);
        d.Game.ToggleItemEquippedState(cat.Item("hat_crown_gold")!);
        // Read while the doll is still chosen, because the reset button removes her.
        string key = d.Game.OutfitKey!;
        Assert.True(d.Host.Preferences.HasKey(key));

        d.Tap("BtnReset");
        Assert.False(d.Host.Preferences.HasKey(key));
        // The same doll is started again in the same run, so an outfit left in memory would show
        // up as well as one left in the preferences.
        d.Game.StartGameWithDoll(cat.Dolls[0].Template);
        d.Frames(3);
        Assert.Equal(own, GameDressUp.DescribeOutfit(d.Game.doll!));
    }
}
