using System.Diagnostics;
using DressUp.Engine.Raylib.Native;

namespace DressUp.Engine.Raylib.Tests.Native;

public class ProcessAgeTests
{
    [Fact]
    public void TheKernelsReadingAgreesWithTheProcessClass()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(ProcessAge.FromKernel());
            return;
        }

        double? kernel = ProcessAge.FromKernel();
        double byClass = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        // A wrong field, tick rate or clock is off by seconds to hours; both readings share the kernel's 10 ms ticks.
        Assert.NotNull(kernel);
        Assert.InRange(kernel!.Value, 0, double.MaxValue);
        Assert.InRange(kernel.Value - byClass, -1000, 1000);
    }

    [Fact]
    public void TheAgeGrowsAndIsNeverUnknownHere()
    {
        double first = ProcessAge.Milliseconds() ?? double.NaN;
        double second = ProcessAge.Milliseconds() ?? double.NaN;

        Assert.False(double.IsNaN(first));
        Assert.True(second >= first, $"{second} < {first}");
    }
}
