namespace Skybout.Online.Protocol;

/// <summary>The first byte of every packet.</summary>
public enum MessageType : byte
{
    Hello = 1, Refuse, Welcome, Ping, Pong, Settled, Pick, Place, Start, Input, Choice, Leave, Report, Search, Offer,
}

/// <summary>Why a handshake was refused.</summary>
public enum RefuseReason : byte { Protocol = 1, Version, Os, Arch, Busy, Malformed }

/// <summary>What a player chose on the result screen.</summary>
public enum ResultChoice : byte { Rematch = 1, ChangeFighters }

/// <summary>A message of the control channel or a probe, read whole.</summary>
public abstract record Message;

public sealed record Hello(int Protocol, BuildIdentity Build, int Delay) : Message;
public sealed record Refuse(RefuseReason Reason, int Protocol, BuildIdentity Build) : Message;
public sealed record Welcome(int Protocol, BuildIdentity Build, int Delay) : Message;
public sealed record Ping(int Seq, uint Stamp) : Message;
public sealed record Pong(int Seq, uint Stamp) : Message;
/// <summary>The host's word on the round trip it measured and the input delay both will use.</summary>
public sealed record Settled(int RoundTripMs, int Delay) : Message;
public sealed record Pick(int Fighter) : Message;
public sealed record Place(int Where) : Message;
/// <summary>A match begins: everything both games need to start the same game.</summary>
public sealed record Start(int Match, int Seed, int HostFighter, int GuestFighter, int Place, int Delay) : Message;
public sealed record Choice(ResultChoice What) : Message;
public sealed record Leave : Message;
/// <summary>One part of a side's last state line when the games went out of step.</summary>
public sealed record Report(int Frame, int Part, int Parts, string Text) : Message;
/// <summary>A LAN search, and a host's answer to it.</summary>
public sealed record Search(int Protocol) : Message;
public sealed record Offer(int Protocol, int Port) : Message;

/// <summary>
/// The protocol: how each message is written and read. A reader trusts nothing: sizes are bounded, every number
/// is range-checked, a text is short printable ASCII, and a packet with bytes left over is malformed.
/// </summary>
public static class Messages
{
    public const int ProtocolVersion = 1;
    public const uint Magic = 0x42594B53; // "SKYB"

    /// <summary>The most bytes any packet may have; a report part is the largest.</summary>
    public const int MaxPacket = 1200;
    public const int MaxReportText = 1024;
    /// <summary>A desync report is at most this many parts (a state line of up to 2 MB).</summary>
    public const int MaxReportParts = 2048;
    public const int AutoDelay = 255, MaxDelay = 6;
    public const int Fighters = 71, Places = 8;

    static readonly Leave TheLeave = new();

    // ---- writing ----

    public static WireWriter Hello(WireWriter w, BuildIdentity b, int delay) => Build(w.Reset().U8((int)MessageType.Hello).U32(Magic).U16(ProtocolVersion), b).U8(delay);
    public static WireWriter Refuse(WireWriter w, RefuseReason r, BuildIdentity b) => Build(w.Reset().U8((int)MessageType.Refuse).U8((int)r).U16(ProtocolVersion), b);
    public static WireWriter Welcome(WireWriter w, BuildIdentity b, int delay) => Build(w.Reset().U8((int)MessageType.Welcome).U16(ProtocolVersion), b).U8(delay);
    public static WireWriter Ping(WireWriter w, int seq, uint stamp) => w.Reset().U8((int)MessageType.Ping).U16(seq).U32(stamp);
    public static WireWriter Pong(WireWriter w, int seq, uint stamp) => w.Reset().U8((int)MessageType.Pong).U16(seq).U32(stamp);
    public static WireWriter Settled(WireWriter w, int rttMs, int delay) => w.Reset().U8((int)MessageType.Settled).U16(Math.Clamp(rttMs, 0, ushort.MaxValue)).U8(delay);
    public static WireWriter Pick(WireWriter w, int fighter) => w.Reset().U8((int)MessageType.Pick).U8(fighter);
    public static WireWriter Place(WireWriter w, int place) => w.Reset().U8((int)MessageType.Place).U8(place);
    public static WireWriter Start(WireWriter w, Start s) =>
        w.Reset().U8((int)MessageType.Start).U8(s.Match).I32(s.Seed).U8(s.HostFighter).U8(s.GuestFighter).U8(s.Place).U8(s.Delay);
    public static WireWriter Choice(WireWriter w, ResultChoice c) => w.Reset().U8((int)MessageType.Choice).U8((int)c);
    public static WireWriter Leave(WireWriter w) => w.Reset().U8((int)MessageType.Leave);
    public static WireWriter Report(WireWriter w, int frame, int part, int parts, string text) =>
        w.Reset().U8((int)MessageType.Report).U32((uint)frame).U16(part).U16(parts).U16(text.Length).Bytes(System.Text.Encoding.ASCII.GetBytes(Printable(text)));
    public static WireWriter Search(WireWriter w) => w.Reset().U8((int)MessageType.Search).U32(Magic).U16(ProtocolVersion);
    public static WireWriter Offer(WireWriter w, int port) => w.Reset().U8((int)MessageType.Offer).U32(Magic).U16(ProtocolVersion).U16(port);

    static WireWriter Build(WireWriter w, BuildIdentity b) => w.Text(b.Version, BuildIdentity.MaxText).Text(b.Os, BuildIdentity.MaxText).Text(b.Arch, BuildIdentity.MaxText);

    static string Printable(string s)
    {
        foreach (char c in s)
            if (c is < ' ' or > '~') return string.Create(s.Length, s, static (span, t) => { for (int i = 0; i < t.Length; i++) span[i] = t[i] is >= ' ' and <= '~' ? t[i] : '?'; });
        return s;
    }

    // ---- reading ----

    /// <summary>A message of the control channel or a probe, or null when the packet is malformed (or an input packet).</summary>
    public static Message? Read(ReadOnlySpan<byte> p)
    {
        if (p.Length == 0 || p.Length > MaxPacket) return null;
        var r = new WireReader(p);
        var type = (MessageType)r.U8();
        Message? m = type switch
        {
            MessageType.Hello => r.U32() == Magic ? new Hello(r.U16(), ReadBuild(ref r), DelaySetting(ref r)) : null,
            MessageType.Refuse => ReadRefuse(ref r),
            MessageType.Welcome => new Welcome(r.U16(), ReadBuild(ref r), DelaySetting(ref r)),
            MessageType.Ping => new Ping(r.U16(), r.U32()),
            MessageType.Pong => new Pong(r.U16(), r.U32()),
            MessageType.Settled => new Settled(r.U16(), r.Below(MaxDelay)),
            MessageType.Pick => new Pick(r.Below(Fighters - 1)),
            MessageType.Place => new Place(r.Below(Places - 1)),
            MessageType.Start => new Start(r.U8(), r.I32(), r.Below(Fighters - 1), r.Below(Fighters - 1), r.Below(Places - 1), r.Below(MaxDelay)),
            MessageType.Choice => ReadChoice(ref r),
            MessageType.Leave => TheLeave,
            MessageType.Report => ReadReport(ref r),
            MessageType.Search => r.U32() == Magic ? new Search(r.U16()) : null,
            MessageType.Offer => r.U32() == Magic ? new Offer(r.U16(), r.U16()) : null,
            _ => null,
        };
        return m != null && r.Done ? m : null;
    }

    /// <summary>The refusal the other side sent back with its "no", if it is one.</summary>
    public static Refuse? ReadRefusal(ReadOnlySpan<byte> p) => Read(p) as Refuse;

    static BuildIdentity ReadBuild(ref WireReader r) => new(r.Text(BuildIdentity.MaxText), r.Text(BuildIdentity.MaxText), r.Text(BuildIdentity.MaxText));

    static int DelaySetting(ref WireReader r)
    {
        int d = r.U8();
        return d is <= MaxDelay or AutoDelay ? d : Fail(ref r);
    }

    static int Fail(ref WireReader r)
    {
        _ = r.Bytes(-1);
        return 0;
    }

    static Refuse? ReadRefuse(ref WireReader r)
    {
        int reason = r.U8();
        int protocol = r.U16();
        var build = ReadBuild(ref r);
        return reason is >= (int)RefuseReason.Protocol and <= (int)RefuseReason.Malformed ? new Refuse((RefuseReason)reason, protocol, build) : null;
    }

    static Choice? ReadChoice(ref WireReader r)
    {
        int c = r.U8();
        return c is (int)ResultChoice.Rematch or (int)ResultChoice.ChangeFighters ? new Choice((ResultChoice)c) : null;
    }

    static Report? ReadReport(ref WireReader r)
    {
        uint frame = r.U32();
        int part = r.U16(), parts = r.U16(), length = r.U16();
        if (frame > int.MaxValue || parts is < 1 or > MaxReportParts || part >= parts || length > MaxReportText) return null;
        var bytes = r.Bytes(length);
        foreach (byte b in bytes)
            if (b is < 0x20 or > 0x7e) return null;
        return r.Failed ? null : new Report((int)frame, part, parts, System.Text.Encoding.ASCII.GetString(bytes));
    }
}
