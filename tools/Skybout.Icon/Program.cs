using Skybout.Game.Content;
using Skybout.Icon;

// Usage: Skybout.Icon DIR SIZE...      writes DIR/SIZE.png for each size;
//        Skybout.Icon --ico FILE SIZE... writes one Windows icon file with every size in it (at most 256).
bool ico = args.Length > 0 && args[0] == "--ico";
var rest = ico ? args[1..] : args;
if (rest.Length < 2)
{
    Console.Error.WriteLine("usage: Skybout.Icon DIR SIZE...  |  Skybout.Icon --ico FILE SIZE...");
    return 2;
}
var pictures = new List<(int Size, byte[] Png)>();
foreach (var a in rest.Skip(1))
{
    if (!int.TryParse(a, out int size) || size is < 16 or > 1024 || (ico && size > 256))
    {
        Console.Error.WriteLine($"error: \"{a}\" is not a size from 16 to {(ico ? 256 : 1024)}");
        return 2;
    }
    pictures.Add((size, Png.Encode(Art.Icon(size), size, size)));
}
if (ico)
{
    if (Path.GetDirectoryName(Path.GetFullPath(rest[0])) is { } dir) Directory.CreateDirectory(dir);
    File.WriteAllBytes(rest[0], Ico.Encode(pictures));
    return 0;
}
Directory.CreateDirectory(rest[0]);
foreach (var (size, png) in pictures) File.WriteAllBytes(Path.Combine(rest[0], $"{size}.png"), png);
return 0;
