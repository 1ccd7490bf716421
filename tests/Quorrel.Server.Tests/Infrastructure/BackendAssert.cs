using Quorrel.Contracts.Backend;
using Quorrel.Services.Backend;

namespace Quorrel.Server.Tests.Infrastructure;

public static class BackendAssert
{
    /// <summary>Awaits a call that must fail with <paramref name="code"/>; answers the error.</summary>
    public static async Task<BackendError> FailsWith(BackendErrorCode code, Func<Task> call)
    {
        var failure = await Assert.ThrowsAsync<BackendCallException>(call);
        Assert.Equal(code.ToString(), failure.Error.Error);
        Assert.Equal((int)code, failure.Error.ErrorCode);
        return failure.Error;
    }

    /// <summary>Awaits a cloud function that must run and refuse with <paramref name="error"/>.</summary>
    public static async Task<BackendError> FunctionRefuses(string error, Func<Task> call)
    {
        var failure = await Assert.ThrowsAsync<BackendCallException>(call);
        Assert.NotNull(failure.Error.FunctionError);
        Assert.Equal(error, failure.Error.FunctionError!.Error);
        return failure.Error;
    }
}
