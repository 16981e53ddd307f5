using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Game.Ads;
using DressUp.Game.CrossPromo;

namespace DressUp.Game.Shell;

/// <summary>The object template of the advertising service: <see cref="AdsService"/> with its cross-promotion view.</summary>
public static class AdsServiceTemplate
{
    /// <summary>The resource path the template is registered under.</summary>
    public const string RESOURCE_PATH = "Monetization/AdsService";

    /// <summary>
    /// The template registered at <see cref="RESOURCE_PATH"/>; when none is, a default one (the service and an
    /// empty view) is built and registered.
    /// </summary>
    public static SceneObject GetOrRegister(Engine.Engine engine)
    {
        var resources = engine.Platform.Resources;
        var registered = resources.LoadTemplate(RESOURCE_PATH);
        if (registered is not null)
            return registered;

        var template = Create();
        resources.RegisterTemplate(RESOURCE_PATH, template);
        return template;
    }

    /// <summary>A new template: one object carrying the service and its view, the service pointing at the view.</summary>
    public static SceneObject Create()
    {
        var template = SceneObject.CreateTemplate("AdsService");
        var service = template.AddComponent<AdsService>();
        service._crossPromoAdsView = template.AddComponent<CrossPromoAdsView>();
        return template;
    }

    /// <summary>
    /// Copies the template and returns its service, kept across scenes. The copy is injected only once the
    /// service is the container's instance: the cross-promotion view on the same object asks for
    /// <see cref="IAdsService"/> in its injection method, which during the service's own creation would be a cycle.
    /// The service injects the rest of its object at the end of its <c>Construct</c>.
    /// </summary>
    internal static AdsService Instantiate(SceneObject template)
    {
        var engine = Engine.Engine.Current;
        var injector = engine.ObjectInjector;
        SceneObject copy;
        engine.ObjectInjector = null;
        try
        {
            copy = SceneObject.Instantiate(template);
        }
        finally
        {
            engine.ObjectInjector = injector;
        }

        SceneObject.DontDestroyOnLoad(copy);
        return copy.GetComponentInChildren<AdsService>(includeInactive: true)
            ?? throw new DiException("The template '" + template.Name + "' has no AdsService component.");
    }
}
