using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>A player fighter of the arenas: a hit flash, and a defeat that leads on to another scene 2 s later.</summary>
public abstract class ArenaFighter : PlayerFighter
{
    public ParticleEffect? particle;

    private protected ArenaFighter(int damage, int health) : base(damage, health) { }

    private protected override void Flash() => particle?.Play();

    private protected override void Die()
    {
        FightCues.Fell(this);
        LeaveExplosion();
        Owner.SetActive(false);
        Invoke(nameof(reset), 2f);
    }

    /// <summary>What follows the defeat; runs 2 s after it although the object is inactive.</summary>
    public abstract void reset();

    public void audio_punch() => audio1?.Play();

    public IEnumerator<Wait> carregar_menu()
    {
        Log("carregamenu");
        Die();
        yield return Wait.For(2);
        reset();
    }
}
