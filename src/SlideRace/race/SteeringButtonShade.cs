using SlideRace.Engine;

namespace SlideRace.Race;

/// <summary>
/// Keeps the on-screen steering buttons readable over any background and dims the one whose way is shut while the
/// rider is against that wall. The button stays where it is and still answers, so a player never thinks it broke.
/// </summary>
public sealed class SteeringButtonShade : Component, IFrameStep
{
    /// <summary>The rider whose sideways place decides which wall it is against.</summary>
    public GameObject Rider;
    public UIImage LeftButton, RightButton;

    // A deep blue fill under the white rim, so a button shows over a white wall as well as over blue water.
    static readonly Color Fill = new(0.05f, 0.2f, 0.45f, 0.4f);
    static readonly Color Rim = new(1, 1, 1, 0.9f);
    static readonly Color DimFill = new(0.05f, 0.2f, 0.45f, 0.18f);
    static readonly Color DimRim = new(1, 1, 1, 0.35f);

    UIImage leftIcon, rightIcon;

    /// <summary>Whether each button is dimmed in this tick.</summary>
    public bool LeftDimmed { get; private set; }
    public bool RightDimmed { get; private set; }

    public override void Start()
    {
        leftIcon = Icon(LeftButton);
        rightIcon = Icon(RightButton);
        Shade(LeftButton, leftIcon, false);
        Shade(RightButton, rightIcon, false);
    }

    static UIImage Icon(UIImage button) =>
        button != null && button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<UIImage>() : null;

    public void Update()
    {
        if (Rider == null) return;
        float x = Rider.Transform.LocalPosition.X;
        // The steering takes no step outward once past the band: that way is shut.
        bool left = x < -CONTROLLER.Band, right = x > CONTROLLER.Band;
        if (left != LeftDimmed) Shade(LeftButton, leftIcon, left);
        if (right != RightDimmed) Shade(RightButton, rightIcon, right);
        LeftDimmed = left;
        RightDimmed = right;
    }

    static void Shade(UIImage button, UIImage icon, bool dim)
    {
        if (button == null) return;
        button.Color = dim ? DimFill : Fill;
        button.OutlineColor = dim ? DimRim : Rim;
        if (icon != null) icon.Color = dim ? new Color(1, 1, 1, 0.4f) : Color.White;
    }
}
