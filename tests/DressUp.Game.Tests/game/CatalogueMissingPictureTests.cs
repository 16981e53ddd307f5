/*
 * Checks that Catalogue.Build logs an error for a picture path that cannot be found, naming its
 * owner and the path. Pictures are registered as bytes in the host's resources before Build runs,
 * and the host's error log is compared afterwards.
 */
using DressUp.Engine.Hosting;
using DressUp.Engine.Imaging;
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

public sealed class CatalogueMissingPictureTests
{
    private static CatalogueLayer Layer(string picture) => new() { picture = picture };

    [Fact]
    public void AMissingPictureOfAnItemADollOrAGroupIsAnErrorLineNamingIt()
    {
        using var host = new HeadlessHost();
        // Only this picture exists, so hat_party's layer is found while its icon is not. The bytes
        // are 4 x 4 pixels at 4 bytes a pixel.
        host.Resources.AddBytes("Game/extra/hat.png", PngWriter.Encode(new byte[4 * 4 * 4], 4, 4));
        var data = new CatalogueData
        {
            items =
            [
                new CatalogueItem { id = "hat_party", slots = ["Hat"], icon = "Game/extra/hat_icon.png", layers = [Layer("Game/extra/hat.png")] },
                new CatalogueItem { id = "hat_cone", slots = ["Hat"], layers = [Layer("Game/extra/hat_cone.png")] },
            ],
            dolls = [new CatalogueDoll { id = "anna", portrait = "Game/extra/anna_face.png", layers = [Layer("Game/extra/anna.png")] }],
            groups = [new CatalogueGroup { id = "hats", icon = "Game/extra/hats.png", items = ["hat_party", "hat_cone"] }],
        };

        var cat = Catalogue.Build(host.Engine, data);

        // The comparison fixes the order too: items, then dolls, then groups, with a doll's layer
        // ahead of its portrait. hat_cone has no icon set, and that gives no line.
        Assert.Equal(
            [
                "Catalogue - item 'hat_party' has a missing picture 'Game/extra/hat_icon.png'",
                "Catalogue - item 'hat_cone' has a missing picture 'Game/extra/hat_cone.png'",
                "Catalogue - doll 'anna' has a missing picture 'Game/extra/anna.png'",
                "Catalogue - doll 'anna' has a missing picture 'Game/extra/anna_face.png'",
                "Catalogue - group 'hats' has a missing picture 'Game/extra/hats.png'",
            ],
            host.Log.Errors);
        // An item with a missing picture is still kept in the catalogue.
        Assert.Equal(2, cat.Items.Count);
    }

    [Fact]
    public void PicturesThatArePresentGiveNoErrorLine()
    {
        using var host = new HeadlessHost();
        host.Resources.AddBytes("Game/extra/hat.png", PngWriter.Encode(new byte[4 * 4 * 4], 4, 4));
        // One file serves as both icon and layer, and the data sets neither dolls nor groups; none
        // of this may cause an error.
        var data = new CatalogueData
        {
            items = [new CatalogueItem { id = "hat_party", slots = ["Hat"], icon = "Game/extra/hat.png", layers = [Layer("Game/extra/hat.png")] }],
        };

        Catalogue.Build(host.Engine, data);

        Assert.Empty(host.Log.Errors);
    }
}
