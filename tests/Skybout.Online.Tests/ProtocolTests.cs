/*
 * Checks the wire format from both ends: packets made by the Messages and InputPacket writers, or
 * put together by hand, go to the matching reader, which must return what was written or refuse
 * it. Messages.Read refuses with null and InputPacket.TryRead with false, and neither takes the
 * other's packets. Control messages are compared through the pairs that Make builds from the names
 * in Written. Join codes are checked the same way, from endpoint to text and back.
 */
using System.Net;
using Skybout.Online.Protocol;

namespace Skybout.Online.Tests;

/// <summary>Every message reads back as written; anything malformed, out of range or oversized reads as nothing.</summary>
public class ProtocolTests
{
    static readonly BuildIdentity Build = new("1.2.3+abcdef0123", "linux", "x64");

    /// <summary>
    /// Each name selects an arm of the switch in Make. "offer" is reached through the default arm,
    /// so a name added here without an arm of its own would be tested as an offer and still pass.
    /// </summary>
    public static TheoryData<string> Written() => new(
        "hello", "refuse", "welcome", "ping", "pong", "settled", "pick", "place", "start", "choice", "leave", "report", "search", "offer");

    /// <summary>
    /// The expected record is spelled out by hand, including what the writer adds itself: Hello is
    /// given only Build and 255, yet reads back with a leading 1. Fighter 70 and place 7 are the
    /// highest values allowed, so the limits are tested from the inside here and from the outside
    /// by the malformed packets.
    /// </summary>
    static (byte[] Bytes, Message Expected) Make(string kind)
    {
        var w = new WireWriter();
        return kind switch
        {
            "hello" => (Messages.Hello(w, Build, 255).ToArray(), new Hello(1, Build, 255)),
            "refuse" => (Messages.Refuse(w, RefuseReason.Arch, Build).ToArray(), new Refuse(RefuseReason.Arch, 1, Build)),
            "welcome" => (Messages.Welcome(w, Build, 3).ToArray(), new Welcome(1, Build, 3)),
            "ping" => (Messages.Ping(w, 65535, 123456).ToArray(), new Ping(65535, 123456)),
            "pong" => (Messages.Pong(w, 7, 9).ToArray(), new Pong(7, 9)),
            "settled" => (Messages.Settled(w, 104, 4).ToArray(), new Settled(104, 4)),
            "pick" => (Messages.Pick(w, 70).ToArray(), new Pick(70)),
            "place" => (Messages.Place(w, 7).ToArray(), new Place(7)),
            "start" => (Messages.Start(w, new Start(3, -5, 70, 0, 7, 6)).ToArray(), new Start(3, -5, 70, 0, 7, 6)),
            "choice" => (Messages.Choice(w, ResultChoice.ChangeFighters).ToArray(), new Choice(ResultChoice.ChangeFighters)),
            "leave" => (Messages.Leave(w).ToArray(), new Leave()),
            "report" => (Messages.Report(w, 90, 1, 3, "{\"frame\": 90}").ToArray(), new Report(90, 1, 3, "{\"frame\": 90}")),
            "search" => (Messages.Search(w).ToArray(), new Search(1)),
            _ => (Messages.Offer(w, 47150).ToArray(), new Offer(1, 47150)),
        };
    }

    [Theory]
    [MemberData(nameof(Written))]
    public void A_message_reads_back_as_written_and_not_with_a_byte_missing_or_over(string kind)
    {
        var (bytes, expected) = Make(kind);
        Assert.Equal(expected, Messages.Read(bytes));
        // The reader has to use up the packet exactly. A field cut short or a byte left over voids
        // the whole message instead of giving a partly filled one.
        Assert.Null(Messages.Read(bytes[..^1]));
        Assert.Null(Messages.Read([.. bytes, 0]));
    }

    /// <summary>
    /// The first byte of each packet is its type. In 0747, type 7 is a pick and 0x47 is 71, one
    /// past the last fighter. The reason is passed to the assertion, so a failing row names the
    /// rule that was not kept.
    /// </summary>
    [Theory]
    [InlineData("", "an empty packet")]
    [InlineData("00", "no such type")]
    [InlineData("ff", "no such type")]
    [InlineData("0747", "fighter 71 of 0..70")]
    [InlineData("0808", "place 8 of 0..7")]
    [InlineData("060a07", "a delay of 7 frames")]
    [InlineData("0b03", "no such choice")]
    [InlineData("0902000000000000000000", "a start cut short")]
    [InlineData("0901000000004700000001", "a start with fighter 71")]
    [InlineData("0d0000000001000100020000", "a report part past its parts")]
    [InlineData("0d00000000000000000000", "a report of no parts")]
    [InlineData("0d0000000000000100020001", "a report with a control character")]
    [InlineData("0e00000000", "a search with the wrong magic")]
    public void A_malformed_message_reads_as_nothing(string hex, string why)
    {
        Assert.True(Messages.Read(Convert.FromHexString(hex)) == null, why);
    }

    [Theory]
    [InlineData(BuildIdentity.MaxText + 1, 'a', "a version too long")]
    [InlineData(4, '\n', "a control character in a text")]
    [InlineData(4, '\u00e9', "a character beyond ASCII")]
    public void A_hello_with_a_bad_text_reads_as_nothing(int length, char c, string why)
    {
        // The hello is put together field by field so that only its version text is bad: type,
        // magic, a 16-bit 1, then three texts each led by its length, then the closing 255. The
        // length byte matches the characters that follow, so the refusal can't come from
        // misaligned fields.
        var w = new WireWriter().U8((int)MessageType.Hello).U32(Messages.Magic).U16(1).U8(length);
        for (int i = 0; i < length; i++) w.U8(c);
        w.U8(5).Bytes("linux"u8).U8(3).Bytes("x64"u8).U8(255);
        Assert.True(Messages.Read(w.Written) == null, why);
    }

    [Fact]
    public void An_oversized_packet_is_not_read_at_all()
    {
        var big = new byte[Messages.MaxPacket + 1];
        big[0] = (byte)MessageType.Leave;
        Assert.Null(Messages.Read(big));
        // The same buffer now carries the type that the inputs reader expects, so its type byte is
        // no reason for the refusal.
        big[0] = (byte)MessageType.Input;
        Assert.False(InputPacket.TryRead(big, out _));
    }

    [Fact]
    public void An_inputs_packet_reads_back_and_refuses_counts_frames_and_leftovers_out_of_range()
    {
        var w = new WireWriter();
        // Three inputs starting at frame 37 cover frames 37, 38 and 39. The acknowledgement, 40,
        // is a separate count, and the checksum names its own frame, 30.
        InputPacket.Write(w, 2, 40, 37, [1, 2, 255], [(30, 0xdeadbeef)]);
        var bytes = w.ToArray();
        Assert.True(InputPacket.TryRead(bytes, out var p));
        Assert.Equal((2, 40, 37), (p.Match, p.Ack, p.First));
        Assert.Equal(new byte[] { 1, 2, 255 }, p.Bits.ToArray());
        Assert.Equal((30, 0xdeadbeefu), p.SumAt(0));

        Assert.False(InputPacket.TryRead(bytes[..^1], out _));
        Assert.False(InputPacket.TryRead([.. bytes, 9], out _));
        // From here each packet breaks one limit and keeps the other fields plain: one input too
        // many, a first frame at the top of the int range, a negative acknowledgement, then one
        // checksum too many.
        Assert.False(InputPacket.TryRead(InputPacket.Write(w, 0, 0, 0, new byte[InputPacket.MaxInputs + 1], []).ToArray(), out _));
        Assert.False(InputPacket.TryRead(InputPacket.Write(w, 0, 0, int.MaxValue, [0], []).ToArray(), out _));
        Assert.False(InputPacket.TryRead(InputPacket.Write(w, 0, -1, 0, [0], []).ToArray(), out _));
        var five = new (int, uint)[InputPacket.MaxSums + 1];
        Assert.False(InputPacket.TryRead(InputPacket.Write(w, 0, 0, 0, [0], five).ToArray(), out _));
        // A control message is no inputs packet, and the other way round.
        Assert.False(InputPacket.TryRead(Messages.Leave(w).ToArray(), out _));
        Assert.Null(Messages.Read(bytes));
    }

    [Theory]
    [InlineData("192.168.1.20", 47150)]
    [InlineData("10.0.0.1", 1)]
    [InlineData("255.255.255.255", 65535)]
    public void A_join_code_holds_an_address_and_a_port(string address, int port)
    {
        // An IPv4 address and a port take 48 bits, which the code carries in ten characters
        // grouped 4-4-2.
        var at = new IPEndPoint(IPAddress.Parse(address), port);
        var code = JoinCode.Of(at);
        Assert.Matches("^[0-9A-Z]{4}-[0-9A-Z]{4}-[0-9A-Z]{2}$", code);
        Assert.Equal(at, JoinCode.Read(code));
        // Read aloud and typed back: any case, no dashes, look-alike letters.
        Assert.Equal(at, JoinCode.Read(code.ToLowerInvariant().Replace("-", " ").Replace('0', 'o').Replace('1', 'l')));
    }

    /// <summary>
    /// The first rows have the wrong length or a character outside the alphabet. The last two have
    /// the right shape, so they must be refused for the value they hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ABCD-EFGH-J")]
    [InlineData("ABCD-EFGH-JKM")]
    [InlineData("ABCD-EFGH-J!")]
    [InlineData("0000-0000-00")]
    [InlineData("ZZZZ-ZZZZ-ZZ")]
    public void Text_that_is_no_join_code_reads_as_none(string text) => Assert.Null(JoinCode.Read(text));
}
