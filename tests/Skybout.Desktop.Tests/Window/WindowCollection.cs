using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Window;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>
/// Tests that open windows, one at a time, in this process or by running the game. A new window test goes here:
/// <c>[Collection(WindowCollection.Name)]</c> with <see cref="WindowFactAttribute"/>. One that draws in this process
/// runs its body through <see cref="SharedWindow.Run"/> and makes its WindowHost (hidden) there; it never opens or
/// closes a window itself, and changes of it only what <see cref="SharedWindow.PutBackCalls"/> names.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow.Opened>
{
    public const string Name = "window";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Why a window test cannot run here, or null.</summary>
    internal static string? Missing(bool xdotool) =>
        !HasDisplay ? "no display" : xdotool && !HasXdotool ? "no xdotool" : null;
}

/// <summary>A test that needs a display (./run-tests runs one): skipped with "no display" without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowCollection.Missing(false);

    /// <summary>Also needs xdotool, to move a person's mouse.</summary>
    public bool Xdotool
    {
        get;
        set
        {
            field = value;
            Skip = WindowCollection.Missing(value);
        }
    }
}

/// <summary>A table of cases that needs a display: skipped with "no display" without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowCollection.Missing(false);
}

/// <summary>
/// The one hidden window of this test process, on a thread of its own: Raylib has one window per process, and its GL
/// context belongs to the thread that opened it. Opened before the first window test (the collection's fixture) and
/// closed when the process ends; hosts made meanwhile leave it open. A window opened and closed per test crashed the
/// test host now and then.
/// </summary>
public static class SharedWindow
{
    static readonly BlockingCollection<Action> Work = new();
    static readonly Lazy<Exception?> Started = new(Start);

    /// <summary>Run <paramref name="body"/> on the window's thread (opening the window the first time) and wait for it.</summary>
    public static void Run(Action body)
    {
        if (Started.Value is { } failed) throw new InvalidOperationException("the shared test window did not open", failed);
        ExceptionDispatchInfo? thrown = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                thrown = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                PutBack();
                done.Set();
            }
        });
        done.Wait();
        thrown?.Throw();
    }

    /// <summary>
    /// What a test may change of the window, put back after every body, whether it passed or failed, so that the
    /// next test finds the window as it was opened: its size, and no pace to wait for.
    /// </summary>
    internal static readonly string[] PutBackCalls = ["SetWindowSize", "SetTargetFPS"];

    static void PutBack()
    {
        if (!IsWindowReady()) return;
        if (GetScreenWidth() != Renderer.Width || GetScreenHeight() != Renderer.Height) SetWindowSize(Renderer.Width, Renderer.Height);
        SetTargetFPS(0);
    }

    static Exception? Start()
    {
        Exception? failed = null;
        using var opened = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            try
            {
                WindowHost.KeepsWindow = true;
                if (!WindowHost.OpenWindow(new Settings(), hidden: true)) throw new InvalidOperationException("the display does not answer");
            }
            catch (Exception e)
            {
                failed = e;
            }
            opened.Set();
            foreach (var work in Work.GetConsumingEnumerable()) work();
            if (failed == null) CloseWindow();
        }) { IsBackground = true, Name = "window" };
        thread.Start();
        opened.Wait();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Work.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(10));
        };
        return failed;
    }

    /// <summary>The collection's fixture: the window is open before its first test (when there is a display).</summary>
    public sealed class Opened
    {
        public Opened()
        {
            if (WindowCollection.HasDisplay) Run(static () => { });
        }
    }
}
