namespace SkerryDash.Platform;

/// <summary>
/// What a host sends web requests through. The host hands this out rather than the handler itself so
/// that a host's own type names no HTTP type: loading it then does not load the HTTP library, which a
/// run that never sends a request does not need.
/// </summary>
public interface IWebNetwork
{
    /// <summary>The handler a request's <see cref="HttpClient"/> sends through; made on first use where it is costly.</summary>
    HttpMessageHandler Handler { get; }
}
