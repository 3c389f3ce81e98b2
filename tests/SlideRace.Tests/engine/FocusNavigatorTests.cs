/*
 * Drives the keyboard and gamepad focus ring by pressing keys on a TestHost, then checks which
 * object holds the ring and which buttons were pressed. Many tests share Page, a small canvas with
 * a covered button and a dialog that starts hidden; Column builds nine buttons for key repeat, and
 * others lay out their own canvas with Widget. Input takes effect when a frame is stepped, so the
 * tap helpers step once after the press and once after the release. The cases run from plain
 * walking and confirming to dialogs, game screens, carousels, text entry and the on-screen
 * keyboard.
 */
using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public class FocusNavigatorTests
{
    /// <summary>
    /// A small page on the 1080x1920 reference screen:
    ///        [top]
    ///   [left]    [right]
    ///   [lock over "hidden"]
    ///        [back]          (cancel)
    /// </summary>
    sealed class Page
    {
        public readonly TestHost Test = new();
        /// <summary>
        /// Each button adds its own name here when clicked, in order. An empty list therefore
        /// proves that the keys only moved the ring.
        /// </summary>
        public readonly List<string> Pressed = new();
        public readonly GameObject Canvas;
        public readonly GameObject Dialog;

        public Page()
        {
            Canvas = new GameObject("canvas") { Components = { new Canvas() } };
            // The buttons are added out of reading order (right, top, left), so a walk that
            // followed the child list and not the positions would fail. Y grows upwards: 600 is
            // near the top, -400 is below the middle.
            Canvas.Children.Add(Button("right", 250, 300));
            Canvas.Children.Add(Button("top", 0, 600));
            Canvas.Children.Add(Button("left", -250, 300));
            Canvas.Children.Add(Button("hidden", 0, 0));
            // A panel over a button takes its taps, so the ring skips the button (a locked level).
            Canvas.Children.Add(Widget("lock", UIRect.Centered(0, 0, 420, 220), new UIImage()));
            var back = Button("back", 0, -400);
            back.GetComponent<UIButton>().IsCancel = true;
            Canvas.Children.Add(back);
            Dialog = new GameObject("dialog");
            Dialog.AddComponent(UIRect.Stretch());
            // The image fills the screen, so while the dialog shows, the page's own buttons are
            // covered and out of reach, as "hidden" is under the lock.
            Dialog.AddComponent(new UIImage { Color = new Color(0, 0, 0, 0.5f) });
            var yes = Button("yes", -200, 0);
            var no = Button("no", 200, 0);
            no.GetComponent<UIButton>().IsCancel = true;
            // The default is the right-hand button, not the first in reading order, so a test can
            // tell whether the ring went to the default or simply to the first one.
            no.GetComponent<UIButton>().IsDefault = true;
            Dialog.Children.Add(yes);
            Dialog.Children.Add(no);
            Dialog.SetActive(false);
            // The dialog is added after the page's other widgets so that it lies over them.
            Canvas.Children.Add(Dialog);
            Test.Add(Canvas);
            Test.Step();
        }

        public FocusNavigator Focus => Test.Host.UI.Focus;
        /// <summary>
        /// Gives null while the ring is hidden, even if the navigator still remembers an object, so
        /// comparing with a name also checks that the ring is visible.
        /// </summary>
        public string FocusedName => Focus.Visible ? Focus.Focused?.Name : null;

        GameObject Button(string name, float x, float y) =>
            Widget(name, UIRect.Centered(x, y, 400, 200), new UIImage(), new UIButton { OnClick = () => Pressed.Add(name) });

        public void Tap(Key key)
        {
            // One frame sees the key down and the next sees it up. Without the second step,
            // tapping the same key again would look like one long hold.
            Test.Input.PressKey(key);
            Test.Step();
            Test.Input.ReleaseKey(key);
            Test.Step();
        }

        public void ShiftTab()
        {
            // Shift stays down through both frames of the Tab and is let go only afterwards.
            Test.Input.PressKey(Key.Shift);
            Tap(Key.Tab);
            Test.Input.ReleaseKey(Key.Shift);
        }
    }

    static GameObject Widget(string name, UIRect rect, params Component[] parts)
    {
        var go = new GameObject(name);
        go.AddComponent(rect);
        foreach (var c in parts) go.AddComponent(c);
        return go;
    }

    [Fact]
    public void TabWalksTheReachableButtonsInReadingOrderFirstShowingTheRingAndShiftTabWalksBack()
    {
        var page = new Page();
        Assert.False(page.Focus.Visible);

        var seen = new List<string>();
        // Four buttons can be reached, so the fifth tap has to come round to the first.
        for (int i = 0; i < 5; i++)
        {
            page.Tap(Key.Tab);
            seen.Add(page.FocusedName);
        }
        // The first Tab shows the ring on the first button; the covered one is never reached; the walk wraps.
        Assert.Equal(new[] { "top", "left", "right", "back", "top" }, seen);
        // The ring is on "top" again, so a single step back has to wrap the other way, to the last
        // button.
        page.ShiftTab();
        Assert.Equal("back", page.FocusedName);
        Assert.Empty(page.Pressed);
    }

    [Theory]
    [InlineData(Key.DownArrow, "left")]
    [InlineData(Key.PadDown, "left")]
    [InlineData(Key.StickDown, "left")]
    public void ArrowsDpadAndStickMoveToTheNearestButtonThatWay(Key down, string expected)
    {
        var page = new Page();
        page.Tap(Key.Tab);
        Assert.Equal("top", page.FocusedName);

        // From "top" at (0, 600), "left" at (-250, 300) and "right" at (250, 300) are equally far
        // away. The tie must go to "left", although "right" was added to the canvas first.
        page.Tap(down);
        Assert.Equal(expected, page.FocusedName);
        page.Tap(Key.RightArrow);
        Assert.Equal("right", page.FocusedName);
        // Nothing further right: the ring stays.
        page.Tap(Key.RightArrow);
        Assert.Equal("right", page.FocusedName);
        // Down passes over the covered button to the next one that can be pressed.
        page.Tap(Key.DownArrow);
        Assert.Equal("back", page.FocusedName);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    [InlineData(Key.PadStart)]
    public void ConfirmFirstShowsTheRingThenPressesTheFocusedButton(Key confirm)
    {
        // Start counts as a confirm key here because the page is not a game screen. With
        // UIGameplayInput on the canvas it presses the cancel button instead.
        var page = new Page();
        page.Tap(confirm);
        Assert.Equal("top", page.FocusedName);
        Assert.Empty(page.Pressed);

        page.Tap(confirm);
        Assert.Equal(new[] { "top" }, page.Pressed);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    [InlineData(Key.PadBack)]
    public void BackKeysPressThePagesCancelButtonOnlyTheOneInFront(Key back)
    {
        var page = new Page();
        // A back key acts on its first press, with the ring still hidden, whereas a confirm key
        // only brings the ring up first.
        page.Tap(back);
        Assert.Equal(new[] { "back" }, page.Pressed);

        // With the dialog up, the page behind is out of reach: its cancel is the dialog's.
        page.Dialog.SetActive(true);
        // No frame runs between showing the dialog and pressing the key, so the very first frame
        // with the dialog must already pick its cancel button.
        page.Tap(back);
        Assert.Equal(new[] { "back", "no" }, page.Pressed);
    }

    [Fact]
    public void ADialogThatOpensTakesTheRingToItsDefaultButton()
    {
        var page = new Page();
        page.Tap(Key.Tab);
        page.Dialog.SetActive(true);
        page.Test.Step();
        Assert.Equal("no", page.FocusedName);

        // The dialog has two buttons, so two Tabs go to "yes" and back to "no". Ending anywhere
        // else would mean that the walk had left the dialog for the page behind.
        page.Tap(Key.Tab);
        page.Tap(Key.Tab);
        Assert.Equal("no", page.FocusedName);
        page.Tap(Key.LeftArrow);
        Assert.Equal("yes", page.FocusedName);
    }

    [Fact]
    public void AMouseMoveOrATapHidesTheRingTheNextKeyShowsItWhereItWas()
    {
        var page = new Page();
        page.Tap(Key.Tab);
        page.Tap(Key.Tab);
        Assert.Equal("left", page.FocusedName);

        // Moving the pointer is enough to hide the ring; no button is pressed.
        page.Test.Input.PointerPosition = new Vector2(10, 10);
        page.Test.Step();
        Assert.False(page.Focus.Visible);
        page.Tap(Key.Tab);
        // Had this Tab also moved the ring, it would be on "right" now.
        Assert.Equal("left", page.FocusedName);

        page.Test.Tap(5, 5);
        Assert.False(page.Focus.Visible);
        // Asking for the ring must agree with Visible and report that there is none.
        Assert.False(page.Focus.TryGetRing(out _));
    }

    [Fact]
    public void OnAGameScreenLeftAndRightAreTheGamesUntilAPanelNamedAsAnExceptionShows()
    {
        var page = new Page();
        // The component turns the page into a game screen, where left, right and Enter belong to
        // the game. While an object listed in Unless is showing, the ordinary menu keys apply
        // again.
        page.Canvas.AddComponent(new UIGameplayInput { Unless = new[] { page.Dialog } });
        page.Test.Step();

        // Enter alone presses nothing in the game, and left and right bring up no ring.
        page.Tap(Key.Enter);
        page.Tap(Key.LeftArrow);
        page.Tap(Key.StickRight);
        Assert.False(page.Focus.Visible);
        Assert.Empty(page.Pressed);
        // Down walks the game screen's buttons in reading order; Start presses its cancel button (pause).
        page.Tap(Key.DownArrow);
        page.Tap(Key.DownArrow);
        Assert.Equal("left", page.FocusedName);
        // Start presses "back" although the ring is on "left": on a game screen it goes to the
        // cancel button, not to the focused one.
        page.Tap(Key.PadStart);
        Assert.Equal(new[] { "back" }, page.Pressed);

        page.Dialog.SetActive(true);
        // The dialog's default button is also its rightmost, so Right ends on "no" either way. The
        // Left that follows is what proves that the arrows move the ring again.
        page.Tap(Key.RightArrow);
        Assert.Equal("no", page.FocusedName);
        page.Tap(Key.LeftArrow);
        Assert.Equal("yes", page.FocusedName);
        // The panel closes: the ring leaves the game screen until it is asked for.
        page.Dialog.SetActive(false);
        page.Test.Step();
        page.Test.Step();
        Assert.False(page.Focus.Visible);
    }

    [Fact]
    public void ACarouselWithTheFocusStepsWithLeftAndRightUpAndDownLeaveIt()
    {
        var t = new TestHost();
        var steps = new List<int>();
        // OnStep receives 1 for a step to the right and -1 for one to the left; the list keeps
        // them in order.
        var view = Widget("carousel", UIRect.Centered(0, 0, 700, 300), new UIImage(), new UIScrollView { OnStep = steps.Add });
        var ok = Widget("ok", UIRect.Centered(0, -500, 400, 200), new UIImage(), new UIButton());
        t.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { view, ok } });
        t.Step();
        var focus = t.Host.UI.Focus;

        void Tap(Key key)
        {
            t.Input.PressKey(key);
            t.Step();
            t.Input.ReleaseKey(key);
            t.Step();
        }

        // A scroll view with a step handler can hold the ring as a button does. It comes before
        // "ok" because it sits higher on the page.
        Tap(Key.Tab);
        Assert.Equal("carousel", focus.Focused.Name);
        Tap(Key.RightArrow);
        Tap(Key.PadRight);
        Tap(Key.LeftArrow);
        Assert.Equal(new[] { 1, 1, -1 }, steps);
        Tap(Key.DownArrow);
        Assert.Equal("ok", focus.Focused.Name);
    }

    /// <summary>A column of nine buttons, "b0" at the top; the ring shown on "b0".</summary>
    static (TestHost Test, FocusNavigator Focus) Column(bool gameScreen = false)
    {
        var t = new TestHost();
        var canvas = new GameObject("canvas") { Components = { new Canvas() } };
        // The centres run from 800 down to -800 in steps of 200, so b4 is at 0. With a height of
        // 150 the buttons keep 50 units between them and none covers another.
        for (int i = 0; i < 9; i++)
            canvas.Children.Add(Widget("b" + i, UIRect.Centered(0, 800 - i * 200, 400, 150), new UIImage(), new UIButton()));
        if (gameScreen) canvas.AddComponent(new UIGameplayInput());
        t.Add(canvas);
        t.Step();
        // The first key only shows the ring, which leaves it on b0. The release needs a frame of
        // its own so that a test holding Tab starts with a fresh press.
        t.Input.PressKey(Key.Tab);
        t.Step();
        t.Input.ReleaseKey(Key.Tab);
        t.Step();
        return (t, t.Host.UI.Focus);
    }

    // Held from tick 0 (the first move):
    //   0 s      0.4 s  0.5 s  0.6 s  0.7 s   let go
    //   |move    |rep   |rep   |rep   |rep    |   nothing more
    //   b0->b1   b2     b3     b4     b5
    [Theory]
    [InlineData(Key.DownArrow)]
    [InlineData(Key.PadDown)]
    [InlineData(Key.StickDown)]
    [InlineData(Key.Tab)]
    public void AHeldMoveKeyRepeatsAfterADelayThenSteadilyUntilLetGo(Key key)
    {
        var (t, focus) = Column();
        Assert.Equal("b0", focus.Focused.Name);

        t.Input.PressKey(key);
        t.Step();
        Assert.Equal("b1", focus.Focused.Name);
        // Each check falls between two repeats, so a frame more or less does not change the
        // result: 0.35 s is before the first repeat at 0.4, 0.45 s is after it, and 0.75 s is
        // after those at 0.5, 0.6 and 0.7.
        t.StepSeconds(0.35f);
        Assert.Equal("b1", focus.Focused.Name);
        t.StepSeconds(0.1f);
        Assert.Equal("b2", focus.Focused.Name);
        t.StepSeconds(0.3f);
        Assert.Equal("b5", focus.Focused.Name);
        t.Input.ReleaseKey(key);
        t.StepSeconds(1f);
        Assert.Equal("b5", focus.Focused.Name);
        // A new press starts a new delay.
        t.Input.PressKey(key);
        // 0.3 s is shorter than the delay, so only the press itself moves the ring, from b5 to b6.
        // If the old hold still counted, it would be further down.
        t.StepSeconds(0.3f);
        Assert.Equal("b6", focus.Focused.Name);
    }

    [Fact]
    public void OnAGameScreenAHeldKeyDoesNotRepeatButOnACarouselItSteps()
    {
        var (game, gameFocus) = Column(gameScreen: true);
        game.Input.PressKey(Key.DownArrow);
        // On an ordinary page a second would be long enough for at least six repeats; here only
        // the press moves the ring.
        game.StepSeconds(1f);
        Assert.Equal("b1", gameFocus.Focused.Name);

        var t = new TestHost();
        var steps = new List<int>();
        var view = Widget("carousel", UIRect.Centered(0, 0, 700, 300), new UIImage(), new UIScrollView { OnStep = steps.Add });
        t.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { view } });
        t.Step();
        t.Input.PressKey(Key.Tab);
        t.Step();
        t.Input.ReleaseKey(Key.Tab);
        t.Step();
        t.Input.PressKey(Key.RightArrow);
        t.StepSeconds(0.65f);
        // The press and the repeats at 0.4, 0.5 and 0.6 s.
        Assert.Equal(new[] { 1, 1, 1, 1 }, steps);
    }

    [Fact]
    public void TheNameFieldTakesTypingAfterEnterAndEnterEscapeOrTabGiveTheKeysBack()
    {
        var t = new TestHost();
        var ended = new List<string>();
        var text = Widget("text", UIRect.Stretch(), new UIText());
        var field = new UIInputField { TextComponent = text.GetComponent<UIText>(), OnEndEdit = ended.Add };
        var fieldObject = Widget("name", UIRect.Centered(0, 300, 800, 130), new UIImage(), field);
        fieldObject.Children.Add(text);
        int okPressed = 0;
        // This button is also the cancel button, so an Enter, Space or Escape that got past the
        // field being edited would show up in okPressed.
        var ok = Widget("ok", UIRect.Centered(0, -300, 400, 200), new UIImage(), new UIButton { OnClick = () => okPressed++, IsCancel = true });
        t.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { fieldObject, ok } });
        t.Step();

        void Tap(Key key, string typed = null)
        {
            // The key and its character arrive in the same frame. This matters for Space, which is
            // a confirm key and a character at once and must act only as the character during
            // editing.
            t.Input.PressKey(key);
            if (typed != null) t.Input.TypeText(typed);
            t.Step();
            t.Input.ReleaseKey(key);
            t.Step();
        }

        // The field is higher than "ok", so the first Tab puts the ring on it; Enter then starts
        // the editing.
        Tap(Key.Tab);
        Tap(Key.Enter);
        Assert.True(field.IsFocused);
        // Space types a space while editing; it presses nothing.
        t.Input.TypeText("Al");
        t.Step();
        Tap(Key.Space, " ");
        t.Input.TypeText("x");
        t.Step();
        Assert.Equal("Al x", field.Text);
        // Escape leaves the field without pressing the page's cancel button.
        Tap(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, okPressed);
        Assert.Equal(new[] { "Al x" }, ended);

        // The ring is still on the field after Escape, so Enter opens it again. The one Tab that
        // follows both ends the editing and moves the ring on to "ok".
        Tap(Key.Enter);
        Tap(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.Equal("ok", t.Host.UI.Focus.Focused.Name);
        Tap(Key.Enter);
        Assert.Equal(1, okPressed);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void APanelOpenedByAKeyShowsTheRingAtOnceAndTheCancelButtonIsOffered(Key back)
    {
        var page = new Page();
        // This replaces the handler that Page gave the button, so "back" now opens the dialog and
        // no longer adds its name to Pressed.
        page.Canvas.FindChild("back").GetComponent<UIButton>().OnClick = () => page.Dialog.SetActive(true);
        page.Tap(back);
        Assert.Equal("no", page.FocusedName);

        // The ring is on the cancel button itself: no second prompt. Elsewhere the cancel button gets its own.
        Assert.False(page.Focus.TryGetCancel(out _));
        page.Tap(Key.LeftArrow);
        Assert.True(page.Focus.TryGetCancel(out var cancel));
        Assert.Equal("no", cancel.GameObject.Name);
    }

    [Fact]
    public void InTheGameAPausePanelThatComesAfterABreakStillShowsTheRingAtOnce()
    {
        var page = new Page();
        page.Canvas.AddComponent(new UIGameplayInput { Unless = new[] { page.Dialog } });
        // A break covers the game screen with nothing to press, then the pause panel comes.
        var cover = Widget("break", UIRect.Stretch(), new UIImage());
        cover.SetActive(false);
        page.Canvas.Children.Add(cover);
        page.Canvas.FindChild("back").GetComponent<UIButton>().OnClick = () => cover.SetActive(true);
        page.Test.Step();

        // The ring was on a button of the game screen, which the break then covers.
        page.Tap(Key.DownArrow);
        Assert.Equal("top", page.FocusedName);
        // On a game screen Start presses "back", whose handler now shows the cover.
        page.Tap(Key.PadStart);
        // For thirty frames there is nothing to press, so the ring has no button to rest on. The
        // dialog that follows must still come up with the ring showing, without another key.
        page.Test.StepFrames(30);
        // The cover was added after the dialog and would lie over it, so it has to go before the
        // dialog's buttons can be reached.
        cover.SetActive(false);
        page.Dialog.SetActive(true);
        page.Test.Step();
        Assert.Equal("no", page.FocusedName);
    }

    [Fact]
    public void TheDeviceInUseIsTheOneLastPressedAndThePointerTakesItBack()
    {
        var page = new Page();
        var input = page.Test.Input;
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        page.Tap(Key.Tab);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        page.Tap(Key.PadDown);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        page.Tap(Key.StickUp);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // The pointer moves in two separate frames, and the device in use is read after the
        // second.
        input.PointerPosition = new Vector2(40, 40);
        page.Test.Step();
        input.PointerPosition = new Vector2(90, 40);
        page.Test.Step();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
        Assert.False(page.Focus.Visible);
    }

    [Fact]
    public void AFieldChosenWithTheGamepadTypesOnTheScreensKeyboardUnderTheFieldsRules()
    {
        var t = new TestHost();
        var ended = new List<string>();
        var text = Widget("text", UIRect.Stretch(), new UIText());
        // The limit of four characters applies to text from the screen's keyboard too, which the
        // last key presses below check.
        var field = new UIInputField { TextComponent = text.GetComponent<UIText>(), OnEndEdit = ended.Add, CharacterLimit = 4 };
        var fieldObject = Widget("name", UIRect.Centered(0, 600, 800, 130), new UIImage(), field);
        fieldObject.Children.Add(text);
        var keyboard = OnScreenKeyboard.Build("Keyboard", new OnScreenKeyboard.Style());
        // The keyboard is an object of its own beside the field, joined to it only by this
        // property. It must show when the field is chosen with the gamepad and stay hidden when it
        // is chosen with Enter.
        field.Keyboard = keyboard.GetComponent<OnScreenKeyboard>();
        t.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { fieldObject, keyboard } });
        t.Step();

        void Tap(Key key)
        {
            t.Input.PressKey(key);
            t.Step();
            t.Input.ReleaseKey(key);
            t.Step();
        }

        // This first press brings up the ring on the field and also makes the gamepad the device
        // in use.
        Tap(Key.PadDown);
        Tap(Key.PadA);
        Assert.True(keyboard.ActiveSelf);
        Assert.True(field.IsFocused);
        // The ring starts on the first letter; the field behind is out of reach while the keyboard shows.
        Assert.Equal("Keyq", t.Host.UI.Focus.Focused.Name);
        // The ring starts on q, so this types q; one move to the right and another press type w.
        Tap(Key.PadA);
        Tap(Key.PadRight);
        Tap(Key.PadA);
        // Shift turns the next letter into a capital, so é goes in as É. With the space the text
        // is then q, w, É and a space, which is exactly the limit of four.
        t.PressButton("KeyShift");
        t.PressButton("Keyé");
        t.PressButton("KeySpace");
        // Past the field's limit nothing more goes in; backspace takes one away.
        t.PressButton("Keyz");
        Assert.Equal("qwÉ ", field.Text);
        t.PressButton("KeyBackspace");
        Assert.Equal("qwÉ", field.Text);

        // One back press hides the keyboard, ends the editing with a single OnEndEdit, and returns
        // the ring to the field.
        Tap(Key.PadB);
        Assert.False(keyboard.ActiveSelf);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "qwÉ" }, ended);
        Assert.Equal("name", t.Host.UI.Focus.Focused.Name);
        // From the keyboard, Enter chooses the field for typing instead.
        Tap(Key.Enter);
        Assert.False(keyboard.ActiveSelf);
        Assert.True(field.IsFocused);
    }
}
