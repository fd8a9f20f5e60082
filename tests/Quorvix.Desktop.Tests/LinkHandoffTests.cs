/*
 * Exercises LinkHandoff over a Unix domain socket in a temporary folder, with both ends in the
 * test process. Listen passes accepted links to the _received queue; TryHandOff plays the second
 * launch, while Send writes raw bytes and returns the answer. Each test disposes its listener
 * before Dispose deletes the folder.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Quorvix.Desktop.Tests;

public sealed class LinkHandoffTests : IDisposable
{
    // Short: a socket path has a length limit of about 100 bytes.
    readonly string _data = Directory.CreateTempSubdirectory("qlk").FullName;
    /// <summary>
    /// The callback may run on another thread than the test's, so a test can wait on this queue
    /// with a time limit.
    /// </summary>
    readonly BlockingCollection<string> _received = [];

    [Fact]
    public void A_second_launch_hands_its_link_to_the_running_game()
    {
        using LinkHandoff running = LinkHandoff.Listen(_data, _received.Add)!;
        Assert.True(LinkHandoff.TryHandOff(_data, "quorvix2://AbCdEfGhIjKlMnOpQrSt"));
        Assert.True(_received.TryTake(out string? link, TimeSpan.FromSeconds(5)));
        Assert.Equal("quorvix2://AbCdEfGhIjKlMnOpQrSt", link);
    }

    [Theory]
    [InlineData("rm -rf ~\n")]
    [InlineData("file:///etc/passwd\n")]
    [InlineData("")]
    public void The_socket_takes_nothing_but_a_link(string sent)
    {
        using LinkHandoff running = LinkHandoff.Listen(_data, _received.Add)!;
        // The answer is read before the queue is checked, so the listener has judged the text by
        // then.
        Assert.Equal("refused", Send(Encoding.UTF8.GetBytes(sent)));
        Assert.Empty(_received);
    }

    [Fact]
    public void Endless_or_broken_text_is_refused()
    {
        using LinkHandoff running = LinkHandoff.Listen(_data, _received.Add)!;
        Assert.Equal("refused", Send(Encoding.ASCII.GetBytes("quorvix2://" + new string('A', 5000) + "\n")));
        // 0xFF and 0xFE never occur in valid UTF-8, so this text is broken even though it begins
        // like a link.
        Assert.Equal("refused", Send([.. Encoding.ASCII.GetBytes("quorvix2://AbCdEfGh"), 0xFF, 0xFE, (byte)'\n']));
        Assert.Empty(_received);
        // Still serving afterwards.
        Assert.True(LinkHandoff.TryHandOff(_data, "quorvix2://AbCdEfGhIjKlMnOpQrSt"));
    }

    [Fact]
    public void A_socket_left_by_a_game_that_died_is_no_running_game()
    {
        LinkHandoff.Listen(_data, _received.Add)!.Dispose();
        // As a killed game leaves it: the file without a listener.
        using (var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            stale.Bind(new UnixDomainSocketEndPoint(LinkHandoff.PathIn(_data)));
        // The socket file exists but nobody listens on it. The next Listen has to take over the
        // same path, although binding to an existing socket file normally fails.
        Assert.False(LinkHandoff.TryHandOff(_data, "quorvix2://AbCdEfGhIjKlMnOpQrSt"));
        using LinkHandoff next = LinkHandoff.Listen(_data, _received.Add)!;
        Assert.True(LinkHandoff.TryHandOff(_data, "quorvix2://AbCdEfGhIjKlMnOpQrSt"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Only_the_owner_may_use_the_socket()
    {
        using LinkHandoff running = LinkHandoff.Listen(_data, _received.Add)!;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LinkHandoff.PathIn(_data)));
    }

    string Send(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 5000 };
        socket.Connect(new UnixDomainSocketEndPoint(LinkHandoff.PathIn(_data)));
        socket.Send(bytes);
        // Ends the sending side while the answer can still be read; without it a listener waiting
        // for a line end would get none for the empty text.
        socket.Shutdown(SocketShutdown.Send);
        byte[] answer = new byte[16];
        return Encoding.ASCII.GetString(answer, 0, socket.Receive(answer)).Trim();
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
