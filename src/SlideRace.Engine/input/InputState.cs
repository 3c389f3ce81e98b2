#nullable enable

using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch on the screen; position in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// Keys the game reads, and the gamepad's buttons as keys of their own: A (bottom face button), B (right face
/// button), Start, Back, the D-pad, and the left stick pushed past its dead zone in each direction.
/// </summary>
public enum Key
{
    None, LeftArrow, RightArrow, UpArrow, DownArrow, Escape, Space, Enter, Backspace, Delete, Tab, Home, End,
    A, D, P, M, F1, F2, Shift,
    PadA, PadB, PadStart, PadBack, PadLeft, PadRight, PadUp, PadDown,
    StickLeft, StickRight, StickUp, StickDown,
}

/// <summary>What the player last pressed with: the pointer (mouse or touch), the keyboard or a gamepad.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The input the next simulation tick sees: touches, keys held, pressed and released, typed text, the pointer.
/// The window (or a test) writes into it whenever it likes; events gather until a tick has seen them, so a press
/// that comes and goes between two ticks still counts once, and a hold lasts through every tick it covers.
/// </summary>
public sealed class InputState
{
    const int KeyCount = 48;
    /// <summary>How far the stick must lean along an axis before it counts as pushed.</summary>
    public const float StickDeadZone = 0.25f;
    readonly Touch[] touches = new Touch[10];
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];
    readonly System.Text.StringBuilder typed = new();
    // Touches that began and ended before any tick saw them: the next tick sees them begin, the one after end.
    readonly bool[] endAfterBegan = new bool[10];
    // Keys pressed and released before any tick saw them go down: held through the next tick, released in the one after.
    readonly bool[] releaseAfterDown = new bool[KeyCount];

    public int TouchCount { get; private set; }
    public Touch GetTouch(int index) => (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Held during this frame.</summary>
    public bool GetKey(Key key) => held[(int)key];
    /// <summary>Went down in this frame.</summary>
    public bool GetKeyDown(Key key) => down[(int)key];
    /// <summary>Was released in this frame.</summary>
    public bool GetKeyUp(Key key) => up[(int)key];

    /// <summary>The device of the last key or button that went down, or of the last touch that began.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// The window's own name of a key that went down in this frame, any key on the keyboard, for a key being chosen
    /// (see <see cref="Bindings"/>); null when none went down.
    /// </summary>
    public string? PressedKeyName { get; set; }

    /// <summary>Extra keyboard keys, chosen by the player, that act as engine keys; the desktop honours them.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>Text typed in this frame, for input fields.</summary>
    public string TypedText => typed.Length == 0 ? "" : typed.ToString();

    /// <summary>Text pasted from the clipboard in this frame, for the focused input field to take what it accepts.</summary>
    public string PastedText { get; private set; } = "";

    /// <summary>Pointer position in pixels, origin bottom left (the mouse on the desktop).</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Mouse wheel movement in this frame.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Whether the pointer is locked to the window; the desktop honours it.</summary>
    public bool CursorLocked { get; set; }
    /// <summary>Whether the pointer is visible; the desktop honours it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Clears the events a tick has seen (pressed, released, typed, ended touches); the engine calls it after each tick.</summary>
    public void EndTick()
    {
        Array.Clear(down);
        Array.Clear(up);
        for (int i = 0; i < KeyCount; i++)
        {
            if (!releaseAfterDown[i]) continue;
            releaseAfterDown[i] = false;
            held[i] = false;
            up[i] = true;
        }
        typed.Clear();
        PastedText = "";
        PressedKeyName = null;
        ScrollDelta = 0;
        // Ended and cancelled touches leave the screen; the others carry on as stationary until told otherwise.
        int kept = 0;
        for (int i = 0; i < TouchCount; i++)
        {
            var t = touches[i];
            bool endNext = endAfterBegan[i];
            endAfterBegan[i] = false;
            if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled) continue;
            endAfterBegan[kept] = false;
            touches[kept] = t with { Phase = endNext ? TouchPhase.Ended : TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            kept++;
        }
        TouchCount = kept;
    }

    /// <summary>Sets or adds the touch with the given finger id for this frame.</summary>
    public void SetTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            var before = touches[i];
            if (before.Phase == TouchPhase.Began && phase != TouchPhase.Began)
            {
                // No tick has seen it begin yet: it still begins, moves to here, and an end waits for the tick after.
                touches[i] = before with { Position = position };
                if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled) endAfterBegan[i] = true;
                return;
            }
            touches[i] = new Touch(fingerId, phase, position, before.DeltaPosition + position - before.Position);
            return;
        }
        if (TouchCount == touches.Length) return;
        if (phase == TouchPhase.Began) LastDevice = InputDevice.Pointer;
        endAfterBegan[TouchCount] = false;
        touches[TouchCount++] = new Touch(fingerId, phase, position, Vector2.Zero);
    }

    /// <summary>Lifts every finger at once, with no end event.</summary>
    public void ClearTouches()
    {
        TouchCount = 0;
        Array.Clear(endAfterBegan);
    }

    /// <summary>Key went down (also held from now on).</summary>
    public void PressKey(Key key)
    {
        if (!held[(int)key])
        {
            down[(int)key] = true;
            LastDevice = DeviceOf(key);
        }
        held[(int)key] = true;
        releaseAfterDown[(int)key] = false;
    }

    /// <summary>
    /// Key released. A key whose press no tick has seen yet stays down through the next tick and is released in the
    /// one after, so a quick tap acts like a short hold instead of being undone before anything saw it.
    /// </summary>
    public void ReleaseKey(Key key)
    {
        if (down[(int)key] && held[(int)key])
        {
            releaseAfterDown[(int)key] = true;
            return;
        }
        if (held[(int)key]) up[(int)key] = true;
        held[(int)key] = false;
    }

    /// <summary>Key went down and up between two ticks: down (and held) in the next tick, up in the one after.</summary>
    public void TapKey(Key key)
    {
        LastDevice = DeviceOf(key);
        down[(int)key] = true;
        held[(int)key] = true;
        releaseAfterDown[(int)key] = true;
    }

    public void TypeText(string text) => typed.Append(text);

    /// <summary>Hands the clipboard's text to the next tick (Ctrl+V on the desktop).</summary>
    public void Paste(string text) => PastedText += text ?? "";
    static InputDevice DeviceOf(Key key) => key >= Key.PadA ? InputDevice.Gamepad : InputDevice.Keyboard;

    /// <summary>The pointer moved or was pressed: the player is using it now.</summary>
    public void UsePointer() => LastDevice = InputDevice.Pointer;

    /// <summary>The left stick as last set, x to the right and y up, each -1..1.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>
    /// Sets the left stick. Pushed past the dead zone along an axis, it holds that direction's stick key, so a push
    /// is pressed, held and released like a key and gathers between ticks the same way.
    /// </summary>
    public void SetStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        Stick = stick;
        Hold(Key.StickLeft, stick.X < -StickDeadZone);
        Hold(Key.StickRight, stick.X > StickDeadZone);
        Hold(Key.StickDown, stick.Y < -StickDeadZone);
        Hold(Key.StickUp, stick.Y > StickDeadZone);
    }

    /// <summary>Presses or releases a key to match a state polled from a device.</summary>
    public void Hold(Key key, bool down)
    {
        if (down) PressKey(key);
        else ReleaseKey(key);
    }

    /// <summary>
    /// Forgets what went down and was typed since the last tick, and the touches that began since then; releases and
    /// holds stay. For a press that only wakes the window, which the game must not see.
    /// </summary>
    public void DropPresses()
    {
        Array.Clear(down);
        // A dropped tap leaves nothing behind: no hold and no release.
        for (int i = 0; i < KeyCount; i++)
        {
            if (!releaseAfterDown[i]) continue;
            releaseAfterDown[i] = false;
            held[i] = false;
        }
        typed.Clear();
        PastedText = "";
        PressedKeyName = null;
        int kept = 0;
        for (int i = 0; i < TouchCount; i++)
        {
            if (touches[i].Phase == TouchPhase.Began) continue;
            endAfterBegan[kept] = endAfterBegan[i];
            touches[kept++] = touches[i];
        }
        TouchCount = kept;
    }

    /// <summary>True when a key or button went down, or a touch began, since the last tick.</summary>
    public bool AnyPress
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
                if (down[i]) return true;
            for (int i = 0; i < TouchCount; i++)
                if (touches[i].Phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>Adds wheel movement; it gathers until a tick has seen it.</summary>
    public void Scroll(float delta) => ScrollDelta += delta;
}
