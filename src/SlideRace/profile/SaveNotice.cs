using SlideRace.Engine;
using SlideRace.Scenes.UI;

namespace SlideRace.Profile;

/// <summary>
/// A small notice at the top of every screen when a setting could not be written (a full disk, a read-only
/// folder): shown once each time saving starts to fail, for a few seconds. The store keeps the value and tries again.
/// </summary>
public sealed class SaveNotice : Component, IFrameStep
{
    public const string Text = "Progress not saved";
    public const float ShowSeconds = 4f;

    /// <summary>The card shown while the notice is up.</summary>
    public GameObject card;

    bool wasUnsaved;
    double hideAt;

    /// <summary>A canvas above every scene's, kept across scene loads, with the hidden card on it.</summary>
    public static GameObject Build()
    {
        var root = UiKit.ScreenCanvas("SaveNotice", sortOrder: 1000);
        // Below the advertising banner and the corner buttons, over the top of the title for the few seconds it shows.
        var card = UiKit.Panel("SaveNoticeCard", UiKit.Top(-270, 760, 132), Theme.Danger, radius: 40f, gradientBottom: Theme.DangerDark).With(
            UiKit.Label("SaveNoticeTitle", Text, UiKit.Top(-18, 700, 60), size: 52f, outline: 2f),
            UiKit.Label("SaveNoticeDetail", "The game keeps it and tries again", UiKit.Top(-78, 700, 40), size: 32f));
        card.SetActive(false);
        root.AddComponent(new SaveNotice { card = card });
        return root.With(card);
    }

    public override void Awake() => Host.DontDestroyOnLoad(GameObject);

    public void Update()
    {
        bool unsaved = Settings.HasUnsavedChanges;
        if (unsaved && !wasUnsaved)
        {
            Log.Info("Showing the notice: progress not saved");
            card.SetActive(true);
            hideAt = Host.Time.RealTimeSeconds + ShowSeconds;
        }
        wasUnsaved = unsaved;
        if (card.ActiveSelf && Host.Time.RealTimeSeconds >= hideAt) card.SetActive(false);
    }
}
