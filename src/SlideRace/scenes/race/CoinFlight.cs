using System.Numerics;
using SlideRace.Engine;
using SlideRace.Race;

namespace SlideRace.Scenes.Race;

/// <summary>
/// Each coin caught flies from the rider up into the coin bar's icon, which bumps when it lands. The flying coins
/// are a pool of screen-placed pictures made with the scene; a coin caught while all are in the air lands at once.
/// </summary>
public sealed class CoinFlight : Component, IFrameStep
{
    public playerC Rules;
    public GameObject Rider;
    /// <summary>The coin bar's icon, where the coins land.</summary>
    public UIRect Target;
    public UIRect[] Coins = Array.Empty<UIRect>();
    public float FlightSeconds = 0.55f;

    float[] age = Array.Empty<float>();
    Vector2[] from = Array.Empty<Vector2>();
    int caught;
    float bump;

    public override void Start()
    {
        age = new float[Coins.Length];
        from = new Vector2[Coins.Length];
        for (int i = 0; i < Coins.Length; i++)
        {
            age[i] = -1;
            Coins[i].GameObject.SetActive(false);
        }
        caught = Caught();
    }

    int Caught() => Rules == null ? 0 : CoinRule.CoinsIn(Rules.health);

    public void Update()
    {
        // Real time: the coins keep flying through the slow-motion finish.
        float dt = Time.UnscaledDeltaTime;
        int now = Caught();
        for (; caught < now; caught++) Launch();
        caught = now;
        var to = Target != null ? Target.ScreenRect.Center : Vector2.Zero;
        for (int i = 0; i < Coins.Length; i++)
        {
            if (age[i] < 0) continue;
            age[i] += dt;
            float t = Mathx.Clamp01(age[i] / FlightSeconds);
            // Eased in, arcing out to the side a little on the way up.
            float e = t * t * (3 - 2 * t);
            var p = Vector2.Lerp(from[i], to, e) + new Vector2(MathF.Sin(t * MathF.PI) * 90f * Scale, 0);
            var coin = Coins[i].Transform;
            coin.Position = new Vector3(p, 0);
            float s = 1.25f - 0.6f * e;
            coin.LocalScale = new Vector3(s, s, 1);
            if (t >= 1f)
            {
                age[i] = -1;
                Coins[i].GameObject.SetActive(false);
                bump = 1f;
            }
        }
        bump = MathF.Max(0f, bump - dt * 4f);
        if (Target != null)
        {
            float k = 1f + 0.35f * bump * bump;
            Target.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }

    float Scale => Target != null ? Target.CanvasScale : 1f;

    void Launch()
    {
        var cam = Host.MainCamera;
        if (cam == null || Rider == null) return;
        int free = -1;
        for (int i = 0; i < Coins.Length; i++)
            if (age[i] < 0) { free = i; break; }
        if (free < 0)
        {
            bump = 1f;
            return;
        }
        var s = cam.WorldToScreenPoint(Rider.Transform.Position + new Vector3(0, 1.6f, 0));
        if (s.Z <= 0) s = new Vector3(Host.ScreenWidth * 0.5f, Host.ScreenHeight * 0.45f, 0);
        from[free] = new Vector2(s.X, s.Y);
        age[free] = 0;
        Coins[free].GameObject.SetActive(true);
        Coins[free].Transform.Position = new Vector3(s.X, s.Y, 0);
    }
}
