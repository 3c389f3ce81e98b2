/*
 * Runs a rival's end of race from two trigger tags, each starting a coroutine that completes the
 * change after a short wait; the winner flag and the time scale are shared with the player's
 * rules.
 */
using System.Collections;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Rivals;

/// <summary>A rival at the finish and in the pool: takes part in the winner rule, releases its ring, splashes and swims.</summary>
public sealed class AIPlayer : Component
{
    static readonly WaitForSeconds Delay = new(0.3f);

    public GameObject StartPlayer;
    public GameObject EndPlayer;
    public GameObject donutfake;
    public GameObject swimAnim;
    public GameObject WaterSplash;
    public GameObject namebox;

    public override void Start() => CrossSceneState.winner = 0;

    public override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag == "Destination")
        {
            // Only an undecided race (0) goes to the rival; a 1 already set by the player stays.
            if (CrossSceneState.winner == 0) CrossSceneState.winner = 2;
            GetComponent<MeshRenderer>().Enabled = false;
            donutfake.SetActive(true);
            namebox.SetActive(false);
            StartCoroutine(donutCo());
        }
        if (other.Tag == "water")
        {
            WaterSplash.SetActive(true);
            StartCoroutine(swimplayer());
        }
    }

    IEnumerator donutCo()
    {
        yield return Delay;
        // Detached with its world place kept, so the ring stops following the rider before physics
        // moves it.
        donutfake.Transform.SetParent(null, true);
        donutfake.GetComponent<Rigidbody>().IsKinematic = false;
        swimAnim.GetComponent<Animator>().Enabled = true;
    }

    IEnumerator swimplayer()
    {
        yield return Delay;
        StartPlayer.SetActive(false);
        EndPlayer.SetActive(true);
        // The time scale is global, so a rival's swim also ends the 0.2 slow motion begun at the
        // player's finish.
        Time.TimeScale = 1f;
    }
}
