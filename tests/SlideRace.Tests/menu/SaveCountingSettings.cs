/*
 * Hands reads, writes and deletions straight to an in-memory store, so values are visible at once
 * without a Save; Save itself only raises the counter and is not passed on.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Menu;

/// <summary>In-memory settings that count how often they were asked to write to storage.</summary>
public sealed class SaveCountingSettings : ISettingsStore
{
    readonly MemorySettingsStore inner = new();

    public int Saves { get; private set; }

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void Save() => Saves++;
}
