/*
 * Checks where settings, logs and cache go under each system's folder convention, and how a
 * profile in the former folder is moved to the current one. Conventions, variables and home are
 * passed in as arguments, so every system's rules can be tested on any machine. The mapping and
 * home tests only compare paths; the move tests work on real files below a temporary root that
 * Dispose removes.
 */
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

public sealed class DataFoldersTests : IDisposable
{
    static readonly DataFolders Folders = GameFolders.Folders;
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own root. The folder
    /// itself appears only when a test creates something in it.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "slide-race-folders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path-only cases never create the root, and deleting a missing folder would throw.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Joins with the separator of the machine running the tests, as the expected paths must, even
    /// for Windows rows checked on Linux.
    /// </summary>
    static string P(params string[] parts) => Path.Combine(parts);

    /// <summary>
    /// Some rows carry a variable that must be ignored: XDG_DATA_HOME has no effect under the
    /// Windows and macOS conventions, and APPDATA loses to the game's own variable. The game's
    /// variables name the whole folder, so /g/d gets no game name appended, whereas /x/d becomes
    /// /x/d/slide-race.
    /// </summary>
    public static TheoryData<FolderConvention, string, string, string, string> Mappings => new()
    {
        // system, environment ("NAME=value;..."), settings, log, cache; home is /home/p
        { FolderConvention.Xdg, "", P("/home/p", ".local", "share", "slide-race"), P("/home/p", ".local", "state", "slide-race"), P("/home/p", ".cache", "slide-race") },
        { FolderConvention.Xdg, "XDG_DATA_HOME=/x/d;XDG_STATE_HOME=/x/s;XDG_CACHE_HOME=/x/c", P("/x/d", "slide-race"), P("/x/s", "slide-race"), P("/x/c", "slide-race") },
        {
            FolderConvention.Windows, @"APPDATA=C:\Users\p\AppData\Roaming;LOCALAPPDATA=C:\Users\p\AppData\Local;XDG_DATA_HOME=/x/d",
            P(@"C:\Users\p\AppData\Roaming", "Slide Race"), P(@"C:\Users\p\AppData\Local", "Slide Race", "Logs"), P(@"C:\Users\p\AppData\Local", "Slide Race", "Cache")
        },
        // Without the variables, their usual places in the profile.
        { FolderConvention.Windows, "", P("/home/p", "AppData", "Roaming", "Slide Race"), P("/home/p", "AppData", "Local", "Slide Race", "Logs"), P("/home/p", "AppData", "Local", "Slide Race", "Cache") },
        {
            FolderConvention.MacOS, "XDG_DATA_HOME=/x/d",
            P("/home/p", "Library", "Application Support", "Slide Race"), P("/home/p", "Library", "Logs", "Slide Race"), P("/home/p", "Library", "Caches", "Slide Race")
        },
        // The game's own variables win on every system.
        { FolderConvention.MacOS, "SLIDE_RACE_DATA_DIR=/g/d;SLIDE_RACE_STATE_DIR=/g/s;SLIDE_RACE_CACHE_DIR=/g/c", "/g/d", "/g/s", "/g/c" },
        { FolderConvention.Windows, "SLIDE_RACE_DATA_DIR=/g/d;SLIDE_RACE_STATE_DIR=/g/s;SLIDE_RACE_CACHE_DIR=/g/c;APPDATA=/a", "/g/d", "/g/s", "/g/c" },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void EachSystemKeepsItsFoldersWhereItsPlayersLook(FolderConvention system, string environment, string settings, string log, string cache)
    {
        var variables = Environment(environment);

        Assert.Equal(settings, Folders.SettingsFolder(system, variables, "/home/p"));
        Assert.Equal(log, Folders.LogFolder(system, variables, "/home/p"));
        Assert.Equal(cache, Folders.CacheFolder(system, variables, "/home/p"));
    }

    /// <summary>
    /// PROFILE stands for the fallback. It is expected when HOME is set but empty, and on Windows
    /// when HOME is not a drive or network path.
    /// </summary>
    [Theory]
    [InlineData(FolderConvention.Xdg, "/home/p", "/home/p")]
    [InlineData(FolderConvention.MacOS, "", "PROFILE")]
    [InlineData(FolderConvention.Windows, @"D:\Homes\p", @"D:\Homes\p")]
    [InlineData(FolderConvention.Windows, @"\\server\p", @"\\server\p")]
    // Wine hands the Unix home over: its .local/share is the Linux build's, never moved into AppData.
    [InlineData(FolderConvention.Windows, "/home/p", "PROFILE")]
    public void TheHomeIsHomeOrTheProfileAndOnWindowsOnlyAWindowsPath(FolderConvention system, string home, string expected) =>
        Assert.Equal(expected, DataFolders.HomeFolder(system, Environment($"HOME={home}"), "PROFILE"));

    [Theory]
    [InlineData(FolderConvention.Windows)]
    [InlineData(FolderConvention.MacOS)]
    public void AFormerProfileMovesOverOnceWithEveryFile(FolderConvention system)
    {
        string home = P(root, "home");
        // Puts the Windows target inside the temporary root; macOS finds its own below the given
        // home.
        var variables = Environment($"APPDATA={P(home, "AppData", "Roaming")}");
        string former = P(home, ".local", "share", "slide-race");
        Directory.CreateDirectory(P(former, "picked"));
        File.WriteAllText(P(former, "settings.db"), "progress");
        // SQLite's write-ahead log can hold committed changes not yet in the main file, so moving
        // the database alone could lose the latest progress.
        File.WriteAllText(P(former, "settings.db-wal"), "last change");
        File.WriteAllText(P(former, "picked", "avatar.png"), "picture");
        // Asked for before the move, with the same inputs, so the result can be checked against
        // the folder the game would go on to use.
        string settings = Folders.SettingsFolder(system, variables, home);

        var move = Folders.MoveFormerSettings(system, variables, home);

        Assert.True(move.Moved, move.Problem);
        Assert.Equal((former, settings), (move.From, move.To));
        Assert.Equal("progress", File.ReadAllText(P(settings, "settings.db")));
        Assert.Equal("last change", File.ReadAllText(P(settings, "settings.db-wal")));
        Assert.Equal("picture", File.ReadAllText(P(settings, "picked", "avatar.png")));
        Assert.False(Directory.Exists(former));

        // Once: a former folder that comes back later never overwrites the progress made since.
        Directory.CreateDirectory(former);
        File.WriteAllText(P(former, "settings.db"), "older");
        File.WriteAllText(P(settings, "settings.db"), "newer");
        // With settings already in the new folder the second call moves nothing, and both copies
        // keep their own contents.
        Assert.False(Folders.MoveFormerSettings(system, variables, home).Moved);
        Assert.Equal("newer", File.ReadAllText(P(settings, "settings.db")));
        Assert.Equal("older", File.ReadAllText(P(former, "settings.db")));
    }

    [Fact]
    public void NothingMovesOnLinuxOrWhenTheGamesOwnVariableSetsTheFolder()
    {
        string home = P(root, "home");
        string former = P(home, ".local", "share", "slide-race");
        Directory.CreateDirectory(former);
        File.WriteAllText(P(former, "settings.db"), "progress");

        // Under the Xdg convention the former folder is already the settings folder, so there is
        // nowhere to move it.
        Assert.Equal(FolderMove.Nothing, Folders.MoveFormerSettings(FolderConvention.Xdg, Environment(""), home));
        // A folder chosen through the game's variable is left as it is, even though a former
        // profile exists and the chosen folder does not.
        Assert.Equal(FolderMove.Nothing, Folders.MoveFormerSettings(FolderConvention.MacOS, Environment($"SLIDE_RACE_DATA_DIR={P(root, "own")}"), home));
        Assert.Equal("progress", File.ReadAllText(P(former, "settings.db")));
    }

    [Fact]
    public void AMoveThatCannotBeMadeLeavesTheFormerProfileWhole()
    {
        string home = P(root, "home");
        string former = P(home, ".local", "share", "slide-race");
        Directory.CreateDirectory(former);
        File.WriteAllText(P(former, "settings.db"), "progress");
        // A file where ~/Library should be: the new folder cannot be made.
        File.WriteAllText(P(home, "Library"), "");

        var move = Folders.MoveFormerSettings(FolderConvention.MacOS, Environment(""), home);

        // A failed move is returned as a result, not thrown: it names the former folder and a
        // problem, and the files stay where they were.
        Assert.False(move.Moved);
        Assert.NotNull(move.Problem);
        Assert.Equal(former, move.From);
        Assert.Equal("progress", File.ReadAllText(P(former, "settings.db")));
    }

    /// <summary>
    /// Builds a variable lookup from "NAME=value;..." text; inside this class the name hides
    /// System.Environment. Only the first = splits a pair, so a value may contain more of them but
    /// no semicolon. A name that is not listed gives null, like an unset variable, and a repeated
    /// name throws.
    /// </summary>
    static Func<string, string> Environment(string pairs)
    {
        var values = pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }
}
