using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>Frames are drawn as often as what is on screen needs: full rate for a change, less for slow or no motion.</summary>
public class DrawPaceTests
{
    sealed class Turner : Component, IFrameStep
    {
        public float DegreesPerSecond;
        public void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
    }

    sealed class Slider : Component, IFrameStep
    {
        public float UnitsPerSecond;
        public void Update() => Transform.LocalPosition += new Vector3(UnitsPerSecond * Time.DeltaTime, 0, 0);
    }

    sealed class Screen
    {
        public readonly TestHost Test = new();
        public readonly DrawPace Pace = new();
        public int Frame;

        /// <summary>Runs frames at 60 a second as the desktop loop does and counts those drawn.</summary>
        public int Draws(double seconds, bool held = false, Func<int, bool> asked = null, Action<int> before = null)
        {
            int drawn = 0;
            for (int end = Frame + (int)Math.Round(seconds * 60); Frame < end; Frame++)
            {
                before?.Invoke(Frame);
                if (Pace.ShouldDraw(Frame / 60.0, Test.Host, held, asked?.Invoke(Frame) ?? false)) drawn++;
                if (!held) Test.Step();
            }
            return drawn;
        }
    }

    static Screen Settled(float turnDegreesPerSecond = 0, float slideUnitsPerSecond = 0, float timeScale = 1)
    {
        var s = new Screen();
        s.Test.Add("park", new Turner { DegreesPerSecond = turnDegreesPerSecond }, new Slider { UnitsPerSecond = slideUnitsPerSecond });
        var label = new GameObject("label") { Components = { UIRect.Centered(0, 0, 400, 100), new UIText { Text = "Finding opponents" } } };
        s.Test.Add(new GameObject("hud") { Components = { new Canvas() }, Children = { label } });
        s.Test.Time.TimeScale = timeScale;
        // The scene's arrival is a change of its own.
        s.Draws(1);
        return s;
    }

    [Theory]
    // A race: riders move metres a second.
    [InlineData(0f, 30f, 1f, 60)]
    // The menu's park turning a few degrees a second.
    [InlineData(6f, 0f, 1f, 15)]
    // A paused race: game time crawls, so the park's turn and the riders' drift cannot be seen.
    [InlineData(6f, 30f, 1e-5f, 2)]
    // Nothing moves at all.
    [InlineData(0f, 0f, 1f, 2)]
    public void ASecondOfFramesDrawsAsOftenAsWhatMoves(float turn, float slide, float timeScale, int draws)
    {
        var screen = Settled(turn, slide, timeScale);

        Assert.Equal(draws, screen.Draws(1));
        // Only full-rate frames tell the adaptive resolution how much room a frame has.
        Assert.Equal(draws == 60, screen.Pace.AtFullRate);
    }

    public static TheoryData<string, Action<TestHost>> Changes => new()
    {
        { "a key held", t => t.Input.Hold(Key.Space, true) },
        { "a touch", t => t.Input.SetTouch(0, TouchPhase.Began, new Vector2(10, 10)) },
        { "the pointer moved", t => t.Input.PointerPosition = new Vector2(300, 400) },
        { "an object hidden", t => t.Host.Find("park").SetActive(false) },
        { "a text that counts", t => t.Host.Find("label").GetComponent<UIText>().Text = "Finding opponents." },
        { "a panel fading", t => t.Host.Find("label").GetComponent<UIText>().Color = new Color(1, 1, 1, 0.5f) },
        { "a panel sliding", t => t.Host.Find("label").GetComponent<UIRect>().AnchoredPosition = new Vector2(0, 12) },
    };

    //   s     0 ........ 1.0 | change | 1.0 .. 1.5 | 1.5 .. 2.5
    //   draws   still: 2     |        | all 30     | still again: 2
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeDrawsEveryFrameForHalfASecondThenTheScreenSettlesAgain(string change, Action<TestHost> make)
    {
        var screen = Settled();
        Assert.Equal(2, screen.Draws(1));

        int start = screen.Frame;
        int drawn = screen.Draws(0.5, before: frame =>
        {
            // The change comes in the first frame only; a key or a finger is let go in the next.
            if (frame == start) make(screen.Test);
            if (frame != start + 1) return;
            screen.Test.Input.Hold(Key.Space, false);
            screen.Test.Input.ClearTouches();
        });
        Assert.True(drawn == 30, $"{change}: {drawn} frames drawn");

        Assert.Equal(2, screen.Draws(1));
    }

    //   s      0 ......... 1.0 | flung | 1.0 .... 2.0 | ... it stops | then 1 s
    //   draws    still: 2      |       | coasting: 60 |              | still: 2
    [Fact]
    public void AFlungScrollViewDrawsEveryFrameWhileItCoastsAndSettlesOnceItStops()
    {
        var screen = new Screen();
        var content = new UIRect { SizeDelta = new Vector2(3000, 400) };
        var scroll = new UIScrollView { Content = content };
        var view = new GameObject("carousel") { Components = { UIRect.Centered(0, 0, 1000, 400), scroll } };
        view.Children.Add(new GameObject("content") { Components = { content, new UIImage() } });
        screen.Test.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { view } });
        screen.Draws(1);
        Assert.Equal(2, screen.Draws(1));

        // Let go in the middle of a swipe: the content coasts on for seconds, slowing down.
        scroll.VelocityUnits = -3000;
        Assert.Equal(60, screen.Draws(1));
        screen.Draws(6);

        Assert.Equal(2, screen.Draws(1));
    }

    [Fact]
    public void AHeldWindowIsDrawnOnceWhenHeldThenOnlyWhenTheWindowSystemAsksOrNowAndThen()
    {
        var screen = Settled(slideUnitsPerSecond: 30);

        Assert.Equal(1, screen.Draws(0.5, held: true));
        Assert.Equal(3, screen.Draws(1, held: true, asked: f => f % 20 == 0));
        Assert.Equal(1, screen.Draws(DrawPace.HeldSeconds, held: true));
        // Let go: the race moves on at the full rate at once.
        Assert.Equal(60, screen.Draws(1));
    }
}
