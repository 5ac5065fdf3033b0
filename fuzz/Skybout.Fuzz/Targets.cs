using System.Text;
using System.Text.Json;
using Skybout.Engine;
using Skybout.Desktop;

namespace Skybout.Fuzz;

/// <summary>A promise of a reader broken by an input: the fuzzer's crash, the corpus replay's failure.</summary>
public sealed class BrokenPromise(string message) : Exception(message);

/// <summary>
/// What each reader of the game's files promises for any input at all. A target returns when the promise holds and
/// throws otherwise (afl-fuzz counts that as a crash); the tests replay the inputs kept in fuzz/corpus/TARGET.
/// </summary>
public static class Targets
{
    public static readonly string[] Names = ["prefs", "settings", "script", "packet"];

    public static void Run(string target, byte[] input)
    {
        switch (target)
        {
            case "prefs": Preferences(input); break;
            case "settings": SettingsFile(input); break;
            case "script": Script(input); break;
            case "packet": Packet(input); break;
            default: throw new ArgumentException("no fuzzing target " + target, nameof(target));
        }
    }

    static void Check(bool holds, string promise)
    {
        if (!holds) throw new BrokenPromise(promise);
    }

    // Made on first use: under afl-fuzz the game's instrumented code may only run once the fuzzer has started.
    static string? work;
    static GameLog? quiet;

    static string Work => work ??= Directory.CreateTempSubdirectory("skybout-fuzz-").FullName;
    static GameLog Quiet => quiet ??= new GameLog { WarningSink = TextWriter.Null };

    static string Fresh(string name)
    {
        foreach (var f in Directory.GetFiles(Work)) if (!f.EndsWith(".lock", StringComparison.Ordinal)) File.Delete(f);
        return Path.Combine(Work, name);
    }

    /// <summary>
    /// The preference file: opening never throws; a file it cannot read is set aside byte for byte; one it reads is
    /// written back as plain JSON (no comments, no trailing commas) that reads the same, with one more key, within the
    /// size limit, and never leaves a temporary file.
    /// </summary>
    static void Preferences(byte[] input)
    {
        var path = Fresh("prefs.json");
        File.WriteAllBytes(path, input);
        var parsed = PreferenceFile.Parse(input);
        var store = new PreferenceStore(path, Quiet);
        Quiet.Drain();
        if (parsed.Error != null || input.Length > PreferenceFile.MaxFileBytes)
        {
            Check(store.All.Count == 0, "a damaged file gives defaults");
            Check(File.ReadAllBytes(path + ".damaged").AsSpan().SequenceEqual(input), "a damaged file is set aside as it was");
            return;
        }
        Check(Same(store.All, parsed.Values), "the store holds the integers the file holds");
        store.SetInt("fuzz-key", 7);
        store.Flush();
        Check(!store.IsFailing, "the store writes its file back");
        var written = File.ReadAllBytes(path);
        try
        {
            using var strict = JsonDocument.Parse(written);
        }
        catch (JsonException e)
        {
            throw new BrokenPromise("the file written back is plain JSON: " + e.Message);
        }
        var again = PreferenceFile.Parse(written);
        var expected = new Dictionary<string, int>(parsed.Values, StringComparer.Ordinal) { ["fuzz-key"] = 7 };
        Check(again.Error == null && Same(again.Values, expected), "the file written back reads the same integers");
        var kept = parsed.SkippedRaw.Where(kv => kv.Key != "fuzz-key").ToDictionary();
        Check(again.SkippedRaw.Count == kept.Count && kept.All(kv => again.SkippedRaw.TryGetValue(kv.Key, out var v) && v == kv.Value),
            "the file written back keeps every other entry");
        Check(written.Length <= PreferenceFile.MaxFileBytes || input.Length > PreferenceFile.MaxFileBytes - 64,
            "a file read within the limit is written back within it");
        Check(SaveFiles.LeftoverTemps(path).Count == 0, "no temporary file is left");
    }

    static bool Same(IReadOnlyDictionary<string, int> a, IReadOnlyDictionary<string, int> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out int v) && v == kv.Value);

    /// <summary>
    /// The settings file: loading never throws, and what it loads saves and loads back the same, without a warning
    /// but those about settings of other builds (kept as they were).
    /// </summary>
    static void SettingsFile(byte[] input)
    {
        var path = Fresh("settings.json");
        File.WriteAllBytes(path, input);
        var loaded = Settings.Load(path, _ => { });
        var again = Path.Combine(Work, "again.json");
        Check(loaded.Save(again) == null, "loaded settings save");
        var warnings = new List<string>();
        var back = Settings.Load(again, warnings.Add);
        Check(warnings.All(w => w.Contains("unknown setting", StringComparison.Ordinal) || w.StartsWith("... and ", StringComparison.Ordinal)),
            "saved settings load without a warning: " + string.Join("; ", warnings));
        Check(back.ToJson() == loaded.ToJson(), "saved settings load the same");
    }

    /// <summary>
    /// A script: the run ends with status 0, or with 1 and one line "error: line N: ..." that is the script's fault
    /// (never "the game failed"); no command runs more than a day of frames; no object ends at a position that is
    /// not a number.
    /// </summary>
    static void Script(byte[] input)
    {
        var engine = ScriptFixture.Engine();
        var reader = new CommandReader(new StreamReader(new MemoryStream(input), Encoding.UTF8));
        var errors = new StringWriter();
        var runner = new ScriptRunner(engine, TextWriter.Null)
        {
            // The first frames run the game; the rest only count, so that a day of frames stays quick.
            StepFrame = e =>
            {
                if (++reader.FramesOfThisCommand > ScriptRunner.MaxFrames) throw new BrokenPromise("a command ran more than a day of frames");
                if (++reader.FramesInAll <= 600) e.Step();
            },
        };
        int code = runner.Run(reader, errors);
        var text = errors.ToString();
        Check(code == 0 ? text.Length == 0 : code == 1 && text.StartsWith("error: line ", StringComparison.Ordinal), "status 0, or 1 and an error line: " + text);
        Check(!text.Contains("the game failed", StringComparison.Ordinal), "a script's fault is a script error: " + text);
        Check(text.Count(c => c == '\n') <= 1, "one error line: " + text);
        foreach (var o in engine.Scene.Objects)
            Check(float.IsFinite(o.Position.X) && float.IsFinite(o.Position.Y), $"{o.Name} is at a position that is not a number");
    }

    /// <summary>The script as the runner reads it; each read starts the next command, so frames are counted per command.</summary>
    sealed class CommandReader(TextReader inner) : TextReader
    {
        public long FramesOfThisCommand, FramesInAll;

        public override int Read()
        {
            FramesOfThisCommand = 0;
            return inner.Read();
        }

        public override int Peek() => inner.Peek();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// A packet from the network: the readers never throw; what they take is within its bounds and is exactly what
    /// the writers make of the message read (nothing read that was not written, no bytes left over).
    /// </summary>
    static void Packet(byte[] input)
    {
        var w = new Online.Protocol.WireWriter();
        if (Online.Protocol.InputPacket.TryRead(input, out var p))
        {
            Check(p.Bits.Length <= Online.Protocol.InputPacket.MaxInputs && p.SumCount <= Online.Protocol.InputPacket.MaxSums, "an inputs packet is within its bounds");
            var sums = new (int, uint)[p.SumCount];
            for (int i = 0; i < sums.Length; i++) sums[i] = p.SumAt(i);
            Check(Online.Protocol.InputPacket.Write(w, p.Match, p.Ack, p.First, p.Bits, sums).Written.SequenceEqual(input), "an inputs packet writes back as it came");
            Check(Online.Protocol.Messages.Read(input) == null, "an inputs packet is no other message");
            return;
        }
        var m = Online.Protocol.Messages.Read(input);
        if (m == null) return;
        Check(input.Length <= Online.Protocol.Messages.MaxPacket, "no message is read from an oversized packet");
        var again = m switch
        {
            Online.Protocol.Hello h => Online.Protocol.Messages.Hello(w, h.Build, h.Delay).Written.ToArray(),
            Online.Protocol.Refuse r => Online.Protocol.Messages.Refuse(w, r.Reason, r.Build).Written.ToArray(),
            Online.Protocol.Welcome x => Online.Protocol.Messages.Welcome(w, x.Build, x.Delay).Written.ToArray(),
            Online.Protocol.Ping x => Online.Protocol.Messages.Ping(w, x.Seq, x.Stamp).Written.ToArray(),
            Online.Protocol.Pong x => Online.Protocol.Messages.Pong(w, x.Seq, x.Stamp).Written.ToArray(),
            Online.Protocol.Settled x => Online.Protocol.Messages.Settled(w, x.RoundTripMs, x.Delay).Written.ToArray(),
            Online.Protocol.Pick x => Online.Protocol.Messages.Pick(w, x.Fighter).Written.ToArray(),
            Online.Protocol.Place x => Online.Protocol.Messages.Place(w, x.Where).Written.ToArray(),
            Online.Protocol.Start x => Online.Protocol.Messages.Start(w, x).Written.ToArray(),
            Online.Protocol.Choice x => Online.Protocol.Messages.Choice(w, x.What).Written.ToArray(),
            Online.Protocol.Leave => Online.Protocol.Messages.Leave(w).Written.ToArray(),
            Online.Protocol.Report x => Online.Protocol.Messages.Report(w, x.Frame, x.Part, x.Parts, x.Text).Written.ToArray(),
            Online.Protocol.Search => Online.Protocol.Messages.Search(w).Written.ToArray(),
            Online.Protocol.Offer x => Online.Protocol.Messages.Offer(w, x.Port).Written.ToArray(),
            _ => throw new BrokenPromise("a message of no known kind: " + m),
        };
        // A hello, refusal or welcome of another protocol version is read (to say why it is refused) but written as ours.
        if (m is Online.Protocol.Hello { Protocol: not Online.Protocol.Messages.ProtocolVersion } or Online.Protocol.Refuse { Protocol: not Online.Protocol.Messages.ProtocolVersion }
            or Online.Protocol.Welcome { Protocol: not Online.Protocol.Messages.ProtocolVersion } or Online.Protocol.Search { Protocol: not Online.Protocol.Messages.ProtocolVersion }
            or Online.Protocol.Offer { Protocol: not Online.Protocol.Messages.ProtocolVersion }) return;
        Check(again.AsSpan().SequenceEqual(input), $"a {m.GetType().Name} writes back as it came");
    }
}
