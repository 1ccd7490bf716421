using System.Net.Sockets;

namespace Quorrel.Server.Connections;

/// <summary>
/// Descriptors kept from the start for the moment the process runs out of them: given back then, they let the rest
/// of the process go on. The runtime needs descriptors of its own at times nobody chooses (each new thread opens a
/// pipe as it starts, and a thread it cannot start ends the process with "Out of memory."), so a process at its
/// descriptor limit must not stay there.
/// </summary>
internal sealed class DescriptorReserve : IDisposable
{
    /// <summary>Descriptors kept: room for a burst of new threads besides the database's and the log's own.</summary>
    public const int Size = 64;

    private readonly List<Socket> _held = [];

    public bool IsHeld => _held.Count > 0;

    public static DescriptorReserve Take()
    {
        var reserve = new DescriptorReserve();
        reserve.TryTake();
        return reserve;
    }

    /// <summary>Takes the whole reserve again; false (and nothing held) when the process cannot spare it.</summary>
    public bool TryTake()
    {
        try
        {
            while (_held.Count < Size) _held.Add(new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp));
            return true;
        }
        catch (SocketException)
        {
            Release();
            return false;
        }
    }

    /// <summary>Gives the reserve back to the process; false when it was not held.</summary>
    public bool Release()
    {
        if (_held.Count == 0) return false;
        foreach (var socket in _held) socket.Dispose();
        _held.Clear();
        return true;
    }

    public void Dispose() => Release();
}
