using Skybout.Engine;

namespace Skybout.Game.Online;

/// <summary>
/// The Join screen: an address ("192.168.1.20:47150", a name, or a join code) typed into its field, or one of the
/// LAN games found, then Join.
/// </summary>
public sealed class JoinScreen : OnlineScreen
{
    public const int MaxTyped = 64;

    public UIText? field;
    /// <summary>The found games' buttons (game0 ..), shown as they are found.</summary>
    public List<Button> games = new();
    public string typed = "";

    public override void OnFrame()
    {
        base.OnFrame();
        Type(Input.Typed);
        if (Input.GetKeyDown("backspace") && typed.Length > 0) typed = typed[..^1];
        if (Input.GetKeyDown("enter") && typed.Length > 0) join();
        if (field != null) field.Text = typed.Length > 0 ? typed : "Type an address or a code";
        var found = Link?.Found;
        for (int i = 0; i < games.Count; i++)
        {
            bool shown = found != null && i < found.Count;
            games[i].Owner.SetActive(shown);
            if (shown) games[i].Label = "LAN: " + found![i];
        }
    }

    /// <summary>Characters typed this frame: what an address or a code can hold.</summary>
    void Type(string text)
    {
        foreach (char c in text)
            if (typed.Length < MaxTyped && (char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '-' or '[' or ']'))
                typed += c;
    }

    public void join()
    {
        if (typed.Length > 0) Link?.Join(typed);
    }

    public void game0() => Found(0);
    public void game1() => Found(1);
    public void game2() => Found(2);
    public void game3() => Found(3);

    void Found(int i)
    {
        if (Link?.Found is { } found && i < found.Count) Link.Join(found[i]);
    }
}
