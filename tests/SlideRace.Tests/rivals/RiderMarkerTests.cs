using System.Numerics;
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Rivals;
using SlideRace.State;

namespace SlideRace.Tests.Rivals;

/// <summary>
/// The riders' name labels on the race screen: where they sit in and out of view, how they turn toward a rider
/// off screen, when their names refresh, and the rivals' debug lines.
/// </summary>
[Collection(ProcessWideState.Name)]
public sealed class RiderMarkerTests
{
    /// <summary>
    /// Margin in pixels that the label's centre keeps from the screen's border, so it stays within
    /// 40 to 1040 across and 40 to 1880 up.
    /// </summary>
    const float Edge = 40f;

    public RiderMarkerTests() => CrossSceneState.Reset();

    /// <summary>
    /// A canvas, the profile with three names, a 60° camera tagged "MainCamera" and one rider carrying a marker.
    /// By default the camera stands off the origin looking along +X, so world and camera axes differ.
    /// </summary>
    sealed class MarkerScene
    {
        public readonly TestHost Test = new();
        public readonly PlayerInfo Info;
        public readonly Canvas Canvas;
        public readonly Camera Camera;
        public readonly GameObject Rider;
        public readonly RiderMarker Marker;

        /// <summary>
        /// The profile, canvas and camera go in before the rider, so they are in place for the
        /// marker's first frame. That frame runs at the end, with the rider 10 units ahead, so the
        /// label already exists when the constructor returns. Info or Canvas stays null when its
        /// flag is off.
        /// </summary>
        public MarkerScene(int variant, bool cameraAtOrigin = false, bool withCamera = true, bool withCanvas = true, bool withProfile = true)
        {
            if (withProfile)
            {
                Info = new PlayerInfo { avatarsList = new AvatarsList() };
                Test.Add("PlayerInfo", Info);
                Info.PlayerName = "Ava";
                Info.OtherName = "Rex";
                Info.OtherName1 = "Mia";
            }
            if (withCanvas) Canvas = Test.Add("Canvas", new Canvas()).GetComponent<Canvas>();
            Camera = new Camera { FieldOfView = 60 };
            // Without the tag the camera is still in the scene, so AtLocal keeps working while the
            // marker finds no main camera.
            var cam = new GameObject("Cam") { Tag = withCamera ? "MainCamera" : "Untagged", Components = { Camera } };
            if (!cameraAtOrigin)
            {
                cam.Transform.Position = new Vector3(5, 2, -3);
                // A quarter turn about the vertical: the camera's forward becomes world +X and its
                // right becomes world -Z. The local point (1, 2, 10) then lies at (15, 4, -4) in
                // the world.
                cam.Transform.Rotation = Mathx.Euler(0, 90, 0);
            }
            Test.Add(cam);
            Marker = Make(variant);
            Marker.m_edgeBuffer = Edge;
            Marker.m_targetIconScale = new Vector3(1.5f, 1.5f, 1);
            Marker.newcolor = new Color(0.9f, 0.7f, 0.1f);
            Marker.fontsize = 44;
            Rider = Test.Add("Rider", Marker);
            AtLocal(new Vector3(0, 0, 10));
        }

        static RiderMarker Make(int variant) => variant switch
        {
            0 => new mapObjFound(),
            1 => new mapObjFound1(),
            _ => new mapObjFound2(),
        };

        public static string NameOf(int variant) => variant switch { 0 => "Ava", 1 => "Rex", _ => "Mia" };

        /// <summary>
        /// Writes the profile field that belongs to the variant, so the scene must have been built
        /// with a profile. The label shows the change after a later step at the earliest.
        /// </summary>
        public void Rename(int variant, string name)
        {
            if (variant == 0) Info.PlayerName = name;
            else if (variant == 1) Info.OtherName = name;
            else Info.OtherName1 = name;
        }

        /// <summary>Puts the rider at a point of the camera's own frame (x right, y up, z forward) and runs a frame.</summary>
        public void AtLocal(Vector3 local)
        {
            Rider.Transform.Position = Camera.Transform.TransformPoint(local);
            Test.Step();
        }

        /// <summary>The camera-frame point whose projection is (vx, vy) at the given signed depth.</summary>
        public Vector3 LocalAtViewport(float vx, float vy, float depth)
        {
            // Same operations as the projection, so border values come back exactly.
            float tan = MathF.Tan(Camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
            // Maps 0..1 to -1..1 and scales it by half the view's size at that depth. For (0.75,
            // 0.5) at depth 8, x is 0.5 * 8 * 0.577 * 0.5625, about 1.3, and y is 0. A negative
            // depth flips both signs, so the same viewport point then lies on the opposite side of
            // the camera.
            return new Vector3((2 * vx - 1) * (depth * tan * Camera.Aspect), (2 * vy - 1) * (depth * tan), depth);
        }

        public Vector3 Label => Marker.m_icon.Transform.Position;
        public float Roll => Marker.m_icon.Transform.LocalEulerAngles.Z;
        public string Text => Marker.m_iconText.Text;
    }

    /// <summary>
    /// Compares the shortest way round, so -90 and 270 count as the same turn.
    /// </summary>
    static void AssertAngle(float expectedDegrees, float actualDegrees) =>
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(actualDegrees, expectedDegrees)), 0f, 0.01f);

    /// <summary>
    /// A label's expected place with the edge values read as "at the edge": held in by the margin, or by more where
    /// the name reaches further, so the whole name stays on the screen.
    /// </summary>
    static void AssertAtEdges(float x, float y, MarkerScene scene)
    {
        var margin = scene.Marker.m_edgeMargin;
        Assert.True(margin.X >= Edge && margin.Y >= Edge);
        float Held(float v, float size, float m) => v == Edge ? m : v == size - Edge ? size - m : v;
        AssertAt(Held(x, 1080, margin.X), Held(y, 1920, margin.Y), scene.Label, 0.5f);
    }

    static void AssertAt(float x, float y, Vector3 label, float tolerance = 0.01f)
    {
        Assert.Equal(x, label.X, tolerance);
        Assert.Equal(y, label.Y, tolerance);
    }

    [Theory]
    [InlineData(0, "You")]
    [InlineData(1, "Rival 1")]
    [InlineData(2, "Rival 2")]
    public void TheLabelIsMadeOnceUnderTheCanvasWithTheVariantsName(int variant, string emptyText)
    {
        var scene = new MarkerScene(variant);
        var label = scene.Marker.m_icon;
        // More frames must neither replace the label nor add another one under the canvas.
        scene.Test.StepFrames(10);

        Assert.Same(label, scene.Marker.m_icon);
        Assert.Equal(1, scene.Canvas.Transform.ChildCount);
        Assert.Same(scene.Canvas.Transform, label.Transform.Parent);
        Assert.Same(scene.Canvas, scene.Marker.mainCanvas);
        Assert.Same(scene.Camera, scene.Marker.mainCamera);
        Assert.Equal("Rider: OTI icon", label.GameObject.Name);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), label.Transform.LocalScale);
        var text = scene.Marker.m_iconText;
        Assert.Same(label.GameObject, text.GameObject);
        Assert.Equal(MarkerScene.NameOf(variant), text.Text);
        Assert.Equal(new Color(0.9f, 0.7f, 0.1f), text.Color);
        Assert.Equal(44f, text.FontSize);
        Assert.Equal(emptyText, text.EmptyText);
        // Readable over the 3D view, and wide enough that a long name keeps its size.
        Assert.True(text.OutlineWidth > 0);
        // Allows 0.6 of the font size for each character of the longest name, 26.4 units at size
        // 44.
        Assert.True(label.SizeDelta.X >= 44 * 0.6f * Formatter.NAME_MAX_LENGTH && label.SizeDelta.Y >= 44);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 1f)]
    public void ARiderExactlyOnTheBorderCountsAsInView(float vx, float vy)
    {
        // At the origin and unturned, the camera frame is the world frame and the border values stay exact.
        var scene = new MarkerScene(1, cameraAtOrigin: true);
        scene.AtLocal(new Vector3(0, 10, 5));
        AssertAngle(-90, scene.Roll);
        var rider = scene.LocalAtViewport(vx, vy, 8);
        var v = scene.Camera.WorldToViewportPoint(rider);
        Assert.Equal((vx, vy), (v.X, v.Y));

        scene.AtLocal(rider);

        Assert.False(scene.Marker.m_outOfScreen);
        AssertAngle(0, scene.Roll);
        AssertAtEdges(Math.Clamp(vx * 1080, Edge, 1080 - Edge), Math.Clamp(vy * 1920, Edge, 1920 - Edge), scene);
    }

    // Behind the camera with the projection inside the view: in view at the mirrored point scaled out to the
    // border, unrotated, the name refreshed.
    [Theory]
    [InlineData(0.75f, 0.5f, 540f, 1880f)]
    [InlineData(0.25f, 0.5f, 1040f, 1280f)]
    [InlineData(0.5f, 0.9f, 1040f, 384f)]
    public void ARiderBehindTheCameraWithItsProjectionInViewGetsTheMirroredUnrotatedLabel(float vx, float vy, float labelX, float labelY)
    {
        var scene = new MarkerScene(2, cameraAtOrigin: true);
        scene.AtLocal(new Vector3(0, 10, 5));
        AssertAngle(-90, scene.Roll);
        scene.Rename(2, "Nia");

        scene.AtLocal(scene.LocalAtViewport(vx, vy, -8));

        Assert.False(scene.Marker.m_outOfScreen);
        AssertAtEdges(labelX, labelY, scene);
        AssertAngle(0, scene.Roll);
        Assert.Equal("Nia", scene.Text);
    }

    // Behind the camera with the projection outside the view: out of view, at the border on the rider's side.
    [Theory]
    [InlineData(1.5f, 1.2f, 40f, 288f, 51.22f)]
    [InlineData(1f, 1.5f, 270f, 40f, 74.29f)]
    [InlineData(-0.5f, 0.5f, 1040f, 960f, -180f)]
    public void ARiderBehindTheCameraOutOfViewIsPointedToFromTheEdge(float vx, float vy, float labelX, float labelY, float degrees)
    {
        var scene = new MarkerScene(2, cameraAtOrigin: true);
        scene.AtLocal(new Vector3(0, 0, 10));
        scene.Rename(2, "Nia");

        scene.AtLocal(scene.LocalAtViewport(vx, vy, -8));

        Assert.True(scene.Marker.m_outOfScreen);
        AssertAtEdges(labelX, labelY, scene);
        AssertAngle(degrees, scene.Roll);
        Assert.Equal("Mia", scene.Text);
    }

    [Theory]
    [InlineData(10f, 0f, 5f, -180f, 1, 0)]
    [InlineData(-10f, 0f, 5f, 0f, -1, 0)]
    [InlineData(0f, 10f, 5f, -90f, 0, 1)]
    [InlineData(0f, -10f, 5f, -270f, 0, -1)]
    // Behind and to the right: on the right edge, level with the camera.
    [InlineData(10f, 0f, -5f, -180f, 1, 0)]
    public void OutOfViewTheLabelSitsAtTheEdgeTurnedTowardTheRider(float x, float y, float z, float degrees, int sideX, int sideY)
    {
        var scene = new MarkerScene(1);

        scene.AtLocal(new Vector3(x, y, z));

        Assert.True(scene.Marker.m_outOfScreen);
        AssertAngle(degrees, scene.Roll);
        // Held in from the edge by the margin, or by more where the turned name reaches further: "Rex" at 44 points
        // and one and a half times its size is wider than the margin, and stays on the screen whole.
        var margin = scene.Marker.m_edgeMargin;
        float along = sideX != 0 ? margin.X : margin.Y;
        Assert.InRange(along, Edge + 15f, Edge + 30f);
        float expectedX = sideX == 0 ? 540f : sideX > 0 ? 1080f - margin.X : margin.X;
        float expectedY = sideY == 0 ? 960f : sideY > 0 ? 1920f - margin.Y : margin.Y;
        AssertAt(expectedX, expectedY, scene.Label, 0.5f);
        // The screen layout puts the label's centre at that pixel, turned by the same angle.
        scene.Test.Host.UI.Layout();
        var rect = scene.Marker.m_icon;
        Assert.Equal(scene.Label.X, rect.ScreenRect.Center.X, 0.01f);
        Assert.Equal(scene.Label.Y, rect.ScreenRect.Center.Y, 0.01f);
        AssertAngle(degrees, rect.ScreenRotation);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(10f)]
    [InlineData(5000f)]
    public void TheLabelNeverLeavesTheMarginsForRidersAllAroundTheCamera(float distance)
    {
        var scene = new MarkerScene(1);
        for (int pitch = -90; pitch <= 90; pitch += 15)
            for (int yaw = 0; yaw < 360; yaw += 15)
            {
                // 13 pitches by 24 yaws cover the whole sphere, including straight up and down,
                // where the depth is about zero and a projection would divide by it, and straight
                // behind, where no side is clearly nearer.
                var direction = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(pitch, yaw, 0));
                scene.AtLocal(direction * distance);

                Assert.InRange(scene.Label.X, Edge, 1080 - Edge);
                Assert.InRange(scene.Label.Y, Edge, 1920 - Edge);
            }
    }

    /// <summary>
    /// The divisor is the largest signed component, not the largest size: (-1, 0.5, 0) is divided
    /// by 0.5 and gives (-2, 1, 0). Other components may therefore end up below -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0f, 0.25f, 1f, 0f)]
    [InlineData(-1f, 0.5f, 0f, -2f, 1f, 0f)]
    [InlineData(0.2f, 0.1f, 0.4f, 0.5f, 0.25f, 1f)]
    // No positive component: nothing to scale to 1, so the zero vector.
    [InlineData(-0.5f, -2f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void MaximizingScalesTheLargestComponentToOne(float x, float y, float z, float ex, float ey, float ez)
    {
        var result = new mapObjFound().Vector3Maxamize(new Vector3(x, y, z));

        Assert.Equal(new Vector3(ex, ey, ez), result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ANameChangedWhileRacingShowsAtOnceInViewAndNotOutOfView(int variant)
    {
        var scene = new MarkerScene(variant);

        scene.Rename(variant, "Zed");
        scene.Test.Step();
        Assert.Equal("Zed", scene.Text);

        // Below the view the label keeps the last name it showed, and a single frame back in view
        // must bring the new one.
        scene.AtLocal(new Vector3(0, -10, 5));
        scene.Rename(variant, "Kai");
        scene.Test.Step();
        Assert.Equal("Zed", scene.Text);

        scene.AtLocal(new Vector3(0, 0, 10));
        Assert.Equal("Kai", scene.Text);
    }

    [Fact]
    public void WithoutPointingTheLabelKeepsItsLastTurnAndTextOutOfView()
    {
        var scene = new MarkerScene(0);
        scene.AtLocal(new Vector3(0, 10, 5));
        AssertAngle(-90, scene.Roll);

        scene.Marker.PointTarget = false;
        scene.Rename(0, "Zed");
        scene.AtLocal(new Vector3(10, 0, 5));

        AssertAngle(-90, scene.Roll);
        Assert.Equal("Ava", scene.Text);
        AssertAtEdges(1040, 960, scene);
    }

    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 4)]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 4)]
    [InlineData(2, false, 0)]
    public void OnlyTheRivalsMarkersDrawTheirDebugLinesAndOnlyWhenAsked(int variant, bool show, int count)
    {
        var scene = new MarkerScene(variant);
        scene.Marker.ShowDebugLines = show;

        // Camera at (5, 2, -3) looking along +X: its right is -Z and its up +Y.
        scene.AtLocal(new Vector3(1, 2, 10));

        // The flag was set after the constructor's own frame, so these are the lines of one step:
        // camera to rider, camera to the point straight ahead at the rider's depth, then the
        // rider's height and sideways offsets from that point.
        var lines = scene.Test.Host.Debug.Lines;
        Assert.Equal(count, lines.Count);
        if (count == 0) return;
        var c = new Vector3(5, 2, -3);
        var f = c + new Vector3(10, 0, 0);
        AssertLine(lines[0], c, new Vector3(15, 4, -4), new Color(1, 0, 1));
        AssertLine(lines[1], c, f, new Color(0, 0, 1));
        AssertLine(lines[2], f, f + new Vector3(0, 2, 0), new Color(0, 1, 0));
        AssertLine(lines[3], f, f + new Vector3(0, 0, -1), new Color(1, 0, 0));
    }

    /// <summary>
    /// The ends have been through the camera's rotation, so they get a small tolerance; colours
    /// must match exactly.
    /// </summary>
    static void AssertLine(DebugLine line, Vector3 from, Vector3 to, Color color)
    {
        Assert.Equal(color, line.Color);
        Assert.True(Vector3.Distance(from, line.From) < 1e-4f, $"line starts at {line.From}, not {from}");
        Assert.True(Vector3.Distance(to, line.To) < 1e-4f, $"line ends at {line.To}, not {to}");
    }

    [Fact]
    public void TheFrameStepAllocatesNothingOnceRunning()
    {
        var scene = new MarkerScene(1);
        scene.Marker.ShowDebugLines = true;
        // In view, right, above, behind with a projection inside the view, and behind to the lower
        // left, so the measured frames take the marker through both its in-view and out-of-view
        // work.
        var places = new[]
        {
            new Vector3(0, 0, 10), new Vector3(10, 0, 5), new Vector3(0, 10, 5),
            scene.LocalAtViewport(0.75f, 0.5f, -10), new Vector3(-5, -5, -7),
        };
        // Worked out beforehand so the measured loop only assigns positions and steps.
        var world = Array.ConvertAll(places, p => scene.Camera.Transform.TransformPoint(p));
        // Four rounds over the five places let one-time allocations happen before the count
        // starts.
        for (int i = 0; i < 20; i++)
        {
            scene.Rider.Transform.Position = world[i % world.Length];
            scene.Test.Host.Step(TestHost.Frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            scene.Rider.Transform.Position = world[i % world.Length];
            scene.Test.Host.Step(TestHost.Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("Rex", scene.Text);
    }

    [Fact]
    public void WithoutCameraOrProfileTheLabelStillExistsAndNothingFails()
    {
        var scene = new MarkerScene(1, withCamera: false, withProfile: false);
        scene.Test.StepFrames(5);

        Assert.Null(scene.Marker.mainCamera);
        Assert.Equal("Rider: OTI icon", scene.Marker.m_icon.GameObject.Name);
        // The name comes from the profile, so without one the text is empty and not null.
        Assert.Equal("", scene.Text);
        Assert.Equal(0, scene.Test.Host.ErrorCount);
    }

    [Fact]
    public void WithoutACanvasThereIsNoLabelOnScreenAndTheRaceGoesOn()
    {
        var scene = new MarkerScene(2, withCanvas: false);
        scene.AtLocal(new Vector3(10, 0, 5));

        // The label object is still made, so code that uses m_icon meets no null, but it belongs
        // to no parent and no host.
        Assert.Null(scene.Marker.m_icon.Transform.Parent);
        Assert.Null(scene.Marker.m_icon.GameObject.Host);
        Assert.Equal(0, scene.Test.Host.ErrorCount);
        // The missing canvas is logged, yet the log and ErrorCount are separate: a message here
        // does not count as a failed step.
        Assert.Contains(scene.Test.Log.Errors, l => l.Contains("no screen canvas"));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 1, 0 })]
    [InlineData(new[] { 1, 2, 0 })]
    public void LabelsInViewNeverCoverOneAnotherAndThePlayersKeepsItsPlace(int[] variants)
    {
        // Three riders side by side at one point of the view, their markers made in the order given.
        var scene = new MarkerScene(variants[0]);
        var markers = new List<RiderMarker> { scene.Marker };
        foreach (int variant in variants.Skip(1))
        {
            RiderMarker marker = variant == 0 ? new mapObjFound() : variant == 1 ? new mapObjFound1() : new mapObjFound2();
            marker.m_edgeBuffer = Edge;
            marker.m_targetIconScale = scene.Marker.m_targetIconScale;
            marker.fontsize = 44;
            marker.badge = variant == 0 ? "" : variant.ToString();
            scene.Test.Add("Rider " + variant, marker);
            markers.Add(marker);
        }
        if (variants[0] != 0) scene.Marker.badge = variants[0].ToString();
        var at = scene.Camera.Transform.TransformPoint(new Vector3(0.5f, 0, 10));
        foreach (var marker in markers) marker.Transform.Position = at;
        scene.Test.StepFrames(2);

        var projected = scene.Camera.ViewportToScreenPoint(scene.Camera.WorldToViewportPoint(at));
        var byRank = markers.OrderBy(m => m is mapObjFound ? 0 : m is mapObjFound1 ? 1 : 2).ToArray();
        Assert.All(markers, m => Assert.False(m.m_outOfScreen));
        Assert.Equal(projected.Y, byRank[0].m_icon.Transform.Position.Y, 0.01f);
        // A name is 0.6 of its size above and below its centre, and 44 points at 1.5 times: no two closer than that.
        float apart = 2 * 0.6f * 44 * 1.5f;
        for (int i = 0; i < byRank.Length; i++)
            for (int j = i + 1; j < byRank.Length; j++)
                Assert.True(MathF.Abs(byRank[i].m_icon.Transform.Position.Y - byRank[j].m_icon.Transform.Position.Y) >= apart,
                    $"{byRank[i].GetType().Name} and {byRank[j].GetType().Name} cover each other");
        Assert.All(byRank, m => Assert.Equal(projected.X, m.m_icon.Transform.Position.X, 0.01f));
    }
}
