using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>The scripted run's state line: one JSON object describing the game right now.</summary>
public static class StateWriter
{
    static readonly ConcurrentDictionary<Type, Action<Utf8JsonWriter, object>[]> Writers = new();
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
            foreach (var write in WritersOf(c.GetType())) write(w, c);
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

    // Each reported member gets a compiled writer: no reflection or boxing per value, since a state line of an
    // arena holds thousands of them and scripts may ask for one every frame.
    static Action<Utf8JsonWriter, object> CompileWriter(MemberInfo m)
    {
        var w = Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var o = Expression.Parameter(typeof(object), "o");
        var target = Expression.Convert(o, m.DeclaringType!);
        Expression value = m is FieldInfo f ? Expression.Field(target, f) : Expression.Property(target, (PropertyInfo)m);
        var name = JsonEncodedText.Encode(m.Name, Options.Encoder);
        var helper = typeof(StateWriter).GetMethod(nameof(WriteValue), BindingFlags.NonPublic | BindingFlags.Static, [typeof(Utf8JsonWriter), typeof(JsonEncodedText), value.Type])!;
        return Expression.Lambda<Action<Utf8JsonWriter, object>>(Expression.Call(helper, w, Expression.Constant(name), value), w, o).Compile();
    }

    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, bool v) => w.WriteBoolean(name, v);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, int v) => w.WriteNumber(name, v);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, long v) => w.WriteNumber(name, v);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, short v) => w.WriteNumber(name, v);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, byte v) => w.WriteNumber(name, v);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, uint v) => w.WriteNumber(name, v);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, float v) => WriteValue(w, name, (double)v);

    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, double v)
    {
        if (double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 5));
        else w.WriteNull(name);
    }

    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, string? v)
    {
        if (v == null) w.WriteNull(name);
        else w.WriteString(name, v);
    }

    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, Sprite? v) => WriteValue(w, name, v?.Name);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, AudioClip? v) => WriteValue(w, name, v?.Name);
    static void WriteValue(Utf8JsonWriter w, JsonEncodedText name, VideoClip? v) => WriteValue(w, name, v?.Name);

    /// <summary>
    /// Game components: every field that holds a number, a flag or a text (public and private, under its name in
    /// the code), sprites and clips by name. Engine components: their public properties of those kinds.
    /// </summary>
    static Action<Utf8JsonWriter, object>[] WritersOf(Type t) => Writers.GetOrAdd(t, static type => MembersOf(type).Select(CompileWriter).ToArray());

    static MemberInfo[] MembersOf(Type type)
    {
        var list = new List<MemberInfo>();
        if (type.Assembly == typeof(Component).Assembly)
        {
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(UIElement) && IsReported(p.PropertyType))
                    list.Add(p);
            return list.ToArray();
        }
        var chain = new Stack<Type>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType) chain.Push(x);
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.Name.Contains('<') || !IsReported(f.FieldType)) continue;
                // A field that hides one of a base class with the same name: the derived one is reported, once.
                int same = list.FindIndex(m => m.Name == f.Name);
                if (same >= 0) list[same] = f;
                else list.Add(f);
            }
        return list.ToArray();
    }

    static bool IsReported(Type t) =>
        t == typeof(bool) || t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(VideoClip);
}
