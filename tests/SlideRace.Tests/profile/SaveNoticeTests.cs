/*
 * Checks that the notice about failed saving appears once for each run of failures, hides after
 * about four seconds and outlives a scene load. The test flips the store's unsaved flag by hand,
 * steps the host and reads the notice's card.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Scenes.UI;

namespace SlideRace.Tests.Profile;

[Collection(ProcessWideState.Name)]
public class SaveNoticeTests
{
    /// <summary>Settings whose writes fail while the test says so.</summary>
    sealed class FlakySettings : ISettingsStore
    {
        readonly MemorySettingsStore inner = new();
        /// <summary>
        /// Neither the setters nor Save() touch this, so a failure begins and ends exactly when the
        /// test says.
        /// </summary>
        public bool HasUnsavedChanges { get; set; }
        public bool HasKey(string key) => inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void Save() { }
    }

    // Real time from the first failed write:
    //
    //   0 s ............ 4 s ....... failing on ....... saved ... fails again
    //   notice shown     hidden      not shown again             shown again
    [Fact]
    public void TheNoticeShowsOnceEachTimeSavingStartsToFailAndStaysAcrossSceneLoads()
    {
        var settings = new FlakySettings();
        var t = new TestHost(settings: settings);
        t.Host.Scenes.Register("other", _ => { });
        var root = t.Add(SaveNoticeBuilder.Build());
        var card = root.GetComponent<SaveNotice>().card;
        t.Step();
        Assert.False(card.ActiveSelf);

        settings.HasUnsavedChanges = true;
        t.Step();
        Assert.True(card.ActiveSelf);
        t.LoadScene("other");
        // The notice was shown before the scene load, so 3.9 s more stays just inside its four
        // seconds and the next 0.2 s passes them.
        t.StepSeconds(3.9f);
        Assert.True(card.ActiveSelf);
        t.StepSeconds(0.2f);
        Assert.False(card.ActiveSelf);
        t.StepSeconds(10f);
        Assert.False(card.ActiveSelf);

        // The step with the flag down is needed: without it the notice would see one unbroken
        // failure and stay hidden.
        settings.HasUnsavedChanges = false;
        t.Step();
        settings.HasUnsavedChanges = true;
        t.Step();
        Assert.True(card.ActiveSelf);
        // One log line for each start of a failure, not one for each failing step.
        Assert.Equal(2, t.Log.Lines.Count(l => l.Text.Contains("progress not saved")));
    }
}
