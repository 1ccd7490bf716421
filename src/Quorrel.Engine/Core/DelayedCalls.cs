/*
 * Binds a method name to a delegate when a call is scheduled and keeps it in one unsorted list
 * with an absolute due time. RunDue picks the earliest due entry, runs it and scans the list
 * again, so a running call may schedule or cancel others. Equal due times are settled by a
 * sequence number that grows with each scheduling. The due times and the time given to RunDue must
 * come from the same clock.
 */
using System.Reflection;

namespace Quorrel.Engine;

/// <summary>
/// Named delayed calls: a behaviour schedules one of its own parameterless operations by name, can cancel
/// it by name or all at once, and can ask whether one is pending. Calls end with their behaviour.
/// </summary>
internal sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Action;
        public double DueAt;
        /// <summary>
        /// Seconds between runs; zero makes the call run once and leave the list.
        /// </summary>
        public double Rate;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private long _sequence;

    public void Schedule(Behaviour owner, string methodName, double dueAt, double repeatRate)
    {
        // The lookup happens here, so a wrong name throws at the scheduling call and not later
        // when the call falls due.
        var method = FindMethod(owner.GetType(), methodName)
                     ?? throw new MissingMethodException($"{owner.GetType().Name} has no parameterless operation '{methodName}' to call later.");
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _entries.Add(new Entry { Owner = owner, Name = methodName, Action = action, DueAt = dueAt, Rate = repeatRate, Sequence = _sequence++ });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name) && e.Owner.Exists()) return true;
        return false;
    }

    /// <summary>Runs every call due at <paramref name="now"/>, earliest first, including calls that fall due while running.</summary>
    public void RunDue(World world, double now)
    {
        while (true)
        {
            Entry? next = null;
            foreach (var e in _entries)
            {
                if (e.Cancelled || e.DueAt > now + EngineTime.Tolerance) continue;
                if (next is null || e.DueAt < next.DueAt || (e.DueAt == next.DueAt && e.Sequence < next.Sequence)) next = e;
            }
            if (next is null) break;
            if (!next.Owner.Exists()) { next.Cancelled = true; _entries.Remove(next); continue; }
            // The entry is moved on or removed before its action runs, so an action can cancel its
            // own repeat and a throwing one is not retried at once. Due at 1.0 with rate 0.5, a
            // call runs three times when now is 2.1: for 1.0, 1.5 and 2.0.
            if (next.Rate > 0)
            {
                next.DueAt += next.Rate;
                next.Sequence = _sequence++;
            }
            else
            {
                next.Cancelled = true;
                _entries.Remove(next);
            }
            try { next.Action(); }
            catch (Exception ex) { world.ReportScriptError(next.Owner, ex); }
        }
        _entries.RemoveAll(e => e.Cancelled || !e.Owner.Exists());
    }

    public void RemoveOwner(Behaviour owner) => _entries.RemoveAll(e => e.Owner == owner);

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // DeclaredOnly searches one type at a time from the most derived up, which also reaches
        // private methods of base classes that a lookup on the derived type alone would miss.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
