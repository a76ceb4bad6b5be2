using Lorvanta.Engine.Ads;

namespace Lorvanta.Engine;

/// <summary>One open screen: its nodes, its components and the delayed calls that die with it.</summary>
public sealed class Screen
{
    private readonly List<Component> components = [];
    private readonly List<DelayedCall> delayedCalls = [];
    private readonly List<DelayedCall> dueThisTick = [];
    private readonly List<IBackgroundResult> inBackground = [];
    private List<Action> afterFrame = [];
    private List<Action> afterFrameRunning = [];
    private IAdClient? ads;

    internal Screen(GameEngine engine, int buildIndex, LayoutDocument layout)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Layout = layout;
        Nodes = NodeBuilder.Build(layout);
        PictureNames = layout.PictureNames().ToHashSet(StringComparer.Ordinal);
        foreach (var name in layout.Components)
        {
            var component = engine.Game.CreateComponent(name) ?? throw new LayoutException($"{layout.Name}: no component class named '{name}'");
            component.AttachTo(this);
            components.Add(component);
        }

        foreach (var component in components)
        {
            component.BindLayout(new LayoutBinding(this, component));
        }

        Handlers = new HandlerTable(components);
        foreach (var button in Nodes.All)
        {
            foreach (var handler in button.Handlers.Where(handler => Handlers.Find(handler) is null))
            {
                throw new LayoutException($"{layout.Name}: button '{button.Name}' calls '{handler}', and no component of the screen has that handler");
            }
        }
    }

    public GameEngine Engine { get; }
    public int BuildIndex { get; }
    public LayoutDocument Layout { get; }
    public NodeTree Nodes { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The handlers of the screen's components, by "method" and "Component.method".</summary>
    public HandlerTable Handlers { get; private set; }

    /// <summary>The pictures the layout lists, ranges spelled out.</summary>
    internal HashSet<string> PictureNames { get; }
    public bool IsOpen { get; private set; } = true;

    /// <summary>The ad client for this screen's components: its events reach them on the main thread while the screen is open.</summary>
    public IAdClient Ads => ads ??= new MainThreadAdClient(Engine.Services.Ads, (what, action) => Engine.HandToMainThread(this, what, action));

    public T? Get<T>()
        where T : Component => components.OfType<T>().FirstOrDefault();

    internal void Schedule(Component target, string methodName, float delay)
    {
        // The build puts every method a delayed call names into its component's table.
        var handler = Handlers.Find(target, methodName)
            ?? throw new UnknownHandlerException($"{target.GetType().Name} has no handler '{methodName}' to call later");
        delayedCalls.Add(new DelayedCall(target, handler, delay));
    }

    internal void RunInBackground<T>(Func<T> work, Action<T> done)
    {
        var result = new BackgroundResult<T>(done);
        inBackground.Add(result);
        Engine.Services.Background.Run(() => result.Finish(work));
    }

    internal void AfterFrame(Action action) => afterFrame.Add(action);

    internal void Start()
    {
        // Every component wakes before any starts; one that removes itself while waking never starts.
        foreach (var component in components.ToArray())
        {
            Engine.Guard(component, static component => component.Awake(), static component => $"{component.GetType().Name}.Awake");
        }

        foreach (var component in components.ToArray())
        {
            if (component.IsAlive)
            {
                Engine.Guard(component, static component => component.Start(), static component => $"{component.GetType().Name}.Start");
            }
        }
    }

    /// <summary>Takes a component off the screen: it ticks no more, its delayed calls die and its handlers are gone.</summary>
    internal void Remove(Component component)
    {
        components.Remove(component);
        // Its handlers go with it: a name it shared with a later component now calls that one.
        Handlers = new HandlerTable(components);
        delayedCalls.RemoveAll(call => ReferenceEquals(call.Target, component));
    }

    internal void Tick(float deltaTime)
    {
        // Calls made during this tick start counting down at the next one. The lists are kept and reused:
        // a tick allocates nothing of its own.
        (afterFrameRunning, afterFrame) = (afterFrame, afterFrameRunning);
        dueThisTick.Clear();
        dueThisTick.AddRange(delayedCalls);
        DeliverFinishedWork();
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IsAlive)
            {
                continue;
            }

            Engine.Guard(
                (Component: components[i], DeltaTime: deltaTime),
                static update => update.Component.Update(update.DeltaTime),
                static update => $"{update.Component.GetType().Name}.Update");
        }

        foreach (var call in dueThisTick)
        {
            if (call.CountDown(deltaTime) && IsOpen && call.Target.IsAlive)
            {
                delayedCalls.Remove(call);
                Engine.Guard(call, static call => call.Call(), static call => call.Name);
            }
        }

        dueThisTick.Clear();
        foreach (var action in afterFrameRunning)
        {
            if (IsOpen)
            {
                Engine.Guard(action, static action => action(), static _ => "end-of-frame call");
            }
        }

        afterFrameRunning.Clear();
    }

    /// <summary>Hands finished background work to its callbacks, on the main thread, in the order it was asked for.</summary>
    private void DeliverFinishedWork()
    {
        if (inBackground.Count == 0)
        {
            return;
        }

        for (var i = 0; i < inBackground.Count && IsOpen;)
        {
            var result = inBackground[i];
            if (!result.IsFinished)
            {
                i++;
                continue;
            }

            inBackground.RemoveAt(i);
            Engine.Guard(result, static result => result.Deliver(), static _ => "background work");
        }
    }

    internal void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        foreach (var component in components)
        {
            Engine.Guard(component, static component => component.OnScreenClosing(), static component => $"{component.GetType().Name}.OnScreenClosing");
        }

        IsOpen = false;
        delayedCalls.Clear();
        afterFrame.Clear();
        inBackground.Clear();
    }
}
