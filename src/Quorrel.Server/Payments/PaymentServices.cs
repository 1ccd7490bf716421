using Quorrel.Contracts.Backend;
using Quorrel.Server.CloudFunctions;

namespace Quorrel.Server.Payments;

public static class PaymentServices
{
    /// <summary>
    /// The mobile-money functions, the provider's client and its result addresses; with the local
    /// provider also the sandbox that plays the provider inside this server.
    /// </summary>
    public static IServiceCollection AddPayments(this IServiceCollection services, PaymentOptions options)
    {
        var credentials = options.ResolveCredentials();
        _ = options.ProviderBaseAddress; // a malformed provider address stops the start here
        services.AddSingleton(options);
        services.AddSingleton(credentials);
        services.AddSingleton<PaymentHandles>();
        services.AddSingleton<CallbackAddresses>();
        // The client's own time limit is the provider timeout of each request, not the HttpClient's.
        services.AddHttpClient(nameof(DarajaClient), http => http.Timeout = Timeout.InfiniteTimeSpan);
        services.AddSingleton<DarajaClient>();
        services.AddScoped<PaymentSettlement>();
        services.AddScoped<ProviderCallbacks>();
        services.AddScoped<MobileMoneyService>();
        services.AddSingleton<PaymentReconciler>();
        services.AddHostedService(provider => provider.GetRequiredService<PaymentReconciler>());

        if (options.UsesLocalSandbox)
            services.AddSingleton(provider => new MpesaSandbox.MpesaSandbox(credentials.ToSandboxAccount(), options.LocalSandbox,
                provider.GetRequiredService<ILoggerFactory>().CreateLogger("Quorrel.MpesaSandbox")));

        services.AddCloudFunction<LipaNaMpesaTokenFunction>(CloudFunctionNames.LipaNaMpesaToken);
        services.AddCloudFunction<GetB2cTokenFunction>(CloudFunctionNames.GetB2cToken);
        services.AddCloudFunction<LipaNaMpesaRequestFunction>(CloudFunctionNames.LipaNaMpesaRequest);
        services.AddCloudFunction<GetBTokenFunction>(CloudFunctionNames.GetBToken);
        return services;
    }
}
