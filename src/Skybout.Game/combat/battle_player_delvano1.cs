namespace Skybout.Game.Combat;

/// <summary>A hero of the campaign trials; fights exactly as <see cref="battle_tamufeet_player"/>.</summary>
public sealed class battle_player_delvano1 : TrialHero { }
