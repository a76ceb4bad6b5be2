namespace Lorvanta.Engine;

/// <summary>
/// Runs the game's screens: opens them by build index, ticks their components and delayed calls,
/// and turns presses into handler calls. Hosts drive it; it never blocks.
/// </summary>
public sealed class GameEngine
{
    /// <summary>The screen every launch opens.</summary>
    public const int LaunchScreen = 0;

    private readonly MainThreadQueue mainThread = new();
    // Called at every tick: made once, not at each.
    private readonly Action deliverAnswers;
    private int? requestedScreen;

    public GameEngine(EngineServices services, GameDescription game)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Game = game ?? throw new ArgumentNullException(nameof(game));
        deliverAnswers = services.Backend.DeliverAnswers;
    }

    public EngineServices Services { get; }

    /// <summary>What the game keeps for this engine's life: its settings and the state its screens share.</summary>
    public PerGameObjects PerGame { get; } = new();
    public GameDescription Game { get; }
    public Screen? Current { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Total game time ticked so far, in seconds.</summary>
    public double Time { get; private set; }

    public Screen CurrentScreen => Current ?? throw new InvalidOperationException("the game has not been launched");

    /// <summary>Opens the launch screen, as every launch does.</summary>
    public void Launch()
    {
        requestedScreen = LaunchScreen;
        Prefs.BeginChanges();
        try
        {
            ApplyScreenRequest();
        }
        finally
        {
            Prefs.EndChanges();
        }
    }

    public void RequestScreen(int buildIndex) => requestedScreen = buildIndex;

    public bool HasScreen(int buildIndex) => Game.Layouts.Screens.Contains(buildIndex);

    /// <summary>Requests a screen from outside any handler; it opens at once.</summary>
    public void Open(int buildIndex)
    {
        RequestScreen(buildIndex);
        Prefs.BeginChanges();
        try
        {
            ApplyScreenRequest();
        }
        finally
        {
            Prefs.EndChanges();
        }
    }

    /// <summary>One frame: what the frame changes reaches the disk together.</summary>
    public void Tick(float deltaTime)
    {
        if (HasQuit || Current is null)
        {
            return;
        }

        Prefs.BeginChanges();
        try
        {
            TickScreen(deltaTime);
        }
        finally
        {
            Prefs.EndChanges();
        }
    }

    private IPreferenceStore Prefs => Services.Prefs;

    private void TickScreen(float deltaTime)
    {
        Time += deltaTime;
        // Client events and backend answers that arrived since the last tick run first, on this thread,
        // each as a handler of its own, so a handler never races a frame.
        mainThread.RunPending(this);
        if (HasQuit || Current is null)
        {
            return;
        }

        Guard("backend answers", deliverAnswers);
        ApplyScreenRequest();
        if (HasQuit || Current is null)
        {
            return;
        }

        Current.Tick(deltaTime);
        ApplyScreenRequest();
    }

    /// <summary>Presses the control bound to a handler, as a player would; returns why nothing happened, or null.</summary>
    public string? Press(string handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var screen = CurrentScreen;
        var target = screen.Handlers.Find(handler)
            ?? throw new UnknownHandlerException($"no component of screen {screen.BuildIndex} has a handler '{handler}'");
        var controls = screen.Nodes.All
            .Where(node => node.Handlers.Any(bound => screen.Handlers.Find(bound) == target))
            .ToList();
        if (controls.Count == 0)
        {
            Call(handler);
            return null;
        }

        var control = controls.FirstOrDefault(node => RefusalFor(node) is null);
        if (control is null)
        {
            var refusal = RefusalFor(controls[0])!;
            Services.Log.Log($"press {handler}: {refusal}");
            return refusal;
        }

        Click(control);
        return null;
    }

    /// <summary>Why a player's press on this control would do nothing (hidden, under an open panel, covered), or null.</summary>
    public string? RefusalFor(Node control)
    {
        ArgumentNullException.ThrowIfNull(control);
        if (!control.ActiveInHierarchy)
        {
            return $"its control '{control.Name}' is hidden";
        }

        var modal = CurrentScreen.Nodes.All.LastOrDefault(node => node.IsModal && node.ActiveInHierarchy);
        if (modal is not null && !control.IsInside(modal))
        {
            return $"its control '{control.Name}' is under the open panel '{modal.Name}'";
        }

        return Services.Ads.Covering is { } advert
            ? $"its control '{control.Name}' is covered by an open {advert.ToString().ToLowerInvariant()} advert"
            : null;
    }

    /// <summary>Runs a button's handler; the host calls this for a click on a visible, unblocked button.</summary>
    public void Click(Node button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var screen = CurrentScreen;

        // One click is one step, whatever number of handlers it runs: it reaches the disk whole.
        Prefs.BeginChanges();
        try
        {
            foreach (var handler in button.Handlers)
            {
                // A handler that opened another screen or quit ends the click: the rest belonged to the old screen.
                if (HasQuit || !ReferenceEquals(CurrentScreen, screen))
                {
                    return;
                }

                Call(handler);
            }
        }
        finally
        {
            Prefs.EndChanges();
        }
    }

    /// <summary>Calls a handler on its component directly, whatever is shown.</summary>
    public void Call(string handler)
    {
        if (HasQuit)
        {
            return;
        }

        var screen = CurrentScreen;
        var target = screen.Handlers.Find(handler)
            ?? throw new UnknownHandlerException($"no component of screen {screen.BuildIndex} has a handler '{handler}'");
        Prefs.BeginChanges();
        try
        {
            Guard(handler, target.Call);
            ApplyScreenRequest();
        }
        finally
        {
            Prefs.EndChanges();
        }
    }

    public void Quit()
    {
        Services.Log.Log("Quitting");
        Prefs.BeginChanges();
        try
        {
            Current?.Close();
        }
        finally
        {
            Prefs.EndChanges();
        }

        HasQuit = true;
    }

    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged. False when nothing opened.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Services.Log.Log($"Not opening '{address}': only http and https addresses are opened");
            return false;
        }

        return Services.Platform.OpenUrl(uri);
    }

    internal void Guard(string what, Action action) => Guard((What: what, Action: action), static call => call.Action(), static call => call.What);

    /// <summary>Runs a piece of game code; in the player's window a fault is logged under the name given and the game goes on.</summary>
    /// <remarks>The state and static delegates keep a frame's many calls free of allocations; the name is built only for a fault.</remarks>
    internal void Guard<TState>(TState state, Action<TState> action, Func<TState, string> what)
    {
        if (!Services.ContainFaults)
        {
            action(state);
            return;
        }

        try
        {
            action(state);
        }
#pragma warning disable CA1031 // A fault in one handler must not end the player's game.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Services.Log.Log($"Fault in {what(state)}: {ex}");
        }
    }

    internal void HandToMainThread(Screen owner, string what, Action action) => mainThread.Post(owner, what, action);

    internal void ApplyScreenRequest()
    {
        // A start routine may itself ask for another screen; follow the requests until one stays.
        while (requestedScreen is { } index && !HasQuit)
        {
            requestedScreen = null;
            Current?.Close();
            Current = new Screen(this, index, Game.Layouts[index]);
            Current.Start();
        }
    }
}
