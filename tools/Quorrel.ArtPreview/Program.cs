using Quorrel.ArtPreview;
using Quorrel.Game.Content;
using Quorrel.Engine.Rendering;
using StbImageWriteSharp;

var dir = args.Length > 0 ? args[0] : "art-preview";
// Extra arguments NAME or NAME@x,y,w,h write a magnified copy (or crop) of a picture for close inspection.
var zoom = args.Skip(1).Select(a => a.Split('@')).ToDictionary(a => a[0], a => a.Length > 1 ? a[1].Split(',').Select(int.Parse).ToArray() : null);
Directory.CreateDirectory(dir);
var all = new List<Texture>();
for (var n = 0; n < 16; n++) all.Add(BallArt.Surface(n));
for (var n = 0; n < 16; n++) all.Add(BallArt.TrayBall(n));
all.Add(BallArt.Shadow());
all.Add(GlyphSheet());
var sw = System.Diagnostics.Stopwatch.StartNew();
var tables = new TableArt(TableLayout.Standard);
_ = tables.TableWorldRect; Console.WriteLine($"painter {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
_ = tables.Table(0); Console.WriteLine($"table0 {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
_ = tables.Table(0); Console.WriteLine($"table0 again (ToTexture) {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
_ = tables.Downside(0); Console.WriteLine($"downside {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
_ = tables.Thumbnail(0); Console.WriteLine($"thumb {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
_ = tables.ReturnChannel(0); Console.WriteLine($"channel {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
void T(string what, Func<Texture> f) { var c0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds; var w0 = sw.ElapsedMilliseconds; all.Add(f()); Console.WriteLine($"  {what}: {sw.ElapsedMilliseconds - w0} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - c0:F0}"); }
for (var n = 0; n < 8; n++) { T("table", () => tables.Table(n).Texture); T("down", () => tables.Downside(n).Texture); T("thumb", () => tables.Thumbnail(n)); T("chan", () => tables.ReturnChannel(n).Texture); }
Console.WriteLine($"tables {sw.ElapsedMilliseconds} ms, cpu {System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds:F0} ms");
foreach (var t in all)
{
    Save(t, dir);
    if (zoom.TryGetValue(t.Name, out var crop)) Save(Magnify(crop is null ? t : Crop(t, crop), t.Width > 600 && crop is null ? 2 : 4), dir);
}
Save(ContactSheet.Build(all, 1800, 160), dir);

static Texture GlyphSheet()
{
    var c = new Canvas(1400, 260);
    c.Clear(Quorrel.Engine.Color.White);
    c.Fill(Glyphs.Text("0123456789", 700, 60, 80, 0.17f), Colors.Hex("#111111"));
    c.Fill(Glyphs.Text("ABCDEFGHIKLMNOPRSTUVWXY!", 700, 190, 70, 0.15f), Colors.Hex("#111111"));
    return c.ToTexture("GlyphSheet");
}

static Texture Crop(Texture t, int[] r)
{
    var c = new Texture(r[2], r[3], t.Name);
    for (var y = 0; y < r[3]; y++) Array.Copy(t.Pixels, ((r[1] + y) * t.Width + r[0]) * 4, c.Pixels, y * r[2] * 4, r[2] * 4);
    return c;
}

static Texture Magnify(Texture t, int k)
{
    var big = new Texture(t.Width * k, t.Height * k, "Zoom-" + t.Name);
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
