namespace SkerryDash.Desktop;

/// <summary>
/// The desktop's network: sockets, their connections pooled across requests, made on the first request
/// (the HTTP library is loaded only then). The request lane watches the time itself.
/// </summary>
internal sealed class DesktopWeb : SkerryDash.Platform.IWebNetwork, IDisposable
{
    SocketsHttpHandler? _handler;

    public HttpMessageHandler Handler => _handler ??= new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    };

    public void Dispose() => _handler?.Dispose();
}
