using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;

namespace DressUp;

/// <summary>Runs the game without a window: fixed frame time, scripted input, a summary of the log at the end.</summary>
public static class HeadlessRunner
{
    public static int Run(AppHost app, CommandLine cl, TextWriter output)
    {
        var engine = app.Engine;
        InputScript? script = null;
        if (cl.InputFile is not null)
        {
            try
            {
                script = InputScript.Parse(BoundedFile.ReadAllText(cl.InputFile, FileCap.Settings));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                engine.Log.Error($"Input script '{cl.InputFile}' cannot be used: {e.Message}");
                output.WriteLine($"warnings: {app.Warnings}, errors: {app.Errors}");
                return 1;
            }
        }

        var input = new HeadlessInput(engine);

        // Nothing is drawn without a window; captures still write a picture so the game's screenshot path runs.
        engine.Capture ??= new HeadlessCapture(engine);
        Func<string, Vector2?> locate = name => ObjectLocator.Locate(engine, name);
        int exceptionsBefore = engine.UnhandledExceptionCount;
        for (int frame = 1; frame <= cl.Frames; frame++)
        {
            script?.Apply(frame, input, engine, locate);
            input.BeforeFrame();
            engine.Step(cl.Dt);
            if (cl.ScreenshotFile is not null && frame == cl.ScreenshotAtFrame && engine.Capture is { } capture)
            {
                capture.CaptureFrame(cl.ScreenshotFile, 1, null);
            }

            if (engine.Platform.Application.QuitRequested)
            {
                break;
            }
        }

        int exceptions = engine.UnhandledExceptionCount - exceptionsBefore;
        output.WriteLine($"scene: {engine.Scenes.ActiveScene.Name}, frames: {engine.Time.FrameCount}");
        output.WriteLine($"warnings: {app.Warnings}, errors: {app.Errors}, exceptions: {exceptions}");
        if (exceptions > 0)
        {
            return 2;
        }

        return cl.FailOnError && app.Errors > 0 ? 1 : 0;
    }
}

/// <summary>Finds where to tap a named object: the centre of its UI rectangle or of its 2D collider.</summary>
public static class ObjectLocator
{
    public static Vector2? Locate(Engine.Engine engine, string name)
    {
        var obj = SceneObject.FindByName(name);
        if (obj is null || !obj.ActiveInHierarchy)
        {
            return null;
        }

        return ObjectScreenPosition.Of(engine, obj);
    }
}
