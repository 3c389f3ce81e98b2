using System.Numerics;
using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Rivals;

/// <summary>
/// A rider's name label on the race screen: at the rider's place while it is in view, held at the screen's edge
/// and turned toward it while it is not. The variants differ only in the name shown and the debug drawing.
/// Labels in view never cover one another: after every marker has placed its own, a later rider's label moves to
/// the nearest clear place just above or below an earlier one's (the player's first, then the rivals' by number).
/// </summary>
public abstract class RiderMarker : Component, ILateFrameStep
{
    // Dark edge behind the letters, so a name stays readable over water, sky and slide alike.
    public static readonly Color OutlineTint = new(0.03f, 0.12f, 0.3f, 0.85f);
    static readonly Color Magenta = new(1, 0, 1);
    static readonly Color Blue = new(0, 0, 1);
    static readonly Color Green = new(0, 1, 0);
    static readonly Color Red = new(1, 0, 0);

    const float RadiansToNegatedDegrees = -57.29578f;

    /// <summary>The scene's main camera, taken in the start step.</summary>
    public Camera mainCamera;
    /// <summary>The label's placement, created in the start step.</summary>
    public UIRect m_icon;
    /// <summary>The label's text.</summary>
    public UIText m_iconText;
    /// <summary>The first screen canvas in drawing order; the label's parent.</summary>
    public Canvas mainCanvas;
    /// <summary>Margin in pixels, 0 to 100, kept between the label and the screen's edges.</summary>
    public float m_edgeBuffer = 40f;
    /// <summary>Local scale given to the label.</summary>
    public Vector3 m_targetIconScale = Vector3.One;
    /// <summary>While the rider is out of view, turn the label toward it.</summary>
    public bool PointTarget = true;
    /// <summary>Draw the camera-to-rider lines in the debug view (the rivals' markers only).</summary>
    public bool ShowDebugLines;
    /// <summary>The rider's projection lies outside the view in this frame.</summary>
    public bool m_outOfScreen;
    /// <summary>Name of the label's font. The engine's text has no font choice, so the renderer draws its own.</summary>
    public string newfont = "";
    /// <summary>The label's colour.</summary>
    public Color newcolor = Color.White;
    /// <summary>The label's font size in reference units.</summary>
    public int fontsize = 44;
    /// <summary>A number shown in a round badge above the name, so riders differ by more than colour; none shows none.</summary>
    public string badge = "";
    /// <summary>The badge's number label, made with the label.</summary>
    public UIText m_badgeText;
    /// <summary>
    /// How far the label's centre is held from the screen's edges in this frame, in pixels: the margin, or more, so
    /// that the whole name, turned as it is, stays on the screen.
    /// </summary>
    public Vector2 m_edgeMargin;

    // The scene's markers, found once at the start so the spacing pass allocates nothing while racing.
    readonly List<RiderMarker> peers = new(4);
    const int MaxPeers = 8;
    // Width of an average letter of the label's font, as a share of its size; and the gap kept between two labels.
    const float LetterWidth = 0.56f;
    const float LabelGap = 0.15f;
    // The label's height as this marker placed it, before any other label moved it; and, turned toward a rider out
    // of view, the half size of the box round it.
    float ownHeight;
    Vector2 turnedHalf;

    // Only this assembly's three variants derive from the marker.
    internal RiderMarker() { }

    /// <summary>The name this variant shows, read from the profile.</summary>
    protected abstract string NameOf(PlayerInfo info);

    /// <summary>Shown while the name is still empty; none shows nothing.</summary>
    protected virtual string EmptyName => null;

    public override void Start()
    {
        mainCamera = Host.MainCamera;
        mainCanvas = FirstCanvas();
        InstainateTargetIcon();
        // Every marker knows every other, whichever started first.
        Host.FindObjectsOfType(peers);
        foreach (var peer in peers)
            if (peer != this && !peer.peers.Contains(this)) peer.peers.Add(this);
    }

    public override void OnDestroy()
    {
        foreach (var peer in peers)
            if (peer != this) peer.peers.Remove(this);
    }

    /// <summary>Where the label stands among the others when two would cover each other: the lower keeps its place.</summary>
    protected virtual int SpacingRank => 3;

    int PlaceRank => m_outOfScreen ? -1 : SpacingRank;

    /// <summary>Creates the label under the canvas and gives it the variant's name.</summary>
    public void InstainateTargetIcon()
    {
        var icon = new GameObject();
        m_icon = icon.AddComponent(new UIRect { ScreenPositioned = true });
        if (mainCanvas == null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no screen canvas, so the rider has no name label");
            return;
        }
        icon.Transform.SetParent(mainCanvas.Transform, true);
        icon.Transform.LocalScale = m_targetIconScale;
        icon.Name = Name + ": OTI icon";
        m_iconText = icon.AddComponent(new UIText { OutlineColor = OutlineTint, EmptyText = EmptyName });
        if (!string.IsNullOrEmpty(badge)) AddBadge(icon);
        var info = PlayerInfo.Instance;
        if (info == null) return;
        m_iconText.Text = NameOf(info);
        ApplyLook();
    }

    /// <summary>A disc in the marker's colour with its number, just above the name; it turns with the label.</summary>
    void AddBadge(GameObject icon)
    {
        float size = fontsize * 1.15f;
        var disc = new GameObject(Name + ": badge");
        disc.AddComponent(UIRect.Centered(0, fontsize * 1.2f, size, size));
        disc.AddComponent(new UIImage { Color = newcolor, Circle = true, OutlineColor = OutlineTint, OutlineWidth = MathF.Max(2f, fontsize * 0.08f), RaycastTarget = false });
        var number = new GameObject(Name + ": badge number");
        number.AddComponent(UIRect.Stretch(0));
        m_badgeText = number.AddComponent(new UIText { Text = badge, FontSize = fontsize * 0.9f, Color = OutlineTint, OutlineWidth = 0 });
        disc.Transform.SetParent(icon.Transform, false);
        number.Transform.SetParent(disc.Transform, false);
    }

    /// <summary>Places, turns and refreshes the label for this frame.</summary>
    public void UpdateTargetIconPosition()
    {
        // The view changes hands (the camera button, the end camera): project through the main camera of this frame.
        var main = Host.MainCamera;
        if (main != null) mainCamera = main;
        if (mainCamera == null || m_icon == null) return;
        var v = mainCamera.WorldToViewportPoint(Transform.Position);
        // The depth takes no part: a rider behind the camera whose projection falls inside the view counts as in view.
        m_outOfScreen = v.X > 1 || v.Y > 1 || v.X < 0 || v.Y < 0;
        if (v.Z < 0)
        {
            // Behind the camera the projection is mirrored. In view, turn it back and scale it out to the border;
            // out of view (or with nothing to scale by), hold the label at the border on the rider's side.
            var mirrored = m_outOfScreen ? Vector3.Zero : Vector3Maxamize(new Vector3(1 - v.X, 1 - v.Y, 0));
            v = mirrored == Vector3.Zero ? EdgeToward(mainCamera.WorldToCameraLocal(Transform.Position)) : mirrored;
        }
        var s = mainCamera.ViewportToScreenPoint(v);
        var icon = m_icon.Transform;
        if (m_outOfScreen && PointTarget)
        {
            var p = mainCamera.WorldToCameraLocal(Transform.Position);
            float a = MathF.Atan2(p.X, p.Y);
            icon.LocalRotation = Mathx.Euler(0, 0, a * RadiansToNegatedDegrees - 90f);
        }
        else if (!m_outOfScreen)
        {
            icon.LocalRotation = Quaternion.Identity;
        }
        float turn = icon.LocalEulerAngles.Z * Mathx.Deg2Rad;
        // The layout reads the world position as pixels and the local roll as the turn on the screen.
        var (halfWidth, above, below) = UprightExtent();
        // Turned, the label is held by its larger reach either side of the centre.
        float halfHeight = MathF.Max(above, below);
        float cos = MathF.Abs(MathF.Cos(turn)), sin = MathF.Abs(MathF.Sin(turn));
        float e = Mathx.Clamp(m_edgeBuffer, 0f, 100f);
        turnedHalf = new Vector2(cos * halfWidth + sin * halfHeight, sin * halfWidth + cos * halfHeight);
        m_edgeMargin = new Vector2(MathF.Min(MathF.Max(e, turnedHalf.X), Host.ScreenWidth * 0.5f),
            MathF.Min(MathF.Max(e, turnedHalf.Y), Host.ScreenHeight * 0.5f));
        icon.Position = new Vector3(Mathx.Clamp(s.X, m_edgeMargin.X, Host.ScreenWidth - m_edgeMargin.X),
            Mathx.Clamp(s.Y, m_edgeMargin.Y, Host.ScreenHeight - m_edgeMargin.Y), s.Z);
        ownHeight = icon.Position.Y;

        if (!m_outOfScreen)
        {
            var info = PlayerInfo.Instance;
            if (m_iconText == null || info == null) return;
            // Read every frame in view, so a name changed while racing shows at once.
            string name = NameOf(info);
            if (!string.Equals(m_iconText.Text, name, StringComparison.Ordinal)) m_iconText.Text = name;
            ApplyLook();
        }
    }

    /// <summary>The label's half width, and how far it reaches above and below its centre, on the screen in pixels, badge included.</summary>
    (float HalfWidth, float Above, float Below) Extent() =>
        m_outOfScreen ? (turnedHalf.X, turnedHalf.Y, turnedHalf.Y) : UprightExtent();

    /// <summary>As <see cref="Extent"/>, the label standing upright.</summary>
    (float HalfWidth, float Above, float Below) UprightExtent()
    {
        // The letters follow the player's text size as well as the canvas.
        float scale = (mainCanvas != null ? mainCanvas.Scale : 1f) * Host.UI.TextScale * m_targetIconScale.Y;
        string text = m_iconText?.Text;
        int letters = string.IsNullOrEmpty(text) ? (m_iconText?.EmptyText?.Length ?? 0) : text.Length;
        float width = MathF.Min(letters, Formatter.NAME_MAX_LENGTH) * LetterWidth * fontsize + 2f * MathF.Max(2f, fontsize * 0.08f);
        // The badge sits above the name.
        float above = fontsize * (string.IsNullOrEmpty(badge) ? 0.6f : 1.8f);
        return (width * 0.5f * scale, above * scale, fontsize * 0.6f * scale);
    }

    /// <summary>
    /// Moves this label just above or below the labels it would cover, once every marker has placed its own for the frame.
    /// Every marker works out the same stacking from the others' places, so the order the markers run in does not matter.
    /// </summary>
    public void LateUpdate()
    {
        if (m_icon == null || m_outOfScreen || !m_icon.GameObject.ActiveInHierarchy) return;
        int count = 0;
        Span<int> order = stackalloc int[MaxPeers];
        for (int i = 0; i < peers.Count && count < MaxPeers; i++)
        {
            var peer = peers[i];
            if (peer.m_icon == null || !peer.Enabled || !peer.m_icon.GameObject.ActiveInHierarchy) continue;
            // Kept in order of rank, then of the scene's order; a label held at the edge is never moved, so it comes first.
            int at = count++;
            while (at > 0 && peers[order[at - 1]].PlaceRank > peer.PlaceRank)
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = i;
        }
        Span<float> placed = stackalloc float[MaxPeers];
        float gap = LabelGap * fontsize * (mainCanvas != null ? mainCanvas.Scale : 1f);
        for (int k = 0; k < count; k++)
        {
            var label = peers[order[k]];
            var at = label.m_icon.Transform.Position;
            // Its own place if that is clear, else the nearest place just above or just below an earlier label
            // that is clear of them all and on the screen.
            float y = label.ownHeight;
            if (!label.m_outOfScreen && Covers(label, y, k, order, placed, gap))
            {
                float best = float.NaN;
                var (_, above, below) = label.Extent();
                for (int j = 0; j < k; j++)
                {
                    var (_, oAbove, oBelow) = peers[order[j]].Extent();
                    for (int side = 0; side < 2; side++)
                    {
                        float c = side == 0 ? placed[j] + oAbove + below + gap : placed[j] - oBelow - above - gap;
                        if (c + above > Host.ScreenHeight || c - below < 0) continue;
                        if (!float.IsNaN(best) && MathF.Abs(c - label.ownHeight) >= MathF.Abs(best - label.ownHeight)) continue;
                        if (!Covers(label, c, k, order, placed, gap)) best = c;
                    }
                }
                if (!float.IsNaN(best)) y = best;
            }
            placed[k] = y;
            if (label != this) continue;
            if (y != ownHeight) m_icon.Transform.Position = new Vector3(at.X, y, at.Z);
            return;
        }
    }

    /// <summary>Whether a label at height <paramref name="y"/> would cover one of the first <paramref name="k"/> labels placed.</summary>
    bool Covers(RiderMarker label, float y, int k, ReadOnlySpan<int> order, ReadOnlySpan<float> placed, float gap)
    {
        for (int j = 0; j < k; j++)
            if (Overlap(label, y, peers[order[j]], placed[j], gap)) return true;
        return false;
    }

    /// <summary>
    /// Whether this label, where this marker placed it in this frame, would cover another rider's label on the
    /// screen: for a label that stands aside by hiding rather than by moving.
    /// </summary>
    protected bool CoversAnotherLabel()
    {
        if (m_icon == null) return false;
        float y = m_icon.Transform.Position.Y;
        foreach (var peer in peers)
        {
            if (peer == this || peer.m_icon == null || !peer.Enabled || !peer.m_icon.GameObject.ActiveInHierarchy) continue;
            if (Overlap(this, y, peer, peer.m_icon.Transform.Position.Y, 0f)) return true;
        }
        return false;
    }

    /// <summary>Whether two labels, at these heights and their own places across, would cover each other with the gap between.</summary>
    static bool Overlap(RiderMarker a, float ay, RiderMarker b, float by, float gap)
    {
        var (w, above, below) = a.Extent();
        var (ow, oAbove, oBelow) = b.Extent();
        if (MathF.Abs(a.m_icon.Transform.Position.X - b.m_icon.Transform.Position.X) >= w + ow) return false;
        return ay - below < by + oAbove + gap && ay + above > by - oBelow - gap;
    }

    /// <summary>The point of the view's border in the direction of a point of the camera's frame, seen along the view.</summary>
    Vector3 EdgeToward(Vector3 local)
    {
        float tan = MathF.Tan(mainCamera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float dx = local.X / (tan * mainCamera.Aspect);
        float dy = local.Y / tan;
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        // Straight behind: the way back is down the screen.
        if (m < 1e-6f) return new Vector3(0.5f, 0f, 0f);
        float k = 0.5f / m;
        return new Vector3(0.5f + dx * k, 0.5f + dy * k, 0f);
    }

    /// <summary>Draws the camera-to-rider ray and its split along the camera's axes in the debug view.</summary>
    protected void DrawCameraAxes()
    {
        if (mainCamera == null) return;
        var cam = mainCamera.Transform;
        var c = cam.Position;
        var d = Transform.Position - c;
        var forward = cam.Forward;
        var right = cam.Right;
        var up = cam.Up;
        var f = forward * Vector3.Dot(forward, d);
        var r = right * Vector3.Dot(right, d);
        var u = up * Vector3.Dot(up, d);
        var debug = Host.Debug;
        debug.DrawRay(c, d, Magenta);
        debug.DrawLine(c, c + f, Blue);
        debug.DrawLine(c + f, c + f + u, Green);
        debug.DrawLine(c + f, c + f + r, Red);
    }

    /// <summary>Scales a vector so that its largest component becomes 1; with no positive component, the zero vector.</summary>
    public Vector3 Vector3Maxamize(Vector3 vector)
    {
        float m = MathF.Max(vector.X, 0f);
        if (vector.Y > m) m = vector.Y;
        if (vector.Z > m) m = vector.Z;
        return m > 0f ? vector / m : Vector3.Zero;
    }

    void ApplyLook()
    {
        m_iconText.Color = newcolor;
        m_iconText.FontSize = fontsize;
        m_iconText.OutlineWidth = MathF.Max(2f, fontsize * 0.08f);
        // Wide enough for the longest name the game shows, so the font is not shrunk.
        m_icon.SizeDelta = new Vector2(fontsize * 0.62f * Formatter.NAME_MAX_LENGTH, fontsize * 1.5f);
    }

    Canvas FirstCanvas()
    {
        var canvases = Host.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) return canvases[i];
        return null;
    }
}
