/*
 * Generates all the pictures, times that step alone, then saves them, the requested magnified
 * copies and the contact sheet into the given directory. Every file is named after its texture by
 * Save, so the name given to a texture decides which file it writes. The exit code is 2 without
 * arguments and 0 at the end.
 */
using System.Diagnostics;
using Quorrel.ArtPreview;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Content;
using StbImageWriteSharp;

// Writes every picture of the game as PNG plus a contact sheet, and reports how long generation took.
// Usage: Quorrel.ArtPreview OUTDIR [NAME | NAME@x,y,w,h ...]   (extra names: magnified copies or crops)
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Quorrel.ArtPreview OUTDIR [NAME | NAME@x,y,w,h ...]");
    return 2;
}
var dir = args[0];
var zooms = args.Skip(1).Select(a => a.Split('@')).ToList();
Directory.CreateDirectory(dir);

// Processor time adds up over all cores, so it exceeds the elapsed time when generation runs in
// parallel.
var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
var clock = Stopwatch.StartNew();
var art = new GameArt(TableArtLayout.Standard);
art.BuildAll();
clock.Stop();
var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
Console.WriteLine($"Generated {art.Names.Count} pictures in {clock.Elapsed.TotalMilliseconds:F0} ms (processor time {cpu.TotalMilliseconds:F0} ms, {Environment.ProcessorCount} cores).");

var pictures = art.Names.Select(art.Picture).ToList();
foreach (var picture in pictures) Save(picture, dir);
foreach (var zoom in zooms)
{
    var picture = art.Picture(zoom[0]);
    var region = zoom.Length > 1 ? Crop(picture, zoom[1].Split(',').Select(int.Parse).ToArray()) : picture;
    // Regions wider than 600 pixels are doubled, others enlarged four times. The prefix keeps the
    // copy from overwriting the full picture.
    Save(Magnify(region, region.Width > 600 ? 2 : 4, "Zoom-" + zoom[0]), dir);
}
Save(ContactSheet.Build(pictures, 2000, 150), dir);
Console.WriteLine($"Wrote {pictures.Count} pictures and ContactSheet.png to {Path.GetFullPath(dir)}");
return 0;

static Texture Crop(Texture t, int[] r)
{
    // The region r is x, y, width, height, at four bytes per pixel. For 10,20,5,5 in a picture 100
    // wide, the first row starts at byte (20 * 100 + 10) * 4 = 8040 and takes 20 bytes.
    var c = new Texture(r[2], r[3], t.Name);
    for (var y = 0; y < r[3]; y++) Array.Copy(t.Pixels, ((r[1] + y) * t.Width + r[0]) * 4, c.Pixels, y * r[2] * 4, r[2] * 4);
    return c;
}

static Texture Magnify(Texture t, int k, string name)
{
    var big = new Texture(t.Width * k, t.Height * k, name);
    // Integer division repeats each source pixel as a k by k block without blending, so single
    // pixels stay sharp.
    for (var y = 0; y < big.Height; y++)
        for (var x = 0; x < big.Width; x++)
            Array.Copy(t.Pixels, ((y / k) * t.Width + x / k) * 4, big.Pixels, (y * big.Width + x) * 4, 4);
    return big;
}

static void Save(Texture t, string dir)
{
    using var stream = File.Create(Path.Combine(dir, t.Name + ".png"));
    new ImageWriter().WritePng(t.Pixels, t.Width, t.Height, ColorComponents.RedGreenBlueAlpha, stream);
}
