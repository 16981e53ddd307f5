using DressUp.Engine;
using DressUp.Engine.Platform;

namespace PastelPaw.Monetization.Utils;

/// <summary>Helpers over packaged resources.</summary>
public static class ResourcesXts
{
    /// <summary>
    /// The template registered at <paramref name="path"/>; when none is, the one <paramref name="create"/> makes is
    /// registered there and returned. A packaged template always wins over the build's own.
    /// </summary>
    public static SceneObject LoadOrRegisterTemplate(this IResources resources, string path, Func<SceneObject> create)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(create);
        if (resources.LoadTemplate(path) is { } registered)
        {
            return registered;
        }

        var template = create();
        resources.RegisterTemplate(path, template);
        return template;
    }
}
