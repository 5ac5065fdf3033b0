using Skybout.Engine;
using Skybout.Game.Scenes;

namespace Skybout.Game.Online;

/// <summary>The host's pick of the place (<c>place0</c> .. <c>place7</c>, Random); the match starts once both fighters are in.</summary>
public sealed class OnlinePlace : OnlineScreen
{
    bool picked;

    public void place0() => Pick(0);
    public void place1() => Pick(1);
    public void place2() => Pick(2);
    public void place3() => Pick(3);
    public void place4() => Pick(4);
    public void place5() => Pick(5);
    public void place6() => Pick(6);
    public void place7() => Pick(7);

    public void random() => Pick(Random.Range(0, Arenas.All.Count));

    void Pick(int place)
    {
        if (picked) return;
        picked = true;
        Link?.PickPlace(place);
    }
}
