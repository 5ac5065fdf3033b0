using Skybout.Engine;

namespace Skybout.Game.Ads;

/// <summary>A banner placement: asks for its banner on its first frame.</summary>
public sealed class top_banner2 : Component
{
}
