using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Platform;

namespace DressUp;

/// <summary>Runs the game without a window: fixed frame time, scripted input, a summary of the log at the end.</summary>
public static class HeadlessRunner
{
    /// <summary>Plays the run and writes its summary at once (the app stays open, for callers that look at it after).</summary>
    public static int Run(AppHost app, CommandLine cl, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(app);
        return Play(app, cl).Finish(output, app.Warnings, app.Errors);
    }

    /// <summary>
    /// Plays the run's frames. The summary is written by <see cref="HeadlessOutcome.Finish"/>, after the app was
    /// closed, so that the lines its shutdown writes (a save that fails) are counted too.
    /// </summary>
    public static HeadlessOutcome Play(AppHost app, CommandLine cl)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(cl);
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
                return new HeadlessOutcome(null, 0, false, scriptFailed: true);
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
        return new HeadlessOutcome($"scene: {engine.Scenes.ActiveScene.Name}, frames: {engine.Time.FrameCount}", exceptions, cl.FailOnError, scriptFailed: false);
    }
}

/// <summary>What a headless run played: its closing summary and exit code wait for the final count of log lines.</summary>
public sealed class HeadlessOutcome
{
    private readonly string? _sceneLine;
    private readonly int _exceptions;
    private readonly bool _failOnError;
    private readonly bool _scriptFailed;

    internal HeadlessOutcome(string? sceneLine, int exceptions, bool failOnError, bool scriptFailed)
    {
        _sceneLine = sceneLine;
        _exceptions = exceptions;
        _failOnError = failOnError;
        _scriptFailed = scriptFailed;
    }

    /// <summary>Writes the summary with the run's warning and error counts and returns the exit code.</summary>
    public int Finish(TextWriter output, int warnings, int errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (_scriptFailed)
        {
            output.WriteLine($"warnings: {warnings}, errors: {errors}");
            return 1;
        }

        output.WriteLine(_sceneLine);
        output.WriteLine($"warnings: {warnings}, errors: {errors}, exceptions: {_exceptions}");
        if (_exceptions > 0)
        {
            return 2;
        }

        return _failOnError && errors > 0 ? 1 : 0;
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
