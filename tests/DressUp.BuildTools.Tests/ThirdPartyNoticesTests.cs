/*
 * Checks that licence notices are made for a published program only when its files can be traced
 * to a package, a font licence or the program itself. The tests lay out small fake publish,
 * package and licence folders in a temporary tree, call ThirdPartyNotices.Make on them and read
 * the resulting text and problems. Publish lays out an ordinary managed program, and NativePublish
 * reshapes that layout into a natively compiled one, so a change to the first reaches both groups.
 * The failing cases start from a complete layout and spoil one thing, which ties the problem
 * reported to that change.
 */
namespace DressUp.BuildTools.Tests;

/// <summary>The notices of a published folder laid out as a publish is, with packages as the package folder holds them.</summary>
public sealed class ThirdPartyNoticesTests : IDisposable
{
    private readonly TempTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The library list of the managed publish. Packages carry a path relative to the package
    /// folder; the runtime pack has none, and its folder in the tree is its name in lower case
    /// without the "runtimepack." prefix.
    /// </summary>
    private const string Deps = """
        {
          "libraries": {
            "Game/1.0.0": { "type": "project" },
            "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1": { "type": "runtimepack" },
            "Pretty.Json/2.0.0": { "type": "package", "path": "pretty.json/2.0.0" },
            "Native.Draw/3.0.0": { "type": "package", "path": "native.draw/3.0.0" }
          }
        }
        """;

    private static string Nuspec(string expression) =>
        $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><license type="expression">{expression}</license><copyright>Copyright the makers</copyright></metadata></package>""";

    // A complete publish: the program's own files, a runtime file, a managed package, a native library, two fonts.
    private void Publish()
    {
        _tree.Write("publish/Game.deps.json", Deps);
        _tree.Write("publish/Game", "host");
        _tree.Write("publish/Game.dll", "own");
        _tree.Write("publish/Game.runtimeconfig.json", "{}");
        _tree.Write("publish/System.Private.CoreLib.dll", "runtime");
        _tree.Write("publish/Pretty.Json.dll", "managed");
        _tree.Write("publish/libdraw.so", "native");
        _tree.Write("publish/Content/Fonts/Round-Bold.ttf", "font");
        _tree.Write("publish/Content/Fonts/Round-Medium.ttf", "font");
        // Both fonts share the name Round with this text. A font of another family, such as
        // Square-Regular.ttf, has no licence text here.
        _tree.Write("publish/Content/Fonts/OFL-Round.txt", "Round font licence text");
        _tree.Write("packages/microsoft.netcore.app.runtime.linux-x64/10.0.1/LICENSE.TXT", "runtime licence text");
        _tree.Write("packages/microsoft.netcore.app.runtime.linux-x64/10.0.1/THIRD-PARTY-NOTICES.TXT", "runtime notices text");
        // The package holds a file of the same name and content as the published one, which lets
        // the published file be traced to it. The managed and the native package below are laid
        // out alike.
        _tree.Write("packages/microsoft.netcore.app.runtime.linux-x64/10.0.1/runtimes/linux-x64/lib/net10.0/System.Private.CoreLib.dll", "runtime");
        _tree.Write("packages/pretty.json/2.0.0/pretty.json.nuspec", Nuspec("MIT"));
        _tree.Write("packages/pretty.json/2.0.0/LICENSE.md", "pretty licence text");
        _tree.Write("packages/pretty.json/2.0.0/lib/net10.0/Pretty.Json.dll", "managed");
        // This package has no licence file of its own, so its text must come from
        // licenses/Zlib.txt through the expression in its manifest.
        _tree.Write("packages/native.draw/3.0.0/native.draw.nuspec", Nuspec("Zlib"));
        _tree.Write("packages/native.draw/3.0.0/runtimes/linux-x64/native/libdraw.so", "native");
        _tree.Write("licenses/Zlib.txt", "zlib licence text");
    }

    /// <summary>
    /// No deps file is passed, so it has to be found in the publish folder itself.
    /// </summary>
    private ThirdPartyNotices.Result Make() =>
        ThirdPartyNotices.Make(_tree.Full("publish"), _tree.Full("packages"), _tree.Full("licenses"), "Notices of Game");

    [Fact]
    public void ACompletePublishGetsEveryLicenceWithTheFilesItCovers()
    {
        Publish();

        var result = Make();

        Assert.Empty(result.Problems);
        foreach (string expected in new[]
        {
            "runtime licence text", "runtime notices text", "pretty licence text", "zlib licence text", "Licence: Zlib",
            "Copyright the makers", "Round font licence text", "Fonts: Round-Bold.ttf, Round-Medium.ttf",
            "Files: libdraw.so", "Files: Pretty.Json.dll", "Files: System.Private.CoreLib.dll",
        })
        {
            Assert.Contains(expected, result.Text, StringComparison.Ordinal);
        }

        // The program's own assembly is not a third party's and must not be listed as one.
        Assert.DoesNotContain("Files: Game.dll", result.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows add an untraceable library, remove the shared Zlib text, add a font without a
    /// licence, and remove a whole package folder.
    /// </summary>
    [Theory]
    [InlineData("publish/libmystery.so", "'libmystery.so' is in the publish but comes from no package")]
    [InlineData("licenses/Zlib.txt", "Native.Draw 3.0.0 carries no licence file")]
    [InlineData("publish/Content/Fonts/Square-Regular.ttf", "The font 'Square-Regular.ttf' has no licence text")]
    [InlineData("packages/pretty.json/2.0.0", "Pretty.Json 2.0.0 is in the publish but not in")]
    public void WhatCannotBeTracedIsNamedAndStopsTheNotices(string path, string problem)
    {
        Publish();
        string full = _tree.Full(path);
        // A path in the publish folder is a file to add; any other path is something to take away,
        // either a folder or a single file.
        if (path.StartsWith("publish/", StringComparison.Ordinal))
        {
            _tree.Write(path, "unknown");
        }
        else if (Directory.Exists(full))
        {
            Directory.Delete(full, recursive: true);
        }
        else
        {
            File.Delete(full);
        }

        var result = Make();

        // Only the start of a message is compared, because it may go on with details such as a
        // folder. Other problems may be reported beside it.
        Assert.Contains(result.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    // The build's deps.json of a native program: the build ran on the ordinary runtime pack, which the native
    // compiler replaces with its own.
    private const string NativeDeps = """
        {
          "runtimeTarget": { "name": ".NETCoreApp,Version=v10.0/linux-x64" },
          "targets": {
            ".NETCoreApp,Version=v10.0/linux-x64": {
              "Pretty.Json/2.0.0": { "runtime": { "lib/net10.0/Pretty.Json.dll": {} } },
              "Native.Draw/3.0.0": { "native": { "runtimes/linux-x64/native/libdraw.so": {} } }
            }
          },
          "libraries": {
            "Game/1.0.0": { "type": "project" },
            "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1": { "type": "runtimepack" },
            "Pretty.Json/2.0.0": { "type": "package", "path": "pretty.json/2.0.0" },
            "Native.Draw/3.0.0": { "type": "package", "path": "native.draw/3.0.0" }
          }
        }
        """;

    // A native publish: one executable beside the native library and the fonts, with the native compiler's packages.
    private void NativePublish()
    {
        Publish();
        // The managed assemblies are compiled into the executable, so they leave the publish, and
        // so does the deps file. The native library and the fonts stay beside the program.
        foreach (string file in new[] { "Game.deps.json", "Game.dll", "Game.runtimeconfig.json", "System.Private.CoreLib.dll", "Pretty.Json.dll" })
        {
            File.Delete(_tree.Full("publish/" + file));
        }

        _tree.Write("publish/Game", "native program");
        // The deps file now lies outside the publish, where only a caller who passes its path can
        // point to it.
        _tree.Write("build/Game.deps.json", NativeDeps);
        // The deps file still names this ordinary runtime pack. With its folder gone, notices that
        // look for it cannot come out complete.
        Directory.Delete(_tree.Full("packages/microsoft.netcore.app.runtime.linux-x64"), recursive: true);
        _tree.Write("packages/microsoft.netcore.app.runtime.nativeaot.linux-x64/10.0.1/LICENSE.TXT", "native runtime licence text");
        _tree.Write("packages/microsoft.netcore.app.runtime.nativeaot.linux-x64/10.0.1/runtimes/linux-x64/native/libRuntime.WorkstationGC.a", "runtime");
        _tree.Write("packages/microsoft.dotnet.ilcompiler/10.0.1/THIRD-PARTY-NOTICES.TXT", "compiler notices text");
        // Both compiler packages hold nothing but a notices file. Deleting it leaves the package
        // folder in place without any licence text, which one of the failing rows relies on.
        _tree.Write("packages/runtime.linux-x64.microsoft.dotnet.ilcompiler/10.0.1/THIRD-PARTY-NOTICES.TXT", "compiler runtime notices text");
    }

    /// <summary>
    /// Differs from Make only in the last argument, the deps file of the build.
    /// </summary>
    private ThirdPartyNotices.Result MakeNative() =>
        ThirdPartyNotices.Make(_tree.Full("publish"), _tree.Full("packages"), _tree.Full("licenses"), "Notices of Game", _tree.Full("build/Game.deps.json"));

    [Fact]
    public void ANativePublishNamesWhatWasCompiledInAndTracesTheFilesBesideIt()
    {
        NativePublish();

        var result = MakeNative();

        Assert.Empty(result.Problems);
        // The line breaks in these texts check that the line about files comes right after the
        // package heading. Pretty.Json is a runtime asset in the deps file and counts as compiled
        // in, while Native.Draw is a native asset and keeps its file. The NativeAOT runtime and
        // the compiler are not in the deps file at all, yet must be named, with the version of the
        // runtime pack listed there.
        foreach (string expected in new[]
        {
            "Microsoft.NETCore.App.Runtime.NativeAOT.linux-x64 10.0.1\nCompiled into Game\n", "native runtime licence text",
            "Microsoft.DotNet.ILCompiler 10.0.1\nCompiled into Game\n", "compiler notices text", "compiler runtime notices text",
            "Pretty.Json 2.0.0\nCompiled into Game: Pretty.Json.dll\n", "pretty licence text",
            "Native.Draw 3.0.0\nFiles: libdraw.so\n", "zlib licence text", "Fonts: Round-Bold.ttf, Round-Medium.ttf",
        })
        {
            Assert.Contains(expected, result.Text, StringComparison.Ordinal);
        }

        // The name of the NativeAOT pack has a further part before "linux-x64", so it does not
        // contain this text and cannot trip the check.
        Assert.DoesNotContain("Microsoft.NETCore.App.Runtime.linux-x64", result.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The temp folder is known only at run time, so {publish} stands for it in the expected text
    /// and is filled in before comparing.
    /// </summary>
    [Theory]
    [InlineData("publish/libmystery.so", "'libmystery.so' is in the publish but comes from no package")]
    [InlineData("publish/Game", "'{publish}' holds no native program Game")]
    [InlineData("publish/Game.deps.json", "'{publish}' holds Game.deps.json: not a native program")]
    [InlineData("packages/microsoft.netcore.app.runtime.nativeaot.linux-x64", "Microsoft.NETCore.App.Runtime.NativeAOT.linux-x64 10.0.1 is in the publish but not in")]
    [InlineData("packages/runtime.linux-x64.microsoft.dotnet.ilcompiler/10.0.1/THIRD-PARTY-NOTICES.TXT", "runtime.linux-x64.Microsoft.DotNet.ILCompiler 10.0.1 carries no licence file")]
    [InlineData("packages/pretty.json/2.0.0/LICENSE.md", "Pretty.Json 2.0.0 carries no licence file")]
    public void WhatANativePublishCannotTraceIsNamedAndStopsTheNotices(string path, string problem)
    {
        NativePublish();
        string full = _tree.Full(path);
        // This case must come before the general one for the publish folder: the executable has to
        // be missing here, and the next branch would write a file in its place.
        if (path is "publish/Game")
        {
            File.Delete(full);
        }
        else if (path.StartsWith("publish/", StringComparison.Ordinal))
        {
            // For Game.deps.json the content does not matter: the mere presence of the file marks
            // the publish as not native.
            _tree.Write(path, "unknown");
        }
        else if (Directory.Exists(full))
        {
            Directory.Delete(full, recursive: true);
        }
        else
        {
            File.Delete(full);
        }

        var result = MakeNative();

        Assert.Contains(result.Problems, p => p.StartsWith(problem.Replace("{publish}", _tree.Full("publish"), StringComparison.Ordinal), StringComparison.Ordinal));
    }

    [Fact]
    public void ANativePublishWithoutTheBuildsDepsIsRefusedAndSaysWhatItNeeds()
    {
        NativePublish();

        // Make is used on purpose in place of MakeNative: the publish has no deps file and the
        // call names none.
        var result = Make();

        Assert.Equal("", result.Text);
        // Both parts must stand in the same message, so that it says what is missing and also what
        // to pass instead.
        Assert.Contains(result.Problems, p => p.Contains("holds no single .deps.json", StringComparison.Ordinal) && p.Contains("the build's .deps.json", StringComparison.Ordinal));
    }
}
