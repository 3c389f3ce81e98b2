/*
 * Checks which PlayerInfo object holds the static Instance as scenes come and go. The constructor
 * registers two scenes that each add a PlayerInfo of their own, and the tests load them in
 * different orders. The first copy must stay as a persistent root with its catalogue, and a later
 * one must go in its first frame. Once the holder is destroyed, the next copy takes its place.
 */
using SlideRace.Engine;
using SlideRace.Profile;
using SlideRace.State;

namespace SlideRace.Tests.Profile;

/// <summary>The profile facade's single instance: the first one lives for the run, later copies remove themselves.</summary>
[Collection(ProcessWideState.Name)]
public sealed class PlayerInfoLifetimeTests
{
    readonly TestHost test = new();
    readonly AvatarsList firstCatalogue = new() { collectionName = "First" };
    PlayerInfo duplicate;

    public PlayerInfoLifetimeTests()
    {
        CrossSceneState.Reset();
        // Every scene holds its own copy of the profile object, as a scene saved with one would.
        foreach (var scene in new[] { "MainScene", "EditProfile" })
        {
            // The catalogue names tell the copies apart: "First" comes from MainScene, "Copy" from
            // EditProfile.
            var catalogue = scene == "MainScene" ? firstCatalogue : new AvatarsList { collectionName = "Copy" };
            test.Host.Scenes.Register(scene, host =>
            {
                var info = new PlayerInfo { avatarsList = catalogue };
                // Asked while the scene is being built, so only a copy that meets a living
                // instance is noted. The first load leaves the field null.
                if (PlayerInfo.Instance != null) duplicate = info;
                host.Add(new GameObject("PlayerInfo") { Components = { info } });
            });
        }
    }

    [Fact]
    public void ALaterCopyRemovesItselfInItsFirstFrameAndTheFirstStays()
    {
        test.LoadScene("MainScene");
        var first = PlayerInfo.Instance;

        test.LoadScene("EditProfile");
        Assert.NotNull(duplicate);
        // Right after the load both objects exist; the copy goes only when a frame has run.
        Assert.False(duplicate.GameObject.IsDestroyed);
        test.Step();

        Assert.True(duplicate.GameObject.IsDestroyed);
        Assert.Same(first, PlayerInfo.Instance);
        Assert.Same(firstCatalogue, PlayerInfo.Instance.avatarsList);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Contains(first.GameObject, test.Host.PersistentRoots);
    }

    [Fact]
    public void TheFirstInstanceSurvivesEveryLoadIncludingItsOwnScene()
    {
        test.LoadScene("MainScene");
        var first = PlayerInfo.Instance;

        // MainScene is in the list because a return to it builds another copy of the very object
        // that must survive.
        foreach (var scene in new[] { "EditProfile", "MainScene", "EditProfile", "MainScene" })
        {
            test.Host.Scenes.LoadScene(scene);
            test.Step();
            test.Step();
            Assert.Same(first, PlayerInfo.Instance);
        }

        // Four loads made four more copies, and one living root shows that none of them stayed.
        Assert.Single(test.Host.PersistentRoots, r => r.Name == "PlayerInfo" && !r.IsDestroyed);
        Assert.Empty(test.Log.Errors);
    }

    [Fact]
    public void AnInstanceWhoseObjectWasDestroyedReadsAsNoneAndTheNextTakesOver()
    {
        test.LoadScene("MainScene");
        test.Host.Destroy(PlayerInfo.Instance.GameObject);
        // The frame lets the destruction take effect before Instance is read.
        test.Step();
        Assert.Null(PlayerInfo.Instance);

        test.LoadScene("EditProfile");

        Assert.NotNull(PlayerInfo.Instance);
        Assert.Equal("Copy", PlayerInfo.Instance.avatarsList.CollectionName);
    }
}
