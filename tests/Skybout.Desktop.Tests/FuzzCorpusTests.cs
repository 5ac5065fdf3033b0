using Skybout.Fuzz;

namespace Skybout.Desktop.Tests;

/// <summary>
/// Every input kept in fuzz/corpus/TARGET once broke a promise of a reader (tools/fuzz keeps each crash it finds
/// there): replayed through the same target, each must now keep them all.
/// </summary>
public class FuzzCorpusTests
{
    static string Corpus()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skybout.slnx"))) return Path.Combine(d.FullName, "fuzz", "corpus");
        throw new InvalidOperationException("no Skybout.slnx above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        foreach (var target in Targets.Names)
            foreach (var file in Directory.GetFiles(Path.Combine(Corpus(), target)).Order(StringComparer.Ordinal))
                data.Add(target, Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void An_input_that_once_broke_a_reader_keeps_its_promises_now(string target, string file) =>
        Targets.Run(target, File.ReadAllBytes(Path.Combine(Corpus(), target, file)));

    [Fact]
    public void Every_target_has_its_corpus() =>
        Assert.All(Targets.Names, t => Assert.NotEmpty(Directory.GetFiles(Path.Combine(Corpus(), t))));
}
