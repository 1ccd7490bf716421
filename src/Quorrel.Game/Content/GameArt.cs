using System.Collections.Concurrent;
using System.Numerics;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Game.Content;

/// <summary>
/// Every picture of the game by name, made on first use and kept. World pictures are
/// <see cref="Sprite"/>s (pixels per unit and pivot set, see <see cref="WorldSprite"/>); screen pictures are
/// <see cref="Texture"/>s drawn at the 1920×1080 reference size (see <see cref="Picture"/>, which also gives
/// a world sprite's texture). Every picture is a painted texture: the large ones (tables, balls, cues) know
/// their size and are painted only when their pixels are first read, which a headless run never does; the
/// small ones are painted at once. The window lets go of a picture's pixels once it has uploaded them, and
/// anything that reads them later gets them painted again, the same. <see cref="BuildAll"/> paints the whole
/// set at once, in parallel.
/// </summary>
public sealed class GameArt
{
    private static readonly Lazy<GameArt> SharedArt = new(() => new GameArt(TableArtLayout.Standard));

    private readonly Dictionary<string, Lazy<Sprite>> _sprites = new();
    private readonly Dictionary<string, Lazy<Texture>> _textures = new();
    private readonly List<string> _names = [];
    private readonly ConcurrentDictionary<(ButtonStyle Style, Vector2 Size), Texture> _buttons = new();

    public GameArt(TableArtLayout layout)
    {
        Tables = new TableArt(layout);
        for (var n = 0; n < 16; n++)
        {
            var ball = n;
            AddPainted($"Ball{n}", BallArt.TextureWidth, BallArt.TextureHeight, () => BallArt.Surface(ball), repeat: true);
            AddTexture($"TrayBall{n}", () => BallArt.TrayBall(ball));
        }
        for (var n = 0; n < CueArt.CueCount; n++)
        {
            var cue = n;
            AddSprite($"Cue{n}", () => CueArt.TableCue(cue));
            AddTexture($"PowerCue{n}", () => CueArt.PowerCue(cue));
        }
        for (var n = 0; n < TableArt.TableCount; n++)
        {
            var table = n;
            AddSprite($"Table{n}", () => Tables.Table(table));
            AddSprite($"TableDownside{n}", () => Tables.Downside(table));
            AddTexture($"TableThumb{n}", () => Tables.Thumbnail(table));
            AddSprite($"ReturnChannel{n}", () => Tables.ReturnChannel(table));
        }
        AddSprite("BallShadow", () => new Sprite(BallArt.Shadow(), BallArt.ShadowPixelsPerUnit));
        AddSprite("CueShadow", CueArt.Shadow);
        AddSprite("SpinBall", UiArt.SpinBall);
        AddSprite("SpinMarker", UiArt.SpinMarker);
        AddSprite("BallInHand", UiArt.BallInHand);
        AddSprite("GhostRing", UiArt.GhostRing);
        AddSprite("WrongBall", UiArt.WrongBall);
        AddSprite("CallPocketButton", UiArt.CallPocketButton);
        AddSprite("CalledMarker", UiArt.CalledMarker);
        AddTexture("SpinIcon", UiArt.SpinIcon);
        AddTexture("SpinMarkerSmall", UiArt.SpinMarkerSmall);
        AddTexture("PowerTrack", UiArt.PowerTrack);
        AddTexture("PowerIndicator", UiArt.PowerIndicator);
        AddTexture("SolidsMessage", () => UiArt.GroupMessage(solids: true));
        AddTexture("StripesMessage", () => UiArt.GroupMessage(solids: false));
        AddTexture("WinBanner", () => UiArt.ResultBanner(win: true));
        AddTexture("LoseBanner", () => UiArt.ResultBanner(win: false));
        AddTexture("DefaultAvatar", UiArt.DefaultAvatar);
        AddTexture("Coin", UiArt.Coin);
        AddTexture("ClockRing", UiArt.ClockRing);
        AddTexture("ClockTrack", UiArt.ClockTrack);
        AddTexture("MessageBubble", UiArt.MessageBubble);
        AddTexture("Panel", UiArt.Panel);
        AddTexture("TrayRow", UiArt.TrayRow);
        AddTexture("HudPlate", UiArt.HudPlate);
        AddTexture("MenuButton", UiArt.MenuButton);
        AddTexture("White", UiArt.White);
    }

    /// <summary>The art for the standard table layout, shared by all scenes.</summary>
    public static GameArt Shared => SharedArt.Value;

    public TableArt Tables { get; }

    /// <summary>Every picture name, in a stable order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The picture of a name; for a world picture, its sprite's texture.</summary>
    public Texture Picture(string name) =>
        _textures.TryGetValue(name, out var t) ? t.Value
        : _sprites.TryGetValue(name, out var s) ? s.Value.Texture
        : throw new KeyNotFoundException($"No picture named '{name}'.");

    /// <summary>The world sprite of a name (only world pictures have one).</summary>
    public Sprite WorldSprite(string name) =>
        _sprites.TryGetValue(name, out var s) ? s.Value : throw new KeyNotFoundException($"No world sprite named '{name}'.");

    public bool IsWorldSprite(string name) => _sprites.ContainsKey(name);

    /// <summary>Wrapped surface texture of ball 0..15 (512×256); see <see cref="BallArt"/> for the UV layout.</summary>
    public Texture BallSurface(int number) => Picture($"Ball{number}");

    /// <summary>Flat picture of ball 0..15 for the tray (64×64).</summary>
    public Texture TrayBall(int number) => Picture($"TrayBall{number}");

    /// <summary>The tray's picture list: entry i is ball i + 1 (balls 1..15), as the tray expects.</summary>
    public IReadOnlyList<Texture> TrayBallList => Enumerable.Range(1, 15).Select(TrayBall).ToArray();

    /// <summary>The table cue of a cue number (clamped to the last cue); see <see cref="CueArt"/> for orientation and pivot.</summary>
    public Sprite Cue(int cueNumber) => WorldSprite($"Cue{Math.Clamp(cueNumber, 0, CueArt.CueCount - 1)}");

    /// <summary>All table cue pictures by cue number (the cue picture list of the shot controller).</summary>
    public IReadOnlyList<Sprite> CueList => Enumerable.Range(0, CueArt.CueCount).Select(Cue).ToArray();

    /// <summary>The power slider's upright cue of a cue number (clamped).</summary>
    public Texture PowerCue(int cueNumber) => Picture($"PowerCue{Math.Clamp(cueNumber, 0, CueArt.CueCount - 1)}");

    /// <summary>The table picture of a table number (clamped); pivot at the world origin.</summary>
    public Sprite Table(int tableNumber) => WorldSprite($"Table{ClampTable(tableNumber)}");

    /// <summary>All table pictures by table number (what the table's picture switch chooses from).</summary>
    public IReadOnlyList<Sprite> TableList => Enumerable.Range(0, TableArt.TableCount).Select(Table).ToArray();

    /// <summary>The picture under the table (its body's edge and floor shadow), pivot at the world origin.</summary>
    public Sprite TableDownside(int tableNumber) => WorldSprite($"TableDownside{ClampTable(tableNumber)}");

    /// <summary>Menu thumbnail of a table (384 px wide).</summary>
    public Texture TableThumbnail(int tableNumber) => Picture($"TableThumb{ClampTable(tableNumber)}");

    /// <summary>The ball-return channel in the table's wood (7.2 × 0.56 units, pivot at the centre).</summary>
    public Sprite ReturnChannel(int tableNumber) => WorldSprite($"ReturnChannel{ClampTable(tableNumber)}");

    public Sprite BallShadow => WorldSprite("BallShadow");
    public Sprite CueShadow => WorldSprite("CueShadow");
    public Sprite SpinBall => WorldSprite("SpinBall");
    public Sprite SpinMarker => WorldSprite("SpinMarker");
    public Sprite BallInHand => WorldSprite("BallInHand");
    public Sprite GhostRing => WorldSprite("GhostRing");
    public Sprite WrongBall => WorldSprite("WrongBall");
    public Sprite CallPocketButton => WorldSprite("CallPocketButton");
    public Sprite CalledMarker => WorldSprite("CalledMarker");
    public Texture SpinIcon => Picture("SpinIcon");
    public Texture SpinMarkerSmall => Picture("SpinMarkerSmall");
    public Texture PowerTrack => Picture("PowerTrack");
    public Texture PowerIndicator => Picture("PowerIndicator");
    public Texture SolidsMessage => Picture("SolidsMessage");
    public Texture StripesMessage => Picture("StripesMessage");
    public Texture WinBanner => Picture("WinBanner");
    public Texture LoseBanner => Picture("LoseBanner");
    public Texture DefaultAvatar => Picture("DefaultAvatar");
    public Texture Coin => Picture("Coin");
    public Texture ClockRing => Picture("ClockRing");
    public Texture ClockTrack => Picture("ClockTrack");
    public Texture MessageBubble => Picture("MessageBubble");

    /// <summary>A button of the table's panels (<see cref="UiArt.FlatButton"/>), drawn once per style and size.</summary>
    public Texture Button(ButtonStyle style, Vector2 worldSize) =>
        _buttons.GetOrAdd((style, worldSize), key => Repaintable(UiArt.FlatButton(key.Style, key.Size), () => UiArt.FlatButton(key.Style, key.Size)));
    public Texture Panel => Picture("Panel");
    public Texture TrayRow => Picture("TrayRow");
    public Texture HudPlate => Picture("HudPlate");
    public Texture MenuButton => Picture("MenuButton");
    public Texture White => Picture("White");

    /// <summary>Paints every picture now, spread over the processor's cores.</summary>
    public void BuildAll() => Parallel.ForEach(_names, name => _ = Picture(name).Pixels);

    private void AddSprite(string name, Func<Sprite> make)
    {
        _sprites.Add(name, new Lazy<Sprite>(() =>
        {
            var sprite = make();
            return sprite.Texture.CanDropPixels ? sprite
                : new Sprite(Repaintable(sprite.Texture, () => make().Texture), sprite.PixelsPerUnit, sprite.PivotX, sprite.PivotY);
        }));
        _names.Add(name);
    }

    private void AddTexture(string name, Func<Texture> make)
    {
        _textures.Add(name, new Lazy<Texture>(() =>
        {
            var texture = make();
            return texture.CanDropPixels ? texture : Repaintable(texture, make);
        }));
        _names.Add(name);
    }

    /// <summary>A picture of a known size, painted when its pixels are first read.</summary>
    private void AddPainted(string name, int width, int height, Func<Texture> make, bool repeat = false)
    {
        _textures.Add(name, new Lazy<Texture>(() => new Texture(width, height, () => make().Pixels, name) { Repeat = repeat }));
        _names.Add(name);
    }

    /// <summary>A picture just painted, as a painted texture that can paint itself again.</summary>
    private static Texture Repaintable(Texture painted, Func<Texture> make) =>
        new(painted.Width, painted.Height, () => make().Pixels, painted.Name, painted.Pixels) { Smooth = painted.Smooth, Repeat = painted.Repeat };

    private static int ClampTable(int tableNumber) => Math.Clamp(tableNumber, 0, TableArt.TableCount - 1);
}
