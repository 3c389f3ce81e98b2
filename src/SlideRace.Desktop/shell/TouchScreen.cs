/*
 * Each frame Apply matches the window's touch points to engine slots and sends the input state one
 * phase per finger. The slot number, not the window's id, is the engine's finger id. A first loop
 * begins or moves the reported fingers, then a second ends those no longer reported and frees
 * their slots.
 */
using System.Numerics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>The fingers of a real touch screen as engine touches, each keeping its finger id while it stays down.</summary>
internal sealed class TouchScreen
{
    const int MaxFingers = 10;

    // The window's id for the finger in each engine slot, or -1.
    readonly int[] ids = { -1, -1, -1, -1, -1, -1, -1, -1, -1, -1 };
    readonly Vector2[] positions = new Vector2[MaxFingers];
    readonly bool[] seen = new bool[MaxFingers];

    public bool Active { get; private set; }

    public void Apply(InputState input, bool focusLost, int screenHeight)
    {
        Array.Clear(seen);
        // Losing the focus counts as no fingers, so the second loop cancels each held one.
        int count = focusLost ? 0 : Math.Min(Raylib.GetTouchPointCount(), MaxFingers);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            // Flips y to an origin at the bottom: in a height of 800, 100 becomes 700.
            var position = new Vector2(p.X, screenHeight - p.Y);
            int slot = Array.IndexOf(ids, id);
            if (slot < 0)
            {
                slot = Array.IndexOf(ids, -1);
                // Slots are freed only below, so with ten held, a finger replacing a lifted one
                // waits a frame.
                if (slot < 0) continue;
                ids[slot] = id;
                input.SetTouch(slot, TouchPhase.Began, position);
            }
            else
            {
                input.SetTouch(slot, position == positions[slot] ? TouchPhase.Stationary : TouchPhase.Moved, position);
            }
            positions[slot] = position;
            seen[slot] = true;
        }

        bool any = false;
        for (int slot = 0; slot < MaxFingers; slot++)
        {
            if (ids[slot] < 0) continue;
            if (seen[slot])
            {
                any = true;
                continue;
            }
            // A lifted finger has no current position, so its last one is sent.
            input.SetTouch(slot, focusLost ? TouchPhase.Canceled : TouchPhase.Ended, positions[slot]);
            ids[slot] = -1;
        }
        Active = any;
    }
}
