namespace SlideRace.Tests;

/// <summary>
/// The tests that read or write the game's process-wide state (the cross-scene flags, the race flags, the profile
/// facade and the other single instances, <c>CrossSceneState</c>): they run one at a time, in this one collection,
/// while every other test class runs side by side with them and with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide game state";
}
