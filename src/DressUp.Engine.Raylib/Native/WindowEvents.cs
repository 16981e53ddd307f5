using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DressUp.Engine.Raylib.Native;

/// <summary>One press or release as the window library reported it: a mouse button, or a key by its window-library code.</summary>
internal readonly record struct WindowEdge(bool IsMouse, int Code, bool Down);

/// <summary>
/// Every mouse-button and key edge the window reports, in order. Raylib keeps only the state of each button at the end
/// of its event poll, so a press and release inside one frame (a quick click from a remote desktop, automation or an
/// accessibility tool) leaves no trace there. Its window library (GLFW, linked into Raylib) lets a program put its own
/// handler in front of the one in place; ours notes the edge and passes it on, so Raylib sees exactly what it saw before.
/// The library does not export those functions; they are found in its symbol table (<see cref="ElfSymbols"/>), checked
/// against two functions it does export. Where that is not possible the window falls back to Raylib's per-frame state.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int Release = 0;
    private const int Press = 1;
    private const int MaxQueued = 512;

    private static readonly string[] Wanted =
    [
        "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "InitWindow", "GetWindowHandle",
    ];

    private static readonly List<WindowEdge> Queue = new(32);
    private static bool _resolved;
    private static Task<string?>? _resolving;
    private static nint _setMouseButton;
    private static nint _setKey;
    private static nint _currentContext;
    private static nint _window;
    private static nint _previousMouse;
    private static nint _previousKey;

    /// <summary>Why the edges cannot be read here, or null when they are (set by <see cref="Hook"/>).</summary>
    public static string? Unavailable { get; private set; }

    /// <summary>True while the handlers sit on the current window.</summary>
    public static bool Hooked => _window != 0 && Unavailable is null;

    /// <summary>
    /// Puts the handlers on the window now current (again after a new window opened). Main thread, with a window open.
    /// Returns false when the edges cannot be read on this platform or build; <see cref="Unavailable"/> says why.
    /// </summary>
    public static bool Hook()
    {
        if (!_resolved)
        {
            _resolved = true;
#pragma warning disable RS0030 // the look-up begun on a worker before the window opened (BeginResolve) is joined once
            Unavailable = _resolving is { } resolving ? resolving.GetAwaiter().GetResult() : Resolve();
#pragma warning restore RS0030
            _resolving = null;
        }

        if (Unavailable is not null)
        {
            return false;
        }

        nint window = ((delegate* unmanaged[Cdecl]<nint>)_currentContext)();
        if (window == 0)
        {
            return false;
        }

        if (window == _window)
        {
            return true;
        }

        Queue.Clear();
        _window = window;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> mouse = &OnMouseButton;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> key = &OnKey;
        _previousMouse = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)_setMouseButton)(window, (nint)mouse);
        _previousKey = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)_setKey)(window, (nint)key);
        return true;
    }

    /// <summary>
    /// Starts finding the handlers' functions in the window library on a worker: it reads the library's symbol table
    /// from its file, which need not wait on the main thread while the window opens. Call once the library is
    /// loaded (after any Raylib call), on the main thread; <see cref="Hook"/> takes the answer.
    /// </summary>
    public static void BeginResolve()
    {
        if (!_resolved && _resolving is null)
        {
            _resolving = Task.Run(Resolve);
        }
    }

    /// <summary>Hands over the edges noted since the last call, oldest first, and forgets them.</summary>
    public static void Drain(List<WindowEdge> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    /// <summary>The window closed: its handlers went with it; the next window is hooked anew.</summary>
    public static void Forget()
    {
        _window = 0;
        _previousMouse = 0;
        _previousKey = 0;
        Queue.Clear();
    }

    private static string? Resolve()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "reading the window's events is built for Linux only";
        }

        string? path = LoadedRaylibPath();
        if (path is null)
        {
            return "the Raylib library is not loaded from a file";
        }

        var offsets = ElfSymbols.FunctionOffsets(path, Wanted);
        foreach (string name in Wanted)
        {
            if (!offsets.ContainsKey(name))
            {
                return $"'{name}' is not in the symbol table of {path}";
            }
        }

        if (!NativeLibrary.TryLoad(path, out nint library))
        {
            return $"{path} cannot be opened";
        }

        if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow) || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out nint windowHandle))
        {
            return $"{path} exports no InitWindow";
        }

        // The load address, from one export; a second export must agree, or the table is not the loaded file's.
        nint baseAddress = initWindow - (nint)offsets["InitWindow"];
        if (baseAddress + (nint)offsets["GetWindowHandle"] != windowHandle)
        {
            return $"the symbol table of {path} does not match the loaded library";
        }

        _setMouseButton = baseAddress + (nint)offsets["glfwSetMouseButtonCallback"];
        _setKey = baseAddress + (nint)offsets["glfwSetKeyCallback"];
        _currentContext = baseAddress + (nint)offsets["glfwGetCurrentContext"];
        return null;
    }

    // The path of the Raylib library this process loaded, from the process's own memory map.
    private static string? LoadedRaylibPath()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0)
                {
                    continue;
                }

                string file = line[slash..];
                string name = Path.GetFileName(file);
                if (name.StartsWith("libraylib.so", StringComparison.Ordinal) && File.Exists(file))
                {
                    return file;
                }
            }
        }
        catch (IOException)
        {
            return null;
        }

        return null;
    }

    private static void Note(bool isMouse, int code, int action)
    {
        if (action is not (Press or Release) || code < 0)
        {
            return; // repeats are the key's own business
        }

        if (Queue.Count >= MaxQueued)
        {
            Queue.RemoveAt(0);
        }

        Queue.Add(new WindowEdge(isMouse, code, action == Press));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Note cannot throw: nothing may unwind into the window library.
        if (window == _window)
        {
            Note(isMouse: true, button, action);
        }

        if (_previousMouse != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previousMouse)(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Note cannot throw: nothing may unwind into the window library.
        if (window == _window)
        {
            Note(isMouse: false, key, action);
        }

        if (_previousKey != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_previousKey)(window, key, scancode, action, mods);
        }
    }
}
