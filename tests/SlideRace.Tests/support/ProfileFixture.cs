using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.Scenes.Menu;
using SlideRace.Tests.Menu;

namespace SlideRace.Tests;

/// <summary>
/// The game's profile editor scene on a test host, with a small catalogue of its own (ids "avatar0" upward, one
/// 2×2 picture each) and a plain camera behind it; "MainScene" holds only a marker. The machine's picture chooser
/// is a stand-in that opens nothing, so a test reports the picked path through the gallery picker itself.
/// </summary>
public sealed class ProfileFixture
{
    public ProfileFixture(int avatars = 5)
    {
        Settings = new SaveCountingSettings();
        Test = new TestHost(settings: Settings);
        Host.PicturePicker = Chooser;
        Catalogue = new AvatarsList { collectionName = "Fixture" };
        for (int i = 0; i < avatars; i++)
            Catalogue.avatars.Add(new PlayerAvatar { avatarId = "avatar" + i, avatarName = "Rider" + i, avatarSprite = Dot("Avatar_" + i, i / 10f) });
        Catalogue.defaultAvatar = new PlayerAvatar { avatarId = "default", avatarSprite = Dot("Default", 0.9f) };
        Host.Scenes.Register(EditProfileScene.Name, host => EditProfileScene.Build(host, Catalogue));
        Host.Scenes.Register("MainScene", host => host.Add(new GameObject("MainSceneMarker")));
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public SaveCountingSettings Settings { get; }
    public AvatarsList Catalogue { get; }
    public ChooserStandIn Chooser { get; } = new();
    public string ActiveScene => Host.Scenes.ActiveSceneName;

    public EditProfileUI Editor => Host.FindObjectOfType<EditProfileUI>();
    public PickerController Picker => Host.FindObjectOfType<PickerController>();
    public GalleryPicker Gallery => Host.FindObjectOfType<GalleryPicker>();
    public UIImage AvatarImage => Host.Find("Avatar")?.GetComponent<UIImage>();

    /// <summary>The carousel's normalised scroll position.</summary>
    public float Position
    {
        get => Editor.avatarsScrollRect.HorizontalNormalizedPosition;
        set => Editor.avatarsScrollRect.HorizontalNormalizedPosition = value;
    }

    public AvatarItem Item(int index) => Editor.avatarHandlers[index];

    /// <summary>Loads the editor and runs its first frame, in which the start steps run.</summary>
    public ProfileFixture Open()
    {
        Test.LoadScene(EditProfileScene.Name);
        Test.Step();
        return this;
    }

    /// <summary>Steps until the carousel's snap has ended; false if it still ran after five seconds.</summary>
    public bool Settle() => Test.StepUntil(() => Editor.lerpCo == null || Editor.lerpCo.IsFinished, 5f);

    /// <summary>Puts the carousel at a position and runs the frame that reports the change.</summary>
    public void MoveTo(float position)
    {
        Position = position;
        Test.Step();
    }

    /// <summary>The size factor an item shows: 0 at its smallest, 1 at its largest.</summary>
    public static float SizeFactor(AvatarItem item)
    {
        float scale = item.GetComponent<UIRect>().SizeDelta.X / item.startingSize.X;
        return (scale - item.minSize) / (item.maxSize - item.minSize);
    }

    public static float LeftAlpha(AvatarItem item) => item.alphaLeft.Color.A;
    public static float RightAlpha(AvatarItem item) => item.alphaRight.Color.A;

    /// <summary>Taps the name field at its centre, as a player would, and types into it.</summary>
    public static void TypeName(TestHost test, string text)
    {
        var field = test.Host.FindObjectOfType<UIInputField>();
        var centre = field.GameObject.GetComponent<UIRect>().ScreenRect.Center;
        test.Tap(centre.X, centre.Y);
        test.Input.TypeText(text);
        test.Step();
    }

    /// <summary>Presses the import button, reports the picked path and steps until the import's work has ended.</summary>
    public bool Import(string path)
    {
        Test.PressButton("ImportPicture");
        Gallery.Complete(path);
        // The file is read on a worker.
        return Test.StepUntilWorkerDone(() => Host.Coroutines.Count == 0);
    }

    static Picture Dot(string name, float red)
    {
        var picture = new Picture(2, 2, name);
        picture.SetPixel(0, 0, new Color(red, 0.5f, 1f, 1f));
        return picture;
    }

    /// <summary>A picture chooser that opens nothing: it counts how often it was asked and keeps the last request.</summary>
    public sealed class ChooserStandIn : IPicturePicker
    {
        public int Opened { get; private set; }
        public PickRequest LastRequest { get; private set; }
        public string LastUsed { get; private set; }

        public void Pick(PickRequest request)
        {
            Opened++;
            LastRequest = request;
        }

        public void Use(string path, PickRequest request)
        {
            LastUsed = path;
            LastRequest = request;
        }
    }
}
