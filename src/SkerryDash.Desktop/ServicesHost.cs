using SkerryDash.Platform;

namespace SkerryDash.Desktop;

/// <summary>
/// The backup server's address from SKERRYDASH_SERVER when it is set (both the live and the test address).
/// </summary>
internal static class ServicesHost
{
    /// <summary>Call after each new world is made (a new world puts the settings back).</summary>
    public static void ApplyServerAddress()
    {
        var server = Environment.GetEnvironmentVariable("SKERRYDASH_SERVER");
        if (string.IsNullOrWhiteSpace(server)) return;
        if (!Uri.TryCreate(server.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("SKERRYDASH_SERVER is not an http(s) address; the settings' server is used");
            return;
        }
        // The paths are appended as they are, so the base ends with its slash.
        var address = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        Settings.Set("web.address", address);
        Settings.Set("web.testAddress", address);
    }
}
