using System.Reflection;

namespace Lorvanta.Platform.Engine;

internal sealed class DelayedCall(Component target, MethodInfo method, float delay)
{
    public Component Target { get; } = target;
    public MethodInfo Method { get; } = method;
    private float remaining = delay;

    /// <summary>Takes one frame off the delay; true when the call is due.</summary>
    public bool CountDown(float deltaTime) => Countdown.Tick(ref remaining, deltaTime);
}
