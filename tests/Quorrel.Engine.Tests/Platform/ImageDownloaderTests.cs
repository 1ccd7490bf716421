using Quorrel.Engine.Platform;
using StbImageWriteSharp;

namespace Quorrel.Engine.Tests.Platform;

public sealed class ImageDownloaderTests : IAsyncDisposable
{
    private readonly TempHome _home = new();
    private readonly LoopbackHttpServer _server = new();

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _home.Dispose();
    }

    private ImageDownloader Downloader(long maxBytes = ImageDownloader.DefaultMaxBytes) =>
        new(_home.Log, clock: _home.Clock, timeout: TimeSpan.FromSeconds(10), maxBytes: maxBytes);

    /// <summary>A 3×2 picture: red, green, blue on top, white, black, half-transparent grey below.</summary>
    private static readonly byte[] Pixels =
    [
        255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
        255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128,
    ];

    private static byte[] Encode(Action<ImageWriter, MemoryStream> write)
    {
        using var stream = new MemoryStream();
        write(new ImageWriter(), stream);
        return stream.ToArray();
    }

    private static byte[] Png => Encode((writer, stream) => writer.WritePng(Pixels, 3, 2, ColorComponents.RedGreenBlueAlpha, stream));

    [Fact]
    public async Task A_png_is_decoded_to_exact_rgba_pixels()
    {
        var url = _server.Serve("avatar.png", new(200, "image/png", Png));

        var image = await Downloader().DownloadAsync(url + "?hash=abc", TestContext.Current.CancellationToken);

        Assert.NotNull(image);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(Pixels, image.Rgba);
    }

    [Fact]
    public async Task A_jpeg_is_decoded_with_its_size_and_close_colours()
    {
        var solid = Enumerable.Repeat<byte[]>([200, 40, 40], 16 * 8).SelectMany(pixel => pixel).ToArray();
        var jpeg = Encode((writer, stream) => writer.WriteJpg(solid, 16, 8, ColorComponents.RedGreenBlue, stream, 95));
        var url = _server.Serve("avatar.jpg", new(200, "image/jpeg", jpeg, SendLength: false));

        var image = await Downloader().DownloadAsync(url, TestContext.Current.CancellationToken);

        Assert.NotNull(image);
        Assert.Equal((16, 8), (image.Width, image.Height));
        Assert.InRange(image.Rgba[0], 190, 210);
        Assert.InRange(image.Rgba[1], 30, 50);
        Assert.Equal(255, image.Rgba[3]);
    }

    public static TheoryData<string, LoopbackHttpServer.Route?, string> Failures => new()
    {
        { "not found", null, "HTTP 404" },
        { "server error", new(500, "image/png", Png), "HTTP 500" },
        { "garbage", new(200, "image/png", "<html>nope</html>"u8.ToArray()), "no PNG or JPEG" },
        { "broken png", new(200, "image/png", Png[..40]), "undecodable" },
        { "huge claimed size", new(200, "image/png", ClaimSize(Png, 8000, 8000)), "too large" },
        { "declared too long", new(200, "image/png", new byte[5000]), "larger than" },
        { "streamed too long", new(200, "image/png", new byte[5000], SendLength: false), "larger than" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_download_gives_no_picture_and_a_log_line(string what, LoopbackHttpServer.Route? route, string logged)
    {
        var url = route is null ? new Uri(_server.Address, "missing.png").ToString() : _server.Serve(what.Replace(' ', '-'), route);

        var image = await Downloader(maxBytes: 4096).DownloadAsync(url, TestContext.Current.CancellationToken);

        Assert.Null(image);
        Assert.True(_home.Captured.Contains(logged), string.Join("\n", _home.Captured.Messages));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/a.png")]
    public async Task Only_http_addresses_are_fetched(string url)
    {
        Assert.Null(await Downloader().DownloadAsync(url, TestContext.Current.CancellationToken));
        Assert.True(_home.Captured.Contains("refused"));
    }

    [Fact]
    public async Task A_refused_connection_gives_no_picture()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        Assert.Null(await Downloader().DownloadAsync($"http://127.0.0.1:{port}/a.png", TestContext.Current.CancellationToken));
        Assert.True(_home.Captured.Contains("Image download failed"));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_on_the_clock()
    {
        var url = _server.Serve("slow.png", new(200, "image/png", Png, Hang: true));

        var download = Downloader().DownloadAsync(url, TestContext.Current.CancellationToken);
        await _server.HangReached.Task.WaitAsync(TestContext.Current.CancellationToken);
        _home.Clock.Advance(TimeSpan.FromSeconds(9));
        Assert.False(download.IsCompleted);
        _home.Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Null(await download.WaitAsync(TestContext.Current.CancellationToken));
        Assert.True(_home.Captured.Contains("timed out"));
    }

    /// <summary>Rewrites the size in a PNG's header, leaving the pixel data small.</summary>
    private static byte[] ClaimSize(byte[] png, int width, int height)
    {
        var copy = png.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        return copy;
    }
}
