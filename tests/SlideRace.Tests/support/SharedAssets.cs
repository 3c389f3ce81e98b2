using SlideRace.Engine;
using SlideRace.Scenes;

namespace SlideRace.Tests;

/// <summary>
/// The game's assets painted once for the whole test run, as the game itself paints them once for all its scene
/// loads: for the tests that build whole scenes over and over to check what fresh assets do not change (the riders'
/// paths, the pages' layout).
/// </summary>
public static class SharedAssets
{
    static readonly Lazy<Task<GameAssets>> Made = new(() => GameAssets.Prepare(PictureCache.None));

    /// <summary>The assets, to hand to the game as <see cref="GameOptions.Assets"/>.</summary>
    public static Task<GameAssets> Game => Made.Value;
}
