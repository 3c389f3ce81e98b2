namespace SlideRace.Engine;

/// <summary>
/// Marks a screen where the game itself plays: while active, and while none of <see cref="Unless"/> shows, the
/// arrow keys, the D-pad and the stick belong to the game (steering) and do not move the focus ring, and the
/// gamepad's Start presses the page's cancel button (pause) instead of confirming.
/// </summary>
public sealed class UIGameplayInput : Component
{
    /// <summary>Panels that, while shown, hand the arrows back to the focus ring (pause, results).</summary>
    public GameObject[] Unless { get; set; } = Array.Empty<GameObject>();

    /// <summary>True while the game owns the arrows.</summary>
    public bool Owns
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            foreach (var panel in Unless)
                if (panel != null && !panel.IsDestroyed && panel.ActiveInHierarchy) return false;
            return true;
        }
    }
}
