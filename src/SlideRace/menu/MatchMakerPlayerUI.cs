/*
 * Runs the search on a match-making panel as two coroutines per rival: one flickers random avatars
 * while a running flag is set, the other waits a drawn delay, clears the flag and publishes the
 * rival. The methods ending in 1 do the same for the second rival, with their own flag, delays and
 * results. A search has to be started before it is stopped, because the picture left on show
 * decides the avatar index handed on. Results go to PlayerInfo and the cross-scene state, where
 * the menu controller polls find1 and find2 to load the race.
 */
using System.Collections;
using SlideRace.Engine;
using SlideRace.Profile;
using static SlideRace.State.CrossSceneState;

namespace SlideRace.Menu;

/// <summary>
/// One panel of the match-making screen: the player's name and picture, or a rival whose pictures flicker
/// with a tick until the search "finds" it, then shows a drawn name.
/// </summary>
public sealed class MatchMakerPlayerUI : Component
{
    /// <summary>
    /// Seconds until the rival is found. Animstop draws an index from 0 to 3, so the length and
    /// that draw must change together.
    /// </summary>
    static readonly float[] StopDelays = { 3.5f, 2.9f, 3.0f, 3.1f };
    static readonly float[] StopDelays1 = { 2.5f, 2.7f, 3.1f, 3.4f };

    public GameObject avatarImg;
    public UIText nameTxt;
    public AvatarsList avatarsList;
    public AudioClip tickSound;
    public AudioClip matchFoundSound;
    /// <summary>
    /// Must hold at least 19 names before a stop coroutine finishes its wait, as both draw an index
    /// from 0 to 18.
    /// </summary>
    public string[] OtherPlayerName = Array.Empty<string>();

    internal AudioSource audioSrc;
    internal List<PlayerAvatar> availableAvatars;
    internal bool animRunning;
    internal bool animRunning1;
    internal int RandomName;
    internal int stopanimrandom1;
    internal int stopanimrandom2;

    public override void Awake()
    {
        availableAvatars = avatarsList.Avatars;
        audioSrc = GetComponent<AudioSource>();
    }

    public void SetName(string name) => nameTxt.Text = Formatter.FormatName(name);

    public void SetAvatar(Picture avatar)
    {
        avatar = PlayerPicture.Choose(avatar, Settings, Log);
        // With no picture chosen, the one already shown stays.
        if (avatar == null) return;
        avatarImg.GetComponent<UIImage>().Sprite = avatar;
    }

    public void Init(string name, Picture avatar)
    {
        SetName(name);
        SetAvatar(avatar);
    }

    public void StartFindAnim()
    {
        if (animRunning) return;
        SetName("");
        animRunning = true;
        StartCoroutine(FindMatchAnimCo(0.1f, 0.2f));
    }

    public void StartFindAnim1()
    {
        if (animRunning1) return;
        SetName("");
        animRunning1 = true;
        StartCoroutine(FindMatchAnimCo1(0.1f, 0.2f));
    }

    public void StopAnim() => StartCoroutine(Animstop());

    public void StopAnim1() => StartCoroutine(Animstop1());

    IEnumerator FindMatchAnimCo(float minInterval, float maxInterval) => Flicker(minInterval, maxInterval, second: false);

    IEnumerator FindMatchAnimCo1(float minInterval, float maxInterval) => Flicker(minInterval, maxInterval, second: true);

    IEnumerator Flicker(float minInterval, float maxInterval, bool second)
    {
        int idx = GetRandomAvatarIdx();
        while (true)
        {
            // Checked after each wait and before the next swap, so once the flag is cleared the
            // last picture stays on show.
            if (!(second ? animRunning1 : animRunning)) yield break;
            avatarImg.GetComponent<UIImage>().Sprite = availableAvatars[idx].avatarSprite;
            PlayTickSound();
            int next = GetRandomAvatarIdx();
            // A repeated draw moves on one place, wrapping at the end, so the picture visibly
            // changes: with four avatars, 3 drawn after 3 becomes 0.
            if (next == idx) next = (next + 1) % availableAvatars.Count;
            idx = next;
            yield return new WaitForSeconds(Random.Range(minInterval, maxInterval));
        }
    }

    IEnumerator Animstop()
    {
        int c = Random.Range(0, 4);
        stopanimrandom1 = c;
        yield return new WaitForSeconds(StopDelays[c]);
        StopFindAnim();
        RandomName = Random.Range(0, 19);
        string name = OtherPlayerName[RandomName];
        SetName(name);
        PlayerInfo.Instance.OtherName = name;
        // Set last: the menu may load the race as soon as it sees this, so the name and avatar
        // index must already be stored.
        find1 = true;
    }

    IEnumerator Animstop1()
    {
        int c = Random.Range(0, 4);
        stopanimrandom2 = c;
        yield return new WaitForSeconds(StopDelays1[c]);
        StopFindAnim1();
        RandomName = Random.Range(0, 19);
        string name = OtherPlayerName[RandomName];
        SetName(name);
        PlayerInfo.Instance.OtherName1 = name;
        find2 = true;
    }

    public void StopFindAnim()
    {
        if (!animRunning) return;
        animRunning = false;
        PlayMatchFoundSound();
        int index = IndexOfShownPicture();
        // An unrecognised picture gives -1 and leaves the earlier index in place.
        if (index >= 0) newindex1 = index;
    }

    public void StopFindAnim1()
    {
        if (!animRunning1) return;
        animRunning1 = false;
        PlayMatchFoundSound();
        int index = IndexOfShownPicture();
        if (index >= 0) newindex2 = index;
    }

    /// <summary>
    /// Matches by sprite name, so renaming one of these pictures means changing its case here too.
    /// </summary>
    int IndexOfShownPicture()
    {
        var shown = avatarImg.GetComponent<UIImage>().Sprite;
        return (shown?.Name) switch
        {
            "Avatar_Male1" => 0,
            "Avatar_Female1" => 1,
            "Avatar_Male2" => 2,
            "Avatar_Female2" => 3,
            _ => -1,
        };
    }

    public int GetRandomAvatarIdx() => Random.Range(0, availableAvatars.Count);

    public void PlayTickSound() => Play(tickSound);

    public void PlayMatchFoundSound() => Play(matchFoundSound);

    void Play(AudioClip clip)
    {
        if (audioSrc == null) return;
        audioSrc.Clip = clip;
        audioSrc.Play();
    }
}
