using System.Collections;
using SlideRace.Engine;
using static SlideRace.State.CrossSceneState;

namespace SlideRace.Race;

/// <summary>
/// The race rules on the player's rider, by the tag of the volume it enters: coins fill the health bar,
/// hurdles brake, boosts speed up (and make the rivals answer), the finish decides the winner, the pool ends the race.
/// Raises the race flags (in the cross-scene state) through which the rules talk to the motion components.
/// </summary>
public sealed class playerC : Component
{
    static readonly WaitForSeconds StarTime = new(1f);
    static readonly WaitForSeconds CubeTime = new(0.35f);
    static readonly WaitForSeconds SwimDelay = new(0.3f);

    public UIImage healthBar;
    public float health;
    public float maxhealth;
    public AudioSource CoinCatchSound;
    public AudioSource LevelCompleteSound;
    public GameObject Star;
    public GameObject Cube;
    public GameObject Player;
    public GameObject StartPlayer;
    public GameObject EndPlayer;
    public GameObject donutfake;
    public GameObject swimAnim;
    public GameObject WaterSplash;
    public GameObject EndCam;
    // The end camera's upright hold and its follower, both switched off in the pool.
    public Component EndCamFreeze;
    public Component EndCamFollow;
    public GameObject Canvas;
    public CONTROLLER Controller;

    // The pool ends the race once: a swimming rider touches the water again and again.
    bool inPool;

    public override void Awake() => maxhealth = CoinRule.MaxHealth;

    public override void Start()
    {
        Controller = Host.FindObjectOfType<CONTROLLER>();
        winner = 0;
        hideStar = StarCo;
        hideCube = cubeCo;
    }

    public override void OnTriggerEnter(GameObject other)
    {
        // Each tag is tested on its own: no else-chain, no early return.
        if (other.Tag == "Coin")
        {
            healthBar.FillAmount = CoinRule.Catch(ref health, maxhealth);
            if (CoinRule.Wins(healthBar.FillAmount)) healthBar.Color = Color.Green;
            other.SetActive(false);
            CoinCatchSound.Play();
            Star.SetActive(true);
            RunAfter(StarTime, hideStar ??= StarCo);
        }
        if (other.Tag == "Hurdle")
        {
            speedbrake = true;
            Cube.SetActive(true);
            Destroy(other);
            RunAfter(CubeTime, hideCube ??= cubeCo);
        }
        if (other.Tag == "Destination")
        {
            if (winner == 0 && CoinRule.Wins(healthBar.FillAmount)) winner = 1;
            Time.TimeScale = 0.2f;
            Player.Transform.GetChild(RiderChildren.Ring).GameObject.GetComponent<MeshRenderer>().Enabled = false;
            donutfake.SetActive(true);
            StartCoroutine(donutCo());
            Player.Transform.GetChild(RiderChildren.Spray).GameObject.SetActive(false);
            Player.Transform.GetChild(RiderChildren.SpeedLines).GameObject.SetActive(false);
            Canvas.Transform.GetChild(RaceCanvasChildren.PauseButton).GameObject.SetActive(false);
            StartPlayer.Transform.GetChild(RiderChildren.SpeedLines).GameObject.SetActive(false);
            EndCam.SetActive(true);
            // Nothing after the line can take a win away: keep it now, before the splash and the result wait.
            if (winner == 1) Controller?.UnlockNextLevel();
            Controller?.ReachLine(winner == 1);
        }
        if (other.Tag == "water" && !inPool)
        {
            inPool = true;
            WaterSplash.SetActive(true);
            EndCamFreeze.Enabled = false;
            EndCamFollow.Enabled = false;
            if (winner == 1) Controller.LevelComplete();
            else Controller.LevelFail();
            StartCoroutine(swimplayer());
        }
        if (other.Tag == "NOS")
        {
            Randomspeed = true;
            SpeedNOS = true;
            Destroy(other);
            AINOS = true;
        }
    }

    // The ends of the coin's and the hurdle's flashes, made once: a race catches dozens of coins.
    Action hideStar, hideCube;

    /// <summary>The coin flash's end, a second after the catch.</summary>
    void StarCo() => Star.SetActive(false);

    /// <summary>The hurdle flash's end.</summary>
    void cubeCo() => Cube.SetActive(false);

    IEnumerator donutCo()
    {
        yield return SwimDelay;
        donutfake.Transform.SetParent(null, true);
        donutfake.GetComponent<Rigidbody>().IsKinematic = false;
        swimAnim.GetComponent<Animator>().Enabled = true;
    }

    IEnumerator swimplayer()
    {
        yield return SwimDelay;
        StartPlayer.SetActive(false);
        EndPlayer.SetActive(true);
        LevelCompleteSound.Play();
        Time.TimeScale = 1f;
    }
}
