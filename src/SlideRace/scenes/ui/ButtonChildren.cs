namespace SlideRace.Scenes.UI;

/// <summary>The places of a labelled button's children as <see cref="UiKit.Button"/> adds them.</summary>
public static class ButtonChildren
{
    /// <summary>The button's label, its first child; icons and other children come after it.</summary>
    public const int Label = 0;
}
