using System.Collections;

namespace Tavrolet.Engine;

/// <summary>
/// Base of every behaviour. The scene calls the lifecycle methods; an exception in one of them
/// is logged and the frame goes on with the next call.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Scene Scene => gameObject.Scene;
    public GameClock Time => gameObject.Scene.Clock;
    public string name => gameObject.Name;
    public string tag => gameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool Enabled;

    public bool isActiveAndEnabled => Enabled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Runs the routine at once up to its first wait; it then resumes at most once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Scene.Routines.Stop(routine);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>A widget stands for its object where a scene tree is put together (<see cref="Layout.With"/>).</summary>
    public static implicit operator GameObject(Component component) => component.gameObject;

    /// <summary>A fresh copy for a clone: same field values, no lifecycle state.</summary>
    protected internal virtual Component CloneComponent()
    {
        var copy = (Component)MemberwiseClone();
        copy.Awoken = copy.Started = copy.Enabled = false;
        return copy;
    }

    /// <summary>Which of the lifecycle methods a component actually overrides, so the frame loop skips the rest.</summary>
    internal ComponentHooks Hooks => _hooks ??= ComponentHooks.For(GetType());
    ComponentHooks? _hooks;
}

internal sealed class ComponentHooks
{
    static readonly Dictionary<Type, ComponentHooks> Cache = new();

    public bool Update { get; private init; }
    public bool OnGUI { get; private init; }
    public bool Trigger { get; private init; }

    public static ComponentHooks For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = new ComponentHooks
            {
                Update = Overrides(type, nameof(Component.Update)),
                OnGUI = Overrides(type, nameof(Component.OnGUI)),
                Trigger = Overrides(type, nameof(Component.OnTriggerEnter2D)),
            };
            Cache[type] = hooks;
            return hooks;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
