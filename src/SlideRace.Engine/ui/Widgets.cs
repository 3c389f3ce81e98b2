using System.Numerics;

namespace SlideRace.Engine;

/// <summary>Base of drawn UI elements; a raycast target takes pointer input and blocks what lies behind it.</summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>How an image is partly filled.</summary>
public enum FillMethod { None, Horizontal, Vertical }

/// <summary>Where a fill starts.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>An image: a picture (or plain colour), tinted, optionally rounded and partly filled.</summary>
public sealed class UIImage : UIGraphic
{
    float fill = 1f;

    public Picture? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; }

    /// <summary>Filled fraction 0..1 (values outside are clamped, as a filled image does).</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = Mathx.Clamp01(value);
    }

    /// <summary>Corner radius in reference units; 0 for square corners; half the height for a pill.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Keep the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Draw the picture as a circle (avatar badges).</summary>
    public bool Circle { get; set; }
    /// <summary>Outline colour and width in reference units; width 0 for none.</summary>
    public Color OutlineColor { get; set; } = Color.White;
    public float OutlineWidth { get; set; }
    /// <summary>Soft drop shadow under the element.</summary>
    public bool Shadow { get; set; }
    /// <summary>Vertical gradient: the bottom colour; none for a flat colour.</summary>
    public Color? GradientBottom { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>Shown instead while the text is empty (a name not chosen yet); the text itself stays empty.</summary>
    public string? EmptyText { get; set; }
    /// <summary>Font size in reference units.</summary>
    public float FontSize { get; set; } = 48;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Outline for readability over the 3D view; width 0 for none.</summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    public float OutlineWidth { get; set; }
    /// <summary>Shrink the font so the text fits the rectangle's width (and, when wrapping, its height).</summary>
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>Break lines at spaces to fit the rectangle's width, as a paragraph does; '\n' still breaks.</summary>
    public bool Wrap { get; set; }
}

/// <summary>A button: a click calls its action (which may hand the button's name to a dispatcher).</summary>
public sealed class UIButton : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>The sound clip played on a click, if any.</summary>
    public AudioClip? ClickSound { get; set; }
    /// <summary>The page's back or close button: Escape (or the gamepad's B) presses it.</summary>
    public bool IsCancel { get; set; }
    /// <summary>Where the focus ring starts when its page comes up.</summary>
    public bool IsDefault { get; set; }

    /// <summary>The pointer is over the button (the desktop's mouse).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The pointer went down on the button and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A button that hands the given name to a dispatcher.</summary>
    public static UIButton Dispatching(Action<string> dispatcher, string name) => new() { OnClick = () => dispatcher(name) };

    /// <summary>Presses the button as a click would (for tests and the autopilot's menu driving).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }
}

/// <summary>A button held down: pressed-down and released events.</summary>
public sealed class UIHoldButton : Component
{
    public Action? OnPressedDown { get; set; }
    public Action? OnReleased { get; set; }
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    internal void Down()
    {
        if (IsPressed) return;
        IsPressed = true;
        OnPressedDown?.Invoke();
    }

    internal void Up()
    {
        if (!IsPressed) return;
        IsPressed = false;
        OnReleased?.Invoke();
    }

    /// <summary>Presses (true) or releases (false) the button as the pointer would.</summary>
    public void Hold(bool pressed)
    {
        if (pressed) Down();
        else Up();
    }
}

/// <summary>A single-line text input field.</summary>
public sealed class UIInputField : Component
{
    string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Most characters accepted while typing; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public bool IsFocused { get; internal set; }
    /// <summary>The text label that shows the field's text.</summary>
    public UIText? TextComponent { get; set; }
    /// <summary>The keyboard on the screen that opens when the field is chosen with a gamepad; none for no such keyboard.</summary>
    public OnScreenKeyboard? Keyboard { get; set; }
    public Action<string>? OnValueChanged { get; set; }
    public Action<string>? OnEndEdit { get; set; }

    internal void Focus(bool focused)
    {
        bool ending = IsFocused && !focused;
        // Set first, so a failing end-of-edit handler still leaves the field unfocused.
        IsFocused = focused;
        if (ending) OnEndEdit?.Invoke(text);
    }

    internal void Type(string typed, bool backspace)
    {
        string before = text;
        if (backspace && text.Length > 0)
        {
            int cut = text.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
            text = text.Substring(0, cut);
        }
        foreach (char ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            text += ch;
        }
        if (text != before) OnValueChanged?.Invoke(text);
    }

    /// <summary>
    /// Adds pasted text, keeping what a typed name would: line breaks and tabs become one space, other control
    /// characters and broken characters go, surrounding spaces are trimmed, and the limit never splits a character.
    /// </summary>
    internal void Paste(string pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        string before = text;
        var kept = new System.Text.StringBuilder(text);
        foreach (var rune in pasted.Trim().EnumerateRunes())
        {
            var taken = System.Text.Rune.IsWhiteSpace(rune) ? new System.Text.Rune(' ') : rune;
            if (System.Text.Rune.IsControl(taken) || taken == System.Text.Rune.ReplacementChar) continue;
            if (taken.Value == ' ' && kept.Length > 0 && kept[^1] == ' ') continue;
            if (CharacterLimit > 0 && kept.Length + taken.Utf16SequenceLength > CharacterLimit) break;
            kept.Append(taken.ToString());
        }
        text = kept.ToString();
        if (text != before) OnValueChanged?.Invoke(text);
    }
}

/// <summary>Lays out the children of a content rectangle left to right in cells of one width.</summary>
public sealed class UIHorizontalLayout : Component
{
    public float CellWidth { get; set; } = 300;
    public float Spacing { get; set; }
    /// <summary>Also set the content's width to hold all cells.</summary>
    public bool FitContent { get; set; } = true;
}

/// <summary>
/// A horizontal scroll view: the content scrolls inside the view's rectangle by drag, with inertia and
/// an elastic pull past the ends. Position 0 shows the content's left end, 1 its right end.
/// </summary>
public sealed class UIScrollView : Component
{
    public UIRect? Content { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Speed kept per second while coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public Action? OnValueChanged { get; set; }
    public Action? OnPointerDown { get; set; }
    public Action? OnPointerUp { get; set; }
    /// <summary>A step left (-1) or right (+1) from the keyboard or a gamepad while the view has the focus; none keeps the view out of the focus order.</summary>
    public Action<int>? OnStep { get; set; }

    internal float Offset; // content's left edge from the view's left edge, reference units (<= 0 inside)
    internal float VelocityUnits;
    internal bool Dragging;
    internal float SpringVelocity;
    internal float LastReported = float.NaN;

    /// <summary>Scroll range in reference units: content width less view width.</summary>
    internal float Range(out float viewWidth)
    {
        var view = GameObject.GetComponent<UIRect>();
        viewWidth = view == null ? 0 : view.Size.X;
        float contentWidth = Content == null ? 0 : Content.SizeDelta.X;
        return MathF.Max(0, contentWidth - viewWidth);
    }

    /// <summary>Normalised horizontal position; setting it moves the content.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            float range = Range(out _);
            return range <= 0 ? 0 : -Offset / range;
        }
        set
        {
            float range = Range(out _);
            Offset = -value * range;
            VelocityUnits = 0;
            ApplyOffset();
        }
    }

    internal void ApplyOffset()
    {
        if (Content == null) return;
        Content.AnchorMin = new Vector2(0, 0.5f);
        Content.AnchorMax = new Vector2(0, 0.5f);
        Content.Pivot = new Vector2(0, 0.5f);
        Content.AnchoredPosition = new Vector2(Offset, Content.AnchoredPosition.Y);
    }
}
