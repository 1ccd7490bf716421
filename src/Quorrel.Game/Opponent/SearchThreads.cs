using System.Runtime.ExceptionServices;

namespace Quorrel.Game.Opponent;

/// <summary>
/// The search's own threads, apart from the shared thread pool that the frame's awaits and the game's server
/// run on. A loop over candidate indices runs on the calling thread and on helper threads that wait between
/// loops (below the frame's priority, see <see cref="SearchPriority"/>) and end after a while without work.
/// Each worker has its own <see cref="ShotSimulator"/>, kept from loop to loop, so its world is reused. At most
/// one core fewer than the machine has works on a loop, which leaves the frame loop a core of its own.
/// </summary>
internal sealed class SearchThreads
{
    /// <summary>The most workers a search takes: every core but one (one on a single core).</summary>
    public static int MostWorkers => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>
    /// The workers of a search while frames go on: half the cores, four at most. The computer's thinking pause
    /// (a second or two) hides a search that takes a tenth of a second, while every core the search leaves free
    /// keeps the drawing and the rest of the game from waiting for one (measured: frames on a loaded machine hurt
    /// a third as often with four workers as with fourteen).
    /// </summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, Math.Min(4, MostWorkers));

    /// <summary>
    /// How long a helper waits for the next loop before it ends: long enough for a search's loops one after the
    /// other; the next turn's search starts its helpers again (a millisecond or so), so idle searches hold no threads.
    /// </summary>
    private static readonly TimeSpan IdleTime = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly object _oneLoopAtATime = new();
    // Slot 0 is the calling thread's, slots 1.. the helpers'.
    private readonly ShotSimulator[] _simulators;
    private readonly bool[] _helperRunning;
    private Loop? _current;
    private int _loopsStarted;

    public SearchThreads(int workers)
    {
        Workers = Math.Clamp(workers, 1, MostWorkers);
        _simulators = new ShotSimulator[Workers];
        for (var i = 0; i < Workers; i++) _simulators[i] = new ShotSimulator();
        _helperRunning = new bool[Workers];
    }

    /// <summary>Threads that work on a loop, the calling one included.</summary>
    public int Workers { get; }

    /// <summary>
    /// Runs <paramref name="body"/> for every index below <paramref name="count"/>, each once, on the calling
    /// thread and the helpers; returns when all are done. The first exception a body throws is thrown here.
    /// </summary>
    public void For(int count, Action<int, ShotSimulator> body)
    {
        lock (_oneLoopAtATime)
        {
            var loop = new Loop(count, body);
            if (Workers > 1 && count > 1) StartHelpers(loop);
            loop.Work(_simulators[0]);
            loop.WaitUntilDone();
        }
    }

    private void StartHelpers(Loop loop)
    {
        lock (_gate)
        {
            _current = loop;
            var seen = _loopsStarted++;
            for (var slot = 1; slot < Workers; slot++)
            {
                if (_helperRunning[slot]) continue;
                _helperRunning[slot] = true;
                var own = slot;
                var helper = new Thread(() => Help(own, seen)) { IsBackground = true, Name = "Quorrel search " + own };
                helper.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>A helper's life: each new loop it sees, it works on until no index is left.</summary>
    private void Help(int slot, int seen)
    {
        SearchPriority.LowerCurrentThread();
        while (true)
        {
            Loop loop;
            lock (_gate)
            {
                while (_loopsStarted == seen)
                {
                    if (!Monitor.Wait(_gate, IdleTime) && _loopsStarted == seen)
                    {
                        _helperRunning[slot] = false;
                        return;
                    }
                }
                seen = _loopsStarted;
                loop = _current!;
            }
            loop.Work(_simulators[slot]);
        }
    }

    /// <summary>One loop's indices, handed out one at a time, and how many are done.</summary>
    private sealed class Loop(int count, Action<int, ShotSimulator> body)
    {
        private readonly object _doneGate = new();
        private int _next = -1;
        private int _done;
        private Exception? _failure;

        public void Work(ShotSimulator simulator)
        {
            int i;
            while ((i = Interlocked.Increment(ref _next)) < count)
            {
                try
                {
                    body(i, simulator);
                }
                catch (Exception ex)
                {
                    Interlocked.CompareExchange(ref _failure, ex, null);
                }
                if (Interlocked.Increment(ref _done) == count)
                {
                    lock (_doneGate) Monitor.PulseAll(_doneGate);
                }
            }
        }

        public void WaitUntilDone()
        {
            lock (_doneGate)
            {
                while (Volatile.Read(ref _done) < count) Monitor.Wait(_doneGate);
            }
            if (_failure is { } failure) ExceptionDispatchInfo.Throw(failure);
        }
    }
}
