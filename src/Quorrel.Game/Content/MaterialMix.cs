using System.Runtime.CompilerServices;
using Quorrel.Engine;

namespace Quorrel.Game.Content;

/// <summary>The style colours a table picture is made of.</summary>
internal enum TableMaterial { WoodDark, Wood, WoodLight, Cloth, Inlay, Rim }

/// <summary>
/// A colour written as a linear blend of a table style's material colours plus a fixed colour. Shading
/// code mixes, scales and lightens these exactly as it would colours; resolving against a style gives
/// the colour. One geometry pass so serves every table style.
/// </summary>
internal readonly struct MaterialMix
{
    private readonly float _woodDark, _wood, _woodLight, _cloth, _inlay, _rim;
    private readonly float _r, _g, _b;

    private MaterialMix(float woodDark, float wood, float woodLight, float cloth, float inlay, float rim, float r, float g, float b)
    {
        _woodDark = woodDark; _wood = wood; _woodLight = woodLight; _cloth = cloth; _inlay = inlay; _rim = rim;
        _r = r; _g = g; _b = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static MaterialMix Of(TableMaterial m, float amount = 1f) => m switch
    {
        TableMaterial.WoodDark => new(amount, 0, 0, 0, 0, 0, 0, 0, 0),
        TableMaterial.Wood => new(0, amount, 0, 0, 0, 0, 0, 0, 0),
        TableMaterial.WoodLight => new(0, 0, amount, 0, 0, 0, 0, 0, 0),
        TableMaterial.Cloth => new(0, 0, 0, amount, 0, 0, 0, 0, 0),
        TableMaterial.Inlay => new(0, 0, 0, 0, amount, 0, 0, 0, 0),
        _ => new(0, 0, 0, 0, 0, amount, 0, 0, 0),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static MaterialMix Fixed(Color c) => new(0, 0, 0, 0, 0, 0, c.R, c.G, c.B);

    /// <summary>Weight of the cloth colour (the whole colour for open cloth).</summary>
    public float ClothWeight => _cloth;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MaterialMix Scale(float k) =>
        new(_woodDark * k, _wood * k, _woodLight * k, _cloth * k, _inlay * k, _rim * k, _r * k, _g * k, _b * k);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MaterialMix Mix(MaterialMix o, float t)
    {
        var s = 1 - t;
        return new(_woodDark * s + o._woodDark * t, _wood * s + o._wood * t, _woodLight * s + o._woodLight * t,
            _cloth * s + o._cloth * t, _inlay * s + o._inlay * t, _rim * s + o._rim * t,
            _r * s + o._r * t, _g * s + o._g * t, _b * s + o._b * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public MaterialMix Lighten(float t) => Mix(Fixed(Color.White), t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Color Resolve(in ResolvedStyle s) => new(
        _woodDark * s.WoodDark.R + _wood * s.Wood.R + _woodLight * s.WoodLight.R + _cloth * s.Cloth.R + _inlay * s.Inlay.R + _rim * s.Rim.R + _r,
        _woodDark * s.WoodDark.G + _wood * s.Wood.G + _woodLight * s.WoodLight.G + _cloth * s.Cloth.G + _inlay * s.Inlay.G + _rim * s.Rim.G + _g,
        _woodDark * s.WoodDark.B + _wood * s.Wood.B + _woodLight * s.WoodLight.B + _cloth * s.Cloth.B + _inlay * s.Inlay.B + _rim * s.Rim.B + _b);
}

/// <summary>A table style's material colours.</summary>
internal readonly record struct ResolvedStyle(Color WoodDark, Color Wood, Color WoodLight, Color Cloth, Color Inlay, Color Rim)
{
    public static ResolvedStyle Of(TableStyle s) => new(s.WoodDark, s.Wood, s.WoodLight, s.Cloth,
        s.Trim is { } trim ? trim.Darken(0.2f) : Colors.Hex("#1A120D"),
        s.MetalRims && s.Trim is { } metal ? metal.Darken(0.35f) : Colors.Hex("#2A1D16"));
}
