/*
 * Exercises the screenshot component in a headless host, from the capture request to the exported
 * PNG or the failure report. Each test creates the host before the component, requests a capture
 * and steps frames, since the result arrives through an event on a later frame.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Sdk.Capture;

namespace DressUp.Sdk.Tests.Capture;

public sealed class ScreenshotManagerTests
{
    /// <summary>
    /// Records true for each success and false for each failure, so one list shows both outcome and
    /// count. The fixed clock makes file names predictable.
    /// </summary>
    private static (ScreenshotManager Manager, List<bool> Results) Make()
    {
        var m = new SceneObject("ScreenshotManager").AddComponent<ScreenshotManager>();
        m.Now = () => new DateTime(2024, 3, 5, 14, 7, 9);
        var results = new List<bool>();
        m.ExportSucceeded += _ => results.Add(true);
        m.ExportFailed += _ => results.Add(false);
        return (m, results);
    }

    [Fact]
    public void CaptureWritesOnePngIntoThePicturesFolderAndReportsSuccessOnALaterFrame()
    {
        using var host = new HeadlessHost();
        var (m, results) = Make();
        m.Capture();
        // Nothing may be reported within the call itself.
        Assert.Empty(results);
        host.StepFrames(3);
        Assert.Equal(new[] { true }, results);
        string expected = Path.Combine(host.Folders.PicturesPath, ScreenshotManager.SafeName(host.Application.ProductName) + "_20240305_140709.png");
        Assert.Equal(expected, m.LastExportPath);
        Assert.True(File.Exists(expected));
        // These four bytes open the PNG signature.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(expected)[..4]);
    }

    [Fact]
    public void TwoCapturesInOneSecondGetTwoFiles()
    {
        using var host = new HeadlessHost();
        var (m, results) = Make();
        m.Capture();
        host.StepFrames(3);
        string first = m.LastExportPath!;
        // The clock has not moved, so the time stamp is the same and the name must be made unique
        // in another way.
        m.Capture();
        host.StepFrames(3);
        Assert.NotEqual(first, m.LastExportPath);
        Assert.Equal(new[] { true, true }, results);
    }

    [Fact]
    public void FailedCaptureReportsFailureOnce()
    {
        using var host = new HeadlessHost();
        var (m, results) = Make();
        host.Capture.FailNext = true;
        m.Capture();
        host.StepFrames(3);
        Assert.Equal(new[] { false }, results);
        Assert.Null(m.LastExportPath);
    }

    [Fact]
    public void WithoutACaptureSeamTheRequestFailsInsteadOfHanging()
    {
        using var host = new HeadlessHost();
        // With no capture service there is nothing that could answer, so the component has to
        // report the failure itself.
        host.Engine.Capture = null;
        var (m, results) = Make();
        m.Capture();
        host.StepFrames(2);
        Assert.Equal(new[] { false }, results);
    }

    [Theory]
    [InlineData("Dress Up Dolls", "Dress_Up_Dolls")]
    [InlineData("../../etc", "______etc")]
    [InlineData("", "Screenshot")]
    public void ProductNameBecomesASafeFileName(string name, string expected) =>
        Assert.Equal(expected, ScreenshotManager.SafeName(name));
}
