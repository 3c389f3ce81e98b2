using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// Earlier versions kept the progress under ~/.local/share on Windows and macOS too; on its first start in the
/// system's own place, the game brings it along.
/// </summary>
public static class FormerSettings
{
    /// <summary>Moves the former settings folder once, says so in the log, and returns the settings folder to use.</summary>
    public static string MoveOnce(ILog log)
    {
        var move = GameFolders.Folders.MoveFormerSettings();
        if (move.Moved) log.Info($"Moved the settings and progress from {move.From} to {move.To}");
        // A failed move leaves everything where it was, and the game goes on with the settings there.
        else if (move.Problem != null)
        {
            log.Error($"Could not move the settings from {move.From} to {move.To}: {move.Problem}; using them where they are");
            return move.From;
        }
        return GameFolders.Folders.SettingsFolder();
    }
}
