using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch on the screen; position in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None, LeftArrow, RightArrow, UpArrow, DownArrow, Escape, Space, Enter, Backspace, Delete, Tab, Home, End,
    A, D, P, M, F1, F2,
}

/// <summary>
/// The input of one frame: touches, keys held, pressed and released, typed text, the pointer.
/// Filled once per frame by the window, or by a test.
/// </summary>
public sealed class InputState
{
    const int KeyCount = 32;
    readonly Touch[] touches = new Touch[10];
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];
    readonly System.Text.StringBuilder typed = new();

    public int TouchCount { get; private set; }
    public Touch GetTouch(int index) => (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Held during this frame.</summary>
    public bool GetKey(Key key) => held[(int)key];
    /// <summary>Went down in this frame.</summary>
    public bool GetKeyDown(Key key) => down[(int)key];
    /// <summary>Was released in this frame.</summary>
    public bool GetKeyUp(Key key) => up[(int)key];

    /// <summary>Text typed in this frame, for input fields.</summary>
    public string TypedText => typed.Length == 0 ? "" : typed.ToString();

    /// <summary>Pointer position in pixels, origin bottom left (the mouse on the desktop).</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Mouse wheel movement in this frame.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Whether the pointer is locked to the window; the desktop honours it.</summary>
    public bool CursorLocked { get; set; }
    /// <summary>Whether the pointer is visible; the desktop honours it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Clears the per-frame events (pressed, released, typed, ended touches) before the next frame's input.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        typed.Clear();
        ScrollDelta = 0;
        // Ended and cancelled touches leave the screen; the others carry on as stationary until told otherwise.
        int kept = 0;
        for (int i = 0; i < TouchCount; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled) continue;
            touches[kept++] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
        TouchCount = kept;
    }

    /// <summary>Sets or adds the touch with the given finger id for this frame.</summary>
    public void SetTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            touches[i] = new Touch(fingerId, phase, position, position - touches[i].Position);
            return;
        }
        if (TouchCount == touches.Length) return;
        touches[TouchCount++] = new Touch(fingerId, phase, position, Vector2.Zero);
    }

    public void ClearTouches() => TouchCount = 0;

    /// <summary>Key went down (also held from now on).</summary>
    public void PressKey(Key key)
    {
        if (!held[(int)key]) down[(int)key] = true;
        held[(int)key] = true;
    }

    /// <summary>Key released in this frame.</summary>
    public void ReleaseKey(Key key)
    {
        if (held[(int)key]) up[(int)key] = true;
        held[(int)key] = false;
    }

    /// <summary>Key went down and up within one frame: both events count.</summary>
    public void TapKey(Key key)
    {
        down[(int)key] = true;
        up[(int)key] = true;
    }

    public void TypeText(string text) => typed.Append(text);
}
