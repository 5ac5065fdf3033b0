namespace Skybout.Desktop.Tests.Window;

/// <summary>Tests that open windows: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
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
