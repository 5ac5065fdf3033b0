using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Skybout.Engine;

/// <summary>The scripted run's state line: one JSON object describing the game right now.</summary>
public static class StateWriter
{
    static readonly ConcurrentDictionary<Type, MemberInfo[]> Members = new();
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
            foreach (var m in MembersOf(c.GetType())) WriteMember(w, m, c);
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

    static void WriteMember(Utf8JsonWriter w, MemberInfo m, object c)
    {
        object? v = m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c);
        string name = m.Name;
        switch (v)
        {
            case null:
                w.WriteNull(name);
                break;
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case string s:
                w.WriteString(name, s);
                break;
            case int or long or short or byte or uint:
                w.WriteNumber(name, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case float or double:
                WriteFloat(w, name, Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Sprite sp:
                w.WriteString(name, sp.Name);
                break;
            case AudioClip clip:
                w.WriteString(name, clip.Name);
                break;
            case VideoClip video:
                w.WriteString(name, video.Name);
                break;
            default:
                w.WriteString(name, v.ToString());
                break;
        }
    }

    /// <summary>
    /// Game components: every field that holds a number, a flag or a text (public and private, under its name in
    /// the code), sprites and clips by name. Engine components: their public properties of those kinds.
    /// </summary>
    static MemberInfo[] MembersOf(Type t) => Members.GetOrAdd(t, static type =>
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
    });

    static bool IsReported(Type t) =>
        t == typeof(bool) || t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(VideoClip);
}
