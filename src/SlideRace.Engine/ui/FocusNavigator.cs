using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// Keyboard and gamepad use of the interface: a focus ring over the elements a tap could reach now (active,
/// interactable, not covered by a panel in front), in reading order. Tab and Shift+Tab walk that order, the arrows,
/// the D-pad and the stick move to the nearest element that way, Enter, Space, A and Start press the focused one,
/// Escape, B and Back press the page's cancel button. The first key only shows the ring where it is; a mouse move
/// or a tap hides it again. On a game screen (<see cref="UIGameplayInput"/>) left and right are the game's.
/// A move key held down moves the ring again and again (<see cref="KeyRepeat"/>); not on a game screen, where a
/// hold steers.
/// </summary>
public sealed class FocusNavigator
{
    enum Move { None, Next, Previous, Left, Right, Up, Down }

    readonly UISystem ui;
    readonly List<Component> candidates = new();
    readonly KeyRepeat repeat = new();
    Move repeatMove;
    readonly List<UIGameplayInput> gameplay = new();
    readonly List<UIOwnKeys> owners = new();
    Vector2 lastPointer = new(float.NaN, float.NaN);
    UIButton? cancelShown;
    // The ring showed when a panel that reads the keys itself came up: it shows again when the panel goes.
    bool showAfterOwner;

    internal FocusNavigator(UISystem ui) => this.ui = ui;

    /// <summary>The element the ring is on: a button, a scroll view or an input field; none before the first key.</summary>
    public Component? Focused { get; private set; }

    /// <summary>Whether the ring shows (the player is using keys or a gamepad).</summary>
    public bool Visible { get; private set; }

    /// <summary>True while a game screen owns the arrows and the stick (see <see cref="UIGameplayInput"/>).</summary>
    public bool GameplayOwnsArrows
    {
        get
        {
            for (int i = 0; i < gameplay.Count; i++)
                if (gameplay[i].Owns) return true;
            return false;
        }
    }

    /// <summary>The rectangle to draw the ring around, when it shows.</summary>
    public bool TryGetRing([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UIRect? rect)
    {
        rect = Visible ? Focused?.GameObject.GetComponent<UIRect>() : null;
        return rect != null;
    }

    internal void Register(UIGameplayInput marker) => gameplay.Add(marker);

    internal void Register(UIOwnKeys panel) => owners.Add(panel);

    internal void Compact()
    {
        gameplay.RemoveAll(g => g.GameObject.IsDestroyed);
        owners.RemoveAll(o => o.GameObject.IsDestroyed);
        if (Focused != null && Focused.GameObject.IsDestroyed) Focused = null;
    }

    /// <summary>Hides the ring (a pointer was used).</summary>
    public void Hide() => Visible = false;

    /// <summary>A mouse move or a tap hides the ring and makes the pointer the device in use.</summary>
    internal void WatchPointer(InputState input)
    {
        var pointer = input.PointerPosition;
        bool pointerMoved = !float.IsNaN(lastPointer.X) && Vector2.DistanceSquared(pointer, lastPointer) > 1f;
        lastPointer = pointer;
        if (!pointerMoved && !(input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)) return;
        Visible = false;
        showAfterOwner = false;
        input.UsePointer();
    }

    /// <summary>The page's cancel button while the ring shows elsewhere, for its key's prompt.</summary>
    public bool TryGetCancel([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out UIRect? rect)
    {
        rect = Visible && cancelShown != null && cancelShown != Focused && !cancelShown.GameObject.IsDestroyed
            ? cancelShown.GameObject.GetComponent<UIRect>()
            : null;
        return rect != null;
    }

    /// <summary>Puts the ring on an element, shown if it was (a panel of the engine's own closed back onto it).</summary>
    internal void MoveTo(Component c) => Focused = c;

    internal void Tick(InputState input, bool editing, float realSeconds)
    {
        WatchPointer(input);

        for (int i = 0; i < owners.Count; i++)
        {
            if (!owners[i].IsActiveAndEnabled) continue;
            showAfterOwner |= Visible;
            Visible = false;
            cancelShown = null;
            repeat.Stop();
            return;
        }

        if (showAfterOwner)
        {
            showAfterOwner = false;
            Visible = true;
        }

        bool game = GameplayOwnsArrows;
        var move = ReadMove(input, game, editing, out var moveKey);
        if (move != Move.None) StartRepeat(move, moveKey, game);
        else move = Repeat(input, game, realSeconds);
        bool cancel = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB) || input.GetKeyDown(Key.PadBack) || (game && input.GetKeyDown(Key.PadStart));
        bool confirm = !editing && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA) || (!game && input.GetKeyDown(Key.PadStart)));
        // Gather only when needed: while the ring is hidden and no key asks for it, this costs nothing.
        if (!Visible && move == Move.None && !cancel && !confirm)
        {
            cancelShown = null;
            return;
        }

        Gather();
        cancelShown = CancelButton();
        if (Focused != null && !candidates.Contains(Focused))
        {
            Focused = null;
            // Back in the game after a panel closed: the ring goes until it is asked for again. Under a panel with
            // nothing to press (a break before the pause panel) it waits for what comes next.
            if (game && candidates.Count > 0) Visible = false;
        }

        if (editing)
        {
            // Keys that leave the name field; Enter is the field's own.
            if (cancel || move != Move.None) ui.EndEditingFromKeys();
            if (cancel) return;
        }
        else if (cancel)
        {
            var back = CancelButton();
            if (back == null) return;
            ui.PressFromKeys(back);
            // A key opened or closed a panel: the ring shows on what comes up at once, without a Tab first.
            Visible = true;
            return;
        }

        if (confirm)
        {
            // In the game, Enter, Space and A press nothing until Tab or Up and Down have shown the ring.
            if (!Visible && game) return;
            if (!Visible || Focused == null)
            {
                Show();
                return;
            }
            ui.ActivateFromKeys(Focused, input.GetKeyDown(Key.PadA) || input.GetKeyDown(Key.PadStart));
            return;
        }

        if (move != Move.None)
        {
            if (!Visible || Focused == null)
            {
                Show();
                return;
            }
            if (Focused is UIScrollView view && (move == Move.Left || move == Move.Right))
            {
                ui.StepFromKeys(view, move == Move.Left ? -1 : 1);
                return;
            }
            var next = move switch
            {
                Move.Next => Neighbour(+1),
                Move.Previous => Neighbour(-1),
                _ => Nearest(move),
            };
            if (next != null) Focused = next;
            return;
        }

        // The ring shows and no key came: keep it on something that can still be pressed.
        if (Focused == null) Focused = DefaultCandidate();
    }

    Move ReadMove(InputState input, bool game, bool editing, out Key key)
    {
        key = Key.Tab;
        if (input.GetKeyDown(Key.Tab)) return input.GetKey(Key.Shift) ? Move.Previous : Move.Next;
        if (game)
        {
            // Left and right steer; up and down (not the stick's, which a steering thumb pushes by accident) walk
            // the few buttons of the game screen in reading order.
            if (Down(input, Key.UpArrow, ref key) || Down(input, Key.PadUp, ref key)) return Move.Previous;
            if (Down(input, Key.DownArrow, ref key) || Down(input, Key.PadDown, ref key)) return Move.Next;
            return Move.None;
        }
        if (Down(input, Key.UpArrow, ref key) || Down(input, Key.PadUp, ref key) || Down(input, Key.StickUp, ref key)) return Move.Up;
        if (Down(input, Key.DownArrow, ref key) || Down(input, Key.PadDown, ref key) || Down(input, Key.StickDown, ref key)) return Move.Down;
        // Left and right stay with the field while it is being edited.
        if (editing) return Move.None;
        if (Down(input, Key.LeftArrow, ref key) || Down(input, Key.PadLeft, ref key) || Down(input, Key.StickLeft, ref key)) return Move.Left;
        if (Down(input, Key.RightArrow, ref key) || Down(input, Key.PadRight, ref key) || Down(input, Key.StickRight, ref key)) return Move.Right;
        return Move.None;
    }

    static bool Down(InputState input, Key candidate, ref Key key)
    {
        if (!input.GetKeyDown(candidate)) return false;
        key = candidate;
        return true;
    }

    void StartRepeat(Move move, Key key, bool game)
    {
        // On a game screen a held key steers or is let go; it never walks the buttons by itself.
        repeatMove = move;
        if (game) repeat.Stop();
        else repeat.Start(key);
    }

    /// <summary>The move a key still held since it went down repeats now, if it is time.</summary>
    Move Repeat(InputState input, bool game, float realSeconds)
    {
        if (game) repeat.Stop();
        return repeat.Repeats(input, realSeconds) ? repeatMove : Move.None;
    }

    void Show()
    {
        Visible = true;
        Focused ??= DefaultCandidate();
    }

    Component? DefaultCandidate()
    {
        foreach (var c in candidates)
            if (c is UIButton { IsDefault: true }) return c;
        return candidates.Count > 0 ? candidates[0] : null;
    }

    UIButton? CancelButton()
    {
        foreach (var c in candidates)
            if (c is UIButton { IsCancel: true } b) return b;
        return null;
    }

    Component? Neighbour(int step)
    {
        if (candidates.Count == 0) return null;
        int i = Focused == null ? -1 : candidates.IndexOf(Focused);
        if (i < 0) return candidates[0];
        return candidates[(i + step + candidates.Count) % candidates.Count];
    }

    /// <summary>
    /// The candidate nearest the focused one in a direction: those that overlap it across the direction (a row or a
    /// column) come first, then the nearest ahead, then the one nearest in line.
    /// </summary>
    Component? Nearest(Move move)
    {
        if (Focused == null) return null;
        var from = Rect(Focused);
        bool vertical = move is Move.Up or Move.Down;
        float sign = move is Move.Right or Move.Up ? 1 : -1;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == Focused) continue;
            var to = Rect(c);
            float ahead = sign * (vertical ? to.Center.Y - from.Center.Y : to.Center.X - from.Center.X);
            if (ahead <= 1f) continue;
            // The gap between the two across the direction: 0 when they share a row (or a column).
            float gap = vertical
                ? MathF.Max(0, MathF.Max(from.X, to.X) - MathF.Min(from.XMax, to.XMax))
                : MathF.Max(0, MathF.Max(from.Y, to.Y) - MathF.Min(from.YMax, to.YMax));
            float inLine = MathF.Abs(vertical ? to.Center.X - from.Center.X : to.Center.Y - from.Center.Y);
            float score = ahead + 3f * gap + 0.1f * inLine;
            // Two as near as each other (the two buttons under a wide one) go to the first in reading order.
            if (score < bestScore - 0.5f)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    static ScreenRect Rect(Component c) => c.GameObject.GetComponent<UIRect>()?.ScreenRect ?? default;

    /// <summary>The focusable elements a tap could reach now, in reading order: rows from the top, left to right in a row.</summary>
    void Gather()
    {
        candidates.Clear();
        ui.CollectFocusable(candidates);
        // Insertion sort: a few dozen elements, and no comparer to allocate.
        for (int i = 1; i < candidates.Count; i++)
        {
            var item = candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(candidates[j], item))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = item;
        }
    }

    /// <summary>True when a reads after b: lower on the screen, or in the same row and further right.</summary>
    static bool ReadsAfter(Component a, Component b)
    {
        var ra = Rect(a);
        var rb = Rect(b);
        float rowTolerance = MathF.Min(ra.Height, rb.Height) * 0.5f;
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) > rowTolerance) return dy < 0;
        return ra.Center.X > rb.Center.X;
    }
}
