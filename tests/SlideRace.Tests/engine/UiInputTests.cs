/*
 * Sends touches, typed text and keys to a small canvas and checks what buttons, hold buttons,
 * scroll views and text fields do with them. Widget builds an object with a rect and its parts,
 * AddCanvas puts such objects under a canvas on the host, and a frame is stepped before the first
 * input. Touches and typing are queued on the TestHost and take effect in the next stepped frame.
 * Handlers only count or record, so each test compares those records, and often the error log, at
 * the end.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class UiInputTests
{
    // On the 1080x1920 reference screen the centre is (540, 960); the test widgets sit there, 400x200.
    const float Cx = 540, Cy = 960;

    static GameObject Widget(string name, UIRect rect, params Component[] parts)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        foreach (var c in parts) go.AddComponent(c);
        return go;
    }

    /// <summary>
    /// The children are attached before the canvas joins the host. The returned canvas lets a test
    /// read its scale or add children later.
    /// </summary>
    static GameObject AddCanvas(TestHost t, params GameObject[] children)
    {
        var canvas = new GameObject("canvas") { Components = { new Canvas() } };
        foreach (var child in children) canvas.Children.Add(child);
        return t.Add(canvas);
    }

    /// <summary>
    /// The button reaches 200 to each side of the centre and 100 up and down, so an offset of (190,
    /// -90) is on it and 210 is off. The last two cases slide off the button and onto it; neither
    /// is a click.
    /// </summary>
    [Theory]
    [InlineData(Cx, Cy, Cx, Cy, 1)]
    [InlineData(Cx + 190, Cy - 90, Cx + 190, Cy - 90, 1)]
    [InlineData(Cx + 210, Cy, Cx + 210, Cy, 0)]
    [InlineData(Cx, Cy, Cx, Cy + 400, 0)]
    [InlineData(Cx, Cy + 400, Cx, Cy, 0)]
    public void TapOnAButtonCallsItsActionOnlyWhenItStartsAndEndsOnIt(float downX, float downY, float upX, float upY, int clicks)
    {
        var t = new TestHost();
        int clicked = 0;
        AddCanvas(t, Widget("play", UIRect.Centered(0, 0, 400, 200), new UIImage(), new UIButton { OnClick = () => clicked++ }));
        t.Step();

        t.Touch(TouchPhase.Began, downX, downY);
        t.Step();
        t.Touch(TouchPhase.Moved, upX, upY);
        t.Step();
        t.Touch(TouchPhase.Ended, upX, upY);
        t.Step();

        Assert.Equal(clicks, clicked);
    }

    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 1)]
    public void PanelInFrontOfAButtonBlocksTheTapWhenItIsAnActiveRaycastTarget(bool raycastTarget, bool active, int clicks)
    {
        var t = new TestHost();
        int clicked = 0;
        var panel = Widget("panel", UIRect.Stretch(), new UIImage { RaycastTarget = raycastTarget, Color = new Color(0, 0, 0, 0.5f) });
        panel.SetActive(active);
        // The panel is the last child and so lies in front. The label also covers the button in
        // every case, and the two cases that expect a click show that text does not block a tap.
        AddCanvas(t,
            Widget("play", UIRect.Centered(0, 0, 400, 200), new UIImage(), new UIButton { OnClick = () => clicked++ }),
            Widget("label", UIRect.Stretch(), new UIText { Text = "over everything" }),
            panel);
        t.Step();

        t.Tap(Cx, Cy);

        Assert.Equal(clicks, clicked);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void HoldButtonIsPressedOnTouchDownAndReleasedWhenTheTouchEndsOrIsCancelled(TouchPhase end)
    {
        var t = new TestHost();
        int downs = 0, ups = 0;
        var hold = new UIHoldButton { OnPressedDown = () => downs++, OnReleased = () => ups++ };
        AddCanvas(t, Widget("left", UIRect.Centered(0, 0, 400, 200), new UIImage(), hold));
        t.Step();

        t.Touch(TouchPhase.Began, Cx, Cy);
        t.Step();
        Assert.True(hold.IsPressed);
        t.StepFrames(5); // the touch stays
        // Five frames without any touch event neither repeat the press nor end it.
        Assert.Equal((1, 0), (downs, ups));

        // Sliding off the button while holding does not let go.
        t.Touch(TouchPhase.Moved, Cx + 300, Cy);
        t.Step();
        Assert.Equal((1, 0), (downs, ups));

        // The touch ends 300 from the centre, outside the button, and the release must still
        // arrive, exactly once.
        t.Touch(end, Cx + 300, Cy);
        t.Step();
        Assert.False(hold.IsPressed);
        Assert.Equal((1, 1), (downs, ups));
        t.StepFrames(2);
        Assert.Equal((1, 1), (downs, ups));
    }

    [Fact]
    public void ScrollViewDragMovesThePositionAndRaisesPointerAndValueEvents()
    {
        var t = new TestHost();
        var events = new List<string>();
        // The content is 3000 wide in a view of 1000, which leaves 2000 to scroll.
        var content = new UIRect { SizeDelta = new Vector2(3000, 400) };
        var contentObject = new GameObject("content") { Components = { content, new UIImage() } };
        var scroll = new UIScrollView
        {
            Content = content,
            OnPointerDown = () => events.Add("down"),
            OnPointerUp = () => events.Add("up"),
        };
        // A drag raises this event again and again; only the first of a run is kept, so the list
        // does not depend on the number of frames.
        scroll.OnValueChanged = () => { if (events.LastOrDefault() != "changed") events.Add("changed"); };
        var view = Widget("levels", UIRect.Centered(0, 0, 1000, 400), new UIImage(), scroll);
        view.Children.Add(contentObject);
        AddCanvas(t, view);
        t.StepFrames(2);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        t.Touch(TouchPhase.Began, Cx, Cy);
        t.Step();
        for (int i = 1; i <= 4; i++)
        {
            t.Touch(TouchPhase.Moved, Cx - 100 * i, Cy);
            t.Step();
        }
        // 400 px to the left on a 2000-unit range at scale 1.
        Assert.Equal(0.2f, scroll.HorizontalNormalizedPosition, 3);
        t.Touch(TouchPhase.Ended, Cx - 400, Cy);
        t.Step();

        // Only the first three are compared, because coasting after the release can add more
        // "changed" entries.
        Assert.Equal(new[] { "down", "changed", "up" }, events.Take(3));
        // Let go while moving, it coasts on in the same direction.
        float atRelease = scroll.HorizontalNormalizedPosition;
        t.StepFrames(10);
        Assert.True(scroll.HorizontalNormalizedPosition > atRelease);
        // Content moves against the scroll position: at 0.2 it would stand at X = -400.
        Assert.Equal(-scroll.HorizontalNormalizedPosition * 2000f, content.AnchoredPosition.X, 1);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void ValueChangedHandlerThatBuildsAnotherScrollViewDoesNotBreakTheUiPass()
    {
        var t = new TestHost();
        var content = new UIRect { SizeDelta = new Vector2(3000, 400) };
        var scroll = new UIScrollView { Content = content };
        var view = Widget("levels", UIRect.Centered(0, 0, 1000, 400), new UIImage(), scroll);
        view.Children.Add(new GameObject("content") { Components = { content } });
        var canvas = AddCanvas(t, view);
        int built = 0;
        scroll.OnValueChanged = () =>
        {
            // The count goes up on every call, but only the first one builds. The later check for
            // 1 therefore also proves that the handler ran just once.
            if (built++ > 0) return;
            var more = new UIRect { SizeDelta = new Vector2(2000, 100) };
            var page = Widget("pages", UIRect.Centered(0, -400, 500, 100), new UIScrollView { Content = more });
            page.Children.Add(new GameObject("more") { Components = { more } });
            canvas.Children.Add(page);
        };
        t.Step();

        scroll.HorizontalNormalizedPosition = 0.5f;
        // The second frame gives the scroll view that was added by the handler a full pass of its
        // own.
        t.StepFrames(2);

        Assert.Equal(1, built);
        Assert.Empty(t.Log.Errors);
        Assert.NotNull(t.Host.Find("pages"));
    }

    [Fact]
    public void CanvasScaleFitsTheReferenceIntoTheWindowAndLayoutAndTapsFollowIt()
    {
        var t = new TestHost(width: 540, height: 960);
        int clicked = 0;
        var rect = UIRect.Centered(0, 0, 400, 200);
        var canvas = AddCanvas(t, Widget("play", rect, new UIImage(), new UIButton { OnClick = () => clicked++ }));
        t.Step();

        Assert.Equal(0.5f, canvas.GetComponent<Canvas>().Scale);
        // The window is half the reference size, so 400x200 becomes 200x100 pixels around the
        // centre (270, 480): left 270 - 100 = 170, top 480 - 50 = 430.
        Assert.Equal(new ScreenRect(170, 430, 200, 100), rect.ScreenRect);
        // 110 pixels is just outside the scaled half width of 100, but would be inside the
        // unscaled 200, so a tap tested against the wrong size would click here.
        t.Tap(270 + 110, 480);
        Assert.Equal(0, clicked);
        t.Tap(270 + 90, 480);
        Assert.Equal(1, clicked);
    }

    sealed class Counter : Component, IFrameStep
    {
        public int Updates;
        public void Update() => Updates++;
    }

    [Fact]
    public void TextFieldTakesTypedTextAndAFailingHandlerDoesNotStopTheFrame()
    {
        var t = new TestHost();
        var values = new List<string>();
        var field = new UIInputField { CharacterLimit = 5 };
        field.OnValueChanged = v =>
        {
            // Recorded before the throw, so the failing call appears in the list as well.
            values.Add(v);
            if (v == "boom") throw new InvalidOperationException("handler broke");
        };
        field.OnEndEdit = v => throw new InvalidOperationException("end broke");
        AddCanvas(t, Widget("name", UIRect.Centered(0, 0, 400, 200), new UIImage(), field));
        var counter = new Counter();
        t.Add("counter", counter);
        t.Step();

        t.Tap(Cx, Cy);
        Assert.True(field.IsFocused);
        foreach (var typed in new[] { "boo", "m", "!!!" })
        {
            t.Input.TypeText(typed);
            t.Step();
        }
        // Enter ends the edit and calls the end handler, which throws; the field must lose its
        // focus all the same.
        t.Input.PressKey(Key.Enter);
        t.Step();
        t.Step();

        // The character limit keeps one of the three.
        Assert.Equal(new[] { "boo", "boom", "boom!" }, values);
        Assert.Equal("boom!", field.Text);
        Assert.False(field.IsFocused);
        Assert.Null(t.Host.UI.FocusedField);
        // One frame before the tap, two within it, three for the typing and two after Enter make
        // 8, so no frame was lost to a throwing handler.
        Assert.Equal(8, counter.Updates);
        // One error for "boom" and one for the end of the edit; the other two values pass without
        // a throw.
        Assert.Equal(2, t.Log.Errors.Count);
        Assert.Contains(t.Log.Errors, e => e.Contains("UIInputField on 'name'") && e.Contains("handler broke"));
        Assert.Contains(t.Log.Errors, e => e.Contains("UIInputField on 'name'") && e.Contains("end broke"));
    }
}
