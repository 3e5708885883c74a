namespace Tavrolet.Engine;

/// <summary>Plain log lines; errors are marked as such.</summary>
public interface ILogSink
{
    void Info(string line);
    void Error(string line);
}

public sealed class ConsoleLog : ILogSink
{
    public void Info(string line) => Console.WriteLine(line);
    public void Error(string line) => Console.Error.WriteLine("error: " + line);
}

/// <summary>Keeps every line, for tests and the in-game log.</summary>
public sealed class MemoryLog : ILogSink
{
    readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public IEnumerable<string> Errors => _lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));
    public ILogSink? Forward { get; set; }
    public void Info(string line) { lock (_lines) _lines.Add(line); Forward?.Info(line); }
    public void Error(string line) { lock (_lines) _lines.Add("error: " + line); Forward?.Error(line); }
}

/// <summary>Uniform random numbers.</summary>
public interface IRandom
{
    /// <summary>A float in [min, max], both ends included (either order).</summary>
    float Range(float min, float max);

    /// <summary>A whole number in [min, max).</summary>
    int Range(int min, int max);
}

public sealed class SystemRandom(int? seed = null) : IRandom
{
    readonly Random _random = seed is int s ? new Random(s) : new Random();

    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        // NextDouble is [0, 1); scaling by the next float up makes max reachable.
        double u = _random.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * u);
    }

    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}

/// <summary>Asks the application to end (the host closes the window).</summary>
public interface IApplication
{
    void Quit();
}

/// <summary>
/// The platform edges the scene talks to; hosts and tests fill in what they have. Components receive
/// them through <see cref="ResolvedAttribute"/> fields; only hosts register and look up.
/// </summary>
public sealed class EngineServices
{
    public ITimeSource TimeSource { get; init; } = new StopwatchTimeSource();
    public InputState Input { get; init; } = new();
    public IAudioBackend Audio { get; init; } = new SilentAudioBackend();
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public ILogSink Log { get; init; } = new ConsoleLog();
    public IRandom Random { get; init; } = new SystemRandom();
    public IApplication Application { get; init; } = new NoApplication();
    public AssetLibrary Assets { get; init; } = new(AssetLibrary.FindAssetsFolder());
    /// <summary>Where the account password is kept; in memory unless the host keeps it on disk.</summary>
    public ICredentialStore Credentials { get; init; } = new MemoryCredentialStore();

    /// <summary>Further services (HTTP, credentials, adverts, clipboard …) by type.</summary>
    readonly Dictionary<Type, object> _extra = new();
    readonly List<IFrameService> _frameServices = new();

    /// <summary>Registers a service under <typeparamref name="T"/>; one that ticks per frame joins <see cref="FrameServices"/> once.</summary>
    public EngineServices With<T>(T service) where T : class
    {
        _extra[typeof(T)] = service;
        if (service is IFrameService ticking && !_frameServices.Contains(ticking)) _frameServices.Add(ticking);
        return this;
    }

    /// <summary>The services ticked every frame, in the order they were registered.</summary>
    public IReadOnlyList<IFrameService> FrameServices => _frameServices;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is set");

    public T? TryGet<T>() where T : class => (T?)Resolve(typeof(T));

    /// <summary>The service registered for <paramref name="type"/>: a registered one first, then the core ones.</summary>
    public object? Resolve(Type type)
    {
        if (_extra.TryGetValue(type, out var s)) return s;
        if (type == typeof(ISettingsStore)) return Settings;
        if (type == typeof(ILogSink)) return Log;
        if (type == typeof(IRandom)) return Random;
        if (type == typeof(IApplication)) return Application;
        if (type == typeof(AssetLibrary)) return Assets;
        if (type == typeof(InputState)) return Input;
        if (type == typeof(ITimeSource)) return TimeSource;
        if (type == typeof(ICredentialStore)) return Credentials;
        return null;
    }

    /// <summary>Fills the component's <see cref="ResolvedAttribute"/> fields.</summary>
    public void Inject(Component component)
    {
        if (FirstMissing(component) is string missing) throw new InvalidOperationException(missing);
        foreach (var (field, _) in ResolvedFields.Of(component.GetType()))
            field.SetValue(component, Resolve(field.FieldType));
    }

    /// <summary>What the component's first required service that is not here is, or null when all are.</summary>
    public string? FirstMissing(Component component)
    {
        foreach (var (field, optional) in ResolvedFields.Of(component.GetType()))
            if (!optional && Resolve(field.FieldType) == null)
                return $"{component.GetType().Name}.{field.Name} needs a {field.FieldType.Name} service and the host supplied none";
        return null;
    }

    sealed class NoApplication : IApplication
    {
        public void Quit() { }
    }
}

/// <summary>The injected fields of each component type, found once.</summary>
static class ResolvedFields
{
    static readonly Dictionary<Type, (System.Reflection.FieldInfo Field, bool Optional)[]> Cache = new();

    public static (System.Reflection.FieldInfo Field, bool Optional)[] Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance |
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                System.Reflection.BindingFlags.DeclaredOnly;
            var list = new List<(System.Reflection.FieldInfo, bool)>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(Declared))
                    if (f.GetCustomAttributes(typeof(ResolvedAttribute), false) is [ResolvedAttribute a])
                        list.Add((f, a.Optional));
            fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }
}
