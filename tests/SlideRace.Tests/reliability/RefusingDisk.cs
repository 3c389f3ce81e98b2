using Microsoft.Data.Sqlite;
using SlideRace.Engine;

namespace SlideRace.Tests.Reliability;

/// <summary>
/// A settings file that refuses every commit while <see cref="Full"/> is set, as SQLite does on a full disk or a
/// read-only one; put around the real file through the store's file seam.
/// </summary>
internal sealed class RefusingDisk : ISettingsFile
{
    readonly ISettingsFile file;

    RefusingDisk(ISettingsFile file) => this.file = file;

    public bool Full { get; set; }

    /// <summary>Opens the store in <paramref name="folder"/> over a refusing disk.</summary>
    internal static SqliteSettingsStore Open(string folder, ILog log, out RefusingDisk disk)
    {
        RefusingDisk made = null;
        var store = new SqliteSettingsStore(folder, log, file => made = new RefusingDisk(file));
        disk = made ?? throw new InvalidOperationException($"no settings file was opened in {folder}");
        return store;
    }

    void ISettingsFile.Commit(IReadOnlyCollection<KeyValuePair<string, SettingChange>> changes)
    {
        if (Full) throw new SqliteException("database or disk is full", 13);
        file.Commit(changes);
    }

    void ISettingsFile.Checkpoint() => file.Checkpoint();

    void IDisposable.Dispose() => file.Dispose();
}
