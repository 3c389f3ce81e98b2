/*
 * Builds UI objects in code: a builder creates a GameObject, adds the components it needs and
 * returns it without a parent. Screens come from nesting these calls, placing pieces with the
 * anchor helpers such as At and Top, and attaching them through With. The coloured and round
 * buttons go through Button, cards through Panel and titles through Label, so a change to one of
 * those reaches its variants. The extension methods at the end alter the object they are given and
 * return it, so calls can be chained.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Scenes.Content;

namespace SlideRace.Scenes.UI;

/// <summary>Builders of the game's UI pieces: canvases, cards, buttons, labels and pictures.</summary>
public static class UiKit
{
    /// <summary>
    /// A higher order lies above a lower one: the notice board uses 100 and the save notice 1000 to
    /// stay over canvases left at 0. No UIRect is added here, so InLandscape isn't meant for a
    /// canvas object.
    /// </summary>
    public static GameObject ScreenCanvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>An empty group that fills its parent (pages, overlays).</summary>
    public static GameObject Group(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.AddComponent(UIRect.Stretch());
        go.SetActive(active);
        return go;
    }

    /// <summary>A full-screen tint that takes every click behind a panel.</summary>
    public static GameObject Dim(string name = "Dim", Color? color = null)
    {
        var go = new GameObject(name);
        // The negative inset carries the tint 4 units past each edge, so no untinted line shows at
        // the border.
        go.AddComponent(UIRect.Stretch(-4));
        go.AddComponent(new UIImage { Color = color ?? Theme.Dim });
        return go;
    }

    /// <summary>
    /// The rect passed in becomes a component of this object, so make a new one for each call.
    /// </summary>
    public static GameObject Panel(string name, UIRect rect, Color color, float radius = Theme.CardRadius, bool shadow = true, Color? gradientBottom = null)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        go.AddComponent(new UIImage { Color = color, CornerRadius = radius, Shadow = shadow, GradientBottom = gradientBottom });
        return go;
    }

    /// <summary>A white card with a soft edge.</summary>
    public static GameObject Card(string name, UIRect rect) =>
        Panel(name, rect, Theme.Card, Theme.CardRadius, shadow: true, gradientBottom: Color.FromHex(0xE8F6FF));

    /// <summary>
    /// A null colour means white. The outline colour comes from the theme, but with the default
    /// width of 0 no outline shows.
    /// </summary>
    public static GameObject Label(string name, string text, UIRect rect, float size = Theme.BodySize, Color? color = null, float outline = 0, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        go.AddComponent(new UIText
        {
            Text = text,
            FontSize = size,
            Color = color ?? Color.White,
            OutlineWidth = outline,
            OutlineColor = Theme.TextOutline,
            Alignment = align,
        });
        return go;
    }

    /// <summary>A big outlined label for titles over the 3D view.</summary>
    public static GameObject Title(string name, string text, UIRect rect, float size = Theme.TitleSize, Color? color = null) =>
        Label(name, text, rect, size, color ?? Color.White, outline: 6);

    /// <summary>
    /// Pictures don't take clicks, so an icon laid over a button lets the press reach the button
    /// beneath; HoldButton depends on this.
    /// </summary>
    public static GameObject ImageOf(string name, UIRect rect, Picture picture, bool circle = false, Color? outline = null, float outlineWidth = 0)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        go.AddComponent(new UIImage
        {
            Sprite = picture,
            Circle = circle,
            PreserveAspect = true,
            OutlineColor = outline ?? Color.White,
            OutlineWidth = outlineWidth,
            RaycastTarget = false,
        });
        return go;
    }

    /// <summary>A pill button with a label; the click plays a sound and calls the action.</summary>
    public static GameObject Button(string name, string label, UIRect rect, Color color, Color colorBottom, Action onClick, float textSize = Theme.ButtonTextSize)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        go.AddComponent(new UIImage
        {
            Color = color,
            GradientBottom = colorBottom,
            CornerRadius = Theme.ButtonRadius,
            Shadow = true,
            OutlineColor = new Color(1, 1, 1, 0.9f),
            OutlineWidth = 5,
        });
        go.AddComponent(new AudioSource());
        go.AddComponent(new UIButton { OnClick = onClick, ClickSound = SoundBank.ButtonClick });
        // A null or empty label adds no child, and the first child added later then takes index 0.
        // Code that reads ButtonChildren.Label needs a button built with text.
        if (!string.IsNullOrEmpty(label))
            go.AddAt(ButtonChildren.Label, Label(name + "Label", label, UIRect.Stretch(8), textSize, Color.White, outline: 3));
        return go;
    }

    /// <summary>
    /// The four coloured builders differ only in the pair of theme colours they hand to Button.
    /// </summary>
    public static GameObject PrimaryButton(string name, string label, UIRect rect, Action onClick) =>
        Button(name, label, rect, Theme.Primary, Theme.PrimaryDark, onClick);

    public static GameObject GoodButton(string name, string label, UIRect rect, Action onClick) =>
        Button(name, label, rect, Theme.Good, Theme.GoodDark, onClick);

    public static GameObject AccentButton(string name, string label, UIRect rect, Action onClick) =>
        Button(name, label, rect, Theme.Accent, Theme.AccentDark, onClick);

    public static GameObject DangerButton(string name, string label, UIRect rect, Action onClick) =>
        Button(name, label, rect, Theme.Danger, Theme.DangerDark, onClick);

    /// <summary>A round icon button with a short symbol.</summary>
    public static GameObject RoundButton(string name, string symbol, UIRect rect, Color color, Color bottom, Action onClick, float textSize = 64)
    {
        var go = Button(name, symbol, rect, color, bottom, onClick, textSize);
        // Replaces the theme's radius with half the shorter side: 120 by 120 gives 60, a full
        // circle, while 200 by 120 gives a pill. The rect needs a fixed size, such as At gives it.
        go.GetComponent<UIImage>().CornerRadius = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) * 0.5f;
        return go;
    }

    /// <summary>A button held down: pressed-down and released events.</summary>
    public static GameObject HoldButton(string name, Picture icon, UIRect rect, Action down, Action up)
    {
        // Carries a UIHoldButton and no UIButton, so it has no click sound set, and AsCancel and
        // AsDefault don't apply to it.
        var go = new GameObject(name);
        go.AddComponent(rect);
        go.AddComponent(new UIImage
        {
            Color = new Color(1, 1, 1, 0.35f),
            CornerRadius = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) * 0.5f,
            OutlineColor = new Color(1, 1, 1, 0.9f),
            OutlineWidth = 6,
        });
        go.AddComponent(new UIHoldButton { OnPressedDown = down, OnReleased = up });
        // The icon keeps 50 units clear on each side, so a 200 unit button leaves it 100.
        go.Children.Add(ImageOf(name + "Icon", UIRect.Stretch(50), icon));
        return go;
    }

    /// <summary>The advertisement-break panel: a dimmed screen with a small card, hidden until a break.</summary>
    public static GameObject BreakPanel(string title, string text)
    {
        var panel = Group("adpanel", active: false);
        var card = Card("BreakCard", At(0, 0, 760, 420));
        card.With(
            Label("BreakTitle", title, Top(-110, 700, 120), Theme.HeadingSize, Theme.Ink),
            Label("BreakText", text, Bottom(110, 700, 90), 44, Theme.InkSoft));
        // The tint goes in first so that the card is drawn over it.
        return panel.With(Dim(), card);
    }

    /// <summary>
    /// Offsets count from the parent's centre.
    /// </summary>
    public static UIRect At(float x, float y, float width, float height) => UIRect.Centered(x, y, width, height);

    /// <summary>
    /// The anchor is the parent's top left corner and y points up, so moving inward takes a
    /// positive x and a negative y, as in (20, -20).
    /// </summary>
    public static UIRect TopLeft(float x, float y, float width, float height) => UIRect.Anchored(new Vector2(0, 1), x, y, width, height);

    /// <summary>
    /// Both offsets are negative to move inward from this corner.
    /// </summary>
    public static UIRect TopRight(float x, float y, float width, float height) => UIRect.Anchored(new Vector2(1, 1), x, y, width, height);

    /// <summary>
    /// Centred across the parent; a y of -110 shifts the piece 110 down from the top edge.
    /// </summary>
    public static UIRect Top(float y, float width, float height) => UIRect.Anchored(new Vector2(0.5f, 1), 0, y, width, height);

    /// <summary>
    /// Centred across the parent; here a positive y moves the piece up, into it.
    /// </summary>
    public static UIRect Bottom(float y, float width, float height) => UIRect.Anchored(new Vector2(0.5f, 0), 0, y, width, height);

    public static UIRect BottomLeft(float x, float y, float width, float height) => UIRect.Anchored(new Vector2(0, 0), x, y, width, height);

    /// <summary>
    /// Moving inward takes a negative x and a positive y.
    /// </summary>
    public static UIRect BottomRight(float x, float y, float width, float height) => UIRect.Anchored(new Vector2(1, 0), x, y, width, height);

    /// <summary>Gives the rectangle another placement for windows wider than tall, where its page spreads across the width.</summary>
    public static UIRect InLandscape(this UIRect rect, UIRect landscape)
    {
        // The given rect serves only as a source of placement and isn't attached to any object;
        // the rect's ordinary placement stays as it was.
        rect.Landscape = UIPlacement.Of(landscape);
        return rect;
    }

    /// <summary>Gives the object's rectangle another placement for windows wider than tall.</summary>
    public static GameObject InLandscape(this GameObject go, UIRect landscape)
    {
        // The object must already have a UIRect, as those from Group, Panel, Label and the button
        // builders do.
        go.GetComponent<UIRect>().InLandscape(landscape);
        return go;
    }

    /// <summary>Adds children in order and returns the parent (for builders that read like the screen).</summary>
    public static GameObject With(this GameObject parent, params GameObject[] children)
    {
        // Order counts: later children are drawn over earlier ones, and places such as
        // ButtonChildren.Label are indexes into this list.
        foreach (var child in children) parent.Children.Add(child);
        return parent;
    }

    /// <summary>Makes the button the page's back or close button, pressed by Escape.</summary>
    public static GameObject AsCancel(this GameObject go)
    {
        // Needs an object that carries a UIButton, such as one from Button or RoundButton.
        go.GetComponent<UIButton>().IsCancel = true;
        return go;
    }

    /// <summary>Makes the button the one the focus ring starts on.</summary>
    public static GameObject AsDefault(this GameObject go)
    {
        go.GetComponent<UIButton>().IsDefault = true;
        return go;
    }

    /// <summary>
    /// Hides a piece within a chain, for builders such as Card and Button that have no active
    /// parameter.
    /// </summary>
    public static GameObject Inactive(this GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}
