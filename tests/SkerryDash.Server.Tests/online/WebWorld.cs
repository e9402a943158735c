using System.Text;
using SkerryDash.Drive;
using SkerryDash.Online;
using SkerryDash.Platform;
using SkerryDash.Scenes;
using SkerryDash.State;
using SkerryDash.UI;

namespace SkerryDash.Server.Tests.Online;

/// <summary>Tests that create a world share static state, so they run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }

/// <summary>
/// A headless world with the save document, the game root's switches and the request lane, pointed at a
/// base address. Frames take a little real time so that answers from real sockets can arrive.
/// </summary>
public sealed class WebWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public WebAccess Web = null!;
    public GameControl Root = null!;
    public PopUp PopUp = null!;

    public WebWorld(string address, string? dataRoot = null, float timeOut = 30, RuntimePlatform platform = RuntimePlatform.Android,
        bool devMode = false, bool testServer = false, string? testAddress = null)
    {
        Host = new HeadlessHost(dataRoot, platform);
        // Requests go through the host's handler, as on the desktop, out to real sockets.
        Host.Http.Network = new System.Net.Http.SocketsHttpHandler();
        Host.Build(() =>
        {
            new GameObject("SaveData").AddComponent<SaveData>();
            var ui = new GameObject("UI Root").AddComponent<UIRoot>();
            TextObjects.Build();
            PopUp = UiFramework.PopUp(ui.transform);
            UiFramework.PanelControl(PopUp);
            UiFramework.Loading(ui.transform);
            var root = new GameObject("GameControl");
            Root = root.AddComponent<GameControl>();
            Root.isDevMode = devMode;
            Root.isTestServer = testServer;
            var web = new GameObject("WebAccess");
            Web = web.AddComponent<WebAccess>();
            Web.Adress = address;
            Web.Adress_test = testAddress ?? address;
            Web.TimeOut = timeOut;
            web.AddComponent<BackupRestoreControl>();
        });
        Host.Step();
    }

    /// <summary>Runs frames (2 ms of real time each) until the condition holds; fails the test after the limit.</summary>
    public void StepUntil(Func<bool> done, string what, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Thread.Sleep(2);
            Host.Step();
        }
        Assert.True(done(), "timed out waiting for: " + what);
    }

    /// <summary>Runs frames until the lane is free.</summary>
    public void UntilIdle() => StepUntil(() => !Web.nowWebAccess, "the lane to be free");

    public static string SaveFilePath => FileSystem.pathForDocumentsFile("saveFile.txt");
    public static byte[] SaveFileBytes => File.Exists(SaveFilePath) ? File.ReadAllBytes(SaveFilePath) : Array.Empty<byte>();
    public IEnumerable<string> Console => Host.ConsoleLines;
    /// <summary>The texts of the dialog on screen and of those waiting behind it, in order.</summary>
    public IReadOnlyList<string> Popups
    {
        get
        {
            var list = new List<string>();
            if (PopUp.NowThisPanelShow) list.Add(PopUp.ContextLabel.label!.text);
            list.AddRange(PopUp.popupItemQueue.Select(i => i.context?.Resolve() ?? i.context_str ?? ""));
            return list;
        }
    }

    /// <summary>The server-error text around <paramref name="error"/>, as the popup shows it.</summary>
    public static string ServerError(string error) =>
        SkerryDash.Text.TextUnit.GetText(SkerryDash.Text.StringFileName.defaults, SkerryDash.Text.TextUnit.defaults.severErrorMessage, error);

    public static bool LoadingShown => Loading.isShown;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// A hand-made HTTP server on a free loopback port (real sockets) that records each request and answers
/// as a test says: canned bytes, late, or never.
/// </summary>
public sealed class RawServer : IDisposable
{
    readonly System.Net.Sockets.TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Func<Request, Task<byte[]?>> _answer;
    public readonly System.Collections.Concurrent.ConcurrentQueue<Request> Requests = new();

    public sealed record Request(string Line, string Body, DateTime Arrived)
    {
        public Dictionary<string, string> Form => Body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => Uri.UnescapeDataString(p[0].Replace('+', ' ')), p => p.Length > 1 ? Uri.UnescapeDataString(p[1].Replace('+', ' ')) : "");
        public List<string> FieldNames => Body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => Uri.UnescapeDataString(p.Split('=')[0])).ToList();
    }

    /// <param name="answer">The bytes to send back for a request (then the connection closes); null: never answer.</param>
    public RawServer(Func<Request, Task<byte[]?>> answer)
    {
        _answer = answer;
        _listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        _listener.Start();
        _ = Accept();
    }

    public static RawServer Always(string body, int status = 200, string contentType = "application/json") =>
        new(_ => Task.FromResult<byte[]?>(Response(body, status, contentType)));

    public string BaseAddress => "http://127.0.0.1:" + ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port + "/";

    public static byte[] Response(string body, int status = 200, string contentType = "application/json")
    {
        var b = Encoding.UTF8.GetBytes(body);
        var head = "HTTP/1.1 " + status + " " + (status == 200 ? "OK" : status == 500 ? "Internal Server Error" : "Status") + "\r\n" +
            "Content-Type: " + contentType + "\r\nContent-Length: " + b.Length + "\r\nConnection: close\r\n\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(b).ToArray();
    }

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            System.Net.Sockets.TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(System.Net.Sockets.TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Append((char)one[0]);
            }
            var lines = head.ToString().Split("\r\n");
            int length = 0;
            bool expect = false;
            foreach (var l in lines)
            {
                if (l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(l[15..].Trim());
                if (l.StartsWith("Expect:", StringComparison.OrdinalIgnoreCase)) expect = true;
            }
            if (expect) await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 100 Continue\r\n\r\n"), _stop.Token);
            var body = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                if (n == 0) break;
                read += n;
            }
            var request = new Request(lines[0], Encoding.UTF8.GetString(body, 0, read), DateTime.UtcNow);
            Requests.Enqueue(request);
            var answer = await _answer(request);
            if (answer == null)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            await stream.WriteAsync(answer, _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }
        catch (Exception) { } // a client that went away, or the server stopping
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
