/*
 * Holds the shared colours and sizes that UiKit's builders fall back on or pass along. The sizes
 * are constants because UiKit uses them as default parameter values, which C# allows only for
 * compile-time constants; colours can't be, so there a null argument stands for the theme's
 * colour.
 */
using SlideRace.Engine;

namespace SlideRace.Scenes.UI;

/// <summary>The game's colours and sizes, in one place so every screen looks of a piece.</summary>
public static class Theme
{
    /// <summary>
    /// Each Dark partner is the lower end of a gradient: PrimaryButton runs from Primary down to
    /// PrimaryDark.
    /// </summary>
    public static readonly Color Primary = Color.FromHex(0x1FA2FF);
    public static readonly Color PrimaryDark = Color.FromHex(0x0B6FD1);
    public static readonly Color Accent = Color.FromHex(0xFFC928);
    public static readonly Color AccentDark = Color.FromHex(0xF29A00);
    public static readonly Color Good = Color.FromHex(0x2ED573);
    public static readonly Color GoodDark = Color.FromHex(0x1E9E52);
    public static readonly Color Danger = Color.FromHex(0xFF5A5F);
    public static readonly Color DangerDark = Color.FromHex(0xC9373C);
    public static readonly Color Violet = Color.FromHex(0x8E5CFF);
    public static readonly Color VioletDark = Color.FromHex(0x6236D9);
    public static readonly Color Card = new(1f, 1f, 1f, 0.96f);
    public static readonly Color Ink = Color.FromHex(0x17335C);
    public static readonly Color InkSoft = Color.FromHex(0x5B7399);
    /// <summary>
    /// The alpha of 0.55 leaves the screen behind faintly visible.
    /// </summary>
    public static readonly Color Dim = new(0.02f, 0.08f, 0.2f, 0.55f);
    public static readonly Color TextOutline = new(0.03f, 0.12f, 0.3f, 0.85f);

    public const float ButtonRadius = 44f;
    public const float CardRadius = 56f;
    public const float TitleSize = 120f;
    public const float HeadingSize = 84f;
    public const float ButtonTextSize = 58f;
    public const float BodySize = 48f;
}
