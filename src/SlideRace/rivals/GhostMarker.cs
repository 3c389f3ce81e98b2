using SlideRace.Profile;

namespace SlideRace.Rivals;

/// <summary>
/// The label of the player's best run raced again: "Best" on the ghost while it is in view. Unlike a rival's it is
/// not held at the screen's edge when the ghost is out of view or behind the camera, so it never reads as a rider to
/// chase, and it stands aside wherever it would cover another rider's name.
/// </summary>
public sealed class GhostMarker : RiderMarker, Engine.IFrameStep
{
    /// <summary>The label's text.</summary>
    public const string Text = "Best";

    protected override string NameOf(PlayerInfo info) => Text;

    protected override string EmptyName => Text;

    /// <summary>False hides the label (no ghost, or the ghost has gone).</summary>
    public bool Shown = true;

    public void Update()
    {
        UpdateTargetIconPosition();
        if (m_icon == null) return;
        // Behind the camera a marker is held at the border, which for the ghost would point at nothing to chase.
        bool behind = mainCamera != null && mainCamera.WorldToViewportPoint(Transform.Position).Z < 0;
        bool visible = Shown && !m_outOfScreen && !behind && !CoversAnotherLabel();
        if (m_icon.GameObject.ActiveSelf != visible) m_icon.GameObject.SetActive(visible);
    }

    /// <summary>Hides the label at once, also while this marker's own steps do not run.</summary>
    public void Hide()
    {
        Shown = false;
        if (m_icon != null && m_icon.GameObject.ActiveSelf) m_icon.GameObject.SetActive(false);
    }
}
