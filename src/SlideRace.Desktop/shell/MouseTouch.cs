using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Turns the left mouse button into touch finger 0, one phase per frame: down → Began, held → Moved or
/// Stationary, up → Ended, focus lost while held → Canceled. A click that went down and up between two frames
/// is handed over whole: the input state lets it begin in the next tick and end in the tick after, however many
/// ticks a drawn frame runs.
/// </summary>
internal sealed class MouseTouch
{
    public const int FingerId = 0;

    bool physicalDown;
    bool touching;
    // A whole click arrived while the previous touch was still ending; it begins next.
    bool clickWaiting;
    // The touch was cancelled while the button stayed down; that press no longer counts.
    bool ignoreUntilUp;
    Vector2 last;

    /// <summary>Whether finger 0 is on the screen.</summary>
    public bool Active => touching;

    /// <summary>Whether the button is down, as far as the presses and releases tell.</summary>
    public bool ButtonDown => physicalDown;

    /// <summary>
    /// Applies one frame: the button's presses (true) and releases (false) since the last frame, oldest first,
    /// the pointer in engine pixels, and whether the window lost the focus in this frame.
    /// </summary>
    public void Apply(InputState input, ReadOnlySpan<bool> transitions, Vector2 position, bool focusLost)
    {
        bool startDown = physicalDown;
        bool heldReleased = false;
        int clicks = 0;
        bool pressedThisFrame = false;
        foreach (bool down in transitions)
        {
            if (down == physicalDown) continue;
            physicalDown = down;
            if (down)
            {
                pressedThisFrame = true;
            }
            else if (pressedThisFrame)
            {
                clicks++;
                pressedThisFrame = false;
            }
            else if (startDown)
            {
                heldReleased = true;
            }
        }

        if (ignoreUntilUp)
        {
            if (physicalDown && !heldReleased) return;
            ignoreUntilUp = false;
        }

        if (!touching)
        {
            if (physicalDown)
            {
                clickWaiting = false;
                Set(input, TouchPhase.Began, position);
                touching = true;
            }
            else if (clicks > 0 || clickWaiting)
            {
                Set(input, TouchPhase.Began, position);
                Set(input, TouchPhase.Ended, position);
                // A second whole click in the same frame begins in the next one.
                clickWaiting = clicks > 1;
            }
            return;
        }

        if (focusLost)
        {
            Set(input, TouchPhase.Canceled, position);
            touching = false;
            ignoreUntilUp = physicalDown;
            return;
        }

        if (heldReleased || !physicalDown)
        {
            // Released (and perhaps pressed again, which begins next frame).
            Set(input, TouchPhase.Ended, position);
            touching = false;
            if (clicks > 0 && !physicalDown) clickWaiting = true;
            return;
        }

        Set(input, position == last ? TouchPhase.Stationary : TouchPhase.Moved, position);
    }

    void Set(InputState input, TouchPhase phase, Vector2 position)
    {
        input.SetTouch(FingerId, phase, position);
        last = position;
    }
}
