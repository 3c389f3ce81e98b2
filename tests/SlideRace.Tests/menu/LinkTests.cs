/*
 * Drives the menu's "rate" and "privacypolicy" buttons and checks what reaches the platform's URL
 * opener, the notice text and the clipboard. Each test sets the address in the settings and, where
 * needed, puts its own UrlOpener in place before pressing. The opener answers through a
 * UrlOpenOperation, at once, later or from another thread, and the test steps frames to let that
 * answer arrive. Addresses are checked before the opener sees them, so a refused one shows up as
 * an empty list of opened pages.
 */
using SlideRace.Engine;
using SlideRace.Menu;
using SlideRace.State;

namespace SlideRace.Tests.Menu;

/// <summary>"Rate us" and "Privacy policy": a page opens, or the player is told why not.</summary>
[Collection(ProcessWideState.Name)]
public sealed class LinkTests : IDisposable
{
    const string StorePage = "https://store.test/slide-race";
    /// <summary>
    /// The random part gives each test case a folder of its own. It is only a path until a test
    /// creates it.
    /// </summary>
    readonly string scratch = Path.Combine(Path.GetTempPath(), "slide-race-tests", Guid.NewGuid().ToString("N"));

    public LinkTests() => CrossSceneState.Reset();

    public void Dispose()
    {
        // Most tests never create the folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the second text is compared against in the test; the first leaves UrlOpener as the
    /// fixture set it up.
    /// </summary>
    public static TheoryData<string> Openers => new() { "none installed", "fails after a while" };

    [Theory]
    [MemberData(nameof(Openers))]
    public async Task ALinkThatCannotOpenShowsTheNoticeWithTheAddressAndFillsTheClipboard(string opener)
    {
        var menu = new MenuFixture().Open();
        menu.Settings.SetString("StoreUrl", StorePage);
        // Already completed, so the await below passes straight through when no opener of our own
        // is set.
        Task opening = Task.CompletedTask;
        // As the desktop's opener does: its answer comes from another thread.
        if (opener == "fails after a while")
            menu.Test.Platform.UrlOpener = (_, op) => opening = Task.Run(() => op.Fail("no browser took it"));

        menu.Press("rate");
        // Makes sure the failure has been reported before the next frame is stepped. The limit
        // turns an opener that never ran into a failed test instead of a hang.
        await opening.WaitAsync(TimeSpan.FromSeconds(10));
        menu.Step();

        Assert.NotNull(menu.Notices.Text);
        Assert.Contains(StorePage, menu.Notices.Text);
        Assert.Equal(StorePage, menu.Test.Platform.ClipboardText);
        Assert.True(menu.MM.ActiveSelf);
    }

    [Fact]
    public void TheAnswerStillReachesThePlayerAfterTheMenuHasGone()
    {
        var menu = new MenuFixture().Open();
        menu.Settings.SetString("StoreUrl", StorePage);
        UrlOpenOperation pending = null;
        // Keeps the operation without answering it, so the request is still open when the menu
        // scene is left.
        menu.Test.Platform.UrlOpener = (_, op) => pending = op;
        menu.Press("rate");
        menu.Press("Profile");
        menu.Step();
        Assert.Equal("EditProfile", menu.ActiveScene);

        pending.Fail("no browser took it");
        menu.Step();

        Assert.Contains(StorePage, menu.Notices.Text);
        Assert.Equal(StorePage, menu.Test.Platform.ClipboardText);
    }

    [Fact]
    public void AnOpenedPageSaysNothing()
    {
        var menu = new MenuFixture().Open();
        menu.Settings.SetString("StoreUrl", StorePage);
        // Succeeds inside the call itself, so the answer is there before the opener returns.
        menu.Test.Platform.UrlOpener = (_, op) => op.Succeed();

        menu.Press("rate");
        menu.Step(3);

        Assert.Equal(new[] { StorePage }, menu.Test.Platform.OpenedUrls);
        Assert.Null(menu.Notices.Text);
        // The clipboard is filled only as a way out when a page cannot open, so success must leave
        // it alone.
        Assert.Null(menu.Test.Platform.ClipboardText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void RateWithoutAStoreAddressSaysThisCopyHasNoStorePage(string stored)
    {
        var menu = new MenuFixture().Open();
        // The null row leaves the key out altogether: a missing entry and a blank one must end in
        // the same notice.
        if (stored != null) menu.Settings.SetString("StoreUrl", stored);
        menu.Test.Platform.UrlOpener = (_, op) => op.Succeed();

        menu.Press("rate");

        // No frame is stepped after the press, so the notice has to be there as soon as the press
        // returns.
        Assert.Empty(menu.Test.Platform.OpenedUrls);
        Assert.Equal("This copy of Slide Race has no store page.", menu.Notices.Text);
    }

    [Fact]
    public void ThePrivacyPolicyIsThePageShippedWithTheGameOpenedInTheBrowser()
    {
        var menu = new MenuFixture().Open();
        menu.Test.Platform.UrlOpener = (_, op) => op.Succeed();

        menu.Press("privacypolicy");
        menu.Step(3);

        string url = Assert.Single(menu.Test.Platform.OpenedUrls);
        Assert.StartsWith("file://", url);
        // LocalPath drops the scheme and undoes percent escapes, which gives a path that can be
        // looked up on disk.
        Assert.True(File.Exists(new Uri(url).LocalPath), url);
        Assert.False(menu.Privacy.ActiveSelf);
        Assert.Null(menu.Notices.Text);
    }

    [Fact]
    public void WithoutABrowserThePrivacyPolicyShowsInTheGame()
    {
        // No opener is set here, so opening the page fails and the game shows the text itself.
        var menu = new MenuFixture().Open();

        menu.Press("privacypolicy");

        // The page is read on a worker thread: wait for it by the wall clock, a frame at a time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!menu.Privacy.ActiveSelf && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            menu.Step();
            // Stepping only moves the game's own clock; the sleep gives the worker thread real
            // time to finish reading.
            Thread.Sleep(1);
        }
        Assert.True(menu.Privacy.ActiveSelf, "the page never showed");
        string text = menu.PrivacyText.Text;
        Assert.Contains("sends nothing anywhere", text);
        Assert.Contains("settings.db", text);
        Assert.Contains("$XDG_DATA_HOME/slide-race", text);
        Assert.Contains("slide-race.log", text);
        Assert.Contains("$XDG_STATE_HOME/slide-race", text);
        // This run's own folders, and no markup left over.
        Assert.Contains(GameFolders.Folders.SettingsFolder(), text);
        Assert.DoesNotContain("<", text);
        Assert.DoesNotContain("&", text);

        menu.Press("ClosePrivacy");
        Assert.False(menu.Privacy.ActiveSelf);
        Assert.True(menu.MM.ActiveSelf);
    }

    /// <summary>
    /// An accepted address is trimmed, gets a lower-case scheme and host, and has other letters in
    /// its path percent-encoded as UTF-8: ü becomes %C3%BC. In the host ü stays as it is. Refused
    /// are spaces and control characters inside the text, the line separator U+2028, schemes such
    /// as ftp and javascript, text without a scheme, and an address without a host.
    /// </summary>
    public static TheoryData<string, string> Addresses => new()
    {
        // stored text, what the opener is handed (null: refused, nothing opened)
        { "  https://Store.TEST/slide-race?from=menu  ", "https://store.test/slide-race?from=menu" },
        { "HTTP://store.test/a b", null },
        { "https://store.test/a\nhttps://other.test/", null },
        { "https://store.test/\u0000x", null },
        { "https://store.test/\u2028x", null },
        { "https://store.test/\tx", null },
        { "https://store.test/ünï", "https://store.test/%C3%BCn%C3%AF" },
        { "https://bücher.test/", "https://bücher.test/" },
        { "ftp://store.test/", null },
        { "javascript:alert(1)", null },
        { "--help", null },
        { "store.test/slide-race", null },
        { "https:///nohost", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void RateUsHandsTheOpenerOnlyTheNormalisedWebAddress(string stored, string handed)
    {
        var menu = new MenuFixture().Open();
        menu.Settings.SetString("StoreUrl", stored);
        var given = new List<string>();
        // This opener takes whatever it is given, so a notice in this test can only come from the
        // check made before it.
        menu.Test.Platform.UrlOpener = (url, op) => { given.Add(url); op.Succeed(); };

        menu.Press("rate");
        menu.Step(3);

        if (handed == null)
        {
            Assert.Empty(given);
            Assert.Contains("is not a web address", menu.Notices.Text);
            // The refusal is logged on one line, whatever the stored text held.
            string line = Assert.Single(menu.Test.Log.Errors, l => l.StartsWith("Refused to open"));
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\u0000', line);
        }
        else
        {
            // Comparing the whole list also proves that one press opens the page once, however
            // many frames follow.
            Assert.Equal(new[] { handed }, given);
            Assert.Null(menu.Notices.Text);
        }
    }

    [Fact]
    public void TheOnlyLocalPageOpenedIsTheShippedPrivacyPage()
    {
        Directory.CreateDirectory(scratch);
        string page = Path.Combine(scratch, "page.html");
        File.WriteAllText(page, "<p>hi</p>");

        // Any other local page, even one that exists, is refused, before and after the menu names its own.
        var menu = new MenuFixture().Open();
        var given = new List<string>();
        menu.Test.Platform.UrlOpener = (url, op) => { given.Add(url); op.Succeed(); };
        // Three presses follow, and one page is opened: both presses made with a file address in
        // the settings are refused before the opener is called.
        menu.Settings.SetString("PrivacyPolicyUrl", new Uri(page).AbsoluteUri);
        menu.Press("privacypolicy");
        menu.Settings.SetString("PrivacyPolicyUrl", "");
        menu.Press("privacypolicy");
        menu.Settings.SetString("PrivacyPolicyUrl", "file:///etc/passwd");
        menu.Press("privacypolicy");
        menu.Step(3);

        Assert.Equal(new[] { PrivacyPage.Url }, given);
        var platform = menu.Test.Platform;
        Assert.True(platform.IsShippedPage(PrivacyPage.Url));
        // The first entry is the page written above, so being a file that exists is not enough.
        // The second names a file on another host, and null must give false without throwing.
        foreach (string url in new[] { new Uri(page).AbsoluteUri, "file://server/share/privacy.html", "", null })
            Assert.False(platform.IsShippedPage(url), url);
    }
}
