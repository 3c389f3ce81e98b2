/*
 * Tests the portal chooser over real D-Bus messages on a private bus. FakePortal takes the
 * portal's well-known name, notes the title it was sent and plays back one prepared answer, which
 * the chooser must turn into a picked path or a cancel. The fake has to be started before the
 * chooser is asked, since a bus without an owner of that name counts as having no portal.
 */
using SlideRace.Engine;
using Tmds.DBus.Protocol;

namespace SlideRace.Tests.Engine;

/// <summary>The desktop portal's file chooser, against a stand-in portal on a private bus.</summary>
public sealed class PortalFileChooserTests
{
    /// <summary>
    /// Owns the portal's name and answers OpenFile as the real one does: the request's handle at once, then the
    /// Response signal on that handle with the answer (a file:// address, or a cancel).
    /// </summary>
    sealed class FakePortal : IPathMethodHandler, IDisposable
    {
        readonly DBusConnection connection;
        readonly string answer;

        FakePortal(DBusConnection connection, string answer)
        {
            this.connection = connection;
            this.answer = answer;
        }

        public string Title { get; private set; }
        public string Path => "/org/freedesktop/portal/desktop";
        public bool HandlesChildPaths => false;

        /// <summary>
        /// The handler is added before the name is requested, so whoever finds the name on the bus
        /// also gets its calls answered.
        /// </summary>
        public static FakePortal Start(string address, string answer)
        {
            var connection = new DBusConnection(address);
            connection.ConnectAsync().AsTask().Wait();
            var portal = new FakePortal(connection, answer);
            connection.AddMethodHandler(portal);
            connection.RequestNameAsync("org.freedesktop.portal.Desktop").Wait();
            return portal;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Any property read is answered with the unsigned integer 4 in a variant, whichever
            // property was asked for.
            if (request.MemberAsString == "Get")
            {
                using var version = context.CreateReplyWriter("v");
                version.WriteVariantUInt32(4);
                context.Reply(version.CreateMessage());
                return default;
            }
            if (request.MemberAsString != "OpenFile")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var reader = request.GetBodyReader();
            // The body is read in sequence: the parent window comes first and is dropped, since
            // the title behind it cannot be reached otherwise.
            reader.ReadString();
            Title = reader.ReadString();
            string token = reader.ReadDictionaryOfStringToVariantValue()["handle_token"].GetString();
            string caller = request.SenderAsString;
            // The path is built from the caller's bus name and its token: ":1.42" with token "abc"
            // gives ".../request/1_42/abc". The caller can work it out beforehand and listen for
            // the signal before it makes the call.
            string handle = $"/org/freedesktop/portal/desktop/request/{caller.TrimStart(':').Replace('.', '_')}/{token}";
            using (var reply = context.CreateReplyWriter("o"))
            {
                reply.WriteObjectPath(handle);
                context.Reply(reply.CreateMessage());
            }
            using var signal = connection.GetMessageWriter();
            signal.WriteSignalHeader(destination: caller, path: handle, @interface: "org.freedesktop.portal.Request", member: "Response", signature: "ua{sv}");
            // Code 0 means the user chose something and 1 that they cancelled; on a cancel the
            // dictionary is sent empty.
            signal.WriteUInt32(answer == null ? 1u : 0u);
            var results = signal.WriteDictionaryStart();
            if (answer != null)
            {
                signal.WriteDictionaryEntryStart();
                signal.WriteString("uris");
                signal.WriteVariant(VariantValue.Array(new[] { answer }));
            }
            signal.WriteDictionaryEnd(results);
            connection.TrySendMessage(signal.CreateMessage());
            return default;
        }

        public void Dispose() => connection.Dispose();
    }

    /// <summary>
    /// The address is percent-encoded: %20 must become a space and %23 a '#', which unescaped would
    /// start a fragment and cut the file name short. A null address makes the portal answer with a
    /// cancel.
    /// </summary>
    [BusTheory]
    [InlineData("file:///home/rider/My%20Pictures/beach%20%231.png", "/home/rider/My Pictures/beach #1.png")]
    [InlineData(null, null)]
    public void ThePortalsAnswerIsThePickedFileOrACancel(string uri, string expected)
    {
        using var bus = new PrivateBus();
        // Disposal runs in reverse order, so the portal's connection closes before its bus goes
        // away.
        using var portal = FakePortal.Start(bus.Address, uri);
        var chooser = new PortalFileChooser(bus.Address);

        Assert.True(chooser.IsAvailable());
        var choice = chooser.Choose("Select Image");

        Assert.Equal("Select Image", portal.Title);
        Assert.Equal(expected == null ? Choice.Cancelled : Choice.Picked(expected), choice);
    }

    [BusFact]
    public void WithoutAPortalOnTheBusOrWithoutABusThePortalIsNotAvailable()
    {
        using var empty = new PrivateBus();
        // This bus runs but nobody owns the portal's name; the next address has no bus behind it
        // at all. Both must give false and not an exception.
        Assert.False(new PortalFileChooser(empty.Address).IsAvailable());
        Assert.False(new PortalFileChooser("unix:path=/nonexistent/slide-race-bus").IsAvailable());
    }
}
