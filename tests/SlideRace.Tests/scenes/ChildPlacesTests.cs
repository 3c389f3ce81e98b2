/*
 * Guards the index constants through which rules reach children and textures, by comparing them
 * with what the builders really produce. Places lists a structure, an index and the expected name;
 * the theory builds that structure and looks up the index. A second test compares the totals,
 * which catches additions that no row names, and a third shows that AddAt itself refuses a child
 * out of order. A change to a builder's child order therefore needs its constants and these rows
 * changed together.
 */
using SlideRace.Engine;
using SlideRace.Race;
using SlideRace.Scenes;
using SlideRace.Scenes.Content;
using SlideRace.Scenes.Race;
using SlideRace.Scenes.Riders;
using SlideRace.Scenes.UI;
using SlideRace.Scenes.World;
using Xunit;

namespace SlideRace.Tests.Scenes;

/// <summary>Every child a rule reaches by its place is the child the builder put there.</summary>
public class ChildPlacesTests
{
    /// <summary>
    /// The first string picks an arm of the switch in EachNamedPlaceHoldsItsChild, and the last
    /// must match the built name exactly, case included ("donut" but "EndPlayer"). The countdown
    /// labels take consecutive places: with FirstCount for "Count3", the fourth, at FirstCount + 3,
    /// is "CountGO!", and only these two ends are checked.
    /// </summary>
    public static TheoryData<string, int, string> Places => new()
    {
        { "rider", RiderChildren.Ring, "Ring" },
        { "rider", RiderChildren.StartPlayer, "StartPlayer" },
        { "rider", RiderChildren.Spray, "Spray" },
        { "rider", RiderChildren.SpeedLines, "SpeedLines" },
        { "rider", RiderChildren.Donut, "donut" },
        { "rider", RiderChildren.EndPlayer, "EndPlayer" },
        { "rider", RiderChildren.Star, "Star" },
        { "rider", RiderChildren.Cube, "Cube" },
        { "rider", RiderChildren.WaterSplash, "WaterSplash" },
        { "rider", RiderChildren.DonutFake, "donutfake" },
        { "rider", RiderChildren.NameTag, "NameTag" },
        { "startPlayer", StartPlayerChildren.Char, "Char" },
        { "startPlayer", StartPlayerChildren.Shadow, "Shadow" },
        { "startPlayer", StartPlayerChildren.Hands, "Hands" },
        { "startPlayer", StartPlayerChildren.Wake, "Wake" },
        { "canvas", RaceCanvasChildren.FirstCount, "Count3" },
        { "canvas", RaceCanvasChildren.FirstCount + 3, "CountGO!" },
        { "canvas", RaceCanvasChildren.LevelLabel, "LevelPill" },
        { "canvas", RaceCanvasChildren.HealthBar, "HealthBarFrame" },
        { "canvas", RaceCanvasChildren.CoinCounter, "CoinCounter" },
        { "canvas", RaceCanvasChildren.Control, "control" },
        { "canvas", RaceCanvasChildren.CameraButton, "CameraButton" },
        { "canvas", RaceCanvasChildren.Hint, "Hint" },
        { "canvas", RaceCanvasChildren.PauseButton, "Pause" },
        { "button", ButtonChildren.Label, "PlayLabel" },
        { "slideTextures", SlideTextureIndex.CandyStripes, "slide_0" },
        { "slideTextures", SlideTextureIndex.BlueWaves, "slide_1" },
        { "slideTextures", SlideTextureIndex.BlueRipples, "slide_2" },
        { "slideTextures", SlideTextureIndex.SunTiles, "slide_3" },
        { "slideTextures", SlideTextureIndex.SunDots, "slide_4" },
        { "slideTextures", SlideTextureIndex.JungleZigzag, "slide_5" },
        { "slideTextures", SlideTextureIndex.JungleRim, "slide_6" },
        { "slideTextures", SlideTextureIndex.TurquoiseFoam, "slide_7" },
    };

    /// <summary>
    /// Static and lazy because xUnit makes a new instance for each row: the assets are built once,
    /// when first needed, and shared by the texture rows and the count test.
    /// </summary>
    static readonly Lazy<SlideAssets> Assets = new(() => new SlideAssets());

    [Theory]
    [MemberData(nameof(Places))]
    public void EachNamedPlaceHoldsItsChild(string structure, int index, string name)
    {
        // An unknown structure throws, so a mistyped row fails instead of being skipped. The
        // button's expected "PlayLabel" goes with the name "Play" passed here.
        string found = structure switch
        {
            "rider" => Rider().Rider.Transform.GetChild(index).GameObject.Name,
            "startPlayer" => Rider().StartPlayer.Transform.GetChild(index).GameObject.Name,
            "canvas" => RaceScreen.Build(new CONTROLLER()).Canvas.Transform.GetChild(index).GameObject.Name,
            "button" => UiKit.GoodButton("Play", "PLAY", UIRect.Stretch(0), () => { }).Transform.GetChild(index).GameObject.Name,
            "slideTextures" => Assets.Value.Slidetex[index].Name,
            _ => throw new ArgumentException(structure),
        };
        Assert.Equal(name, found);
    }

    [Fact]
    public void TheListsHoldExactlyTheNamedPlaces()
    {
        // Last index plus one equals the count only while NameTag is the last place and there are
        // no gaps. A child appended after it would pass every row above but fail here.
        Assert.Equal(RiderChildren.NameTag + 1, Rider().Rider.Transform.ChildCount);
        Assert.Equal(StartPlayerChildren.Wake + 1, Rider().StartPlayer.Transform.ChildCount);
        Assert.Equal(SlideTextureIndex.Count, Assets.Value.Slidetex.Length);
        Assert.Equal(SlideTextures.Count, SlideTextures.MakeAll(16).Length);
    }

    [Fact]
    public void AddingAChildOutOfItsPlaceFailsAtBuildTime()
    {
        var parent = new GameObject("parent");
        parent.AddAt(0, new GameObject("first"));
        // One child is present, so the next free place is 1; asking for 2 would leave a gap. The
        // message has to name the child, so that a failing build points to it.
        var ex = Assert.Throws<InvalidOperationException>(() => parent.AddAt(2, new GameObject("third")));
        Assert.Contains("third", ex.Message);
        // The refused child must not be left attached: the count is still 1.
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    /// <summary>
    /// The name is asked for because the rows and the count include NameTag.
    /// </summary>
    static RiderParts Rider() => RiderBuilder.Build("Follower", "Player", RiderLook.Player, 0f, withName: true);
}
