using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>Everything the race scene needs from the built world: the path, the volumes, the level groups and the rivals' paths.</summary>
public sealed class SlideWorld
{
    /// <summary>The object tagged "MainPath" and its path.</summary>
    public GameObject MainPath { get; init; }
    public SplinePath MainSpline { get; init; }
    public SlideCourse Course { get; init; }
    /// <summary>The shared slide materials and textures (from the assets).</summary>
    public Material[] SlideMaterial { get; init; }
    public Picture[] Slidetex { get; init; }
    /// <summary>Grounds [0..2] and their props [3..5] for palm beach, city park and mountain lake; 0 and 3 start active.</summary>
    public GameObject[] Env { get; init; }
    /// <summary>The pool's root, built around its own origin.</summary>
    public GameObject Pool { get; init; }
    /// <summary>The marker where the pool belongs.</summary>
    public GameObject StartPos { get; init; }
    /// <summary>The finish volume tagged "Destination".</summary>
    public GameObject Destination { get; init; }
    /// <summary>The pool's trigger volume tagged "water".</summary>
    public GameObject Water { get; init; }
    /// <summary>"Level1".."Level20", all inactive.</summary>
    public GameObject[] GameLevels { get; init; }
    /// <summary>First rival's path per level, tagged "paths", all inactive.</summary>
    public GameObject[] Paths { get; init; }
    /// <summary>Second rival's path per level, tagged "paths1", all inactive.</summary>
    public GameObject[] Paths1 { get; init; }
    /// <summary>Positions of every coin, hurdle and boost per level.</summary>
    public LevelLayout[] Layouts { get; init; }
    /// <summary>Top of the start tower's platform.</summary>
    public Vector3 TowerTop { get; init; }
    /// <summary>Where the player's path follower sits before the race (the path's start) and how it is turned.</summary>
    public Vector3 StartPosition { get; init; }
    public Quaternion StartRotation { get; init; }
    /// <summary>World height of the pool's water surface.</summary>
    public float WaterLevel { get; init; }
    /// <summary>The root objects the builder added to the host.</summary>
    public IReadOnlyList<GameObject> Roots { get; init; }
}
