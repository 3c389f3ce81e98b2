using SlideRace.Engine;

namespace SlideRace.Scenes.Content;

/// <summary>Paints a set of pictures on all cores at once: a first run, with nothing cached, waits for the slowest only.</summary>
public static class Painting
{
    /// <summary>Each painter's picture, in the painters' order; the painters share nothing, so any may run on any thread.</summary>
    public static Picture[] SideBySide(IReadOnlyList<Func<Picture>> painters)
    {
        var pictures = new Picture[painters.Count];
        Parallel.For(0, painters.Count, i => pictures[i] = painters[i]());
        return pictures;
    }
}
