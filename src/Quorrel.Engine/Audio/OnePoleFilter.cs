namespace Quorrel.Engine.Audio;

/// <summary>A one-pole low-pass filter; its complement (input minus output) is a high-pass.</summary>
public sealed class OnePoleFilter(float coefficient)
{
    private float _y;

    public float Low(float x) => _y += coefficient * (x - _y);
}
