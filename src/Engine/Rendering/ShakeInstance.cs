using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>One running shake: it fades in, holds (or not), fades out, and is then over.</summary>
public sealed class ShakeInstance
{
    // Noise units per second for each unit of roughness: roughness 1 is a firm jolt, not a sway.
    private const float Frequency = 8f;

    private readonly int _seed;
    private float _tick;
    private float _fadeOutTime;
    private float _fadeInTime;
    private float _fade;
    private bool _fadingOut;

    internal ShakeInstance(float magnitude, float roughness, float fadeIn, float fadeOut, bool sustain, int seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        _fadeInTime = fadeIn;
        _fadeOutTime = fadeOut;
        _seed = seed;
        _tick = (seed & 1023) * 0.37f;
        _fade = fadeIn > 0f ? 0f : 1f;
        Sustain = sustain;
        _fadingOut = false;
    }

    public float Magnitude { get; set; }

    public float Roughness { get; set; }

    /// <summary>Keeps going at full strength after fading in, until <see cref="StartFadeOut"/>.</summary>
    public bool Sustain { get; private set; }

    /// <summary>Current strength, 0..1 of the magnitude.</summary>
    public float Fade => _fade;

    public bool IsOver { get; private set; }

    public void StartFadeOut(float seconds)
    {
        _fadeOutTime = seconds;
        Sustain = false;
        _fadingOut = true;
    }

    /// <summary>Advances by <paramref name="dt"/> and returns this frame's offset, each axis in [-magnitude, magnitude].</summary>
    internal Vector3 Step(float dt)
    {
        if (IsOver)
            return Vector3.Zero;
        if (!_fadingOut)
        {
            _fade = _fadeInTime > 0f ? MathF.Min(1f, _fade + dt / _fadeInTime) : 1f;
            if (_fade >= 1f && !Sustain)
                _fadingOut = true;
        }
        else
        {
            _fade = _fadeOutTime > 0f ? MathF.Max(0f, _fade - dt / _fadeOutTime) : 0f;
            if (_fade <= 0f)
            {
                IsOver = true;
                return Vector3.Zero;
            }
        }
        _tick += dt * Roughness * Frequency;
        float a = Magnitude * _fade;
        return new Vector3(Noise.Gradient(_tick, _seed), Noise.Gradient(_tick, _seed + 1), Noise.Gradient(_tick, _seed + 2)) * a;
    }
}
