using System.Numerics;
using System.Text;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Fills the engine's input from the window once per drawn frame: the left mouse button (or a touch screen) as
/// touches, the game's keys, every gamepad the window sees, typed text, the pointer and the wheel. Positions have
/// their origin at the bottom left. F11 and Alt+Enter are the window's own (full screen) and never reach the game.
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
        (KeyboardKey.LeftShift, KeyboardKey.RightShift, Key.Shift),
    };

    // Gamepad buttons by position: the bottom face button is A on most pads, the right one B.
    static readonly (GamepadButton Button, Key Key)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
    };

    const int GamepadSlots = 4;

    readonly bool[] queued = new bool[Keys.Length];
    // The key the player chose for each engine key of the table, by the bindings' version they were read at.
    readonly KeyboardKey[] chosen = new KeyboardKey[Keys.Length];
    int bindingsVersion = -1;
    readonly bool[] transitions = new bool[16];
    readonly char[] typed = new char[64];
    readonly MouseTouch mouse = new();
    readonly TouchScreen touchScreen = new();
    readonly RawButtonWatcher rawButtons;
    bool focused = true;
    bool windowDownBefore;
    bool altEnterHeld;

    /// <summary>F11 or Alt+Enter went down in the last update: the window switches between full screen and a window.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Any key, mouse button or gamepad button went down in the last update (also those the game ignores).</summary>
    public bool AnyPressed { get; private set; }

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

        AnyPressed = false;
        FullscreenToggled = false;
        ReadPointer(input, pointer, focusLost, screenHeight);
        ReadKeys(input);
        ReadGamepads(input);
        ReadText(input);
        ReadPaste(input);
        AnyPressed |= Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)
            || Raylib.IsMouseButtonPressed(MouseButton.Middle);
    }

    void ReadGamepads(InputState input)
    {
        // Every pad the window sees counts, so plugging one in or out changes nothing but its own buttons: a button
        // held on a pad that goes away is simply released.
        var stick = System.Numerics.Vector2.Zero;
        foreach (var (button, key) in PadButtons)
        {
            bool down = false;
            for (int pad = 0; pad < GamepadSlots; pad++)
                if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, button)) down = true;
            if (down && !input.GetKey(key)) AnyPressed = true;
            input.Hold(key, down);
        }
        for (int pad = 0; pad < GamepadSlots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            // The window's stick y runs down; the engine's up.
            var s = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        bool wasPushed = input.GetKey(Key.StickLeft) || input.GetKey(Key.StickRight) || input.GetKey(Key.StickUp) || input.GetKey(Key.StickDown);
        input.SetStick(stick);
        bool pushed = input.GetKey(Key.StickLeft) || input.GetKey(Key.StickRight) || input.GetKey(Key.StickUp) || input.GetKey(Key.StickDown);
        if (pushed && !wasPushed) AnyPressed = true;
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

    /// <summary>Reads the player's chosen keys again after a change; a name the window does not know chooses nothing.</summary>
    void ReadBindings(KeyBindings bindings)
    {
        if (bindings.Version == bindingsVersion) return;
        bindingsVersion = bindings.Version;
        for (int i = 0; i < Keys.Length; i++)
        {
            string name = bindings.Get(Keys[i].Key);
            chosen[i] = name != null && Enum.TryParse<KeyboardKey>(name, out var k) && Enum.IsDefined(k) && k != KeyboardKey.Null ? k : KeyboardKey.Null;
        }
    }

    bool Chosen(int i, int code) => chosen[i] != KeyboardKey.Null && (int)chosen[i] == code;

    void ReadKeys(InputState input)
    {
        ReadBindings(input.Bindings);
        Array.Clear(queued);
        // The queue holds every key that went down since the last frame, even one already released again.
        int code;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            AnyPressed = true;
            if (code == (int)KeyboardKey.F11 || (alt && (code == (int)KeyboardKey.Enter || code == (int)KeyboardKey.KpEnter)))
            {
                FullscreenToggled = true;
                altEnterHeld |= code != (int)KeyboardKey.F11;
                continue;
            }
            // Any key at all, by name, for a key being chosen.
            input.PressedKeyName ??= Enum.IsDefined((KeyboardKey)code) ? ((KeyboardKey)code).ToString() : null;
            for (int i = 0; i < Keys.Length; i++)
                if ((int)Keys[i].Main == code || (Keys[i].Other != KeyboardKey.Null && (int)Keys[i].Other == code) || Chosen(i, code)) queued[i] = true;
        }

        // The Enter of an Alt+Enter stays the window's until it is let go.
        bool enterDown = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        if (!enterDown) altEnterHeld = false;
        for (int i = 0; i < Keys.Length; i++)
        {
            var (main, other, key) = Keys[i];
            if (key == Key.Enter && altEnterHeld) continue;
            var mine = chosen[i];
            bool down = Raylib.IsKeyDown(main) || (other != KeyboardKey.Null && Raylib.IsKeyDown(other)) || (mine != KeyboardKey.Null && Raylib.IsKeyDown(mine));
            bool pressed = queued[i] || Raylib.IsKeyPressed(main) || (other != KeyboardKey.Null && Raylib.IsKeyPressed(other)) || (mine != KeyboardKey.Null && Raylib.IsKeyPressed(mine));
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

    /// <summary>Ctrl+V and Shift+Insert (and Cmd+V on macOS) hand the system clipboard's text to the focused field.</summary>
    static void ReadPaste(InputState input)
    {
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)));
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (!(control && Raylib.IsKeyPressed(KeyboardKey.V)) && !(shift && Raylib.IsKeyPressed(KeyboardKey.Insert))) return;
        string text = Raylib.GetClipboardText_();
        if (!string.IsNullOrEmpty(text)) input.Paste(text);
    }

    public void Dispose() => rawButtons?.Dispose();
}
