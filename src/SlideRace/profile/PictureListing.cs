using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>
/// What the picture browser shows: one folder's sub-folders and pictures (folders first, by name), the
/// highlighted entry and the rows scrolled past. Knows nothing of the screen, so tests drive it directly.
/// </summary>
public sealed class PictureListing
{
    /// <summary>One thing in the folder.</summary>
    public sealed record Entry(string Name, string Path, bool IsFolder);

    // Enough for any picture folder; a folder of a hundred thousand files must not stall the frame.
    const int MaxEntries = 5000;

    readonly List<Entry> entries = new();

    public PictureListing(int columns, int rows)
    {
        Columns = columns;
        Rows = rows;
    }

    public int Columns { get; private set; }
    public int Rows { get; private set; }
    public int SlotCount => Columns * Rows;

    public string Folder { get; private set; }
    public IReadOnlyList<Entry> Entries => entries;
    public int PictureCount { get; private set; }
    /// <summary>Why the folder could not be listed, or null.</summary>
    public string Problem { get; private set; }
    /// <summary>The highlighted entry (keyboard), or -1.</summary>
    public int Selected { get; private set; } = -1;
    /// <summary>Rows scrolled past at the top.</summary>
    public int FirstRow { get; private set; }

    public int RowCount => (entries.Count + Columns - 1) / Columns;
    public int LastFirstRow => Math.Max(0, RowCount - Rows);
    public bool CanGoUp => Folder != null && Directory.GetParent(Folder) != null;

    /// <summary>Lists a folder; the highlight goes to its first entry.</summary>
    public void Open(string folder)
    {
        entries.Clear();
        PictureCount = 0;
        Problem = null;
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (Folder.Length == 0) Folder = Path.GetPathRoot(Path.GetFullPath(folder));
        try
        {
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System, ReturnSpecialDirectories = false };
            var folders = new List<Entry>();
            var pictures = new List<Entry>();
            foreach (string path in Directory.EnumerateFileSystemEntries(Folder, "*", options))
            {
                string name = Path.GetFileName(path);
                if (name.StartsWith('.')) continue;
                if (Directory.Exists(path)) folders.Add(new Entry(name, path, true));
                else if (PictureFiles.HasPictureExtension(name)) pictures.Add(new Entry(name, path, false));
                if (folders.Count + pictures.Count >= MaxEntries) break;
            }
            folders.Sort(ByName);
            pictures.Sort(ByName);
            entries.AddRange(folders);
            entries.AddRange(pictures);
            PictureCount = pictures.Count;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Problem = "This folder can't be opened";
        }
        FirstRow = 0;
        Selected = entries.Count > 0 ? 0 : -1;
    }

    /// <summary>By name as people count: "photo 2" before "photo 10".</summary>
    static int ByName(Entry a, Entry b)
    {
        string x = a.Name, y = b.Name;
        int i = 0, j = 0;
        while (i < x.Length && j < y.Length)
        {
            if (char.IsAsciiDigit(x[i]) && char.IsAsciiDigit(y[j]))
            {
                int si = i, sj = j;
                while (i < x.Length && char.IsAsciiDigit(x[i])) i++;
                while (j < y.Length && char.IsAsciiDigit(y[j])) j++;
                var dx = x.AsSpan(si, i - si).TrimStart('0');
                var dy = y.AsSpan(sj, j - sj).TrimStart('0');
                if (dx.Length != dy.Length) return dx.Length - dy.Length;
                int digits = dx.SequenceCompareTo(dy);
                if (digits != 0) return digits;
                continue;
            }
            int letters = string.Compare(x, i, y, j, 1, StringComparison.CurrentCultureIgnoreCase);
            if (letters != 0) return letters;
            i++;
            j++;
        }
        int rest = (x.Length - i) - (y.Length - j);
        return rest != 0 ? rest : string.CompareOrdinal(x, y);
    }

    /// <summary>Opens the parent folder with the folder just left highlighted; false at the top.</summary>
    public bool GoUp()
    {
        if (!CanGoUp) return false;
        string left = Folder;
        Open(Directory.GetParent(Folder).FullName);
        int index = entries.FindIndex(e => e.IsFolder && string.Equals(e.Path, left, StringComparison.Ordinal));
        if (index >= 0) Select(index);
        return true;
    }

    /// <summary>The entry shown in a slot of the grid (0 at the top left), or null for an empty slot.</summary>
    public Entry At(int slot)
    {
        int index = IndexOf(slot);
        return index >= 0 ? entries[index] : null;
    }

    /// <summary>The entry index shown in a slot, or -1.</summary>
    public int IndexOf(int slot)
    {
        if (slot < 0 || slot >= SlotCount) return -1;
        int index = FirstRow * Columns + slot;
        return index < entries.Count ? index : -1;
    }

    /// <summary>Scrolls by whole rows, within the list.</summary>
    public void Scroll(int rows) => FirstRow = Math.Clamp(FirstRow + rows, 0, LastFirstRow);

    /// <summary>Highlights an entry and scrolls it into view.</summary>
    public void Select(int index)
    {
        if (entries.Count == 0) return;
        Selected = Math.Clamp(index, 0, entries.Count - 1);
        int row = Selected / Columns;
        if (row < FirstRow) FirstRow = row;
        else if (row >= FirstRow + Rows) FirstRow = row - Rows + 1;
    }

    /// <summary>Lays the grid out anew (a window turned to landscape): the first entry shown and the highlight stay in view.</summary>
    public void Arrange(int columns, int rows)
    {
        if (columns == Columns && rows == Rows) return;
        int first = FirstRow * Columns;
        Columns = columns;
        Rows = rows;
        FirstRow = Math.Clamp(first / columns, 0, LastFirstRow);
        if (Selected >= 0) Select(Selected);
    }

    /// <summary>Moves the highlight by columns and rows, as the arrow keys do.</summary>
    public void Move(int columns, int rows)
    {
        if (entries.Count == 0) return;
        if (Selected < 0)
        {
            Select(FirstRow * Columns);
            return;
        }
        Select(Selected + columns + rows * Columns);
    }
}
