using System.Numerics;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Rides the demonstration ball down the slide and into the pool, over and over, with a beep at the start and a
/// splash at the end. Tapping or Space pauses it, dragging or the arrow keys turn the camera, M mutes;
/// touches and Space presses are logged with their frame.
/// </summary>
public sealed class DemoRide : Component, IFrameStep
{
    /// <summary>One ride from the top into the pool.</summary>
    public const float RideSeconds = 8f;
    // The last part of each ride is the flight from the slide's end into the pool.
    const float SlideShare = 0.86f;
    // A touch that moves less than this many pixels is a tap.
    const float TapSlopPixels = 12f;

    float seconds;
    float rollRadians;
    int lastRide = -1;
    bool splashed;
    Vector2 touchStart;
    bool dragging;

    public SplinePath Path { get; set; }
    public Transform Ball { get; set; }
    public float BallRadius { get; set; } = 1f;
    public Vector3 PoolCentre { get; set; }
    /// <summary>Plays the start beep and the splash.</summary>
    public AudioSource Sound { get; set; }
    public AudioClip StartClip { get; set; }
    public AudioClip SplashClip { get; set; }

    public bool Paused { get; private set; }
    /// <summary>The camera's turn around the ball, in degrees, set by dragging.</summary>
    public float CameraYawDegrees { get; private set; }
    /// <summary>The ball's direction of travel.</summary>
    public Vector3 Heading { get; private set; } = Vector3.UnitZ;

    public override void Start()
    {
        Log.Info("Demo: ready");
        Place();
    }

    public void Update()
    {
        ReadInput();
        if (!Paused) seconds += Time.DeltaTime;
        Place();
    }

    void ReadInput()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId != 0) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Log.Info($"Demo: touch Began at ({touch.Position.X:0}, {touch.Position.Y:0}) in frame {Time.FrameCount}");
                    touchStart = touch.Position;
                    dragging = false;
                    break;
                case TouchPhase.Moved:
                    if (Vector2.Distance(touch.Position, touchStart) > TapSlopPixels) dragging = true;
                    CameraYawDegrees += touch.DeltaPosition.X * 0.4f;
                    break;
                case TouchPhase.Ended:
                    Log.Info($"Demo: touch Ended at ({touch.Position.X:0}, {touch.Position.Y:0}) in frame {Time.FrameCount}");
                    if (!dragging) TogglePause();
                    break;
                case TouchPhase.Canceled:
                    Log.Info($"Demo: touch Canceled in frame {Time.FrameCount}");
                    break;
            }
        }

        if (input.GetKeyDown(Key.Space))
        {
            Log.Info($"Demo: Space down in frame {Time.FrameCount}");
            TogglePause();
        }
        if (input.GetKeyUp(Key.Space)) Log.Info($"Demo: Space up in frame {Time.FrameCount}");
        if (input.GetKeyDown(Key.M))
        {
            Audio.Volume = Audio.Volume > 0f ? 0f : 1f;
            Log.Info(Audio.Volume > 0f ? "Demo: sound on" : "Demo: sound off");
        }
        if (input.GetKey(Key.LeftArrow)) CameraYawDegrees -= 90f * Time.UnscaledDeltaTime;
        if (input.GetKey(Key.RightArrow)) CameraYawDegrees += 90f * Time.UnscaledDeltaTime;
    }

    void Play(AudioClip clip)
    {
        if (Sound == null || clip == null) return;
        Sound.Clip = clip;
        Sound.Play();
    }

    void TogglePause()
    {
        Paused = !Paused;
        Log.Info(Paused ? "Demo: ride paused" : "Demo: ride resumed");
    }

    void Place()
    {
        if (Path == null || Ball == null) return;
        float u = seconds % RideSeconds / RideSeconds;
        int ride = (int)(seconds / RideSeconds);
        if (ride != lastRide)
        {
            lastRide = ride;
            splashed = false;
            Play(StartClip);
        }
        if (!splashed && u > 0.97f)
        {
            splashed = true;
            Play(SplashClip);
        }
        var previous = Ball.Position;
        Vector3 position;
        Quaternion heading;
        if (u < SlideShare)
        {
            // Slow at the top, faster as it drops.
            float p = MathF.Pow(u / SlideShare, 1.5f);
            var up = Vector3.Transform(Vector3.UnitY, Path.OrientationAt(p));
            position = Path.PositionAt(p) + up * BallRadius;
            heading = Path.OrientationAt(p);
        }
        else
        {
            // A short flight along the last direction of the slide, landing in the pool.
            float f = (u - SlideShare) / (1f - SlideShare);
            var start = Path.PositionAt(1f) + Vector3.UnitY * BallRadius;
            var tangent = Path.TangentAt(1f);
            var flat = Vector3.Normalize(new Vector3(tangent.X, 0, tangent.Z));
            var land = new Vector3(PoolCentre.X, 0.5f, PoolCentre.Z) - flat * 2f;
            position = Vector3.Lerp(start, land, f) + Vector3.UnitY * (3f * MathF.Sin(MathF.PI * f));
            heading = Mathx.LookRotation(flat, Vector3.UnitY);
        }

        float step = Vector3.Distance(previous, position);
        // A jump back to the top is no rolling distance.
        if (step < 10f) rollRadians += step / BallRadius;
        Heading = Vector3.Transform(Vector3.UnitZ, heading);
        Ball.Position = position;
        Ball.Rotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rollRadians);
    }
}
