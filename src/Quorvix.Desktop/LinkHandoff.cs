using System.Net.Sockets;
using System.Text;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Logging;

namespace Quorvix.Desktop;

/// <summary>
/// One game per data folder for links: the running game listens on a local socket in its data
/// folder, and a later launch with a link hands the link over instead of opening a second window.
/// The socket takes one line, and only a workshop link.
/// </summary>
internal sealed class LinkHandoff : IDisposable
{
    public const string SocketName = "link.sock";
    static readonly TimeSpan ClientLimit = TimeSpan.FromSeconds(2);

    readonly Socket _listener;
    readonly string _path;
    readonly CancellationTokenSource _stop = new();

    LinkHandoff(Socket listener, string path)
    {
        _listener = listener;
        _path = path;
    }

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, SocketName);

    /// <summary>Gives <paramref name="link"/> to a game already running on this data folder; false when none answers.</summary>
    public static bool TryHandOff(string dataFolder, string link)
    {
        string path = PathIn(dataFolder);
        if (!File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)ClientLimit.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.UTF8.GetBytes(link + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            byte[] answer = new byte[16];
            int n = socket.Receive(answer);
            return Encoding.ASCII.GetString(answer, 0, n).StartsWith("ok", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            // A socket file without a listener: left behind by a game that did not end cleanly.
            return false;
        }
    }

    /// <summary>Listens for links from later launches; each one accepted goes to <paramref name="received"/> (on a worker thread). Null when the socket cannot be made.</summary>
    public static LinkHandoff? Listen(string dataFolder, Action<string> received)
    {
        string path = PathIn(dataFolder);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            if (File.Exists(path)) File.Delete(path);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(4);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Links from other launches will not reach this game: no socket at {path}", e);
            listener.Dispose();
            return null;
        }
        var handoff = new LinkHandoff(listener, path);
        _ = Task.Run(() => handoff.AcceptAsync(received));
        return handoff;
    }

    async Task AcceptAsync(Action<string> received)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client, received));
        }
    }

    async Task ServeAsync(Socket client, Action<string> received)
    {
        using (client)
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            limit.CancelAfter(ClientLimit);
            try
            {
                string? line = await ReadLineAsync(client, limit.Token);
                bool accepted = line is not null && WorkshopLink.Parse(line) is not null;
                if (accepted) received(line!.Trim());
                else Log.Warning("A local program sent something that is not a workshop link; ignored.");
                await client.SendAsync(Encoding.ASCII.GetBytes(accepted ? "ok\n" : "refused\n"), SocketFlags.None, limit.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                // Slow or gone: nothing was handed over.
            }
        }
    }

    /// <summary>The text up to the first newline or the end; null when it is longer than a link can be or not UTF-8.</summary>
    static async Task<string?> ReadLineAsync(Socket client, CancellationToken ct)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[512];
        while (true)
        {
            int n = await client.ReceiveAsync(chunk, SocketFlags.None, ct);
            if (n == 0) break;
            int newline = Array.IndexOf(chunk, (byte)'\n', 0, n);
            buffer.Write(chunk, 0, newline < 0 ? n : newline);
            if (buffer.Length > WorkshopLink.MaxLength) return null;
            if (newline >= 0) break;
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            File.Delete(_path);
        }
        catch (IOException)
        {
        }
    }
}
