namespace Skybout.Engine;

/// <summary>A procedural clip: a duration and a painter that draws the frame at a time.</summary>
[NotState]
public sealed class VideoClip
{
    public VideoClip(string name, double duration, Action<ICanvas, Rect, double> paint)
    {
        Name = name;
        Duration = duration;
        Paint = paint;
    }

    public string Name { get; }
    public double Duration { get; }
    public Action<ICanvas, Rect, double> Paint { get; }

    public override string ToString() => Name;
}

/// <summary>A video player on an object; the renderer draws the playing clip over the screen area it is given.</summary>
public sealed class VideoPlayer : Component
{
    double startedAt;

    public VideoClip? Clip { get; set; }
    public Rect Area { get; set; } = new(0, 0, 1280, 720);
    public bool IsPlaying { get; private set; }

    public VideoPlayer() { }

    public VideoPlayer(VideoClip clip) => Clip = clip;

    public void Play()
    {
        IsPlaying = true;
        startedAt = Scene.Clock.Now;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Seconds into the clip (held at its end).</summary>
    public double PlayTime => IsPlaying ? Math.Min(Scene.Clock.Now - startedAt, Clip?.Duration ?? 0) : 0;
}
