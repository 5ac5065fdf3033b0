using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>The scripted run's state line: one JSON object describing the game right now.</summary>
public static partial class StateWriter
{
    static readonly ConcurrentDictionary<Type, Writer[]> Writers = new();
    // Names and texts stay readable (accents, '+', quotes in log lines); still valid JSON.
    static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(GameEngine engine)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            var scene = engine.Scene;
            w.WriteStartObject();
            w.WriteNumber("frame", engine.Frame);
            w.WriteNumber("time", Math.Round(engine.Time, 6));
            w.WriteString("scene", scene.Name);
            w.WriteNumber("sceneNumber", scene.Number);
            w.WriteStartObject("prefs");
            foreach (var kv in engine.Prefs.All) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartArray("objects");
            foreach (var o in scene.Objects)
            {
                if (o.IsDestroyed) continue;
                WriteObject(w, o);
            }
            w.WriteEndArray();
            w.WriteStartArray("log");
            foreach (var line in engine.Log.Drain()) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartObject("ads");
            w.WriteNumber("bannersLoaded", engine.Ads.BannersLoaded);
            w.WriteNumber("bannersVisible", engine.Ads.BannersVisible);
            w.WriteNumber("interstitialsShown", engine.Ads.InterstitialsShown);
            w.WriteBoolean("showing", engine.Ads.Showing != null);
            w.WriteEndObject();
            var view = scene.View;
            w.WriteStartObject("camera");
            WriteFloat(w, "x", view.X);
            WriteFloat(w, "y", view.Y);
            WriteFloat(w, "width", view.Width);
            WriteFloat(w, "height", view.Height);
            w.WriteEndObject();
            w.WriteNumber("vibrations", engine.Vibrations);
            w.WriteNumber("masterVolume", Math.Round(engine.Audio.MasterVolume, 6));
            w.WriteBoolean("paused", engine.IsPaused);
            w.WriteBoolean("quit", engine.QuitRequested);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Make the writers of every component class of the scene now (any thread), before a state line asks for them.</summary>
    public static void Prepare(Scene scene)
    {
        foreach (var o in scene.Objects)
            foreach (var c in o.Components) _ = WritersOf(c.GetType());
    }

    static void WriteObject(Utf8JsonWriter w, GameObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("activeInScene", o.ActiveInScene);
        var p = o.Position;
        WriteFloat(w, "x", p.X);
        WriteFloat(w, "y", p.Y);
        WriteFloat(w, "rotY", o.RotationY);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteStartObject("fields");
            foreach (var write in WritersOf(c.GetType())) write.Write(w, write.Name, c);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteFloat(Utf8JsonWriter w, string name, double v)
    {
        if (double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 5));
        else w.WriteNull(name);
    }

    /// <summary>
    /// Game components: every field that holds a number, a flag or a text (public and private, under its name in
    /// the code), sprites and clips by name, base classes first. Engine components: their public properties of
    /// those kinds, the class's own first.
    /// </summary>
    static Writer[] WritersOf(Type t) => Writers.GetOrAdd(t, static type => MembersOf(type).Select(m => new Writer(JsonEncodedText.Encode(m.Name, Options.Encoder), m.Write)).ToArray());

    readonly record struct Writer(JsonEncodedText Name, Action<Utf8JsonWriter, JsonEncodedText, Component> Write);

    static List<StateMember> MembersOf(Type type)
    {
        var list = new List<StateMember>();
        if (type.Assembly == typeof(Component).Assembly)
        {
            foreach (var members in ComponentTables.Chain(type, typeof(Component)))
                if (members.Type != typeof(Component) && members.Type != typeof(UIElement)) list.AddRange(members.Properties);
            return list;
        }
        var chain = new Stack<ComponentMembers>();
        foreach (var members in ComponentTables.Chain(type, typeof(Component)))
            if (members.Type != typeof(Component)) chain.Push(members);
        foreach (var members in chain)
            foreach (var f in members.Fields)
            {
                // A field that hides one of a base class with the same name: the derived one is reported, once.
                int same = list.FindIndex(m => m.Name == f.Name);
                if (same >= 0) list[same] = f;
                else list.Add(f);
            }
        return list;
    }
}
