using System.Net;

namespace SkerryDash.Platform;

/// <summary>A clipboard that keeps what was put on it; it can be told to refuse, as a locked one does.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public readonly List<string> Texts = new();
    /// <summary>When true, setting a text fails.</summary>
    public bool Refuse { get; set; }
    public string? Text => Texts.Count > 0 ? Texts[^1] : null;

    public void SetText(string text)
    {
        if (Refuse) throw new InvalidOperationException("the clipboard is locked");
        Texts.Add(text);
    }
}

public enum AudioCallKind { Play, Stop, Update }

public readonly record struct AudioCall(AudioCallKind Kind, AudioSource Source, string? Clip);

/// <summary>A sound backend that makes no sound and keeps every call made to it.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<AudioCall> Calls = new();
    public void Play(AudioSource source) => Calls.Add(new AudioCall(AudioCallKind.Play, source, source.clip?.name));
    public void Stop(AudioSource source) => Calls.Add(new AudioCall(AudioCallKind.Stop, source, source.clip?.name));
    public void Update(AudioSource source) => Calls.Add(new AudioCall(AudioCallKind.Update, source, source.clip?.name));
}

public readonly record struct CaptureRequest(int Width, int Height, bool IncludeUI, int Cameras);

public readonly record struct HttpCall(HttpMethod Method, Uri? Uri, string? Body);

/// <summary>
/// A network that keeps every request and answers with <see cref="Respond"/>, or passes it on to
/// <see cref="Network"/>; with neither a request fails as it does with no network.
/// </summary>
public sealed class RecordingHttpHandler : HttpMessageHandler, IWebNetwork
{
    readonly object _gate = new();
    readonly List<HttpCall> _calls = new();
    HttpMessageInvoker? _network;
    HttpMessageHandler? _networkHandler;

    /// <summary>Answers a request; null: the request goes to <see cref="Network"/>, or fails as without a network.</summary>
    public Func<HttpRequestMessage, HttpResponseMessage>? Respond { get; set; }

    /// <summary>
    /// A real handler that carries requests out when <see cref="Respond"/> is not set (a test against a
    /// server on a loopback port); disposed with this handler.
    /// </summary>
    public HttpMessageHandler? Network
    {
        get => _networkHandler;
        set
        {
            _network?.Dispose();
            _networkHandler = value;
            _network = value == null ? null : new HttpMessageInvoker(value, disposeHandler: true);
        }
    }

    public IReadOnlyList<HttpCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    HttpMessageHandler IWebNetwork.Handler => this;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string? body = request.Content == null ? null : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        lock (_gate) _calls.Add(new HttpCall(request.Method, request.RequestUri, body));
        var respond = Respond;
        if (respond == null && _network != null) return await _network.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (respond == null) throw new HttpRequestException("no network in a headless host", null, HttpStatusCode.ServiceUnavailable);
        var response = respond(request);
        response.RequestMessage ??= request;
        return response;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Network = null;
        base.Dispose(disposing);
    }
}
