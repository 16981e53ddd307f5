/*
 * Checks which Raylib log lines count as a failed graphics start, judged by level and text
 * together.
 */
using DressUp.Engine.Raylib.Native;
using Raylib_cs;

namespace DressUp.Engine.Raylib.Tests.Native;

public class GraphicsStartTests
{
    /// <summary>
    /// The cases pin both conditions: "GLFW: Error:" at Info level is no failure, and neither is a
    /// warning about a texture. Warnings and errors that begin with GLFW or GLAD and report a
    /// failure do count.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65542 Description: GLX: GLX extension not found", true)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :9", true)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Failed to initialize Window", true)]
    [InlineData(TraceLogLevel.Warning, "GLAD: Cannot load OpenGL extensions", true)]
    [InlineData(TraceLogLevel.Error, "GLFW: Failed to initialize GLFW", true)]
    [InlineData(TraceLogLevel.Info, "GLFW: Error: said at a level that is not a warning", false)]
    [InlineData(TraceLogLevel.Info, "GL: OpenGL device information:", false)]
    [InlineData(TraceLogLevel.Warning, "TEXTURE: Failed to load texture", false)]
    [InlineData(TraceLogLevel.Info, "DISPLAY: Device initialized successfully", false)]
    public void OnlyAFailureOfTheWindowingLayerOrTheGraphicsFunctionsEndsAStart(TraceLogLevel level, string message, bool failure)
    {
        Assert.Equal(failure, GraphicsStart.IsFailure((int)level, message));
    }
}
