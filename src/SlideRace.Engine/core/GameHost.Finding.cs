namespace SlideRace.Engine;

// Looking objects, components and cameras up in the loaded scene and among the kept roots.
public sealed partial class GameHost
{
    // Finding walks lists by index and takes no closures: game code looks objects up in its frame steps.

    /// <summary>First active object with the name, depth first through the roots.</summary>
    public GameObject? Find(string name) => FindInRoots(name, byTag: false);

    /// <summary>First active object with the tag.</summary>
    public GameObject? FindWithTag(string tag) => FindInRoots(tag, byTag: true);

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < sceneRoots.Count; i++) CollectActive(sceneRoots[i], tag, results);
        for (int i = 0; i < persistentRoots.Count; i++) CollectActive(persistentRoots[i], tag, results);
    }

    GameObject? FindInRoots(string key, bool byTag)
    {
        for (int i = 0; i < sceneRoots.Count; i++)
        {
            var found = FindActive(sceneRoots[i], key, byTag);
            if (found != null) return found;
        }
        for (int i = 0; i < persistentRoots.Count; i++)
        {
            var found = FindActive(persistentRoots[i], key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First component of the type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy) results.Add(t);
    }

    static GameObject? FindActive(GameObject go, string key, bool byTag)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if ((byTag ? go.Tag : go.Name) == key) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].GameObject, key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    static void CollectActive(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.Tag == tag) results.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectActive(children[i].GameObject, tag, results);
    }

    /// <summary>
    /// The active, enabled camera tagged "MainCamera" that is on screen: the highest depth among them, the first
    /// found on a tie (so a scene with one such camera gets that one).
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var cam in cameras)
                if (cam.IsActiveAndEnabled && cam.GameObject.Tag == "MainCamera" && (best == null || cam.Depth > best.Depth)) best = cam;
            return best;
        }
    }

    /// <summary>The active, enabled camera with the highest depth: the one the window draws through.</summary>
    public Camera? RenderCamera
    {
        get
        {
            Camera? best = null;
            foreach (var cam in cameras)
                if (cam.IsActiveAndEnabled && (best == null || cam.Depth > best.Depth)) best = cam;
            return best;
        }
    }
}
