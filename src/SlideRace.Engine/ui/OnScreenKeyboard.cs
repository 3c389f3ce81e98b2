using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// A keyboard drawn on the screen for a text field, for a player with only a gamepad: digits, letters, a row of
/// accented letters, a shift, a space, a backspace and done. Its keys are ordinary buttons, so the focus ring walks
/// them; each one types into the field as the keyboard would, under the same rules (the field's limit, no control
/// characters). Done, or the gamepad's B, closes it and ends the edit.
/// </summary>
public sealed class OnScreenKeyboard : Component
{
    /// <summary>The keys' rows; the last row (shift, space, backspace, done) comes from the labels.</summary>
    public static readonly string[] Rows =
    {
        "1234567890",
        "qwertyuiop",
        "asdfghjkl'",
        "zxcvbnm-._",
        "éèêàâçñöüß",
    };

    /// <summary>Colours and the four labels of the keyboard's special keys.</summary>
    public sealed class Style
    {
        public Color Backdrop = new(0, 0, 0, 0.35f);
        public Color Panel = new(0.93f, 0.97f, 1f);
        public Color Key = new(0.2f, 0.5f, 0.9f);
        public Color SpecialKey = new(0.45f, 0.35f, 0.8f);
        public Color Ink = new(0.1f, 0.15f, 0.3f);
        public string Shift = "Shift";
        public string Space = "Space";
        public string Backspace = "Delete";
        public string Done = "Done";
    }

    // Keys 120 units tall: 40 pixels in the smallest window, still a target for a thumb.
    const float KeyWidth = 92, KeyHeight = 120, Pitch = 102, RowPitch = 130, PanelWidth = 1060, PreviewHeight = 110;

    readonly List<(UIText Label, char Letter)> letters = new();
    UIInputField? typing;
    UIText? preview;
    bool upper;

    /// <summary>The field the keyboard types into while it shows.</summary>
    public UIInputField? Field => typing;

    /// <summary>Builds the keyboard, hidden, as a full-screen group to lay over a page (last, so it is in front).</summary>
    public static GameObject Build(string name, Style style)
    {
        var root = new GameObject(name);
        root.AddComponent(UIRect.Stretch());
        // The backdrop takes every tap behind the keyboard, so the ring walks its keys only.
        root.AddComponent(new UIImage { Color = style.Backdrop });
        var keyboard = root.AddComponent(new OnScreenKeyboard());

        int rows = Rows.Length + 1;
        float height = PreviewHeight + rows * RowPitch + 40;
        var panel = new GameObject(name + "Panel");
        panel.AddComponent(UIRect.Anchored(new Vector2(0.5f, 0), 0, 20, PanelWidth, height));
        panel.AddComponent(new UIImage { Color = style.Panel, CornerRadius = 40, Shadow = true });
        root.Children.Add(panel);

        var previewObject = new GameObject(name + "Text");
        previewObject.AddComponent(UIRect.Anchored(new Vector2(0.5f, 1), 0, -20, PanelWidth - 80, PreviewHeight - 20));
        keyboard.preview = previewObject.AddComponent(new UIText { FontSize = 56, Color = style.Ink, Alignment = TextAlign.Left });
        panel.Children.Add(previewObject);

        float top = height * 0.5f - PreviewHeight - RowPitch * 0.5f;
        for (int r = 0; r < Rows.Length; r++)
        {
            string row = Rows[r];
            for (int c = 0; c < row.Length; c++)
            {
                char letter = row[c];
                float x = (c - (row.Length - 1) * 0.5f) * Pitch;
                var key = Key(panel, "Key" + letter, letter.ToString(), x, top - r * RowPitch, KeyWidth, style.Key, () => keyboard.Type(letter));
                keyboard.letters.Add((key.Label, letter));
                if (r == 1 && c == 0) key.Button.IsDefault = true;
            }
        }
        float y = top - Rows.Length * RowPitch;
        Key(panel, "KeyShift", style.Shift, -3.5f * Pitch, y, 2 * Pitch - 10, style.SpecialKey, keyboard.ToggleShift);
        Key(panel, "KeySpace", style.Space, -1f * Pitch, y, 3 * Pitch - 10, style.Key, () => keyboard.Type(' '));
        Key(panel, "KeyBackspace", style.Backspace, 1.5f * Pitch, y, 2 * Pitch - 10, style.SpecialKey, keyboard.Backspace);
        var done = Key(panel, "KeyDone", style.Done, 3.5f * Pitch, y, 2 * Pitch - 10, style.SpecialKey, keyboard.Close);
        done.Button.IsCancel = true;

        root.SetActive(false);
        return root;
    }

    static (UIButton Button, UIText Label) Key(GameObject panel, string name, string label, float x, float y, float width, Color color, Action press)
    {
        var key = new GameObject(name);
        key.AddComponent(UIRect.Centered(x, y, width, KeyHeight));
        key.AddComponent(new UIImage { Color = color, CornerRadius = 22 });
        var button = key.AddComponent(new UIButton { OnClick = press });
        var text = new GameObject(name + "Label");
        text.AddComponent(UIRect.Stretch(6));
        var ink = text.AddComponent(new UIText { Text = label, FontSize = 50, Color = Color.White });
        key.Children.Add(text);
        panel.Children.Add(key);
        return (button, ink);
    }

    /// <summary>Shows the keyboard over the page, typing into the field.</summary>
    public void Open(UIInputField target)
    {
        typing = target;
        target.Focus(true);
        SetUpper(false);
        ShowText();
        GameObject.SetActive(true);
    }

    /// <summary>Hides the keyboard and ends the field's edit, as leaving a typed field does; the ring goes back to it.</summary>
    public void Close()
    {
        var target = typing;
        typing = null;
        GameObject.SetActive(false);
        if (target == null) return;
        Host?.UI.Focus.MoveTo(target);
        target.Focus(false);
    }

    /// <summary>Types one character, upper case while shift is on.</summary>
    public void Type(char letter)
    {
        if (typing == null) return;
        typing.Type((upper ? char.ToUpperInvariant(letter) : letter).ToString(), backspace: false);
        ShowText();
    }

    public void Backspace()
    {
        if (typing == null) return;
        typing.Type("", backspace: true);
        ShowText();
    }

    public void ToggleShift() => SetUpper(!upper);

    void SetUpper(bool on)
    {
        upper = on;
        foreach (var (label, letter) in letters)
            label.Text = (on ? char.ToUpperInvariant(letter) : letter).ToString();
    }

    void ShowText()
    {
        if (preview != null) preview.Text = typing?.Text ?? "";
    }
}
