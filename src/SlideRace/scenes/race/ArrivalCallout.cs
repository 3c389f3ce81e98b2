using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Scenes.Race;

/// <summary>
/// Calls out each rider's place the moment it crosses the line ("Rex 1st", "You 2nd"), read from the arrival
/// number its ring takes in the finish volume; the player's own place is the biggest.
/// </summary>
public sealed class ArrivalCallout : Component, IFrameStep
{
    /// <summary>The player's, the first and the second rival's ring, as the standings read them.</summary>
    public GameObject[] Donuts = Array.Empty<GameObject>();
    public Color[] Colours = Array.Empty<Color>();
    public UIText Label;
    public float ShowSeconds = 1.8f;

    static readonly string[] Places = { "1st", "2nd", "3rd" };
    readonly bool[] called = new bool[3];
    float age = float.MaxValue;
    float baseSize;

    public override void Start()
    {
        if (Label != null)
        {
            baseSize = Label.FontSize;
            Label.GameObject.SetActive(false);
        }
    }

    public void Update()
    {
        if (Label == null) return;
        for (int k = 0; k < Donuts.Length && k < called.Length; k++)
        {
            if (called[k] || Donuts[k] == null) continue;
            int place = Array.IndexOf(Numbers, Donuts[k].Name);
            if (place < 0) continue;
            called[k] = true;
            Show(k, place);
        }
        if (age > ShowSeconds) return;
        age += Time.UnscaledDeltaTime;
        float t = Mathx.Clamp01(age / 0.25f);
        float pop = 1f + 0.5f * (1 - t) * (1 - t);
        Label.Transform.LocalScale = new System.Numerics.Vector3(pop, pop, 1);
        if (age > ShowSeconds) Label.GameObject.SetActive(false);
    }

    static readonly string[] Numbers = { "1", "2", "3" };

    void Show(int rider, int place)
    {
        var info = PlayerInfo.Instance;
        string who = rider switch
        {
            0 => "You",
            1 => Named(info?.OtherName, "Rival 1"),
            _ => Named(info?.OtherName1, "Rival 2"),
        };
        Label.Text = who + " " + Places[place] + (rider == 0 && place == 0 ? "!" : "");
        Label.Color = rider < Colours.Length ? Colours[rider] : Color.White;
        Label.FontSize = rider == 0 ? baseSize * 1.3f : baseSize;
        Label.GameObject.SetActive(true);
        age = 0;
    }

    static string Named(string name, string fallback) => string.IsNullOrEmpty(name) ? fallback : Formatter.FormatName(name);
}
