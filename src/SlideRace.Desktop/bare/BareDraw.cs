/*
 * Opens a window, builds grid meshes with BarePatches and draws them in one loop that ends after
 * the frame limit or when the window is closed. Each frame has two passes: the meshes go into one
 * corner of a window-sized render texture, then that corner is stretched over the window. The
 * meshes, textures and render texture need the graphics context, so they are made after InitWindow
 * and unloaded before CloseWindow.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// The ceiling for the game's window figures: a bare Raylib-cs program that draws a race's worth of triangles
/// (60,000 in 60 calls by default) with raylib's own shader into an off-screen picture at a share of the window,
/// stretches it over the window unblended, as the game's scene is drawn, and logs its frame rate every five seconds.
/// </summary>
public static class BareDraw
{
    /// <summary>The option that runs this instead of the game: a measuring tool beside it, not part of it.</summary>
    public const string Option = "--bare-draw";

    /// <summary>
    /// Returns 0 after the loop and 2 for an unknown option, before any window opens; a malformed
    /// number throws from Parse.
    /// </summary>
    public static int Run(string[] args)
    {
        int width = 540, height = 960, frames = 900, calls = 60, triangles = 60_000;
        float scale = 0.5f;
        // Reads name and value together, so a last argument without a partner is not looked at.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--size":
                    var parts = value.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--scale": scale = float.Parse(value, CultureInfo.InvariantCulture); break;
                case "--calls": calls = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--triangles": triangles = int.Parse(value, CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Bare draw");
        // Zero turns off raylib's own frame limiter, which would otherwise decide the logged rate.
        Raylib.SetTargetFPS(0);

        // By default 60,000 / 60 gives 1,000 triangles a mesh. The inner Max avoids dividing by
        // zero; the outer one leaves each mesh at least one quad.
        var patches = BarePatches.Build(calls, Math.Max(2, triangles / Math.Max(1, calls)));
        var checker = Raylib.GenImageChecked(256, 256, 32, 32, new Color(70, 160, 220, 255), new Color(230, 240, 250, 255));
        var texture = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var material = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        var camera = new Camera3D(new Vector3(0, 6, -12), new Vector3(0, 2, 20), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var clock = Stopwatch.StartNew();
        double lineStart = 0;
        int lineFrames = 0;
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            int drawWidth = Math.Max(1, (int)MathF.Round(width * scale));
            int drawHeight = Math.Max(1, (int)MathF.Round(height * scale));
            float t = (float)clock.Elapsed.TotalSeconds;
            camera.Position = new Vector3(MathF.Sin(t * 0.3f) * 2f, 6, -12);

            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            // Must follow BeginTextureMode, which sets the viewport to the whole texture. At
            // 540x960 and scale 0.5 only 270x480 pixels are drawn.
            Rlgl.Viewport(0, 0, drawWidth, drawHeight);
            Raylib.ClearBackground(new Color(135, 206, 235, 255));
            Raylib.BeginMode3D(camera);
            // Replaces the projection BeginMode3D has just set, so it must come after it. The
            // angle is in radians here, in degrees in the camera.
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(60f * MathF.PI / 180f, width / (float)height, 0.1f, 1000f));
            for (int i = 0; i < patches.Length; i++) Raylib.DrawMesh(patches[i], material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // The negative height flips the picture, as render textures are stored bottom row
            // first.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, drawWidth, -drawHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            // Flushes the quad while blending is still off; left in the batch, it would be drawn
            // after blending is back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndDrawing();

            lineFrames++;
            double now = clock.Elapsed.TotalSeconds;
            if (now - lineStart >= 5.0)
            {
                // Divides by the time really elapsed, which can run past five seconds by part of a
                // frame.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Drawing {lineFrames / (now - lineStart):0.0} frames a second ({patches.Length} calls, {patches.Length * patches[0].TriangleCount} triangles, scene at {scale * 100:0} %)"));
                lineStart = now;
                lineFrames = 0;
            }
        }
        for (int i = 0; i < patches.Length; i++) Raylib.UnloadMesh(patches[i]);
        Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}
