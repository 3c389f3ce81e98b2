/*
 * Builds the picture browser's controls once, hidden, and leaves the running of them to the
 * PictureBrowser passed in. Build makes the card and its fixed labels and buttons, calls Tile for
 * each slot of the grid, then stores the parts and colours in the browser's fields. Button presses
 * go straight to the browser's methods, while the labels start empty and the tiles without a
 * picture, to be filled through those fields. Rectangles carry a second, landscape placing, so one
 * set of objects serves both window shapes.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.UI;

namespace SlideRace.Scenes.Menu;

/// <summary>The picture browser's panel over the profile editor: folder line, a grid of three by four tiles, page arrows and Cancel.</summary>
public static class PictureBrowserPanel
{
    /// <summary>
    /// The pitches run from tile centre to tile centre, so they must stay above the tile sizes: 310
    /// - 292 leaves 18 between columns, and 262 - 246 leaves 16 between rows.
    /// </summary>
    const float ColumnPitch = 310;
    const float RowPitch = 262;
    const float TileWidth = 292;
    const float TileHeight = 246;
    /// <summary>
    /// Upper edge of the first row's cell, not a tile's centre; Build takes off half a row pitch to
    /// reach the centre.
    /// </summary>
    const float GridTop = 478;
    // Across a landscape window: two rows of six slimmer tiles between the folder line and the page arrows.
    const float WideColumnPitch = 290;
    /// <summary>
    /// Six columns at a pitch of 290 reach 725 + 138 = 863 from the middle, inside the 1800 wide
    /// card's half width of 900.
    /// </summary>
    const float WideTileWidth = 276;
    const float WideGridTop = 205;

    /// <summary>
    /// Returns the panel inactive and unparented: the caller places it in a canvas. The browser's
    /// fields are filled before it returns.
    /// </summary>
    public static GameObject Build(PictureBrowser browser)
    {
        var panel = UiKit.Group("PictureBrowser", active: false);
        // Its highlight is its own keyboard and gamepad focus.
        panel.AddComponent(new UIOwnKeys());
        var card = UiKit.Card("BrowserCard", UiKit.At(0, -10, 1000, 1660).InLandscape(UiKit.At(0, 0, 1800, 1000)));
        var title = UiKit.Label("BrowserTitle", "Choose a picture", UiKit.Top(-85, 680, 110), 76, Theme.Ink);
        var up = UiKit.RoundButton("BrowserUp", "", UiKit.At(-410, 600, 120, 120).InLandscape(UiKit.At(-810, 300, 120, 120)), Theme.Primary, Theme.PrimaryDark, browser.GoUp)
            .With(UiKit.ImageOf("BrowserUpIcon", UIRect.Stretch(24), BrowserIcons.Up));
        // The left edge, 50 - 380 = -330, clears the up button's right edge at -350 by 20; in
        // landscape it is -730 against -750. The status line shares these edges, so move them
        // together.
        var folder = UiKit.Label("BrowserFolder", "", UiKit.At(50, 625, 760, 66).InLandscape(UiKit.At(-300, 325, 860, 66)), 50, Theme.Ink, align: TextAlign.Left);
        var status = UiKit.Label("BrowserStatus", "", UiKit.At(50, 568, 760, 48).InLandscape(UiKit.At(-300, 268, 860, 48)), 42, Theme.InkSoft, align: TextAlign.Left);
        var empty = UiKit.Label("BrowserEmpty", "No pictures in this folder", UiKit.At(0, 40, 860, 80).InLandscape(UiKit.At(0, -60, 860, 80)), 52, Theme.InkSoft);
        var previous = UiKit.RoundButton("BrowserPrevious", "", UiKit.At(-410, -700, 120, 120).InLandscape(UiKit.At(-810, -410, 120, 120)), Theme.Primary, Theme.PrimaryDark, browser.PreviousPage)
            .With(UiKit.ImageOf("BrowserPreviousIcon", UIRect.Stretch(26), Icons.ArrowLeft));
        // Exactly fills the 120 between the two arrows, from -350 to -230 in portrait, so a wider
        // label would run under them.
        var page = UiKit.Label("BrowserPage", "", UiKit.At(-290, -700, 120, 60).InLandscape(UiKit.At(-690, -410, 120, 60)), 42, Theme.InkSoft);
        var next = UiKit.RoundButton("BrowserNext", "", UiKit.At(-170, -700, 120, 120).InLandscape(UiKit.At(-570, -410, 120, 120)), Theme.Primary, Theme.PrimaryDark, browser.NextPage)
            .With(UiKit.ImageOf("BrowserNextIcon", UIRect.Stretch(26), Icons.ArrowRight));
        var cancel = UiKit.DangerButton("BrowserCancel", "Cancel", UiKit.At(235, -700, 420, 140).InLandscape(UiKit.At(640, -410, 420, 140)), browser.Cancel);

        card.With(title, up, folder, status, empty);
        var tiles = new PictureBrowser.Tile[PictureBrowser.Columns * PictureBrowser.Rows];
        for (int slot = 0; slot < tiles.Length; slot++)
        {
            // Taking off 1 centres the row only for three columns: -310, 0 and 310.
            float x = (slot % PictureBrowser.Columns - 1) * ColumnPitch;
            // The whole-number division must come before the multiplication, as it gives the row.
            // Slot 7 is in row 2, so y = 478 - 131 - 524 = -177.
            float y = GridTop - RowPitch * 0.5f - slot / PictureBrowser.Columns * RowPitch;
            // Half of one less than the column count centres an even number too: with six columns,
            // slot 7 is in column 1, at (1 - 2.5) * 290 = -435.
            float wideX = (slot % PictureBrowser.LandscapeColumns - (PictureBrowser.LandscapeColumns - 1) * 0.5f) * WideColumnPitch;
            float wideY = WideGridTop - RowPitch * 0.5f - slot / PictureBrowser.LandscapeColumns * RowPitch;
            tiles[slot] = Tile(browser, slot, UiKit.At(x, y, TileWidth, TileHeight).InLandscape(UiKit.At(wideX, wideY, WideTileWidth, TileHeight)));
            card.With(tiles[slot].Root);
        }
        card.With(previous, page, next, cancel);

        browser.panel = panel;
        browser.title = title.GetComponent<UIText>();
        browser.folderLabel = folder.GetComponent<UIText>();
        browser.statusLabel = status.GetComponent<UIText>();
        browser.emptyLabel = empty.GetComponent<UIText>();
        browser.pageLabel = page.GetComponent<UIText>();
        browser.upButton = up.GetComponent<UIButton>();
        browser.previousPageButton = previous.GetComponent<UIButton>();
        browser.nextPageButton = next.GetComponent<UIButton>();
        browser.tiles = tiles;
        browser.folderIcon = BrowserIcons.Folder;
        browser.photoIcon = BrowserIcons.Photo;
        browser.folderTint = Theme.Accent;
        browser.photoTint = new Color(0.55f, 0.68f, 0.85f, 1f);
        browser.brokenTint = new Color(0.85f, 0.55f, 0.58f, 1f);
        // The same colour Tile gives a new tile's panel; change the two together.
        browser.tileColor = Color.FromHex(0xE3F3FF);
        browser.highlightColor = Theme.Primary;
        return panel.With(UiKit.Dim("BrowserDim"), card);
    }

    /// <summary>
    /// Makes one tile, and hands back the parts that change with the folder's contents so the
    /// browser need not look them up.
    /// </summary>
    static PictureBrowser.Tile Tile(PictureBrowser browser, int slot, UIRect rect)
    {
        var root = UiKit.Panel("BrowserTile" + slot, rect, Color.FromHex(0xE3F3FF), 36, shadow: false);
        // The slot is this method's own parameter, so each handler keeps its own number; a lambda
        // over Build's loop variable would see its final value. It is the place in the grid,
        // counted from 0.
        root.AddComponent(new UIButton { OnClick = () => browser.Activate(slot) });
        var preview = UiKit.ImageOf("BrowserPreview" + slot, UIRect.Anchored(new Vector2(0.5f, 1), 0, -14, 144, 144), null);
        var previewImage = preview.GetComponent<UIImage>();
        // Previews are square crops; icons keep their own shape.
        previewImage.PreserveAspect = false;
        // Two lines for a long name, so it stays readable in a small window.
        var label = UiKit.Label("BrowserName" + slot, "", UIRect.Anchored(new Vector2(0.5f, 0), 0, 8, 272, 84), 42, Theme.Ink);
        label.GetComponent<UIText>().Wrap = true;
        root.With(preview, label);
        return new PictureBrowser.Tile
        {
            Root = root,
            Frame = root.GetComponent<UIImage>(),
            Preview = previewImage,
            Label = label.GetComponent<UIText>(),
        };
    }
}
