namespace Lorvanta.Engine;

/// <summary>A component method called by name once its delay has run down.</summary>
internal sealed class DelayedCall(Component target, string name, Action call, float delay)
{
    private float remaining = delay;

    public Component Target { get; } = target;

    /// <summary>"Component.method", for the fault log.</summary>
    public string Name { get; } = name;

    public Action Call { get; } = call;

    /// <summary>Takes one frame off the delay; true when the call is due.</summary>
    public bool CountDown(float deltaTime) => Countdown.Tick(ref remaining, deltaTime);
}
