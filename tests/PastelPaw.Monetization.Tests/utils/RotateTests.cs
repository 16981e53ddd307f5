/*
 * Tests the Rotate component by stepping a HeadlessHost and reading the object's angle back from
 * its rotation. The expected angles follow from the total game time of the host, not from the time
 * since the component was added.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class RotateTests
{
    /// <summary>
    /// Works out the turn about z in degrees, from -180 to 180, so expected angles must stay within
    /// that range.
    /// </summary>
    private static float AngleAboutZ(Quaternion q) => MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * 180f / MathF.PI;

    [Fact]
    public void AngleFollowsTheGameTimeSinceStartAlsoAcrossADisable()
    {
        using var host = new HeadlessHost();
        // Game time is already at 1 second before the component exists, which makes the two ways
        // of counting differ.
        host.StepSeconds(1f, 0.1f);
        var obj = new SceneObject("Spinner");
        obj.SetActive(false);
        var rotate = obj.AddComponent<Rotate>();
        rotate.axis = Vector3.UnitZ;
        rotate.rotationSpeed = 10f;
        obj.SetActive(true);

        host.StepSeconds(1f, 0.1f);
        // 10 degrees per second times a game time of 2 seconds; counting from creation would give
        // 10.
        Assert.Equal(20f, AngleAboutZ(obj.Transform.Rotation), 2);

        rotate.Enabled = false;
        host.StepSeconds(2f, 0.1f);
        Assert.Equal(20f, AngleAboutZ(obj.Transform.Rotation), 2);

        // Re-enabled, it goes on from the current time on top of where it stood.
        rotate.Enabled = true;
        host.Step(0.1f);
        // Time ran on to 4.1 seconds while the component was disabled, so 41 degrees are added to
        // the 20 it held.
        Assert.Equal(20f + 41f, AngleAboutZ(obj.Transform.Rotation), 2);
    }

    [Fact]
    public void DefaultsSpinAboutTheVerticalAxisAtFiftyDegreesPerSecond()
    {
        var rotate = new Rotate();
        Assert.Equal(50f, rotate.rotationSpeed);
        Assert.Equal(Vector3.UnitY, rotate.axis);
    }
}
