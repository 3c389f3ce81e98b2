namespace SlideRace.Engine;

// Keys and gamepad: what the focus ring may reach, and presses that come from keys instead of the pointer.
public sealed partial class UISystem
{
    /// <summary>Adds the focusable elements a tap could reach now: each one is the handler under its own centre.</summary>
    internal void CollectFocusable(List<Component> into)
    {
        foreach (var b in buttons)
            if (b.Interactable && b.IsActiveAndEnabled && Reachable(b)) into.Add(b);
        foreach (var s in scrollViews)
            if (s.OnStep != null && s.IsActiveAndEnabled && Reachable(s)) into.Add(s);
        foreach (var f in inputFields)
            if (f.IsActiveAndEnabled && Reachable(f)) into.Add(f);
    }

    bool Reachable(Component c)
    {
        var rect = c.GameObject.GetComponent<UIRect>();
        if (rect == null || rect.ScreenRect.Width <= 0 || rect.ScreenRect.Height <= 0) return false;
        return HandlerOf(HitTest(rect.ScreenRect.Center)) == c;
    }

    internal void PressFromKeys(UIButton b)
    {
        if (!b.Interactable || !b.IsActiveAndEnabled) return;
        host.Log.Info($"Pressed '{b.Name}' from the keys");
        if (b.ClickSound != null) PlayClick(b);
        host.Guard(b, "button click", b.Click);
    }

    internal void ActivateFromKeys(Component c, bool gamepad)
    {
        switch (c)
        {
            case UIButton b:
                PressFromKeys(b);
                break;
            // With no keyboard at hand, a field chosen with the gamepad types on the screen's keyboard.
            case UIInputField f when gamepad && f.Keyboard != null && FocusedField != f:
                host.Guard(f.Keyboard, "on-screen keyboard", () => f.Keyboard.Open(f));
                break;
            case UIInputField f when FocusedField != f:
                FocusedField = f;
                f.Focus(true);
                break;
            case UIScrollView s:
                StepFromKeys(s, 1);
                break;
        }
    }

    internal void StepFromKeys(UIScrollView s, int direction)
    {
        var step = s.OnStep;
        if (step != null) host.Guard(s, "step", () => step(direction));
    }

    internal void EndEditingFromKeys()
    {
        if (FocusedField != null) EndEditing();
    }

    /// <summary>Takes the focus from the field; its end-of-edit handler may fail without keeping the focus.</summary>
    void EndEditing()
    {
        if (FocusedField is not { } field) return;
        FocusedField = null;
        host.Guard(field, "end of text input", () => field.Focus(false));
    }
}
