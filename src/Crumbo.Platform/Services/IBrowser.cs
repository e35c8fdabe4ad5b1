namespace Crumbo.Platform.Services;

/// <summary>Opens web addresses (store pages, the privacy policy, social pages) outside the game.</summary>
public interface IBrowser
{
    /// <summary>
    /// Asks the system to open <paramref name="address"/>. Only absolute http and https addresses are
    /// accepted; anything else is refused and reported. True when the request was handed over.
    /// </summary>
    bool Open(string address);
}

/// <summary>The check every browser applies before an address leaves the game.</summary>
public static class BrowserAddress
{
    /// <summary>Longest address handed to the system.</summary>
    public const int MaxLength = 2048;

    /// <summary>
    /// Accepts an absolute http or https address with a host, written without white space or control
    /// characters. <paramref name="uri"/> is the parsed address; <paramref name="reason"/> says why one is refused.
    /// </summary>
    public static bool TryValidate(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(address))
        {
            reason = "the address is empty";
            return false;
        }
        if (address.Length > MaxLength)
        {
            reason = $"the address is longer than {MaxLength} characters";
            return false;
        }
        foreach (var c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the address contains white space or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            reason = "the address is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"the scheme \"{parsed.Scheme}\" is not http or https";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    public static bool IsAllowed(string? address) => TryValidate(address, out _, out _);
}
