/*
 * Copies each level's coins, hurdles and boosts into arrays sorted by ascending P, giving one plan
 * per layout in the world's order.
 */
using SlideRace.Autopilot;
using SlideRace.Scenes.World;

namespace SlideRace.Scenes.Race;

/// <summary>Turns the level layouts into what the autopilot looks ahead at.</summary>
public static class TrackPlans
{
    public const float BoostWidth = 2f;

    public static TrackPlan[] From(SlideWorld world) => world.Layouts.Select(From).ToArray();

    /// <summary>
    /// Coins get width 0, hurdles keep their own, and boosts share BoostWidth.
    /// </summary>
    public static TrackPlan From(LevelLayout layout) => new(
        layout.Coins.Select(c => new TrackItem(c.P, c.Lateral, 0)).OrderBy(c => c.P).ToArray(),
        layout.Hurdles.Select(h => new TrackItem(h.P, h.Lateral, h.Width)).OrderBy(h => h.P).ToArray(),
        layout.Boosts.Select(b => new TrackItem(b.P, b.Lateral, BoostWidth)).OrderBy(b => b.P).ToArray());
}
