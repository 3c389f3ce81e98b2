using SlideRace.Engine;

namespace SlideRace.Scenes;

/// <summary>Adding a child at the place a rule reaches it by, so a builder that drifts out of order fails at once.</summary>
public static class ChildPlaces
{
    /// <summary>Adds the child as the parent's child number <paramref name="index"/>; throws if it would land elsewhere.</summary>
    public static GameObject AddAt(this GameObject parent, int index, GameObject child)
    {
        if (parent.Transform.ChildCount != index)
            throw new InvalidOperationException($"{child.Name} must be child {index} of {parent.Name}, not {parent.Transform.ChildCount}");
        parent.Children.Add(child);
        return child;
    }
}
