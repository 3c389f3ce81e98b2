/*
 * Checks how UiSignature.Of divides a canvas into parts, each with a hash and a run of rows. Read
 * lays out the UI and takes one signature; a test reads, changes one thing, reads again and
 * compares hashes by index. Part 0 is the canvas's own drawing and its children follow in order,
 * hidden ones included. A canvas whose own object is a button, a hold button or a scroll view must
 * come out as a single part instead.
 */
using SlideRace.Desktop;
using SlideRace.Engine;

namespace SlideRace.Tests.Desktop;

// The renderer keeps a picture of the parts of a canvas that hold still and draws only the moving ones: a change
// that a part's hash misses leaves an old picture on screen, and one that spills into another part's hash redraws
// the whole canvas every frame.
public class UiSignatureTests
{
    static GameObject Widget(string name, UIRect rect, params Component[] parts)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        foreach (var c in parts) go.AddComponent(c);
        return go;
    }

    static (List<UiPart> Parts, List<(float Top, float Bottom)> Rows) Read(TestHost t, Canvas canvas)
    {
        // Layout runs before the signature is taken, so a change made since the last reading is
        // laid out first.
        t.Host.UI.Layout();
        // New lists for each reading, so an earlier one stays as it was and can be compared with a
        // later one.
        var parts = new List<UiPart>();
        var rows = new List<(float Top, float Bottom)>();
        UiSignature.Of(canvas, 0, t.Host.ScreenHeight, parts, rows);
        return (parts, rows);
    }

    [Fact]
    public void AChangeInOneChildChangesOnlyItsOwnPartAndEachShownPartHasItsRows()
    {
        var t = new TestHost();
        // Held in a variable because its colour changes later. The coin is the second child, so it
        // is part 2, after the canvas's own part 0 and "top" at 1; "count" is 3 and the hidden
        // panel 4.
        var coin = new UIImage { Color = new Color(1, 0.8f, 0, 1) };
        var root = new GameObject("canvas") { Components = { new Canvas() } };
        root.Children.Add(Widget("top", UIRect.Centered(0, 800, 400, 100), new UIImage()));
        root.Children.Add(Widget("coin", UIRect.Centered(0, 600, 100, 100), coin));
        root.Children.Add(Widget("count", UIRect.Centered(0, 400, 400, 80), new UIText { Text = "3 / 27 coins" }));
        var hidden = Widget("panel", UIRect.Centered(0, 0, 800, 800), new UIImage());
        hidden.SetActive(false);
        root.Children.Add(hidden);
        t.Add(root);
        t.Step();
        var canvas = root.GetComponent<Canvas>();

        var (before, rows) = Read(t, canvas);
        // The canvas's own drawing, then one part for each child.
        Assert.Equal(5, before.Count);
        for (int i = 1; i <= 3; i++) Assert.True(before[i].RowCount > 0, $"part {i} has no rows");
        // A hidden child keeps its place in the list but has no rows, so part 4 can be compared
        // with itself once the panel is shown.
        Assert.Equal(0, before[4].RowCount);
        // A part's rows are a slice of the shared list, from FirstRow for RowCount entries, and
        // each must have some height. The hidden panel's slice is empty and passes without a
        // check.
        foreach (var part in before)
            for (int r = part.FirstRow; r < part.FirstRow + part.RowCount; r++) Assert.True(rows[r].Bottom > rows[r].Top);

        // Only the colour changes, not the place or size, so the hash has to take in colour for
        // part 2 to differ.
        coin.Color = new Color(1, 0.9f, 0.2f, 1);
        var (after, _) = Read(t, canvas);
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            if (i == 2) Assert.NotEqual(before[i].Hash, after[i].Hash);
            else Assert.Equal(before[i].Hash, after[i].Hash);
        }

        hidden.SetActive(true);
        var (shown, _) = Read(t, canvas);
        Assert.NotEqual(after[4].Hash, shown[4].Hash);
        Assert.True(shown[4].RowCount > 0);
    }

    [Theory]
    [InlineData(typeof(UIButton))]
    [InlineData(typeof(UIHoldButton))]
    [InlineData(typeof(UIScrollView))]
    public void ACanvasWhoseOwnObjectPressesOrClipsItsChildrenIsOnePart(Type kind)
    {
        var t = new TestHost();
        // Attribute arguments must be constants, so the theory can pass only the type; the
        // component is made here through its parameterless constructor.
        var acting = (Component)Activator.CreateInstance(kind);
        var label = new UIText { Text = "Play" };
        var root = new GameObject("canvas") { Components = { new Canvas(), acting } };
        root.Children.Add(Widget("a", UIRect.Centered(0, 200, 300, 100), new UIImage()));
        root.Children.Add(Widget("b", UIRect.Centered(0, -200, 300, 100), label));
        t.Add(root);
        t.Step();
        var canvas = root.GetComponent<Canvas>();

        var (before, _) = Read(t, canvas);
        // The two children get no parts of their own here; split off as in the test above, they
        // would make three.
        Assert.Single(before);
        // The text belongs to the second child, yet the change must reach the one hash there is,
        // or the old label would stay on screen.
        label.Text = "Go";
        var (after, _) = Read(t, canvas);
        Assert.NotEqual(before[0].Hash, after[0].Hash);
    }
}
