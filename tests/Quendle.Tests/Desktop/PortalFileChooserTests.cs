/*
 * Checks the file chooser that talks to the desktop portal over D-Bus, from an unusable bus
 * address to a complete exchange. The tests marked BusFact start a private bus, and some of them
 * put a FakePortal on it that records the request and answers with a fixed response. The chooser's
 * outcome is then compared as a FileChoice: chosen, cancelled or unavailable. Each wait is bounded
 * by HangGuard, so a chooser that never answers fails the test instead of blocking the run.
 */
using Quendle.Desktop;
using Quendle.Tests.Support;
using Tmds.DBus.Protocol;
using Vorrant.Journals;

namespace Quendle.Tests.Desktop;

public sealed class PortalFileChooserTests
{
    // a guard against a hang, not a measure of speed: every "unavailable" below comes from a connect or call timeout at most
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    private static readonly FileChooserRequest Import = new("Import a journal");

    /// <summary>
    /// Four ways to have no bus: no address, a socket path that does not exist, an abstract socket
    /// with no listener, and text that cannot be parsed as an address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/quendle/bus")]
    [InlineData("unix:abstract=quendle-no-such-bus")]
    [InlineData("not an address")]
    public async Task NoBus_IsUnavailable_WithoutHanging(string address)
    {
        // Even a malformed address must get through the constructor; the trouble shows up as the
        // outcome of the calls.
        var chooser = new PortalFileChooser(address);

        var open = await chooser.OpenAsync(Import).WaitAsync(HangGuard);
        var save = await chooser.SaveAsync(new FileChooserRequest("Export", "Coast.quendle")).WaitAsync(HangGuard);

        Assert.Equal(FileChoice.Status.Unavailable, open.Outcome);
        Assert.Equal(FileChoice.Status.Unavailable, save.Outcome);
        Assert.False(string.IsNullOrWhiteSpace(open.Reason));
    }

    [BusFact]
    public async Task ABusWithoutAPortal_IsUnavailable_WithoutHanging()
    {
        using var bus = new PrivateBus();

        var choice = await new PortalFileChooser(bus.Address).OpenAsync(Import).WaitAsync(HangGuard);

        Assert.Equal(FileChoice.Status.Unavailable, choice.Outcome);
        // The bus itself sends this error when no connection owns the requested name, so the
        // reason passes on the bus's own answer.
        Assert.Contains("org.freedesktop.DBus.Error.ServiceUnknown", choice.Reason, StringComparison.Ordinal);
    }

    [BusFact]
    public async Task APortal_ThatAnswers_GivesTheChosenFile_AndIsToldWhatToOffer()
    {
        using var bus = new PrivateBus();
        // Declared after the bus and therefore disposed before it. The URI holds %20, which the
        // chooser has to decode into the space of "The Coast.quendle".
        using var portal = await FakePortal.StartAsync(bus.Address, response: 0, "file:///home/anna/Documents/Quendle/The%20Coast.quendle");

        var choice = await new PortalFileChooser(bus.Address)
            .SaveAsync(new FileChooserRequest("Export the journal", "The Coast.quendle", "/home/anna/Documents/Quendle"))
            .WaitAsync(HangGuard);

        Assert.Equal(FileChoice.Chosen("/home/anna/Documents/Quendle/The Coast.quendle"), choice);
        Assert.Equal(
            ("SaveFile", "Export the journal", "The Coast.quendle", "/home/anna/Documents/Quendle", "Quendle journals", "*.quendle"),
            (portal.Method, portal.Title, portal.CurrentName, portal.CurrentFolder, portal.FilterName, portal.FilterPattern));
    }

    [BusFact]
    public async Task APortal_WhoseUserCancels_IsACancel()
    {
        using var bus = new PrivateBus();
        // In the portal protocol response 0 means success and 1 means that the user cancelled; no
        // URIs are sent along here.
        using var portal = await FakePortal.StartAsync(bus.Address, response: 1);

        var choice = await new PortalFileChooser(bus.Address).OpenAsync(Import).WaitAsync(HangGuard);

        Assert.Equal(FileChoice.Cancelled(), choice);
        Assert.Equal("OpenFile", portal.Method);
    }

    /// <summary>The file chooser part of the desktop portal, answering every request at once with a fixed response.</summary>
    private sealed class FakePortal : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;
        private readonly uint _response;
        private readonly string[] _uris;

        private FakePortal(DBusConnection connection, uint response, string[] uris)
        {
            _connection = connection;
            _response = response;
            _uris = uris;
        }

        public string Path => "/org/freedesktop/portal/desktop";

        public bool HandlesChildPaths => false;

        /// <summary>
        /// This and the properties below hold what the latest chooser request asked for, and stay
        /// null until one arrives.
        /// </summary>
        public string? Method { get; private set; }

        public string? Title { get; private set; }

        public string? CurrentName { get; private set; }

        public string? CurrentFolder { get; private set; }

        public string? FilterName { get; private set; }

        public string? FilterPattern { get; private set; }

        /// <summary>
        /// The way to get a running portal, since the constructor does not connect. The handler is
        /// added before the well-known name is requested; the other way round, a call could reach
        /// the name while nothing handles it.
        /// </summary>
        public static async Task<FakePortal> StartAsync(string address, uint response, params string[] uris)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var portal = new FakePortal(connection, response, uris);
            connection.AddMethodHandler(portal);
            await connection.RequestNameAsync("org.freedesktop.portal.Desktop", default);
            return portal;
        }

        /// <summary>
        /// Plays one request through: records its arguments, replies with a request handle, then
        /// sends the Response signal on that handle.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.portal.FileChooser")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            Method = request.MemberAsString;
            var reader = request.GetBodyReader();
            // Arguments have to be read in order, so the first string, the parent window, is read
            // and dropped to get to the title.
            reader.ReadString();
            Title = reader.ReadString();
            var options = reader.ReadDictionaryOfStringToVariantValue();
            CurrentName = options.TryGetValue("current_name", out var name) ? name.GetString() : null;
            if (options.TryGetValue("current_folder", out var folder))
            {
                // The folder travels as a byte array ending in a zero byte, which must go before
                // it can equal a normal path.
                CurrentFolder = System.Text.Encoding.UTF8.GetString(folder.GetArray<byte>()).TrimEnd('\0');
            }

            // The filters are a list of pairs, a name and a list of patterns, and each pattern is
            // itself a pair of a kind and a text. The indexes pick the first filter, its name, and
            // the text of its first pattern, such as "*.quendle".
            var filter = options["filters"].GetItem(0);
            FilterName = filter.GetItem(0).GetString();
            FilterPattern = filter.GetItem(1).GetItem(0).GetItem(1).GetString();

            var sender = request.SenderAsString!;
            // The path follows the portal's rule, so a caller can work it out beforehand and
            // listen in time. A sender ":1.42" with token "abc" ends in "request/1_42/abc".
            var handle = $"/org/freedesktop/portal/desktop/request/{sender.TrimStart(':').Replace('.', '_')}/{options["handle_token"].GetString()}";
            // The braces make sure that the reply is sent and its writer disposed before the
            // signal is begun.
            using (var reply = context.CreateReplyWriter("o"))
            {
                reply.WriteObjectPath(handle);
                context.Reply(reply.CreateMessage());
            }

            using var signal = _connection.GetMessageWriter();
            signal.WriteSignalHeader(sender, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
            signal.WriteUInt32(_response);
            var results = signal.WriteDictionaryStart();
            signal.WriteDictionaryEntryStart();
            signal.WriteString("uris");
            // A variant is written as its type signature followed by the value, here an array of
            // strings.
            signal.WriteSignature("as");
            signal.WriteArray(_uris);
            signal.WriteDictionaryEnd(results);
            _connection.TrySendMessage(signal.CreateMessage());
            return default;
        }

        public void Dispose() => _connection.Dispose();
    }
}
