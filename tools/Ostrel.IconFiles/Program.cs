/*
 * Draws each size once, encodes it as PNG, then writes the same bytes both as loose files and
 * inside the .ico and .icns containers. The output folder is created if missing; a wrong argument
 * count returns 2 before anything is written.
 */
using Ostrel.Desktop;
using Ostrel.IconFiles;

// Writes the program's icon, drawn by the same code as the window's, as the files each system's package wants.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ostrel.IconFiles OUTPUT-FOLDER");
    return 2;
}

var output = Directory.CreateDirectory(args[0]).FullName;
int[] linuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];
int[] windowsSizes = [16, 24, 32, 48, 64, 128, 256];
int[] macSizes = [16, 32, 64, 128, 256, 512, 1024];
var png = new Dictionary<int, byte[]>();
// Covers the union of the three lists, so the png lookups below find every size; 16, though in all
// three, is drawn once.
foreach (var size in linuxSizes.Concat(windowsSizes).Concat(macSizes).Distinct())
{
    var icon = WindowIconArt.Create(size);
    png[size] = PngFile.Encode(icon.Width, icon.Height, icon.Rgba);
}

foreach (var size in linuxSizes)
{
    File.WriteAllBytes(Path.Combine(output, $"ostrel-{size}.png"), png[size]);
}

File.WriteAllBytes(Path.Combine(output, "ostrel.ico"), IconContainers.Ico(windowsSizes.Select(s => (s, png[s]))));
File.WriteAllBytes(Path.Combine(output, "ostrel.icns"), IconContainers.Icns(macSizes.Select(s => (s, png[s]))));
Console.WriteLine($"icons written to {output}");
return 0;
