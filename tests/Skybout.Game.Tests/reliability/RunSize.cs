using System.Globalization;

namespace Skybout.Game.Tests.Reliability;

/// <summary>
/// How long the reliability runs are: CI-sized by default, full with SKYBOUT_LONG=1 (also "true" or "yes").
/// </summary>
static class RunSize
{
    public static bool Long
    {
        get
        {
            var v = Environment.GetEnvironmentVariable("SKYBOUT_LONG");
            return v is not null && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("yes", StringComparison.OrdinalIgnoreCase));
        }
    }

    public static int Pick(int ci, int full) => Long ? full : ci;

    /// <summary>An integer from the environment, or null when it is unset; a value that is not one fails loudly.</summary>
    public static int? Int(string name)
    {
        var v = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(v)) return null;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new InvalidOperationException($"{name}={v} is not an integer");
        return n;
    }

    public static string Describe => Long ? "SKYBOUT_LONG=1" : "CI-sized (SKYBOUT_LONG=1 for the full run)";
}
