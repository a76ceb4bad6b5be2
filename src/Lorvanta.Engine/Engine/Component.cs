using Lorvanta.Engine.Ads;

namespace Lorvanta.Engine;

/// <summary>
/// Game logic of one screen. Its node and picture fields, its handler table (the public parameterless methods the
/// layouts' buttons call, those marked <see cref="HandlerAttribute"/>, and the methods its delayed calls name) and the
/// writing of its state fields are generated at build time.
/// </summary>
public abstract class Component
{
    private Screen? screen;
    private bool removed;
    private IPreferenceStore? prefs;

    // Read many times a frame: the getters stay small enough to be inlined, the fault is built elsewhere.
    protected Screen Screen => screen ?? throw NotOnAScreen();
    protected GameEngine Engine => Screen.Engine;
    protected IPreferenceStore PlayerPrefs => prefs ?? throw NotOnAScreen();

    /// <summary>The ad client; its events reach this component on the main thread, and only while its screen is open.</summary>
    protected IAdClient Ads => Screen.Ads;

    /// <summary>True while the component is on a screen that is still shown and has not removed itself.</summary>
    public bool IsAlive => screen is { IsOpen: true } && !removed;

    /// <summary>Runs once when the screen opens, for every component of the screen before any of them starts.</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Runs once after the screen's nodes are bound, before the first frame tick.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Runs on every frame tick with the frame's elapsed time in seconds.</summary>
    public virtual void Update(float deltaTime)
    {
    }

    /// <summary>
    /// Runs when this component's screen closes, because another screen replaces it or the game quits,
    /// so work in flight can be settled and stored before the component is gone.
    /// </summary>
    protected internal virtual void OnScreenClosing()
    {
    }

    /// <summary>Fills the fields that the layouts bind by name; generated for each class the layouts give fields.</summary>
    protected internal virtual void BindLayout(LayoutBinding layout)
    {
    }

    /// <summary>Adds the component's handlers to its screen's table; generated for each component class.</summary>
    protected internal virtual void AddHandlers(HandlerTable handlers)
    {
    }

    /// <summary>Writes the state fields by name for the headless dump; generated for each class that has some.</summary>
    protected internal virtual void WriteState(StateWriter state)
    {
    }

    private InvalidOperationException NotOnAScreen() => new($"{GetType().Name} is not on a screen");

    internal void AttachTo(Screen owner)
    {
        screen = owner;
        // Read on nearly every step of a game: kept at hand rather than looked up through the engine each time.
        prefs = owner.Engine.Services.Prefs;
    }

    /// <summary>Takes this component (not its nodes) off its screen for good.</summary>
    protected void RemoveSelf()
    {
        removed = true;
        Screen.Remove(this);
    }

    protected void Log(string message) => Engine.Services.Log.Log(message);

    protected int RandomRange(int minInclusive, int maxInclusive) => Engine.Services.Random.Range(minInclusive, maxInclusive);

    /// <summary>
    /// Calls a method of this component by name after a delay; the call dies with the screen. The name is read at build
    /// time (a <c>nameof</c> or a constant), so the method is in the component's generated handler table.
    /// </summary>
    protected void Invoke(string methodName, float delaySeconds) => Screen.Schedule(this, methodName, delaySeconds);

    /// <summary>Runs an action at the next frame tick, as a wait until the end of the frame would.</summary>
    protected void AfterFrame(Action action) => Screen.AfterFrame(action);

    /// <summary>
    /// Runs pure computation off the frame (it must touch no game state) and hands its result to <paramref name="done"/>
    /// on the main thread at a later frame tick; the result dies with the screen.
    /// </summary>
    protected void RunInBackground<T>(Func<T> work, Action<T> done) => Screen.RunInBackground(work, done);

    /// <summary>Asks for another screen; it opens once the running handler or tick has finished.</summary>
    protected void LoadScreen(int buildIndex) => Engine.RequestScreen(buildIndex);

    protected void Quit() => Engine.Quit();

    protected bool OpenUrl(string address) => Engine.OpenUrl(address);

    /// <summary>A short message on screen for a moment, for an action that could not do what was asked.</summary>
    protected void ShowNotice(string text) => Engine.Services.Platform.ShowNotice(text);

    protected string DeviceId => Engine.Services.Platform.DeviceId;

    /// <summary>Where files the player asks for are written; their writes belong in background work (see RunInBackground).</summary>
    protected Storage.IExportFiles Exports => Engine.Services.Exports;

    protected AudioOutput CreateAudioOutput() => new(Engine.Services.Sound, Screen);

    protected SoundClip? LoadClip(string resourceName) => Engine.Services.Sound.Load(resourceName);

    protected Node Instantiate(Node template, Node parent, float dx, float dy) => Screen.Nodes.Instantiate(template, parent, dx, dy);
}
