/*
 * Builds frames with the code that the client and the server use, turns them into hex and compares
 * them, in order, with two pinned text blocks. For events the path runs from RoomEvents.All
 * through Frame, which picks the sending side and takes a value from Sample or Verdict, to Hex.
 * For rooms, four labelled results are built one by one, through Bytes where a codec only writes
 * to a MessagePackWriter. Lines cuts the pinned text into the array each test compares against.
 */
using System.Buffers;
using System.Numerics;
using MessagePack;
using Quorrel.Contracts.Realtime;
using Quorrel.Server.Realtime;
using Quorrel.Services.Realtime;

namespace Quorrel.Server.Tests.Realtime;

/// <summary>
/// The room protocol's bytes, pinned: the frame that raises each event with a content of the kind it carries, the
/// service's leave notice, and the table rooms' properties and options. A changed code, property name or encoding
/// fails here; an intended change updates the pinned bytes and says why in its commit.
/// </summary>
public sealed class RoomWireFormatTests
{
    /// <summary>
    /// Each line is the event's name, its decimal code and its frame in hex, with single spaces
    /// between, because the test builds exactly that string. The lines follow the order of
    /// RoomEvents.All, so moving an event there fails the test as a changed byte does. Events of
    /// one content kind get the same value from Sample: CuePullBack and TurnToWatcher differ only
    /// in name and code.
    /// </summary>
    private const string PinnedEvents = """
        ShotImpulse 0 930900C7180300002042000000000000000012142FC0CDCCCC3D00000000
        BallSnapshot 5 930905C7240312142FC000000000000000000000803F0000000000000000000000000000A04000000000
        FinalSnapshot 6 930906C7240312142FC000000000000000000000803F0000000000000000000000000000A04000000000
        CueRotation 7 930907D80200000000000000000000003F2DB25D3F
        CuePullBack 8 930908C70C010000803F000020C05C8F423E
        TurnToWatcher 9 930909C70C010000803F000020C05C8F423E
        ReplaySettled 10 93090AC0
        SpinMarker 11 93090BC70C010000803F000020C05C8F423E
        TurnStays 12 93090CC70C010000803F000020C05C8F423E
        FaultMessage 13 93090DA4332D3130
        HandBeforeBreak 14 93090E01
        HandPosition 15 93090FC70C010000803F000020C05C8F423E
        HandReleased 16 93091001
        HandAfterBreak 17 93091101
        BreakDone 18 93091201
        ShooterWon 19 930913C0
        ShooterLost 20 930914C0
        GroupsAssigned 21 930915C3
        PocketCalled 22 93091601
        PreMatchPaused 141 9309CC8D01
        PreMatchResumed 142 9309CC8E01
        GamePaused 151 9309CC9701
        GameResumed 152 9309CC9801
        FriendRequest 192 9309CCC001
        QuickMessage 193 9309CCC1A4332D3130
        LeftToMenu 194 9309CCC201
        RematchRequest 195 9309CCC301
        RackPositions 198 9309CCC6C7B4030000803F000080BF0000000000000040000000C00000000000004040000040C00000000000008040000080C0000000000000A0400000A0C0000000000000C0400000C0C0000000000000E0400000E0C00000000000000041000000C10000000000001041000010C10000000000002041000020C10000000000003041000030C10000000000004041000040C10000000000005041000050C10000000000006041000060C10000000000007041000070C100000000
        ReadyWithCue 199 9309CCC7A4332D3130
        ShotVerdict 200 9470CCC802C737040101070000000200000001000000003B0002010112596F7520706F746564206375652062616C6C9A9939C0D7A330BF000090400000A03F
        TurnTimedOut 201 9470CCC902C725040102070000000200000001000000001B00000101009A9939C0D7A330BF000090400000A03F
        MatchResumed 202 9470CCCA00C737040101070000000200000001000000003B0002010112596F7520706F746564206375652062616C6C9A9939C0D7A330BF000090400000A03F
        MatchNotMade 230 9470CCE60001
        MatchAbandoned 231 9470CCE700D92E54686520736572766572207265737461727465642E20596F7572207374616B65207761732072657475726E65642E
        PlayerLeft 254 9470CCFE02C0
        """;

    /// <summary>
    /// The words before the hex are labels that the test repeats letter for letter, in this order;
    /// they are compared along with the bytes.
    /// </summary>
    private const string PinnedRooms = """
        join table 3 940382A374626C03AB6973417661696C61626C65C3C39402C382A374626C03AB6973417661696C61626C65C392A374626CAB6973417661696C61626C65
        private room at table 3 9402C281A374626C0390
        close to matchmaking 81AB6973417661696C61626C65C2
        match published 926E81A56D61746368A26D31
        """;

    /// <summary>
    /// Covers whatever RoomEvents.All holds: an event added there fails here until it has a pinned
    /// line, and a server event without an arm in Frame throws instead of being passed over.
    /// </summary>
    [Fact]
    public void Every_event_is_raised_with_the_same_bytes()
    {
        var frames = RoomEvents.All.Select(e => $"{e.Name} {e.Code} {Hex(Frame(e))}");
        Assert.Equal(Lines(PinnedEvents), frames);
    }

    /// <summary>A player's event as its game raises it; the server's as the server sends it.</summary>
    private static byte[] Frame(RoomEventDefinition e) => (e.Source, e.Code) switch
    {
        (RoomEventSource.Player, _) => RealtimeClient.EventFrame(e.Code, Sample(e.Content)),
        (RoomEventSource.Server, RoomEvents.PlayerLeft) => RoomFrames.ServicePlayerLeftEvent(2),
        (RoomEventSource.Server, RoomEvents.ShotVerdict or RoomEvents.TurnTimedOut) => RoomFrames.Event(e.Code, 2, RoomFrames.Content(Verdict(e.Code))),
        (RoomEventSource.Server, RoomEvents.MatchNotMade) => RoomFrames.ServerEvent(e.Code, MatchNotMadeReasons.OwnStake),
        (RoomEventSource.Server, RoomEvents.MatchResumed) => RoomFrames.ServerEvent(e.Code, Verdict(RoomEvents.ShotVerdict)),
        (RoomEventSource.Server, RoomEvents.MatchAbandoned) => RoomFrames.ServerEvent(e.Code, MatchAbandonedTexts.ServerRestarted),
        _ => throw new InvalidOperationException($"Pin the frame of the server's event {e.Name} here."),
    };

    [Fact]
    public void The_table_rooms_keep_their_property_names_and_options()
    {
        // The join request is built by the client's code and the match notice by the server's; the
        // two between them are only the options and the property map, written by PropertyCodec
        // with no frame around them.
        string[] frames =
        [
            $"join table 3 {Hex(RealtimeClient.JoinRandomFrame(TableRooms.Expectation(3), TableRooms.Public(3)))}",
            $"private room at table 3 {Hex(Bytes((ref MessagePackWriter w) => PropertyCodec.WriteOptions(ref w, TableRooms.Private(3))))}",
            $"close to matchmaking {Hex(Bytes((ref MessagePackWriter w) => PropertyCodec.Write(ref w, new Dictionary<string, object?> { [RoomProperties.IsAvailable] = false })))}",
            $"match published {Hex(RoomFrames.PropertiesChanged(new Dictionary<string, object?> { [RoomProperties.Match] = "m1" }))}",
        ];
        Assert.Equal(Lines(PinnedRooms), frames);
    }

    /// <summary>A content of each kind, with values that use every byte of its encoding.</summary>
    private static object? Sample(RoomEventContentKind kind) => kind switch
    {
        RoomEventContentKind.None => null,
        RoomEventContentKind.Integer => 1,
        RoomEventContentKind.Boolean => true,
        RoomEventContentKind.Text => "3-10",
        RoomEventContentKind.Vector => new Vector3(1, -2.5f, 0.19f),
        RoomEventContentKind.Rotation => new Quaternion(0, 0, 0.5f, 0.866f),
        RoomEventContentKind.ShotArray => new[] { new Vector3(40, 0, 0), new Vector3(-2.7356f, 0.1f, 0) },
        RoomEventContentKind.SnapshotArray => new[] { new Vector3(-2.7356f, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 5, 0) },
        RoomEventContentKind.RackArray => Enumerable.Range(1, 15).Select(n => new Vector3(n, -n, 0)).ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>A verdict with two balls on the table and a foul text: every field of the encoding in use.</summary>
    private static ShotVerdict Verdict(byte code)
    {
        // One slot per ball, where null means the ball is off the table. Only 0 and 8 are filled,
        // and their four coordinates all differ, so swapping x with y or one ball with the other
        // changes the bytes.
        var balls = new Vector2?[16];
        balls[0] = new Vector2(-2.9f, -0.69f);
        balls[8] = new Vector2(4.5f, 1.25f);
        // The code picks one of two shapes. ShotVerdict gives a foul text, a cue ball at the
        // table's centre and ball in hand; another code gives a time-out with empty text, an
        // unmoved cue ball and no ball in hand. MatchResumed asks for the first shape, so its
        // content equals that of the ShotVerdict line.
        return new ShotVerdict
        {
            Kind = code == RoomEvents.ShotVerdict ? VerdictKind.Shot : VerdictKind.TimeOut,
            ShotNumber = 7, Shooter = 2, NextPlayer = 1, Result = VerdictResult.Playing, Foul = true,
            FoulText = code == RoomEvents.ShotVerdict ? "You poted cue ball" : "", BreakPlayed = true,
            GroupTaken = VerdictGroupTaken.None, GroupsAssigned = true, ShooterHasSolids = true,
            CueBallSpot = code == RoomEvents.ShotVerdict ? VerdictCueBallSpot.TableCentre : VerdictCueBallSpot.Unmoved,
            CueBallInHand = code == RoomEvents.ShotVerdict, Balls = balls,
        };
    }

    /// <summary>
    /// TrimEntries also removes the carriage return that a split at a line feed leaves, so the pins
    /// hold with either kind of line ending in the source.
    /// </summary>
    private static string[] Lines(string pinned) => pinned.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Gives upper-case digits without separators, so a pin typed in lower case would not match.
    /// </summary>
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Action cannot take its argument by ref, and the writer is a struct that tracks its own
    /// position: a callback given a copy would leave the caller's writer behind.
    /// </summary>
    private delegate void Writes(ref MessagePackWriter writer);

    private static byte[] Bytes(Writes write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer commits its bytes to the buffer only when flushed; without this, WrittenSpan
        // would miss them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
