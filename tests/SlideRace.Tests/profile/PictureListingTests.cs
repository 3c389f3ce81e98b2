/*
 * Exercises the model behind the browser's grid: it reads a folder into entries, keeps one
 * highlighted and tracks which rows are in view. Open fills the list, Move and Scroll change
 * highlight and view, Arrange gives the grid a new shape, and At turns a cell in view into an
 * entry. The constructor takes columns first, then visible rows.
 */
using SlideRace.Profile;

namespace SlideRace.Tests.Profile;

/// <summary>The picture browser's listing of a folder, without a screen.</summary>
public sealed class PictureListingTests : IDisposable
{
    readonly PickerFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// A slash marks folders, so one comparison covers order, names and kind.
    /// </summary>
    static string[] Names(PictureListing listing) => listing.Entries.Select(e => e.IsFolder ? e.Name + "/" : e.Name).ToArray();

    [Fact]
    public void FoldersComeFirstThenPicturesCountedAsPeopleCountAndOtherFilesStayOut()
    {
        // The files hold text under picture names, so entries are chosen by extension, in either
        // case, without being decoded.
        foreach (string name in new[] { "photo 10.png", "photo 2.JPG", "Beach.jpeg", "scan.bmp", "old.tga", "dance.gif", "notes.txt", ".hidden.png", "movie.mp4" })
            files.Text(name);
        Directory.CreateDirectory(files.In("Trips"));
        Directory.CreateDirectory(files.In("album 3"));
        Directory.CreateDirectory(files.In(".cache"));
        var listing = new PictureListing(3, 4);

        listing.Open(files.Root);

        // Digits compare as numbers, which puts 2 before 10, and letter case is ignored: "album 3"
        // stands before "Trips".
        Assert.Equal(new[] { "album 3/", "Trips/", "Beach.jpeg", "dance.gif", "old.tga", "photo 2.JPG", "photo 10.png", "scan.bmp" }, Names(listing));
        Assert.Equal(6, listing.PictureCount);
        Assert.Equal(0, listing.Selected);
    }

    [Fact]
    public void EnteringAFolderAndGoingUpComesBackToItHighlighted()
    {
        // By name the folder would sort behind the twenty pictures, yet it is entry 0 because
        // folders lead.
        for (int i = 0; i < 20; i++) files.Text($"p{i:00}.png");
        Directory.CreateDirectory(files.In("zz last"));
        files.Text("zz last/inside.png");
        var listing = new PictureListing(3, 4);
        listing.Open(files.Root);

        listing.Open(listing.Entries[0].Path);
        Assert.Equal(new[] { "inside.png" }, Names(listing));
        Assert.True(listing.GoUp());

        Assert.Equal(files.Root, listing.Folder);
        Assert.Equal(0, listing.Selected);
        Assert.Equal("zz last", listing.At(0).Name);
    }

    [Fact]
    public void TheHighlightMovesByColumnsAndRowsAndScrollsIntoView()
    {
        for (int i = 0; i < 20; i++) files.Text($"p{i:00}.png");
        var listing = new PictureListing(3, 4);
        listing.Open(files.Root);

        listing.Move(1, 0);
        Assert.Equal(1, listing.Selected);
        // Five rows of three down from entry 1 gives 1 + 15 = 16, the middle of row 5.
        listing.Move(0, 5);
        Assert.Equal(16, listing.Selected);
        // Row 5 of 7 is in view once the first two rows have scrolled away.
        Assert.Equal(2, listing.FirstRow);
        // At counts cells from the first one in view: entry 16 less two hidden rows of three is
        // cell 10.
        Assert.Equal("p16.png", listing.At(listing.Selected - listing.FirstRow * 3).Name);
        // Nine rows down would be entry 43; the move stops at the last one, 19.
        listing.Move(0, 9);
        Assert.Equal(19, listing.Selected);
        listing.Scroll(-10);
        Assert.Equal(0, listing.FirstRow);
        // Scrolling is held to the ends as well: seven rows with four in view leave 3 as the last
        // first row. Cell 10 is then entry 9 + 10 = 19, and cell 11 lies past the end.
        listing.Scroll(10);
        Assert.Equal(listing.LastFirstRow, listing.FirstRow);
        // The last row holds two of its three.
        Assert.Equal("p19.png", listing.At(10).Name);
        Assert.Null(listing.At(11));
    }

    [Fact]
    public void ReshapingTheGridForALandscapeWindowKeepsTheHighlightInViewAndDownMovesAWholeRow()
    {
        for (int i = 0; i < 30; i++) files.Text($"p{i:00}.png");
        var listing = new PictureListing(3, 4);
        listing.Open(files.Root);
        listing.Move(0, 6);
        Assert.Equal(18, listing.Selected);

        listing.Arrange(6, 2);
        Assert.Equal(6, listing.Columns);
        // Entry 18 heads row 3 of six across; with two rows shown it is the second one in view.
        Assert.Equal(2, listing.FirstRow);
        Assert.Equal("p18.png", listing.At(6).Name);
        // A row is now six wide, so one step down goes from 18 to 24.
        listing.Move(0, 1);
        Assert.Equal(24, listing.Selected);

        listing.Arrange(3, 4);
        Assert.Equal(24, listing.Selected);
        Assert.Equal("p24.png", listing.At(listing.Selected - listing.FirstRow * 3).Name);
    }

    [Fact]
    public void AFolderWithoutPicturesListsNothingAndAMissingOneSaysSo()
    {
        files.Text("readme.txt");
        var listing = new PictureListing(3, 4);

        listing.Open(files.Root);
        Assert.Empty(listing.Entries);
        // An empty list has no highlight, which is given as -1; a folder that opens but holds no
        // pictures is not a problem.
        Assert.Equal(-1, listing.Selected);
        Assert.Null(listing.Problem);

        listing.Open(files.In("gone"));
        Assert.Equal("This folder can't be opened", listing.Problem);
    }
}
