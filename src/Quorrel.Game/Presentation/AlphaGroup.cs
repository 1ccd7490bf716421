/*
 * Scales the opacity of a whole object by one number. Capture lists the renderers under it with
 * their colours, first at Awake, and setting Alpha rewrites the colours from that list, so a
 * renderer added later joins only after another Capture.
 */
using Quorrel.Engine;
using Quorrel.Engine.Rendering;

namespace Quorrel.Game.Presentation;

/// <summary>Fades every picture, ring, line and text of an object and its children together.</summary>
public sealed class AlphaGroup : Behaviour
{
    private readonly List<(Renderer Renderer, Color Base, Color End)> _parts = new();
    private float _alpha = 1f;

    protected override void Awake() => Capture();

    /// <summary>Takes the current colours as the fully visible ones.</summary>
    public void Capture()
    {
        // Call this while Alpha is 1: a part of opacity 0.8 captured at Alpha 0.5 is stored as 0.4
        // and gets no brighter than that afterwards.
        _parts.Clear();
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            switch (r)
            {
                case SpriteRenderer s: _parts.Add((r, s.Color, s.Color)); break;
                case CircleRenderer c: _parts.Add((r, c.Color, c.Color)); break;
                case TextMesh t: _parts.Add((r, t.Color, t.Color)); break;
                case LineRenderer l: _parts.Add((r, l.StartColor, l.EndColor)); break;
            }
        }
    }

    public float Alpha
    {
        get => _alpha;
        set
        {
            // Each value is applied to the captured opacity, not the current one, so fading to 0
            // and back to 1 restores it.
            _alpha = Math.Clamp(value, 0f, 1f);
            foreach (var (r, c, end) in _parts)
            {
                switch (r)
                {
                    case SpriteRenderer s: s.Color = c.WithAlpha(c.A * _alpha); break;
                    case CircleRenderer ci: ci.Color = c.WithAlpha(c.A * _alpha); break;
                    case TextMesh t: t.Color = c.WithAlpha(c.A * _alpha); break;
                    case LineRenderer l:
                        l.StartColor = c.WithAlpha(c.A * _alpha);
                        l.EndColor = end.WithAlpha(end.A * _alpha);
                        break;
                }
            }
        }
    }
}
