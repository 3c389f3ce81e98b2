namespace SlideRace.Engine;

/// <summary>The engine's log: debug lines and errors.</summary>
public interface ILog
{
    void Info(string line);
    void Error(string line);
}
