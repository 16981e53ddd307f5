/*
 * Pins how a checked singleton finds its instance: reading Instance looks up the template
 * registered under the type's name and hands back the component attached to it. A test builds a
 * HeadlessHost, registers templates with it, reads Instance and then compares the host's error
 * log. Two tests share the Rules type, so what one host resolved must not carry over to the next.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public sealed class CheckedComponentSingletonTests
{
    [Fact]
    public void SameSingletonTypeIsLoadedFromItsTemplateOnce()
    {
        using var host = new HeadlessHost();
        var first = SceneObject.CreateTemplate("Rules");
        var rules = first.AddComponent<Rules>();
        host.Resources.RegisterTemplate("Rules", first);
        Assert.Same(rules, Rules.Instance);
        Assert.True(rules.IsCheckedInitialized);
        var second = SceneObject.CreateTemplate("Rules2");
        second.AddComponent<Rules>();
        // Registering another template under the same name changes nothing, because the first
        // successful lookup is kept.
        host.Resources.RegisterTemplate("Rules", second);
        Assert.Same(rules, Rules.Instance);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void MissingTemplateIsReportedAndTriedAgainLater()
    {
        using var host = new HeadlessHost();
        Assert.Null(Assets.Instance);
        Assert.Equal(new[] { "Prefab 'Assets' has not been found in Resources folder!" }, host.Log.Errors);
        var t = SceneObject.CreateTemplate("Assets");
        var assets = t.AddComponent<Assets>();
        host.Resources.RegisterTemplate("Assets", t);
        // The failed lookup above was not kept, so this read searches again.
        Assert.Same(assets, Assets.Instance);
    }

    [Fact]
    public void TemplateWithoutTheComponentIsReportedOnceThenAnswersNothingSilently()
    {
        using var host = new HeadlessHost();
        host.Resources.RegisterTemplate("Rules", SceneObject.CreateTemplate("Rules"));
        Assert.Null(Rules.Instance);
        // This read must add no second error.
        Assert.Null(Rules.Instance);
        Assert.Equal(new[] { "No 'Rules' component is attached to prefab 'Rules'!" }, host.Log.Errors);
    }
}
