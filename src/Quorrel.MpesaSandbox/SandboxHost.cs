using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Quorrel.MpesaSandbox;

/// <summary>Runs the sandbox as a web service of its own (the tool, or a test that wants it apart from the server).</summary>
public static class SandboxHost
{
    public static async Task<(WebApplication App, Uri BaseAddress)> StartAsync(string url, MpesaSandbox sandbox, CancellationToken cancellation = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(url);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        var app = builder.Build();
        app.MapMpesaSandbox(sandbox);
        await app.StartAsync(cancellation);
        var address = app.Urls.First().Replace("://0.0.0.0", "://127.0.0.1").Replace("://[::]", "://127.0.0.1").TrimEnd('/') + "/";
        return (app, new Uri(address));
    }
}
