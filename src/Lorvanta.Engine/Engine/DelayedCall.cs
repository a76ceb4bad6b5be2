using System.Reflection;

namespace Lorvanta.Platform.Engine;

internal sealed class DelayedCall(Component target, MethodInfo method, float delay)
{
    public Component Target { get; } = target;
    public MethodInfo Method { get; } = method;
    public float Remaining { get; set; } = delay;
}
