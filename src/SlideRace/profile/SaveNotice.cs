using SlideRace.Engine;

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
