using System.Numerics;
using System.Text;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Fills the engine's input from the window once per drawn frame: the left mouse button (or a touch screen) as
/// touches, the game's keys, typed text, the pointer and the wheel. Positions have their origin at the bottom left.
/// The engine keeps the events until a simulation tick has seen them, so nothing is cleared here.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    // The window's keys for each engine key; Enter also answers to the keypad's.
    static readonly (KeyboardKey Main, KeyboardKey Other, Key Key)[] Keys =
    {
        (KeyboardKey.Left, KeyboardKey.Null, Key.LeftArrow),
        (KeyboardKey.Right, KeyboardKey.Null, Key.RightArrow),
        (KeyboardKey.Up, KeyboardKey.Null, Key.UpArrow),
        (KeyboardKey.Down, KeyboardKey.Null, Key.DownArrow),
        (KeyboardKey.Escape, KeyboardKey.Null, Key.Escape),
        (KeyboardKey.Space, KeyboardKey.Null, Key.Space),
        (KeyboardKey.Enter, KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, KeyboardKey.Null, Key.Backspace),
        (KeyboardKey.Delete, KeyboardKey.Null, Key.Delete),
        (KeyboardKey.Tab, KeyboardKey.Null, Key.Tab),
        (KeyboardKey.Home, KeyboardKey.Null, Key.Home),
        (KeyboardKey.End, KeyboardKey.Null, Key.End),
        (KeyboardKey.A, KeyboardKey.Null, Key.A),
        (KeyboardKey.D, KeyboardKey.Null, Key.D),
        (KeyboardKey.P, KeyboardKey.Null, Key.P),
        (KeyboardKey.M, KeyboardKey.Null, Key.M),
        (KeyboardKey.F1, KeyboardKey.Null, Key.F1),
        (KeyboardKey.F2, KeyboardKey.Null, Key.F2),
    };

    readonly bool[] queued = new bool[Keys.Length];
    readonly bool[] transitions = new bool[16];
    readonly char[] typed = new char[64];
    readonly MouseTouch mouse = new();
    readonly TouchScreen touchScreen = new();
    readonly RawButtonWatcher rawButtons;
    bool focused = true;
    bool windowDownBefore;

    public DesktopInput(ILog log)
    {
        rawButtons = RawButtonWatcher.TryOpen(log);
    }

    /// <summary>Adds this frame's input to <paramref name="input"/>.</summary>
    public void Update(InputState input, int screenHeight)
    {
        var mousePosition = Raylib.GetMousePosition();
        var pointer = new Vector2(mousePosition.X, screenHeight - mousePosition.Y);
        input.PointerPosition = pointer;
        input.Scroll(Raylib.GetMouseWheelMove());

        bool nowFocused = Raylib.IsWindowFocused();
        bool focusLost = focused && !nowFocused;
        focused = nowFocused;

        ReadPointer(input, pointer, focusLost, screenHeight);
        ReadKeys(input);
        ReadText(input);
    }

    void ReadPointer(InputState input, Vector2 pointer, bool focusLost, int screenHeight)
    {
        bool windowDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        int count = 0;
        if (rawButtons != null)
        {
            count = rawButtons.Drain(transitions);
            // Raw events come from the whole screen: with the button up, presses elsewhere (and their releases) don't count.
            if (!mouse.ButtonDown && !Raylib.IsCursorOnScreen()) count = 0;
            // Some presses have no raw event (a touch screen's emulated pointer): the window's own state, once it has
            // disagreed for two frames running, is believed instead. It lags the raw events by at most one frame.
            if (count == 0 && windowDown == windowDownBefore && windowDown != mouse.ButtonDown) transitions[count++] = windowDown;
        }
        else if (windowDown != mouse.ButtonDown)
        {
            transitions[count++] = windowDown;
        }
        windowDownBefore = windowDown;

        // A real touch screen takes over while it reports fingers and the mouse is not in use.
        if (touchScreen.Active || (!mouse.Active && !mouse.ButtonDown && Raylib.GetTouchPointCount() > 0))
        {
            touchScreen.Apply(input, focusLost, screenHeight);
            return;
        }
        mouse.Apply(input, transitions.AsSpan(0, count), pointer, focusLost);
    }

    void ReadKeys(InputState input)
    {
        Array.Clear(queued);
        // The queue holds every key that went down since the last frame, even one already released again.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].Main == code || (Keys[i].Other != KeyboardKey.Null && (int)Keys[i].Other == code)) queued[i] = true;
        }

        for (int i = 0; i < Keys.Length; i++)
        {
            var (main, other, key) = Keys[i];
            bool down = Raylib.IsKeyDown(main) || (other != KeyboardKey.Null && Raylib.IsKeyDown(other));
            bool pressed = queued[i] || Raylib.IsKeyPressed(main) || (other != KeyboardKey.Null && Raylib.IsKeyPressed(other));
            bool held = input.GetKey(key);
            if (down)
            {
                if (!held)
                {
                    input.PressKey(key);
                }
                else if (queued[i])
                {
                    // Let go and pressed again between two frames.
                    input.ReleaseKey(key);
                    input.PressKey(key);
                }
            }
            else if (held)
            {
                input.ReleaseKey(key);
            }
            else if (pressed)
            {
                // Down and up again between two frames: both count.
                input.TapKey(key);
            }
        }
    }

    void ReadText(InputState input)
    {
        int n = 0;
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (n > typed.Length - 2 || !Rune.TryCreate(codepoint, out var rune) || Rune.IsControl(rune)) continue;
            n += rune.EncodeToUtf16(typed.AsSpan(n));
        }
        if (n > 0) input.TypeText(new string(typed, 0, n));
    }

    public void Dispose() => rawButtons?.Dispose();
}
