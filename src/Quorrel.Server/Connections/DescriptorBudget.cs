using System.Runtime.InteropServices;

namespace Quorrel.Server.Connections;

/// <summary>
/// How many sockets the process can hold: its descriptor limit less what the rest of the process needs
/// (assemblies, the database's connections and files, the silo's sockets, logs), so that a full house of
/// connections never leaves the database or the silo without a descriptor.
/// </summary>
public static partial class DescriptorBudget
{
    /// <summary>Descriptors kept for the process itself, besides a tenth of the limit.</summary>
    public const int Reserved = 512;

    /// <summary>Where the system sets no descriptor limit (Windows), this many connections.</summary>
    public const int WithoutLimit = 100_000;

    /// <summary>Connections the process may hold under its current descriptor limit.</summary>
    public static int OpenConnections() => OpenConnections(SoftDescriptorLimit());

    public static int OpenConnections(long? descriptorLimit)
    {
        if (descriptorLimit is not { } limit) return WithoutLimit;
        var budget = limit - Reserved - limit / 10;
        return (int)Math.Clamp(budget, 16, WithoutLimit * 10L);
    }

    /// <summary>The soft limit on open descriptors (<c>RLIMIT_NOFILE</c>), or null where there is none to read.</summary>
    public static long? SoftDescriptorLimit()
    {
        int resource;
        if (OperatingSystem.IsLinux()) resource = 7;
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) resource = 8;
        else return null;
        try
        {
            if (GetRLimit(resource, out var limit) != 0) return null;
            return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);
}
