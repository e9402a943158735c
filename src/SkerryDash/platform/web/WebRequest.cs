using System.Net.Http.Headers;
using System.Text;

namespace SkerryDash.Platform;

/// <summary>
/// One HTTP request sent with the platform's <see cref="HttpClient"/> over the host's handler
/// (<see cref="Application.httpHandler"/>: the desktop's sockets, a test's recorder), which keeps the
/// connections pooled across requests. The transfer runs off the main thread; its outcome is published
/// once, whole, and a routine that yields the request resumes on the main thread when it is done and
/// reads <see cref="error"/> or <see cref="text"/> there.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{

    /// <summary>The largest answer read; a longer one is an error, not a text.</summary>
    public const long DefaultMaxAnswerBytes = 8L << 20;

    readonly CancellationTokenSource _abort = new();
    HttpMessageHandler? _handler;
    readonly HttpMethod _method;
    readonly IReadOnlyList<KeyValuePair<string, string>>? _form;
    int _done;
    string? _error;
    string _text = "";
    int _code;

    WebRequest(string url, HttpMethod method, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        this.url = url;
        _method = method;
        _form = form;
    }

    public readonly string url;
    public long maxAnswerBytes = DefaultMaxAnswerBytes;

    /// <summary>A POST whose body is <paramref name="form"/>, URL-encoded, fields in the order given.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form) => new(url, HttpMethod.Post, form.ToArray());

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null);

    public bool isDone => Volatile.Read(ref _done) != 0;
    public override bool keepWaiting => !isDone;

    /// <summary>The failure's text once done (transport error, HTTP error status, answer too long); else null.</summary>
    public string? error => isDone ? _error : null;

    /// <summary>The answer's body once done without error; else "".</summary>
    public string text => isDone && _error == null ? _text : "";

    /// <summary>The HTTP status of the answer (0 when none arrived).</summary>
    public long responseCode => isDone ? _code : 0;

    /// <summary>Starts the transfer; returns this request for a routine to yield.</summary>
    public WebRequest SendWebRequest()
    {
        // Taken here, on the main thread, from the world that sends it.
        _handler = Application.httpHandler;
        _ = Run();
        return this;
    }

    /// <summary>Stops the transfer; a request not yet done ends with the error "aborted".</summary>
    public void Abort()
    {
        try { _abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    async Task Run()
    {
        string? err = null;
        string body = "";
        int code = 0;
        try
        {
            if (_handler == null) throw new InvalidOperationException("no network: the request was sent outside a running world");
            // The caller watches the time itself (and aborts); the client never gives up on its own.
            using var client = new HttpClient(_handler, disposeHandler: false) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            using var message = new HttpRequestMessage(_method, url);
            if (_form != null)
            {
                message.Content = new FormUrlEncodedContent(_form);
                // A body the server refuses from its headers alone is then not sent at all.
                message.Headers.ExpectContinue = true;
            }
            using var answer = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            code = (int)answer.StatusCode;
            if (code >= 400)
                err = "HTTP/" + answer.Version.ToString(2) + " " + code + (string.IsNullOrEmpty(answer.ReasonPhrase) ? "" : " " + answer.ReasonPhrase);
            else
                (body, err) = await ReadBody(answer.Content, _abort.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { err = "aborted"; }
        catch (HttpRequestException e) { err = e.InnerException is IOException io && e.Message.Length == 0 ? io.Message : e.Message; }
        catch (Exception e) when (e is IOException or InvalidOperationException or UriFormatException or NotSupportedException or DecoderFallbackException)
        {
            err = e.Message;
        }
        _error = err;
        _text = err == null ? body : "";
        _code = code;
        Volatile.Write(ref _done, 1);
        _abort.Dispose();
    }

    async Task<(string, string?)> ReadBody(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > maxAnswerBytes) return ("", "answer of " + content.Headers.ContentLength + " bytes is over the limit of " + maxAnswerBytes);
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxAnswerBytes) return ("", "answer is over the limit of " + maxAnswerBytes + " bytes");
            buffer.Write(chunk, 0, n);
        }
        var encoding = Encoding.UTF8;
        if (content.Headers.ContentType is MediaTypeHeaderValue { CharSet: { Length: > 0 } cs })
        {
            try { encoding = Encoding.GetEncoding(cs.Trim('"')); } catch (ArgumentException) { }
        }
        return (encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
    }
}
