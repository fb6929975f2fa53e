using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;
using Vorrant.Journals;

namespace Quendle.Desktop;

/// <summary>
/// The desktop's own file chooser, through the XDG desktop portal on the session bus: FileChooser.OpenFile and
/// SaveFile, whose answer comes as the Response signal of a request object. When there is no session bus, or no
/// portal answers within <see cref="ConnectTimeout"/> and <see cref="CallTimeout"/>, it answers unavailable
/// instead of waiting, so the app can fall back; the wait for the player's own choice has no limit.
/// </summary>
public sealed class PortalFileChooser : IFileChooser
{
    private const string PortalService = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private const string ChooserInterface = "org.freedesktop.portal.FileChooser";
    private const string RequestInterface = "org.freedesktop.portal.Request";

    private readonly string? _address;

    /// <summary>Talks to the bus at <paramref name="busAddress"/>, or the session bus the environment names when null.</summary>
    public PortalFileChooser(string? busAddress = null)
    {
        _address = busAddress ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
    }

    /// <summary>How long connecting to the bus may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long the portal may take to take the request (not the player's choice).</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public Task<FileChoice> OpenAsync(FileChooserRequest request, CancellationToken cancellation = default) =>
        ChooseAsync("OpenFile", request, cancellation);

    public Task<FileChoice> SaveAsync(FileChooserRequest request, CancellationToken cancellation = default) =>
        ChooseAsync("SaveFile", request, cancellation);

    private async Task<FileChoice> ChooseAsync(string method, FileChooserRequest request, CancellationToken cancellation)
    {
        if (string.IsNullOrWhiteSpace(_address))
        {
            return FileChoice.Unavailable("There is no session bus, so the desktop's file chooser cannot be asked.");
        }

        using var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(ConnectTimeout, cancellation).ConfigureAwait(false);
        }
        catch (Exception error) when (error is DBusConnectionException or DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            return FileChoice.Unavailable("The session bus did not answer, so the desktop's file chooser cannot be asked.");
        }

        // the portal names the request object after our bus name and a token of ours; listening before the call
        // means a quick answer cannot slip past
        var token = "quendle" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        var sender = (connection.UniqueName ?? "").TrimStart(':').Replace('.', '_');
        var expected = $"/org/freedesktop/portal/desktop/request/{sender}/{token}";
        var answer = new TaskCompletionSource<FileChoice>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watch = await WatchResponseAsync(connection, expected, answer).ConfigureAwait(false);

        string handle;
        try
        {
            handle = await connection.CallMethodAsync(
                    CreateCall(connection, method, request, token),
                    static (Message message, object? _) => message.GetBodyReader().ReadObjectPathAsString(),
                    null)
                .WaitAsync(CallTimeout, cancellation)
                .ConfigureAwait(false);
        }
        catch (DBusErrorReplyException error)
        {
            return FileChoice.Unavailable($"The desktop has no file chooser portal ({error.ErrorName}).");
        }
        catch (Exception error) when (error is TimeoutException or DBusExceptionBase or DBusConnectionException)
        {
            return FileChoice.Unavailable("The desktop's file chooser portal did not answer.");
        }

        // an older portal may pick its own object path; then its Response comes from there
        using var otherWatch = handle == expected ? null : await WatchResponseAsync(connection, handle, answer).ConfigureAwait(false);
        using (cancellation.Register(() => answer.TrySetCanceled(cancellation)))
        {
            return await answer.Task.ConfigureAwait(false);
        }
    }

    private static async Task<IDisposable> WatchResponseAsync(DBusConnection connection, string path, TaskCompletionSource<FileChoice> answer) =>
        await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = RequestInterface, Member = "Response", Path = path },
                static (Message message, object? _) => ReadResponse(message),
                (Action<Notification<FileChoice>>)(notification =>
                {
                    if (notification.HasValue)
                    {
                        answer.TrySetResult(notification.Value);
                    }
                    else
                    {
                        answer.TrySetResult(FileChoice.Unavailable("The connection to the desktop's file chooser was lost."));
                    }
                }),
                emitOnCapturedContext: false)
            .ConfigureAwait(false);

    // Response (u response, a{sv} results): 0 chosen, 1 cancelled by the player, 2 ended some other way
    private static FileChoice ReadResponse(Message message)
    {
        var reader = message.GetBodyReader();
        var response = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        if (response == 1)
        {
            return FileChoice.Cancelled();
        }

        if (response != 0 || !results.TryGetValue("uris", out var uris) || uris.Count == 0)
        {
            return FileChoice.Unavailable("The desktop's file chooser ended without a file.");
        }

        var uri = uris.GetItem(0).GetString();
        return Uri.TryCreate(uri, UriKind.Absolute, out var parsed) && parsed.IsFile
            ? FileChoice.Chosen(parsed.LocalPath)
            : FileChoice.Unavailable($"The desktop's file chooser gave a place Quendle cannot open ({uri}).");
    }

    private static MessageBuffer CreateCall(DBusConnection connection, string method, FileChooserRequest request, string token)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: PortalService, path: PortalPath, @interface: ChooserInterface, member: method, signature: "ssa{sv}");
        writer.WriteString("");
        writer.WriteString(request.Title);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);

        // filters a(sa(us)): one named filter of its glob patterns (kind 0), given as "*.md;*.txt"
        writer.WriteDictionaryEntryStart();
        writer.WriteString("filters");
        writer.WriteSignature("a(sa(us))");
        var filters = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(request.FilterName);
        var patterns = writer.WriteArrayStart(DBusType.Struct);
        foreach (var pattern in request.FilterPattern.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            writer.WriteStructureStart();
            writer.WriteUInt32(0);
            writer.WriteString(pattern);
        }

        writer.WriteArrayEnd(patterns);
        writer.WriteArrayEnd(filters);
        if (request.SuggestedName is not null)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("current_name");
            writer.WriteVariantString(request.SuggestedName);
        }

        if (request.Folder is not null)
        {
            // a path travels as bytes ending in a zero byte
            writer.WriteDictionaryEntryStart();
            writer.WriteString("current_folder");
            writer.WriteSignature("ay");
            writer.WriteArray(Encoding.UTF8.GetBytes(request.Folder + "\0"));
        }

        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }
}
