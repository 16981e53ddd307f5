using System.Reflection;

namespace DressUp.Bench;

/// <summary>Marks a static method <c>int Name(string[] args)</c> as a plain measurement mode of the bench program.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MeasurementModeAttribute : Attribute
{
    public MeasurementModeAttribute(string name) => Name = name;

    public string Name { get; }
}

/// <summary>Finds measurement modes by attribute, so each benchmark file can add its own without touching this one.</summary>
public static class MeasurementModes
{
    public static bool TryRun(string name, string[] args, out int exitCode)
    {
        var modes = typeof(MeasurementModes).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (Method: m, Attr: m.GetCustomAttribute<MeasurementModeAttribute>()))
            .Where(x => x.Attr is not null)
            .ToDictionary(x => x.Attr!.Name, x => x.Method, StringComparer.OrdinalIgnoreCase);

        if (name == "modes")
        {
            foreach (string? n in modes.Keys.Order())
            {
                Console.WriteLine(n);
            }

            exitCode = 0;
            return true;
        }

        if (!modes.TryGetValue(name, out var method))
        {
            exitCode = 0;
            return false;
        }

        exitCode = (int)method.Invoke(null, [args])!;
        return true;
    }
}
