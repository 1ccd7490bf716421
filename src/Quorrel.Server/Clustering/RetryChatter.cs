namespace Quorrel.Server.Clustering;

/// <summary>
/// Orleans' own retry chatter: every placement of a grain goes through a retry pipeline that reports each attempt at
/// Information (Polly, which only Orleans uses in the server), and while a silo of the cluster is gone (or its store is),
/// its messaging and health probes warn at every attempt, with a stack trace each. Those lines are written at Debug:
/// they show when the log asks for Debug, and errors stay errors.
/// </summary>
public static class RetryChatter
{
    private static readonly string[] Categories =
    [
        "Polly",
        "Orleans.Runtime.Messaging.ConnectionManager",
        "Orleans.Runtime.Messaging.Connection",
        "Orleans.Runtime.Messaging.SiloConnection",
        "Orleans.Runtime.Messaging.GatewayConnection",
        "Orleans.Runtime.MembershipService.SiloHealthMonitor",
    ];

    public static bool IsChatter(string category) => Categories.Contains(category, StringComparer.Ordinal);

    /// <summary>Wraps every logger provider registered so far, so that chatter reaches it at Debug and only when <paramref name="minimum"/> allows Debug.</summary>
    public static void DemoteRetryChatter(this IServiceCollection services, LogLevel minimum)
    {
        for (var i = 0; i < services.Count; i++)
        {
            var registration = services[i];
            if (registration.ServiceType != typeof(ILoggerProvider)) continue;
            services[i] = ServiceDescriptor.Singleton<ILoggerProvider>(provider => new DemotingProvider(Create(provider, registration), minimum));
        }
    }

    private static ILoggerProvider Create(IServiceProvider provider, ServiceDescriptor registration) =>
        registration.ImplementationInstance as ILoggerProvider
        ?? (ILoggerProvider?)registration.ImplementationFactory?.Invoke(provider)
        ?? (ILoggerProvider)ActivatorUtilities.CreateInstance(provider, registration.ImplementationType!);

    private sealed class DemotingProvider(ILoggerProvider inner, LogLevel minimum) : ILoggerProvider, ISupportExternalScope
    {
        public ILogger CreateLogger(string categoryName) =>
            IsChatter(categoryName) ? new DemotingLogger(inner.CreateLogger(categoryName), minimum) : inner.CreateLogger(categoryName);

        public void SetScopeProvider(IExternalScopeProvider scopeProvider)
        {
            if (inner is ISupportExternalScope scoped) scoped.SetScopeProvider(scopeProvider);
        }

        public void Dispose() => inner.Dispose();
    }

    private sealed class DemotingLogger(ILogger inner, LogLevel minimum) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error ? inner.IsEnabled(logLevel) : minimum <= LogLevel.Debug && inner.IsEnabled(LogLevel.Debug);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel >= LogLevel.Error) inner.Log(logLevel, eventId, state, exception, formatter);
            else if (logLevel > LogLevel.Debug)
            {
                if (minimum <= LogLevel.Debug) inner.Log(LogLevel.Debug, eventId, state, exception, formatter);
            }
            else if (minimum <= logLevel) inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
