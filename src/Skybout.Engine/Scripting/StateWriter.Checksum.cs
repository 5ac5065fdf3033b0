using System.Text.Json;

namespace Skybout.Engine;

public static partial class StateWriter
{
    [ThreadStatic] static MemoryStream? sumBuffer;
    [ThreadStatic] static Utf8JsonWriter? sumWriter;

    /// <summary>
    /// A 32-bit checksum of what the game is: the scene and every object of the state line (names, activity,
    /// places and component fields), and the random draws' position. Not the frame count, the preferences, the log
    /// or the ads, which a replay run in another game's file may not share.
    /// </summary>
    public static uint Checksum(GameEngine engine)
    {
        var buffer = sumBuffer ??= new MemoryStream(1 << 16);
        buffer.SetLength(0);
        var w = sumWriter ??= new Utf8JsonWriter(buffer, Options);
        w.Reset(buffer);
        var scene = engine.Scene;
        w.WriteStartObject();
        w.WriteNumber("sceneNumber", scene.Number);
        w.WriteNumber("random", engine.Random.Peek());
        w.WriteStartArray("objects");
        foreach (var o in scene.Objects)
            if (!o.IsDestroyed) WriteObject(w, o);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        // FNV-1a over the JSON bytes.
        uint h = 2166136261;
        foreach (byte b in buffer.GetBuffer().AsSpan(0, (int)buffer.Length)) h = (h ^ b) * 16777619;
        return h;
    }
}
