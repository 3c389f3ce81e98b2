using SlideRace.Engine;
using SlideRace.Motion;
using SlideRace.Rivals;

namespace SlideRace.Tests.Rivals;

/// <summary>The name markers of the real race scene: one per rider that races, on the rivals' 3D names.</summary>
[Collection(ProcessWideState.Name)]
public sealed class RaceMarkerTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(12, 3)]
    public void EveryRiderThatRacesCarriesANameMarkerWithItsName(int level, int riders)
    {
        var race = LiveRace.Open(level).StartRacing();
        race.Test.StepFrames(30);

        var markers = new List<RiderMarker>();
        race.Test.Host.FindObjectsOfType(markers);
        var labels = markers.Where(m => m.m_iconText != null).ToList();
        Assert.Equal(riders, labels.Count);
        Assert.Contains(labels, m => m is mapObjFound);
        Assert.Contains(labels, m => m is mapObjFound1);
        Assert.Equal(level > 10, labels.Any(m => m is mapObjFound2));
        var names = new[] { race.Controller.textmesh, race.Controller.textmesh1 };
        foreach (var marker in labels.Where(m => m is not mapObjFound))
        {
            var name = names[marker is mapObjFound1 ? 0 : 1];
            var text = name.GetComponent<TextMesh>();
            // In view the marker and the 3D name are one label: the same text, look and place.
            Assert.Equal(text.Text, marker.m_iconText.Text);
            Assert.Equal(text.Color, marker.m_iconText.Color);
            Assert.Equal(marker.fontsize, text.FontSize);
            Assert.Equal(name.Transform.Position, marker.Transform.Position);
            Assert.False(string.IsNullOrEmpty(text.Text));
            // Only the marker is drawn, so a name never shows twice; its badge carries the rival's number.
            Assert.False(text.Enabled);
            Assert.Equal(marker is mapObjFound1 ? "1" : "2", marker.m_badgeText.Text);
        }
        Assert.Equal(labels.Count, labels.Select(m => m.m_iconText.Color).Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void ARivalOutOfViewIsPointedToFromTheScreensEdge(int level)
    {
        var race = LiveRace.Open(level).StartRacing();
        race.Test.StepFrames(60);
        var rival = race.Rivals[0];
        var marker = rival.GameObject.GetComponentInChildren<mapObjFound1>();

        // Far ahead of the player round the slide's bends, out of the chase camera's view.
        rival.passedTime += 0.2f;
        race.Test.StepFrames(30);

        Assert.True(marker.m_outOfScreen);
        var host = race.Test.Host;
        var at = marker.m_icon.Transform.Position;
        // Held in by the margin, or further so the whole turned name stays on the screen.
        var edge = marker.m_edgeMargin;
        Assert.True(edge.X >= marker.m_edgeBuffer && edge.Y >= marker.m_edgeBuffer);
        bool onEdge = at.X == edge.X || at.X == host.ScreenWidth - edge.X || at.Y == edge.Y || at.Y == host.ScreenHeight - edge.Y;
        Assert.True(onEdge, $"the label sits at {at}, not on the screen's edge");
        // Turned toward the rival as seen from the camera (which has moved on a little since the marker's step).
        var local = host.MainCamera.WorldToCameraLocal(marker.Transform.Position);
        float expected = MathF.Atan2(local.X, local.Y) * -57.29578f - 90f;
        Assert.True(Mathx.Angle(Mathx.Euler(0, 0, expected), marker.m_icon.Transform.LocalRotation) < 3f);
        Assert.NotEqual(0f, Mathx.ToEuler(marker.m_icon.Transform.LocalRotation).Z);
    }

    [Fact]
    public void TheResultRowsCallTheRivalsWhatTheRaceDidNamedOrNot()
    {
        var race = LiveRace.Open(12).StartRacing();
        race.Test.StepFrames(10);

        var markers = new List<RiderMarker>();
        race.Test.Host.FindObjectsOfType(markers);
        var rows = race.Controller.nameTxt;
        foreach (var marker in markers.Where(m => m.m_iconText != null && m is not mapObjFound))
        {
            int rival = marker is mapObjFound1 ? 1 : 2;
            // Without the match-making (a level started from the command line) both read "Rival 1" or "Rival 2".
            Assert.Equal("Rival " + rival, marker.m_iconText.EmptyText);
            foreach (var row in new[] { rows[rival * 2], rows[rival * 2 + 1] })
            {
                Assert.Equal(marker.m_iconText.Text, row.Text);
                Assert.Equal(marker.m_iconText.EmptyText, row.EmptyText);
            }
        }
    }
}
