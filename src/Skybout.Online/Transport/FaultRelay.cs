using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Skybout.Online.Transport;

/// <summary>
/// What a relay does to each packet, one way (a round trip meets it twice): a delay with jitter either side of it,
/// a share lost, a share sent twice, and a share held back past the packets after it.
/// </summary>
public sealed record FaultPlan(double DelayMs = 0, double JitterMs = 0, double Loss = 0, double Duplicate = 0, double Reorder = 0, int Seed = 1)
{
    /// <summary>The figures of the online tests: 100 ms round trip ±15 ms, 5% loss, a few duplicates and reorderings.</summary>
    public static FaultPlan Rough(int seed = 1) => new(50, 7.5, 0.05, 0.02, 0.03, seed);
}

/// <summary>
/// A fault injector for tests: a UDP relay on the loopback that passes one client's packets to a host and back
/// through a <see cref="FaultPlan"/>. The client connects to <see cref="EndPoint"/> instead of the host; the
/// library's own latency and loss simulation is compiled out of its package, and this also puts its resends,
/// acknowledgements and connection handling through the same faults. <see cref="Cut"/> drops everything.
/// </summary>
public sealed class FaultRelay : IDisposable
{
    readonly Socket front, back;
    readonly IPEndPoint target;
    readonly Thread thread;
    readonly PriorityQueue<(byte[] Data, bool ToHost), double> queue = new();
    readonly Random random;
    readonly long started = Stopwatch.GetTimestamp();
    volatile bool stopping;
    EndPoint? client;

    public FaultRelay(IPEndPoint host, FaultPlan plan)
    {
        target = host;
        Plan = plan;
        random = new Random(plan.Seed);
        front = new Socket(host.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back = new Socket(host.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        EndPoint = (IPEndPoint)front.LocalEndPoint!;
        thread = new Thread(Run) { IsBackground = true, Name = "fault relay" };
        thread.Start();
    }

    public FaultPlan Plan { get; }

    /// <summary>Where the client connects.</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>Everything is dropped both ways while set (a cable pulled).</summary>
    public bool Cut { get; set; }

    public long Passed, Lost, Doubled;

    double Now => Stopwatch.GetElapsedTime(started).TotalMilliseconds;

    void Run()
    {
        var buffer = new byte[65536];
        var readable = new List<Socket>(2);
        while (!stopping)
        {
            readable.Clear();
            readable.Add(front);
            readable.Add(back);
            try
            {
                Socket.Select(readable, null, null, 1000);
                foreach (var s in readable)
                {
                    EndPoint from = new IPEndPoint(target.AddressFamily == AddressFamily.InterNetwork ? IPAddress.Any : IPAddress.IPv6Any, 0);
                    int n = s.ReceiveFrom(buffer, ref from);
                    bool toHost = s == front;
                    if (toHost) client = from;
                    else if (!from.Equals(target)) continue;
                    Take(buffer.AsSpan(0, n).ToArray(), toHost);
                }
            }
            catch (SocketException)
            {
                // A port that answered "unreachable" (the other side has gone): keep relaying.
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            Deliver();
        }
    }

    void Take(byte[] data, bool toHost)
    {
        lock (queue)
        {
            if (Cut || random.NextDouble() < Plan.Loss)
            {
                Lost++;
                return;
            }
            queue.Enqueue((data, toHost), Due());
            if (random.NextDouble() < Plan.Duplicate)
            {
                Doubled++;
                queue.Enqueue((data, toHost), Due());
            }
        }
    }

    double Due()
    {
        double due = Now + Plan.DelayMs + Plan.JitterMs * (2 * random.NextDouble() - 1);
        // Held back past what follows it.
        if (random.NextDouble() < Plan.Reorder) due += 2 * Plan.JitterMs + 10;
        return due;
    }

    void Deliver()
    {
        double now = Now;
        while (true)
        {
            (byte[] Data, bool ToHost) next;
            lock (queue)
            {
                if (!queue.TryPeek(out next, out double due) || due > now) return;
                queue.Dequeue();
                if (Cut)
                {
                    Lost++;
                    continue;
                }
            }
            try
            {
                if (next.ToHost) back.SendTo(next.Data, target);
                else if (client != null) front.SendTo(next.Data, client);
                Interlocked.Increment(ref Passed);
            }
            catch (SocketException)
            {
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join(2000);
        front.Dispose();
        back.Dispose();
    }
}
