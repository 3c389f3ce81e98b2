using Raylib_cs;
using SlideRace.Engine;
using Mesh = SlideRace.Engine.Mesh;

namespace SlideRace.Desktop;

/// <summary>One engine picture on the GPU.</summary>
internal sealed class GpuTexture
{
    public Picture Source;
    public int Version;
    public bool Repeat;
    public Texture2D Texture;
    public long LastUsedFrame;
}

/// <summary>
/// Engine meshes and pictures uploaded once by reference and again when their version grows; a sweep every few
/// seconds frees those nothing in the scene points at any more, so scene loads do not leak GPU memory.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    const double SweepSeconds = 4.0;
    // Resources unused for this many frames and no longer referenced by the scene are freed.
    const long StaleFrames = 120;

    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    // Meshes cut on worker threads ahead of their first upload.
    readonly Dictionary<Mesh, PreparedMesh> prepared = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Picture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> referenced = new(ReferenceEqualityComparer.Instance);
    readonly List<object> doomed = new();
    readonly Stack<GameObject> walk = new();
    readonly ILog log;
    double nextSweep;
    long releasedBytes;
    // Managed geometry dropped in a frame past which a compacting collection is worth its pause.
    const long CompactAfterBytes = 8L << 20;
    // What a vertex's managed arrays come to, near enough (a mesh's or its cut copy's), for counting them.
    const long ManagedBytesPerVertex = 48;
    // Ticks into a new scene when its loading garbage is given back: its first frames' uploads are done by then.
    const long TrimAfterTicks = 30;
    // GL copies freed by a sweep past which the C heap is trimmed (a trim walks every arena: a millisecond or so).
    const long TrimAfterFreedBytes = 1L << 20;
    long lastSceneTicks = long.MaxValue;
    // Upload counts at the last sweep and at the last trim.
    int uploadsAtSweep, uploadsAtTrim;
    bool trimPending;
    // A new scene's first frame: the last scene's objects and the load's garbage are collected in the loading moment,
    // which hides the pause, instead of sitting in the collector's spare regions for the whole race.
    bool compactPending;

    public GpuCache(ILog log)
    {
        this.log = log;
        var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>A plain white texture for untextured surfaces.</summary>
    public Texture2D White { get; private set; }

    public long Frame { get; private set; }

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;
    /// <summary>Uploads since start, to spot a mesh or picture that changes every frame.</summary>
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }


    public GpuMesh GetMesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            Upload(gpu, mesh);
            meshes[mesh] = gpu;
        }
        else if (gpu.Version != mesh.Version)
        {
            Upload(gpu, mesh);
        }
        gpu.LastUsedFrame = Frame;
        return gpu;
    }

    /// <summary>
    /// Cuts the meshes the scene shows and the GPU does not hold yet on all cores at once, so the first frame only
    /// hands them to the GL. Call between frames, when nothing changes the scene.
    /// </summary>
    public void Prepare(GameHost host)
    {
        var wanted = new List<Mesh>();
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        CollectShown(host.SceneRoots, wanted, seen);
        CollectShown(host.PersistentRoots, wanted, seen);
        var made = new PreparedMesh[wanted.Count];
        Parallel.For(0, wanted.Count, i => made[i] = PreparedMesh.Cut(wanted[i]));
        for (int i = 0; i < wanted.Count; i++) prepared[wanted[i]] = made[i];
    }

    void CollectShown(IReadOnlyList<GameObject> roots, List<Mesh> wanted, HashSet<Mesh> seen)
    {
        for (int i = 0; i < roots.Count; i++) walk.Push(roots[i]);
        while (walk.Count > 0)
        {
            var go = walk.Pop();
            if (go == null || go.IsDestroyed || !go.ActiveSelf) continue;
            var mesh = go.GetComponent<MeshRenderer>()?.Mesh;
            if (mesh != null && !mesh.GeometryReleased && !meshes.ContainsKey(mesh) && seen.Add(mesh)) wanted.Add(mesh);
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) walk.Push(children[i].GameObject);
        }
    }

    void Upload(GpuMesh gpu, Mesh mesh)
    {
        MeshUploads++;
        // Dropped unshown (see ReleaseHidden) and shown now: its arrays come back from the mesh cache.
        if (mesh.GeometryReleased && gpu.IsEmpty) mesh.RestoreGeometry();
        if (mesh.GeometryReleased)
        {
            // Changed after its arrays were dropped: there is nothing left to upload, so the old copy stays.
            log.Error($"mesh '{mesh.Name}' changed after its geometry was released; it keeps its last shape");
            gpu.Version = mesh.Version;
            return;
        }
        prepared.Remove(mesh, out var ready);
        gpu.Upload(mesh, ready);
        // The cut copy is garbage now, to be given back with the rest at the next compaction.
        if (ready != null) releasedBytes += (long)ready.VertexCount * ManagedBytesPerVertex;
        if (mesh.ReleaseAfterUpload && !gpu.IsEmpty)
        {
            releasedBytes += (long)gpu.VertexCount * ManagedBytesPerVertex;
            mesh.ReleaseGeometry();
        }
    }

    /// <summary>The texture of a picture, or white for none.</summary>
    public Texture2D GetTexture(Picture picture)
    {
        if (picture == null) return White;
        if (!textures.TryGetValue(picture, out var gpu))
        {
            gpu = new GpuTexture { Source = picture, Version = int.MinValue };
            textures[picture] = gpu;
        }
        if (gpu.Version != picture.Version || gpu.Repeat != picture.Repeat) Upload(gpu);
        gpu.LastUsedFrame = Frame;
        return gpu.Texture.Id == 0 ? White : gpu.Texture;
    }

    void Upload(GpuTexture gpu)
    {
        var p = gpu.Source;
        TextureUploads++;
        gpu.Version = p.Version;
        gpu.Repeat = p.Repeat;
        if (p.PixelsReleased)
        {
            // Changed after its pixels were dropped: there is nothing left to upload, so the old copy stays.
            log.Error($"picture '{p.Name}' changed after its pixels were released; it keeps its last look");
            return;
        }
        if (p.Pixels == null || p.Pixels.Length < p.Width * p.Height * 4 || p.Width <= 0 || p.Height <= 0)
        {
            log.Error($"picture '{p.Name}' has no usable pixels");
            return;
        }
        if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
        // Mipmaps keep slide stripes and shrunken portraits from shimmering.
        gpu.Texture = MippedTexture.Load(p.Pixels, p.Width, p.Height, PixelFormat.UncompressedR8G8B8A8, p.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        if (p.ReleaseAfterUpload && gpu.Texture.Id != 0)
        {
            releasedBytes += p.Pixels.Length;
            p.ReleasePixels();
        }
    }

    /// <summary>Counts the frame and now and then frees what the scene no longer points at.</summary>
    public void EndFrame(GameHost host, double realSeconds)
    {
        Frame++;
        long ticks = host.TicksSinceSceneLoad;
        if (ticks < lastSceneTicks) trimPending = compactPending = true;
        lastSceneTicks = ticks;
        if (trimPending && ticks >= TrimAfterTicks)
        {
            trimPending = false;
            ReleaseHidden(host);
            TrimHeap();
        }
        if (realSeconds >= nextSweep)
        {
            nextSweep = realSeconds + SweepSeconds;
            Sweep(host);
        }
        if (releasedBytes >= CompactAfterBytes || compactPending)
        {
            // A new scene's big meshes went to the GPU, or a scene began: give the arrays back to the system now, in
            // the loading moment, rather than carry them until the collector gets round to it. The aggressive kind
            // also hands back the collector's spare regions, which it would otherwise keep for a gen0 budget sized by
            // the processor's cache (16 MB here); a race allocates nothing once it runs, so they are not missed.
            // 8-17 ms here.
            releasedBytes = 0;
            compactPending = false;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimHeap();
        }
    }

    /// <summary>
    /// Drops the arrays of the big meshes under hidden objects that the GPU does not hold (the scenery themes and
    /// levels not raced now): they can be read again from the mesh cache when they are shown, which happens as a
    /// scene starts (a race shows its theme and level at once), not while it runs.
    /// </summary>
    void ReleaseHidden(GameHost host)
    {
        ReleaseHidden(host.SceneRoots);
        ReleaseHidden(host.PersistentRoots);
    }

    void ReleaseHidden(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) walk.Push(roots[i]);
        while (walk.Count > 0)
        {
            var go = walk.Pop();
            if (go == null || go.IsDestroyed) continue;
            if (!go.ActiveInHierarchy && go.GetComponent<MeshRenderer>() is MeshRenderer mr)
            {
                ReleaseHidden(mr.Mesh);
                ReleaseHidden(mr.FarMesh);
            }
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) walk.Push(children[i].GameObject);
        }
    }

    void ReleaseHidden(Mesh mesh)
    {
        if (mesh == null || !mesh.ReleaseAfterUpload || mesh.GeometryReleased || mesh.Source == null) return;
        if (meshes.ContainsKey(mesh) || prepared.ContainsKey(mesh)) return;
        releasedBytes += (long)mesh.Vertices.Length * ManagedBytesPerVertex;
        mesh.ReleaseGeometry();
    }

    void Sweep(GameHost host)
    {
        referenced.Clear();
        Mark(host.SceneRoots);
        Mark(host.PersistentRoots);
        doomed.Clear();
        // A mesh whose arrays were dropped, or a picture whose pixels were, lives on only here, so it stays as long as
        // the cache, unless the mesh cache can give the arrays back: then a hidden mesh leaves the GPU too.
        foreach (var pair in meshes)
            if (Frame - pair.Value.LastUsedFrame > StaleFrames && !referenced.Contains(pair.Key) && (!pair.Key.GeometryReleased || pair.Key.Source != null)) doomed.Add(pair.Key);
        foreach (var pair in textures)
            if (Frame - pair.Value.LastUsedFrame > StaleFrames && !referenced.Contains(pair.Key) && !pair.Key.PixelsReleased) doomed.Add(pair.Key);
        // What the first frame did not draw is cut again when it is first drawn: the head start is not kept.
        foreach (var early in prepared.Values) releasedBytes += (long)early.VertexCount * ManagedBytesPerVertex;
        prepared.Clear();
        long freed = 0;
        foreach (var key in doomed)
        {
            if (key is Mesh m && meshes.Remove(m, out var gm))
            {
                freed += (long)gm.VertexCount * VertexLayout.Stride(colors: true);
                gm.Release();
            }
            else if (key is Picture p && textures.Remove(p, out var gt) && gt.Texture.Id != 0)
            {
                freed += (long)gt.Texture.Width * gt.Texture.Height * 4;
                Raylib.UnloadTexture(gt.Texture);
            }
        }
        doomed.Clear();
        referenced.Clear();
        // What malloc holds free stays resident for a reuse that may never come: the GL's copies freed here (a race on
        // another theme drops the last theme's meshes, seconds after the scene start's trim), and what the GL built
        // and threw away for meshes first shown mid-race (the scenery ahead, the shader variants of its surfaces).
        // A trim walks every arena, a few milliseconds: it waits until the uploads have stopped for a whole sweep.
        int uploads = MeshUploads + TextureUploads;
        bool settled = uploads == uploadsAtSweep && uploads != uploadsAtTrim;
        uploadsAtSweep = uploads;
        if (freed >= TrimAfterFreedBytes || settled) TrimHeap();
    }

    void TrimHeap()
    {
        uploadsAtTrim = MeshUploads + TextureUploads;
        NativeHeap.Trim();
    }

    void Mark(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) walk.Push(roots[i]);
        while (walk.Count > 0)
        {
            var go = walk.Pop();
            if (go == null || go.IsDestroyed) continue;
            var mr = go.GetComponent<MeshRenderer>();
            if (mr != null)
            {
                // A mesh that can be read again counts only where it can be seen.
                if (mr.Mesh != null && (mr.Mesh.Source == null || go.ActiveInHierarchy)) referenced.Add(mr.Mesh);
                if (mr.FarMesh != null && (mr.FarMesh.Source == null || go.ActiveInHierarchy)) referenced.Add(mr.FarMesh);
                if (mr.Material?.MainTexture != null) referenced.Add(mr.Material.MainTexture);
                if (mr.Material?.Overlay?.MainTexture != null) referenced.Add(mr.Material.Overlay.MainTexture);
            }
            var img = go.GetComponent<UIImage>();
            if (img?.Sprite != null) referenced.Add(img.Sprite);
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) walk.Push(children[i].GameObject);
        }
    }

    public void Dispose()
    {
        prepared.Clear();
        foreach (var gm in meshes.Values) gm.Release();
        meshes.Clear();
        foreach (var gt in textures.Values)
            if (gt.Texture.Id != 0) Raylib.UnloadTexture(gt.Texture);
        textures.Clear();
        if (White.Id != 0) Raylib.UnloadTexture(White);
        White = default;
    }
}
