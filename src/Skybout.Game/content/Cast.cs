using Skybout.Engine;

namespace Skybout.Game.Content;

/// <summary>How a fighter looks, generated from its number.</summary>
public sealed record FighterLook(Color Skin, Color Hair, Color Outfit, Color Trim, Color Aura, Color Shot, float Build, int HairStyle, int OutfitStyle);

/// <summary>One member of the cast.</summary>
public sealed record FighterInfo(int Index, string Name, string Description, FighterLook Look);

/// <summary>The cast of 71 fighters, numbered 0..70. Opponent i is fighter i played by the computer.</summary>
public static class Cast
{
    public const int Count = 71;
    static readonly FighterInfo[] All = Enumerable.Range(0, Count).Select(Make).ToArray();

    public static FighterInfo Get(int index) => All[Math.Clamp(index, 0, Count - 1)];

    static FighterInfo Make(int i)
    {
        var r = new GameRandom(1000 + i);
        Color C() => new((byte)r.Range(40, 256), (byte)r.Range(40, 256), (byte)r.Range(40, 256));
        var look = new FighterLook(C(), C(), C(), C(), C(), C(), r.Range(0.85f, 1.15f), r.Range(0, 4), r.Range(0, 4));
        return new FighterInfo(i, $"Fighter {i}", "A fighter of the sky arenas.", look);
    }
}
