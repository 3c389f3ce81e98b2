/*
 * Checks how drags, arrow keys and on-screen buttons turn into the controller's IsLeft and IsRight
 * flags, and how those flags move the rider sideways. Tests build a started race with Race, feed
 * input into its TestHost, and step it, since input only takes effect on a tick. Results are read
 * from the controller, from the rider's local X through SideX, or from the Animator's flags. The
 * cross-scene state is process-wide, so it is reset before each test and the class sits in the
 * shared xUnit collection.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.State;

namespace SlideRace.Tests.Race;

/// <summary>Steering by drag, on-screen buttons and arrow keys, within the rider's band.</summary>
[Collection(ProcessWideState.Name)]
public sealed class SteeringTests
{
    // 1920 pixels high: a drag must be wider than 288 pixels.
    const float DragPixels = 288f;

    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one and no case
    /// inherits static state from the last.
    /// </summary>
    public SteeringTests() => CrossSceneState.Reset();

    /// <summary>
    /// A race begins with the on-screen buttons shown and drag steering off; one changeControl call
    /// swaps them, which is why it is made only when swipe is asked for.
    /// </summary>
    static RaceFixture Race(bool swipe = true)
    {
        var race = new RaceFixture(new TestHost()).Begin();
        if (swipe) race.Controller.changeControl();
        return race;
    }

    /// <summary>
    /// Start and move get a tick each, because the controller must record the starting point before
    /// it can measure a distance from it. The finger is left down.
    /// </summary>
    static void Drag(TestHost test, float fromX, float fromY, float toX, float toY)
    {
        test.Touch(TouchPhase.Began, fromX, fromY);
        test.Step();
        test.Touch(TouchPhase.Moved, toX, toY);
        test.Step();
    }

    static float SideX(RaceFixture race) => race.Player.Transform.LocalPosition.X;

    [Theory]
    [InlineData(DragPixels, false, false)]
    [InlineData(DragPixels + 1, false, true)]
    [InlineData(-DragPixels, false, false)]
    [InlineData(-DragPixels - 1, true, false)]
    public void ADragMustBeWiderThanTheDragDistance(float dx, bool left, bool right)
    {
        var race = Race();

        // The limit itself does not count: 400 to 688 is 288 pixels and steers nowhere, 400 to 689
        // is 289 and steers right. The 50 pixels of height keep the drag mainly sideways.
        Drag(race.Test, 400, 900, 400 + dx, 950);

        Assert.Equal(left, race.Controller.IsLeft);
        Assert.Equal(right, race.Controller.IsRight);
    }

    [Fact]
    public void OneTouchSteersOneWayThenTheOtherByDraggingBackPastItsStart()
    {
        var race = Race();
        Drag(race.Test, 500, 900, 900, 900);
        Assert.True(race.Controller.IsRight);

        // Distance is measured from where the touch began: 100 - 500 = -400, past the limit to the
        // left. The start point must therefore stay at 500 and not follow the finger to 900.
        race.Test.Touch(TouchPhase.Moved, 100, 900);
        race.Test.Step();

        Assert.True(race.Controller.IsLeft);
        Assert.False(race.Controller.IsRight);
        Assert.Equal(new Vector3(500, 900, 0), race.Controller.fp);
        Assert.Equal(new Vector3(100, 900, 0), race.Controller.lp);
    }

    [Fact]
    public void AMainlyVerticalDragKeepsTheCurrentSteering()
    {
        var race = Race();
        Drag(race.Test, 800, 900, 300, 900);
        Assert.True(race.Controller.IsLeft);

        // The 700 pixels sideways would be enough to steer right, but the 1700 upwards outweigh
        // them, so the left steering from the first drag stays.
        Drag(race.Test, 300, 100, 1000, 1800);

        Assert.True(race.Controller.IsLeft);
        Assert.False(race.Controller.IsRight);
    }

    [Theory]
    [InlineData(TouchPhase.Ended, false)]
    [InlineData(TouchPhase.Canceled, true)]
    [InlineData(TouchPhase.Stationary, true)]
    public void LiftingTheFingerStopsACancelledTouchKeepsTheDirection(TouchPhase phase, bool stillRight)
    {
        var race = Race();
        Drag(race.Test, 100, 900, 700, 900);

        // Only Ended clears the direction. A cancelled or resting touch leaves the flag as the
        // drag set it.
        race.Test.Touch(phase, 700, 900);
        race.Test.Step();

        Assert.Equal(stillRight, race.Controller.IsRight);
    }

    [Fact]
    public void TwoTouchesDoNotSteer()
    {
        var race = Race();
        race.Test.Input.SetTouch(0, TouchPhase.Began, new Vector2(100, 900));
        race.Test.Input.SetTouch(1, TouchPhase.Began, new Vector2(900, 900));
        race.Test.Step();
        // An 800 pixel move that would steer right on its own; the second finger on the screen is
        // what stops it.
        race.Test.Input.SetTouch(0, TouchPhase.Moved, new Vector2(900, 900));
        race.Test.Step();

        Assert.False(race.Controller.IsRight);
    }

    [Fact]
    public void DragSteeringIsOffWhileTheOnScreenButtonsAreShown()
    {
        var race = Race(swipe: false);

        Drag(race.Test, 100, 900, 900, 900);

        Assert.False(race.Controller.IsRight);
    }

    [Fact]
    public void ChangeControlTogglesDragSteeringAndTheButtons()
    {
        var race = Race(swipe: false);
        Assert.True(race.ControlButtons.ActiveSelf);

        race.Controller.changeControl();
        Assert.True(race.Controller.swipecontrol);
        Assert.False(race.ControlButtons.ActiveSelf);

        race.Controller.changeControl();
        Assert.False(race.Controller.swipecontrol);
        Assert.True(race.ControlButtons.ActiveSelf);
    }

    [Fact]
    public void AnArrowKeyShiftsTheRiderByTurnSpeedTimesFrameTimeAndStopsOnRelease()
    {
        var race = Race();
        race.Test.Input.PressKey(Key.RightArrow);
        race.Test.Step();
        Assert.True(race.Controller.IsRight);
        float afterPress = SideX(race);

        // The position is taken after the tick that first saw the key, so exactly ten full shifts
        // of 6 times the frame time lie between the two readings.
        race.Test.StepFrames(10);
        Assert.Equal(afterPress + 10 * 6f * TestHost.Frame, SideX(race), 4);

        race.Test.Input.ReleaseKey(Key.RightArrow);
        // The tick that sees the release still takes one last shift before it clears the flag, so
        // the resting position is read after it.
        race.Test.Step();
        float afterRelease = SideX(race);
        race.Test.StepFrames(10);

        Assert.False(race.Controller.IsRight);
        Assert.Equal(afterRelease, SideX(race));
    }

    [Fact]
    public void BothArrowKeysCancelOutInsideTheBand()
    {
        var race = Race();
        race.Test.Input.PressKey(Key.LeftArrow);
        race.Test.Input.PressKey(Key.RightArrow);

        // Both flags stay set and the two shifts add up to zero on each tick; neither key wins
        // over the other.
        race.Test.StepFrames(30);

        Assert.True(race.Controller.IsLeft);
        Assert.True(race.Controller.IsRight);
        Assert.Equal(0f, SideX(race), 4);
    }

    [Theory]
    [InlineData(Key.RightArrow, 1)]
    [InlineData(Key.LeftArrow, -1)]
    public void TheBandLetsTheRiderPassByAtMostOneStepAndNeverFurther(Key key, int side)
    {
        var race = Race();
        // The path follower turned, so the rider's own axis is not the world's.
        race.PlayerRoot.Transform.Rotation = Mathx.Euler(0, 90, 0);
        // The furthest the rider may overshoot: a shift may begin while still inside the band and
        // end just outside it.
        float step = race.Controller.LeftRightTurnSpeed * TestHost.Frame;
        race.Test.Input.PressKey(key);

        // The first run has to be long enough to reach the edge; the second, with the key still
        // held, shows that the rider has stopped there.
        race.Test.StepFrames(120);
        float reached = SideX(race) * side;
        race.Test.StepFrames(60);

        Assert.True(reached > CONTROLLER.Band, $"stopped at {reached}");
        Assert.True(reached <= CONTROLLER.Band + step + 1e-4f, $"went on to {reached}");
        Assert.Equal(reached, SideX(race) * side, 5);
        // A shift along the world's X axis would show up here as local Z, because the root is
        // turned by 90 degrees.
        Assert.Equal(0f, race.Player.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void ArrowKeysStillWorkWithDragSteeringOn()
    {
        var race = Race(swipe: true);
        race.Test.Input.PressKey(Key.LeftArrow);
        race.Test.StepFrames(5);

        Assert.True(race.Controller.IsLeft);
        Assert.True(SideX(race) < 0);
    }

    [Theory]
    [InlineData("MoveObjLPD", true, false, false, false)]
    [InlineData("MoveObjLPU", false, true, false, false)]
    [InlineData("MoveObjRPD", false, false, true, false)]
    [InlineData("MoveObjRPU", false, false, false, true)]
    public void OnScreenButtonsSetTheirFlagAndTheFourAnimationFlags(string operation, bool left, bool leftNormal, bool right, bool rightNormal)
    {
        var race = Race(swipe: false);
        // The two release operations need a set flag to clear, otherwise the flag checks at the
        // end would pass without the call doing anything.
        race.Controller.IsLeft = operation == "MoveObjLPU";
        race.Controller.IsRight = operation == "MoveObjRPU";

        Action<CONTROLLER> press = operation switch
        {
            "MoveObjLPD" => c => c.MoveObjLPD(),
            "MoveObjLPU" => c => c.MoveObjLPU(),
            "MoveObjRPD" => c => c.MoveObjRPD(),
            _ => c => c.MoveObjRPU(),
        };

        press(race.Controller);

        var anim = race.Char.GetComponent<Animator>();
        Assert.Equal(left, anim.GetBool("left"));
        Assert.Equal(leftNormal, anim.GetBool("leftnormal"));
        Assert.Equal(right, anim.GetBool("right"));
        Assert.Equal(rightNormal, anim.GetBool("rightnormal"));
        // Each call must write all four flags, the three false ones included, so that no earlier
        // animation stays switched on.
        Assert.Equal(4, anim.Flags.Count);
        Assert.Equal(operation == "MoveObjLPD", race.Controller.IsLeft);
        Assert.Equal(operation == "MoveObjRPD", race.Controller.IsRight);
    }

    //   between ticks:  down ─ up
    //   tick 1:         key seen down and held   → IsRight set
    //   tick 2:         key seen released        → one step taken, then IsRight cleared
    //   tick 3..:       no shift
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyTapBetweenTwoTicksSteersForOneTick(bool asTap)
    {
        var race = Race();
        float before = SideX(race);

        // Both ways put the press and the release before the next tick, so the key is already up
        // when the controller first looks.
        if (asTap)
        {
            race.Test.Input.TapKey(Key.RightArrow);
        }
        else
        {
            race.Test.Input.PressKey(Key.RightArrow);
            race.Test.Input.ReleaseKey(Key.RightArrow);
        }
        race.Test.Step();
        Assert.True(race.Controller.IsRight);
        // Of these five ticks only the first shifts the rider, which gives the single step
        // expected below.
        race.Test.StepFrames(5);

        Assert.False(race.Controller.IsRight);
        Assert.Equal(before + 6f * TestHost.Frame, SideX(race), 4);
    }

    [Fact]
    public void DragAndKeysLeaveTheAnimationFlagsAlone()
    {
        var race = Race();
        Drag(race.Test, 100, 900, 900, 900);
        race.Test.Input.PressKey(Key.LeftArrow);
        race.Test.StepFrames(3);
        race.Test.Input.ReleaseKey(Key.LeftArrow);
        race.Test.Step();

        // An empty set means no flag was written at all, not even to false; the animation flags
        // belong to the button operations.
        Assert.Empty(race.Char.GetComponent<Animator>().Flags);
    }
}
