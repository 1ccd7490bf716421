namespace Quorrel.Server.Storage;

/// <summary>
/// Orders the server's write transactions where the database needs it. A SQLite file takes one
/// writer at a time; queuing writers here is much faster than letting them collide on the file
/// lock and retry. PostgreSQL locks rows itself, so its gate lets every writer through.
/// </summary>
public sealed class WriteGate(bool serialise)
{
    private readonly SemaphoreSlim? _semaphore = serialise ? new SemaphoreSlim(1, 1) : null;

    public async ValueTask<Releaser> EnterAsync(CancellationToken cancellation)
    {
        if (_semaphore is not null) await _semaphore.WaitAsync(cancellation).ConfigureAwait(false);
        return new Releaser(_semaphore);
    }

    public readonly struct Releaser(SemaphoreSlim? semaphore) : IDisposable
    {
        public void Dispose() => semaphore?.Release();
    }
}
