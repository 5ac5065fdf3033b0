using Skybout.Engine;

namespace Skybout.Game.Ads;

/// <summary>A data asset, not placed on a scene object by itself: only a button bound to it asks for a banner.</summary>
public sealed class adsmanager : Component
{
}
