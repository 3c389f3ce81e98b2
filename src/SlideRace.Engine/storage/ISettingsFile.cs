namespace SlideRace.Engine;

/// <summary>Where the held changes of the settings go: the file, or whatever stands in for it.</summary>
internal interface ISettingsFile : IDisposable
{
    /// <summary>Writes the changes in one transaction, or throws and writes none; never waits for another program's lock.</summary>
    void Commit(IReadOnlyCollection<KeyValuePair<string, SettingChange>> changes);

    /// <summary>Folds the write-ahead log back into the file as far as no other connection is disturbed.</summary>
    void Checkpoint();
}
