using System.Numerics;
using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Race;
using SlideRace.Rivals;
using SlideRace.Scenes.Riders;
using SlideRace.Scenes.World;
using SlideRace.State;

namespace SlideRace.Scenes.Ghosts;

/// <summary>The ghost's two roots in the race scene: the holder of the component that records and replays, and the rider it moves.</summary>
public sealed record GhostParts(GameObject Holder, GameObject Follower);

/// <summary>
/// Builds the ghost of the player's best run: the player's rider model with nothing of the race on it (no volume
/// that touches, no effects, no sounds), drawn see-through, with a "Best" label, and the component that drives it.
/// </summary>
public static class GhostBuilder
{
    /// <summary>Letter height of the "Best" label: smaller than the riders' names, so it reads as a hint.</summary>
    public const int LabelSize = 44;
    public static readonly Color LabelColour = new(0.92f, 0.97f, 1f, 0.9f);
    // On the ghost's body rather than above its head, where the riders' names are.
    const float LabelHeight = 0.9f;

    public static GhostParts Build(CONTROLLER controller, SplinePath path, LevelDesign design, float waterLevel, string folder)
    {
        var parts = RiderBuilder.Build("GhostRoot", "Ghost", RiderLook.Player, waterLevel, withName: false);
        // Only the rider on the slide and its ring are drawn; the finish, pool and pick-up effects are not the ghost's.
        foreach (var child in new[] { parts.Spray, parts.SpeedLines, parts.Donut, parts.EndPlayer, parts.Star, parts.Cube, parts.WaterSplash, parts.DonutFake })
            child.SetActive(false);
        foreach (var volume in parts.Donut.Components.OfType<Collider>()) volume.Enabled = false;
        var body = parts.Rider.GetComponent<SphereCollider>();
        body.Enabled = false;
        parts.Follower.SetActive(false);

        var anchor = new GameObject("GhostMarker");
        anchor.Transform.LocalPosition = new Vector3(0, LabelHeight, 0);
        var marker = anchor.AddComponent(new GhostMarker { fontsize = LabelSize, newcolor = LabelColour });
        parts.Rider.Children.Add(anchor);

        var tape = new RunTape();
        controller.Tape = tape;
        var holder = new GameObject("Ghost");
        holder.AddComponent(new GhostRider
        {
            Controller = controller,
            Motion = controller.PlayerRoot.GetComponent<SplineAnimator>(),
            Path = path,
            Design = design,
            Tape = tape,
            Folder = folder,
            Follower = parts.Follower,
            Rider = parts.Rider.Transform,
            Body = body,
            Marker = marker,
        });
        return new GhostParts(holder, parts.Follower);
    }
}
