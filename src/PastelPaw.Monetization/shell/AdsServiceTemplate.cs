using DressUp.Engine;
using DressUp.Engine.Di;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Shell;

/// <summary>The object template of the advertising service: <see cref="AdsService"/> with its cross-promotion view.</summary>
public static class AdsServiceTemplate
{
    /// <summary>The resource path the template is registered under.</summary>
    public const string RESOURCE_PATH = "Monetization/AdsService";

    /// <summary>
    /// The template registered at <see cref="RESOURCE_PATH"/>; when none is, a default one (the service and an
    /// empty view) is built and registered.
    /// </summary>
    public static SceneObject GetOrRegister(DressUp.Engine.Engine engine) => engine.Platform.Resources.LoadOrRegisterTemplate(RESOURCE_PATH, Create);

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
}
