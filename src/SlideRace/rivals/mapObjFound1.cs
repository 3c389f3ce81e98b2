using SlideRace.Profile;

namespace SlideRace.Rivals;

/// <summary>The first rival's name marker.</summary>
public sealed class mapObjFound1 : RiderMarker, Engine.IFrameStep
{
    protected override string NameOf(PlayerInfo info) => info.OtherName;

    // A race started without the match-making has no rival names yet.
    protected override int SpacingRank => 1;

    protected override string EmptyName => "Rival 1";

    public void Update()
    {
        if (ShowDebugLines) DrawDebugLines();
        UpdateTargetIconPosition();
    }

    /// <summary>Draws the ray from the camera to the rider and its parts along the camera's axes, for one frame.</summary>
    public void DrawDebugLines() => DrawCameraAxes();
}
