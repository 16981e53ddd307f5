/*
 * Opens a real window on a virtual display and asks the X server what class and title it holds, so
 * the check does not rest on the engine's own account. The theory finds the window by this
 * process's id with xdotool, then reads its properties with xprop, both started through Run.
 * XpropTheoryAttribute settles beforehand whether the display and both tools are there, and
 * otherwise sets the skip reason.
 */
using System.Diagnostics;
using System.Globalization;
using DressUp.Engine.Raylib.Tests.Support;

namespace DressUp.Engine.Raylib.Tests;

/// <summary>The class the X server holds for the window, read back with xprop, as a desktop reads it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowClassTests
{
    /// <summary>
    /// The last row gives no class and expects the title in its place: null with "Plain" must read
    /// back as "Plain".
    /// </summary>
    [XpropTheory]
    [InlineData("com.pastelpaw.dressupdolls", "Dress Up Dolls", "com.pastelpaw.dressupdolls")]
    [InlineData("dressup-test", "Ein Titel", "dressup-test")]
    [InlineData(null, "Plain", "Plain")]
    public void TheWindowCarriesItsClassAndItsTitle(string? windowClass, string title, string expectedClass)
    {
        VirtualDisplay.Ensure();
        using var early = RaylibRunner.OpenEarly(new WindowOptions { Width = 64, Height = 48, Title = title, WindowClass = windowClass });
        Assert.True(early.IsOpen);

        // The search prints one window id per line; when it finds several, the last is used.
        string window = Run("xdotool", "search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        string props = Run("xprop", "-id", window, "WM_CLASS", "WM_NAME");

        // WM_CLASS holds two strings, instance name and class name, and both must be the expected
        // one.
        Assert.Contains($"WM_CLASS(STRING) = \"{expectedClass}\", \"{expectedClass}\"", props, StringComparison.Ordinal);
        Assert.Contains($"WM_NAME(STRING) = \"{title}\"", props, StringComparison.Ordinal);
    }

    private static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList passes each argument whole, so none needs quoting.
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException(tool + " did not start");
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), tool + " did not finish");
        Assert.True(p.ExitCode == 0, $"{tool} failed: {errors}");
        return output;
    }
}

/// <summary>A window test that finds the window with xdotool and reads it with xprop; skipped with the reason when one is missing.</summary>
public sealed class XpropTheoryAttribute : TheoryAttribute
{
    public XpropTheoryAttribute()
    {
        // The first obstacle found becomes the reason; if none is, Skip stays null and the theory
        // runs.
        if (VirtualDisplay.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (!OnPath("xprop"))
        {
            Skip = "xprop is not installed (apt-get install -y x11-utils)";
        }
        else if (!OnPath("xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install -y xdotool)";
        }
    }

    /// <summary>
    /// Empty PATH entries are dropped, so an unset PATH finds nothing.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
