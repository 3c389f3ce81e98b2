using SlideRace.Profile;

namespace SlideRace.Rivals;

/// <summary>The player's name marker; it draws no debug lines.</summary>
public sealed class mapObjFound : RiderMarker, Engine.IFrameStep
{
    protected override string NameOf(PlayerInfo info) => info.PlayerName;

    // A rider who has not chosen a name yet is "You", as on the race and result panels.
    protected override int SpacingRank => 0;

    protected override string EmptyName => "You";

    public void Update() => UpdateTargetIconPosition();

    /// <summary>Draws nothing: the player's marker has no debug drawing.</summary>
    public void DrawDebugLines() { }
}
