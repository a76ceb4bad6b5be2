/*
 * Gives tests a component whose counters show which engine callbacks ran: the engine drives Start
 * and Update, and the lower-case methods set off delayed calls, screen changes, background work,
 * faults and quitting.
 */
using Lorvanta.Engine;

namespace Lorvanta.Tests.Engine;

/// <summary>A component that records what the engine does to it.</summary>
public sealed partial class ProbeComponent : Component
{
    public int started;
    public int ticks;
    public int delayedRuns;
    public int afterRequest;
    public int computed;

    public override void Start() => started++;

    public override void Update(float deltaTime) => ticks++;

    public void schedule() => Invoke(nameof(Delayed), 0.5f);

    /// <summary>
    /// The two lines after LoadScreen record that the method runs on to its end once a screen
    /// change is requested.
    /// </summary>
    public void leave()
    {
        LoadScreen(GameScreens.Menu);
        afterRequest = 1;
        label.Text = "still here";
    }

    public void compute() => RunInBackground(() => 42, value => computed = value);

    public void computeFault() => RunInBackground<int>(() => throw new InvalidOperationException("bad sums"), value => computed = value);

    public void explode() => throw new InvalidOperationException("boom");

    public void quit() => Quit();

    private void Delayed() => delayedRuns++;
}
