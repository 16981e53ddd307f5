/*
 * Tests LoadOrRegisterTemplate, which returns the template stored under a path or, when there is
 * none, calls the given factory and stores its result. A MemoryResources instance per test holds
 * the templates, so no host is needed.
 */
using DressUp.Engine;
using PastelPaw.Monetization.Utils;
using DressUp.Engine.Testing.Platform;

namespace PastelPaw.Monetization.Tests.Utils;

public class ResourcesXtsTests
{
    [Fact]
    public void AMissingTemplateIsMadeOnceAndKeptUnderItsPath()
    {
        var resources = new MemoryResources();
        // The local function below raises this captured counter, which shows how many times the
        // factory ran.
        int made = 0;
        SceneObject Make()
        {
            made++;
            return SceneObject.CreateTemplate("Made");
        }

        var first = resources.LoadOrRegisterTemplate("Monetization/Thing", Make);
        var second = resources.LoadOrRegisterTemplate("Monetization/Thing", Make);

        Assert.Equal(1, made);
        Assert.Same(first, second);
        Assert.Same(first, resources.LoadTemplate("Monetization/Thing"));
    }

    [Fact]
    public void ARegisteredTemplateWinsAndNothingIsMade()
    {
        var resources = new MemoryResources();
        var packaged = SceneObject.CreateTemplate("Packaged");
        resources.RegisterTemplate("Monetization/Thing", packaged);

        // The factory throws, so the test fails if it is called at all.
        var found = resources.LoadOrRegisterTemplate("Monetization/Thing", () => throw new InvalidOperationException("must not be made"));

        Assert.Same(packaged, found);
    }
}
