using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Base of components that drive the clip animation of the model attached below them: the first use finds the
/// model's <see cref="SpriteAnimation"/> on this object or any descendant.
/// </summary>
public abstract class ControlAnimationInAttachedModel : CheckedComponent
{
    /// <summary>The attached model's clip player, found on first use.</summary>
    [NotCopied] protected SpriteAnimation? modelAnimation;

    /// <summary>Plays the clip <paramref name="animationName"/> unless it is already playing.</summary>
    public void SwitchToAnimation(string animationName)
    {
        if (modelAnimation is null || !SceneObject.IsAlive(modelAnimation))
        {
            modelAnimation = GetComponentInChildren<SpriteAnimation>(includeInactive: true);
            if (modelAnimation is null)
            {
                OwnEngine.Log.Error("Couldn't find animation component on any of the children!");
                return;
            }
        }
        if (!modelAnimation.IsPlaying(animationName))
        {
            modelAnimation.Play(animationName);
        }
    }
}
