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

    /// <summary>The riders' own markers, whose names this label never covers.</summary>
    public RiderMarker[] Others = System.Array.Empty<RiderMarker>();

    public void Update()
    {
        UpdateTargetIconPosition();
        if (m_icon == null) return;
        // Behind the camera a marker is held at the border, which for the ghost would point at nothing to chase.
        bool behind = mainCamera != null && mainCamera.WorldToViewportPoint(Transform.Position).Z < 0;
        bool visible = Shown && !m_outOfScreen && !behind && !CoversAName();
        if (m_icon.GameObject.ActiveSelf != visible) m_icon.GameObject.SetActive(visible);
    }

    bool CoversAName()
    {
        var here = m_icon.Transform.Position;
        // Letters are sized in the canvas's units; the places are in pixels.
        float pixels = (mainCanvas != null ? mainCanvas.Scale : 1f) * Host.UI.TextScale;
        var mine = Extent(this, Text.Length, pixels);
        for (int i = 0; i < Others.Length; i++)
        {
            var other = Others[i];
            if (other == null || other.m_icon == null || !other.m_icon.GameObject.ActiveInHierarchy) continue;
            var theirs = Extent(other, Letters(other.m_iconText), pixels);
            var there = other.m_icon.Transform.Position;
            bool across = System.MathF.Abs(here.X - there.X) < mine.Half + theirs.Half;
            // Screen pixels run upward from the bottom left.
            bool along = here.Y - mine.Below < there.Y + theirs.Above && there.Y - theirs.Below < here.Y + mine.Above;
            if (across && along) return true;
        }
        return false;
    }

    static int Letters(Engine.UIText text)
    {
        if (text == null) return 0;
        return string.IsNullOrEmpty(text.Text) ? text.EmptyText?.Length ?? 0 : text.Text.Length;
    }

    /// <summary>About how far a label's letters reach to each side, and below and above (with its badge), in pixels.</summary>
    static (float Half, float Below, float Above) Extent(RiderMarker marker, int letters, float pixels)
    {
        float size = marker.fontsize * pixels;
        return (size * (0.3f * letters + 0.3f), size * 0.6f, string.IsNullOrEmpty(marker.badge) ? size * 0.6f : size * 1.8f);
    }

    /// <summary>Hides the label at once, also while this marker's own steps do not run.</summary>
    public void Hide()
    {
        Shown = false;
        if (m_icon != null && m_icon.GameObject.ActiveSelf) m_icon.GameObject.SetActive(false);
    }
}
