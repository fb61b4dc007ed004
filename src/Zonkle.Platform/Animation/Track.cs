/*
 * Turns clip time into eased progress and hands it to a callback that writes the property; the
 * track keeps no playback state.
 */
namespace Zonkle.Platform;

/// <summary>One animated property over a span of a clip.</summary>
public sealed class Track
{
    public Track(float start, float duration, Ease ease, Action<float> apply)
    {
        Start = start;
        Duration = duration;
        Ease = ease;
        Apply = apply;
    }

    public float Start { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public Action<float> Apply { get; }

    public float End => Start + Duration;

    public void Sample(float time)
    {
        // Before its start a track writes nothing, leaving the target as it was.
        if (time < Start) return;
        // A zero duration jumps straight to the end value and avoids dividing by zero.
        var t = Duration <= 0 ? 1 : (time - Start) / Duration;
        Apply(Easing.Apply(Ease, t));
    }
}
