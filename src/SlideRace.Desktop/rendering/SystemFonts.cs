using System.Collections.Concurrent;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Finds glyphs for characters the shipped fonts lack in the system's fonts, off the main thread: fontconfig
/// (fc-match, run without a shell) names a font that has the character, the glyph is rasterised into a distance
/// field there, and the main thread only copies finished fields into a texture. Fonts once found are tried first
/// for later characters. Without fontconfig every such character stays a box.
/// </summary>
internal sealed class SystemFonts : IDisposable
{
    /// <summary>A glyph found (or not) for a codepoint; a null field means no font has it.</summary>
    public readonly record struct Found(int Codepoint, byte[] Field, int Width, int Height, int OffsetX, int OffsetY, int Advance);

    const long MaxFontBytes = 64L * 1024 * 1024;

    readonly ILog log;
    readonly int baseSize;
    readonly ConcurrentQueue<int> questions = new();
    readonly ConcurrentQueue<Found> answers = new();
    // Only the worker touches these.
    readonly List<(string Path, byte[] Data)> faces = new();
    readonly HashSet<string> badFiles = new();
    bool fontconfigMissing;
    int working;
    volatile bool disposed;

    readonly string[] shipped;
    bool shippedLoaded;

    /// <summary>The shipped font files are searched first for all they hold beyond the atlas's own characters.</summary>
    public SystemFonts(ILog log, int baseSize, params string[] shippedFonts)
    {
        this.log = log;
        this.baseSize = baseSize;
        shipped = shippedFonts ?? Array.Empty<string>();
    }

    /// <summary>Asks for a codepoint's glyph; the answer comes later through <see cref="TryTakeAnswer"/>.</summary>
    public void Ask(int codepoint)
    {
        questions.Enqueue(codepoint);
        if (Interlocked.CompareExchange(ref working, 1, 0) == 0) ThreadPool.QueueUserWorkItem(_ => Work());
    }

    public bool TryTakeAnswer(out Found found) => answers.TryDequeue(out found);

    void Work()
    {
        while (true)
        {
            while (!disposed && questions.TryDequeue(out int cp))
            {
                Found found;
                try
                {
                    found = Search(cp);
                }
                catch (Exception ex)
                {
                    log.Error($"Looking for a font with U+{cp:X4} failed: {ex.Message}");
                    found = new Found(cp, null, 0, 0, 0, 0, 0);
                }
                answers.Enqueue(found);
            }
            Volatile.Write(ref working, 0);
            // A question that came in as the loop ended must not wait for the next one.
            if (disposed || questions.IsEmpty || Interlocked.CompareExchange(ref working, 1, 0) != 0) return;
        }
    }

    /// <summary>Most fonts tried for one character beyond fontconfig's first offer.</summary>
    const int MaxCandidates = 8;

    Found Search(int cp)
    {
        if (!shippedLoaded)
        {
            shippedLoaded = true;
            foreach (string file in shipped)
                if (Load(file, 0) is byte[] data) faces.Add((file + "#0", data));
        }
        foreach (var (_, data) in faces)
            if (Rasterise(data, cp) is Found known) return known;
        var (path, index) = AskFontconfig(cp);
        if (path != null && TryFace(path, index, cp) is Found offered) return offered;
        // The best match may hold the character only as a colour bitmap (emoji fonts do); any outline font will do.
        if (!fontconfigMissing)
        {
            int tried = 0;
            foreach (var (other, otherIndex) in Fontconfig.FontsWith(cp))
            {
                if (tried++ >= MaxCandidates) break;
                if (TryFace(other, otherIndex, cp) is Found listed) return listed;
            }
        }
        log.Info($"No font found for U+{cp:X4}; it shows as a box");
        return new Found(cp, null, 0, 0, 0, 0, 0);
    }

    /// <summary>Loads a font not tried before and rasterises the codepoint from it.</summary>
    Found? TryFace(string path, int index, int cp)
    {
        string key = path + "#" + index;
        if (badFiles.Contains(key) || faces.Exists(f => f.Path == key)) return null;
        byte[] data = Load(path, index);
        if (data == null)
        {
            badFiles.Add(key);
            return null;
        }
        faces.Add((key, data));
        if (Rasterise(data, cp) is not Found found) return null;
        log.Info($"Drawing U+{cp:X4} from {path}");
        return found;
    }

    (string Path, int Index) AskFontconfig(int cp)
    {
        if (fontconfigMissing) return (null, 0);
        var answer = Fontconfig.FontFor(cp, out string unavailable);
        if (unavailable != null)
        {
            // Not installed: every later character gets the box without asking again.
            fontconfigMissing = true;
            log.Info($"fontconfig is not available ({unavailable}); characters the game's fonts lack show as boxes");
        }
        return answer;
    }

    byte[] Load(string path, int index)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFontBytes) return null;
            string ext = info.Extension.ToLowerInvariant();
            // The rasteriser reads TrueType and OpenType outlines only (no Type 1, no bitmap fonts).
            if (ext is not (".ttf" or ".otf" or ".ttc" or ".otc")) return null;
            return FontCollection.Face(File.ReadAllBytes(path), index);
        }
        catch (Exception ex)
        {
            log.Info($"The font {path} could not be read: {ex.Message}");
            return null;
        }
    }

    unsafe Found? Rasterise(byte[] data, int cp)
    {
        GlyphInfo* infos;
        int codepoint = cp;
        fixed (byte* p = data)
            infos = Raylib.LoadFontData(p, data.Length, baseSize, &codepoint, 1, FontType.Default);
        if (infos == null) return null;
        try
        {
            var g = infos[0];
            // A face without the character gives no picture and no advance.
            if (g.Image.Data == null || g.Image.Width <= 0 || g.Image.Height <= 0 || g.AdvanceX <= 0) return null;
            var field = SdfAtlas.DistanceField((byte*)g.Image.Data, g.Image.Width, g.Image.Height, out int fw, out int fh);
            return new Found(cp, field, fw, fh, g.OffsetX - SdfAtlas.Spread, g.OffsetY - SdfAtlas.Spread, g.AdvanceX);
        }
        finally
        {
            Raylib.UnloadFontData(infos, 1);
        }
    }

    public void Dispose() => disposed = true;
}
