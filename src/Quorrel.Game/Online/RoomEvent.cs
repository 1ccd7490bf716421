namespace Quorrel.Game.Online;

/// <summary>
/// An event as it arrives from the room: its code, its content (absent, an int, a bool, a text, a
/// <see cref="System.Numerics.Vector3"/>, a <see cref="System.Numerics.Quaternion"/> or an array of vectors,
/// of the kind <see cref="Contracts.Realtime.RoomEvents"/> gives its code) and the sender's player number.
/// </summary>
public sealed record RoomEvent(byte Code, object? Content, int Sender = 0);
