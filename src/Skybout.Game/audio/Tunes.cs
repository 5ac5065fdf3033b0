namespace Skybout.Game.Audio;

/// <summary>Skybout's own music: two pieces for each kind of scene.</summary>
public static class Tunes
{
    /// <summary>"Open Sky": the bright title theme.</summary>
    public static readonly Tune Menu0 = new()
    {
        Name = "Open Sky",
        Bpm = 116,
        Tonic = 62,
        Chords = "1 5 6 4 | 1 5 4 5",
        Melody = "3 - 5 - 8 - 7 5 | 5 - 4 3 2 - . 5, | 6, - 1 3 6 - 5 3 | 4 - 3 4 6 - . . |" +
                 "3 - 5 - 8 - 9 8 | 7 - 5 - 9 - 7 5 | 6 - 8 6 4 - 6 4 | 5 - - - 7, - 2 -",
        Bass = "r...o...f...o.r.",
        Arp = "0.1.2.1.0.1.2.3.",
        Kick = "x.......x.......",
        Snare = "....x.......x...",
        Hat = "..x...x...x...x.",
        Fill = "....x.......x.xx",
        Lead = Wave.Pulse25,
        Echo = true,
    };

    /// <summary>"Waiting Room": a calmer menu piece in a minor key.</summary>
    public static readonly Tune Menu1 = new()
    {
        Name = "Waiting Room",
        Bpm = 92,
        Tonic = 69,
        Minor = true,
        Chords = "1 6 3 7 | 1 6 4 5+",
        Melody = "5 - - 3 1 - 3 - | 4 - 3 - 1 - 6, - | 3 - - 5 7 - 5 - | 4 - 2 - 7, - - - |" +
                 "5 - - 8 7 - 5 - | 6 - 5 4 3 - 1 - | 4 - 6 - 8 - 6 4 | 2 - 7#, - 5, - - -",
        Bass = "r-----f-o-----f-",
        Arp = "0..1..2.3..2..1.",
        Hat = "o...o...o...o...",
        Lead = Wave.Triangle,
        LeadEnvelope = Envelope.Pad,
        Echo = true,
        BandFromBar = 2,
    };

    /// <summary>"Knuckle Storm": the main fight theme, fast and driving.</summary>
    public static readonly Tune Fight0 = new()
    {
        Name = "Knuckle Storm",
        Bpm = 150,
        Tonic = 64,
        Minor = true,
        Chords = "1 1 6 7 | 1 1 6 7 | 4 4 1 1 | 6 7 1 5+",
        Melody = "1 - 2 3 - 5 4 3 | 2 - 1 7, - 1 2 - | 3 - 4 5 - 6 5 4 | 4 - - 5 4 - 2 - |" +
                 "1 - 2 3 - 5 8 7 | 8 - 5 - 3 - 5 - | 6 - 5 6 8 - 6 5 | 4 - 5 - 2 - - - |" +
                 "4 - 6 8 - 6 4 - | 6 - 8 9 - 8 6 - | 5 - 3 1 - 3 5 - | 8 - 7 - 5 - 3 - |" +
                 "6 - - 5 6 - 8 - | 7 - - 6 7 - 9 - | 8 - 5 - 3 - 1 - | 7#, - 2 - 5 - 7# -",
        Bass = "r.o.r.o.r.o.r.o.",
        Kick = "x...x...x...x...",
        Snare = "....x.......x...",
        Hat = "x.x.x.x.x.x.x.x.",
        Fill = "....x...x.x.xxxx",
        Lead = Wave.Pulse50,
        BassWave = Wave.Pulse25,
    };

    /// <summary>"Iron Gale": the second fight theme, a gallop in a minor key.</summary>
    public static readonly Tune Fight1 = new()
    {
        Name = "Iron Gale",
        Bpm = 144,
        Tonic = 62,
        Minor = true,
        Chords = "1 7 6 7 | 1 7 6 5+ | 4 6 4 5+",
        Melody = "8 - 5 - 6 - 5 3 | 7 - 4 - 5 - 4 2 | 6 - 3 - 4 - 3 1 | 2 - 4 - 7 - 9 - |" +
                 "8 - 5 - 6 - 5 8 | 9 - 7 - 5 - 9 - | 10 - 8 - 6 - 3 - | 7# - - - 5 - 2 - |" +
                 "4 - 6 - 8 - 6 4 | 3 - 6 - 8 - 10 - | 11 - 10 8 6 - 4 - | 5 - 7# - 9 - 7# 5",
        Bass = "rr.rr.r.rr.rf.o.",
        Arp = "0.1.2.1.0.1.2.1.",
        Kick = "x..x..x.x..x..x.",
        Snare = "....x.......x..x",
        Hat = "x.o.x.o.x.o.x.oo",
        Fill = "....x...xx.xxxxx",
        Lead = Wave.Saw,
        BassWave = Wave.Pulse50,
        BandFromBar = 0,
    };

    /// <summary>"Rooftop Run": the bouncy stage theme.</summary>
    public static readonly Tune Stage0 = new()
    {
        Name = "Rooftop Run",
        Bpm = 132,
        Tonic = 65,
        Chords = "1 4 1 5 | 1 4 5 1 | 6 4 2 5",
        Melody = "1 3 5 - 8 - 5 - | 6 - 4 - 6 8 - 6 | 5 - 3 - 1 3 5 3 | 2 - - 5, 7, - 2 - |" +
                 "1 3 5 - 8 - 10 - | 8 - 6 - 4 - 6 - | 5 - 7 - 9 - 7 - | 8 - - - . . 5 - |" +
                 "6 - 5 6 8 - 6 - | 4 - 3 4 6 - 4 - | 2 - 4 6 9 - 8 6 | 5 - 7 - 5 . 7, 5,",
        Bass = "r.f.o.f.r.f.o.f.",
        Arp = "..0...1...2...1.",
        Kick = "x.....x.x.......",
        Snare = "....x.......x...",
        Hat = "..x...x...x...x.",
        Fill = "....x.......x.x.",
        Lead = Wave.Pulse25,
    };

    /// <summary>"Ledge Hopper": the second stage theme, easy-going.</summary>
    public static readonly Tune Stage1 = new()
    {
        Name = "Ledge Hopper",
        Bpm = 126,
        Tonic = 67,
        Chords = "1 6 2 5 | 1 6 2 5 | 4 5 4 5",
        Melody = "5 - 3 - 5 6 5 3 | 1 - 3 - 6 - . . | 4 - 2 - 4 6 4 2 | 7, - 2 - 5 - . . |" +
                 "5 - 8 - 7 6 5 3 | 6 - 8 - 10 - 8 - | 9 - 8 6 4 - 6 - | 5 - - - 7, - 2 - |" +
                 "1 - 4 - 6 - 8 - | 7 - 5 - 2 - 5 - | 6 - 8 - 11 - 8 6 | 5 - 4 - 2 - 7, -",
        Bass = "r--.t--.f--.t--.",
        Arp = "0.1.2.1.0.1.2.1.",
        Kick = "x.......x.x.....",
        Snare = "....x.......x...",
        Hat = "x.x.x.x.x.x.x.xo",
        Lead = Wave.Pulse50,
        Echo = true,
        BandFromBar = 1,
    };

    /// <summary>"Old Letters": a wistful piece for the story panels.</summary>
    public static readonly Tune Story0 = new()
    {
        Name = "Old Letters",
        Bpm = 84,
        Tonic = 62,
        Minor = true,
        Chords = "1 6 4 5+ | 1 3 7 5+",
        Melody = "5 - - - 4 3 2 3 | 1 - - - 3 - - - | 4 - - 6 5 - 4 - | 2 - - - 7#, - - - |" +
                 "5 - - 8 7 - 5 - | 3 - - 5 7 - - - | 9 - 8 - 7 - 4 - | 5 - - - 7# - - -",
        Bass = "r-------f-------",
        Arp = "0.1.2.3.2.1.0.1.",
        Kick = "x...............",
        Lead = Wave.Triangle,
        LeadEnvelope = Envelope.Pad,
        Echo = true,
    };

    /// <summary>"Far Horizon": a hopeful, striding story piece.</summary>
    public static readonly Tune Story1 = new()
    {
        Name = "Far Horizon",
        Bpm = 96,
        Tonic = 63,
        Chords = "1 3 4 1 | 6 4 5 5",
        Melody = "1 - 5 - 8 - - 7 | 7 - 5 - 3 - - - | 4 - 6 - 8 - 9 8 | 8 - - - 5 - - - |" +
                 "6 - 8 - 10 - 9 8 | 8 - 6 - 4 - 6 - | 5 - 7 - 9 - 8 7 | 5 - - - 2 - 7, -",
        Bass = "r-----f-o-----f-",
        Arp = "0..1..2.0..1..2.",
        Kick = "x.......x..x....",
        Snare = "....x.......x...",
        Hat = "o.o.o.o.o.o.o.o.",
        Lead = Wave.Pulse25,
        Echo = true,
        BandFromBar = 1,
    };
}
