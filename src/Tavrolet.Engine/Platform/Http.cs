namespace Tavrolet.Engine;

public enum RequestResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// One form post in flight. Completion is set by the network thread; the frame thread sees it through
/// <see cref="isDone"/>, and a routine can yield the request itself to wait for it.
/// </summary>
public sealed class HttpFormRequest : PendingOperation, IDisposable
{
    volatile bool _done;

    public HttpFormRequest(Uri url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        Url = url;
        Form = form;
    }

    public Uri Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Form { get; }

    public bool isDone => _done;
    public RequestResult Result { get; private set; } = RequestResult.InProgress;
    public long ResponseCode { get; private set; }

    /// <summary>The reply body (UTF-8), "" when there was none.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Readable failure: the status line or the connection error.</summary>
    public string Error { get; private set; } = "";

    public bool IsDisposed { get; private set; }
    internal CancellationTokenSource Cancel { get; } = new();

    public void Complete(RequestResult result, long code, string text, string error)
    {
        Result = result;
        ResponseCode = code;
        Text = text ?? "";
        Error = error ?? "";
        _done = true;
    }

    public override bool IsComplete => _done;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (!_done) Cancel.Cancel();
        Cancel.Dispose();
    }

    public CancellationToken Token => Cancel.Token;
}

/// <summary>Posts application/x-www-form-urlencoded UTF-8 forms.</summary>
public interface IFormPoster
{
    HttpFormRequest Post(Uri url, IReadOnlyList<KeyValuePair<string, string>> form);
}

/// <summary>Protected storage for secrets such as the account password (never the settings file).</summary>
public interface ICredentialStore
{
    string Get(string key);
    void Set(string key, string value);
    void Delete(string key);
}

public sealed class MemoryCredentialStore : ICredentialStore
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";
    public void Set(string key, string value) => _values[key] = value ?? "";
    public void Delete(string key) => _values.Remove(key);
}

/// <summary>Opens a web page in the system browser: https, or the embedded server's own pages (<see cref="PageAddress"/>).</summary>
public interface IUrlOpener
{
    bool Open(string url);
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>The device identifier the game sends with a registration (an app-specific hash, never a raw id).</summary>
public interface IDeviceId
{
    string Get();
}
