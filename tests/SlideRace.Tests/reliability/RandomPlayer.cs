using System.Numerics;
using SlideRace.Engine;
using SlideRace.State;

namespace SlideRace.Tests.Reliability;

/// <summary>
/// Plays the whole game with seeded random input: taps, drags, held and tapped keys, typed text, scrolling,
/// presses of whatever buttons are on screen, waits, and pictures "picked" from a set that includes files that
/// are not pictures and names that are not files. Every few hundred inputs it moves to the next scene, so all
/// three get played. Any step that fails is a finding; it is reported with the seed and the input's number.
/// </summary>
public sealed class RandomPlayer
{
    public static readonly string[] SceneNames = { "MainScene", "EditProfile", "PlayScene" };

    readonly TestHost test;
    readonly Random random;
    readonly int seed;
    readonly List<UIButton> buttons = new();
    readonly string[] pickable;

    public RandomPlayer(TestHost test, int seed, string[] pickable)
    {
        this.test = test;
        this.seed = seed;
        this.pickable = pickable;
        random = new Random(seed);
        test.Host.PicturePicker = new RandomChooser(this);
    }

    /// <summary>Inputs given so far.</summary>
    public int Inputs { get; private set; }

    /// <summary>Scene loads forced so far (the game's own loads come on top).</summary>
    public int SceneLoads { get; private set; }

    /// <summary>Gives <paramref name="count"/> inputs; throws with the seed at the first failed step.</summary>
    public void Play(int count, int inputsPerScene = 300)
    {
        for (int i = 0; i < count; i++)
        {
            if (Inputs % inputsPerScene == 0)
            {
                string scene = SceneNames[Inputs / inputsPerScene % SceneNames.Length];
                // The menu always hands the race a level of the table.
                if (scene == "PlayScene") CrossSceneState.LevelNo = random.Next(1, SlideRace.Scenes.World.LevelDesign.All.Count + 1);
                test.LoadScene(scene);
                SceneLoads++;
            }
            string what = OneInput();
            Inputs++;
            if (test.Host.ErrorCount > 0)
            {
                string error = test.Log.Errors.FirstOrDefault() ?? "";
                throw new Xunit.Sdk.XunitException($"seed {seed}, input {Inputs} ({what}) in {test.Host.Scenes.ActiveSceneName}: {error}");
            }
        }
    }

    string OneInput()
    {
        var size = new Vector2(test.Host.ScreenWidth, test.Host.ScreenHeight);
        Vector2 Anywhere() => new((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
        switch (random.Next(9))
        {
            case 0:
            case 1:
                var p = Anywhere();
                test.Tap(p.X, p.Y);
                return $"tap {p.X:0},{p.Y:0}";
            case 2:
                var from = Anywhere();
                var to = Anywhere();
                int frames = random.Next(2, 20);
                test.Touch(TouchPhase.Began, from.X, from.Y);
                test.Step();
                for (int f = 1; f <= frames; f++)
                {
                    var at = Vector2.Lerp(from, to, f / (float)frames);
                    test.Touch(TouchPhase.Moved, at.X, at.Y);
                    test.Step();
                }
                test.Touch(TouchPhase.Ended, to.X, to.Y);
                test.Step();
                return "drag";
            case 3:
                var key = (Key)random.Next(1, Enum.GetValues<Key>().Length);
                if (random.Next(2) == 0)
                {
                    test.Input.TapKey(key);
                    test.Step();
                }
                else
                {
                    test.Input.PressKey(key);
                    test.StepFrames(random.Next(1, 60));
                    test.Input.ReleaseKey(key);
                    test.Step();
                }
                return $"key {key}";
            case 4:
                string[] texts = { "Ada", "", "🌊 Zoë", "a very long name that goes on and on and on", "\0\t\n", "'; DROP TABLE settings; --" };
                test.Input.TypeText(texts[random.Next(texts.Length)]);
                test.Step();
                return "typing";
            case 5:
                test.Input.Scroll((float)(random.NextDouble() * 20 - 10));
                test.Step();
                return "scroll";
            case 6:
            case 7:
                buttons.Clear();
                test.Host.FindObjectsOfType(buttons);
                if (buttons.Count == 0) goto default;
                var button = buttons[random.Next(buttons.Count)];
                string name = button.Name;
                button.Click();
                test.Step();
                return $"button {name}";
            default:
                int wait = random.Next(1, 60);
                test.StepFrames(wait);
                return $"wait {wait} frames";
        }
    }

    /// <summary>A chooser that picks at random from the prepared names, or cancels, or fails.</summary>
    sealed class RandomChooser(RandomPlayer player) : IPicturePicker
    {
        public void Pick(PickRequest request)
        {
            int n = player.random.Next(player.pickable.Length + 2);
            if (n < player.pickable.Length) request.Picked?.Invoke(player.pickable[n]);
            else if (n == player.pickable.Length) request.Cancelled?.Invoke();
            else request.Failed?.Invoke("the chooser failed");
        }

        public void Use(string path, PickRequest request) => request.Picked?.Invoke(path);
    }
}
