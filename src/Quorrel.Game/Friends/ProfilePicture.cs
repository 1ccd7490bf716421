/*
 * Fetches a picture in the background and puts it into the image on the synchronization context
 * Load was called from, or directly on the finishing thread when there was none.
 */
using Quorrel.Engine;
using Quorrel.Engine.Platform;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Friends;

/// <summary>Downloads a profile picture into an image, which keeps its picture until the download succeeds.</summary>
public static class ProfilePicture
{
    public static void Load(World world, string url, Image image)
    {
        if (url.Length == 0) return;
        var downloader = world.Services.Get<ImageDownloader>();
        // The first load registers the downloader in the world's services, and later loads in that
        // world reuse it.
        if (downloader is null)
        {
            downloader = new ImageDownloader(world.Log);
            world.Services.Set(downloader);
        }
        // Captured before the download starts, because ConfigureAwait(false) lets the continuation
        // run on another thread.
        var context = SynchronizationContext.Current;
        _ = Download(downloader, url, picture =>
        {
            if (context is null) Apply(image, picture);
            else context.Post(_ => Apply(image, picture), null);
        });
    }

    private static async Task Download(ImageDownloader downloader, string url, Action<DecodedImage?> done) =>
        done(await downloader.DownloadAsync(url).ConfigureAwait(false));

    private static void Apply(Image image, DecodedImage? picture)
    {
        // The image may have been destroyed while the download ran.
        if (picture is null || !image.Exists()) return;
        image.Sprite = new Sprite(new Texture(picture.Width, picture.Height, picture.Rgba, "ProfilePicture"));
    }
}
