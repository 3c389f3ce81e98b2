using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// Decides, frame by frame, whether a picture is worth drawing. The ticks and the input run every frame whatever it
/// decides; only the drawing is left out when the picture could not have changed enough to see:
/// <list type="bullet">
/// <item>a held window (out of focus, the world stands still) is drawn when it is held and when the window system asks
/// (a covered part shown again, resized); where those requests cannot be heard, also every <see cref="HeldSeconds"/>;</item>
/// <item>input, a scene load, something shown or hidden, an advertisement, anything moving by a visible step in a
/// tick, or a change on the interface (a text, a picture, a colour, a rectangle; <see cref="InterfaceFingerprint"/>)
/// draws at the full rate, and goes on doing so for <see cref="BusySeconds"/> after;</item>
/// <item>a screen where things only turn or drift slowly (the menu's turning park) draws <see cref="CalmFramesPerSecond"/>
/// times a second;</item>
/// <item>a screen where nothing moves draws every <see cref="StillSeconds"/>; so does one whose game time crawls (a
/// paused race, below <see cref="CrawlTimeScale"/>), where what still drifts by game time does so too slowly to see.</item>
/// </list>
/// </summary>
public sealed class DrawPace
{
    /// <summary>How long a change keeps the full rate.</summary>
    public const double BusySeconds = 0.5;
    /// <summary>Frames a second of a screen where things move slowly.</summary>
    public const int CalmFramesPerSecond = 15;
    /// <summary>
    /// How often a screen where nothing moves is drawn anyway, for what neither the objects nor the interface tell
    /// (a world text, the renderer's own effects).
    /// </summary>
    public const double StillSeconds = 0.5;
    /// <summary>Below this time scale slow motion is not worth a picture: game time all but stands still.</summary>
    public const float CrawlTimeScale = 0.01f;
    /// <summary>How often a held window is drawn when nothing asks, where the window system cannot be heard.</summary>
    public const double HeldSeconds = 2.0;

    // Frames come at the display's rate, never exactly on the calm rate's beat: a frame a little early still counts.
    const double EarlySeconds = 0.004;

    static readonly Key[] Keys = Enum.GetValues<Key>();

    double lastDrawn = double.NegativeInfinity;
    double lastBusy = double.NegativeInfinity;
    long fastSeen, slowDrawn;
    int loadsSeen = -1;
    bool wasHeld;
    long interfaceSeen;
    bool interfaceKnown;
    Vector2 pointerSeen;

    /// <summary>How often a held window is drawn when nothing asks: never, where the window system is heard.</summary>
    public double HeldRedrawSeconds { get; init; } = HeldSeconds;

    /// <summary>Whether the last frame was drawn at the full rate, because something on screen changes.</summary>
    public bool AtFullRate => LastReason == "busy";

    /// <summary>Why the last frame was drawn or not, for a log line or a test.</summary>
    public string LastReason { get; private set; } = "";

    /// <summary>
    /// Whether the frame at <paramref name="nowSeconds"/> is drawn. <paramref name="held"/> is whether the world is
    /// held; <paramref name="asked"/> whether the window system asks for a picture (the window was shown again or
    /// resized). Call it once a frame, after the input is in and before the ticks run.
    /// </summary>
    public bool ShouldDraw(double nowSeconds, GameHost host, bool held, bool asked)
    {
        bool heldChanged = held != wasHeld;
        wasHeld = held;
        bool busy = heldChanged || Changed(host, quiet: nowSeconds - lastBusy >= BusySeconds);
        if (busy) lastBusy = nowSeconds;
        string reason;
        if (asked) reason = "asked";
        else if (held) reason = heldChanged ? "held" : Due(nowSeconds, HeldRedrawSeconds) ? "held, now and then" : "";
        else if (nowSeconds - lastBusy < BusySeconds) reason = "busy";
        else if (host.Motion.Slow != slowDrawn && host.Time.TimeScale >= CrawlTimeScale) reason = Due(nowSeconds, 1.0 / CalmFramesPerSecond) ? "calm" : "";
        else reason = Due(nowSeconds, StillSeconds) ? "still" : "";
        LastReason = reason;
        if (reason.Length == 0) return false;
        lastDrawn = nowSeconds;
        slowDrawn = host.Motion.Slow;
        return true;
    }

    bool Due(double now, double every) => now - lastDrawn >= every - EarlySeconds;

    // Anything since the last frame that the player would see at once. The interface is read only while the screen
    // is quiet: a busy screen draws every frame anyway.
    bool Changed(GameHost host, bool quiet)
    {
        bool changed = false;
        if (host.Motion.Fast != fastSeen)
        {
            fastSeen = host.Motion.Fast;
            changed = true;
        }
        if (host.Scenes.LoadCount != loadsSeen)
        {
            loadsSeen = host.Scenes.LoadCount;
            changed = true;
        }
        var input = host.Input;
        if (input.PointerPosition != pointerSeen)
        {
            pointerSeen = input.PointerPosition;
            changed = true;
        }
        changed |= host.Ads.OverlayVisible || InputActive(input);
        if (changed || !quiet)
        {
            interfaceKnown = false;
            return changed;
        }
        long shown = InterfaceFingerprint.Of(host);
        changed = interfaceKnown && shown != interfaceSeen;
        interfaceSeen = shown;
        interfaceKnown = true;
        return changed;
    }

    static bool InputActive(InputState input)
    {
        if (input.TouchCount > 0 || input.AnyPress || input.ScrollDelta != 0 || input.Stick != Vector2.Zero || input.TypedText.Length > 0) return true;
        foreach (var key in Keys)
            if (key != Key.None && input.GetKey(key)) return true;
        return false;
    }
}
