using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>
/// One avatar of the profile editor's carousel: its picture, sized and faded by its distance from the centre, and
/// its price tag ("Free", "Owned", or a lock and its price in coins).
/// </summary>
public sealed class AvatarItem : Component
{
    public GameObject avatarImg;
    public UIImage alphaRight;
    public UIImage alphaLeft;
    public UIText priceText;
    /// <summary>The lock over the picture of an avatar not yet owned.</summary>
    public GameObject lockIcon;
    public float minSize;
    public float maxSize;
    UIRect rect;
    public Vector2 startingSize;

    public AvatarItem()
    {
        minSize = 1;
        maxSize = 1;
    }

    public override void Awake()
    {
        rect = GetComponent<UIRect>();
        // The size as built, not as last laid out: the layout never changes an item's size, only where it sits.
        startingSize = rect.SizeDelta;
    }

    public void Init(Picture image)
    {
        SetImage(image);
        SetSize(0);
        SetAlpha(alphaRight, 0);
        SetAlpha(alphaLeft, 0);
    }

    /// <summary>Shows the price: a lock and the price in coins while not owned, else "Free" or "Owned".</summary>
    public void SetPrice(int price, bool owned)
    {
        if (lockIcon != null) lockIcon.SetActive(!owned);
        if (priceText != null) priceText.Text = owned ? (price == 0 ? "Free" : "Owned") : Formatter.FormatCash(price);
    }

    public void SetImage(Picture img) => avatarImg.GetComponent<UIImage>().Sprite = img;

    public void SetSize(float multiplier)
    {
        if (multiplier < 0 || multiplier > 1) return;
        rect.SizeDelta = startingSize * Mathx.Lerp(minSize, maxSize, multiplier);
    }

    public void SetRightAlpha(float alpha) => SetAlpha(alphaRight, alpha);

    public void SetLeftAlpha(float alpha) => SetAlpha(alphaLeft, alpha);

    void SetAlpha(UIImage img, float alpha)
    {
        if (alpha < 0 || alpha > 1) return;
        img.Color = img.Color.WithAlpha(alpha);
    }
}
