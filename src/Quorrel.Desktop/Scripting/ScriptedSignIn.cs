using Quorrel.Engine.Platform;
using Quorrel.Services.Social;

namespace Quorrel.Desktop.Scripting;

/// <summary>The browser of a scripted run: it completes the stand-in network's sign-in page as one name.</summary>
public sealed class ScriptedSignIn(string name) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)) return false;
        _ = Task.Run(() => SignInPageDriver.CompleteAsync(address, name: name));
        return true;
    }
}
