using System.Numerics;

namespace Skybout.Engine;

/// <summary>
/// Something the game wants seen or heard that is no part of its rules (a hit landing, a fighter going down): a
/// host that shows it listens to <see cref="GameEngine.Cued"/>; the state line never sees it, so a run is the same
/// with or without a listener.
/// </summary>
/// <param name="Kind">What happened, in the game's words.</param>
/// <param name="At">Where in the world.</param>
/// <param name="Strength">How big, about 1 for an ordinary one.</param>
/// <param name="Subject">Whom it happened to.</param>
public readonly record struct Cue(string Kind, Vector2 At, float Strength, GameObject? Subject);
