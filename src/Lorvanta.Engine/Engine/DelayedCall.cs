namespace Lorvanta.Engine;

/// <summary>A component's handler called by name once its delay has run down.</summary>
internal sealed class DelayedCall(Component target, ComponentHandler handler, float delay)
{
    private float remaining = delay;

    public Component Target { get; } = target;

    /// <summary>"Component.method", for the fault log; made only when a call fails.</summary>
    public string Name => $"{Target.GetType().Name}.{handler.Name}";

    public Action Call => handler.Call;

    /// <summary>Takes one frame off the delay; true when the call is due.</summary>
    public bool CountDown(float deltaTime) => Countdown.Tick(ref remaining, deltaTime);
}
