using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace Skybout.Desktop.Tests.Windows;

/// <summary>The Windows download as a player unzips it: what is in it, its size, and the executable's kind and icon.</summary>
public class WindowsPackageTests
{
    [WindowsPackageFact]
    public void The_zip_holds_a_windowed_game_with_its_icon_its_library_the_font_with_its_licence_and_a_readme()
    {
        var zip = WinePackage.Zip!;
        Assert.True(new FileInfo(zip).Length <= 15_000_000, $"the zip is {new FileInfo(zip).Length / 1e6:0.0} MB, over 15");
        using var archive = ZipFile.OpenRead(zip);
        var folder = Path.GetFileNameWithoutExtension(zip);
        Assert.Matches(@"^skybout-\d+\.\d+\.\d+-win-x64$", folder);
        Assert.Equal([$"{folder}/", $"{folder}/DejaVu-LICENSE.txt", $"{folder}/DejaVuSans-Bold.ttf", $"{folder}/README.txt", $"{folder}/raylib.dll", $"{folder}/skybout.exe"],
            archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));

        var exe = new MemoryStream();
        using (var s = archive.GetEntry($"{folder}/skybout.exe")!.Open()) s.CopyTo(exe);
        using var pe = new PEReader(new MemoryStream(exe.ToArray()));
        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
        // No console window on a double-click.
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        var types = ResourceTypes(pe);
        Assert.True(types.Contains(GroupIcon) && types.Contains(IconPicture), $"no icon among the resources ({string.Join(", ", types)})");

        string Text(string name)
        {
            using var r = new StreamReader(archive.GetEntry($"{folder}/{name}")!.Open());
            return r.ReadToEnd();
        }
        var readme = Text("README.txt");
        Assert.DoesNotContain("\n", readme.Replace("\r\n", ""));
        foreach (var says in new[] { @"%LOCALAPPDATA%\Skybout", @"%APPDATA%\Skybout", "Pictures", "Wine", "skybout.exe" }) Assert.Contains(says, readme);
        Assert.Contains("Bitstream", Text("DejaVu-LICENSE.txt"));
    }

    const int IconPicture = 3, GroupIcon = 14;

    /// <summary>The resource types at the top of the executable's resource tree.</summary>
    static List<int> ResourceTypes(PEReader pe)
    {
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(dir.Size > 0, "the executable has no resources");
        var block = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent(0, dir.Size).ToArray();
        // IMAGE_RESOURCE_DIRECTORY: 12 bytes, then the named and the numbered entries' counts, then 8-byte entries.
        int named = BitConverter.ToUInt16(block.AsSpan(12)), numbered = BitConverter.ToUInt16(block.AsSpan(14));
        return Enumerable.Range(named, numbered).Select(i => (int)BitConverter.ToUInt32(block.AsSpan(16 + 8 * i))).ToList();
    }
}

/// <summary>A check of the Windows zip itself (no Wine needed); skipped, with the reason, without one.</summary>
sealed class WindowsPackageFactAttribute : FactAttribute
{
    public WindowsPackageFactAttribute()
    {
        if (WinePackage.Zip == null) Skip = WinePackage.Missing;
    }
}
