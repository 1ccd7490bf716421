namespace Quorrel.Engine;

/// <summary>
/// The world a thread is running now. A frame, a scene build, every script callback the world makes
/// (awake, enable, start, destroy, physics, pause, quit) and the routines, delayed calls and posted work of
/// its frames run inside <see cref="Enter"/>, so code that cannot be handed its world (a game's per-world
/// record reached through a static accessor) finds it as <see cref="Current"/>. Any other thread (a worker
/// of a search, a test's own set-up) has no current world.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world this thread is stepping, building or calling a script of now; null outside one.</summary>
    public static World? Current => _current;

    /// <summary>
    /// Makes this world the thread's current one, with its main-thread context as the synchronisation
    /// context, until the returned scope is disposed; scopes nest and restore what was current before.
    /// Dispose the scope on the thread that entered (no await inside it).
    /// </summary>
    public Scope Enter()
    {
        var scope = new Scope(_current, SynchronizationContext.Current);
        _current = this;
        if (!ReferenceEquals(scope.PreviousContext, SyncContext)) SynchronizationContext.SetSynchronizationContext(SyncContext);
        return scope;
    }

    /// <summary>What <see cref="Enter"/> replaced; disposing it puts that back.</summary>
    public readonly struct Scope : IDisposable
    {
        internal Scope(World? previous, SynchronizationContext? previousContext)
        {
            Previous = previous;
            PreviousContext = previousContext;
        }

        internal World? Previous { get; }
        internal SynchronizationContext? PreviousContext { get; }

        public void Dispose()
        {
            _current = Previous;
            if (!ReferenceEquals(SynchronizationContext.Current, PreviousContext)) SynchronizationContext.SetSynchronizationContext(PreviousContext);
        }
    }
}
