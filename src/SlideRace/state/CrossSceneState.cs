using SlideRace.Menu;
using SlideRace.Profile;
using SlideRace.Race;

namespace SlideRace.State;

/// <summary>The process-wide variables the scenes share, gathered so a new run (or a test) can start clean.</summary>
public static class CrossSceneState
{
    public static void Reset()
    {
        MainSceneController.LevelNo = 0;
        CONTROLLER.lvls = false;
        CONTROLLER.matchmakeing = false;
        MatchMakerPlayerUI.find1 = false;
        MatchMakerPlayerUI.find2 = false;
        MatchMakerPlayerUI.newindex1 = 0;
        MatchMakerPlayerUI.newindex2 = 0;
        dummy.AvavtarUpdate = false;
        playerC.ResetRaceFlags();
        PlayerInfo.ResetInstance();
        // The store of the host that made the profile facade; a new host hands in its own.
        Prefs.Store = null;
        Scenes.MusicPlayer.ResetInstance();
        NoticeBoard.ResetInstance();
        Cameras.CameraControllerNew.Instance = null;
    }
}
