using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Scenes.Menu;

/// <summary>Shows the player's name on the main page, or a greeting for a new rider.</summary>
public sealed class ProfileNameLabel : Component
{
    public UIText Label;

    // The name only changes in the profile editor, another scene, so one read of the stored text is enough.
    public override void Start()
    {
        var info = PlayerInfo.Instance;
        if (info == null || Label == null) return;
        string name = info.PlayerName;
        Label.Text = name == "" ? "Welcome, rider!" : Formatter.FormatName(name);
    }
}

/// <summary>Animated dots after a label ("Finding opponents...").</summary>
public sealed class DotsLabel : Component, IFrameStep
{
    public UIText Label;
    public string BaseText = "";
    float age;
    int dots = -1;
    static readonly string[] Suffix = { "", ".", "..", "..." };
    readonly string[] texts = new string[4];

    public override void Start()
    {
        for (int i = 0; i < 4; i++) texts[i] = BaseText + Suffix[i];
    }

    public void Update()
    {
        age += Time.UnscaledDeltaTime;
        int n = (int)(age * 3) % 4;
        if (n == dots || Label == null) return;
        dots = n;
        Label.Text = texts[n];
    }
}
