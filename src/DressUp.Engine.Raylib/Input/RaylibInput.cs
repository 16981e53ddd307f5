using System.Numerics;
using DressUp.Engine.Raylib.Native;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Input;

/// <summary>Reads the window's mouse, touches, keys and typed characters into the engine's input feed.</summary>
internal sealed class RaylibInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Keys whose held repeat means "again" to a text field (the engine only sees presses).</summary>
    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down];

    private static readonly Key[] FromWindowKey = BuildFromWindowKey();

    private readonly List<WindowEdge> _edges = new(32);
    private bool _told;

    public void Poll(Engine engine)
    {
        var feed = engine.Input.Feed;
        int height = engine.Screen.Height;

        // Every edge the window reported since the last frame goes in first, in order; the polled state below then
        // agrees with where they left each button and key. Without them Raylib's state alone stands.
        bool edges = WindowEvents.Hook();
        if (edges)
        {
            FeedEdges(feed);
        }

        if (!_told)
        {
            _told = true;
            if (edges)
            {
                engine.Log.Info("Window input: every press and release is read from the window's events");
            }
            else
            {
                engine.Log.Warning("Window input: " + (WindowEvents.Unavailable ?? "no window") + "; a press and release within one frame may be missed");
            }
        }

        var mouse = Rl.GetMousePosition();
        feed.MousePresent = true;
        feed.MousePosition = PointerMath.ToEngineScreen(mouse, height);
        bool anyHeld = false;
        for (int b = 0; b < Buttons.Length; b++)
        {
            bool down = Rl.IsMouseButtonDown(Buttons[b]);
            anyHeld |= down;
            feed.SetMouseButton(b, down);

            // Pressed and released between two polls: the engine still sees the click.
            if (!edges && !down && Rl.IsMouseButtonPressed(Buttons[b]))
            {
                feed.ClickMouseButton(b);
            }
        }

        feed.ScrollDelta = Rl.GetMouseWheelMoveV();

        feed.Touches.Clear();
        int touches = Rl.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Rl.GetTouchPosition(i);
            if (PointerMath.IsMouseEcho(p, mouse, anyHeld))
            {
                continue;
            }

            feed.Touches.Add((Rl.GetTouchPointId(i), PointerMath.ToEngineScreen(p, height)));
        }

        var map = KeyMap.ToRaylib;
        for (int k = 1; k < KeyCount; k++)
        {
            var rk = map[k];
            if (rk == KeyboardKey.Null)
            {
                continue;
            }

            bool down = Rl.IsKeyDown(rk);
            bool pressed = Rl.IsKeyPressed(rk);
            if (k == (int)Key.Enter)
            {
                down |= Rl.IsKeyDown(KeyboardKey.KpEnter);
                pressed |= Rl.IsKeyPressed(KeyboardKey.KpEnter);
            }

            feed.SetKey((Key)k, down);
            if (!edges && !down && pressed)
            {
                feed.TapKey((Key)k);
            }
        }

        // A key held past the system's repeat delay lets go for one frame per repeat, so the next frame is a new press.
        for (int i = 0; i < RepeatingKeys.Length; i++)
        {
            if (Rl.IsKeyPressedRepeat(map[(int)RepeatingKeys[i]]))
            {
                feed.SetKey(RepeatingKeys[i], false);
            }
        }

        for (int cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            PointerMath.AppendCodePoint(feed, cp);
        }
    }

    private static Key[] BuildFromWindowKey()
    {
        // The window library's key codes are Raylib's.
        var map = new Key[512];
        var toRaylib = KeyMap.ToRaylib;
        for (int k = 1; k < toRaylib.Length; k++)
        {
            int code = (int)toRaylib[k];
            if (code > 0 && code < map.Length)
            {
                map[code] = (Key)k;
            }
        }

        map[(int)KeyboardKey.KpEnter] = Key.Enter;
        return map;
    }

    private void FeedEdges(InputFeed feed)
    {
        _edges.Clear();
        WindowEvents.Drain(_edges);
        for (int i = 0; i < _edges.Count; i++)
        {
            var e = _edges[i];
            if (e.IsMouse)
            {
                if (e.Code < Buttons.Length)
                {
                    feed.SetMouseButton(e.Code, e.Down);
                }
            }
            else if (e.Code < FromWindowKey.Length && FromWindowKey[e.Code] != Key.None)
            {
                feed.SetKey(FromWindowKey[e.Code], e.Down);
            }
        }
    }
}
