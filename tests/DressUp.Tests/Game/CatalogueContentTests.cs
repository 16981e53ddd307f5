/*
 * Checks the clothes catalogue in two ways: the packaged content is loaded and measured against
 * what the game needs, and small JSON texts placed in an empty host show how loading treats errors
 * and extra files. Catalogue.Load reads from the engine's resources, so a test must add its texts
 * before calling it. The last test leaves the data aside and measures the buttons of both scenes
 * at several screen sizes and densities.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

[Collection(GameSceneCollection.Name)]
public sealed class CatalogueContentTests
{
    private static HeadlessHost Host(int w = 1280, int h = 720, float dpi = 96) => new(new HeadlessOptions
    {
        ContentFolder = AssetGenReproducesContentTests.ContentRoot(),
        ScreenWidth = w,
        ScreenHeight = h,
        Dpi = dpi,
    });

    [Fact]
    public void PackagedCatalogueOffersEnoughDollsGroupsAndItemsWithPicturesAndIcons()
    {
        using var host = Host();
        var cat = Catalogue.Load(host.Engine);
        // Load reports problems to the log instead of throwing, so an empty log is the evidence
        // that the packaged file was read in full.
        Assert.Empty(host.Log.Errors);
        Assert.Empty(host.Log.Warnings);
        Assert.True(cat.Dolls.Count >= 3);
        Assert.True(cat.Groups.Count >= 8);
        Assert.True(cat.Items.Count >= 60);
        foreach (var (id, item) in cat.Items)
        {
            Assert.True(item.iconSprite is not null, id + " has no icon");
            Assert.NotEmpty(item.neededSlots);
            foreach (var layer in item.SceneObject.Children)
            {
                Assert.True(layer.GetComponent<SpriteRenderer>()?.Sprite is not null, id + " has a missing picture");
            }
        }
        foreach (var (id, icon, items) in cat.Groups)
        {
            Assert.True(icon is not null, id);
            Assert.NotEmpty(items);
        }
        Assert.Contains(Slot.Hair, cat.SlotsThatCantBeEmpty);
    }

    [Fact]
    public void GroupsCoverTheSlotTable()
    {
        using var host = Host();
        var cat = Catalogue.Load(host.Engine);
        var covered = new HashSet<Slot>();
        foreach (var item in cat.Items.Values)
        {
            // An item can take several slots and counts towards each of them.
            covered.UnionWith(item.neededSlots);
        }

        Slot[] wanted =
        {
            Slot.Hat, Slot.Hair, Slot.EarRings, Slot.Glasses, Slot.Necklace, Slot.TShirt, Slot.Shirt, Slot.Jacket, Slot.Scarf,
            Slot.Belt, Slot.UpperLegs, Slot.Stockings, Slot.Shoes, Slot.Bracers, Slot.Gloves, Slot.RingLeft, Slot.RingRight,
            Slot.HandLeft, Slot.HandRight, Slot.BackgroundPicture, Slot.BgExtraTopLeft, Slot.BgExtraTop, Slot.BgExtraTopRight,
            Slot.BgExtraLeft, Slot.BgExtraCenter, Slot.BgExtraRight, Slot.BgExtraBottomLeft, Slot.BgExtraBottom, Slot.BgExtraBottomRight,
        };
        var missing = wanted.Where(s => !covered.Contains(s)).ToList();
        Assert.True(missing.Count == 0, "No item occupies " + string.Join(", ", missing));
        // At least one item must cover top and legs together, as a dress does. Separate items for
        // the two slots would satisfy the table above but not this.
        Assert.Contains(cat.Items.Values, i => i.neededSlots.Contains(Slot.TShirt) && i.neededSlots.Contains(Slot.UpperLegs));
    }

    [Fact]
    public void EveryDollStartsWithHairAndSharesOneBodyFrameSoItemsLineUpOnAll()
    {
        using var host = Host();
        var cat = Catalogue.Load(host.Engine);
        // The first child of a doll's template carries the body picture. The first doll's body
        // serves as the measure for the others, so equal size and position let one set of item
        // pictures fit them all.
        var first = cat.Dolls[0].Template.SceneObject.Children[0].GetComponent<SpriteRenderer>()!;
        foreach (var d in cat.Dolls)
        {
            Assert.Contains(d.Template.defaultDollSpecificItems, i => i.neededSlots.Contains(Slot.Hair));
            Assert.Equal(cat.DollPosition, d.Template.Transform.Position);
            var body = d.Template.SceneObject.Children[0].GetComponent<SpriteRenderer>()!;
            Assert.Equal(first.Sprite!.WorldSize, body.Sprite!.WorldSize);
            Assert.Equal(first.Transform.Position, body.Transform.Position);
            Assert.NotNull(d.Portrait);
        }
        // Worn items stay within the body frame (4 × 8 units around the doll), pets sit beside it.
        foreach (var item in cat.Items.Values)
        {
            // Items not placed at the doll's position, such as ones put elsewhere in the scene,
            // are outside this rule, and so are those whose first slot is on the floor.
            if (item.Transform.Position != cat.DollPosition || item.neededSlots[0] is Slot.FloorLeft or Slot.FloorRight)
            {
                continue;
            }

            foreach (var layer in item.SceneObject.Children)
            {
                var r = layer.GetComponent<SpriteRenderer>()!;
                var size = r.Sprite!.WorldSize;
                var c = layer.Transform.Position - cat.DollPosition;
                // The layer's centre offset plus half its size gives its farthest edge. A layer 3
                // units wide centred 0.5 to the side reaches 0.5 + 1.5 = 2, which just fits; the
                // extra 0.01 absorbs float rounding.
                Assert.True(Math.Abs(c.X) + size.X / 2 <= 2.01f && Math.Abs(c.Y) + size.Y / 2 <= 4.01f, item.Name);
            }
        }
    }

    /// <summary>
    /// The first text is not valid JSON. The second parses, but its item names an unknown slot and
    /// its group lists an id that no item has, so no item survives in either case.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"items\":[{\"id\":\"x\",\"slots\":[\"Wings\"],\"layers\":[]}],\"groups\":[{\"id\":\"g\",\"items\":[\"x\",\"nobody\"]}]}")]
    public void BrokenCatalogueIsLoggedAndLoadsWhatItCan(string json)
    {
        using var host = new HeadlessHost();
        host.Resources.AddText(Catalogue.ResourcePath, json);
        var cat = Catalogue.Load(host.Engine);
        Assert.NotEmpty(host.Log.Errors);
        // The shared prefix shows that the loader itself reported the trouble, and not some other
        // part of the engine.
        Assert.All(host.Log.Errors, e => Assert.StartsWith("Catalogue - ", e, StringComparison.Ordinal));
        Assert.Empty(cat.Items);
    }

    [Fact]
    public void ExtraFileAddsAnItemToAnExistingGroupWithoutCode()
    {
        using var host = new HeadlessHost();
        host.Resources.AddText(Catalogue.ResourcePath,
            "{\"items\":[{\"id\":\"a\",\"slots\":[\"Hat\"],\"layers\":[{\"picture\":\"p.png\",\"position\":[0,1],\"order\":220}]}],\"groups\":[{\"id\":\"hats\",\"items\":[\"a\"]}]}");
        // The extra file repeats the group id "hats", which merges its item into the existing
        // group instead of making a second one. Single below would throw if there were two.
        host.Resources.AddText(Catalogue.ExtraResourcePath,
            "{\"items\":[{\"id\":\"b\",\"slots\":[\"Hat\"],\"layers\":[{\"picture\":\"p.png\",\"position\":[0,1],\"order\":220,\"collider\":[[-1,-1],[1,-1],[0,1]]}]}],\"groups\":[{\"id\":\"hats\",\"items\":[\"b\"]}]}");
        var cat = Catalogue.Load(host.Engine);
        // Order matters as well: items of the main file come first and the extra ones are
        // appended.
        Assert.Equal(new[] { "a", "b" }, cat.Groups.Single().Items.Select(i => i.Name));
        Assert.NotNull(cat.Item("b")!.SceneObject.Children[0].GetComponent<PolygonCollider2D>());
        // Loading also registers each of these items as a template under "Items/" plus its id, and
        // the catalogue and the resources must hand out the same component.
        Assert.Same(cat.Item("b"), host.Resources.LoadTemplate("Items/b")!.GetComponent<EquippableItem>());
    }

    [Theory]
    [InlineData(1280, 720, 96f)]
    [InlineData(800, 450, 96f)]
    [InlineData(1920, 1080, 160f)]
    [InlineData(540, 960, 96f)]
    [InlineData(1080, 1920, 300f)]
    public void EveryButtonIsAtLeastNineMillimetresAtTheScreensDpi(int w, int h, float dpi)
    {
        using var d = new GameDriver(w, h, dpi);
        // An inch is 25.4 mm, so 9 mm is about 34 px at 96 dpi and about 106 px at 300 dpi.
        float nineMm = 9f * dpi / 25.4f;
        foreach (string scene in new[] { GameScenes.Start, GameScenes.GameDressUp })
        {
            d.Host.Engine.Scenes.LoadScene(scene);
            d.Frames(3);
            if (scene == GameScenes.GameDressUp)
            {
                // Choosing a doll starts the game proper, so the buttons are measured on the
                // screen the player dresses her on.
                d.ChooseFirstDoll(2);
            }
            // Inactive buttons are included, so those of closed popups are held to the same size.
            foreach (var b in SceneObject.FindObjectsOfType<Button>(includeInactive: true))
            {
                // A button without a RectTransform gets the default rectangle, whose zero size
                // fails the check instead of being skipped.
                var r = b.SceneObject.Transform is RectTransform rt ? rt.GetScreenRect() : default;
                Assert.True(Math.Min(r.Width, r.Height) >= nineMm, $"{b.Name} in {scene} is {r.Width} × {r.Height} px, under {nineMm} px");
            }
        }
    }
}
