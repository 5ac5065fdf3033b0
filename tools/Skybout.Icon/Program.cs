/*
 * Draws the icon afresh for each requested size and saves it as a PNG; sizes are checked in turn,
 * so files before a bad one are already written.
 */
using Skybout.Game.Content;
using Skybout.Icon;

// Usage: Skybout.Icon DIR SIZE...  writes DIR/SIZE.png for each size.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Skybout.Icon DIR SIZE...");
    return 2;
}
Directory.CreateDirectory(args[0]);
foreach (var a in args.Skip(1))
{
    if (!int.TryParse(a, out int size) || size is < 16 or > 1024)
    {
        Console.Error.WriteLine($"error: \"{a}\" is not a size from 16 to 1024");
        return 2;
    }
    File.WriteAllBytes(Path.Combine(args[0], $"{size}.png"), Png.Encode(Art.Icon(size), size, size));
}
return 0;
