using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Profile;

/// <summary>The profile facade: one instance for the whole run, reaching the stored profile and the catalogue.</summary>
public sealed class PlayerInfo : SingletonComponent<PlayerInfo>
{
    public AvatarsList avatarsList;

    // A new run (a test) starts without the facade and without the store the last host handed in.
    static PlayerInfo() => CrossSceneState.ForgetOnReset(() =>
    {
        ResetInstance();
        Prefs.Store = null;
    });

    public override void Awake()
    {
        base.Awake();
        // A duplicate stops here, so only the instance settled by base.Awake sets the store and
        // outlives scene loads.
        if (Instance != this) return;
        Prefs.Store = Settings;
        Host.DontDestroyOnLoad(GameObject);
    }

    public string PlayerId => "";

    public string PlayerName
    {
        get => Prefs.PlayerName;
        set => Prefs.PlayerName = value;
    }

    public string OtherName
    {
        get => Prefs.OtherName;
        set => Prefs.OtherName = value;
    }

    public string OtherName1
    {
        get => Prefs.OtherName1;
        set => Prefs.OtherName1 = value;
    }

    public string PlayerAvatarId
    {
        get => Prefs.PlayerAvatarId;
        set => Prefs.PlayerAvatarId = value;
    }

    public PlayerAvatar SelectedAvatar => avatarsList.GetAvatar(PlayerAvatarId);
    public PlayerAvatar DefaultAvatar => avatarsList.DefaultAvatar;
    public PlayerAvatar BotAvatar => avatarsList.BotAvatar;
    public PlayerAvatar GetAvatar(string id) => avatarsList.GetAvatar(id);
    public bool IsInfoSetup => PlayerName != "";
}
