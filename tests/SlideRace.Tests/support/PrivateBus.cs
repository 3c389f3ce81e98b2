namespace SlideRace.Tests;

/// <summary>A D-Bus daemon of the test's own on a socket in a temporary folder, ended with the fixture.</summary>
/// <remarks>Made lazily by the tests, so a machine without dbus-daemon reports them skipped rather than failed.</remarks>
public sealed class PrivateBus : IDisposable
{
    readonly ChildProcess daemon;
    readonly string folder = Path.Combine(Path.GetTempPath(), "slide-race-bus-" + Guid.NewGuid().ToString("N")[..12]);

    public PrivateBus()
    {
        Directory.CreateDirectory(folder);
        string config = Path.Combine(folder, "bus.conf");
        // The smallest bus that lets any local client own names and send to any other.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            daemon = ChildProcess.Start("dbus-daemon", new[] { "--config-file=" + config, "--nofork", "--print-address" },
                onOutputLine: line => address.TrySetResult(line.Trim()));
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("dbus-daemon is needed for the portal tests (apt-get install -y dbus)", ex);
        }
        // The daemon's first line is its address; a daemon that ends without one gives none.
        Address = address.Task.Wait(TimeSpan.FromSeconds(30)) ? address.Task.Result : null;
        if (string.IsNullOrEmpty(Address))
        {
            daemon.Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address: " + daemon.Errors);
        }
    }

    public string Address { get; }

    /// <summary>Why no private bus can run here, or null when one can.</summary>
    public static string Unavailable
    {
        get
        {
            string path = Environment.GetEnvironmentVariable("PATH") ?? "";
            foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
                if (File.Exists(Path.Combine(folder, "dbus-daemon"))) return null;
            return "no dbus-daemon for the portal tests (apt-get install -y dbus-daemon)";
        }
    }

    public void Dispose()
    {
        try
        {
            daemon.Dispose();
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception)
        {
            // Best effort: a leftover socket folder in /tmp is harmless.
        }
    }
}
