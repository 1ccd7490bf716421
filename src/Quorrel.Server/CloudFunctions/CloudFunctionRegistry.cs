namespace Quorrel.Server.CloudFunctions;

/// <summary>A function name and the class that runs it.</summary>
public sealed record CloudFunctionRegistration(string Name, Type Implementation);

/// <summary>Finds the function of a name among the registered ones (names are case-sensitive).</summary>
public sealed class CloudFunctionRegistry
{
    private readonly Dictionary<string, Type> _functions;

    public CloudFunctionRegistry(IEnumerable<CloudFunctionRegistration> registrations)
    {
        _functions = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var registration in registrations)
        {
            if (!_functions.TryAdd(registration.Name, registration.Implementation))
                throw new InvalidOperationException($"Two cloud functions are named {registration.Name}.");
        }
    }

    public IReadOnlyCollection<string> Names => _functions.Keys;

    public ICloudFunction? Resolve(string name, IServiceProvider scope) =>
        _functions.TryGetValue(name, out var type) ? (ICloudFunction)scope.GetRequiredService(type) : null;
}

public static class CloudFunctionServices
{
    /// <summary>ExecuteFunction's registry and runner; each area adds its own functions with <see cref="AddCloudFunction{TFunction}"/>.</summary>
    public static IServiceCollection AddCloudFunctions(this IServiceCollection services)
    {
        services.AddSingleton<CloudFunctionRegistry>();
        services.AddScoped<FunctionRunner>();
        return services;
    }

    /// <summary>Makes <typeparamref name="TFunction"/> callable as <paramref name="name"/> through ExecuteFunction.</summary>
    public static IServiceCollection AddCloudFunction<TFunction>(this IServiceCollection services, string name)
        where TFunction : class, ICloudFunction
    {
        services.AddScoped<TFunction>();
        services.AddSingleton(new CloudFunctionRegistration(name, typeof(TFunction)));
        return services;
    }
}
