namespace Skybout.Engine;

/// <summary>
/// Warnings of one kind from one file: the first few said one by one, the rest counted in one closing line, so a
/// file of 60,000 bad entries costs a few lines, not 60,000.
/// </summary>
public sealed class WarningLimit(Action<string> warn, string what, int shown = 10)
{
    int count;

    public void Add(string warning)
    {
        if (++count <= shown) warn(warning);
    }

    /// <summary>The closing line, when some were not said.</summary>
    public void End()
    {
        if (count > shown) warn($"... and {count - shown} more {what}");
    }
}
