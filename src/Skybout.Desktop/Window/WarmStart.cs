using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skybout.Desktop.Window;

/// <summary>
/// What the window does ahead while the title is up, on a thread of its own: the game's
/// ways to a first fight (<see cref="Game.WarmUp"/>: its code compiled), then the window's own
/// drawing code compiled, since a fight draws figures, bars and effects the title does not. Nothing of it is the
/// player's game: a fault here is warned about once and the game goes on.
/// </summary>
static class WarmStart
{
    public static CancellationTokenSource Begin(TextWriter warnings)
    {
        var stop = new CancellationTokenSource();
        var token = stop.Token;
        // At the frames' own priority: below it, a busy machine could leave it holding what a frame waits for (a
        // method being compiled, the threads' stop for a collection).
        var thread = new Thread(() => Run(token, warnings)) { IsBackground = true, Name = "warm-up" };
        thread.Start();
        return stop;
    }

    static void Run(CancellationToken stop, TextWriter warnings)
    {
        try
        {
            // A player's first press on the title writes the preferences file, on the frame: that code first.
            if (!stop.IsCancellationRequested) WritePreferences();
            Game.WarmUp.Run(stop);
            CompileDrawing(stop);
            // No collection is asked for: the throwaway game's garbage is young and small (it paints nothing), and
            // a forced full collection of a heap this small is often run as one that stops the frames.
        }
        catch (Exception e)
        {
            warnings.WriteLine($"warning: getting the first fight ready failed ({e.GetType().Name}: {e.Message}); it will be ready when it comes");
        }
    }

    /// <summary>The way the preferences go to their file, into a file of its own that goes at once.</summary>
    static void WritePreferences()
    {
        var bytes = Engine.PreferenceFile.Serialize(new SortedDictionary<string, int>(StringComparer.Ordinal) { ["warm"] = 1 });
        try
        {
            var dir = Directory.CreateTempSubdirectory("skybout-warm-");
            try
            {
                Engine.SaveFiles.Replace(Path.Combine(dir.FullName, "prefs.json"), bytes);
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            // No temporary folder to write in: the first press compiles it instead.
        }
    }

    /// <summary>Whether this build was compiled ahead (ReadyToRun.targets marks it).</summary>
    static bool Precompiled =>
        typeof(WarmStart).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Any(a => a.Key == "Skybout.ReadyToRun" && a.Value == "true");

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the types that are there are compiled; ahead-of-time builds skip it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the methods that are there are compiled; ahead-of-time builds skip it.")]
    static void CompileDrawing(CancellationToken stop)
    {
        // Compiled ahead already, in a native build and in a ReadyToRun one (where preparing every method would only
        // add entry points and stubs the title never calls: 0.7 MB).
        if (!RuntimeFeature.IsDynamicCodeSupported || Precompiled) return;
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var t in typeof(WarmStart).Assembly.GetTypes())
        {
            if (t.Namespace?.StartsWith("Skybout.Desktop.Window", StringComparison.Ordinal) != true || t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(All))
            {
                if (stop.IsCancellationRequested) return;
                // Imports and methods called only from native code are not the runtime's to compile.
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
                    || (m.Attributes & MethodAttributes.PinvokeImpl) != 0 || m.IsDefined(typeof(System.Runtime.InteropServices.UnmanagedCallersOnlyAttribute), false)) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
                {
                    // Not one the runtime compiles on its own (an import, say): it is ready as it is.
                }
            }
        }
    }
}
