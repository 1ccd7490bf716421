using StbImageSharp;

namespace Quorrel.Engine.Platform;

/// <summary>
/// Downloads a PNG or JPEG picture (profile pictures) and decodes it to RGBA8. Every failure - no
/// connection, an error status, a time-out, a body over the size cap, a body that is not a PNG or JPEG,
/// a picture too large to decode safely - gives null and a log line, never an exception.
/// The result arrives on a worker thread; the engine moves it to its main thread.
/// </summary>
public sealed class ImageDownloader
{
    public const long DefaultMaxBytes = 10 * 1024 * 1024;

    /// <summary>Pictures above this many pixels are refused: a small file can claim a huge size and exhaust memory.</summary>
    public const long MaxPixels = 4096L * 4096L;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    private readonly DiagnosticLog _log;
    private readonly HttpClient _client;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;

    public ImageDownloader(DiagnosticLog log, HttpClient? client = null, TimeProvider? clock = null, TimeSpan? timeout = null, long maxBytes = DefaultMaxBytes)
    {
        this._log = log;
        this._client = client ?? SharedHttpClient.Instance;
        this._clock = clock ?? TimeProvider.System;
        this._timeout = timeout ?? DefaultTimeout;
        this._maxBytes = maxBytes;
    }

    /// <summary>The picture at <paramref name="url"/>, or null. Cancelling gives null without a log line.</summary>
    public async Task<DecodedImage?> DownloadAsync(string url, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warn("Image download refused: not an http or https address");
            return null;
        }

        using var timeoutSource = new CancellationTokenSource(_timeout, _clock);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeoutSource.Token);
        try
        {
            var body = await FetchAsync(uri, linked.Token).ConfigureAwait(false);
            return body is null ? null : Decode(body, uri);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            _log.Warn($"Image download timed out: {Describe(uri)}");
            return null;
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException)
        {
            _log.Warn($"Image download failed: {Describe(uri)}: {exception.Message}");
            return null;
        }
    }

    private async Task<byte[]?> FetchAsync(Uri uri, CancellationToken cancellationToken)
    {
        using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            _log.Warn($"Image download failed: HTTP {(int)response.StatusCode} for {Describe(uri)}");
            return null;
        }
        if (response.Content.Headers.ContentLength > _maxBytes)
        {
            _log.Warn($"Image download refused: body larger than {_maxBytes} bytes: {Describe(uri)}");
            return null;
        }

        await using var stream = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > _maxBytes)
            {
                _log.Warn($"Image download refused: body larger than {_maxBytes} bytes: {Describe(uri)}");
                return null;
            }
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    private DecodedImage? Decode(byte[] body, Uri uri)
    {
        if (!IsPng(body) && !IsJpeg(body))
        {
            _log.Warn($"Image download gave no PNG or JPEG picture: {Describe(uri)}");
            return null;
        }
        try
        {
            if (ImageInfo.FromStream(new MemoryStream(body, writable: false)) is not { Width: > 0, Height: > 0 } size)
            {
                _log.Warn($"Image download gave an undecodable picture: {Describe(uri)}");
                return null;
            }
            if ((long)size.Width * size.Height > MaxPixels)
            {
                _log.Warn($"Image download refused: picture too large ({size.Width}x{size.Height}): {Describe(uri)}");
                return null;
            }
            var image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder meets untrusted bytes: any failure it reports means "no picture".
            _log.Warn($"Image download gave an undecodable picture: {Describe(uri)} ({exception.GetType().Name})");
            return null;
        }
    }

    private static bool IsPng(ReadOnlySpan<byte> body) => body.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private static bool IsJpeg(ReadOnlySpan<byte> body) => body.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    // The query is left out: picture addresses can carry signatures.
    private static string Describe(Uri uri) => uri.GetLeftPart(UriPartial.Path);
}
