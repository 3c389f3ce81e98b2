using System.Numerics;

namespace SlideRace.Engine;

/// <summary>
/// A number that changes whenever what the interface shows may have changed: the place and size of every shown
/// rectangle, the colour, picture and fill of every image, the line and colour of every text. A panel that fades
/// or slides, a picture that flickers or a text that counts changes it without moving any object.
/// </summary>
internal static class InterfaceFingerprint
{
    public static long Of(GameHost host)
    {
        long hash = 17;
        var scene = host.SceneRoots;
        for (int i = 0; i < scene.Count; i++) hash = Walk(scene[i], hash);
        var kept = host.PersistentRoots;
        for (int i = 0; i < kept.Count; i++) hash = Walk(kept[i], hash);
        return hash;
    }

    static long Walk(GameObject go, long hash)
    {
        // Hidden objects show nothing; their children neither.
        if (!go.ActiveSelf || go.IsDestroyed) return hash;
        var items = go.ComponentItems;
        for (int i = 0; i < items.Count; i++)
        {
            switch (items[i])
            {
                case UIRect r:
                    hash = Mix(hash, r.AnchoredPosition);
                    hash = Mix(hash, r.SizeDelta);
                    hash = Mix(hash, r.AnchorMin);
                    hash = Mix(hash, r.AnchorMax);
                    break;
                case UIImage image when image.Enabled:
                    hash = Mix(hash, image.Color.GetHashCode());
                    hash = Mix(hash, image.Sprite?.GetHashCode() ?? 0);
                    hash = Mix(hash, image.FillAmount.GetHashCode());
                    break;
                case UIText text when text.Enabled:
                    hash = Mix(hash, text.Color.GetHashCode());
                    hash = Mix(hash, text.Text?.GetHashCode() ?? 0);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) hash = Walk(children[i].GameObject, hash);
        return hash;
    }

    static long Mix(long hash, Vector2 v) => Mix(Mix(hash, v.X.GetHashCode()), v.Y.GetHashCode());

    static long Mix(long hash, int value) => unchecked((hash ^ value) * 1099511628211L);
}
