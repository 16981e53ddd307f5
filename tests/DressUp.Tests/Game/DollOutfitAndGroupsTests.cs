/*
 * Checks the dress-up screen from the moment a doll is chosen: what she wears, how the items are
 * grouped, and whether the scrolling strips show whole buttons. The expected outfits come from the
 * AssetGen tables, and the game side from GameContent's catalogue, with one index naming the same
 * doll in both. The layout tests select a group, let a few frames pass so that layout and
 * scrolling settle, and then compare screen rectangles. They allow half a pixel at each edge for
 * rounding.
 */
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>What a child meets when a game starts: the chosen doll in her own clothes, and a few clear groups.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DollOutfitAndGroupsTests
{
    /// <summary>
    /// The cases are counted from the AssetGen table, so a doll added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> DollIndexes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < AssetGen.Dress.Body.Dolls.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DollIndexes))]
    public void EachDollStartsInTheOutfitSheWearsOnTheStartScreen(int index)
    {
        using var d = new GameDriver(1280, 720);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        var cat = GameContent.For(d.Host.Engine).Catalogue;
        // The index is used on the catalogue here and on both AssetGen tables below, so the three
        // must list the dolls in the same order.
        d.Game!.StartGameWithDoll(cat.Dolls[index].Template);
        d.Frames(2);

        var doll = d.Game.doll!;
        // The start screen's picture is drawn from this same table.
        string[] outfit = AssetGen.Dress.DressUpArtGenerator.Outfits[index];
        // Hair is kept apart from the outfit table, in the doll's own entry, so it is appended
        // here.
        foreach (string id in outfit.Append(AssetGen.Dress.Body.Dolls[index].DefaultHair))
        {
            Assert.True(doll.HasItemEquipped(cat.Items[id]), $"{cat.Dolls[index].Id} starts without {id}");
        }

        // Nothing of another doll's outfit that is not hers.
        for (int other = 0; other < AssetGen.Dress.DressUpArtGenerator.Outfits.Length; other++)
        {
            // Except drops the pieces both outfits share, which she may rightly wear. For her own
            // index it leaves nothing, so that pass checks nothing.
            foreach (string id in AssetGen.Dress.DressUpArtGenerator.Outfits[other].Except(outfit))
            {
                Assert.False(doll.HasItemEquipped(cat.Items[id]), $"{cat.Dolls[index].Id} starts in {id} of another doll");
            }
        }
    }

    [Fact]
    public void AtMostTenGroupsEachWithAnIconAndEveryItemInOne()
    {
        using var d = new GameDriver(1280, 720);
        var cat = GameContent.For(d.Host.Engine).Catalogue;
        Assert.InRange(cat.Groups.Count, 6, 10);
        var grouped = new HashSet<string>();
        foreach (var (id, icon, items) in cat.Groups)
        {
            Assert.True(icon is not null, id + " has no icon");
            Assert.NotEmpty(items);
            foreach (var item in items)
            {
                grouped.Add(item.SceneObject.Name);
            }
        }

        // Names are gathered in a set, so an item listed in two groups counts once, and an item in
        // no group makes the set smaller than the catalogue.
        Assert.Equal(cat.Items.Count, grouped.Count);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheGroupBarScrollsToShowTheSelectedGroup(int w, int h)
    {
        using var d = new GameDriver(w, h);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        var cat = GameContent.For(d.Host.Engine).Catalogue;
        d.Game!.StartGameWithDoll(cat.Dolls[0].Template);
        d.Frames(2);
        var viewport = d.Find("ScrollRectItemGroups").GetComponent<ScrollRect>()!.Viewport!;
        // Going from the last group backwards in threes makes the bar scroll a good way each time.
        // With ten groups the order is 9, 6, 3, 0.
        for (int g = cat.Groups.Count - 1; g >= 0; g -= 3)
        {
            // Selected directly rather than by a tap, because the button may be scrolled out of
            // the bar at that moment.
            d.Game.SelectItemGroup(g);
            d.Frames(2);
            Rect v = viewport.GetScreenRect(), b = ((RectTransform)d.Game.GroupButtons[g]!.Transform).GetScreenRect();
            Assert.True(b.X >= v.X - 0.5f && b.XMax <= v.XMax + 0.5f && b.Y >= v.Y - 0.5f && b.YMax <= v.YMax + 0.5f, $"group {g} at {b} outside the bar {v}");
        }
    }

    /// <summary>
    /// Opened at one shape with a group chosen (so the group bar is scrolled to it), then resized, the banner reporting
    /// its new size after the layout pass: each strip then starts with a whole button and the chosen group stays in view.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 720, 7)]
    [InlineData(720, 1280, 1280, 720, 7)]
    [InlineData(720, 1280, 1024, 768, 8)]
    [InlineData(540, 960, 1920, 1080, 5)]
    [InlineData(540, 960, 1280, 720, -1)]
    [InlineData(1280, 720, 720, 1280, -1)]
    [InlineData(1280, 720, 540, 960, 7)]
    [InlineData(1024, 768, 540, 960, 0)]
    [InlineData(1920, 1080, 1024, 768, -1)]
    public void AfterAResizeEveryStripStartsWithAWholeButton(int w, int h, int rw, int rh, int group)
    {
        using var d = new GameDriver(w, h);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll();
        var game = d.Game!;
        // A group of -1 stands for the last one, whatever the catalogue's length, which puts the
        // bar at the far end of its scroll range before the resize.
        int chosen = group < 0 ? game.GroupButtons.Count - 1 : group;
        d.Tap(game.GroupButtons[chosen]!.Name);
        // As in the game, the banner's report of its new size comes after the screen's layout pass.
        d.Host.Screen.SetSize(rw, rh);
        // The banner spans the new width and is 90 high. Its size is set before the event is
        // raised, so a handler that reads it gets the new value.
        d.Ads.BannerSize = new System.Numerics.Vector2(rw, 90);
        d.Ads.RaiseBannerStateUpdated();
        d.Frames(3);

        string where = $"{w}x{h} -> {rw}x{rh}, group {chosen}";
        foreach (var strip in new[] { d.Find("ScrollRectItemGroups"), d.Find(GameDressUp.ScrollRectItemsName) })
        {
            var scroll = strip.GetComponent<ScrollRect>()!;
            var v = scroll.Viewport!.GetScreenRect();
            // Takes the first active button, in child order, that overlaps the viewport by more
            // than half a pixel in both directions. One that has scrolled out and merely touches
            // the edge does not count as the first.
            var first = scroll.Content!.SceneObject.Children
                .Where(static c => c.ActiveSelf && c.GetComponent<Button>() is not null)
                .Select(static c => (c.Name, Rect: ((RectTransform)c.Transform).GetScreenRect()))
                .FirstOrDefault(c => c.Rect.XMax > v.X + 0.5f && c.Rect.X < v.XMax - 0.5f && c.Rect.YMax > v.Y + 0.5f && c.Rect.Y < v.YMax - 0.5f);
            // With no match FirstOrDefault returns a default tuple, whose Name is null, so an
            // empty strip is reported here and not as a cut button.
            Assert.True(first.Name is not null, $"{where}: {strip.Name} shows no button");
            Assert.True(Whole(first.Rect, v), $"{where}: {strip.Name} starts with {first.Name} {first.Rect}, cut by its edge {v}");
        }

        // The strips could both start cleanly and still have scrolled the chosen group away, so
        // its button is checked separately.
        var bar = d.Find("ScrollRectItemGroups").GetComponent<ScrollRect>()!.Viewport!.GetScreenRect();
        var selected = ((RectTransform)game.GroupButtons[chosen]!.Transform).GetScreenRect();
        Assert.True(Whole(selected, bar), $"{where}: the chosen group {selected} is not whole in the bar {bar}");
    }

    /// <summary>
    /// True when r lies inside v on all four sides, give or take half a pixel: with v starting at
    /// 100, a left edge at 99.6 passes and one at 99.4 fails.
    /// </summary>
    private static bool Whole(Rect r, Rect v) => r.X >= v.X - 0.5f && r.XMax <= v.XMax + 0.5f && r.Y >= v.Y - 0.5f && r.YMax <= v.YMax + 0.5f;
}
