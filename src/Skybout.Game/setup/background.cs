using Skybout.Engine;

namespace Skybout.Game.Setup;

/// <summary>Marks a scenery picture that stays as the scene data drew it.</summary>
public sealed class background : Component
{
}
