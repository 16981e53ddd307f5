using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>What a child meets when a game starts: the chosen doll in her own clothes, and a few clear groups.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class DollOutfitAndGroupsTests
{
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
        d.Game!.StartGameWithDoll(cat.Dolls[index].Template);
        d.Frames(2);

        var doll = d.Game.doll!;
        // The start screen's picture is drawn from this same table.
        string[] outfit = AssetGen.Dress.DressUpArtGenerator.Outfits[index];
        foreach (string id in outfit.Append(AssetGen.Dress.Body.Dolls[index].DefaultHair))
        {
            Assert.True(doll.HasItemEquipped(cat.Items[id]), $"{cat.Dolls[index].Id} starts without {id}");
        }

        // Nothing of another doll's outfit that is not hers.
        for (int other = 0; other < AssetGen.Dress.DressUpArtGenerator.Outfits.Length; other++)
        {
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
        for (int g = cat.Groups.Count - 1; g >= 0; g -= 3)
        {
            d.Game.SelectItemGroup(g);
            d.Frames(2);
            Rect v = viewport.GetScreenRect(), b = ((RectTransform)d.Game.GroupButtons[g]!.Transform).GetScreenRect();
            Assert.True(b.X >= v.X - 0.5f && b.XMax <= v.XMax + 0.5f && b.Y >= v.Y - 0.5f && b.YMax <= v.YMax + 0.5f, $"group {g} at {b} outside the bar {v}");
        }
    }
}
