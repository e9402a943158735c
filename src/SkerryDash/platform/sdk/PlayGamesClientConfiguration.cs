/*
 * Holds two yes-or-no sign-in requests, which callers set through the chained Builder and read
 * from the configuration that Build returns.
 */
namespace SkerryDash.Platform;

/// <summary>The Play Games client's configuration (the stand-in keeps only what was asked).</summary>
public sealed class PlayGamesClientConfiguration
{
    public bool requestIdToken { get; private init; }
    public bool requestServerAuthCode { get; private init; }
    public static readonly PlayGamesClientConfiguration DefaultConfiguration = new();

    public sealed class Builder
    {
        bool _token, _code;
        public Builder RequestIdToken() { _token = true; return this; }
        public Builder RequestServerAuthCode(bool forceRefresh) { _code = true; return this; }
        /// <summary>
        /// Copies the flags as they stand, so later calls on the builder don't change a
        /// configuration already built.
        /// </summary>
        public PlayGamesClientConfiguration Build() => new() { requestIdToken = _token, requestServerAuthCode = _code };
    }
}
