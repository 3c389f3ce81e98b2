using System.Numerics;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Menu;

/// <summary>
/// A short notice over every scene: a line of text on a pill near the bottom that fades in, stays a few seconds
/// and fades out. It tells the player what went wrong when something they asked for could not be done. One board
/// lives for the whole run; a new notice replaces the one shown.
/// </summary>
public sealed class NoticeBoard : SingletonComponent<NoticeBoard>, IFrameStep
{
    static NoticeBoard() => CrossSceneState.ForgetOnReset(ResetInstance);

    const float FadeInSeconds = 0.18f;
    const float FadeOutSeconds = 0.35f;
    /// <summary>Reference units the pill rises by as it fades in.</summary>
    const float RiseUnits = 40f;

    /// <summary>The pill, hidden while no notice shows.</summary>
    public GameObject Panel;
    public UIText Label;

    UIImage background;
    UIRect place;
    Color panelColor;
    Color textColor;
    Vector2 restPosition;
    float age;
    float shownSeconds;

    /// <summary>The text shown now, or none.</summary>
    public string Text => Panel != null && Panel.ActiveSelf ? Label?.Text : null;

    public override void Awake()
    {
        base.Awake();
        if (Instance != this) return;
        Host.DontDestroyOnLoad(GameObject);
        background = Panel?.GetComponent<UIImage>();
        place = Panel?.GetComponent<UIRect>();
        panelColor = background?.Color ?? Color.Black;
        textColor = Label?.Color ?? Color.White;
        restPosition = place?.AnchoredPosition ?? Vector2.Zero;
        Panel?.SetActive(false);
    }

    /// <summary>Shows the notice (and logs it); it stays for the given seconds of real time.</summary>
    public void Show(string text, float seconds = 4f)
    {
        Log.Info("Notice: " + text);
        if (Panel == null || Label == null) return;
        Label.Text = text;
        shownSeconds = MathF.Max(seconds, FadeInSeconds + FadeOutSeconds);
        // A notice replacing one already up does not blink out first.
        age = Panel.ActiveSelf ? MathF.Min(age, FadeInSeconds) : 0f;
        Panel.SetActive(true);
        Apply();
    }

    /// <summary>Shows the notice on the run's board, or only logs it where there is none.</summary>
    public static void Tell(GameHost host, string text, float seconds = 4f)
    {
        var board = Instance;
        if (board != null) board.Show(text, seconds);
        else host?.Log.Info("Notice: " + text);
    }

    public void Update()
    {
        if (Panel == null || !Panel.ActiveSelf) return;
        // Real time: a notice shown while the race is paused or slowed still goes away.
        age += Time.UnscaledDeltaTime;
        if (age >= shownSeconds)
        {
            Panel.SetActive(false);
            return;
        }
        Apply();
    }

    void Apply()
    {
        float shown = age < FadeInSeconds ? age / FadeInSeconds : Mathx.Clamp01((shownSeconds - age) / FadeOutSeconds);
        float ease = 1f - (1f - shown) * (1f - shown);
        if (background != null) background.Color = panelColor with { A = panelColor.A * ease };
        Label.Color = textColor with { A = textColor.A * ease };
        if (place != null) place.AnchoredPosition = restPosition + new Vector2(0, RiseUnits * (ease - 1f));
    }
}
