using Gloop.Game.Ads.Connectivity;

namespace Gloop.Desktop.Ads;

/// <summary>
/// Asks a plain web page whether the network is up: a GET that must answer with a success status
/// within the time-out. Anything else (no route, no name resolution, refused, slow, an error
/// status) means offline. Never throws; callers run it off the frame thread.
/// </summary>
public sealed class HttpConnectivityProbe : IConnectivityProbe, IDisposable
{
    private readonly HttpClient _client;
    private readonly Uri _address;
    private readonly TimeSpan _timeout;

    public HttpConnectivityProbe(Uri address, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        _address = address;
        _timeout = timeout;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = timeout, AllowAutoRedirect = true })
        {
            // The probe's own token bounds each request; the client must not add a second, longer limit.
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public async Task<bool> ProbeAsync(CancellationToken cancellation)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, _address);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            // Every failure is an answer: offline.
            return false;
        }
    }

    public void Dispose() => _client.Dispose();
}
