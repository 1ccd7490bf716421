using System.Net;

namespace Quorrel.Engine.Platform;

/// <summary>
/// Internet reachability: probes an address of the game's own server (its health endpoint, configured by
/// the deployment; no third-party host) and caches the answer. Any HTTP answer counts as reachable - the
/// question is whether the network gets there, not whether the service is healthy.
/// Before the first probe the state is unknown and <see cref="IsReachable"/> is optimistic.
/// </summary>
public sealed class Reachability
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly DiagnosticLog _log;
    private readonly HttpClient _client;
    private readonly TimeProvider _clock;
    private volatile Sample? _last;

    public Reachability(DiagnosticLog log, Uri? probeAddress = null, HttpClient? client = null, TimeProvider? clock = null)
    {
        this._log = log;
        ProbeAddress = probeAddress;
        this._client = client ?? SharedHttpClient.Instance;
        this._clock = clock ?? TimeProvider.System;
    }

    /// <summary>The address <see cref="RefreshAsync"/> probes; null when the deployment configured none.</summary>
    public Uri? ProbeAddress { get; }

    /// <summary>The last probe's answer, or null before any probe finished.</summary>
    public bool? LastResult => _last?.Reachable;

    /// <summary>When the last probe finished (engine clock of this service), or null.</summary>
    public DateTimeOffset? CheckedAt => _last?.At;

    /// <summary>The cached state: false only after a probe failed.</summary>
    public bool IsReachable => _last?.Reachable ?? true;

    /// <summary>Probes <see cref="ProbeAddress"/> and updates the cached state.</summary>
    public Task<bool> RefreshAsync(CancellationToken cancellationToken = default)
    {
        if (ProbeAddress is null)
        {
            _log.Warn("Reachability: no probe address configured");
            return Task.FromResult(false);
        }
        return IsReachableAsync(ProbeAddress, DefaultTimeout, cancellationToken);
    }

    /// <summary>Sends HEAD (GET when HEAD is not allowed) to <paramref name="probe"/>; true when any HTTP answer arrives in time.</summary>
    public async Task<bool> IsReachableAsync(Uri probe, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        if (!probe.IsAbsoluteUri || (probe.Scheme != Uri.UriSchemeHttp && probe.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The probe must be an http or https address.", nameof(probe));

        using var timeoutSource = new CancellationTokenSource(timeout, _clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeoutSource.Token);
        bool reachable;
        try
        {
            using var head = await SendAsync(HttpMethod.Head, probe, linked.Token).ConfigureAwait(false);
            if (head.StatusCode is HttpStatusCode.MethodNotAllowed or HttpStatusCode.NotImplemented)
            {
                // Only the arrival of an answer matters; its body is never read.
                (await SendAsync(HttpMethod.Get, probe, linked.Token).ConfigureAwait(false)).Dispose();
            }
            reachable = true;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return _last?.Reachable ?? false;
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or IOException)
        {
            _log.Info($"Reachability: {probe.GetLeftPart(UriPartial.Authority)} not reachable ({exception.GetType().Name})");
            reachable = false;
        }
        _last = new Sample(reachable, _clock.GetUtcNow());
        return reachable;
    }

    private Task<HttpResponseMessage> SendAsync(HttpMethod method, Uri probe, CancellationToken cancellationToken) =>
        _client.SendAsync(new HttpRequestMessage(method, probe), HttpCompletionOption.ResponseHeadersRead, cancellationToken);

    private sealed record Sample(bool Reachable, DateTimeOffset At);
}
