using System.Numerics;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Rivals;
using SlideRace.State;

namespace SlideRace.Tests.Rivals;

/// <summary>
/// The ghost's "Best" label: shown over the ghost in view, never held at the screen's edge, and standing aside
/// wherever it would cover a rider's name or badge.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class GhostMarkerTests
{
    public GhostMarkerTests() => CrossSceneState.Reset();

    // A 60° camera at the origin looking along +Z, a rival 10 m ahead with its name and badge, and the ghost.
    //   the rival's label:   badge ①  up to 1.8 letter heights above its centre, name 0.6 below
    //   at 10 m a metre is about 166 pixels of the 1920 high screen
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 0.4f, false)]
    [InlineData(2.5f, 0f, true)]
    [InlineData(0f, -1f, true)]
    [InlineData(30f, 0f, false)]
    [InlineData(0f, -1f, false, -10f)]
    public void TheLabelShowsInViewWhereItCoversNoName(float x, float y, bool shown, float z = 10f)
    {
        var test = new TestHost();
        var info = new PlayerInfo { avatarsList = new AvatarsList() };
        test.Add("PlayerInfo", info);
        info.OtherName = "Captain Cannonball";
        test.Add("Canvas", new Canvas());
        test.Add(new GameObject("Cam") { Tag = "MainCamera", Components = { new Camera { FieldOfView = 60 } } });
        var rival = new mapObjFound1 { fontsize = 50, badge = "1" };
        test.Add("Rival", rival).Transform.Position = new Vector3(0, 0, 10);
        var ghost = new GhostMarker { fontsize = 44 };
        test.Add("Ghost", ghost).Transform.Position = new Vector3(x, y, z);
        test.StepFrames(2);

        Assert.Equal(GhostMarker.Text, ghost.m_iconText.Text);
        Assert.Equal(shown, ghost.m_icon.GameObject.ActiveSelf);

        ghost.Hide();
        test.StepFrames(1);
        Assert.False(ghost.m_icon.GameObject.ActiveSelf);
    }
}
