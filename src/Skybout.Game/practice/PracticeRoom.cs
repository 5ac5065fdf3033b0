using System.Collections.Concurrent;
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Setup;
using Skybout.Game.Shell;

namespace Skybout.Game.Practice;

/// <summary>
/// The practice room: the player's fighter against a dummy that stands, guards, jumps, fights as the computer's
/// opponent does, or plays back what the player recorded for it. The dummy is the player's fighter component
/// driven by this room (or, to fight, the computer's opponent of the same cast member in its place). Neither side
/// can be beaten: health fills again 2 s after the last hit that cost any. Reset puts both back at the start.
/// The damage of the last hit on the dummy and the hits in a row (each within a second of the one before) show
/// at the top.
/// </summary>
public sealed class PracticeRoom : Component
{
    public const string Stand = "stand", Guard = "guard", Jump = "jump", Fight = "fight", Record = "record", Playback = "playback";
    public const int RecordFrames = 5 * GameClock.FramesPerSecond;
    public const double RefillAfter = 2, InARow = 1;
    /// <summary>The jumping dummy: up, down, then a rest, in frames.</summary>
    const int JumpUp = 30, JumpDown = 30, JumpRest = 30;

    static readonly ConcurrentDictionary<(int Damage, int Row), string> HitTexts = new();
    static readonly string[] RecordingTexts = Enumerable.Range(0, 6).Select(s => $"Recording: {s} s left").ToArray();

    /// <summary>The player's fighters, the dummy's and the computer's stand-ins, one per cast member.</summary>
    public List<GameObject> fighters = new();
    public List<GameObject> dummies = new();
    public List<GameObject> opponents = new();
    public GameObject? playerStart;
    public GameObject? dummyStart;
    /// <summary>Player one's fight keys: off while the player's keys record the dummy's moves.</summary>
    public FightKeys? keys;
    public UIText? modeText;
    public UIText? hitText;

    public string mode = Stand;
    /// <summary>Frames in the recording (up to 5 s of them), the frame being recorded or played back.</summary>
    int recorded, frameAt;
    int lastDamage, hitsInARow;
    // The health seen last frame (none yet: MinValue).
    int healthOne = int.MinValue, healthTwo = int.MinValue;
    double hitOne = double.NegativeInfinity, hitTwo = double.NegativeInfinity;
    readonly int[] recording = new int[RecordFrames];
    readonly SetControls pilot = new();
    readonly SetControls still = new();
    int jumpFrame;
    PracticeFighter? player, dummy;
    PracticeOpponent? cpu;

    public override void OnFirstFrame()
    {
        player = Chosen<PracticeFighter>(fighters, SavedKeys.PlayerIndex);
        dummy = Chosen<PracticeFighter>(dummies, SavedKeys.DummyIndex);
        cpu = Chosen<PracticeOpponent>(opponents, SavedKeys.DummyIndex);
        // Before the dummy's first frame: it never answers player two's keys.
        if (dummy != null) dummy.Controls = pilot;
        Show();
    }

    T? Chosen<T>(List<GameObject> list, string key) where T : class =>
        list.Count == 0 ? null : list[ArenaIndex.Or0(Prefs.GetInt(key), list.Count)].GetComponent<T>();

    public override void OnFrame()
    {
        Hits();
        Steer();
    }

    // ---- what the buttons do ----

    public void stand() => Mode(Stand);
    public void guard() => Mode(Guard);
    public void jump() => Mode(Jump);
    public void fight() => Mode(Fight);

    /// <summary>Record 5 s of the player's moves for the dummy (the player's keys move the dummy meanwhile); again stops it.</summary>
    public void record()
    {
        if (mode == Record)
        {
            EndRecording();
            return;
        }
        Mode(Record);
    }

    /// <summary>The dummy plays the recording, over and over (nothing recorded: nothing changes); during a recording, at once.</summary>
    public void playback()
    {
        if (mode == Record) EndRecording();
        if (recorded == 0) return;
        Mode(Playback);
    }

    /// <summary>Both back at the start, health full, the recording kept.</summary>
    public void reset()
    {
        // Nothing of the last frame's hands carries over into the new start.
        pilot.Set(0);
        Place(player?.Owner, playerStart);
        Place(dummy?.Owner, dummyStart);
        Place(cpu?.Owner, dummyStart);
        RefillOne();
        RefillTwo();
        frameAt = 0;
        jumpFrame = 0;
        hitsInARow = 0;
        lastDamage = 0;
        healthOne = healthTwo = int.MinValue;
        Show();
    }

    static void Place(GameObject? o, GameObject? at)
    {
        if (o == null || at == null) return;
        o.Position = at.Position;
        if (o.GetComponent<Rigidbody>() is { Kind: BodyKind.Dynamic } rb) rb.Velocity = Vector2.Zero;
    }

    void Mode(string next)
    {
        if (mode == next) return;
        if (mode == Record) EndRecording();
        bool wasFighting = mode == Fight;
        mode = next;
        frameAt = 0;
        jumpFrame = 0;
        if (next == Record) BeginRecording();
        if (next == Fight) SwapIn(cpu?.Owner, dummy?.Owner);
        else if (wasFighting) SwapIn(dummy?.Owner, cpu?.Owner);
        Show();
    }

    /// <summary>The one stand-in steps in where the other was (the computer's opponent, or the dummy again).</summary>
    void SwapIn(GameObject? comes, GameObject? goes)
    {
        if (comes == null || goes == null) return;
        comes.Position = goes.Position;
        goes.SetActive(false);
        comes.SetActive(true);
        RefillTwo();
        // The player faces whoever stands there now.
        if (player != null) player.target = comes;
        healthTwo = int.MinValue;
    }

    void BeginRecording()
    {
        recorded = 0;
        if (player == null) return;
        // The player's hands are the dummy's for a while: let go of what the player's fighter held.
        player.Controls = still;
        if (keys != null)
        {
            if (keys.defend is { IsHeld: true } d) d.PressUp();
            if (keys.charge is { IsHeld: true } c) c.PressUp();
            FightButtons(false);
        }
    }

    /// <summary>Player one's fight buttons and their keys, off while the player's hands are the dummy's.</summary>
    void FightButtons(bool on)
    {
        if (keys == null) return;
        keys.Owner.SetActive(on);
        keys.attack?.Owner.SetActive(on);
        keys.shot?.Owner.SetActive(on);
        keys.defend?.Owner.SetActive(on);
        keys.charge?.Owner.SetActive(on);
    }

    void EndRecording()
    {
        if (mode == Record) recorded = frameAt;
        if (player != null) player.Controls = KeyControls.PlayerOne;
        FightButtons(true);
        mode = Stand;
        frameAt = 0;
        Show();
    }

    // ---- every frame ----

    /// <summary>What the dummy's hands do on the next frame.</summary>
    void Steer()
    {
        int mask = 0;
        switch (mode)
        {
            case Guard:
                mask = Bit(Control.Defend);
                break;
            case Jump:
                int t = jumpFrame++ % (JumpUp + JumpDown + JumpRest);
                mask = t < JumpUp ? Bit(Control.Up) : t < JumpUp + JumpDown ? Bit(Control.Down) : 0;
                break;
            case Record when player != null:
                mask = KeyControls.PlayerOne.HeldMask(player);
                recording[frameAt++] = mask;
                if (frameAt % GameClock.FramesPerSecond == 0) Show();
                if (frameAt == RecordFrames)
                {
                    EndRecording();
                    mask = 0;
                }
                break;
            case Playback when recorded > 0:
                mask = recording[frameAt];
                frameAt = (frameAt + 1) % recorded;
                break;
        }
        pilot.Set(mask);
    }

    static int Bit(Control c) => 1 << (int)c;

    /// <summary>Hits that cost health: the last one's damage and the hits in a row on the dummy; the refills.</summary>
    void Hits()
    {
        double now = Time.Now;
        if (player != null) Track(player.health, ref healthOne, ref hitOne, now, onDummy: false);
        if (CpuIn) Track(cpu!.Health, ref healthTwo, ref hitTwo, now, onDummy: true);
        else if (dummy != null) Track(dummy.health, ref healthTwo, ref hitTwo, now, onDummy: true);
        // Hits in its hurt window take a fighter below what a fall would leave it: it still stands.
        player?.KeepStanding();
        dummy?.KeepStanding();
        if (now - hitOne >= RefillAfter) RefillOne();
        if (now - hitTwo >= RefillAfter) RefillTwo();
    }

    bool CpuIn => cpu != null && cpu.Owner.ActiveInScene;

    void RefillOne()
    {
        player?.Refill();
        hitOne = double.NegativeInfinity;
    }

    /// <summary>The one standing in for the dummy now; the other waits off stage.</summary>
    void RefillTwo()
    {
        if (CpuIn) cpu!.Refill();
        else dummy?.Refill();
        hitTwo = double.NegativeInfinity;
    }

    void Track(int health, ref int seen, ref double lastHit, double now, bool onDummy)
    {
        if (seen != int.MinValue && health < seen)
        {
            if (onDummy)
            {
                lastDamage = seen - health;
                hitsInARow = now - lastHit <= InARow ? hitsInARow + 1 : 1;
                Show();
            }
            lastHit = now;
        }
        seen = health;
    }

    void Show()
    {
        if (modeText != null) modeText.Text = mode switch
        {
            Guard => "Dummy: guards",
            Jump => "Dummy: jumps",
            Fight => "Dummy: fights",
            Record => RecordingTexts[Math.Clamp((RecordFrames - frameAt + GameClock.FramesPerSecond - 1) / GameClock.FramesPerSecond, 0, 5)],
            Playback => "Dummy: plays back",
            _ => "Dummy: stands",
        };
        if (hitText != null)
            hitText.Text = lastDamage == 0 ? "Hit the dummy" : HitTexts.GetOrAdd((lastDamage, hitsInARow), static k => $"Last hit {k.Damage}   {k.Row} in a row");
    }
}
