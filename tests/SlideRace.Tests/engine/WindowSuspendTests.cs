/*
 * Checks that the race stands still while the window is unfocused or minimised, and that it goes
 * on only after a further press once the window is back. The tests pass their drawn frames through
 * DrawnFrame, which asks WindowSuspend.Holds first and steps the host only when the answer is no.
 * One WindowSuspend has to serve a whole test, because it carries the held state and the card from
 * frame to frame. The race tests compare values read before and after the hold, and the touch test
 * counts clicks on a bare test host.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

[Collection(ProcessWideState.Name)]
public sealed class WindowSuspendTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// Record equality compares all five values exactly, so two snapshots differ as soon as a
    /// single tick, clock or position has moved.
    /// </summary>
    sealed record Snapshot(long Ticks, double GameSeconds, double RealSeconds, float Passed, System.Numerics.Vector3 Rider);

    static Snapshot Take(LiveRace race) => new(
        race.Test.Host.TicksSinceSceneLoad,
        race.Test.Time.TimeSeconds,
        race.Test.Time.RealTimeSeconds,
        race.Player.passedTime,
        race.Controller.Player.Transform.Position);

    /// <summary>
    /// The same pressed value goes to every one of the count frames, so a press meant for one frame
    /// needs a count of 1.
    /// </summary>
    static void Frames(WindowSuspend suspend, LiveRace race, int count, bool focused, bool minimised = false, bool pressed = false)
    {
        for (int i = 0; i < count; i++) DrawnFrame(suspend, race.Test.Host, focused, minimised, pressed);
    }

    // One drawn frame as the desktop loop runs it: the host steps unless the world is held.
    static int DrawnFrame(WindowSuspend suspend, GameHost host, bool focused, bool minimised = false, bool pressed = false) =>
        suspend.Holds(host, focused, minimised, pressed) ? 0 : host.Step((float)Frame);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AwayFromTheWindowTheRaceHoldsAndAfterTheCardItGoesOnFromWhereItStood(bool focused, bool minimised)
    {
        var race = LiveRace.Open(level: 1).StartRacing();
        race.Test.StepSeconds(2);
        var suspend = new WindowSuspend();
        var changes = new List<bool>();
        suspend.SuspendedChanged = changes.Add;
        // These focused frames must raise no change: the list checked later holds a single true.
        Frames(suspend, race, 30, focused: true);
        var before = Take(race);

        //  frames:  away ×600 (10 s) | back, no press ×120 | a key | on
        //  ticks:   none             | none                | 1     | 1 a frame
        Frames(suspend, race, 600, focused, minimised);
        Assert.True(suspend.Suspended && suspend.ShowsCard);
        Assert.Equal(before, Take(race));
        Frames(suspend, race, 120, focused: true);
        Assert.True(suspend.ShowsCard);
        Assert.Equal(before, Take(race));
        // One entry after 720 held frames (600 away, 120 back) shows that the callback reports a
        // change of state, not each held frame.
        Assert.Equal(new[] { true }, changes);

        // The key that continues wakes the window only: the race never sees it.
        race.Test.Input.PressKey(Key.Escape);
        // The pressed argument stays false here, so the wake has to come from the key held down in
        // the input.
        int ticks = DrawnFrame(suspend, race.Test.Host, focused: true);
        race.Test.Input.ReleaseKey(Key.Escape);
        Assert.Equal(1, ticks);
        Assert.False(suspend.Suspended);
        Assert.Equal(new[] { true, false }, changes);
        Assert.False(race.Controller.PausePanel.ActiveSelf);
        var after = Take(race);
        Assert.Equal(before.Ticks + 1, after.Ticks);
        Assert.Equal(before.GameSeconds + GameTime.TickSeconds, after.GameSeconds, 6);
        Assert.Equal(before.RealSeconds + Frame, after.RealSeconds, 6);
        // The lower bound proves that the race really runs in the first free frame; the upper one
        // rules out a jump that makes up for the held frames.
        Assert.True(after.Passed > before.Passed && after.Passed - before.Passed < 0.001f, $"the rider moved on by {after.Passed - before.Passed}");
    }

    [Fact]
    public void TheClickThatBringsTheWindowBackOnlyShowsTheCardAndThePausedGameStaysPaused()
    {
        var race = LiveRace.Open(level: 1).StartRacing();
        race.Test.Host.Find("Pause").GetComponent<UIButton>().Click();
        // The pause runs its advertisement break first.
        Assert.True(race.Test.StepUntil(() =>
        {
            // The overlay is closed inside the condition because the pause panel only appears once
            // the break is over.
            if (race.Test.Ads.OverlayVisible) race.Test.Ads.CloseOverlay();
            return race.Controller.PausePanel.ActiveSelf;
        }, maxRealSeconds: 10));
        var suspend = new WindowSuspend();
        Frames(suspend, race, 10, focused: false);
        float scale = race.Test.Time.TimeScale;

        // The click that focuses the window comes in the frame it comes back.
        Frames(suspend, race, 1, focused: true, pressed: true);
        Assert.True(suspend.ShowsCard);
        // The first press was spent on focusing the window; only this second one, made with the
        // card already up, continues.
        Frames(suspend, race, 1, focused: true, pressed: true);
        Assert.False(suspend.Suspended);
        // These frames step the host directly, past the hold, so a pause lifted by mistake would
        // have time to show.
        race.Test.StepFrames(5);

        Assert.True(race.Controller.PausePanel.ActiveSelf);
        Assert.Equal(scale, race.Test.Time.TimeScale);
    }

    [Fact]
    public void ATouchThatContinuesIsNotATapOnTheButtonUnderIt()
    {
        var test = new TestHost();
        int clicks = 0;
        var button = new GameObject("button") { Components = { UIRect.Stretch(), new UIImage(), new UIButton { OnClick = () => clicks++ } } };
        test.Add(new GameObject("canvas") { Components = { new Canvas() }, Children = { button } });
        test.Step();
        var suspend = new WindowSuspend();
        DrawnFrame(suspend, test.Host, focused: false);
        // One frame away and one frame back put the card up before the touch begins.
        DrawnFrame(suspend, test.Host, focused: true);

        test.Touch(TouchPhase.Began, 500, 500);
        DrawnFrame(suspend, test.Host, focused: true);
        test.Touch(TouchPhase.Ended, 500, 500);
        // The release comes in a frame of its own, after the touch that continued, and the two
        // together must still not count as a click.
        DrawnFrame(suspend, test.Host, focused: true);

        Assert.False(suspend.Suspended);
        Assert.Equal(0, clicks);
    }
}
