/*
 * Holds the settings and play state of a particle effect without moving any particles: Play stamps
 * the start time, and Update ends effects that do not loop.
 */
using System.Numerics;

namespace Zonkle.Platform;

/// <summary>A particle effect the host draws; gameplay only starts and stops it.</summary>
public sealed class ParticleEffect : Component
{
    public bool IsPlaying { get; private set; }
    public bool PlayOnEnable { get; set; }
    public bool Loop { get; set; } = true;
    public float Duration { get; set; } = 1f;
    public float Rate { get; set; } = 20f;
    public int Burst { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float StartSize { get; set; } = 0.1f;
    public float Speed { get; set; } = 1f;
    public float Gravity { get; set; }
    public float Lifetime { get; set; } = 1f;
    public Vector3 Spread { get; set; } = Vector3.One;

    /// <summary>"sparkle", "confetti", "explosion"...: how the host draws each particle.</summary>
    public string Style { get; set; } = "sparkle";

    public double StartedAt { get; private set; }
    /// <summary>
    /// Rises on every Play, even during playback, so a restart can be told from an effect still
    /// running.
    /// </summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        StartedAt = GameTime.Time;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update()
    {
        // Waits Lifetime beyond Duration so that the last particles can finish: with both at 1,
        // the flag falls once more than 2 has passed. A looping effect plays until Stop.
        if (IsPlaying && !Loop && GameTime.Time - StartedAt > Duration + Lifetime) IsPlaying = false;
    }
}
