/*
 * Checks that the HTTP connectivity probe turns each outcome of a request into true or false and
 * lets no exception out. Most tests start a LoopbackServer on a port chosen by the system, point a
 * probe at its address and await one answer. The server accepts connections on a background task
 * until it is disposed, and either replies with a fixed status or stays silent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gloop.Desktop.Ads;

namespace Gloop.Desktop.Tests.Ads;

/// <summary>The probe against servers on the loopback address only: a page that answers, one that errs, one that never answers.</summary>
public sealed class HttpConnectivityProbeTests
{
    [Theory]
    [InlineData("200 OK", true)]
    [InlineData("204 No Content", true)]
    [InlineData("503 Service Unavailable", false)]
    [InlineData("404 Not Found", false)]
    public async Task A_page_that_answers_is_online_only_with_a_success_status(string status, bool online)
    {
        using var server = new LoopbackServer(answer: status);
        using var probe = new HttpConnectivityProbe(server.Address, TimeSpan.FromSeconds(5));

        Assert.Equal(online, await probe.ProbeAsync(CancellationToken.None));
    }

    [Fact]
    public async Task Nothing_listening_is_offline_at_once()
    {
        // The port was free a moment ago and nobody listens on it, so the connection is refused;
        // the 5 s timeout is not what this case is about.
        var port = LoopbackServer.FreePort();
        using var probe = new HttpConnectivityProbe(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(5));

        Assert.False(await probe.ProbeAsync(CancellationToken.None));
    }

    [Fact]
    public async Task A_server_that_never_answers_is_offline_once_the_timeout_has_passed()
    {
        using var server = new LoopbackServer(answer: null);
        var timeout = TimeSpan.FromMilliseconds(300);
        using var probe = new HttpConnectivityProbe(server.Address, timeout);

        var clock = Stopwatch.StartNew();
        var online = await probe.ProbeAsync(CancellationToken.None);

        Assert.False(online);
        // Allows 50 ms for timer inaccuracy, so 250 ms already passes. The upper bound is wide, to
        // tolerate a slow machine while still catching a probe that ignores its timeout.
        Assert.True(clock.Elapsed >= timeout - TimeSpan.FromMilliseconds(50), $"gave up after {clock.Elapsed}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task A_name_that_cannot_resolve_is_offline_not_an_error()
    {
        // ".invalid" never resolves, wherever the test runs.
        using var probe = new HttpConnectivityProbe(new Uri("http://gloop-probe.invalid/"), TimeSpan.FromSeconds(3));
        Assert.False(await probe.ProbeAsync(CancellationToken.None));
    }

    [Fact]
    public async Task A_cancelled_probe_is_offline()
    {
        using var server = new LoopbackServer(answer: null);
        // The 30 s timeout is far beyond the 100 ms cancellation and the server stays silent, so
        // only the token can end this probe early. The result must be false, not a cancellation
        // exception.
        using var probe = new HttpConnectivityProbe(server.Address, TimeSpan.FromSeconds(30));
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));

        Assert.False(await probe.ProbeAsync(cancel.Token));
    }

    /// <summary>A one-page HTTP server on 127.0.0.1; with no answer it holds every connection open unanswered.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Keeps accepted connections referenced and open until Dispose. The serving task adds to
        /// it while the test's thread may be disposing, hence the lock around each use.
        /// </summary>
        private readonly List<TcpClient> _clients = new();

        public LoopbackServer(string? answer)
        {
            // Must come before the address is built: port 0 asks the system for a port, and the
            // real number is known only once the listener has started.
            _listener.Start();
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
            _ = Task.Run(() => ServeAsync(answer));
        }

        public Uri Address { get; }

        /// <summary>
        /// Lets the system pick a port, notes it and releases it, so that the caller gets a port
        /// with no listener.
        /// </summary>
        public static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        /// <summary>
        /// Serves one connection at a time until stopped. Errors raised by stopping end the loop
        /// quietly, because Dispose interrupts a pending accept, read or write.
        /// </summary>
        private async Task ServeAsync(string? answer)
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    lock (_clients) _clients.Add(client);
                    // The silent mode: the client stays connected in the list and the loop goes on
                    // to accept the next one.
                    if (answer is null) continue;
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer, _stop.Token); // the request; its content does not matter
                    // The status goes straight into the first line, as in "HTTP/1.1 204 No
                    // Content"; the zero length tells the client that no body follows.
                    var body = Encoding.ASCII.GetBytes($"HTTP/1.1 {answer}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(body, _stop.Token);
                    client.Close();
                }
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Dispose()
        {
            // Cancelling comes first, so that the exceptions caused by closing the listener and
            // clients find the stop already requested and are swallowed by the serving loop.
            _stop.Cancel();
            _listener.Stop();
            _listener.Dispose();
            lock (_clients)
            {
                foreach (var c in _clients) c.Dispose();
            }

            _stop.Dispose();
        }
    }
}
