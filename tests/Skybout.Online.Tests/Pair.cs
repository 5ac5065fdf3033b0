using System.Diagnostics;
using System.Net;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Scenes;
using Skybout.Game.Versus;
using Skybout.Online.Protocol;
using Skybout.Online.Session;
using Skybout.Online.Transport;

namespace Skybout.Online.Tests;

/// <summary>
/// Two online sessions in one process, a host and a guest over the loopback through a fault relay, with short
/// silences for tests; <see cref="Until"/> keeps both going (and their matches stepping) until a condition holds.
/// </summary>
sealed class Pair : IDisposable
{
    public readonly OnlineSession Host, Guest;
    public readonly FaultRelay Relay;
    public readonly string Replays = Directory.CreateTempSubdirectory("skybout-online-").FullName;
    public readonly List<string> Notes = new();

    public Pair(FaultPlan? plan = null, BuildIdentity? guestBuild = null, double interrupted = 0.5, double disconnected = 3, int seed = 42)
    {
        Host = new OnlineSession(Menus(), Options(BuildIdentity.Current, interrupted, disconnected, seed, "host"));
        Host.Host(0);
        Assert.Equal(Phase.Hosting, Host.Phase);
        Relay = new FaultRelay(new IPEndPoint(IPAddress.Loopback, Host.Port), plan ?? new FaultPlan());
        Guest = new OnlineSession(Menus(), Options(guestBuild ?? BuildIdentity.Current, interrupted, disconnected, seed, "guest"));
        Guest.Join($"127.0.0.1:{Relay.EndPoint.Port}");
        Assert.Equal(Phase.Joining, Guest.Phase);
    }

    OnlineOptions Options(BuildIdentity build, double interrupted, double disconnected, int seed, string who) => new()
    {
        Build = build,
        InterruptedAfter = interrupted,
        DisconnectedAfter = disconnected,
        Transport = static () => new LiteNetTransport(connectForMs: 1500),
        Seeds = () => seed,
        Replays = Path.Combine(Replays, who),
        Note = n => { lock (Notes) Notes.Add(who + ": " + n); },
    };

    static GameEngine Menus()
    {
        var e = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        e.Start(e.SceneList.Resolve(OnlineScenes.Menu));
        return e;
    }

    public IEnumerable<OnlineSession> Both => [Host, Guest];

    /// <summary>Pump both (stepping their matches, at most to <paramref name="toFrame"/>) until <paramref name="done"/>.</summary>
    public void Until(Func<bool> done, string what, double seconds = 15, int toFrame = int.MaxValue)
    {
        var start = Stopwatch.GetTimestamp();
        var pause = new ManualResetEventSlim();
        while (!done())
        {
            foreach (var s in Both)
            {
                s.Pump();
                if (s.Phase == Phase.Fighting && s.Match!.Frame < toFrame) s.Advance(1);
            }
            Assert.True(Stopwatch.GetElapsedTime(start).TotalSeconds < seconds, $"waited {seconds} s for {what}: host {Host.Phase} \"{Host.Status}\", guest {Guest.Phase} \"{Guest.Status}\"");
            pause.Wait(1);
        }
    }

    /// <summary>Handshake, both picks and the place: the first match has begun on both.</summary>
    public void IntoMatch(int hostFighter = 5, int guestFighter = 12, int place = 2)
    {
        Until(() => Host.Phase == Phase.Picking && Guest.Phase == Phase.Picking, "the picks");
        Assert.All(Both, s => Assert.Equal(OnlineScenes.Pick, s.Menus.Scene.Name));
        Guest.PickFighter(guestFighter);
        Host.PickFighter(hostFighter);
        Assert.Equal(OnlineScenes.PlaceScene, Host.Menus.Scene.Name);
        Host.PickPlace(place);
        Until(() => Both.All(s => s.Phase == Phase.Fighting), "the match");
    }

    /// <summary>Both matches run to the same frame.</summary>
    public void RunTo(int frame)
    {
        Until(() => Both.All(s => s.Phase != Phase.Fighting || s.Match!.Frame >= frame), $"frame {frame}", toFrame: frame);
        Assert.All(Both, s => Assert.True(s.Match != null, $"the match ended: {s.Ended}"));
    }

    /// <summary>The same hit on the same side of both games, between the same two frames (a round cut short).</summary>
    public void Strike(string tag, int damage)
    {
        foreach (var s in Both)
        {
            var fighter = s.Match!.Engine.Scene.FindComponents<VersusFighter>(includeInactive: false).Single(f => f.Owner.Tag == tag);
            fighter.TakeDamage(damage);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Guest.Dispose();
        Relay.Dispose();
    }
}
