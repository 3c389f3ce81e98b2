using SlideRace.Engine;
using SlideRace.Profile;

namespace SlideRace.Scenes.Menu;

/// <summary>Shows the player's name on the main page, or an invitation to set one.</summary>
public sealed class ProfileNameLabel : Component
{
    public UIText Label;
    string shown;

    public override void Update()
    {
        var info = PlayerInfo.Instance;
        if (info == null || Label == null) return;
        string name = info.PlayerName;
        if (name == shown) return;
        shown = name;
        Label.Text = name == "" ? "Welcome, rider!" : Formatter.FormatName(name);
    }
}

/// <summary>Animated dots after a label ("Finding opponents...").</summary>
public sealed class DotsLabel : Component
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

    public override void Update()
    {
        age += Time.UnscaledDeltaTime;
        int n = (int)(age * 3) % 4;
        if (n == dots || Label == null) return;
        dots = n;
        Label.Text = texts[n];
    }
}
