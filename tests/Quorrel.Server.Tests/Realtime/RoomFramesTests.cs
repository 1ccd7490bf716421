/*
 * Compares the server's own event frame writer, byte for byte, with the same frame built through
 * the general MessagePack writer.
 */
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Tests.Realtime;

public sealed class RoomFramesTests
{
    /// <summary>
    /// MessagePack packs integers up to 127 into one byte, so 127 and 128 sit on either side of
    /// that limit, and 70,000 no longer fits in 16 bits.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(127, 127)]
    [InlineData(200, 2)]
    [InlineData(5, 128)]
    [InlineData(255, 70_000)]
    public void A_relayed_event_is_the_MessagePack_frame_of_its_code_sender_and_content_whatever_the_path_that_writes_it(byte code, int sender)
    {
        var content = new byte[] { 0xc7, 12, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };
        var expected = Frame.Build(RealtimeOps.Event, 3, (ref MessagePackWriter w) =>
        {
            w.Write(code);
            w.Write(sender);
            w.WriteRaw(content);
        });

        Assert.Equal(expected, RoomFrames.Event(code, sender, content));
    }
}
