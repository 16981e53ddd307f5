/*
 * Fails, listing the members, if GameJsonContext leaves out anything that reading CatalogueData
 * needs.
 */
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

public class GameJsonContextTests
{
    [Fact]
    public void TheCataloguesRecordsAreReadWhole()
    {
        Assert.Empty(DressUp.Engine.Testing.JsonContextCoverage.MembersLeftOut(GameJsonContext.Default, typeof(CatalogueData)));
    }
}
