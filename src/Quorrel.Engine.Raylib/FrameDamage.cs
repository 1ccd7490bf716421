namespace Quorrel.Engine.Raylib;

/// <summary>One draw command as the damage tracking sees it: its content hash and the pixels it may touch.</summary>
internal readonly record struct DamageEntry(ulong Hash, PixelBox Box);

/// <summary>
/// Which parts of the retained picture a new frame changes. It remembers the commands of the frame last
/// drawn and pairs the new frame's commands with them in order (equal content, same order relative to
/// the other pairs); every command left without a partner, new or gone, damages its box. Outside the
/// damaged boxes the same commands cover every pixel in the same order as before, so redrawing only the
/// boxes gives the picture a whole redraw would. A change of the frame's setting (window size, viewport,
/// background, camera) damages everything.
/// </summary>
internal sealed class FrameDamage
{
    /// <summary>More damaged boxes than this are merged into fewer, larger ones (each costs a pass over the list).</summary>
    public const int MaxRegions = 8;

    /// <summary>Boxes closer than this merge: one pass over a little more area costs less than two passes.</summary>
    public const int MergeGap = 16;

    /// <summary>When the damage covers more than this share of the picture, the whole picture is redrawn.</summary>
    public const double WholeShare = 0.5;

    private DamageEntry[] _shown = [];
    private int _shownCount;
    private ulong _shownSetting;
    private bool _valid;

    private readonly Dictionary<ulong, int> _firstWithHash = new();
    private int[] _nextWithHash = [];
    private bool[] _paired = [];

    /// <summary>The next frame is drawn whole (the picture was lost, or nothing has been drawn yet).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Fills <paramref name="regions"/> with the boxes of <paramref name="whole"/> that must be redrawn to
    /// show <paramref name="next"/> (none when it looks like the frame last drawn), and remembers
    /// <paramref name="next"/> as the frame now shown.
    /// </summary>
    public void Update(ReadOnlySpan<DamageEntry> next, ulong setting, PixelBox whole, List<PixelBox> regions)
    {
        regions.Clear();
        if (!_valid || setting != _shownSetting) regions.Add(whole);
        else
        {
            CollectUnpaired(next, whole, regions);
            Merge(regions, whole);
        }
        Remember(next, setting);
    }

    private void CollectUnpaired(ReadOnlySpan<DamageEntry> next, PixelBox whole, List<PixelBox> regions)
    {
        // The earlier frame's commands chained by hash, each chain in list order.
        _firstWithHash.Clear();
        if (_nextWithHash.Length < _shownCount) _nextWithHash = new int[_shown.Length];
        if (_paired.Length < _shownCount) _paired = new bool[_shown.Length];
        for (var i = _shownCount - 1; i >= 0; i--)
        {
            _nextWithHash[i] = _firstWithHash.TryGetValue(_shown[i].Hash, out var first) ? first : -1;
            _firstWithHash[_shown[i].Hash] = i;
            _paired[i] = false;
        }

        // Each new command takes the first earlier command of its content that comes after the last one
        // taken; commands before that can never be taken any more, so chains only move forward.
        var lastPaired = -1;
        foreach (var entry in next)
        {
            var candidate = _firstWithHash.TryGetValue(entry.Hash, out var first) ? first : -1;
            while (candidate >= 0 && candidate <= lastPaired) candidate = _nextWithHash[candidate];
            if (candidate >= 0)
            {
                _paired[candidate] = true;
                lastPaired = candidate;
                _firstWithHash[entry.Hash] = _nextWithHash[candidate];
                if (_shown[candidate].Box == entry.Box) continue;
                // Same content drawn elsewhere (cannot happen while the setting holds, but costs nothing to honour).
                AddDamage(regions, _shown[candidate].Box, whole);
            }
            AddDamage(regions, entry.Box, whole);
        }
        for (var i = 0; i < _shownCount; i++)
            if (!_paired[i]) AddDamage(regions, _shown[i].Box, whole);
    }

    private static void AddDamage(List<PixelBox> regions, PixelBox box, PixelBox whole)
    {
        var clipped = box.Intersect(whole);
        if (!clipped.IsEmpty) regions.Add(clipped);
    }

    /// <summary>Merges boxes that overlap or nearly touch, then the closest ones until few are left.</summary>
    internal static void Merge(List<PixelBox> regions, PixelBox whole)
    {
        while (true)
        {
            MergeNeighbours(regions);
            if (regions.Count <= MaxRegions) break;
            MergeClosestPair(regions);
        }
        long area = 0;
        foreach (var r in regions) area += r.Area;
        if (area > whole.Area * WholeShare)
        {
            regions.Clear();
            regions.Add(whole);
        }
    }

    private static void MergeNeighbours(List<PixelBox> regions)
    {
        bool merged;
        do
        {
            merged = false;
            for (var i = 0; i < regions.Count; i++)
                for (var j = i + 1; j < regions.Count; j++)
                {
                    if (!regions[i].Grow(MergeGap / 2).Intersects(regions[j].Grow(MergeGap / 2))) continue;
                    regions[i] = regions[i].Union(regions[j]);
                    regions.RemoveAt(j--);
                    merged = true;
                }
            // A grown box may now reach one it was compared with before it grew.
        } while (merged);
    }

    private static void MergeClosestPair(List<PixelBox> regions)
    {
        var (bestI, bestJ, bestGrowth) = (0, 1, long.MaxValue);
        for (var i = 0; i < regions.Count; i++)
            for (var j = i + 1; j < regions.Count; j++)
            {
                var growth = regions[i].Union(regions[j]).Area - regions[i].Area - regions[j].Area;
                if (growth < bestGrowth) (bestI, bestJ, bestGrowth) = (i, j, growth);
            }
        regions[bestI] = regions[bestI].Union(regions[bestJ]);
        regions.RemoveAt(bestJ);
    }

    private void Remember(ReadOnlySpan<DamageEntry> next, ulong setting)
    {
        if (_shown.Length < next.Length) _shown = new DamageEntry[Math.Max(next.Length, _shown.Length * 2)];
        next.CopyTo(_shown);
        _shownCount = next.Length;
        _shownSetting = setting;
        _valid = true;
    }
}
