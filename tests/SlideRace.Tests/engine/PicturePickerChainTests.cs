/*
 * Drives the picker chain with fake choosers and real files, and listens to what it reports. Pick
 * asks the first available chooser, or calls the request's Browse when there is none; the chosen
 * file, or one given directly to Use, is then checked, scaled down if needed and written to the
 * output folder. The result comes back through a callback, which Outcomes turns into a line in a
 * queue that the test takes with Next. A pick keeps the chain busy until its outcome is reported,
 * and further picks are refused meanwhile.
 */
using System.Collections.Concurrent;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>The machine's picture picker: which chooser opens, what is written and reported, and that it is always free again.</summary>
public sealed class PicturePickerChainTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: Next returns as soon as an outcome arrives.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    readonly PickerFiles files = new();
    readonly MemoryLog log = new();

    public void Dispose() => files.Dispose();

    /// <summary>A chooser that is there or not and answers with a fixed choice.</summary>
    sealed class FakeChooser : IFileChooser
    {
        public FakeChooser(string name, bool available, Choice answer)
        {
            Name = name;
            Available = available;
            Answer = answer;
        }

        public string Name { get; }
        public bool Available { get; }
        public Choice Answer { get; }
        /// <summary>
        /// Null until Choose is called, which is how the tests tell the choosers that were opened
        /// from those passed over.
        /// </summary>
        public string AskedTitle { get; private set; }
        public bool IsAvailable() => Available;

        public Choice Choose(string title)
        {
            AskedTitle = title;
            return Answer;
        }
    }

    /// <summary>The outcomes of picks, in order, as "picked:PATH", "failed:REASON", "cancelled" or "browse".</summary>
    sealed class Outcomes
    {
        /// <summary>
        /// A blocking queue lets the test wait for callbacks that may come from another thread, and
        /// keeps their order.
        /// </summary>
        readonly BlockingCollection<string> seen = new();

        /// <summary>
        /// Requests from one Outcomes share its queue, and a later Browse replaces the kept
        /// handlers. A pick that is refused never calls Browse, so the handlers of the open one
        /// stay in place.
        /// </summary>
        public PickRequest Request(int maxSize = 1024, bool browser = true) => new()
        {
            Title = "Select Image",
            OutputFileName = "ProfilePicture.png",
            MaxSize = maxSize,
            // The handlers are kept before the outcome is told: the test answers as soon as it hears "browse".
            Browse = browser ? (chosen, cancelled) => { Chosen = chosen; Cancel = cancelled; seen.Add("browse"); }
            : null,
            Picked = path => seen.Add("picked:" + path),
            Failed = problem => seen.Add("failed:" + problem),
            Cancelled = () => seen.Add("cancelled"),
        };

        /// <summary>
        /// Null until Browse has been called, so take the "browse" outcome with Next before using
        /// this or Cancel.
        /// </summary>
        public Action<string> Chosen { get; private set; }
        public Action Cancel { get; private set; }

        public string Next()
        {
            Assert.True(seen.TryTake(out string outcome, Patience), "the picker never reported");
            return outcome;
        }

        /// <summary>True when nothing more arrives within a short while (an outcome is reported once).</summary>
        public bool Quiet() => !seen.TryTake(out _, TimeSpan.FromMilliseconds(200));
    }

    PicturePickerChain Chain(params IFileChooser[] choosers) => new(log, files.Output, choosers);

    [Theory]
    [InlineData(true, true, true, "portal")]
    [InlineData(false, true, true, "zenity")]
    [InlineData(false, false, true, "kdialog")]
    [InlineData(false, false, false, "browser")]
    public void TheFirstChooserTheMachineHasOpensElseTheGamesBrowser(bool portal, bool zenity, bool kdialog, string expected)
    {
        string picture = files.Png("pick.png");
        var fakes = new[]
        {
            new FakeChooser("portal", portal, Choice.Picked(picture)),
            new FakeChooser("zenity", zenity, Choice.Picked(picture)),
            new FakeChooser("kdialog", kdialog, Choice.Picked(picture)),
        };
        var outcomes = new Outcomes();

        Chain(fakes).Pick(outcomes.Request());

        string first = outcomes.Next();
        if (expected == "browser")
        {
            Assert.Equal("browse", first);
            // Choosers that are not available must not be opened at all, not even to see them
            // fail.
            Assert.All(fakes, f => Assert.Null(f.AskedTitle));
            outcomes.Chosen(picture);
            first = outcomes.Next();
        }
        else
        {
            // Compares the whole list of opened choosers. With portal missing and the other two
            // present, only zenity may be in it, since kdialog comes later.
            Assert.Equal(new[] { expected }, fakes.Where(f => f.AskedTitle != null).Select(f => f.Name));
            Assert.Equal("Select Image", fakes.Single(f => f.Name == expected).AskedTitle);
        }
        // The result has the request's file name in the output folder, whatever the picked file
        // was called.
        Assert.Equal("picked:" + Path.Combine(files.Output, "ProfilePicture.png"), first);
        Assert.True(outcomes.Quiet());
    }

    [Fact]
    public void AChooserThatFailsHandsOverToTheNextAndTheFailureIsLogged()
    {
        string picture = files.Png("pick.png");
        var outcomes = new Outcomes();

        // The first chooser is available but fails when asked, which differs from being
        // unavailable: it is opened, logged and then passed over.
        Chain(new FakeChooser("portal", true, Choice.Failed("no answer")), new FakeChooser("zenity", true, Choice.Picked(picture))).Pick(outcomes.Request());

        Assert.StartsWith("picked:", outcomes.Next());
        Assert.Contains(log.Errors, e => e.Contains("portal") && e.Contains("no answer"));
    }

    [Fact]
    public void ABigPictureIsWrittenAsAPngOfAtMost1024PixelsOnItsLongerSide()
    {
        string picture = files.Png("holiday.png", 4000, 3000);
        var outcomes = new Outcomes();

        Chain(new FakeChooser("zenity", true, Choice.Picked(picture))).Pick(outcomes.Request());

        string written = outcomes.Next()["picked:".Length..];
        var stored = PictureCodec.Decode(File.ReadAllBytes(written));
        // The longer side goes from 4000 to 1024, a factor of 0.256, and 3000 times 0.256 gives
        // 768, so the proportions are kept.
        Assert.Equal((1024, 768), (stored.Width, stored.Height));
        // The top left pixel's colour survives the scaling, averaged with its plain neighbours.
        Assert.True(stored.GetPixel(0, 0).R > 0.1f);
    }

    [Theory]
    [InlineData("text", "it is not a picture")]
    [InlineData("fifo", "it is a FIFO (named pipe), not a regular file")]
    [InlineData("device", "it is a character device, not a regular file")]
    [InlineData("folder", "it is a folder, not a regular file")]
    [InlineData("missing", "the file does not exist")]
    [InlineData("huge", "the file is larger than 64 MB")]
    [InlineData("too many pixels", "the picture is larger than 8192 × 8192 pixels")]
    public void AFileThatIsNoUsablePictureFailsQuicklyWritesNothingAndLeavesThePickerFree(string kind, string reason)
    {
        // The names end in .png except for the device, so the picker has to look at the file
        // itself. A FIFO without a writer can block whoever opens it, and /dev/zero never ends, so
        // these two must be turned down before they are read.
        string path = kind switch
        {
            "text" => files.Text("notes.png"),
            "fifo" => files.Fifo("pipe.png"),
            "device" => "/dev/zero",
            "folder" => Directory.CreateDirectory(files.In("album.png")).FullName,
            "missing" => files.In("gone.png"),
            "huge" => Sparse(files.In("huge.png"), PictureFiles.MaxFileBytes + 1),
            // Small as a file and as pixels, but wider than any picture the game decodes.
            _ => files.Png("wide.png", 9000, 10),
        };
        var outcomes = new Outcomes();
        var chain = Chain(new FakeChooser("zenity", true, Choice.Picked(path)));

        chain.Pick(outcomes.Request());

        Assert.Equal("failed:" + reason, outcomes.Next());
        // Checked right after the outcome is heard, so the chain has to become free before it
        // reports, not after.
        Assert.False(chain.IsBusy);
        // The output folder may not exist at all, and listing a missing folder would throw.
        Assert.False(Directory.Exists(files.Output) && Directory.EnumerateFiles(files.Output).Any());
        Assert.Contains(log.Errors, e => e.Contains(path) && e.Contains(reason));

        // Free again: the next pick goes through.
        string good = files.Png("good.png");
        // Use takes a path without opening a chooser, so the chain's fake, which still answers
        // with the bad file, is not involved.
        chain.Use(good, outcomes.Request());
        Assert.StartsWith("picked:", outcomes.Next());
    }

    [Fact]
    public void ACancelFreesThePickerAndAPickWhileBusyFails()
    {
        var outcomes = new Outcomes();
        // With no choosers the pick goes to the browser and stays open until one of its handlers
        // is called, which holds the chain busy for as long as the test needs.
        var chain = Chain();

        chain.Pick(outcomes.Request());
        Assert.Equal("browse", outcomes.Next());
        Assert.True(chain.IsBusy);
        chain.Pick(outcomes.Request());
        // The refusal belongs to the second request; the first stays open and can still be
        // cancelled below.
        Assert.Equal("failed:a file chooser is already open", outcomes.Next());

        outcomes.Cancel();
        Assert.Equal("cancelled", outcomes.Next());
        Assert.False(chain.IsBusy);
        // A late answer of the same pick is not reported a second time.
        outcomes.Chosen(files.Png("late.png"));
        Assert.True(outcomes.Quiet());
    }

    [Fact]
    public void APickThatTakesTooLongTimesOutOnceAndFreesThePicker()
    {
        // Decoding and scaling 12 million pixels takes far longer than a timer that is due at once.
        string picture = files.Png("slow.png", 4000, 3000);
        var outcomes = new Outcomes();
        // A zero timeout is due at once, so the outcome does not depend on how fast the machine
        // decodes.
        var chain = new PicturePickerChain(log, files.Output, Array.Empty<IFileChooser>()) { PrepareTimeout = TimeSpan.Zero };

        chain.Use(picture, outcomes.Request());

        Assert.Equal("failed:picking the picture took too long", outcomes.Next());
        Assert.False(chain.IsBusy);
        // The work that finishes late writes its file but reports nothing more.
        string late = Path.Combine(files.Output, "ProfilePicture.png");
        // Waiting for the file first matters: only once the late work has got this far does the
        // silence checked next mean anything.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(late), TimeSpan.FromSeconds(20)), "the late work never ended");
        Assert.True(outcomes.Quiet());
        Assert.Contains(log.Errors, e => e.Contains("timed out"));
    }

    [Fact]
    public void WithoutChooserOrBrowserThePickFails()
    {
        var outcomes = new Outcomes();
        // The fake's answer is never used, because an unavailable chooser is not asked; with
        // Browse null as well, no way to pick is left.
        var chain = Chain(new FakeChooser("zenity", false, Choice.Cancelled));

        chain.Pick(outcomes.Request(browser: false));

        Assert.Equal("failed:no file chooser on this machine", outcomes.Next());
        Assert.False(chain.IsBusy);
    }

    static string Sparse(string path, long length)
    {
        // Sets the length without writing the content, so a file above the 64 MB limit is quick to
        // create.
        using (var file = File.Create(path)) file.SetLength(length);
        return path;
    }
}
