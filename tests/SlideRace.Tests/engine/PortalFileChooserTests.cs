/*
 * Runs PortalFileChooser against FakePortal, a D-Bus service that the tests start on a private bus
 * with a scripted answer. A call to Choose reaches HandleMethodAsync, which records the arguments,
 * replies with a request handle and then sends the Response signal on that handle. The tests
 * compare the resulting choice and the recorded arguments with what was scripted. Two more tests
 * cover the text form of the parent window and a bus with no portal or no bus at all.
 */
using SlideRace.Engine;
using Tmds.DBus.Protocol;

namespace SlideRace.Tests.Engine;

/// <summary>The desktop portal's file chooser, against a stand-in portal on a private bus.</summary>
public sealed class PortalFileChooserTests
{
    /// <summary>
    /// Owns the portal's name and answers OpenFile as the real one does: the request's handle at once, then the
    /// Response signal on that handle with the answer: its code (0 picked, 1 cancelled, 2 ended otherwise) and a
    /// file:// address.
    /// </summary>
    sealed class FakePortal : IPathMethodHandler, IDisposable
    {
        readonly DBusConnection connection;
        readonly uint code;
        readonly string answer;

        FakePortal(DBusConnection connection, uint code, string answer)
        {
            this.connection = connection;
            this.code = code;
            this.answer = answer;
        }

        /// <summary>
        /// Title, ParentWindow and Token are null until OpenFile arrives. They are set before the
        /// reply and the signal go out, so a test can read them once Choose has returned an answer.
        /// </summary>
        public string Title { get; private set; }
        public string ParentWindow { get; private set; }
        public string Token { get; private set; }
        public string Path => "/org/freedesktop/portal/desktop";
        public bool HandlesChildPaths => false;

        /// <summary>
        /// Registers the handler before asking for the name, so that a caller who finds the name
        /// also finds something to answer it. Each step is waited for, so the portal is ready on
        /// return.
        /// </summary>
        public static FakePortal Start(string address, uint code, string answer)
        {
            var connection = new DBusConnection(address);
            connection.ConnectAsync().AsTask().Wait();
            var portal = new FakePortal(connection, code, answer);
            connection.AddMethodHandler(portal);
            connection.RequestNameAsync("org.freedesktop.portal.Desktop").Wait();
            return portal;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Any property read is answered with the unsigned number 4, whichever property is
            // named.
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
            // The body is read in the order it was sent: parent window, title, then the options.
            // The reader moves forward, so these reads can't be swapped.
            var reader = request.GetBodyReader();
            ParentWindow = reader.ReadString();
            Title = reader.ReadString();
            string token = reader.ReadDictionaryOfStringToVariantValue()["handle_token"].GetString();
            Token = token;
            string caller = request.SenderAsString;
            // The path is built from the caller's bus name and its token, so the caller can work
            // it out beforehand: ":1.42" with token "t" ends in "/request/1_42/t".
            string handle = $"/org/freedesktop/portal/desktop/request/{caller.TrimStart(':').Replace('.', '_')}/{token}";
            using (var reply = context.CreateReplyWriter("o"))
            {
                reply.WriteObjectPath(handle);
                context.Reply(reply.CreateMessage());
            }
            using var signal = connection.GetMessageWriter();
            signal.WriteSignalHeader(destination: caller, path: handle, @interface: "org.freedesktop.portal.Request", member: "Response", signature: "ua{sv}");
            signal.WriteUInt32(code);
            var results = signal.WriteDictionaryStart();
            // Without an answer the dictionary is sent empty. Code 0 with no address is one of the
            // tested cases and counts as cancelled.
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

    [BusTheory]
    [InlineData(0u, "file:///home/rider/My%20Pictures/beach%20%231.png", ChoiceKind.Picked, "/home/rider/My Pictures/beach #1.png")]
    [InlineData(0u, null, ChoiceKind.Cancelled, null)]
    // Cancel, and Escape or a closed dialog: both end the choice quietly, so no second chooser opens.
    [InlineData(1u, null, ChoiceKind.Cancelled, null)]
    [InlineData(2u, null, ChoiceKind.Cancelled, null)]
    [InlineData(3u, null, ChoiceKind.Failed, null)]
    [InlineData(0u, "https://example.invalid/beach.png", ChoiceKind.Failed, null)]
    public void ThePortalsAnswerIsThePickedFileACancelOrAFailure(uint code, string uri, ChoiceKind kind, string path)
    {
        // Disposal runs in reverse order, so the portal's connection closes before the bus goes
        // away.
        using var bus = new PrivateBus();
        using var portal = FakePortal.Start(bus.Address, code, uri);
        var chooser = new PortalFileChooser("a_game", "x11:1a00003", bus.Address);

        Assert.True(chooser.IsAvailable());
        var choice = chooser.Choose("Select Image");

        Assert.Equal(("Select Image", "x11:1a00003"), (portal.Title, portal.ParentWindow));
        // Just the prefix is checked, as what follows it is the chooser's own choice.
        Assert.StartsWith("a_game_", portal.Token);
        Assert.Equal((kind, path), (choice.Kind, choice.Path));
    }

    /// <summary>
    /// The window number is written in lower-case hex without padding or "0x", so 255 becomes
    /// "x11:ff". Zero stands for no window and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(0ul, "")]
    [InlineData(0x1a00003ul, "x11:1a00003")]
    [InlineData(255ul, "x11:ff")]
    public void TheParentWindowIsNamedAsThePortalReadsIt(ulong windowId, string expected) =>
        Assert.Equal(expected, PortalFileChooser.X11Parent(windowId));

    [BusFact]
    public void WithoutAPortalOnTheBusOrWithoutABusThePortalIsNotAvailable()
    {
        // This bus runs but nobody owns the portal's name on it. The second address has no socket
        // behind it, and IsAvailable must answer false there rather than throw.
        using var empty = new PrivateBus();
        Assert.False(new PortalFileChooser("a_game", "", empty.Address).IsAvailable());
        Assert.False(new PortalFileChooser("a_game", "", "unix:path=/nonexistent/slide-race-bus").IsAvailable());
    }
}
