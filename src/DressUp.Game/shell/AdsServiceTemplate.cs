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

    /// <summary>
    /// A new template: one object carrying the service and its view, the service pointing at the view, and
    /// the cross-promotion's windows built below it.
    /// </summary>
    public static SceneObject Create()
    {
        var template = SceneObject.CreateTemplate("AdsService");
        var service = template.AddComponent<AdsService>();
        var view = template.AddComponent<CrossPromoAdsView>();
        service._crossPromoAdsView = view;
        CrossPromoWindowsBuilder.Build(template, view);
        return template;
    }

    /// <summary>
    /// Copies the template and returns its service, kept across scenes. Only the service is injected now
    /// (by the container, once this returns): the cross-promotion view on the same object asks for
    /// <see cref="IAdsService"/> in its injection method, which during the service's own creation is a
    /// cycle. <see cref="InjectRest"/> injects the rest of the copy once every eager service exists.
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

    /// <summary>Injects the components of the service's copy other than the service itself (already injected).</summary>
    internal static void InjectRest(DiContainer container, IAdsService adsService)
    {
        if (adsService is AdsService { SceneObject: { } copy })
        {
            var root = copy;
            while (root.Parent is not null)
                root = root.Parent;
            container.InjectSceneObject(root);
        }
    }
}
