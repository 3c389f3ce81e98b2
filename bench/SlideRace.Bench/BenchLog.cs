using SlideRace.Engine;

namespace SlideRace.Bench;

/// <summary>A log that drops every line, so what is measured is the game, not the log's storage.</summary>
internal sealed class BenchLog : ILog
{
    public void Info(string line) { }
    public void Error(string line) { }
}
