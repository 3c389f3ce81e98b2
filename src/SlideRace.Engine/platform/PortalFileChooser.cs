using Tmds.DBus.Protocol;

namespace SlideRace.Engine;

/// <summary>
/// The desktop portal's file chooser over the session bus: the dialog that the desktop itself provides (GNOME,
/// KDE, sandboxed or not). OpenFile returns a request handle whose Response signal carries the picked file.
/// The dialog is tied to the program's window when the program names it (<see cref="X11Parent"/>).
/// </summary>
public sealed class PortalFileChooser : IFileChooser
{
    const string Service = "org.freedesktop.portal.Desktop";
    const string DesktopPath = "/org/freedesktop/portal/desktop";
    const string Interface = "org.freedesktop.portal.FileChooser";
    // A bus or portal that does not answer within this is taken as absent; the dialog itself has no time limit.
    static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(8);
    /// <summary>
    /// The same six extensions as PictureFiles.Extensions, so keep the two lists in step. These
    /// only filter the dialog; the picked file's content is checked later by PictureFiles.Read.
    /// </summary>
    static readonly string[] Patterns = { "*.png", "*.jpg", "*.jpeg", "*.bmp", "*.gif", "*.tga" };

    readonly string tokenPrefix;
    readonly string parentWindow;
    readonly string? busAddress;
    DBusConnection? connection;

    /// <param name="tokenPrefix">Starts each request's token, naming the program in the portal's request paths: letters, digits and '_'.</param>
    /// <param name="parentWindow">The window the dialog belongs to, as the portal writes it ("x11:1a00003"); empty for none.</param>
    /// <param name="busAddress">The bus to use; the session bus when null.</param>
    public PortalFileChooser(string tokenPrefix, string parentWindow = "", string? busAddress = null)
    {
        this.tokenPrefix = tokenPrefix;
        this.parentWindow = parentWindow ?? "";
        this.busAddress = busAddress;
    }

    /// <summary>The portal's name for an X11 window: "x11:" and the window's id in hexadecimal; empty for no window.</summary>
    public static string X11Parent(ulong windowId) => windowId == 0 ? "" : "x11:" + windowId.ToString("x");

    public string Name => "the desktop portal";

    public bool IsAvailable()
    {
        Close();
        string? address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return false;
        DBusConnection? bus = null;
        try
        {
            bus = new DBusConnection(address);
            bus.ConnectAsync().AsTask().WaitAsync(CallTimeout).GetAwaiter().GetResult();
            var running = bus.ListServicesAsync().WaitAsync(CallTimeout).GetAwaiter().GetResult();
            if (!running.Contains(Service))
            {
                var activatable = bus.ListActivatableServicesAsync().WaitAsync(CallTimeout).GetAwaiter().GetResult();
                if (!activatable.Contains(Service))
                {
                    bus.Dispose();
                    return false;
                }
            }
            // The portal answers only with a file chooser behind it; the version property says so.
            if (Version(bus) == 0)
            {
                bus.Dispose();
                return false;
            }
            connection = bus;
            return true;
        }
        catch (Exception)
        {
            bus?.Dispose();
            return false;
        }
    }

    static uint Version(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: DesktopPath, @interface: "org.freedesktop.DBus.Properties", member: "Get", signature: "ss");
        writer.WriteString(Interface);
        writer.WriteString("version");
        return bus.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadVariantValue().GetUInt32(), null)
            .WaitAsync(CallTimeout).GetAwaiter().GetResult();
    }

    public Choice Choose(string title)
    {
        if (connection == null && !IsAvailable()) return Choice.Failed("the desktop portal is not there");
        var bus = connection!;
        try
        {
            string token = tokenPrefix + "_" + Guid.NewGuid().ToString("N")[..12];
            string sender = (bus.UniqueName ?? "").TrimStart(':').Replace('.', '_');
            string expected = $"/org/freedesktop/portal/desktop/request/{sender}/{token}";
            var answer = new TaskCompletionSource<Choice>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Listened to before the call, so an answer that comes at once is not missed.
            Listen(bus, expected, answer);

            ObjectPath handle = OpenFile(bus, parentWindow, title ?? "", token);
            if (handle.ToString() != expected) Listen(bus, handle.ToString(), answer);
            return answer.Task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            return Choice.Failed(ex.Message);
        }
        finally
        {
            Close();
        }
    }

    static void Listen(DBusConnection bus, string requestPath, TaskCompletionSource<Choice> answer)
    {
        var rule = new MatchRule
        {
            Type = MessageType.Signal,
            Interface = "org.freedesktop.portal.Request",
            Member = "Response",
            Path = requestPath,
        };
        bus.AddMatchAsync(rule, static (Message m, object? _) => ReadResponse(m), (Notification<Choice> n) =>
        {
            if (n.HasValue) answer.TrySetResult(n.Value);
            // Any ending before the answer (a closed bus, a reply that would not read) is a failed pick, never a hang.
            else answer.TrySetResult(Choice.Failed(n.IsCompletion && n.CompletionReason != null ? n.CompletionReason.Message : "the portal's reply ended with " + n.Type));
        }, emitOnCapturedContext: false, ObserverFlags.None).AsTask().WaitAsync(CallTimeout).GetAwaiter().GetResult();
    }

    /// <summary>Reads the Response signal: 0 picked, 1 cancelled by the player, 2 ended another way (Escape, the window closed).</summary>
    static Choice ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        uint code = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        // The player ended it either way; another chooser opening after it would be a second dialog they never asked for.
        if (code is 1 or 2) return Choice.Cancelled;
        if (code != 0) return Choice.Failed($"the portal ended the dialog with code {code}");
        if (!results.TryGetValue("uris", out var uris) || uris.Count == 0) return Choice.Cancelled;
        string uri = uris.GetItem(0).GetString();
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || !parsed.IsFile) return Choice.Failed($"the portal gave '{uri}', not a local file");
        return Choice.Picked(parsed.LocalPath);
    }

    static ObjectPath OpenFile(DBusConnection bus, string parentWindow, string title, string token)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: DesktopPath, @interface: Interface, member: "OpenFile", signature: "ssa{sv}");
        writer.WriteString(parentWindow);
        writer.WriteString(title);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        writer.WriteSignature("a(sa(us))");
        var filters = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("Pictures");
        var patterns = writer.WriteArrayStart(DBusType.Struct);
        foreach (string pattern in Patterns)
        {
            writer.WriteStructureStart();
            // 0: a glob pattern, matched without regard to case by the portal's dialogs.
            writer.WriteUInt32(0);
            writer.WriteString(pattern);
        }
        writer.WriteArrayEnd(patterns);
        writer.WriteArrayEnd(filters);
        writer.WriteDictionaryEnd(options);
        return bus.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadObjectPath(), null)
            .WaitAsync(CallTimeout).GetAwaiter().GetResult();
    }

    void Close()
    {
        connection?.Dispose();
        connection = null;
    }
}
