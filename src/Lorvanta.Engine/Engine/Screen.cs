using System.Reflection;
using Lorvanta.Platform.Ads;

namespace Lorvanta.Platform.Engine;

/// <summary>One open screen: its nodes, its components and the delayed calls that die with it.</summary>
public sealed class Screen
{
    private readonly List<Component> components = [];
    private readonly List<DelayedCall> delayedCalls = [];
    private readonly List<Action> afterFrame = [];
    private IAdClient? ads;

    internal Screen(GameEngine engine, int buildIndex, LayoutDocument layout)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Layout = layout;
        Nodes = NodeBuilder.Build(layout);
        foreach (var name in layout.Components)
        {
            var component = ComponentCatalog.Create(engine.Game.Components, name, layout.Name);
            component.AttachTo(this);
            components.Add(component);
        }

        ComponentBinder.Bind(this);
    }

    public GameEngine Engine { get; }
    public int BuildIndex { get; }
    public LayoutDocument Layout { get; }
    public NodeTree Nodes { get; }
    public IReadOnlyList<Component> Components => components;
    public bool IsOpen { get; private set; } = true;

    /// <summary>The ad client for this screen's components: its events reach them on the main thread while the screen is open.</summary>
    public IAdClient Ads => ads ??= new MainThreadAdClient(Engine.Services.Ads, (what, action) => Engine.HandToMainThread(this, what, action));

    public T? Get<T>()
        where T : Component => components.OfType<T>().FirstOrDefault();

    /// <summary>Resolves "method" or "Component.method" to the component and method it names.</summary>
    public (Component Component, MethodInfo Method)? ResolveHandler(string handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var dot = handler.IndexOf('.', StringComparison.Ordinal);
        var componentName = dot < 0 ? null : handler[..dot];
        var methodName = dot < 0 ? handler : handler[(dot + 1)..];
        foreach (var component in components)
        {
            if (componentName is not null && component.GetType().Name != componentName)
            {
                continue;
            }

            var method = ComponentBinder.FindHandler(component, methodName);
            if (method is not null)
            {
                return (component, method);
            }
        }

        return null;
    }

    internal void Schedule(Component target, string methodName, float delay)
    {
        var method = target.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new MissingMethodException(target.GetType().Name, methodName);
        delayedCalls.Add(new DelayedCall(target, method, delay));
    }

    internal void AfterFrame(Action action) => afterFrame.Add(action);

    internal void Start()
    {
        // Every component wakes before any starts; one that removes itself while waking never starts.
        foreach (var component in components.ToArray())
        {
            Engine.Guard($"{component.GetType().Name}.Awake", component.Awake);
        }

        foreach (var component in components.ToArray())
        {
            if (component.IsAlive)
            {
                Engine.Guard($"{component.GetType().Name}.Start", component.Start);
            }
        }
    }

    /// <summary>Takes a component off the screen: it ticks no more, its delayed calls die and its handlers are gone.</summary>
    internal void Remove(Component component)
    {
        components.Remove(component);
        delayedCalls.RemoveAll(call => ReferenceEquals(call.Target, component));
    }

    internal void Tick(float deltaTime)
    {
        // Calls made during this tick start counting down at the next one.
        var waiting = afterFrame.ToArray();
        afterFrame.Clear();
        var scheduled = delayedCalls.ToArray();
        foreach (var component in components.ToArray())
        {
            if (component.IsAlive)
            {
                Engine.Guard($"{component.GetType().Name}.Update", () => component.Update(deltaTime));
            }
        }

        foreach (var call in scheduled)
        {
            if (call.CountDown(deltaTime) && IsOpen && call.Target.IsAlive)
            {
                delayedCalls.Remove(call);
                Engine.Guard($"{call.Target.GetType().Name}.{call.Method.Name}", () => Engine.InvokeMethod(call.Target, call.Method));
            }
        }

        foreach (var action in waiting)
        {
            if (IsOpen)
            {
                Engine.Guard("end-of-frame call", action);
            }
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
            Engine.Guard($"{component.GetType().Name}.OnScreenClosing", component.OnScreenClosing);
        }

        IsOpen = false;
        delayedCalls.Clear();
        afterFrame.Clear();
    }
}
