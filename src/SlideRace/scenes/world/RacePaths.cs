using SlideRace.Engine;

namespace SlideRace.Scenes.World;

/// <summary>
/// The rivals' paths: per level one offset of the main path for the first rival (tagged "paths") and one for the
/// second (tagged "paths1"), each from its head start down to the pool, all inactive; the rival's motion switches
/// on its level's entry and finds it by tag.
/// </summary>
public static class RacePaths
{
    public sealed record Parts(GameObject Root, GameObject[] Paths, GameObject[] Paths1);

    public static Parts Build(SlideCourse course, IReadOnlyList<LevelDesign> designs)
    {
        var root = new GameObject("RacePaths");
        var first = new GameObject[designs.Count];
        var second = new GameObject[designs.Count];
        for (int i = 0; i < designs.Count; i++)
        {
            first[i] = Make(course, "paths" + (i + 1), "paths", designs[i].Rival1Offset, designs[i].Rival1Lead);
            second[i] = Make(course, "paths1_" + (i + 1), "paths1", designs[i].Rival2Offset, designs[i].Rival2Lead);
            root.Children.Add(first[i]);
            root.Children.Add(second[i]);
        }
        return new Parts(root, first, second);
    }

    static GameObject Make(SlideCourse course, string name, string tag, float lateral, float lead)
    {
        var go = new GameObject(name) { Tag = tag };
        course.MakeOffsetPath(go, lateral, lead);
        go.SetActive(false);
        return go;
    }
}
