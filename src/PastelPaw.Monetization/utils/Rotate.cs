using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// Turns the object about a world axis at a constant speed. The angle follows the game time since the app
/// started, so disabling and re-enabling goes on from the current time, not from 0.
/// </summary>
public class Rotate : CheckedComponent
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 50f;

    /// <summary>The rotation axis in world space.</summary>
    public Vector3 axis = new(0f, 1f, 0f);

#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
    [NotCopied] private Quaternion baseRotation = Quaternion.Identity;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        base.OnEnable();
        baseRotation = Transform.Rotation;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        Transform.Rotation = baseRotation;
        Transform.Rotate(axis, rotationSpeed * Time.GameTime, worldSpace: true);
    }
}
