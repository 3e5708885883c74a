using System.Numerics;
using System.Reflection;

namespace Tavrolet.Engine;

/// <summary>
/// The one live scene: its objects, the frame loop and the systems that run on it.
/// Frame order: clock → input (clicks, hotkeys) → fixed-step physics (trigger enters) → per-frame platform
/// services → Update → routines →
/// delayed destroys → OnGUI. The host draws after <see cref="Step"/>.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();
    readonly List<GameObject> _templates = new();
    readonly List<Component> _frameComponents = new();
    readonly List<(GameObject Target, double Due)> _delayedDestroys = new();
    readonly Queue<bool> _focusEvents = new();
    bool _reloadRequested;

    public Scene(EngineServices services)
    {
        Services = services;
        Clock = new GameClock(services.TimeSource);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(services.Audio);
    }

    public EngineServices Services { get; }
    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public InputState Input => Services.Input;
    public ISettingsStore Settings => Services.Settings;
    public ILogSink Log => Services.Log;
    public IRandom Random => Services.Random;
    public Camera? MainCamera { get; set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Builds the scene's content; run at start and again on every reload.</summary>
    public Action<Scene>? Builder { get; set; }

    public long FrameCount => Clock.FrameCount;

    /// <summary>True while the builder runs: lifecycle calls wait until the whole scene is wired.</summary>
    public bool IsBuilding { get; private set; }

    /// <summary>Builds the scene with <see cref="Builder"/>, then wakes every object in scene order.</summary>
    public void Load()
    {
        using var current = MakeCurrent();
        IsBuilding = true;
        try { Builder?.Invoke(this); }
        finally { IsBuilding = false; }
        VerifyServices();
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].activeSelf) Activate(_roots[i]);
    }

    // ---- the scene whose code runs ----

    [ThreadStatic] static Scene? _current;

    /// <summary>
    /// The scene running component code on this thread: set for the length of a frame step, a load, and
    /// any lifecycle call made from outside a frame, then put back. Code without a scene at hand (the
    /// tamper-evident settings) reads its store through this, so two scenes on one thread never mix.
    /// </summary>
    public static Scene? Current => _current;

    /// <summary>Makes this scene <see cref="Current"/> until the scope is disposed (hosts and tests that call component code between frames).</summary>
    public CurrentScope MakeCurrent()
    {
        var previous = _current;
        if (ReferenceEquals(previous, this)) return default;
        _current = this;
        return new CurrentScope(previous, restore: true);
    }

    public readonly struct CurrentScope : IDisposable
    {
        readonly Scene? _previous;
        readonly bool _restore;

        internal CurrentScope(Scene? previous, bool restore)
        {
            _previous = previous;
            _restore = restore;
        }

        public void Dispose()
        {
            if (_restore) _current = _previous;
        }
    }

    // ---- objects ----

    /// <summary>Creates a live object under <paramref name="parent"/> (a root when null), active.</summary>
    public GameObject Create(string name, GameObject? parent = null, Vector3 localPosition = default, Vector2 size = default)
    {
        bool template = parent != null && parent.IsTemplate;
        var o = new GameObject(this, name, template) { LocalPosition = localPosition, Size = size };
        if (parent == null) AddRoot(o);
        else
        {
            o.SetParentRaw(parent);
            parent.InsertByLayer(o);
        }
        return o;
    }

    void AddRoot(GameObject o)
    {
        o.IsLiveRoot = true;
        _roots.Add(o);
    }

    /// <summary>
    /// Moves <paramref name="child"/> (a root made loose, or another object's child) under
    /// <paramref name="parent"/>, placing it from its <see cref="GameObject.Anchor"/>.
    /// </summary>
    internal void Adopt(GameObject parent, GameObject child)
    {
        if (child.IsTemplate != parent.IsTemplate) throw new InvalidOperationException($"'{child.Name}' and '{parent.Name}' are not both templates or both live");
        for (var p = parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, child)) throw new InvalidOperationException($"'{child.Name}' cannot go under itself");
        bool wasActive = child.activeInHierarchy;
        if (child.Parent != null) child.Parent.ChildList.Remove(child);
        else if (child.IsLiveRoot)
        {
            child.IsLiveRoot = false;
            _roots.Remove(child);
        }
        child.SetParentRaw(parent);
        parent.InsertByLayer(child);
        var offset = new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
        var at = Layout.Place(parent.Size, child.Size, child.Anchor, offset);
        if (child.Anchor != Anchor.Centre)
        {
            child.LocalPosition = new Vector3(at, child.LocalPosition.Z);
            // Placed once: moved again later, it keeps where it now is.
            child.Anchor = Anchor.Centre;
        }
        bool isActive = child.activeInHierarchy;
        if (wasActive != isActive && !IsBuilding) OnActiveChanged(child, isActive);
    }

    /// <summary>Creates a template root: never found, updated or drawn; <see cref="Clone"/> makes live copies.</summary>
    public GameObject CreateTemplate(string name, Vector2 size = default)
    {
        var template = new GameObject(this, name, isTemplate: true) { Size = size };
        _templates.Add(template);
        return template;
    }

    /// <summary>
    /// A required service the host did not supply is a set-up fault: it stops the load, naming every
    /// component and field, instead of leaving a panel asleep until a player opens it.
    /// </summary>
    void VerifyServices()
    {
        var missing = new List<string>();
        foreach (var root in _roots) CollectMissing(root, missing);
        foreach (var template in _templates) CollectMissing(template, missing);
        if (missing.Count > 0)
            throw new InvalidOperationException("the scene cannot start: " + string.Join("; ", missing.Distinct()));
    }

    void CollectMissing(GameObject o, List<string> missing)
    {
        foreach (var c in o.ComponentList)
            if (Services.FirstMissing(c) is string what) missing.Add($"'{o.Name}': {what}");
        foreach (var child in o.ChildList) CollectMissing(child, missing);
    }

    /// <summary>Makes a live deep copy of <paramref name="source"/> at a world position under a parent.</summary>
    public GameObject Clone(GameObject source, Vector3 worldPosition, GameObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, parent, map);
        copy.Position = worldPosition;
        foreach (var pair in map)
            if (pair.Value is Component c) RemapReferences(c, map);
        if (parent == null) AddRoot(copy);
        else parent.InsertByLayer(copy);
        if (copy.activeInHierarchy && !IsBuilding) OnActiveChanged(copy, true);
        return copy;
    }

    GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(this, source.Name, isTemplate: false)
        {
            Tag = source.Tag, Size = source.Size, Scale = source.Scale, LocalPosition = source.LocalPosition,
        };
        copy.SetLayerRaw(source.Layer);
        if (!source.activeSelf) copy.SetActiveRaw(false);
        copy.SetParentRaw(parent);
        map[source] = copy;
        foreach (var c in source.ComponentList)
        {
            var cc = c.CloneComponent();
            cc.gameObject = copy;
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.ChildList)
            copy.ChildList.Add(CopyTree(child, copy, map));
        return copy;
    }

    static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();

    static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        FieldInfo[] fields;
        lock (ReferenceFields)
        {
            if (!ReferenceFields.TryGetValue(c.GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                            list.Add(f);
                fields = list.ToArray();
                ReferenceFields[c.GetType()] = fields;
            }
        }
        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            if (value != null && map.TryGetValue(value, out var replacement)) f.SetValue(c, replacement);
        }
    }

    /// <summary>Removes an object and its children now.</summary>
    public void Destroy(GameObject target)
    {
        if (target.IsDestroyed) return;
        if (target.activeInHierarchy) OnActiveChanged(target, false);
        MarkDestroyed(target);
        if (target.Parent != null) target.Parent.ChildList.Remove(target);
        else
        {
            target.IsLiveRoot = false;
            _roots.Remove(target);
        }
        target.SetParentRaw(null);
    }

    /// <summary>Removes an object after <paramref name="gameSeconds"/> of game time (frozen while the time scale is 0).</summary>
    public void Destroy(GameObject target, float gameSeconds) =>
        _delayedDestroys.Add((target, Clock.Time + gameSeconds));

    static void MarkDestroyed(GameObject o)
    {
        o.IsDestroyed = true;
        foreach (var child in o.ChildList) MarkDestroyed(child);
    }

    /// <summary>The first active object of that name, depth-first in scene order.</summary>
    public GameObject? Find(string name) => FindFirstActive(name, byTag: false);

    /// <summary>The first active object carrying the tag, depth-first in scene order.</summary>
    public GameObject? FindWithTag(string tag) => FindFirstActive(tag, byTag: true);

    GameObject? FindFirstActive(string key, bool byTag)
    {
        foreach (var root in _roots)
        {
            var found = FindFirstActive(root, key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindFirstActive(GameObject o, string key, bool byTag)
    {
        if (!o.activeSelf) return null;
        if (byTag ? o.CompareTag(key) : o.Name == key) return o;
        foreach (var child in o.ChildList)
        {
            var found = FindFirstActive(child, key, byTag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds any object of that name, active or not (for the scene builder and tests).</summary>
    public GameObject? FindAny(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            var found = root.FindChild(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every active object carrying the tag, in scene order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var root in _roots) CollectTagged(root, tag, result);
        return result;
    }

    static void CollectTagged(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.activeSelf) return;
        if (o.CompareTag(tag)) into.Add(o);
        foreach (var child in o.ChildList) CollectTagged(child, tag, into);
    }

    // ---- activation ----

    internal void OnActiveChanged(GameObject o, bool nowActive)
    {
        using var current = MakeCurrent();
        if (nowActive) Activate(o);
        else Deactivate(o);
    }

    void Activate(GameObject o)
    {
        if (!o.activeSelf) return;
        // Components added or children toggled by an Awake/OnEnable are handled by their own calls.
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            if (!o.activeInHierarchy) return;
            ActivateComponent(o.ComponentList[i]);
        }
        for (int i = 0; i < o.ChildList.Count; i++)
        {
            if (!o.activeInHierarchy) return;
            Activate(o.ChildList[i]);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c.Enabled) return;
        using var current = MakeCurrent();
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { Services.Inject(c); }
            catch (InvalidOperationException e)
            {
                // Without its services the component would fail later and further from the cause.
                LogException(c, "Awake", e);
                return;
            }
            Invoke(c, static x => x.Awake(), "Awake");
            if (!c.gameObject.activeInHierarchy) return;
        }
        c.Enabled = true;
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    void Deactivate(GameObject o)
    {
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            var c = o.ComponentList[i];
            if (!c.Enabled) continue;
            c.Enabled = false;
            Routines.StopAll(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        for (int i = 0; i < o.ChildList.Count; i++)
        {
            var child = o.ChildList[i];
            if (child.activeSelf) Deactivate(child);
        }
    }

    // ---- frame loop ----

    public void NotifyFocus(bool hasFocus) => _focusEvents.Enqueue(hasFocus);

    /// <summary>Application quit: every active component hears it now.</summary>
    public void NotifyQuit()
    {
        using var current = MakeCurrent();
        CollectActiveComponents();
        foreach (var c in _frameComponents)
            Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
    }

    public void RequestReload() => _reloadRequested = true;

    /// <summary>Runs one frame. The host fills <see cref="Input"/> before and draws after.</summary>
    public void Step()
    {
        using var current = MakeCurrent();
        while (_focusEvents.Count > 0)
        {
            bool focus = _focusEvents.Dequeue();
            CollectActiveComponents();
            foreach (var c in _frameComponents)
                if (c.isActiveAndEnabled) InvokeFocus(c, focus);
        }

        // The clock advances before clicks are dispatched, so a routine a click handler starts
        // counts its wait from this frame, like one started in Update.
        Clock.Advance();
        Ui.ProcessInput();
        Physics.Step(Clock.DeltaTime);
        TickFrameServices();

        CollectActiveComponents();
        var components = _frameComponents;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.gameObject.activeInHierarchy) continue;
            if (!c.Started)
            {
                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
                if (!c.Enabled) continue;
            }
            if (c.Hooks.Update) Invoke(c, static x => x.Update(), "Update");
        }

        Routines.Resume();
        RunDelayedDestroys();

        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Hooks.OnGUI && c.Enabled && c.gameObject.activeInHierarchy)
                Invoke(c, static x => x.OnGUI(), "OnGUI");
        }

        Input.EndFrame();
        if (_reloadRequested) Reload();
    }

    /// <summary>The platform's per-frame services, before the components' Update sees their callbacks' effects.</summary>
    void TickFrameServices()
    {
        var services = Services.FrameServices;
        for (int i = 0; i < services.Count; i++)
        {
            try { services[i].Tick(Clock.UnscaledDeltaTime); }
            catch (Exception e) { Log.Error($"{services[i].GetType().Name}.Tick: {e.GetType().Name}: {e.Message}"); }
        }
    }

    void RunDelayedDestroys()
    {
        double now = Clock.Time;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (now + GameClock.Epsilon >= due)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    void CollectActiveComponents()
    {
        _frameComponents.Clear();
        foreach (var root in _roots) Collect(root);
    }

    void Collect(GameObject o)
    {
        if (!o.activeSelf) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Enabled) _frameComponents.Add(comps[i]);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>Drops every object and routine and builds the scene again; services and the clock stay.</summary>
    public void Reload()
    {
        _reloadRequested = false;
        for (int i = _roots.Count - 1; i >= 0; i--) Destroy(_roots[i]);
        _roots.Clear();
        _templates.Clear();
        _delayedDestroys.Clear();
        Routines.Clear();
        Physics.Clear();
        Ui.Clear();
        MainCamera = null;
        Clock.TimeScale = 1f;
        Load();
    }

    internal void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { LogException(c, what, e); }
    }

    void InvokeFocus(Component c, bool focus)
    {
        try { c.OnApplicationFocus(focus); }
        catch (Exception e) { LogException(c, "OnApplicationFocus", e); }
    }

    internal void LogException(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name}.{what} on '{c.gameObject.Name}': {e.GetType().Name}: {e.Message}");
}
