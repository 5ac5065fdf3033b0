using System.Diagnostics;
using System.Net;
using Skybout.Engine;
using Skybout.Game.Online;
using Skybout.Game.Scenes;
using Skybout.Online.Lockstep;
using Skybout.Online.Protocol;
using Skybout.Online.Transport;

namespace Skybout.Online.Session;

/// <summary>Where an online session stands.</summary>
public enum Phase { Idle, Hosting, Joining, Settling, Picking, Fighting, Result }

/// <summary>
/// One online session between two games, no server: hosting or joining, the handshake (protocol and build checked,
/// the round trip measured, the input delay agreed), each side's pick and the host's place, the matches (lockstep
/// over the inputs channel, checksums compared), the result's rematch or change of fighters, and the end, whoever
/// ends it. It owns the menus' game (<see cref="Menus"/>) while it lasts and makes a game of its own for each match;
/// <see cref="Visible"/> is the one the player sees. Everything runs on the caller's thread in <see cref="Pump"/>.
/// </summary>
public sealed partial class OnlineSession : IOnlineLink, ITransportEvents, IDisposable
{
    const double PingEvery = 0.25, ResendEvery = 0.03;

    readonly OnlineOptions options;
    readonly WireWriter writer = new();
    readonly FloodGate flood = new(perSecond: 400, burst: 400);
    readonly FloodGate asking = new(perSecond: 10, burst: 10);
    readonly long started = Stopwatch.GetTimestamp();
    ITransport? transport;
    double lastHeard, lastPing, lastSent;
    int pingSeq;

    public OnlineSession(GameEngine menus, OnlineOptions options)
    {
        Menus = menus;
        this.options = options;
        Attach(menus);
    }

    /// <summary>The game of the menus (the player's own), which the session moves between the online screens.</summary>
    public GameEngine Menus { get; }

    /// <summary>The game on screen: the match's during a match and its result, otherwise the menus'.</summary>
    public GameEngine Visible => Match is { } m && Phase is Phase.Fighting or Phase.Result ? m.Engine : Menus;

    public Phase Phase { get; private set; }
    public OnlineMatch? Match { get; private set; }
    public bool IsHost { get; private set; }
    public int RoundTripMs { get; private set; }
    public int Delay { get; private set; }

    /// <summary>Nothing heard from the other side for a while: the game waits.</summary>
    public bool Interrupted { get; private set; }

    /// <summary>Why the last session ended, as the player is told ("Opponent disconnected", ...), until a new one starts.</summary>
    public string? Ended { get; private set; }

    /// <summary>Packets dropped: malformed, out of range, from the wrong phase, or over the flood limit.</summary>
    public long Dropped => malformed + flood.Dropped;
    long malformed;

    /// <summary>The UDP port listened on (the host), or 0.</summary>
    public int Port => IsHost ? transport?.Port ?? 0 : 0;

    public long BytesSent => transport?.BytesSent ?? 0;
    public long BytesReceived => transport?.BytesReceived ?? 0;

    /// <summary>Stalls of every match of the session so far, and its frames.</summary>
    public int Stalls => stallsBefore + (Match?.Stalls ?? 0);
    int stallsBefore;

    double Now => Stopwatch.GetElapsedTime(started).TotalSeconds;

    public int DefaultPort => OnlineOptions.DefaultPort;

    public string DelayText => options.Delay == InputDelay.Auto ? "Auto" : options.Delay == 1 ? "1 frame" : $"{options.Delay} frames";

    public void NextDelay() => options.Delay = options.Delay == InputDelay.Auto ? 0 : options.Delay >= InputDelay.Max ? InputDelay.Auto : options.Delay + 1;

    // ---- the menus' game ----

    /// <summary>Hand the session to every online screen of a game, whenever a scene of it goes live.</summary>
    void Attach(GameEngine e)
    {
        e.SceneActivated += Hand;
        Hand(e.Scene);
    }

    void Hand(Scene scene)
    {
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                if (c is IOnlineScreen s) s.Link = this;
    }

    void Show(string scene)
    {
        if (Menus.Scene.Name != scene) Menus.Start(Menus.SceneList.Resolve(scene));
    }

    // ---- what the screens ask ----

    public void Host(int port)
    {
        if (Phase != Phase.Idle) return;
        Reset();
        IsHost = true;
        transport = options.Transport();
        try
        {
            transport.Listen(port);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            End($"Port {port} cannot be used ({e.SocketErrorCode})", toMenu: false);
            return;
        }
        Phase = Phase.Hosting;
        Show(OnlineScenes.Host);
    }

    public void Join(string where)
    {
        if (Phase != Phase.Idle) return;
        Reset();
        IsHost = false;
        IPEndPoint? to = JoinCode.Read(where);
        if (to == null && LocalAddress.Split(where, DefaultPort) is var (host, port))
        {
            if (IPAddress.TryParse(host, out var ip)) to = new IPEndPoint(ip, port);
            else
            {
                // A name the player typed: the only look-up the game makes, off the frame.
                Phase = Phase.Joining;
                joiningTo = $"{host}:{port}";
                resolving = Dns.GetHostAddressesAsync(host).ContinueWith(t => t.IsCompletedSuccessfully
                    ? t.Result.FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) is { } a ? new IPEndPoint(a, port) : null
                    : null, TaskScheduler.Default);
                Show(OnlineScenes.Join);
                return;
            }
        }
        if (to == null)
        {
            End($"\"{where}\" is neither an address nor a join code", toMenu: false);
            return;
        }
        Phase = Phase.Joining;
        joiningTo = to.ToString();
        Connect(to);
        Show(OnlineScenes.Join);
    }

    Task<IPEndPoint?>? resolving;
    string joiningTo = "";

    void Connect(IPEndPoint to)
    {
        // The Join screen's search may have opened the link already.
        transport ??= options.Transport();
        Messages.Hello(writer, options.Build, options.Delay);
        transport.Connect(to, writer.Written);
    }

    public void Leave()
    {
        if (Phase == Phase.Idle)
        {
            Ended = null;
            Show(OnlineScenes.Menu);
            return;
        }
        // The goodbye goes on the control channel, and the link stays until it is there (or a second has gone).
        Send(Channel.Control, Messages.Leave(writer));
        closing = (transport, Now + 1);
        transport = null;
        End(null, toMenu: true);
        Closing(Now);
    }

    public void PickFighter(int fighter)
    {
        if (Phase != Phase.Picking || myFighter >= 0 || fighter is < 0 or >= Messages.Fighters) return;
        myFighter = fighter;
        Send(Channel.Control, Messages.Pick(writer, fighter));
        if (IsHost) Show(OnlineScenes.PlaceScene);
        TryStart();
    }

    public void PickPlace(int place)
    {
        if (Phase != Phase.Picking || !IsHost || place is < 0 or >= Messages.Places) return;
        this.place = place;
        TryStart();
    }

    public void Rematch()
    {
        if (Phase != Phase.Result || wantsRematch) return;
        wantsRematch = true;
        Send(Channel.Control, Messages.Choice(writer, ResultChoice.Rematch));
        TryRematch();
    }

    public void ChangeFighters()
    {
        if (Phase != Phase.Result) return;
        Send(Channel.Control, Messages.Choice(writer, ResultChoice.ChangeFighters));
        ToPicks();
    }

    int myFighter = -1, theirFighter = -1, place = -1, matches, guestDelay = InputDelay.Auto;
    bool wantsRematch, theyWantRematch;

    void Reset()
    {
        Ended = endedDetail = refusedDetail = hostDetail = null;
        Interrupted = false;
        myFighter = theirFighter = place = -1;
        wantsRematch = theyWantRematch = false;
        rtts.Clear();
        reported = false;
        theirReport = null;
        lastHeard = Now;
        found.Clear();
    }

    void ToPicks()
    {
        EndMatch();
        Phase = Phase.Picking;
        myFighter = theirFighter = place = -1;
        wantsRematch = theyWantRematch = false;
        Show(OnlineScenes.Pick);
    }

    /// <summary>The end of the session: said to the player on the Online menu (or on the screen it happened on).</summary>
    (ITransport? Link, double Until) closing;

    /// <summary>A goodbye is still on its way (keep pumping a little before the process ends).</summary>
    public bool Leaving => closing.Link != null;

    /// <summary>A link left with a goodbye on its way: closed once the goodbye is there, or when time is up.</summary>
    void Closing(double now)
    {
        if (closing.Link is not { } link) return;
        link.Poll(Ignore.Events);
        if (!link.Delivered && now < closing.Until) return;
        // The goodbye rides on the disconnect too, for a side that missed it.
        link.Close(Messages.Leave(writer).Written);
        link.Dispose();
        closing = default;
    }

    void End(string? why, bool toMenu)
    {
        EndMatch();
        transport?.Close(default);
        transport?.Dispose();
        transport = null;
        Phase = Phase.Idle;
        Ended = why;
        Interrupted = false;
        if (toMenu) Show(OnlineScenes.Menu);
    }

    void EndMatch()
    {
        if (Match == null) return;
        SaveReplay(Match);
        stallsBefore += Match.Stalls;
        Match = null;
    }

    public void Dispose()
    {
        closing.Link?.Dispose();
        End(null, toMenu: false);
        Menus.SceneActivated -= Hand;
    }

    /// <summary>The link itself (tests send through it what a hostile peer would).</summary>
    internal ITransport? Link => transport;

    bool Send(Channel c, ReadOnlySpan<byte> packet) => transport?.Send(c, packet) ?? false;

    bool Send(Channel c, WireWriter packet) => Send(c, packet.Written);

    // ---- what the screens show ----

    public string Status => Phase switch
    {
        Phase.Idle => Ended ?? "",
        Phase.Hosting => refusedDetail ?? "Waiting for a player",
        Phase.Joining => "Joining " + joiningTo,
        Phase.Settling => "Connected: measuring the round trip",
        _ when Interrupted => "Connection interrupted",
        Phase.Picking when myFighter < 0 => "Choose your fighter",
        Phase.Picking when IsHost && place < 0 => "Choose the place",
        Phase.Picking => IsHost ? "Waiting for the other player's pick" : "Waiting for the host",
        Phase.Fighting => "",
        Phase.Result when wantsRematch => "Waiting for the other player",
        Phase.Result when theyWantRematch => "The other player wants a rematch",
        _ => "",
    };

    public string Detail => Phase switch
    {
        Phase.Idle => endedDetail ?? "",
        Phase.Hosting => HostDetail(),
        Phase.Joining => "",
        _ => $"Round trip {RoundTripMs} ms, input delay {Delay} frame{(Delay == 1 ? "" : "s")}",
    };

    string? refusedDetail, endedDetail, hostDetail;

    string HostDetail()
    {
        if (hostDetail == null)
        {
            var lan = LocalAddress.Lan();
            hostDetail = $"Address {lan}   port {Port}   code {JoinCode.Of(new IPEndPoint(lan, Port))}";
        }
        return hostDetail;
    }
}
