/*
 * Puts the slide world on the host and hangs the menu camera from a pivot at a point on the
 * course, so turning the pivot swings the camera round that point.
 */
using System.Numerics;
using SlideRace.Cameras;
using SlideRace.Engine;

namespace SlideRace.Scenes.Menu;

/// <summary>The water park behind the menu, seen by a slowly turning camera.</summary>
public static class Backdrop
{
    public static void Build(GameHost host, GameAssets assets)
    {
        var world = World.SlideWorldBuilder.Build(host, assets.Slide);
        var focus = world.Course.PointAt(0.8f, 0, 0);
        var pivot = new GameObject("MenuCameraPivot");
        pivot.Transform.Position = focus;
        pivot.AddComponent(new camerarotator { speed = 6f });
        var cam = new GameObject("MenuCamera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 85, -165);
        cam.AddComponent(new Camera { FieldOfView = 50, FarClip = 1500, BackgroundColor = Color.FromHex(0x9ED8FF) });
        pivot.Children.Add(cam);
        // Aimed after parenting, since the camera's place in the world depends on the pivot as
        // well as its own offset.
        cam.Transform.LookAt(focus + new Vector3(0, 10, 0));
        host.Add(pivot);
    }
}
