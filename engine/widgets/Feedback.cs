using System.Numerics;

namespace Engine;

/// <summary>
/// A little effect made of timed steps (a punch, a shake, a flash), played and restarted as one. Each step gets
/// its progress from 0 to 1; <see cref="TotalDuration"/> is when the last step ends.
/// </summary>
public sealed class Feedback : Component
{
    readonly List<(float delay, float duration, Action<float> step)> steps = [];
    Scheduling.Routine? running;

    public float InitialDelay { get; set; }

    public float TotalDuration => steps.Count == 0 ? 0 : steps.Max(s => s.delay + s.duration);

    public bool IsPlaying => running?.IsRunning == true;

    public event Action? Played;

    public Feedback AddStep(float delay, float duration, Action<float> step)
    {
        steps.Add((delay, duration, step));
        return this;
    }

    /// <summary>Plays from the start; a running play is restarted.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        StopFeedback();
        running = StartRoutine(Run());
        Played?.Invoke();
    }

    public void Initialization() => StopFeedback();

    public void StopFeedback()
    {
        running?.Stop();
        running = null;
    }

    IEnumerator<object?> Run()
    {
        var start = Time.Now;
        var total = InitialDelay + TotalDuration;
        while (true)
        {
            var t = (float)(Time.Now - start) - InitialDelay;
            foreach (var (delay, duration, step) in steps)
            {
                if (t < delay) continue;
                step(duration <= 0 ? 1 : Math.Clamp((t - delay) / duration, 0, 1));
            }
            if (Time.Now - start >= total) yield break;
            yield return null;
        }
    }
}

/// <summary>Shakes a node about its resting position along <see cref="Direction"/> by up to <see cref="Range"/> units.</summary>
public sealed class PositionShaker : Component
{
    Vector2 rest;
    Scheduling.Routine? running;

    public Vector2 Direction { get; set; } = Vector2.UnitX;
    public float Range { get; set; } = 20;
    public float Duration { get; set; } = 0.3f;
    public float Frequency { get; set; } = 30;

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (running?.IsRunning == true) { running.Stop(); Node.Position = rest; }
        rest = Node.Position;
        running = StartRoutine(Run());
    }

    IEnumerator<object?> Run()
    {
        var start = Time.Now;
        while (Time.Now - start < Duration)
        {
            var t = (float)(Time.Now - start);
            var fade = 1 - t / Duration;
            Node.Position = rest + Direction * (MathF.Sin(t * Frequency * MathF.Tau) * Range * fade);
            yield return null;
        }
        Node.Position = rest;
    }
}
