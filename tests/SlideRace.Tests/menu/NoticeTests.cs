/*
 * Covers the notice board on its own and through the locked levels that write to it. WithBoard
 * places the board on a bare host, after which the tests reach it through the static
 * NoticeBoard.Instance; the menu test installs the whole game instead. A board text of null means
 * that no notice is showing.
 */
using System.Numerics;
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.UI;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

/// <summary>The on-screen notice and the answer of a locked level.</summary>
[Collection(ProcessWideState.Name)]
public sealed class NoticeTests
{
    public NoticeTests() => CrossSceneState.Reset();

    static TestHost WithBoard()
    {
        var t = new TestHost();
        NoticeBoardBuilder.PlaceAtLaunch(t.Host);
        return t;
    }

    [Fact]
    public void ANoticeStaysItsTimeInRealTimeEvenWhileTheGameIsAlmostStopped()
    {
        var t = WithBoard();
        var board = NoticeBoard.Instance;
        t.Host.Time.TimeScale = 0.00001f;

        board.Show("first", seconds: 2f);
        t.StepSeconds(1f);
        board.Show("second", seconds: 2f);
        // The first notice would end at 2 seconds and the second at 3. The clock now stands at
        // 2.5, so the first one's end must not clear its successor; 0.6 more makes 3.1.
        t.StepSeconds(1.5f);
        Assert.Equal("second", board.Text);
        Assert.True(t.Log.Contains("Notice: second"));

        t.StepSeconds(0.6f);
        Assert.Null(board.Text);
    }

    [Fact]
    public void TheBoardOutlivesSceneLoads()
    {
        var t = WithBoard();
        t.Host.Scenes.Register("A", h => h.Add(new GameObject("a")));
        t.Host.Scenes.Register("B", h => h.Add(new GameObject("b")));
        t.LoadScene("A");
        NoticeBoard.Instance.Show("still here");
        t.LoadScene("B");
        t.Step();

        Assert.Equal("still here", NoticeBoard.Instance.Text);
    }

    [Fact]
    public void TappingALockShakesThePadlockPlaysTheThudAndSaysWhichSlideOpensIt()
    {
        var t = WithBoard();
        var icon = new GameObject("LockIcon") { Components = { UIRect.Centered(0, 14, 96, 96) } };
        var lockObject = new GameObject("Lock5") { Children = { icon }, Components = { new AudioSource() } };
        var locked = lockObject.AddComponent(new LockedLevel { Level = 5, Icon = icon, LockedSound = SoundBank.Locked });
        t.Add(lockObject);
        var rect = icon.GetComponent<UIRect>();

        locked.Tap();
        // 0.05 seconds falls inside the shake; the later 0.5 is past its end, where position and
        // rotation must be back exactly as they were.
        t.StepSeconds(0.05f);

        Assert.NotEqual(new Vector2(0, 14), rect.AnchoredPosition);
        Assert.Contains("locked", t.Host.Audio.History);
        Assert.Equal("Win slide 4 to unlock slide 5.", NoticeBoard.Instance.Text);

        t.StepSeconds(0.5f);
        Assert.False(locked.IsShaking);
        Assert.Equal(new Vector2(0, 14), rect.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, icon.Transform.LocalRotation);
    }

    [Fact]
    public void InTheMenuATapOnALockedLevelAnswersAndChoosesNothing()
    {
        var t = new TestHost(seed: 3);
        SlideRaceGame.Install(t.Host);
        t.Step();
        t.PressButton("Play");
        t.Step();
        // Tapping the centre of the padlock's screen rectangle sends the touch through the
        // interface, where the test above calls Tap on the lock directly.
        var lockRect = t.Host.Find("Lock7").GetComponent<UIRect>();

        t.Tap(lockRect.ScreenRect.Center.X, lockRect.ScreenRect.Center.Y);
        t.Step();

        Assert.Equal("Win slide 6 to unlock slide 7.", NoticeBoard.Instance.Text);
        // Zero here means that no level has been chosen.
        Assert.Equal(0, CrossSceneState.LevelNo);
        Assert.True(t.Host.Find("Levels").ActiveSelf);
    }
}
