/*
 * Serves as the component of the probe screen: each handler sets off one engine service, and
 * public counters show what came of it. Tests read these after moving time on.
 */
using Lorvanta.Engine;

namespace Lorvanta.Tests.Engine;

/// <summary>A component that records what the engine does to it; its marked handlers are called by the tests alone.</summary>
public sealed partial class ProbeComponent : Component
{
    public int started;
    public int ticks;
    public int delayedRuns;
    public int afterRequest;
    public int computed;

    public override void Start() => started++;

    public override void Update(float deltaTime) => ticks++;

    /// <summary>
    /// The attribute puts it in the handler table without a button; Delayed needs none, being
    /// called through Invoke.
    /// </summary>
    [Handler]
    public void schedule() => Invoke(nameof(Delayed), 0.5f);

    public void leave()
    {
        // Only requests the screen: the lines below still run on this one.
        LoadScreen(GameScreens.Menu);
        afterRequest = 1;
        label.Text = "still here";
    }

    [Handler]
    public void compute() => RunInBackground(() => 42, value => computed = value);

    [Handler]
    public void computeFault() => RunInBackground<int>(() => throw new InvalidOperationException("bad sums"), value => computed = value);

    [Handler]
    public void explode() => throw new InvalidOperationException("boom");

    [Handler]
    public void quit() => Quit();

    private void Delayed() => delayedRuns++;
}
