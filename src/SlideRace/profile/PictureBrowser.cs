using SlideRace.Engine;

namespace SlideRace.Profile;

/// <summary>
/// The game's own picture browser, for a machine without a file chooser: a panel over the profile editor with a
/// grid of the Pictures folder's sub-folders and pictures. A click or Enter opens a folder or picks a picture;
/// Backspace or the up button goes to the parent folder; the arrows move the highlight, the wheel scrolls;
/// Cancel or Escape closes it. Previews are decoded off the main thread.
/// </summary>
public sealed class PictureBrowser : Component, IPictureBrowser, IFrameStep
{
    /// <summary>One cell of the grid, built by the scene.</summary>
    public sealed class Tile
    {
        public GameObject Root;
        public UIImage Frame;
        public UIImage Preview;
        public UIText Label;
    }

    public const int Columns = 3;
    public const int Rows = 4;
    /// <summary>The same twelve tiles in a window wider than tall: two rows of six.</summary>
    public const int LandscapeColumns = 6;
    public const int LandscapeRows = 2;
    const int PreviewPixels = 192;

    public GameObject panel;
    public UIText title;
    public UIText folderLabel;
    public UIText statusLabel;
    public UIText emptyLabel;
    public UIText pageLabel;
    public UIButton upButton;
    public UIButton previousPageButton;
    public UIButton nextPageButton;
    public Tile[] tiles = Array.Empty<Tile>();
    public Picture folderIcon;
    public Picture photoIcon;
    public Color folderTint = Color.White;
    public Color photoTint = Color.White;
    public Color brokenTint = Color.White;
    public Color tileColor = Color.White;
    public Color highlightColor = Color.White;
    /// <summary>Where the browser opens; the player's Pictures folder when not set.</summary>
    public Func<string> startFolder = () => PicturesFolder.Find();

    readonly PictureListing listing = new(Columns, Rows);
    readonly Dictionary<string, Picture> previews = new();
    readonly HashSet<string> asked = new();
    readonly KeyRepeat repeat = new();
    int repeatColumns, repeatRows;
    ThumbnailLoader loader;
    Action<string> chosen;
    Action cancelled;

    public PictureListing Listing => listing;
    public bool IsOpen => panel != null && panel.ActiveSelf;

    public override void Awake()
    {
        loader = new ThumbnailLoader(Host, PreviewPixels);
    }

    public void Open(string heading, Action<string> onChosen, Action onCancelled)
    {
        chosen = onChosen;
        cancelled = onCancelled;
        if (title != null) title.Text = string.IsNullOrWhiteSpace(heading) ? "Choose a picture" : heading;
        panel.SetActive(true);
        FitGrid();
        Show(startFolder());
    }

    public void Close()
    {
        chosen = null;
        cancelled = null;
        if (panel != null) panel.SetActive(false);
        loader?.Clear();
        previews.Clear();
        asked.Clear();
    }

    /// <summary>Closes the browser without a picture.</summary>
    public void Cancel()
    {
        var report = cancelled;
        Close();
        report?.Invoke();
    }

    /// <summary>Opens the folder or picks the picture in a slot of the grid.</summary>
    public void Activate(int slot)
    {
        int index = listing.IndexOf(slot);
        if (index >= 0) ActivateEntry(index);
    }

    public void GoUp()
    {
        if (listing.GoUp()) Refresh();
    }

    public void PreviousPage()
    {
        listing.Scroll(-listing.Rows);
        Refresh();
    }

    public void NextPage()
    {
        listing.Scroll(listing.Rows);
        Refresh();
    }

    public override void OnDestroy() => loader?.Clear();

    static bool Pressed(InputState input, Key key, Key pad, Key other) =>
        input.GetKeyDown(key) || input.GetKeyDown(pad) || input.GetKeyDown(other);

    /// <summary>Which of the three went down in this tick, or none.</summary>
    static Key Down(InputState input, Key key, Key pad, Key other) =>
        input.GetKeyDown(key) ? key : input.GetKeyDown(pad) ? pad : input.GetKeyDown(other) ? other : Key.None;

    public void Update()
    {
        if (!IsOpen) return;
        if (FitGrid()) Refresh();
        var input = Input;
        // A gamepad's B or Back cancels, A or Start picks, the D-pad and the stick move the highlight.
        if (Pressed(input, Key.Escape, Key.PadB, Key.PadBack))
        {
            Cancel();
            return;
        }
        if (Pressed(input, Key.Enter, Key.PadA, Key.PadStart) && listing.Selected >= 0)
        {
            ActivateEntry(listing.Selected);
            return;
        }
        if (input.GetKeyDown(Key.Backspace)) GoUp();
        var right = Down(input, Key.RightArrow, Key.PadRight, Key.StickRight);
        var left = Down(input, Key.LeftArrow, Key.PadLeft, Key.StickLeft);
        var down = Down(input, Key.DownArrow, Key.PadDown, Key.StickDown);
        var up = Down(input, Key.UpArrow, Key.PadUp, Key.StickUp);
        int dx = (right != Key.None ? 1 : 0) - (left != Key.None ? 1 : 0);
        int dy = (down != Key.None ? 1 : 0) - (up != Key.None ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            // A held arrow walks on through the grid after a moment.
            repeatColumns = dx;
            repeatRows = dy;
            repeat.Start(dy > 0 ? down : dy < 0 ? up : dx > 0 ? right : left);
        }
        else if (repeat.Repeats(input, Time.UnscaledDeltaTime))
        {
            dx = repeatColumns;
            dy = repeatRows;
        }
        if (dx != 0 || dy != 0)
        {
            listing.Move(dx, dy);
            Refresh();
        }
        if (input.GetKeyDown(Key.Home))
        {
            listing.Select(0);
            Refresh();
        }
        if (input.GetKeyDown(Key.End))
        {
            listing.Select(listing.Entries.Count - 1);
            Refresh();
        }
        if (input.ScrollDelta != 0)
        {
            // A wheel notch up shows the rows above.
            listing.Scroll(input.ScrollDelta > 0 ? -1 : 1);
            Refresh();
        }
    }

    /// <summary>Shapes the grid for the window (as its panel is laid out); true when the shape changed.</summary>
    bool FitGrid()
    {
        bool wide = Canvas.IsLandscape(Host.ScreenWidth, Host.ScreenHeight);
        int columns = wide ? LandscapeColumns : Columns;
        if (listing.Columns == columns) return false;
        listing.Arrange(columns, wide ? LandscapeRows : Rows);
        return true;
    }

    void ActivateEntry(int index)
    {
        var entry = listing.Entries[index];
        if (entry.IsFolder)
        {
            Show(entry.Path);
            return;
        }
        var report = chosen;
        Close();
        report?.Invoke(entry.Path);
    }

    void Show(string folder)
    {
        loader.Clear();
        previews.Clear();
        asked.Clear();
        listing.Open(folder);
        Refresh();
    }

    /// <summary>Puts the listing on the screen: the folder line, the tiles of the visible rows and the page line.</summary>
    void Refresh()
    {
        if (folderLabel != null) folderLabel.Text = FolderName(listing.Folder);
        if (statusLabel != null) statusLabel.Text = Status();
        if (emptyLabel != null)
        {
            emptyLabel.Text = listing.Problem ?? "No pictures in this folder";
            emptyLabel.GameObject.SetActive(listing.Entries.Count == 0);
        }
        if (upButton != null) upButton.Interactable = listing.CanGoUp;
        int rows = listing.Rows;
        int pages = Math.Max(1, (listing.RowCount + rows - 1) / rows);
        // The last page may start mid-way, as scrolling stops with the last row at the bottom.
        int page = listing.FirstRow == listing.LastFirstRow ? pages : Math.Min(pages, (listing.FirstRow + rows - 1) / rows + 1);
        if (pageLabel != null) pageLabel.Text = pages > 1 ? $"{page} / {pages}" : "";
        if (previousPageButton != null) previousPageButton.GameObject.SetActive(listing.FirstRow > 0);
        if (nextPageButton != null) nextPageButton.GameObject.SetActive(listing.FirstRow < listing.LastFirstRow);

        for (int slot = 0; slot < tiles.Length; slot++)
        {
            var tile = tiles[slot];
            int index = listing.IndexOf(slot);
            tile.Root.SetActive(index >= 0);
            if (index < 0) continue;
            var entry = listing.Entries[index];
            tile.Label.Text = entry.Name;
            tile.Frame.Color = tileColor;
            tile.Frame.OutlineColor = highlightColor;
            tile.Frame.OutlineWidth = index == listing.Selected ? 8 : 0;
            Bind(tile.Preview, entry);
        }
    }

    void Bind(UIImage image, PictureListing.Entry entry)
    {
        if (entry.IsFolder)
        {
            SetIcon(image, folderIcon, folderTint);
            return;
        }
        if (previews.TryGetValue(entry.Path, out var preview))
        {
            if (preview != null)
            {
                image.Sprite = preview;
                image.Color = Color.White;
                image.CornerRadius = 24;
            }
            else
            {
                SetIcon(image, photoIcon, brokenTint);
            }
            return;
        }
        SetIcon(image, photoIcon, photoTint);
        if (!asked.Add(entry.Path)) return;
        string path = entry.Path;
        loader.Request(path, picture =>
        {
            previews[path] = picture;
            if (IsOpen) Refresh();
        });
    }

    static void SetIcon(UIImage image, Picture icon, Color tint)
    {
        image.Sprite = icon;
        image.Color = tint;
        image.CornerRadius = 0;
    }

    string Status()
    {
        // An empty or unreadable folder says so in the middle of the grid.
        if (listing.Problem != null || listing.Entries.Count == 0) return "";
        int folders = listing.Entries.Count - listing.PictureCount;
        string pictures = listing.PictureCount switch { 0 => "No pictures in this folder", 1 => "1 picture", int n => $"{n} pictures" };
        return folders switch { 0 => pictures, 1 => pictures + ", 1 folder", int n => $"{pictures}, {n} folders" };
    }

    static string FolderName(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return "";
        string name = Path.GetFileName(folder);
        string parent = Path.GetFileName(Path.GetDirectoryName(folder) ?? "");
        if (string.IsNullOrEmpty(name)) return folder;
        return string.IsNullOrEmpty(parent) ? name : parent + " / " + name;
    }
}
