using Quorrel.Contracts.Backend;
using Quorrel.MpesaSandbox;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Payments;

public static class PaymentServices
{
    /// <summary>The file in the data directory where the sandbox inside the server keeps its records.</summary>
    public const string SandboxStateFile = "mpesa-sandbox.json";

    /// <summary>
    /// The mobile-money functions, the provider's client, its result addresses and the reconciler;
    /// with the local provider also the sandbox that plays the provider inside this server, which the
    /// client reaches and which posts its results in-process.
    /// </summary>
    public static IServiceCollection AddPayments(this IServiceCollection services, ServerOptions server)
    {
        var options = server.Payments;
        var credentials = options.ResolveCredentials();
        _ = options.ProviderBaseAddress; // a malformed provider address stops the start here
        services.AddSingleton(options);
        services.AddSingleton(credentials);
        services.AddSingleton(SandboxExposure.Of(options, server.Urls));
        services.AddSingleton<PaymentHandles>();
        services.AddSingleton<CallbackAddresses>();
        services.AddSingleton<WarningThrottle>();
        services.AddHttpContextAccessor();
        // The client's own time limit is the provider timeout of each request, not the HttpClient's.
        var client = services.AddHttpClient(nameof(DarajaClient), http => http.Timeout = Timeout.InfiniteTimeSpan);
        services.AddSingleton<DarajaClient>();
        services.AddScoped<PaymentSettlement>();
        services.AddScoped<ProviderCallbacks>();
        services.AddScoped<MobileMoneyService>();
        services.AddScoped<LocalPhonePages>();
        services.AddSingleton<PaymentReconciler>();
        services.AddHostedService(provider => provider.GetRequiredService<PaymentReconciler>());

        if (options.UsesLocalSandbox)
        {
            services.AddSingleton(provider => new MpesaSandbox.MpesaSandbox(credentials.ToSandboxAccount(), options.LocalSandbox,
                provider.GetRequiredService<ILoggerFactory>().CreateLogger("Quorrel.MpesaSandbox"),
                new InProcessCallbacks(provider.GetRequiredService<IServiceScopeFactory>()),
                Path.Combine(server.DataDirectory, SandboxStateFile)));
            services.AddSingleton(provider => new SandboxApi(provider.GetRequiredService<MpesaSandbox.MpesaSandbox>()));
            client.ConfigurePrimaryHttpMessageHandler(provider =>
                new InProcessSandboxHandler(provider.GetRequiredService<SandboxApi>(), PaymentOptions.InProcessSandboxAddress));
        }

        services.AddCloudFunction<LipaNaMpesaTokenFunction>(CloudFunctionNames.LipaNaMpesaToken);
        services.AddCloudFunction<GetB2cTokenFunction>(CloudFunctionNames.GetB2cToken);
        services.AddCloudFunction<LipaNaMpesaRequestFunction>(CloudFunctionNames.LipaNaMpesaRequest);
        services.AddCloudFunction<GetBTokenFunction>(CloudFunctionNames.GetBToken);
        return services;
    }
}
