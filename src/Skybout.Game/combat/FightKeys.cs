using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>Keyboard keys for the on-screen fight buttons: each key works its button exactly as a click or a hold would.</summary>
public sealed class FightKeys : Component
{
    public Button? attack;
    public Button? shot;
    public Button? defend;
    [MayBeEmpty("fighters that cannot charge have no charge button")] public Button? charge;

    public override void OnFrame()
    {
        Click(attack);
        Click(shot);
        Hold(defend);
        Hold(charge);
    }

    void Click(Button? b)
    {
        if (b?.Key != null && Input.GetKeyDown(b.Key)) b.Click();
    }

    void Hold(Button? b)
    {
        if (b?.Key == null) return;
        if (Input.GetKeyDown(b.Key)) b.PressDown();
        if (Input.GetKeyUp(b.Key)) b.PressUp();
    }
}
