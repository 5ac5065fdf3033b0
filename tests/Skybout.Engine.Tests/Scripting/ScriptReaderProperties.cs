/*
 * Feeds random scripts to ScriptRunner in search of input that breaks its contract. Two
 * generators, one of raw characters and one of command words, hand each sample to Holds, which
 * runs it and checks that the status and the error text agree. Holds builds and starts a new
 * two-scene game each time, so no sample sees the state another left behind.
 */
using CsCheck;

namespace Skybout.Engine.Tests.Scripting;

/// <summary>Whatever a script holds, the run ends with status 0, or 1 and one clear error line; nothing escapes.</summary>
public class ScriptReaderProperties
{
    sealed class Menu : Component
    {
        public int presses;
        public void Battle_mode() => presses++;
        public void TakeDamage(float amount) => presses += (int)amount;
    }

    static GameEngine Game()
    {
        var engine = Fixture.Engine(
            ("title", s =>
            {
                var m = new Menu();
                s.Add("manager", m);
                s.Add("battle", new Button { Target = m, OnClick = nameof(Menu.Battle_mode) });
            }),
            ("arena", s => s.Add("floor")));
        engine.Start(0);
        return engine;
    }

    static void Holds(string script)
    {
        var errors = new StringWriter();
        int code = new ScriptRunner(Game(), TextWriter.Null).Run(new StringReader(script), errors);
        var text = errors.ToString();
        if (code == 0) Assert.Equal("", text);
        else
        {
            Assert.Equal(1, code);
            Assert.StartsWith("error: line ", text, StringComparison.Ordinal);
            // Nothing in this Menu throws, so this phrase would mean that a script had driven the
            // code beneath it into an exception.
            Assert.DoesNotContain("the game failed", text, StringComparison.Ordinal);
            Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    static readonly Gen<string> Word = Gen.OneOfConst(
        "load", "wait", "frames", "hold", "release", "tap", "stick", "press", "down", "up", "call", "pref", "seed", "ads",
        "state", "screenshot", "#", "title", "arena", "Arena", "1", "7", "0", "-1", "0.25", "1e3", "9e99", "NaN", "-0",
        "2147483648", "x", "d", "Escape", "f1", "fill", "nofill", "never", "close", "autoclose", "on", "off",
        "Battle_mode", "Menu.Battle_mode", "Menu.TakeDamage", "Menu.", ".x", "Menu.TakeDamage.x", "\t", "\r", "é");

    /// <summary>
    /// Up to 5 words a line and up to 12 lines, so blank lines, bare commands and surplus arguments
    /// all turn up; raw characters would seldom spell a command.
    /// </summary>
    static readonly Gen<string> Commands = Word.Array[0, 5].Select(ws => string.Join(' ', ws)).Array[0, 12].Select(ls => string.Join('\n', ls));

    [Fact]
    public void Any_text_runs_or_stops_with_one_clear_error()
    {
        Gen.String[Gen.Char, 0, 300].Sample(Holds, iter: 3000);
    }

    [Fact]
    public void Any_mix_of_commands_and_arguments_runs_or_stops_with_one_clear_error()
    {
        Commands.Sample(Holds, iter: 3000);
    }
}
