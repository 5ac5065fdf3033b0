namespace Skybout.Game.Combat;

/// <summary>A hero of the campaign trials.</summary>
public sealed class battle_tamufeet_player : TrialHero { }
