using BenchmarkDotNet.Running;

namespace DressUp.Bench;

/// <summary>
/// Runs the benchmarks: `dotnet run -c Release --project bench/DressUp.Bench -- --filter '*'` for BenchmarkDotNet
/// classes, or a measurement mode by name (listed by `-- modes`).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && MeasurementModes.TryRun(args[0], args[1..], out int code))
        {
            return code;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
