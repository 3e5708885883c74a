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

/// <summary>The platform edges the scene talks to; hosts and tests fill in what they have.</summary>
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

    /// <summary>Further services (HTTP, credentials, adverts, clipboard …) by type.</summary>
    readonly Dictionary<Type, object> _extra = new();

    public EngineServices With<T>(T service) where T : class
    {
        _extra[typeof(T)] = service;
        return this;
    }

    public T Get<T>() where T : class =>
        _extra.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} service is set");

    public T? TryGet<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    sealed class NoApplication : IApplication
    {
        public void Quit() { }
    }
}
