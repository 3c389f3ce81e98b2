namespace SlideRace.Menu;

/// <summary>A piece of the race that shows the ghost of the player's best run, told when the setting changes.</summary>
public interface IGhostDisplay
{
    /// <summary>False hides the ghost at once.</summary>
    bool ShowGhost { set; }
}
