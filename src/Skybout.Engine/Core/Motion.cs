using System.Numerics;

namespace Skybout.Engine;

public static class Motion
{
    /// <summary>Move from current toward target by at most maxDelta, landing exactly on target rather than passing it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float dist = d.Length();
        if (dist <= maxDelta || dist == 0f) return target;
        return current + d / dist * maxDelta;
    }
}
