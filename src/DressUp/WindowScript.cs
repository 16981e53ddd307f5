using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;

namespace DressUp;

/// <summary>
/// Plays an input script in a real window: after the window's own input is read each frame, the script's events
/// for that frame are laid over it. The scripted pointer stays where the script last put it, so a tap's release
/// lands where its press did even though the window reports its own (idle) mouse every frame. Once the script has
/// played out, the window's own pointer takes over at once.
/// </summary>
internal static class WindowScript
{
    public static Action<Engine.Engine> Player(InputScript script)
    {
        HeadlessInput? input = null;
        Vector2? pointer = null;
        Vector2? finger = null;
        int frame = 0;
        return engine =>
        {
            input ??= new HeadlessInput(engine);
            frame++;
            var polled = engine.Input.Feed.MousePosition;
            if (pointer is { } held)
            {
                engine.Input.Feed.MousePosition = held;
            }

            // The window's poll replaces the fingers with the real ones (none under a virtual display): a finger the
            // script put down stays down until the script lifts it, so a scripted drag can be held for a screenshot.
            if (finger is { } down)
            {
                input.TouchDown(InputScript.ScriptFinger, down);
            }

            var before = engine.Input.Feed.MousePosition;
            script.Apply(frame, input, engine, name => ObjectLocator.Locate(engine, name));
            input.BeforeFrame();
            var after = engine.Input.Feed.MousePosition;
            finger = null;
            foreach (var (id, position) in engine.Input.Feed.Touches)
            {
                if (id == InputScript.ScriptFinger)
                {
                    finger = position;
                }
            }

            if (script.IsFinished && !input.HasPending)
            {
                // Nothing more of the script is to come: from the next frame the real pointer is the pointer again,
                // so a real click lands where the player points, not where the script's last tap was.
                pointer = null;
            }
            else if (after != before || (pointer is null && after != polled))
            {
                pointer = after;
            }
        };
    }
}
