using System.Reflection;
using System.Runtime.CompilerServices;

namespace DressUp.Engine.Raylib;

/// <summary>
/// Compiles ahead, one method at a time, the code the window's frames run: the drawing, text and input of this
/// library first, then the engine's (UI, scene objects, 2D), then the assemblies given (the game's behaviours). For a
/// thread that would otherwise wait, such as the main thread with its window open while the game is still being
/// composed: each call is short, so it stops as soon as there is real work. Code compiled ahead of time (a
/// ready-to-run publish) is only looked up.
/// </summary>
public sealed class FrameCodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly string[] FirstNamespaces =
    [
        "DressUp.Engine.Raylib.Drawing", "DressUp.Engine.Raylib.Text", "DressUp.Engine.Raylib.Input", "DressUp.Engine.Raylib",
        "DressUp.Engine.Ui", "DressUp.Engine.Core", "DressUp.Engine.TwoD", "DressUp.Engine.Scenes", "DressUp.Engine.UserInput",
        "DressUp.Engine.ImmediateGui", "DressUp.Engine.Routines", "DressUp.Engine",
    ];

    private readonly IEnumerator<MethodInfo> _methods;

    /// <param name="more">Assemblies whose code follows the engine's (the game's).</param>
    public FrameCodeWarmer(params Assembly[] more)
    {
        ArgumentNullException.ThrowIfNull(more);
        _methods = Methods(more).GetEnumerator();
    }

    /// <summary>Methods compiled (or looked up) so far.</summary>
    public int Compiled { get; private set; }

    /// <summary>Compiles the next method; false once there is none left.</summary>
    public bool CompileNext()
    {
        while (_methods.MoveNext())
        {
            try
            {
                RuntimeHelpers.PrepareMethod(_methods.Current.MethodHandle);
                Compiled++;
                return true;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException
                or MissingMethodException or FileNotFoundException or FileLoadException)
            {
                // A method that cannot be compiled alone (an unusual signature, a library this build leaves out) is
                // compiled when first called, as it would have been.
            }
        }

        return false;
    }

    private static IEnumerable<MethodInfo> Methods(Assembly[] more)
    {
        var engineTypes = typeof(FrameCodeWarmer).Assembly.GetTypes().Concat(typeof(Engine).Assembly.GetTypes()).ToList();
        foreach (string ns in FirstNamespaces)
        {
            foreach (var type in engineTypes)
            {
                if (type.Namespace == ns)
                {
                    foreach (var m in Compilable(type))
                    {
                        yield return m;
                    }
                }
            }
        }

        foreach (var assembly in more)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var m in Compilable(type))
                {
                    yield return m;
                }
            }
        }
    }

    private static IEnumerable<MethodInfo> Compilable(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface)
        {
            yield break;
        }

        foreach (var m in type.GetMethods(Declared))
        {
            if (!m.IsAbstract && !m.ContainsGenericParameters && (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0)
            {
                yield return m;
            }
        }
    }
}
