using Quorrel.Engine.Platform;
using Quorrel.Services.Social;

namespace Quorrel.Desktop.Scripting;

/// <summary>
/// The browser of a scripted run: it creates a person of one name on the stand-in network's sign-in page (with
/// a made-up user name and password). A page that refuses says why on standard error, so the script's wait for
/// the menu does not just run out.
/// </summary>
public sealed class ScriptedSignIn(string name) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)) return false;
        _ = Task.Run(async () =>
        {
            try
            {
                await SignInPageDriver.CompleteAsync(address, name: name);
            }
            catch (Exception e) when (e is InvalidOperationException or HttpRequestException)
            {
                Console.Error.WriteLine("Quorrel: the scripted sign-in failed: " + e.Message);
            }
        });
        return true;
    }
}
